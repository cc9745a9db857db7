using System.Numerics;

namespace App.Rendering;

/// <summary>
/// What a perspective camera can see, as six planes facing inward, for skipping shapes that cannot reach the
/// picture. The test is conservative: a shape is dropped only when its whole box lies outside one plane, so a shape
/// that shows by a single pixel is always drawn, and the little margin absorbs rounding at the edges.
/// </summary>
internal readonly struct ViewFrustum
{
    private const float Margin = 0.01f;

    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;

    /// <param name="eye">The camera's position.</param>
    /// <param name="forward">Its viewing direction, length 1.</param>
    /// <param name="up">Its up, length 1 and at right angles to <paramref name="forward"/>.</param>
    /// <param name="fieldOfViewDegrees">The vertical field of view.</param>
    /// <param name="aspect">Width over height of the picture.</param>
    /// <param name="near">The distance of the near clipping plane.</param>
    /// <param name="far">The distance of the far clipping plane.</param>
    public ViewFrustum(Vector3 eye, Vector3 forward, Vector3 up, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        Vector3 right = Vector3.Cross(up, forward);
        float tanV = MathF.Tan(fieldOfViewDegrees * 0.5f * MathF.PI / 180f);
        float tanH = tanV * aspect;
        _left = Facing(forward * tanH + right, eye);
        _right = Facing(forward * tanH - right, eye);
        _bottom = Facing(forward * tanV + up, eye);
        _top = Facing(forward * tanV - up, eye);
        _near = Facing(forward, eye + (forward * near));
        _far = Facing(-forward, eye + (forward * far));
    }

    /// <summary>
    /// Whether any of the box of half-size <paramref name="halfExtents"/> around the origin, carried into the world by
    /// <paramref name="placement"/> (scale, rotation and shear included), may be inside.
    /// </summary>
    public bool MayContain(in Matrix4x4 placement, Vector3 halfExtents)
    {
        Vector3 centre = placement.Translation;
        Vector3 x = new Vector3(placement.M11, placement.M12, placement.M13) * halfExtents.X;
        Vector3 y = new Vector3(placement.M21, placement.M22, placement.M23) * halfExtents.Y;
        Vector3 z = new Vector3(placement.M31, placement.M32, placement.M33) * halfExtents.Z;
        return Reaches(_left, centre, x, y, z)
            && Reaches(_right, centre, x, y, z)
            && Reaches(_bottom, centre, x, y, z)
            && Reaches(_top, centre, x, y, z)
            && Reaches(_near, centre, x, y, z)
            && Reaches(_far, centre, x, y, z);
    }

    // A plane through a point, its normal pointing into the visible side; w holds the offset.
    private static Vector4 Facing(Vector3 normal, Vector3 through)
    {
        Vector3 n = Vector3.Normalize(normal);
        return new Vector4(n, -Vector3.Dot(n, through));
    }

    // The box reaches the inner side when its centre is no farther out than its reach along the plane's normal.
    private static bool Reaches(Vector4 plane, Vector3 centre, Vector3 x, Vector3 y, Vector3 z)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        float reach = MathF.Abs(Vector3.Dot(n, x)) + MathF.Abs(Vector3.Dot(n, y)) + MathF.Abs(Vector3.Dot(n, z));
        return Vector3.Dot(n, centre) + plane.W >= -(reach + Margin);
    }
}
