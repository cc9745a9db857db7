using System.Globalization;
using System.Numerics;

namespace Platform.UI;

/// <summary>An axis-aligned rectangle: the corner with the smallest coordinates and a size (y up).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public float XMin => X;

    public float YMin => Y;

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(XMax, YMax);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>Edges count as inside, so touching rectangles both catch a point on their shared edge.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;

    public bool Overlaps(Rect other) => other.XMax > X && other.X < XMax && other.YMax > Y && other.Y < YMax;

    /// <summary>The common part of both; empty (zero size) at the nearer corner when they do not overlap.</summary>
    public Rect Intersect(Rect other)
    {
        float xMin = MathF.Max(X, other.X);
        float yMin = MathF.Max(Y, other.Y);
        float xMax = MathF.Max(xMin, MathF.Min(XMax, other.XMax));
        float yMax = MathF.Max(yMin, MathF.Min(YMax, other.YMax));
        return new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }

    /// <summary>
    /// This rectangle without <paramref name="hole"/>, as up to four rectangles written into <paramref name="pieces"/>
    /// (the strips below and above the hole, then beside it on the left and the right); returns how many. They touch
    /// without overlapping, so drawing into each once draws every pixel outside the hole once.
    /// </summary>
    public int PiecesOutside(Rect hole, Span<Rect> pieces)
    {
        Rect cut = Intersect(hole);
        if (!(cut.Width > 0f && cut.Height > 0f))
        {
            pieces[0] = this;
            return 1;
        }

        int count = 0;
        ReadOnlySpan<Rect> candidates =
        [
            new(X, Y, Width, cut.Y - Y),
            new(X, cut.YMax, Width, YMax - cut.YMax),
            new(X, cut.Y, cut.X - X, cut.Height),
            new(cut.XMax, cut.Y, XMax - cut.XMax, cut.Height),
        ];
        foreach (Rect piece in candidates)
        {
            if (piece.Width > 0f && piece.Height > 0f)
            {
                pieces[count++] = piece;
            }
        }

        return count;
    }

    /// <summary>
    /// The part a picture of <paramref name="aspect"/> (width over height) covers when kept to its shape: as large as
    /// fits, centred. Without a usable aspect or size, the whole rectangle.
    /// </summary>
    public Rect FitAspect(float aspect)
    {
        if (!(aspect > 0f) || Width <= 0f || Height <= 0f)
        {
            return this;
        }

        float w = Width;
        float h = Height;
        if (w / h > aspect)
        {
            w = h * aspect;
        }
        else
        {
            h = w / aspect;
        }

        Vector2 c = Center;
        return new Rect(c.X - (w * 0.5f), c.Y - (h * 0.5f), w, h);
    }

    /// <summary>Point inside the rectangle for factors 0..1 on each axis (0, 0 is the minimum corner).</summary>
    public Vector2 PointAt(Vector2 normalized) => new(X + (Width * normalized.X), Y + (Height * normalized.Y));

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x {X:0.##}, y {Y:0.##}, w {Width:0.##}, h {Height:0.##})");
}
