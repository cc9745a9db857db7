using Orvel.ItemDatabaseModule.Models;
using Platform.Assets;

namespace Orvel.InventoryModule;

/// <summary>The game's item definitions, looked up by item id.</summary>
public static class ItemDatabaseModule
{
    /// <summary>The packaged resource that holds the database.</summary>
    public const string DatabaseResourcePath = "ItemDatabase/ItemDatabase";

    private static ItemDatabase? _database;

    public static bool IsInitialized => _database is not null;

    /// <summary>Loads the database from the packaged resources. Runs before the inventories are loaded.</summary>
    /// <exception cref="InvalidOperationException">No database is packaged: the game cannot count anything without it.</exception>
    public static void Initialize()
    {
        _database = AssetLibrary.Current.Load<ItemDatabase>(DatabaseResourcePath)
            ?? throw new InvalidOperationException($"No item database at resource path \"{DatabaseResourcePath}\"");
    }

    /// <exception cref="ArgumentException">No item has <paramref name="id"/>.</exception>
    public static ItemDefinition GetItem(string id)
    {
        if (TryGetItem(id, out ItemDefinition? definition))
        {
            return definition;
        }

        throw new ArgumentException($"Item with id \"{id}\" doesn't exist!");
    }

    /// <summary>The definition under <paramref name="id"/>, without raising when there is none.</summary>
    public static bool TryGetItem(string? id, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ItemDefinition? definition)
    {
        definition = null;
        return id is not null && _database is not null && _database.Definitions.TryGetValue(id, out definition);
    }

    /// <summary>Every definition in the database's order; with a predicate, those it accepts.</summary>
    public static List<ItemDefinition> GetItems(Func<ItemDefinition, bool>? predicate = null)
    {
        if (_database is null)
        {
            return [];
        }

        return predicate is null ? [.. _database.Definitions.Values] : [.. _database.Definitions.Values.Where(predicate)];
    }

    /// <summary>Forgets the loaded database. Only tests call it, to start from a fresh process state.</summary>
    internal static void Reset() => _database = null;
}
