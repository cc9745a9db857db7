using System.Numerics;
using Platform.Mathematics;

namespace Platform.Navigation;

/// <summary>
/// A piece of walkable ground: a rectangle in the xz plane, turned about y by <see cref="YawDegrees"/> (as a transform
/// turns: +90° carries local +z onto world +x). Its height runs linearly from <see cref="StartHeight"/> at the local −z
/// edge to <see cref="EndHeight"/> at the local +z edge, which is enough for gently sloped course segments.
/// </summary>
public readonly record struct WalkableArea(
    Vector2 CenterXZ,
    float Width,
    float Length,
    float YawDegrees,
    float StartHeight,
    float EndHeight)
{
    /// <summary>A level rectangle; <paramref name="center"/>.Y is its height.</summary>
    public static WalkableArea Flat(Vector3 center, float width, float length, float yawDegrees = 0f) =>
        new(new Vector2(center.X, center.Z), width, length, yawDegrees, center.Y, center.Y);

    /// <summary>
    /// A straight course segment of <paramref name="width"/> from the middle of its start edge to the middle of its end
    /// edge; the heights of the two points give the slope.
    /// </summary>
    public static WalkableArea Segment(Vector3 start, Vector3 end, float width)
    {
        var d = new Vector2(end.X - start.X, end.Z - start.Z);
        float yaw = VectorMath.ToDegrees(MathF.Atan2(d.X, d.Y));
        var center = new Vector2((start.X + end.X) * 0.5f, (start.Z + end.Z) * 0.5f);
        return new WalkableArea(center, width, d.Length(), yaw, start.Y, end.Y);
    }

    internal bool IsValid =>
        float.IsFinite(CenterXZ.X) && float.IsFinite(CenterXZ.Y) && float.IsFinite(YawDegrees)
        && float.IsFinite(StartHeight) && float.IsFinite(EndHeight)
        && float.IsFinite(Width) && float.IsFinite(Length) && Width > 0f && Length > 0f;
}

public enum NavObstacleShape
{
    Box,
    Circle,
}

/// <summary>The footprint of a static solid obstacle in the xz plane: a turned rectangle or a circle.</summary>
public readonly record struct NavObstacle(NavObstacleShape Shape, Vector2 CenterXZ, Vector2 Size, float YawDegrees)
{
    /// <summary>A rectangle <paramref name="sizeX"/> by <paramref name="sizeZ"/> in its own axes, turned about y.</summary>
    public static NavObstacle Box(Vector3 center, float sizeX, float sizeZ, float yawDegrees = 0f) =>
        new(NavObstacleShape.Box, new Vector2(center.X, center.Z), new Vector2(sizeX, sizeZ), yawDegrees);

    public static NavObstacle Circle(Vector3 center, float radius) =>
        new(NavObstacleShape.Circle, new Vector2(center.X, center.Z), new Vector2(radius * 2f, radius * 2f), 0f);

    public float Radius => Size.X * 0.5f;

    internal bool IsValid =>
        float.IsFinite(CenterXZ.X) && float.IsFinite(CenterXZ.Y) && float.IsFinite(YawDegrees)
        && float.IsFinite(Size.X) && float.IsFinite(Size.Y) && Size.X > 0f && Size.Y > 0f;
}

/// <summary>How a navigation mesh is rasterised.</summary>
public sealed record NavMeshBuildSettings
{
    public static readonly NavMeshBuildSettings Default = new();

    /// <summary>Obstacles grow by this much, so a path keeps an agent's body clear of them.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Edge of one grid cell in world units.</summary>
    public float CellSize { get; init; } = 0.25f;

    /// <summary>Also keep agents' centres <see cref="AgentRadius"/> away from the rim of the walkable ground.</summary>
    public bool ErodeEdges { get; init; } = true;

    /// <summary>Upper bound on grid cells; larger ground is rasterised with coarser cells (with a warning).</summary>
    public int MaxCells { get; init; } = 4_000_000;
}

/// <summary>Whether a path reaches the point asked for or stops at the closest point that can be reached.</summary>
public enum NavPathStatus
{
    /// <summary>No path: the mesh is empty or the request was unusable.</summary>
    Invalid,
    Complete,
    Partial,
}

/// <summary>One axis-aligned rectangle of walkable cells, corners in order around it, for a debug overlay.</summary>
public readonly record struct NavMeshDebugQuad(Vector3 A, Vector3 B, Vector3 C, Vector3 D);

/// <summary>Geometry of an oriented rectangle in the xz plane, precomputed for point tests.</summary>
internal readonly struct OrientedRect
{
    public readonly float CenterX;
    public readonly float CenterZ;
    public readonly float HalfX;
    public readonly float HalfZ;

    // Local +x and +z axes in world xz.
    public readonly float RightX;
    public readonly float RightZ;
    public readonly float FwdX;
    public readonly float FwdZ;

    public OrientedRect(Vector2 center, float sizeX, float sizeZ, float yawDegrees)
    {
        CenterX = center.X;
        CenterZ = center.Y;
        HalfX = sizeX * 0.5f;
        HalfZ = sizeZ * 0.5f;
        float yaw = VectorMath.ToRadians(yawDegrees);
        float sin = MathF.Sin(yaw);
        float cos = MathF.Cos(yaw);
        FwdX = sin;
        FwdZ = cos;
        RightX = cos;
        RightZ = -sin;
    }

    public float ExtentX => (MathF.Abs(RightX) * HalfX) + (MathF.Abs(FwdX) * HalfZ);

    public float ExtentZ => (MathF.Abs(RightZ) * HalfX) + (MathF.Abs(FwdZ) * HalfZ);

    public float LocalX(float x, float z) => ((x - CenterX) * RightX) + ((z - CenterZ) * RightZ);

    public float LocalZ(float x, float z) => ((x - CenterX) * FwdX) + ((z - CenterZ) * FwdZ);

    public bool Contains(float x, float z) =>
        MathF.Abs(LocalX(x, z)) <= HalfX && MathF.Abs(LocalZ(x, z)) <= HalfZ;

    public float Distance(float x, float z)
    {
        float dx = MathF.Max(MathF.Abs(LocalX(x, z)) - HalfX, 0f);
        float dz = MathF.Max(MathF.Abs(LocalZ(x, z)) - HalfZ, 0f);
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }
}
