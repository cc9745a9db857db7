using Orvel.ItemDatabaseModule.Models;

namespace Orvel.InventoryModule.Models;

/// <summary>One item line of a live inventory. It stays when its quantity falls to 0.</summary>
public sealed class InventoryEntry
{
    public InventoryEntry(ItemDefinition definition, int quantity = 0)
    {
        Definition = definition ?? throw new ArgumentNullException(nameof(definition));
        Quantity = quantity;
    }

    public ItemDefinition Definition { get; }

    public int Quantity { get; set; }
}
