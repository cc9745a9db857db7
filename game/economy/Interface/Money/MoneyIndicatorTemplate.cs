using System.Numerics;
using Data.Items;
using Game.Scripts.Data;
using Implementation;
using Implementation.IconDisplay;
using Orvel.InventoryModule;
using Orvel.UIModule.Mounters;
using Platform.Assets;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;
using UI.Controllers;
using static Game.Scripts.UI.InterfaceLook;

namespace Game.Scripts.UI;

/// <summary>
/// The money counter: a dark pill in the top right corner with the money icon and the balance, written short once
/// it passes four digits (12.3K), so any balance fits.
/// </summary>
public static class MoneyIndicatorTemplate
{
    public static readonly Vector2 Size = new(330f, 112f);

    /// <summary>From the top right corner of the screen to the pill's top right corner.</summary>
    public static readonly Vector2 Placement = new(-36f, -48f);

    public static string Key => MountAddressableUi.KeyOf<MoneyIndicatorController>();

    /// <summary>The pill counting the money of the player's inventory as the content folder names them.</summary>
    public static ObjectTemplate Template { get; } = new(nameof(MoneyIndicatorController), root => Build(
        root,
        AssetLibrary.Current.Load<InventoryObject>(EconomyContent.PlayerInventoryPath),
        AssetLibrary.Current.Load<RepresentableItem>(EconomyContent.MoneyItemPath)));

    /// <summary>A pill counting <paramref name="currency"/> in <paramref name="inventory"/>.</summary>
    public static ObjectTemplate For(InventoryObject? inventory, RepresentableItem? currency) =>
        new(nameof(MoneyIndicatorController), root => Build(root, inventory, currency));

    private static void Build(SceneObject root, InventoryObject? inventory, RepresentableItem? currency)
    {
        RectTransform rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = Vector2.One;
        rect.Pivot = Vector2.One;
        rect.SizeDelta = Size;
        rect.AnchoredPosition = Placement;
        MoneyIndicatorController controller = root.AddComponent<MoneyIndicatorController>();
        controller.inventory = inventory;
        controller.currency = currency;

        Paint(Stretch(root.Transform, "Pill"), Shapes.Rounded, Palette.PillBackground);
        RectTransform icon = Element(root.Transform, "Money Icon", new Vector2(0f, 0.5f), Centre, new Vector2(56f, 0f), new Vector2(88f, 88f));
        Image iconImage = Paint(icon, currency?.Thumbnail ?? Shapes.Coin, Color.White);
        iconImage.PreserveAspect = true;
        controller.moneyIcon = icon.Transform;
        controller.iconDisplay = new ImageIconDisplay { image = iconImage };

        // Room for the widest short form, "999.9M".
        RectTransform amount = Pinned(root.Transform, "Amount", new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(206f, 80f));
        Text text = Label(amount, "0", 54f, Color.White, TextAlignment.MiddleRight, outline: 4f);
        controller.numberDisplay = new UiTextNumberDisplay { display = text, compact = true };
    }
}
