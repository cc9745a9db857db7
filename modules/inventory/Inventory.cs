using Orvel.ItemDatabaseModule.Models;

namespace Orvel.InventoryModule;

/// <summary>
/// A handle on one inventory of the module for game code. Several handles on one id see the same quantities and
/// all raise their events. The module's events hold the handle until it is disposed.
/// </summary>
public sealed class Inventory : IDisposable
{
    private readonly string _id;
    private bool _disposed;

    /// <summary>Creates the inventory <paramref name="id"/> when it is missing (unless the id is blank).</summary>
    public Inventory(string id)
    {
        _id = id ?? string.Empty;
        if (!string.IsNullOrWhiteSpace(_id) && !InventoryModule.IsInventoryValid(_id))
        {
            InventoryModule.CreateInventory(_id);
        }

        InventoryModule.Added += OnAddedToInventory;
        InventoryModule.Removed += OnRemovedFromInventory;
    }

    /// <summary>An item quantity of this inventory rose.</summary>
    public event InventoryItemQuantityChangedDelegate? Added;

    /// <summary>An item quantity of this inventory fell; the change is negative.</summary>
    public event InventoryItemQuantityChangedDelegate? Removed;

    public string Id => _id;

    /// <summary>Adds the size of <paramref name="quantity"/>, whatever its sign.</summary>
    public void Add(ItemDefinition item, int quantity = 1) => InventoryModule.AddToInventory(_id, item, Magnitude(quantity));

    /// <summary>Removes the size of <paramref name="quantity"/>, whatever its sign.</summary>
    public void Remove(ItemDefinition item, int quantity = 1) => InventoryModule.RemoveFromInventory(_id, item, Magnitude(quantity));

    public int GetOwned(ItemDefinition item) => InventoryModule.GetOwnedQuantity(_id, item);

    /// <summary>Stops forwarding the module's events; the inventory itself stays.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        InventoryModule.Added -= OnAddedToInventory;
        InventoryModule.Removed -= OnRemovedFromInventory;
    }

    public override string ToString() => $"Inventory \"{_id}\"";

    // int.MinValue has no positive twin; the largest quantity is the closest.
    private static int Magnitude(int quantity) => quantity == int.MinValue ? int.MaxValue : Math.Abs(quantity);

    private void OnAddedToInventory(string inventoryId, ItemDefinition itemDefinition, int owned, int change)
    {
        if (string.Equals(inventoryId, _id, StringComparison.Ordinal))
        {
            Added?.Invoke(itemDefinition, owned, change);
        }
    }

    private void OnRemovedFromInventory(string inventoryId, ItemDefinition itemDefinition, int owned, int change)
    {
        if (string.Equals(inventoryId, _id, StringComparison.Ordinal))
        {
            Removed?.Invoke(itemDefinition, owned, change);
        }
    }
}
