using System.Numerics;
using Platform.UI;

namespace App.Rendering.Interface;

/// <summary>
/// Outlines of the flat shapes and the parts of them a fill shows, as convex polygons around the shape's centre
/// (local units, y up, counter-clockwise). No drawing here, so the geometry can be checked on its own.
/// </summary>
internal static class ShapeGeometry
{
    /// <summary>Corner radius of a rounded rectangle as a share of its shorter side.</summary>
    public const float CornerShare = 0.25f;

    private const float DegreesToRadians = MathF.PI / 180f;

    /// <summary>The axis-aligned rectangle of half-size <paramref name="half"/>, starting at its bottom-right corner.</summary>
    public static void Rectangle(Vector2 half, List<Vector2> points)
    {
        points.Clear();
        points.Add(new Vector2(half.X, -half.Y));
        points.Add(new Vector2(half.X, half.Y));
        points.Add(new Vector2(-half.X, half.Y));
        points.Add(new Vector2(-half.X, -half.Y));
    }

    /// <summary>An ellipse inside the half-size, with enough segments to look round at <paramref name="pixelsPerUnit"/>.</summary>
    public static void Ellipse(Vector2 half, float pixelsPerUnit, List<Vector2> points)
    {
        points.Clear();
        float radiusPixels = MathF.Max(half.X, half.Y) * pixelsPerUnit;
        int segments = Math.Clamp((int)(radiusPixels * 0.75f), 20, 120);
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            points.Add(new Vector2(MathF.Cos(a) * half.X, MathF.Sin(a) * half.Y));
        }
    }

    /// <summary>A rectangle whose corners are quarter circles of <see cref="CornerShare"/> of its shorter side.</summary>
    public static void RoundedRectangle(Vector2 half, float pixelsPerUnit, List<Vector2> points)
    {
        points.Clear();
        float r = MathF.Min(half.X, half.Y) * 2f * CornerShare;
        if (!(r * pixelsPerUnit > 0.5f))
        {
            Rectangle(half, points);
            return;
        }

        int perCorner = Math.Clamp((int)(r * pixelsPerUnit * 0.5f), 3, 16);
        Span<Vector2> centres =
        [
            new(half.X - r, half.Y - r),
            new(-half.X + r, half.Y - r),
            new(-half.X + r, -half.Y + r),
            new(half.X - r, -half.Y + r),
        ];
        for (int corner = 0; corner < 4; corner++)
        {
            float from = corner * MathF.PI * 0.5f;
            for (int i = 0; i <= perCorner; i++)
            {
                float a = from + (i * MathF.PI * 0.5f / perCorner);
                points.Add(centres[corner] + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
            }
        }
    }

    /// <summary>
    /// The part of a convex outline inside <paramref name="clip"/> (local units, the outline centred on the
    /// origin shifted by <paramref name="offset"/>); empty when they do not meet.
    /// </summary>
    public static void ClipToRect(List<Vector2> outline, Vector2 offset, Rect clip, List<Vector2> result, List<Vector2> scratch)
    {
        result.Clear();
        foreach (Vector2 p in outline)
        {
            result.Add(p + offset);
        }

        ClipEdge(result, scratch, 0, clip.XMin, keepAbove: true);
        ClipEdge(scratch, result, 0, clip.XMax, keepAbove: false);
        ClipEdge(result, scratch, 1, clip.YMin, keepAbove: true);
        ClipEdge(scratch, result, 1, clip.YMax, keepAbove: false);
    }

    /// <summary>
    /// The rim of a pie cut from a convex outline around the origin: the point where the start ray leaves the
    /// outline, the outline's corners within the sweep, and the point of the end ray. Angles are degrees
    /// counter-clockwise from +x, measured as if the shape were square (so half a sweep shows half of a wide
    /// picture); a negative sweep runs clockwise. The arc runs in the sweep's direction.
    /// </summary>
    public static void RadialArc(List<Vector2> outline, Vector2 half, float startDegrees, float sweepDegrees, List<Vector2> arc)
    {
        arc.Clear();
        float sweep = MathF.Min(MathF.Abs(sweepDegrees), 360f);
        if (outline.Count < 3 || sweep <= 0f || half.X <= 0f || half.Y <= 0f)
        {
            return;
        }

        bool clockwise = sweepDegrees < 0f;
        arc.Add(RayHit(outline, half, startDegrees));

        // Corners in sweep order: the outline runs counter-clockwise, so a clockwise sweep walks it backwards.
        int n = outline.Count;
        int first = 0;
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            float t = SweepParameter(outline[i], half, startDegrees, clockwise);
            if (t < best)
            {
                best = t;
                first = i;
            }
        }

        for (int k = 0; k < n; k++)
        {
            int i = clockwise ? ((first - k) % n + n) % n : (first + k) % n;
            float t = SweepParameter(outline[i], half, startDegrees, clockwise);
            if (t >= sweep)
            {
                break;
            }

            if (t > 1e-4f)
            {
                arc.Add(outline[i]);
            }
        }

        arc.Add(RayHit(outline, half, startDegrees + (clockwise ? -sweep : sweep)));
    }

    /// <summary>Where the ray from the centre at <paramref name="degrees"/> (square-space angle) leaves the outline.</summary>
    public static Vector2 RayHit(List<Vector2> outline, Vector2 half, float degrees)
    {
        float a = degrees * DegreesToRadians;
        var d = new Vector2(MathF.Cos(a) * half.X, MathF.Sin(a) * half.Y);
        float bestS = 0f;
        int n = outline.Count;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = outline[i];
            Vector2 e = outline[(i + 1) % n] - p;
            float denominator = Cross(d, e);
            if (MathF.Abs(denominator) < 1e-12f)
            {
                continue;
            }

            float s = Cross(p, e) / denominator;
            float u = Cross(p, d) / denominator;
            if (s > 0f && u >= -1e-4f && u <= 1f + 1e-4f)
            {
                bestS = s;
                break;
            }
        }

        return d * bestS;
    }

    /// <summary>Average of the points: inside any convex polygon, so a fan from it covers the polygon.</summary>
    public static Vector2 Centroid(List<Vector2> points)
    {
        Vector2 sum = Vector2.Zero;
        foreach (Vector2 p in points)
        {
            sum += p;
        }

        return points.Count == 0 ? sum : sum / points.Count;
    }

    private static float SweepParameter(Vector2 p, Vector2 half, float startDegrees, bool clockwise)
    {
        float angle = MathF.Atan2(p.Y / half.Y, p.X / half.X) / DegreesToRadians;
        float t = clockwise ? startDegrees - angle : angle - startDegrees;
        t %= 360f;
        return t < 0f ? t + 360f : t;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    // One Sutherland-Hodgman step against an axis-aligned line.
    private static void ClipEdge(List<Vector2> input, List<Vector2> output, int axis, float bound, bool keepAbove)
    {
        output.Clear();
        int n = input.Count;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = input[i];
            Vector2 b = input[(i + 1) % n];
            float va = axis == 0 ? a.X : a.Y;
            float vb = axis == 0 ? b.X : b.Y;
            bool aIn = keepAbove ? va >= bound : va <= bound;
            bool bIn = keepAbove ? vb >= bound : vb <= bound;
            if (aIn)
            {
                output.Add(a);
            }

            if (aIn != bIn)
            {
                float t = (bound - va) / (vb - va);
                output.Add(Vector2.Lerp(a, b, t));
            }
        }
    }
}
