using Orvel.ItemDatabaseModule.Models;
using Platform.Assets;
using Platform.Core;

namespace Data.Items;

/// <summary>An item with a picture, and optionally an object that shows it in the world. Money is one.</summary>
public sealed class RepresentableItem : ItemDefinition
{
    /// <summary>The item's icon.</summary>
    public Sprite? Thumbnail { get; init; }

    /// <summary>What shows the item in the world; none when the item never appears there.</summary>
    public ObjectTemplate? ObjectTemplate { get; init; }
}
