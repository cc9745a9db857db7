using System.Numerics;
using Game.Scripts.UI.Controllers;
using Game.Scripts.Views.Elements;
using Orvel.UIModule.Mounters;
using Platform.Assets;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;
using static Game.Scripts.UI.InterfaceLook;

namespace Game.Scripts.UI;

/// <summary>
/// The interface pieces built from interface elements, laid out in canvas units for the 1080 × 1920 reference
/// canvas. Mounted pieces are registered as addressables under "UI/" + their controller's type name.
/// </summary>
public static class InterfaceTemplates
{
    public static readonly Color LowOxygenColor = new(1f, 0.23f, 0.19f);

    private static readonly Color TrackColor = new(1f, 1f, 1f, 0.16f);
    private static readonly Color FloatingTextOutline = new(0f, 0f, 0f, 0.85f);

    /// <summary>The addressable key of the oxygen bar.</summary>
    public static string ProgressBarKey => MountAddressableUi.KeyOf<ProgressBarController>();

    /// <summary>
    /// The oxygen bar: a rounded bar with a lung badge at its left end, and four empty rectangles near the screen
    /// edges that can hold it. It starts hidden, in the left one.
    /// </summary>
    public static ObjectTemplate ProgressBar { get; } = new("ProgressBarController", BuildProgressBar);

    /// <summary>One floating text: an element placed at a screen point with a hidden text inside.</summary>
    public static ObjectTemplate FloatingText { get; } = new("FloatingText", BuildFloatingText);

    /// <summary>Registers every mounted piece of this file under its key.</summary>
    public static void Register(Addressables addressables)
    {
        ArgumentNullException.ThrowIfNull(addressables);
        addressables.Register(ProgressBarKey, ProgressBar);
    }

    // ---- the oxygen bar ----

    private static void BuildProgressBar(SceneObject root)
    {
        root.AddComponent<RectTransform>().StretchToParent();
        ProgressBarController bar = root.AddComponent<ProgressBarController>();
        bar.lowOxygenColor = LowOxygenColor;

        var containerSize = new Vector2(480f, 150f);
        bar.screenContainers = new Dictionary<ScreenPositionType, RectTransform>
        {
            [ScreenPositionType.Left] = Pinned(root.Transform, "Left", new Vector2(0f, 0.5f), new Vector2(40f, 420f), containerSize),
            [ScreenPositionType.Right] = Pinned(root.Transform, "Right", new Vector2(1f, 0.5f), new Vector2(-40f, 420f), containerSize),
            [ScreenPositionType.Top] = Pinned(root.Transform, "Top", new Vector2(0.5f, 1f), new Vector2(0f, -240f), containerSize),
            [ScreenPositionType.Bottom] = Pinned(root.Transform, "Bottom", new Vector2(0.5f, 0f), new Vector2(0f, 200f), containerSize),
        };

        RectTransform content = Centred(bar.screenContainers[ScreenPositionType.Left].Transform, "Content", new Vector2(20f, 0f), new Vector2(440f, 110f));
        Paint(content, Shapes.Rounded, Palette.BarBackground);

        Paint(Centred(content.Transform, "Track", new Vector2(45f, 0f), new Vector2(300f, 44f)), Shapes.Rounded, TrackColor);
        Image fill = Paint(Centred(content.Transform, "Fill", new Vector2(45f, 0f), new Vector2(300f, 44f)), Shapes.Rounded, Color.White);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;

        RectTransform badge = Centred(content.Transform, "Badge", new Vector2(-165f, 0f), new Vector2(130f, 130f));
        Paint(badge, Shapes.Round, Palette.BadgeBackground);
        bar.lungIcon = BuildLung(badge);
        bar.fillImage = fill;
        bar.content = content.Transform;
        content.SceneObject.SetActive(false);
    }

    /// <summary>A windpipe with two lobes; the lobes follow the windpipe's tint, so the icon colours as one.</summary>
    private static Image BuildLung(RectTransform badge)
    {
        Image windpipe = Paint(Centred(badge.Transform, "Lung", new Vector2(0f, 2f), new Vector2(12f, 74f)), Shapes.Rounded, Color.White);
        foreach ((string name, float x) in new[] { ("Left Lobe", -22f), ("Right Lobe", 22f) })
        {
            RectTransform lobe = Centred(windpipe.Transform, name, new Vector2(x, -10f), new Vector2(38f, 62f));
            Paint(lobe, Shapes.Rounded, Color.White);
            lobe.SceneObject.AddComponent<GraphicColorMirror>().source = windpipe;
        }

        return windpipe;
    }

    // ---- floating texts ----

    private static void BuildFloatingText(SceneObject root)
    {
        RectTransform element = root.AddComponent<RectTransform>();
        element.SizeDelta = Vector2.Zero;
        FloatingTextBehaviour behaviour = root.AddComponent<FloatingTextBehaviour>();

        RectTransform textRect = Centred(root.Transform, "Text", Vector2.Zero, new Vector2(560f, 110f));
        Text text = Label(textRect, string.Empty, 64f, Color.White, outline: 4f);
        text.OutlineColor = FloatingTextOutline;
        textRect.SceneObject.SetActive(false);
        behaviour.TextField = text;
    }
}
