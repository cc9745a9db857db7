using Orvel.InventoryModule.Models;

namespace Orvel.InventoryModule;

/// <summary>Where the module's inventories are kept between runs.</summary>
public interface IInventoryDataProvider
{
    /// <summary>Every stored inventory by id, each with its entries by item id, in stored order.</summary>
    OrderedDictionary<string, OrderedDictionary<string, InventoryEntry>> Load();

    /// <summary>Stores every inventory as it is now.</summary>
    void Write(OrderedDictionary<string, OrderedDictionary<string, InventoryEntry>> inventories);
}
