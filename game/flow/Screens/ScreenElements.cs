using System.Numerics;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;

namespace Game.Scripts.UI;

/// <summary>What the screens around a race add to the shared look: canvases of their own and big captions.</summary>
internal static class ScreenElements
{
    public static Vector2 Bottom => new(0.5f, 0f);

    /// <summary>A screen-space canvas of its own, drawn over the canvases with a lower order.</summary>
    public static RectTransform Canvas(SceneObject root, int sortingOrder)
    {
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = Platform.UI.Canvas.DefaultReferenceResolution;
        canvas.SortingOrder = sortingOrder;
        return canvas.RectTransform;
    }

    /// <summary>An element anchored at the bottom centre of its parent, <paramref name="position"/> from there.</summary>
    public static RectTransform FromBottom(Transform parent, string name, Vector2 position, Vector2 size) =>
        WidgetLook.Element(parent, name, Bottom, WidgetLook.Centre, position, size);

    /// <summary>A centred caption whose outline grows with its size, so it reads over sand and sky alike.</summary>
    public static Text Caption(Transform parent, string name, string value, float size, Vector2 position, Vector2 box, Color color) =>
        WidgetLook.Label(WidgetLook.Centred(parent, name, position, box), value, size, color, outline: Math.Max(2f, size / 24f));

    /// <summary>A picture that also catches the pointer, so nothing beneath it can be pressed.</summary>
    public static Image Shield(RectTransform rect, Color color)
    {
        Image image = WidgetLook.Paint(rect, null, color);
        image.RaycastTarget = true;
        return image;
    }
}
