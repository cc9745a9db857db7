using Platform.Assets;

namespace Orvel.ItemDatabaseModule.Models;

/// <summary>One kind of item that inventories count. Authored; the code only reads it.</summary>
public class ItemDefinition : DataAsset
{
    /// <summary>Authoring-only flag; nothing reads it at run time.</summary>
    public bool Editing { get; init; }

    /// <summary>The key of the item in the database and in every inventory.</summary>
    public string Id { get; init; } = string.Empty;

    /// <summary>Display name, also used in error messages.</summary>
    public string Title { get; init; } = string.Empty;

    /// <summary>Only consumable items can be taken out of an inventory.</summary>
    public bool Consumable { get; init; } = true;

    /// <summary>Authored upper quantity; inventories do not enforce it.</summary>
    public int MaxQuantity { get; init; }

    public override string ToString() => string.IsNullOrEmpty(AssetPath) ? $"{Id} - {Title}" : AssetPath;
}
