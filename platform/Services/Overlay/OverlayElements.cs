using System.Numerics;
using Platform.Assets;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;

namespace Platform.Services.Overlay;

/// <summary>
/// The pieces the local services' overlays (ads, the social service, the review flow) are made of, in canvas units of
/// the 1080 × 1920 reference canvas (scaled by width, so a 540-pixel window halves them), with their colours.
/// </summary>
internal static class OverlayElements
{
    public static readonly Sprite Rounded = new("Overlay panel", null, SpriteShape.RoundedRectangle);
    public static readonly Sprite Round = new("Overlay disc", null, SpriteShape.Circle);

    public static readonly Color Backdrop = new(0.04f, 0.05f, 0.08f, 0.97f);
    public static readonly Color BadgeYellow = Color.FromHex("#F4C430");
    public static readonly Color Ink = Color.FromHex("#1B2230");
    public static readonly Color Paper = Color.FromHex("#F5F1E8");
    public static readonly Color Dim = new(1f, 1f, 1f, 0.72f);

    /// <summary>The screen behind a dialog's card.</summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.62f);

    /// <summary>A dialog's yes, and its no: the same size and weight, told apart by colour alone.</summary>
    public static readonly Color YesGreen = Color.FromHex("#2E7D4F");

    public static readonly Color NoGrey = Color.FromHex("#4C5564");

    public static Vector2 Centre => new(0.5f, 0.5f);

    public static Vector2 Top => new(0.5f, 1f);

    public static Vector2 Bottom => new(0.5f, 0f);

    public static RectTransform Element(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        RectTransform.CreateChild(parent, name, anchor, anchor, pivot, position, size);

    public static RectTransform Stretched(Transform parent, string name)
    {
        RectTransform rect = parent.SceneObject.Engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.StretchToParent();
        return rect;
    }

    /// <summary>An image over the element; <paramref name="catchesPointer"/> makes it stop presses reaching what lies beneath.</summary>
    public static Image Paint(RectTransform rect, Sprite? sprite, Color color, bool catchesPointer)
    {
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    /// <summary>A text filling the element; texts never catch the pointer, the element they sit on does.</summary>
    public static Text Label(RectTransform rect, string value, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter, string font = "Default")
    {
        Text text = rect.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.FontName = font;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A button with a face and a centred label; the face shows the button's pressed and disabled states.</summary>
    public static Button LabelledButton(RectTransform rect, Sprite face, Color faceColor, string label, float fontSize, Color labelColor, out Text text)
    {
        Image image = Paint(rect, face, faceColor, catchesPointer: true);
        Button button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        text = Label(Stretched(rect.Transform, "Label"), label, fontSize, labelColor);
        return button;
    }
}
