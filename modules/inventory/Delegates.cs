using Orvel.ItemDatabaseModule.Models;

namespace Orvel.InventoryModule;

/// <summary>A quantity change in some inventory of the module.</summary>
/// <param name="inventory">Id of the inventory that changed.</param>
/// <param name="owned">Quantity after the change.</param>
/// <param name="change">Signed change: positive for additions, negative for removals.</param>
public delegate void ItemQuantityChangeDelegate(string inventory, ItemDefinition itemDefinition, int owned, int change);

/// <summary>A quantity change in the inventory a handle stands for.</summary>
/// <param name="owned">Quantity after the change.</param>
/// <param name="change">Signed change: positive for additions, negative for removals.</param>
public delegate void InventoryItemQuantityChangedDelegate(ItemDefinition item, int owned, int change);
