using System.Numerics;
using Game.Scripts.UI.Controllers;
using Game.Scripts.Views.Elements;
using Orvel.UIModule.Mounters;
using Platform.Assets;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;

namespace Game.Scripts.UI;

/// <summary>
/// The interface pieces built from interface elements, laid out in canvas units for the 1080 × 1920 reference
/// canvas. Mounted pieces are registered as addressables under "UI/" + their controller's type name.
/// </summary>
public static class InterfaceTemplates
{
    public static readonly Color LowOxygenColor = new(1f, 0.23f, 0.19f);

    private static readonly Color BarBackground = new(0.08f, 0.1f, 0.14f, 0.72f);
    private static readonly Color BadgeBackground = new(0.08f, 0.1f, 0.14f, 0.92f);
    private static readonly Color TrackColor = new(1f, 1f, 1f, 0.16f);
    private static readonly Sprite Rounded = new("Rounded", null, SpriteShape.RoundedRectangle);
    private static readonly Sprite Round = new("Round", null, SpriteShape.Circle);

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
            [ScreenPositionType.Left] = Element(root, "Left", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(40f, 420f), containerSize),
            [ScreenPositionType.Right] = Element(root, "Right", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-40f, 420f), containerSize),
            [ScreenPositionType.Top] = Element(root, "Top", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -240f), containerSize),
            [ScreenPositionType.Bottom] = Element(root, "Bottom", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 200f), containerSize),
        };

        RectTransform content = Element(bar.screenContainers[ScreenPositionType.Left].SceneObject, "Content", Centre, Centre, new Vector2(20f, 0f), new Vector2(440f, 110f));
        Paint(content, Rounded, BarBackground);

        Paint(Element(content.SceneObject, "Track", Centre, Centre, new Vector2(45f, 0f), new Vector2(300f, 44f)), Rounded, TrackColor);
        Image fill = Paint(Element(content.SceneObject, "Fill", Centre, Centre, new Vector2(45f, 0f), new Vector2(300f, 44f)), Rounded, Color.White);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;

        RectTransform badge = Element(content.SceneObject, "Badge", Centre, Centre, new Vector2(-165f, 0f), new Vector2(130f, 130f));
        Paint(badge, Round, BadgeBackground);
        bar.lungIcon = BuildLung(badge);
        bar.fillImage = fill;
        bar.content = content.Transform;
        content.SceneObject.SetActive(false);
    }

    /// <summary>A windpipe with two lobes; the lobes follow the windpipe's tint, so the icon colours as one.</summary>
    private static Image BuildLung(RectTransform badge)
    {
        Image windpipe = Paint(Element(badge.SceneObject, "Lung", Centre, Centre, new Vector2(0f, 2f), new Vector2(12f, 74f)), Rounded, Color.White);
        foreach ((string name, float x) in new[] { ("Left Lobe", -22f), ("Right Lobe", 22f) })
        {
            RectTransform lobe = Element(windpipe.SceneObject, name, Centre, Centre, new Vector2(x, -10f), new Vector2(38f, 62f));
            Paint(lobe, Rounded, Color.White);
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

        RectTransform textRect = Element(root, "Text", Centre, Centre, Vector2.Zero, new Vector2(560f, 110f));
        Text text = textRect.SceneObject.AddComponent<Text>();
        text.FontSize = 64f;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Wrap = false;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.85f);
        text.OutlineWidth = 4f;
        text.RaycastTarget = false;
        textRect.SceneObject.SetActive(false);
        behaviour.TextField = text;
    }

    // ---- helpers ----

    private static Vector2 Centre => new(0.5f, 0.5f);

    private static RectTransform Element(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        RectTransform.CreateChild(parent.Transform, name, anchor, anchor, pivot, position, size);

    /// <summary>An image over the element; HUD pictures never catch the pointer, so touches reach the race.</summary>
    private static Image Paint(RectTransform rect, Sprite sprite, Color color)
    {
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }
}
