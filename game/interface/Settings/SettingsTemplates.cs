using System.Numerics;
using Game.Scripts.UI.Controllers;
using Game.Scripts.UI.Views.Elements;
using Game.Scripts.UI.Views.Popups;
using Orvel.UIModule.Mounters;
using Platform.Assets;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;
using static Game.Scripts.UI.InterfaceLook;

namespace Game.Scripts.UI;

/// <summary>
/// The settings button of the HUD (top-left corner, clear of the level and money pills) and the settings popup it mounts, laid out for the 1080 × 1920
/// reference canvas and registered under "UI/" + their controllers' names.
/// </summary>
public static class SettingsTemplates
{
    public static readonly Color SwitchOnColor = Color.FromHex("#5BBF4E");
    public static readonly Color SwitchOffColor = Color.FromHex("#8A93A3");

    /// <summary>Size of the switch's track in its own units: the handle slides between its two fixed places inside.</summary>
    public static readonly Vector2 SwitchSize = new(174f, 88f);

    public const float SwitchScale = 1.25f;

    public static ObjectTemplate Button { get; } = new(nameof(SettingsButtonController), BuildButton);

    public static ObjectTemplate Popup { get; } = new(nameof(SettingsPopupController), BuildPopup);

    public static void Register(Addressables addressables)
    {
        ArgumentNullException.ThrowIfNull(addressables);
        addressables.Register(MountAddressableUi.KeyOf<SettingsButtonController>(), Button);
        addressables.Register(MountAddressableUi.KeyOf<SettingsPopupController>(), Popup);
    }

    private static void BuildButton(SceneObject root) =>
        Gear(CornerBadge(root, root.AddComponent<SettingsButtonController>(), 36f, leftEdge: true), 96f, Palette.Paper, Palette.BadgeBackground);

    private static void BuildPopup(SceneObject root)
    {
        (SettingsPopupView view, RectTransform card) = Popup<SettingsPopupController, SettingsPopupView>(root, "SETTINGS", new Vector2(860f, 980f), Palette.Paper, Palette.Ink);
        view._vibrationToggle = SwitchRow(card.Transform, "VIBRATION", 150f);
        view._sfxToggle = SwitchRow(card.Transform, "SOUND", -60f);
        view._musicToggle = SwitchRow(card.Transform, "MUSIC", -270f);
    }

    private static OnOffElement SwitchRow(Transform card, string title, float y)
    {
        Label(card, title + " Label", title, 60f, new Vector2(-130f, y), new Vector2(440f, 100f), Palette.Ink, TextAlignment.MiddleLeft);
        OnOffElement toggle = Switch(card, title + " Switch");

        // The switch's origin sits off its centre (the handle's two places are not symmetric), so place it by its centre.
        float centreFromOrigin = ((SwitchSize.X * (1f - SwitchPivotX)) - (SwitchSize.X * SwitchPivotX)) / 2f;
        toggle.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(250f - (centreFromOrigin * SwitchScale), y);
        return toggle;
    }

    // The handle's left edge goes to −19 (on) or 63 (off); the track reaches 6 units past either end.
    private const float SwitchPivotX = 25f / 174f;

    /// <summary>An on/off switch whose track is its button; it starts off, at the off place, reading "OFF".</summary>
    public static OnOffElement Switch(Transform parent, string name)
    {
        RectTransform track = RectTransform.CreateChild(parent, name, Centre, Centre, new Vector2(SwitchPivotX, 0.5f), Vector2.Zero, SwitchSize);
        track.Transform.LocalScale = new Vector3(SwitchScale, SwitchScale, 1f);
        Button button = PressableFace(track, Shapes.Rounded, SwitchOffColor);
        OnOffElement toggle = track.SceneObject.AddComponent<OnOffElement>();
        toggle._toggleBackground = (Image)button.TargetGraphic!;
        toggle._toggleActiveColor = SwitchOnColor;
        toggle._toggleDeactiveColor = SwitchOffColor;
        button.AddClickListener(toggle.OnToggleClicked);

        RectTransform handle = RectTransform.CreateChild(track.Transform, "Handle", Centre, Centre, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(80f, 72f));
        handle.Transform.LocalPosition = new Vector3(OnOffElement.OffHandleX, 0f, 0f);
        Paint(handle, Shapes.Rounded, Color.White);
        toggle._toggleHandle = handle.SceneObject;
        toggle._text = Label(handle.Transform, "Label", OnOffElement.OffText, 30f, Vector2.Zero, new Vector2(76f, 60f), Palette.Ink);
        return toggle;
    }

    /// <summary>A gear: eight teeth around a wheel with a hole in the colour behind it.</summary>
    private static void Gear(Transform parent, float diameter, Color color, Color hole)
    {
        for (int i = 0; i < 8; i++)
        {
            float angle = i * MathF.PI / 4f;
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (diameter * 0.4f);
            RectTransform tooth = Centred(parent, "Tooth", at, new Vector2(diameter * 0.24f, diameter * 0.22f));
            tooth.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            Paint(tooth, Shapes.Rounded, color);
        }

        Paint(Centred(parent, "Wheel", Vector2.Zero, new Vector2(diameter * 0.8f, diameter * 0.8f)), Shapes.Round, color);
        Paint(Centred(parent, "Hole", Vector2.Zero, new Vector2(diameter * 0.34f, diameter * 0.34f)), Shapes.Round, hole);
    }
}
