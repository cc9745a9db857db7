/*
 * Holds the world sprites and texts handed over through Track until Untrack removes them. Each
 * Draw first filters them by state and distance from the eye and queues them in one of two work
 * lists, one for graphics with a place in 3D and one for billboard texts. Both lists are sorted by
 * depth, then the first is drawn inside 3D mode and the second after it has ended, in pixels. The
 * depth stored at queueing also sets how finely shapes and letters are drawn.
 */
using System.Numerics;
using Platform.Assets;
using Platform.Core;
using Platform.UI;
using Raylib_cs;
using EngineColor = Platform.Mathematics.Color;
using Camera = Platform.Cameras.Camera;
using Transform = Platform.Core.Transform;

namespace App.Rendering.Interface;

/// <summary>
/// Sprites and texts placed in the world (flags over heads, floating labels), drawn after the world and before the
/// interface. Sprites are flat quads in 3D, turned to the camera when they are billboards; billboard texts are drawn
/// flat on the screen at their projected point, sized for their distance, so they stay sharp; other texts are laid
/// in their object's plane. Like the rest of the 3D view, every world position is mirrored in z on its way out.
/// </summary>
internal sealed class WorldGraphicsRenderer
{
    private const float InvisibleAlpha = 0.002f;
    private const float MinimumTextPixels = 2f;

    /// <summary>
    /// These two lists last between frames, while the two Entry lists are refilled by each Draw and
    /// kept as fields to reuse their storage.
    /// </summary>
    private readonly List<WorldSprite> _sprites = [];
    private readonly List<WorldText> _texts = [];
    private readonly List<Entry> _flat = [];
    private readonly List<Entry> _screen = [];
    private readonly InterfaceResources _resources;

    public WorldGraphicsRenderer(InterfaceResources resources)
    {
        _resources = resources;
    }

    /// <summary>World sprites and texts drawn in the last frame.</summary>
    public int LastDrawnCount { get; private set; }

    /// <summary>
    /// Nothing checks for duplicates, so a component tracked twice is drawn twice and needs two
    /// Untrack calls. Components of other types are ignored.
    /// </summary>
    public void Track(Component c)
    {
        switch (c)
        {
            case WorldSprite s:
                _sprites.Add(s);
                break;
            case WorldText t:
                _texts.Add(t);
                break;
        }
    }

    public void Untrack(Component c)
    {
        switch (c)
        {
            case WorldSprite s:
                _sprites.Remove(s);
                break;
            case WorldText t:
                _texts.Remove(t);
                break;
        }
    }

    /// <summary>Pixels one world unit covers at <paramref name="depth"/> in front of the camera.</summary>
    public static float PixelsPerWorldUnit(float depth, float fieldOfViewDegrees, int viewHeight)
    {
        // Half the view's height at that depth is depth times tanHalf. With 90 degrees, depth 10
        // and a 1080 pixel view, that is 1080 / (2 * 10 * 1) = 54 pixels per unit.
        float tanHalf = MathF.Tan(fieldOfViewDegrees * 0.5f * MathF.PI / 180f);
        return depth > 1e-4f && tanHalf > 0f ? viewHeight / (2f * depth * tanHalf) : 0f;
    }

    public void Draw(Camera camera, Camera3D view, RenderTarget target)
    {
        int height = target.Height;
        _flat.Clear();
        _screen.Clear();
        Transform eye = camera.Transform;
        // The floor keeps every queued depth well above the 1e-4 under which PixelsPerWorldUnit
        // gives 0.
        float near = Math.Max(camera.NearClip, 0.01f);
        foreach (WorldSprite s in _sprites)
        {
            if (s.IsActiveAndEnabled && s.Color.A > InvisibleAlpha)
            {
                Vector3 scale = s.Transform.LossyScale;
                // The whole longer side, more than the half diagonal, so a quad centred behind the
                // near plane but still crossing it is kept.
                float reach = MathF.Max(MathF.Abs(s.Size.X * scale.X), MathF.Abs(s.Size.Y * scale.Y));
                Queue(_flat, s, eye, near, reach);
            }
        }

        foreach (WorldText t in _texts)
        {
            if (t.IsActiveAndEnabled && t.Value.Length > 0 && t.Color.A > InvisibleAlpha)
            {
                float reach = t.EstimateWidth() * MathF.Abs(t.Transform.LossyScale.X);
                // A billboard text is placed by its projected point alone, so that point itself
                // must lie beyond the near plane; a planar text may reach past it from behind.
                Queue(t.Billboard ? _screen : _flat, t, eye, near, t.Billboard ? 0f : reach);
            }
        }

        LastDrawnCount = _flat.Count + _screen.Count;

        // Farthest first: these are see-through at their edges, so they are drawn over each other without
        // writing depth, while the world still hides them.
        _flat.Sort(FarthestFirst.Instance);
        _screen.Sort(FarthestFirst.Instance);
        if (_flat.Count > 0)
        {
            target.Begin3D(view);
            // Batched vertices are drawn with the state in force when they are flushed, so what is
            // pending goes out before culling and depth writing change, and these quads go out
            // before both are restored.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            foreach (Entry e in _flat)
            {
                float perUnit = PixelsPerWorldUnit(e.Depth, camera.FieldOfView, height);
                // Sprites and planar texts share one list so that they overlap correctly by depth
                // among each other.
                if (e.Graphic is WorldSprite s)
                {
                    DrawSprite(s, eye, perUnit);
                }
                else if (e.Graphic is WorldText t)
                {
                    DrawPlanarText(t, perUnit);
                }
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
        }

        // These frames are in pixels, so 3D mode must be over; billboard texts therefore come
        // after all the flat graphics, whatever their depths.
        foreach (Entry e in _screen)
        {
            DrawScreenText((WorldText)e.Graphic, camera, e.Depth, height);
        }
    }

    private static void Queue(List<Entry> list, Component c, Transform eye, float near, float reach)
    {
        float depth = eye.InverseTransformPoint(c.Transform.Position).Z;
        if (depth + reach > near)
        {
            // A graphic centred behind the near plane is stored at near: depth -0.5 with reach 2
            // and near 0.01 passes as 1.5 and is queued at 0.01.
            list.Add(new Entry(MathF.Max(depth, near), c));
        }
    }

    private void DrawSprite(WorldSprite s, Transform eye, float perUnit)
    {
        Transform t = s.Transform;
        Vector3 scale = t.LossyScale;
        PaintFrame frame;
        if (s.Billboard)
        {
            // The camera's right and up replace the object's own axes, so its rotation has no
            // effect and only its scale remains.
            frame = new PaintFrame(
                WorldRenderer.Mirror(t.Position),
                WorldRenderer.Mirror(eye.Right) * scale.X,
                WorldRenderer.Mirror(eye.Up) * scale.Y);
        }
        else
        {
            // Rows one and two of the matrix are the object's x and y axes in the world, with
            // rotation and scale included.
            Matrix4x4 m = t.LocalToWorld;
            frame = new PaintFrame(
                WorldRenderer.Mirror(m.Translation),
                WorldRenderer.Mirror(new Vector3(m.M11, m.M12, m.M13)),
                WorldRenderer.Mirror(new Vector3(m.M21, m.M22, m.M23)));
        }

        Vector2 size = s.Size;
        var rect = new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        Sprite? sprite = s.Sprite;
        EngineColor color = sprite is null ? s.Color : Painter.Multiply(s.Color, sprite.Tint);
        if (_resources.Textures.TryGet(sprite?.ImagePath, out Texture2D texture))
        {
            _resources.Painter.Picture(texture, rect, Fill.Whole, color, frame);
        }
        else
        {
            // The rectangle is in unscaled local units, so scale belongs in the density: 54 pixels
            // per world unit at scale (2, 1) gives 108.
            float pixelsPerUnit = perUnit * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            _resources.Painter.Shape(sprite?.Shape ?? SpriteShape.Rectangle, rect, Fill.Whole, color, frame, pixelsPerUnit);
        }
    }

    private void DrawPlanarText(WorldText text, float perUnit)
    {
        Matrix4x4 m = text.Transform.LocalToWorld;
        var frame = new PaintFrame(
            WorldRenderer.Mirror(m.Translation),
            WorldRenderer.Mirror(new Vector3(m.M11, m.M12, m.M13)),
            WorldRenderer.Mirror(new Vector3(m.M21, m.M22, m.M23)));
        // Letter height runs along the local y axis, so that axis's length picks the rasterised
        // size.
        float pixelsPerUnit = perUnit * new Vector3(m.M21, m.M22, m.M23).Length();
        // The default box has no size, so the text is aligned around the object's origin.
        _resources.Text.Draw(text.Value, text.Value.Length, _resources.Fonts.Face(text.FontName), text.Size, pixelsPerUnit,
            default, text.Alignment, wrap: false, text.Color, OutlineOf(text), text.OutlineWidth, frame);
    }

    private void DrawScreenText(WorldText text, Camera camera, float depth, int height)
    {
        Vector3 screen = camera.WorldToScreenPoint(text.Transform.Position);
        // World sizes become pixels here: at 54 pixels per unit and scale 1, a text of size 0.5 is
        // 27 pixels high.
        float perUnit = PixelsPerWorldUnit(depth, camera.FieldOfView, height) * MathF.Abs(text.Transform.LossyScale.Y);
        float pixels = text.Size * perUnit;
        if (pixels < MinimumTextPixels)
        {
            return;
        }

        // One local unit is one pixel here; the frame's y points up the screen like the interface's.
        PaintFrame frame = PaintFrame.Pixels(new Vector2(screen.X, height - screen.Y));
        // The size is already in pixels, hence a density of 1, and the outline is scaled by the
        // same factor to keep its proportion to the letters.
        _resources.Text.Draw(text.Value, text.Value.Length, _resources.Fonts.Face(text.FontName), pixels, 1f,
            default, text.Alignment, wrap: false, text.Color, OutlineOf(text), text.OutlineWidth * perUnit, frame);
    }

    /// <summary>
    /// The outline fades along with the text: alpha 0.8 on a text of alpha 0.5 gives 0.4.
    /// </summary>
    private static EngineColor OutlineOf(WorldText text) => text.OutlineColor with { A = text.OutlineColor.A * text.Color.A };

    private readonly record struct Entry(float Depth, Component Graphic);

    private sealed class FarthestFirst : IComparer<Entry>
    {
        public static readonly FarthestFirst Instance = new();

        /// <summary>
        /// Swapped operands give descending depth; entries at equal depth have no fixed order, as
        /// List.Sort is not stable.
        /// </summary>
        public int Compare(Entry x, Entry y) => y.Depth.CompareTo(x.Depth);
    }
}
