using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace Game.Scripts.UI;

/// <summary>
/// What every interface template of the game is laid out with, in canvas units of the 1080 × 1920 reference canvas:
/// placed rectangles here; pictures and labels, buttons and the popup frame in this class's other files. The
/// colours are <see cref="Palette"/>'s, the flat shapes <see cref="Shapes"/>'.
/// </summary>
internal static partial class InterfaceLook
{
    public static Vector2 Centre => new(0.5f, 0.5f);

    public static Vector2 Bottom => new(0.5f, 0f);

    /// <summary>An element with both anchors at <paramref name="anchor"/>, so <paramref name="size"/> is its size.</summary>
    public static RectTransform Element(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        RectTransform.CreateChild(parent, name, anchor, anchor, pivot, position, size);

    /// <summary>An element anchored at one point of its parent (fractions), with its pivot there too.</summary>
    public static RectTransform Pinned(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size) =>
        Element(parent, name, anchor, anchor, position, size);

    /// <summary>An element centred on its parent's centre.</summary>
    public static RectTransform Centred(Transform parent, string name, Vector2 position, Vector2 size) =>
        Element(parent, name, Centre, Centre, position, size);

    /// <summary>An element anchored at the bottom centre of its parent, its centre <paramref name="position"/> from there.</summary>
    public static RectTransform FromBottom(Transform parent, string name, Vector2 position, Vector2 size) =>
        Element(parent, name, Bottom, Centre, position, size);

    /// <summary>An element filling its parent.</summary>
    public static RectTransform Stretch(Transform parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        RectTransform rect = parent.SceneObject.Engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.StretchToParent();
        return rect;
    }

    /// <summary>A screen-space canvas of its own on <paramref name="root"/>, drawn over the canvases with a lower order.</summary>
    public static Canvas ScreenCanvas(SceneObject root, int sortingOrder)
    {
        ArgumentNullException.ThrowIfNull(root);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = Platform.UI.Canvas.DefaultReferenceResolution;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }
}
