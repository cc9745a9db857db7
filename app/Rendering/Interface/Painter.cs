using System.Numerics;
using Platform.Assets;
using Platform.UI;
using Raylib_cs;
using EngineColor = Platform.Mathematics.Color;

namespace App.Rendering.Interface;

/// <summary>Which part of a picture is shown.</summary>
internal enum FillKind
{
    Whole,

    /// <summary>A sub-rectangle, given as fractions of the picture (0, 0 = bottom-left).</summary>
    Crop,

    /// <summary>A pie around the centre.</summary>
    Radial,
}

internal readonly record struct Fill(FillKind Kind, Rect Fraction, float StartDegrees, float SweepDegrees)
{
    public static readonly Fill Whole = new(FillKind.Whole, new Rect(0f, 0f, 1f, 1f), 0f, 360f);

    public static Fill Crop(Rect fraction) => new(FillKind.Crop, fraction, 0f, 360f);

    public static Fill Radial(float startDegrees, float sweepDegrees) =>
        new(FillKind.Radial, new Rect(0f, 0f, 1f, 1f), startDegrees, sweepDegrees);

    /// <summary>Nothing of the picture would show.</summary>
    public bool IsEmpty => Kind switch
    {
        FillKind.Crop => !(Fraction.Width > 0f && Fraction.Height > 0f),
        FillKind.Radial => SweepDegrees == 0f,
        _ => false,
    };
}

/// <summary>
/// Turns pictures, flat shapes and glyphs into textured triangles through the drawing library's batch, in any
/// <see cref="PaintFrame"/> (screen or world). Curved edges get a one-pixel soft rim, since the view has no
/// multisampling. Reuses its point lists, so drawing allocates nothing.
/// </summary>
internal sealed class Painter
{
    private static readonly EngineColor CoinRim = EngineColor.FromHex("#B7791F");
    private static readonly EngineColor CoinBody = EngineColor.FromHex("#F5BF2A");
    private static readonly EngineColor CoinRing = EngineColor.FromHex("#FFE58A");

    private readonly List<Vector2> _outline = [];
    private readonly List<Vector2> _clipped = [];
    private readonly List<Vector2> _scratch = [];
    private readonly List<Vector2> _arc = [];

    public static uint WhiteTexture => Rlgl.GetTextureIdDefault();

    /// <summary>A picture over <paramref name="rect"/> (local units), filled as asked.</summary>
    public void Picture(Texture2D texture, Rect rect, in Fill fill, EngineColor color, in PaintFrame frame)
    {
        Raylib_cs.Color c = color.ToRaylib();
        switch (fill.Kind)
        {
            case FillKind.Whole:
                Quad(texture.Id, frame, rect, 0f, 0f, 1f, 1f, c);
                break;
            case FillKind.Crop:
                Rect f = fill.Fraction;
                Quad(texture.Id, frame, SubRect(rect, f), f.XMin, 1f - f.YMax, f.XMax, 1f - f.YMin, c);
                break;
            default:
                Vector2 half = rect.Size * 0.5f;
                ShapeGeometry.Rectangle(half, _outline);
                ShapeGeometry.RadialArc(_outline, half, fill.StartDegrees, fill.SweepDegrees, _arc);
                Fan(texture.Id, frame, rect, rect.Center, rect.Center, _arc, closed: false, c, feather: 0f, textured: true);
                break;
        }
    }

    /// <summary>A flat shape over <paramref name="rect"/>; <paramref name="pixelsPerUnit"/> sizes curves and soft rims.</summary>
    public void Shape(SpriteShape shape, Rect rect, in Fill fill, EngineColor color, in PaintFrame frame, float pixelsPerUnit)
    {
        if (shape == SpriteShape.Coin)
        {
            // A darker rim, the gold face, and a lighter ring inside it.
            Layer(SpriteShape.Circle, rect, 1f, fill, Multiply(color, CoinRim), frame, pixelsPerUnit);
            Layer(SpriteShape.Circle, rect, 0.84f, fill, Multiply(color, CoinBody), frame, pixelsPerUnit);
            Layer(SpriteShape.Circle, rect, 0.66f, fill, Multiply(color, CoinRing), frame, pixelsPerUnit);
            Layer(SpriteShape.Circle, rect, 0.56f, fill, Multiply(color, CoinBody), frame, pixelsPerUnit);
            return;
        }

        Layer(shape, rect, 1f, fill, color, frame, pixelsPerUnit);
    }

    /// <summary>One textured quad: <paramref name="local"/> in frame units, texture coordinates from the top-left.</summary>
    /// <remarks>
    /// The batch textures quads only, and a change of primitive mode resets the texture: so everything here is quads,
    /// and the texture is set after Begin.
    /// </remarks>
    public static void Quad(uint texture, in PaintFrame frame, Rect local, float u0, float v0, float u1, float v1, Raylib_cs.Color c)
    {
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture);
        QuadVertices(frame, local, u0, v0, u1, v1, c);
        Rlgl.End();
    }

    /// <summary>The four vertices of a quad inside an open Begin(Quads).</summary>
    public static void QuadVertices(in PaintFrame frame, Rect local, float u0, float v0, float u1, float v1, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Vertex(frame, local.XMin, local.YMax, u0, v0);
        Vertex(frame, local.XMin, local.YMin, u0, v1);
        Vertex(frame, local.XMax, local.YMin, u1, v1);
        Vertex(frame, local.XMax, local.YMax, u1, v0);
    }

    public static EngineColor Multiply(EngineColor a, EngineColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The part of <paramref name="rect"/> that fractions (0, 0 = bottom-left) pick.</summary>
    public static Rect SubRect(Rect rect, Rect fraction) => new(
        rect.X + (rect.Width * fraction.X),
        rect.Y + (rect.Height * fraction.Y),
        rect.Width * fraction.Width,
        rect.Height * fraction.Height);

    private void Layer(SpriteShape shape, Rect rect, float scale, in Fill fill, EngineColor color, in PaintFrame frame, float pixelsPerUnit)
    {
        if (color.A <= 0f)
        {
            return;
        }

        Raylib_cs.Color c = color.ToRaylib();
        Vector2 centre = rect.Center;
        Vector2 half = rect.Size * (0.5f * scale);
        bool curved = shape != SpriteShape.Rectangle;
        float feather = curved && pixelsPerUnit > 0f ? 1f / pixelsPerUnit : 0f;
        if (!curved && fill.Kind != FillKind.Radial)
        {
            Rect whole = new(centre.X - half.X, centre.Y - half.Y, half.X * 2f, half.Y * 2f);
            Rect drawn = fill.Kind == FillKind.Crop ? SubRect(rect, fill.Fraction).Intersect(whole) : whole;
            Quad(WhiteTexture, frame, drawn, 0f, 0f, 1f, 1f, c);
            return;
        }

        switch (shape)
        {
            case SpriteShape.Rectangle:
                ShapeGeometry.Rectangle(half, _outline);
                break;
            case SpriteShape.Circle:
                ShapeGeometry.Ellipse(half, pixelsPerUnit, _outline);
                break;
            default:
                ShapeGeometry.RoundedRectangle(half, pixelsPerUnit, _outline);
                break;
        }

        switch (fill.Kind)
        {
            case FillKind.Whole:
                Fan(WhiteTexture, frame, rect, centre, centre, _outline, closed: true, c, feather, textured: false);
                break;
            case FillKind.Crop:
                ShapeGeometry.ClipToRect(_outline, centre, SubRect(rect, fill.Fraction), _clipped, _scratch);
                if (_clipped.Count >= 3)
                {
                    Fan(WhiteTexture, frame, rect, ShapeGeometry.Centroid(_clipped), Vector2.Zero, _clipped, closed: true, c, feather, textured: false);
                }

                break;
            default:
                // The pie's angles follow the whole picture, whatever the layer's size.
                ShapeGeometry.RadialArc(_outline, half, fill.StartDegrees, fill.SweepDegrees, _arc);
                Fan(WhiteTexture, frame, rect, centre, centre, _arc, closed: false, c, feather, textured: false);
                break;
        }
    }

    /// <summary>
    /// Triangles from <paramref name="hub"/> to each rim edge (rim points are offset by <paramref name="rimOffset"/>),
    /// then, with a feather, a strip that fades the rim out over that width.
    /// </summary>
    private static void Fan(uint texture, in PaintFrame frame, Rect rect, Vector2 hub, Vector2 rimOffset, List<Vector2> rim, bool closed,
        Raylib_cs.Color c, float feather, bool textured)
    {
        int n = rim.Count;
        if (n < 2)
        {
            return;
        }

        int edges = closed ? n : n - 1;
        Raylib_cs.Color clear = c with { A = 0 };
        float half = feather * 0.5f;
        // The batch textures quads only, so each fan triangle is a quad with its last corner doubled.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture);
        Rlgl.Normal3f(0f, 0f, 1f);
        for (int i = 0; i < edges; i++)
        {
            Vector2 a = rim[i] + rimOffset;
            Vector2 b = rim[(i + 1) % n] + rimOffset;
            Vector2 na = Vector2.Zero;
            Vector2 nb = Vector2.Zero;
            if (half > 0f)
            {
                na = RimNormal(rim, i, closed, hub - rimOffset) * half;
                nb = RimNormal(rim, (i + 1) % n, closed, hub - rimOffset) * half;
            }

            SetColor(c);
            Point(frame, rect, hub, textured);
            Point(frame, rect, a - na, textured);
            Point(frame, rect, b - nb, textured);
            Point(frame, rect, b - nb, textured);
            if (half > 0f)
            {
                Point(frame, rect, a - na, textured);
                Point(frame, rect, b - nb, textured);
                SetColor(clear);
                Point(frame, rect, b + nb, textured);
                Point(frame, rect, a + na, textured);
            }
        }

        Rlgl.End();
    }

    // Outward unit normal of the rim at point i (away from the hub).
    private static Vector2 RimNormal(List<Vector2> rim, int i, bool closed, Vector2 hub)
    {
        int n = rim.Count;
        Vector2 prev = closed ? rim[(i - 1 + n) % n] : rim[Math.Max(i - 1, 0)];
        Vector2 next = closed ? rim[(i + 1) % n] : rim[Math.Min(i + 1, n - 1)];
        Vector2 e = next - prev;
        var normal = new Vector2(e.Y, -e.X);
        float length = normal.Length();
        if (length < 1e-9f)
        {
            return Vector2.Zero;
        }

        normal /= length;
        return Vector2.Dot(normal, rim[i] - hub) < 0f ? -normal : normal;
    }

    private static void SetColor(Raylib_cs.Color c) => Rlgl.Color4ub(c.R, c.G, c.B, c.A);

    private static void Point(in PaintFrame frame, Rect rect, Vector2 p, bool textured)
    {
        float u = 0f;
        float v = 0f;
        if (textured && rect.Width > 0f && rect.Height > 0f)
        {
            u = (p.X - rect.XMin) / rect.Width;
            v = 1f - ((p.Y - rect.YMin) / rect.Height);
        }

        Vertex(frame, p.X, p.Y, u, v);
    }

    private static void Vertex(in PaintFrame frame, float x, float y, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Vector3 q = frame.Map(x, y);
        Rlgl.Vertex3f(q.X, q.Y, q.Z);
    }
}
