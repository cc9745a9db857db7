/*
 * Places sphere, capsule and box colliders in world space with the axis-aligned bounds that
 * overlap tests read. The two factories compute Min and Max once from the geometry, and nothing
 * here recomputes them, so a shape that moves or turns must be built again through its factory.
 * Fields the other kind uses stay zero: Half for rounded shapes, Radius for boxes.
 */
using System.Numerics;
using Platform.Mathematics;

namespace Platform.Physics;

internal enum ShapeKind : byte
{
    /// <summary>Every point within <see cref="WorldShape.Radius"/> of the segment P0–P1: spheres (P0 = P1) and capsules.</summary>
    Rounded,

    /// <summary>An oriented box around P0 with half sizes <see cref="WorldShape.Half"/>.</summary>
    Box,
}

/// <summary>A collider's shape placed in the world, with its axis-aligned bounds.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 P0;
    public Vector3 P1;
    public float Radius;
    public Quaternion Rotation;
    public Vector3 Half;
    public Vector3 Min;
    public Vector3 Max;

    public readonly bool IsFinite => Min.IsFinite() && Max.IsFinite();

    public static WorldShape Rounded(Vector3 p0, Vector3 p1, float radius)
    {
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Rounded,
            P0 = p0,
            P1 = p1,
            Radius = radius,
            Rotation = Quaternion.Identity,
            Min = Vector3.Min(p0, p1) - r,
            Max = Vector3.Max(p0, p1) + r,
        };
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        // Each rotated half axis contributes its absolute reach along the world axes, and the sum
        // is the box's half extent. Half (2, 1, 1) turned 90° about Z gives (0, 2, 0) + (1, 0, 0)
        // + (0, 0, 1) = (1, 2, 1).
        Vector3 ex = Vector3.Abs(Vector3.Transform(new Vector3(half.X, 0f, 0f), rotation));
        Vector3 ey = Vector3.Abs(Vector3.Transform(new Vector3(0f, half.Y, 0f), rotation));
        Vector3 ez = Vector3.Abs(Vector3.Transform(new Vector3(0f, 0f, half.Z), rotation));
        Vector3 e = ex + ey + ez;
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            P0 = center,
            P1 = center,
            Rotation = rotation,
            Half = half,
            Min = center - e,
            Max = center + e,
        };
    }

    /// <summary>
    /// Comparisons are inclusive, so bounds that only touch overlap; a NaN bound makes the result
    /// false.
    /// </summary>
    public readonly bool BoundsOverlap(in WorldShape other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X
        && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
        && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public readonly bool BoundsOverlap(Vector3 min, Vector3 max) =>
        Min.X <= max.X && Max.X >= min.X
        && Min.Y <= max.Y && Max.Y >= min.Y
        && Min.Z <= max.Z && Max.Z >= min.Z;

    /// <summary>
    /// The conjugate undoes the rotation only while Rotation has unit length.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - P0, Quaternion.Conjugate(Rotation));

    public readonly Vector3 ToWorld(Vector3 local) => P0 + Vector3.Transform(local, Rotation);
}
