using Platform.Assets;

namespace Orvel.InventoryModule;

/// <summary>An authored name of an inventory, so designers' data can point at the player's inventory.</summary>
public sealed class InventoryObject : DataAsset
{
    private Inventory? _inventory;

    /// <summary>The id of the inventory this asset names.</summary>
    public string InventoryId { get; init; } = string.Empty;

    /// <summary>The one handle of this asset, made on first use (which creates a missing inventory, so the module must be initialised).</summary>
    public Inventory Inventory => _inventory ??= new Inventory(InventoryId);

    protected override void OnDestroyed()
    {
        _inventory?.Dispose();
        _inventory = null;
    }
}
