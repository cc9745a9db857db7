using System.Globalization;
using Orvel.InventoryModule.Models;
using Orvel.ItemDatabaseModule.Models;

namespace Orvel.InventoryModule;

/// <summary>
/// Named inventories of item quantities for the whole process. Before <see cref="Initialize"/> every add and remove
/// is ignored and every quantity reads 0, so code that runs early cannot write into inventories that loading would
/// then replace.
/// </summary>
public static class InventoryModule
{
    /// <summary>The inventory that always exists once the module is initialised.</summary>
    public const string DefaultInventoryId = "account";

    private static OrderedDictionary<string, OrderedDictionary<string, InventoryEntry>> _inventories = NewInventories();
    private static IInventoryDataProvider? _dataProvider;

    /// <summary>An item quantity rose in some inventory.</summary>
    public static event ItemQuantityChangeDelegate? Added;

    /// <summary>An item quantity fell in some inventory.</summary>
    public static event ItemQuantityChangeDelegate? Removed;

    public static bool IsInitialized { get; private set; }

    /// <summary>Loads every inventory from <paramref name="dataProvider"/> and makes sure "account" exists.</summary>
    public static void Initialize(IInventoryDataProvider dataProvider)
    {
        ArgumentNullException.ThrowIfNull(dataProvider);
        _dataProvider = dataProvider;
        OrderedDictionary<string, OrderedDictionary<string, InventoryEntry>> loaded = dataProvider.Load() ?? NewInventories();

        // Handles made before loading created their (necessarily empty) inventories already; keep those.
        foreach ((string id, OrderedDictionary<string, InventoryEntry> entries) in _inventories)
        {
            loaded.TryAdd(id, entries);
        }

        _inventories = loaded;
        CreateInventory(DefaultInventoryId);
        IsInitialized = true;
    }

    /// <summary>Hands every inventory to the data provider. Does nothing before initialisation.</summary>
    public static void Write()
    {
        if (IsInitialized && _dataProvider is not null)
        {
            _dataProvider.Write(_inventories);
        }
    }

    public static bool IsInventoryValid(string? inventoryId) => inventoryId is not null && _inventories.ContainsKey(inventoryId);

    /// <summary>Adds an empty inventory under <paramref name="id"/> unless one exists.</summary>
    public static void CreateInventory(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        _inventories.TryAdd(id, new OrderedDictionary<string, InventoryEntry>(StringComparer.Ordinal));
    }

    /// <exception cref="InvalidOperationException">No inventory has <paramref name="inventoryId"/>.</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="quantity"/> is negative.</exception>
    public static void AddToInventory(string inventoryId, ItemDefinition itemDefinition, int quantity = 1)
    {
        ArgumentNullException.ThrowIfNull(itemDefinition);
        if (!IsInitialized)
        {
            return;
        }

        // A negative addition would lower the quantity while announcing a rise.
        ArgumentOutOfRangeException.ThrowIfNegative(quantity);
        OrderedDictionary<string, InventoryEntry> inventory = GetInventory(inventoryId);
        if (!inventory.TryGetValue(itemDefinition.Id, out InventoryEntry? entry))
        {
            entry = new InventoryEntry(itemDefinition);
            inventory.Add(itemDefinition.Id, entry);
        }

        // No upper bound, but a sum past the 32-bit range must not wrap into a negative quantity.
        int before = entry.Quantity;
        entry.Quantity = (int)Math.Min((long)before + quantity, int.MaxValue);
        Added?.Invoke(inventoryId, itemDefinition, entry.Quantity, entry.Quantity - before);
    }

    /// <exception cref="ArgumentException">The item is not consumable.</exception>
    /// <exception cref="InvalidOperationException">No inventory has <paramref name="inventoryId"/>, or it owns fewer than <paramref name="quantity"/>.</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="quantity"/> is negative.</exception>
    public static void RemoveFromInventory(string inventoryId, ItemDefinition itemDefinition, int quantity)
    {
        ArgumentNullException.ThrowIfNull(itemDefinition);
        if (!IsInitialized)
        {
            return;
        }

        if (!itemDefinition.Consumable)
        {
            throw new ArgumentException($"Item \"{itemDefinition.Id} - {itemDefinition.Title}\" is not consumable!");
        }

        // A negative removal would raise the quantity while announcing a fall.
        ArgumentOutOfRangeException.ThrowIfNegative(quantity);
        OrderedDictionary<string, InventoryEntry> inventory = GetInventory(inventoryId);
        if (!inventory.TryGetValue(itemDefinition.Id, out InventoryEntry? entry))
        {
            return;
        }

        if (entry.Quantity < quantity)
        {
            throw new InvalidOperationException(string.Format(
                CultureInfo.InvariantCulture,
                "Inventory \"{0}\" owns {1} \"{2} - {3}\", but you want to remove \"{4}\"!",
                inventoryId,
                entry.Quantity,
                itemDefinition.Id,
                itemDefinition.Title,
                quantity));
        }

        entry.Quantity -= quantity;
        Removed?.Invoke(inventoryId, itemDefinition, entry.Quantity, -quantity);
    }

    /// <summary>How many of the item the inventory owns; 0 before initialisation or when it never held one.</summary>
    /// <exception cref="InvalidOperationException">No inventory has <paramref name="inventoryId"/>.</exception>
    public static int GetOwnedQuantity(string inventoryId, ItemDefinition itemDefinition)
    {
        ArgumentNullException.ThrowIfNull(itemDefinition);
        if (!IsInitialized)
        {
            return 0;
        }

        return GetInventory(inventoryId).TryGetValue(itemDefinition.Id, out InventoryEntry? entry) ? entry.Quantity : 0;
    }

    private static OrderedDictionary<string, InventoryEntry> GetInventory(string? inventoryId)
    {
        if (inventoryId is null || !_inventories.TryGetValue(inventoryId, out OrderedDictionary<string, InventoryEntry>? inventory))
        {
            throw new InvalidOperationException($"Inventory \"{inventoryId}\" doesn't exist!");
        }

        return inventory;
    }

    private static OrderedDictionary<string, OrderedDictionary<string, InventoryEntry>> NewInventories() => new(StringComparer.Ordinal);

    /// <summary>Back to the state before start-up. Only tests call it, to start from a fresh process state.</summary>
    internal static void Reset()
    {
        _inventories = NewInventories();
        _dataProvider = null;
        Added = null;
        Removed = null;
        IsInitialized = false;
    }
}
