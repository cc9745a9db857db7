using Orvel.InventoryModule.Models;
using Orvel.ItemDatabaseModule.Models;
using Platform.Diagnostics;
using Platform.Preferences;

namespace Orvel.InventoryModule.Runtime;

/// <summary>
/// Keeps every inventory as one JSON text in the preference store. A stored text that cannot be read in full never
/// stops the game: what can be read is loaded, one error line says what was left out, and the whole original text
/// is copied to <see cref="UNREADABLE_KEY"/> (or the first free "_2", "_3"... key after it) before the next write
/// replaces it, so a person can recover it from the store.
/// </summary>
public sealed class InventoryPreferencesJsonProvider : IInventoryDataProvider
{
    /// <summary>The preference that holds the inventory document.</summary>
    public const string PREFERENCE_KEY = "orvel_inventory";

    /// <summary>Where a stored text that could not be read in full is kept.</summary>
    public const string UNREADABLE_KEY = "orvel_inventory_unreadable";

    // Enough to see what went wrong without one damaged document flooding the log.
    private const int ProblemsShown = 5;

    public OrderedDictionary<string, OrderedDictionary<string, InventoryEntry>> Load()
    {
        var inventories = new OrderedDictionary<string, OrderedDictionary<string, InventoryEntry>>(StringComparer.Ordinal);
        string text = Preferences.GetString(PREFERENCE_KEY, string.Empty);
        if (string.IsNullOrWhiteSpace(text))
        {
            return inventories;
        }

        var problems = new List<string>();
        ModuleData? data = InventoryJson.Read(text, problems);
        if (data is not null)
        {
            foreach (InventoryData inventory in data.Inventories)
            {
                var entries = new OrderedDictionary<string, InventoryEntry>(StringComparer.Ordinal);
                foreach (ItemRecord record in inventory.Records)
                {
                    if (ItemDatabaseModule.TryGetItem(record.Id, out ItemDefinition? definition))
                    {
                        entries.Add(record.Id, new InventoryEntry(definition, record.Quantity));
                    }
                    else
                    {
                        problems.Add($"{record.Quantity} of item \"{record.Id}\" in inventory \"{inventory.Id}\" left out: the item database has no such item");
                    }
                }

                inventories.Add(inventory.Id, entries);
            }
        }

        if (problems.Count > 0)
        {
            Report(text, data is null, problems);
        }

        return inventories;
    }

    public void Write(OrderedDictionary<string, OrderedDictionary<string, InventoryEntry>> inventories)
    {
        ArgumentNullException.ThrowIfNull(inventories);
        var data = new ModuleData();
        foreach ((string id, OrderedDictionary<string, InventoryEntry> entries) in inventories)
        {
            var inventory = new InventoryData { Id = id };
            foreach ((string itemId, InventoryEntry entry) in entries)
            {
                inventory.Records.Add(new ItemRecord { Id = itemId, Quantity = entry.Quantity });
            }

            data.Inventories.Add(inventory);
        }

        Preferences.SetString(PREFERENCE_KEY, InventoryJson.Write(data));
    }

    private static void Report(string text, bool nothingRead, List<string> problems)
    {
        string key = KeepUnreadable(text);
        string shown = string.Join("; ", problems.Take(ProblemsShown));
        if (problems.Count > ProblemsShown)
        {
            shown += $"; and {problems.Count - ProblemsShown} more";
        }

        Log.Error(nothingRead
            ? $"Inventory: the text stored under \"{PREFERENCE_KEY}\" is not an inventory document ({shown}); starting with empty inventories. The text is kept under the preference \"{key}\"."
            : $"Inventory: parts of the text stored under \"{PREFERENCE_KEY}\" could not be read and were left out ({shown}); everything else is loaded. The whole text is kept under the preference \"{key}\".");
    }

    /// <summary>Copies <paramref name="text"/> to the first free backup key, unless an earlier run kept it already.</summary>
    private static string KeepUnreadable(string text)
    {
        for (int n = 1; ; n++)
        {
            string key = n == 1 ? UNREADABLE_KEY : $"{UNREADABLE_KEY}_{n}";
            string kept = Preferences.GetString(key, string.Empty);
            if (kept.Length == 0)
            {
                Preferences.SetString(key, text);
                return key;
            }

            if (string.Equals(kept, text, StringComparison.Ordinal))
            {
                return key;
            }
        }
    }
}
