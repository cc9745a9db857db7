using System.Numerics;
using Platform.Assets;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;

namespace Game.Scripts.UI;

/// <summary>Pictures and labels.</summary>
internal static partial class InterfaceLook
{
    /// <summary>
    /// A picture over the element that lets the pointer through, so touches reach what lies beneath it (the race,
    /// or the button whose face it decorates).
    /// </summary>
    public static Image Paint(RectTransform rect, Sprite? sprite, Color color)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A flat picture that catches the pointer, so nothing beneath it can be pressed.</summary>
    public static Image Shield(RectTransform rect, Color color)
    {
        Image image = Paint(rect, null, color);
        image.RaycastTarget = true;
        return image;
    }

    /// <summary>
    /// A single line of text over the element that lets the pointer through, outlined when <paramref name="outline"/>
    /// is above 0 (texts straight over the course are). Lines never wrap: every box is sized for the longest value it
    /// shows.
    /// </summary>
    public static Text Label(RectTransform rect, string value, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter,
        float outline = 0f)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Text text = rect.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Wrap = false;
        if (outline > 0f)
        {
            text.OutlineColor = Palette.TextOutline;
            text.OutlineWidth = outline;
        }

        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A label in a box of its own, centred <paramref name="position"/> from its parent's centre.</summary>
    public static Text Label(Transform parent, string name, string value, float size, Vector2 position, Vector2 box, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter, float outline = 0f) =>
        Label(Centred(parent, name, position, box), value, size, color, alignment, outline);

    /// <summary>A centred caption whose outline grows with its size, so it reads over sand and sky alike.</summary>
    public static Text Caption(Transform parent, string name, string value, float size, Vector2 position, Vector2 box, Color color) =>
        Label(parent, name, value, size, position, box, color, outline: Math.Max(2f, size / 24f));
}
