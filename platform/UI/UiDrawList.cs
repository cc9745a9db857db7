using System.Numerics;
using Platform.Core;
using Platform.Mathematics;

namespace Platform.UI;

/// <summary>
/// One graphic to draw, with everything the renderer needs in screen pixels (origin bottom-left, y up). Items come
/// in draw order: later items go on top.
/// </summary>
/// <param name="Graphic">The <see cref="Image"/> or <see cref="Text"/> (or a derived kind) to draw.</param>
/// <param name="Canvas">The canvas it belongs to.</param>
/// <param name="Order">Position in the draw order of the frame, from 0.</param>
/// <param name="LocalToScreen">Maps the element's local space (its <see cref="RectTransform.Rect"/>) to pixels.</param>
/// <param name="LocalRect">The element's rectangle in its local space.</param>
/// <param name="Color">Colour × tint × the alpha of the canvas groups above.</param>
/// <param name="Clip">Pixels outside this rectangle are not drawn (the clipping rectangles and masks above); none clips nothing.</param>
/// <param name="Cutout">
/// Pixels inside this rectangle are not drawn (the marks of the masks above an image that compares "not equal"); none
/// cuts nothing.
/// </param>
public readonly record struct UiDrawItem(
    Graphic Graphic,
    Canvas Canvas,
    int Order,
    Matrix3x2 LocalToScreen,
    Rect LocalRect,
    Color Color,
    Rect? Clip,
    Rect? Cutout = null)
{
    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, LocalToScreen);

    /// <summary>Corners in pixels: bottom-left, top-left, top-right, bottom-right of the element.</summary>
    public Vector2 BottomLeft => ToScreen(LocalRect.Min);

    public Vector2 TopLeft => ToScreen(new Vector2(LocalRect.XMin, LocalRect.YMax));

    public Vector2 TopRight => ToScreen(LocalRect.Max);

    public Vector2 BottomRight => ToScreen(new Vector2(LocalRect.XMax, LocalRect.YMin));

    public Vector2 Center => ToScreen(LocalRect.Center);

    /// <summary>Pixels per local unit along the element's own x and y axes (canvas scale × the element's scale).</summary>
    public Vector2 PixelsPerUnit => new(
        new Vector2(LocalToScreen.M11, LocalToScreen.M12).Length(),
        new Vector2(LocalToScreen.M21, LocalToScreen.M22).Length());

    /// <summary>The unrotated size in pixels.</summary>
    public Vector2 Size => LocalRect.Size * PixelsPerUnit;

    /// <summary>Rotation of the element's x axis, degrees counter-clockwise (y up).</summary>
    public float RotationDegrees => MathF.Atan2(LocalToScreen.M12, LocalToScreen.M11) * (180f / MathF.PI);

    /// <summary>The screen area covered (the bounds when rotated).</summary>
    public Rect ScreenRect
    {
        get
        {
            Vector2 a = BottomLeft, b = TopLeft, c = TopRight, d = BottomRight;
            return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }
}

/// <summary>Builds the list of interface graphics a renderer draws for a frame.</summary>
public static class UiDrawList
{
    /// <summary>
    /// Adds the active, enabled graphics of every active root canvas to <paramref name="items"/>: canvases by sorting
    /// order, each in hierarchy order (a parent before its children, siblings in order, an object's graphics in
    /// component order). Inactive objects and their subtrees are left out, and so are the graphics of a mask that
    /// hides its own.
    /// </summary>
    public static void Collect(Engine engine, List<UiDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(items);
        foreach (Canvas canvas in Canvas.ActiveInDrawOrder(engine))
        {
            canvas.Refresh();
            Visit(canvas, canvas.Transform, 1f, null, null, items);
        }
    }

    public static List<UiDrawItem> Collect(Engine engine)
    {
        var items = new List<UiDrawItem>();
        Collect(engine, items);
        return items;
    }

    /// <param name="marked">Where the masks above have marked, or none when no mask is above.</param>
    private static void Visit(Canvas canvas, Transform t, float alpha, Rect? clip, Rect? marked, List<UiDrawItem> items)
    {
        SceneObject o = t.SceneObject;
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        if (o.GetComponent<CanvasGroup>() is { Enabled: true } group)
        {
            alpha *= group.Alpha;
        }

        Mask? mask = o.GetComponent<Mask>() is { Enabled: true } m ? m : null;
        ListView<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled && mask is not { ShowMaskGraphic: false })
            {
                items.Add(Item(canvas, t, g, alpha, clip, marked, items.Count));
            }
        }

        if (mask is not null)
        {
            Rect area = mask.RectTransform.ScreenRect;
            marked = marked is { } outer ? outer.Intersect(area) : area;
        }

        if (o.GetComponent<RectClip>() is { Enabled: true } clipper)
        {
            Rect area = clipper.RectTransform.ScreenRect;
            clip = clip is { } outer ? outer.Intersect(area) : area;
        }

        ListView<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(canvas, children[i], alpha, clip, marked, items);
        }
    }

    private static UiDrawItem Item(Canvas canvas, Transform t, Graphic g, float alpha, Rect? clip, Rect? marked, int order)
    {
        Matrix4x4 m = t.LocalToWorld;
        var toScreen = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        Color color = Graphic.Multiply(Graphic.Multiply(g.Color, g.Tint), alpha);
        Rect? cutout = null;
        if (marked is { } marks)
        {
            // Only a masked image asks for its rendering material: a cut-out makes a copy each time.
            if (g is Image image && image.MaterialForRendering.StencilComparison == StencilComparison.NotEqual)
            {
                cutout = marks;
            }
            else
            {
                clip = clip is { } outer ? outer.Intersect(marks) : marks;
            }
        }

        return new UiDrawItem(g, canvas, order, toScreen, g.RectTransform.Rect, color, clip, cutout);
    }
}
