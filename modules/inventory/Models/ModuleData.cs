namespace Orvel.InventoryModule.Models;

/// <summary>The stored form of every inventory: {"inventories":[...]}.</summary>
public sealed class ModuleData
{
    public List<InventoryData> Inventories { get; init; } = [];
}

/// <summary>One stored inventory: {"id":...,"records":[...]}.</summary>
public sealed class InventoryData
{
    public string Id { get; init; } = string.Empty;

    public List<ItemRecord> Records { get; init; } = [];
}

/// <summary>One stored item line: {"id":...,"quantity":...}.</summary>
public sealed class ItemRecord
{
    public string Id { get; init; } = string.Empty;

    public int Quantity { get; init; }
}
