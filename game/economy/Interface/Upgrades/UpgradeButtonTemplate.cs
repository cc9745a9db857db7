using System.Globalization;
using System.Numerics;
using System.Text;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Data.Models;
using Orvel.InventoryModule;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;
using UI.Controllers;
using UI.Views;
using static Game.Scripts.UI.InterfaceLook;

namespace Game.Scripts.UI;

/// <summary>
/// The upgrade card of the warm-up screen: a face in the upgrade's colour over a darker lip, which slides down while
/// pressed. It shows the title, the icon, "LEVEL n", what the next level gives, and the price with the money icon (or
/// a MAX mark); a shade darkens the face while the player cannot pay. Three fit side by side across the canvas.
/// </summary>
public static class UpgradeButtonTemplate
{
    /// <summary>One card's size in canvas units.</summary>
    public static readonly Vector2 Size = new(300f, 440f);

    /// <summary>Canvas units between two cards of a row.</summary>
    public const float Gap = 36f;

    /// <summary>How far the face sinks when pressed.</summary>
    public const float PressDepth = 14f;

    private const float LipHeight = 24f;

    private static readonly CompositeFormat NextEffect = CompositeFormat.Parse("Next: {0}");

    /// <summary>
    /// Builds a card for <paramref name="upgrade"/> under <paramref name="parent"/>, its centre at
    /// <paramref name="position"/> from the parent's centre, and returns its controller (not yet initialised).
    /// </summary>
    public static UpgradeButtonController Create(Transform parent, Upgrade? upgrade, InventoryObject? playerInventory, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(parent);
        RectTransform root = Centred(parent, $"Upgrade Button {upgrade?.Title}", position, Size);
        return Build(root, upgrade, playerInventory);
    }

    /// <summary>
    /// One card per upgrade, side by side in display order and centred as a row on <paramref name="parent"/>'s
    /// centre, <paramref name="y"/> units above it.
    /// </summary>
    public static UpgradeButtonController[] CreateRow(Transform parent, IReadOnlyList<Upgrade?> upgrades, InventoryObject? playerInventory, float y = 0f)
    {
        ArgumentNullException.ThrowIfNull(upgrades);
        var buttons = new UpgradeButtonController[upgrades.Count];
        float step = Size.X + Gap;
        float first = -step * (upgrades.Count - 1) / 2f;
        for (int i = 0; i < upgrades.Count; i++)
        {
            buttons[i] = Create(parent, upgrades[i], playerInventory, new Vector2(first + (step * i), y));
        }

        return buttons;
    }

    /// <summary>The cards of the player's three upgrades as the content folder names them.</summary>
    public static UpgradeButtonController[] CreateRow(Transform parent, float y = 0f)
    {
        Platform.Assets.AssetLibrary assets = Platform.Assets.AssetLibrary.Current;
        Upgrade?[] upgrades =
        [
            assets.Load<Upgrade>(EconomyContent.EarningUpgradePath),
            assets.Load<Upgrade>(EconomyContent.SpeedUpgradePath),
            assets.Load<Upgrade>(EconomyContent.OxygenUpgradePath),
        ];
        return CreateRow(parent, upgrades, assets.Load<InventoryObject>(EconomyContent.PlayerInventoryPath), y);
    }

    /// <summary>
    /// What an upgrade gives at a level, in a few words, for the upgrades this game has; none for others. The
    /// earning line is the pay of the next won race.
    /// </summary>
    public static Func<int, string>? EffectOf(Upgrade? upgrade) => upgrade?.Id switch
    {
        "earning" => level => string.Create(CultureInfo.InvariantCulture, $"{UpgradeController.EarnedMoneyAt(level, PlayerData.CompletedLevelCount)} a win"),
        "speed" => level => string.Create(CultureInfo.InvariantCulture, $"+{Percent(UpgradeController.SpeedMultiplierAt(level))}% speed"),
        "oxygen" => level => string.Create(CultureInfo.InvariantCulture, $"+{Percent(1f / UpgradeController.OxygenMultiplierAt(level))}% air"),
        _ => null,
    };

    private static UpgradeButtonController Build(RectTransform root, Upgrade? upgrade, InventoryObject? playerInventory)
    {
        (UpgradeButtonController controller, UpgradeButtonView view) = AddPiece<UpgradeButtonController, UpgradeButtonView>(root.SceneObject);
        controller.upgrade = upgrade;
        controller.playerInventory = playerInventory;

        // The whole card is the button element's content, so it shows and hides with the button's scale; the
        // upgrade's view only writes into it.
        RectTransform buttonRect = Stretch(root.Transform, "Button");
        (ButtonElementController button, ButtonElementView buttonView) = AddPiece<ButtonElementController, ButtonElementView>(buttonRect.SceneObject);
        controller.button = button;
        buttonView.scaleAnim = true;
        buttonView.scaleAnimDuration = 0.18f;

        RectTransform buttonContent = Stretch(buttonRect.Transform, "Button Content");
        buttonView.contentRoot = buttonContent.SceneObject;

        Color accent = AccentOf(upgrade);
        Shield(Stretch(buttonContent.Transform, "Hit Area"), Color.Clear);
        float faceHeight = Size.Y - LipHeight;
        RectTransform lip = Pinned(buttonContent.Transform, "Lip", Bottom, Vector2.Zero, new Vector2(Size.X, faceHeight));
        Paint(lip, Shapes.Rounded, Palette.Darker(accent, 0.62f));
        SceneObject lipShade = Shade(lip.Transform);

        Vector2 restAt = new(0f, LipHeight / 2f);
        buttonView.rest = Centred(buttonContent.Transform, "Rest", restAt, Vector2.Zero).Transform;
        buttonView.pressed = Centred(buttonContent.Transform, "Pressed", restAt - new Vector2(0f, PressDepth), Vector2.Zero).Transform;
        RectTransform face = Centred(buttonContent.Transform, "Face", restAt, new Vector2(Size.X, faceHeight));
        buttonView.surface = Paint(face, Shapes.Rounded, accent);
        BuildFace(face, upgrade, view, buttonView);
        view.blackenObjects = [lipShade, Shade(face.Transform)];
        return controller;
    }

    // The face, in its own units: 300 × 416, centre at 0.
    private static void BuildFace(RectTransform face, Upgrade? upgrade, UpgradeButtonView view, ButtonElementView buttonView)
    {
        Transform f = face.Transform;
        buttonView.text = Label(f, "Title", upgrade?.Title ?? string.Empty, 46f, new Vector2(0f, 160f), new Vector2(270f, 60f), Color.White, outline: 4f);

        RectTransform badge = Centred(f, "Badge", new Vector2(0f, 58f), new Vector2(140f, 140f));
        Paint(badge, Shapes.Round, new Color(1f, 1f, 1f, 0.28f));
        Image icon = Paint(Centred(badge.Transform, "Icon", Vector2.Zero, new Vector2(104f, 104f)), upgrade?.Icon, Color.White);
        icon.PreserveAspect = true;

        view.levelView = Label(f, "Level", string.Empty, 38f, new Vector2(0f, -38f), new Vector2(270f, 48f), Color.White, outline: 4f);
        view.effectView = Label(f, "Effect", string.Empty, 32f, new Vector2(0f, -84f), new Vector2(284f, 42f), Palette.Cream, outline: 3f);
        view.effectAtLevel = EffectOf(upgrade);
        view.nextEffectPattern = NextEffect;

        RectTransform price = Centred(f, "Price", new Vector2(0f, -152f), new Vector2(244f, 84f));
        Paint(price, Shapes.Rounded, new Color(0f, 0f, 0f, 0.42f));
        Platform.Assets.Sprite coin = upgrade?.Currency?.Thumbnail ?? Shapes.Coin;
        Paint(Centred(price.Transform, "Money Icon", new Vector2(-80f, 0f), new Vector2(56f, 56f)), coin, Color.White).PreserveAspect = true;
        view.priceView = Label(price.Transform, "Amount", string.Empty, 44f, new Vector2(28f, 0f), new Vector2(160f, 60f), Color.White, outline: 4f);
        view.priceContainer = price.SceneObject;

        RectTransform maxed = Centred(f, "Maxed", new Vector2(0f, -152f), new Vector2(244f, 84f));
        Paint(maxed, Shapes.Rounded, Palette.BrightGold);
        Label(Stretch(maxed.Transform, "Mark"), "MAX", 48f, Palette.Graphite);
        maxed.SceneObject.SetActive(false);
        view.maxedContainer = maxed.SceneObject;
    }

    /// <summary>A hidden dark veil over everything already under <paramref name="parent"/>, moving with it.</summary>
    private static SceneObject Shade(Transform parent)
    {
        RectTransform shade = Stretch(parent, "Shade");
        Paint(shade, Shapes.Rounded, new Color(0.05f, 0.06f, 0.08f, 0.5f));
        shade.SceneObject.SetActive(false);
        return shade.SceneObject;
    }

    private static Color AccentOf(Upgrade? upgrade) => upgrade?.Id switch
    {
        "earning" => Color.FromHex("#F2A516"),
        "speed" => Color.FromHex("#3D83F0"),
        "oxygen" => Color.FromHex("#1DB39A"),
        _ => Color.FromHex("#8A6BE8"),
    };

    private static int Percent(float multiplier) => (int)MathF.Round((multiplier - 1f) * 100f, MidpointRounding.ToEven);
}
