using System.Numerics;
using Platform.Assets;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;

namespace Game.Scripts.UI;

/// <summary>The few building blocks the screens around a race are laid out with, in 1080 × 1920 canvas units.</summary>
internal static class ScreenElements
{
    public static readonly Sprite Rounded = new("Rounded", null, SpriteShape.RoundedRectangle);
    public static readonly Sprite Round = new("Round", null, SpriteShape.Circle);

    public static Vector2 Centre => new(0.5f, 0.5f);

    public static Vector2 Bottom => new(0.5f, 0f);

    /// <summary>A screen-space canvas of its own, drawn over the canvases with a lower order.</summary>
    public static RectTransform Canvas(SceneObject root, int sortingOrder)
    {
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = Platform.UI.Canvas.DefaultReferenceResolution;
        canvas.SortingOrder = sortingOrder;
        return canvas.RectTransform;
    }

    public static RectTransform Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        RectTransform.CreateChild(parent, name, anchor, anchor, Centre, position, size);

    public static RectTransform Fill(Transform parent, string name)
    {
        RectTransform rect = parent.SceneObject.Engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.StretchToParent();
        return rect;
    }

    /// <summary>A picture over the element; only pictures meant to be pressed or to shield what lies beneath catch the pointer.</summary>
    public static Image Paint(RectTransform rect, Sprite? sprite, Color color, bool catchesPointer = false)
    {
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    /// <summary>A centred caption with a dark outline, so it reads over sand and sky alike.</summary>
    public static Text Caption(Transform parent, string name, string value, float size, Vector2 position, Vector2 box, Color color)
    {
        Text text = Game.Scripts.Data.RaceViews.Label(parent, name, value, size, position, box, color);
        text.Alignment = TextAlignment.MiddleCenter;
        text.Wrap = false;
        text.OutlineColor = new Color(0f, 0f, 0f, 0.7f);
        text.OutlineWidth = Math.Max(2f, size / 24f);
        return text;
    }
}
