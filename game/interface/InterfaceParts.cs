using System.Numerics;
using Platform.Assets;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;

namespace Game.Scripts.UI;

/// <summary>
/// The few building blocks the menus, the leaderboard and the tutorials are laid out from: centred rectangles,
/// pictures that never catch the pointer, labels, pressable faces and a drawn close button.
/// </summary>
internal static class InterfaceParts
{
    public static readonly Sprite Rounded = new("Rounded", null, SpriteShape.RoundedRectangle);
    public static readonly Sprite Round = new("Round", null, SpriteShape.Circle);
    public static readonly Sprite Square = new("Square", null, SpriteShape.Rectangle);

    public static readonly Color Ink = Color.FromHex("#1E2533");
    public static readonly Color Cream = Color.FromHex("#FDF6E3");
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);

    public static Vector2 Centre => new(0.5f, 0.5f);

    /// <summary>An element anchored and pivoted at its parent's centre.</summary>
    public static RectTransform Centred(Transform parent, string name, Vector2 position, Vector2 size) =>
        RectTransform.CreateChild(parent, name, Centre, Centre, Centre, position, size);

    /// <summary>An element anchored at one point of its parent (fractions), with its pivot there too.</summary>
    public static RectTransform Pinned(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        RectTransform.CreateChild(parent, name, anchor, anchor, anchor, position, size);

    /// <summary>A picture over the element that lets the pointer through to what lies beneath or above it.</summary>
    public static Image Paint(RectTransform rect, Sprite? sprite, Color color)
    {
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(Transform parent, string name, string value, float size, Vector2 position, Vector2 box, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        Text text = Centred(parent, name, position, box).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Wrap = false;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A pressable picture: its face darkens while held.</summary>
    public static Button PressableFace(RectTransform rect, Sprite sprite, Color color)
    {
        Image face = Paint(rect, sprite, color);
        face.RaycastTarget = true;
        Button button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        return button;
    }

    /// <summary>A round close button with a drawn cross.</summary>
    public static Button CloseButton(Transform parent, Vector2 anchor, Vector2 position, float diameter, Color face, Color cross)
    {
        RectTransform rect = Pinned(parent, "Close Button", anchor, position, new Vector2(diameter, diameter));
        Button button = PressableFace(rect, Round, face);
        foreach (float degrees in new[] { 45f, -45f })
        {
            RectTransform bar = Centred(rect.Transform, "Cross", Vector2.Zero, new Vector2(diameter * 0.56f, diameter * 0.13f));
            bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
            Paint(bar, Rounded, cross);
        }

        return button;
    }
}
