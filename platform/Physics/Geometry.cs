/*
 * Answers how near two collider shapes are, whether they overlap, where a moving sphere first hits
 * one and how deeply a sphere sinks into one. The code handles two kinds of shape: a rounded one,
 * which is a segment P0–P1 with a radius (a sphere when both ends meet), and an oriented box. Box
 * work is done in the box's local space, where the faces line up with the axes, and resulting
 * points and normals are turned back to the world. Overlap, Sweep and the contact methods choose
 * by kind and pass the work to the segment, box and ray helpers. Nothing is stored between calls,
 * so results depend only on the arguments.
 */
using System.Numerics;

namespace Platform.Physics;

/// <summary>Exact distance, overlap, cast and contact tests between the shapes colliders make.</summary>
internal static class Geometry
{
    /// <summary>
    /// Segments whose squared length is at or below this (a length of 1e-6) count as points, which
    /// keeps the divisions by squared length away from zero.
    /// </summary>
    private const float TinySquared = 1e-12f;

    /// <summary>
    /// Projects p onto the line through a and b and clamps the fraction to the segment. With a =
    /// (0,0,0), b = (4,0,0) and p = (6,1,0) the projection gives 24 / 16 = 1.5, clamped to 1, so
    /// the result is b. A segment of no length gives t = 0 and a.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p, out float t)
    {
        Vector3 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        t = lengthSquared > TinySquared ? Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return a + (ab * t);
    }

    /// <summary>Closest points of segments p1–q1 and p2–q2; returns their squared distance.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out float s, out float t, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1;
        Vector3 d2 = q2 - p2;
        Vector3 r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        // Either segment may have shrunk to a point, as a sphere's does. Its fraction is then
        // fixed at 0 and only the other one is solved, so neither a nor e is divided by while it
        // is tiny.
        if (a <= TinySquared && e <= TinySquared)
        {
            s = 0f;
            t = 0f;
        }
        else if (a <= TinySquared)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= TinySquared)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denominator = (a * e) - (b * b);
                // A denominator near zero means the segments are parallel, where no single pair of
                // points is nearest. Starting from s = 0 is then enough, because t is derived from
                // s and s is corrected below if t leaves its range.
                s = denominator > TinySquared ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                // Clamping t moves the point on the second segment to an end, so s must be solved
                // again for that end. With (0,0,0)–(2,0,0) and (3,1,0)–(3,5,0), t comes out as
                // -0.25 and becomes 0, s is clamped from 1.5 to 1, and the squared distance is 2.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
        return (c1 - c2).LengthSquared();
    }

    /// <summary>
    /// Takes a point in box space. On each axis only the part beyond the face counts, so a point
    /// inside gives 0. For half (1,1,1) and local (3,-2,0.5) the overshoot is (2,1,0) and the
    /// result 5.
    /// </summary>
    public static float PointBoxDistanceSquared(Vector3 local, Vector3 half)
    {
        Vector3 outside = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
        return outside.LengthSquared();
    }

    /// <summary>
    /// Squared distance between segment a–b and a box, exactly: the squared distance to a box is convex and
    /// piecewise quadratic along the segment, with pieces bounded where the segment crosses a face plane.
    /// </summary>
    public static float SegmentBox(in WorldShape box, Vector3 a, Vector3 b, out float bestT)
    {
        Vector3 la = box.ToLocal(a);
        Vector3 d = box.ToLocal(b) - la;
        Vector3 h = box.Half;
        // Room for the worst case: the two ends, 0 and 1, and two face crossings on each of three
        // axes.
        Span<float> cuts = stackalloc float[8];
        int count = 0;
        cuts[count++] = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float da = d[axis];
            // A segment that hardly moves along this axis has no useful crossing here, and
            // dividing by da would give huge or undefined fractions.
            if (MathF.Abs(da) < 1e-9f)
            {
                continue;
            }

            float t1 = (-h[axis] - la[axis]) / da;
            float t2 = (h[axis] - la[axis]) / da;
            // Strictly between the ends, since 0 and 1 are already in the list as its first and
            // last entries.
            if (t1 > 0f && t1 < 1f)
            {
                cuts[count++] = t1;
            }

            if (t2 > 0f && t2 < 1f)
            {
                cuts[count++] = t2;
            }
        }

        cuts[count++] = 1f;

        // At most six cuts between 0 and 1, all finite: a few swaps beat the library sort's set-up.
        for (int i = 2; i < count - 1; i++)
        {
            float cut = cuts[i];
            int j = i - 1;
            // Needs no test of j against 0: cuts[0] is 0 and the inner cuts are greater, so the
            // search stops there at the latest. The closing 1 is already in place and is left out
            // of the sort.
            while (cuts[j] > cut)
            {
                cuts[j + 1] = cuts[j];
                j--;
            }

            cuts[j + 1] = cut;
        }

        float best = float.PositiveInfinity;
        bestT = 0f;
        for (int k = 0; k + 1 < count; k++)
        {
            float t0 = cuts[k];
            float t1 = cuts[k + 1];
            // No face plane is crossed within a piece, so its midpoint tells for the whole piece
            // which face, if any, the segment is beyond on each axis. NaN marks an axis lying
            // between its two faces, which adds nothing to the distance.
            float mid = (t0 + t1) * 0.5f;
            float numerator = 0f;
            float denominator = 0f;
            for (int axis = 0; axis < 3; axis++)
            {
                float x = la[axis] + (mid * d[axis]);
                float bound = x > h[axis] ? h[axis] : x < -h[axis] ? -h[axis] : float.NaN;
                if (!float.IsNaN(bound))
                {
                    numerator += (la[axis] - bound) * d[axis];
                    denominator += d[axis] * d[axis];
                }
            }

            // The zero of the derivative of the summed squares, held inside the piece. With no
            // denominator the distance does not change along the piece, so its start serves as
            // well as any other point.
            float t = denominator > 1e-12f ? Math.Clamp(-numerator / denominator, t0, t1) : t0;
            float value = PointBoxDistanceSquared(la + (d * t), h);
            // The strict comparison keeps the earliest of equal minima. For half (1,1,1) and a
            // local segment (3,0,0) to (-1,0,0), the first piece ends at 0.5 with distance 0, and
            // the second piece cannot replace it.
            if (value < best)
            {
                best = value;
                bestT = t;
            }
        }

        return best;
    }

    /// <summary>Whether two shapes touch or overlap.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        // Squared distances are compared with squared reach, which spares a square root, and
        // equality counts, so shapes that just touch overlap.
        if (a.Kind == ShapeKind.Rounded && b.Kind == ShapeKind.Rounded)
        {
            float reach = a.Radius + b.Radius;
            return SegmentSegment(a.P0, a.P1, b.P0, b.P1, out _, out _, out _, out _) <= reach * reach;
        }

        if (a.Kind == ShapeKind.Rounded)
        {
            return SegmentBox(b, a.P0, a.P1, out _) <= a.Radius * a.Radius;
        }

        if (b.Kind == ShapeKind.Rounded)
        {
            return SegmentBox(a, b.P0, b.P1, out _) <= b.Radius * b.Radius;
        }

        return BoxBox(a, b);
    }

    /// <summary>
    /// Tests the sphere's centre against the shape with the radius added to the reach. Touching
    /// counts, and a radius of 0 asks whether the point is in or on the shape.
    /// </summary>
    public static bool SphereOverlaps(in WorldShape s, Vector3 center, float radius)
    {
        if (s.Kind == ShapeKind.Rounded)
        {
            Vector3 q = ClosestOnSegment(s.P0, s.P1, center, out _);
            float reach = radius + s.Radius;
            return (center - q).LengthSquared() <= reach * reach;
        }

        return PointBoxDistanceSquared(s.ToLocal(center), s.Half) <= radius * radius;
    }

    /// <summary>The point of the shape nearest <paramref name="p"/>; <paramref name="p"/> itself when it lies inside.</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Rounded)
        {
            Vector3 q = ClosestOnSegment(s.P0, s.P1, p, out _);
            Vector3 d = p - q;
            float distance = d.Length();
            // The division is reached only when distance exceeds the radius, so a point exactly on
            // the core segment returns early instead of dividing by zero.
            return distance <= s.Radius ? p : q + (d * (s.Radius / distance));
        }

        Vector3 local = s.ToLocal(p);
        return s.ToWorld(Vector3.Clamp(local, -s.Half, s.Half));
    }

    /// <summary>The shape's outward normal at or nearest <paramref name="p"/>, a point on or outside its surface.</summary>
    public static Vector3 OutwardNormal(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Rounded)
        {
            Vector3 q = ClosestOnSegment(s.P0, s.P1, p, out _);
            Vector3 d = p - q;
            float length = d.Length();
            // A point on the core segment has no outward direction, so up is used to keep the
            // result a unit vector.
            return length > 1e-7f ? d / length : Vector3.UnitY;
        }

        Vector3 local = s.ToLocal(p);
        Vector3 outside = local - Vector3.Clamp(local, -s.Half, s.Half);
        float outsideLength = outside.Length();
        Vector3 n;
        // Off the surface, the offset from the nearest box point gives the normal, which slants
        // near edges and corners. Closer than this the offset is too short to give a dependable
        // direction, so a face is chosen instead.
        if (outsideLength > 1e-6f)
        {
            n = outside / outsideLength;
        }
        else
        {
            int axis = 0;
            float most = float.NegativeInfinity;
            for (int i = 0; i < 3; i++)
            {
                // Measures closeness to a face relative to the half size. For half (2,1,1) and
                // local (1.8,0.95,0) the shares are 0.9 and 0.95, so the y face wins. The floor
                // keeps a flat box from dividing by zero.
                float share = MathF.Abs(local[i]) / MathF.Max(s.Half[i], 1e-9f);
                if (share > most)
                {
                    most = share;
                    axis = i;
                }
            }

            n = Vector3.Zero;
            n[axis] = local[axis] >= 0f ? 1f : -1f;
        }

        return Vector3.Transform(n, s.Rotation);
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        // The absolute value matters because a quaternion and its negative describe the same
        // rotation.
        if (MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)) > 1f - 1e-7f)
        {
            // Turned alike: the boxes overlap exactly when they do along their shared axes.
            Vector3 offset = Vector3.Abs(Vector3.Transform(b.P0 - a.P0, Quaternion.Conjugate(a.Rotation)));
            Vector3 reach = a.Half + b.Half;
            return offset.X <= reach.X && offset.Y <= reach.Y && offset.Z <= reach.Z;
        }

        Span<Vector3> ua = [Vector3.Transform(Vector3.UnitX, a.Rotation), Vector3.Transform(Vector3.UnitY, a.Rotation), Vector3.Transform(Vector3.UnitZ, a.Rotation)];
        Span<Vector3> ub = [Vector3.Transform(Vector3.UnitX, b.Rotation), Vector3.Transform(Vector3.UnitY, b.Rotation), Vector3.Transform(Vector3.UnitZ, b.Rotation)];
        Span<float> rot = stackalloc float[9];
        Span<float> abs = stackalloc float[9];
        const float Slack = 1e-6f;
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                // Entry (i, j) is the cosine between axis i of a and axis j of b. The slack widens
                // the reaches computed from abs, because nearly parallel edges give a cross
                // product near zero, where rounding alone could look like a gap.
                float v = Vector3.Dot(ua[i], ub[j]);
                rot[(i * 3) + j] = v;
                abs[(i * 3) + j] = MathF.Abs(v) + Slack;
            }
        }

        Vector3 between = b.P0 - a.P0;
        Vector3 t = new(Vector3.Dot(between, ua[0]), Vector3.Dot(between, ua[1]), Vector3.Dot(between, ua[2]));
        Vector3 ha = a.Half;
        Vector3 hb = b.Half;

        for (int i = 0; i < 3; i++)
        {
            // The face axes of a: rb is how far b reaches along axis i. A cube of half size 1
            // turned 45 degrees about y reaches about 1.414 along x, so beside an unturned cube of
            // the same size the gap starts at about 2.414.
            float rb = (hb.X * abs[i * 3]) + (hb.Y * abs[(i * 3) + 1]) + (hb.Z * abs[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > ha[i] + rb)
            {
                return false;
            }
        }

        for (int j = 0; j < 3; j++)
        {
            // The face axes of b, read from the columns of the same table; the offset is projected
            // from a's frame onto b's axis.
            float ra = (ha.X * abs[j]) + (ha.Y * abs[3 + j]) + (ha.Z * abs[6 + j]);
            float projected = (t.X * rot[j]) + (t.Y * rot[3 + j]) + (t.Z * rot[6 + j]);
            if (MathF.Abs(projected) > ra + hb[j])
            {
                return false;
            }
        }

        for (int i = 0; i < 3; i++)
        {
            // The cross product of edge i of a with edge j of b. It is not normalised, which does
            // no harm because the reaches and the projected offset are scaled alike.
            int i1 = (i + 1) % 3;
            int i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3;
                int j2 = (j + 2) % 3;
                float ra = (ha[i1] * abs[(i2 * 3) + j]) + (ha[i2] * abs[(i1 * 3) + j]);
                float rb = (hb[j1] * abs[(i * 3) + j2]) + (hb[j2] * abs[(i * 3) + j1]);
                float projected = (t[i2] * rot[(i1 * 3) + j]) - (t[i1] * rot[(i2 * 3) + j]);
                if (MathF.Abs(projected) > ra + rb)
                {
                    return false;
                }
            }
        }

        // None of the 3 + 3 + 9 candidate axes separates the boxes, which for two boxes proves
        // that they overlap.
        return true;
    }

    // ---- casts: a sphere of radius r moving from o along the unit direction d ----

    /// <summary>
    /// First distance at which a sphere moving from <paramref name="o"/> along <paramref name="d"/> touches the
    /// shape. The sphere must start clear of the shape (callers test the start overlap first).
    /// </summary>
    public static bool Sweep(in WorldShape s, Vector3 o, Vector3 d, float r, out float distance)
    {
        // Grows the shape by r and casts a plain ray from the sphere's centre. For a box the ray
        // is first turned into box space; a rotation leaves the direction at unit length, so the
        // distance found there holds in the world too.
        if (s.Kind == ShapeKind.Rounded)
        {
            return RayCapsule(o, d, s.P0, s.P1, s.Radius + r, out distance);
        }

        Vector3 localOrigin = s.ToLocal(o);
        Vector3 localDirection = Vector3.Transform(d, Quaternion.Conjugate(s.Rotation));
        return RayRoundedBox(localOrigin, localDirection, s.Half, r, out distance);
    }

    /// <summary>
    /// Solves |m + t·d|² = r² for the nearer root, which takes this short form only because d has
    /// unit length. From (-5,0,0) along +x to a unit sphere at the origin, b = -5, c2 = 24, the
    /// discriminant is 1 and the distance 4.
    /// </summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float distance)
    {
        Vector3 m = o - c;
        float b = Vector3.Dot(m, d);
        float c2 = m.LengthSquared() - (r * r);
        distance = 0f;
        // The ray starts outside and heads away from the centre, so both roots lie behind it.
        if (c2 > 0f && b > 0f)
        {
            return false;
        }

        float discriminant = (b * b) - c2;
        if (discriminant < 0f)
        {
            return false;
        }

        // A start inside the sphere makes the nearer root negative, and this reports it as a hit
        // at distance 0.
        distance = MathF.Max(0f, -b - MathF.Sqrt(discriminant));
        return true;
    }

    /// <summary>Ray against the capsule of radius <paramref name="r"/> around segment a–b (a sphere when a = b).</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float distance)
    {
        float best = float.PositiveInfinity;
        Vector3 ba = b - a;
        float baba = ba.LengthSquared();
        if (baba > TinySquared)
        {
            Vector3 oa = o - a;
            float bard = Vector3.Dot(ba, d);
            float baoa = Vector3.Dot(ba, oa);
            float rdoa = Vector3.Dot(d, oa);
            float oaoa = oa.LengthSquared();
            // Quadratic for the endless cylinder around the segment, multiplied through by baba to
            // avoid normalising the axis. A qa near zero means the ray runs along the axis and can
            // enter only through an end; a negative h means it misses the cylinder.
            float qa = baba - (bard * bard);
            float qb = (baba * rdoa) - (baoa * bard);
            float qc = (baba * oaoa) - (baoa * baoa) - (r * r * baba);
            float h = (qb * qb) - (qa * qc);
            if (qa > TinySquared && h >= 0f)
            {
                float t = (-qb - MathF.Sqrt(h)) / qa;
                // Position along the axis times baba, so 0 to baba lies between the ends. For
                // segment (0,0,0)–(0,2,0), r = 0.5 and a ray from (-3,1,0) along +x, t = (12 - 2)
                // / 4 = 2.5 and y = 2, within 0 to 4.
                float y = baoa + (t * bard);
                if (t >= 0f && y >= 0f && y <= baba)
                {
                    best = t;
                }
            }

            // Hits beyond the cylinder's ends belong to the end spheres. This one is skipped for a
            // segment of no length, where the sphere at a covers the whole shape.
            if (RaySphere(o, d, b, r, out float tb) && tb < best)
            {
                best = tb;
            }
        }

        if (RaySphere(o, d, a, r, out float ta) && ta < best)
        {
            best = ta;
        }

        // Infinity on a miss, so use the distance only when the result is true.
        distance = best;
        return !float.IsPositiveInfinity(best);
    }

    /// <summary>Ray (in box space) against the box grown by radius <paramref name="r"/> with rounded edges and corners.</summary>
    public static bool RayRoundedBox(Vector3 o, Vector3 d, Vector3 h, float r, out float distance)
    {
        distance = 0f;
        // First clips the ray against the sharp-cornered box grown by r. Missing that means
        // missing the rounded one, which lies inside it; the entry point then decides whether a
        // face, an edge or a corner needs a finer test.
        Vector3 e = h + new Vector3(r);
        float tMin = 0f;
        float tMax = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float da = d[axis];
            float oa = o[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                // The ray runs parallel to this pair of faces, so it is either outside them for
                // its whole length or not limited by them.
                if (oa < -e[axis] || oa > e[axis])
                {
                    return false;
                }

                continue;
            }

            float inverse = 1f / da;
            float t1 = (-e[axis] - oa) * inverse;
            float t2 = (e[axis] - oa) * inverse;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            // Keeps the latest entry and earliest exit over the axes. As tMin starts at 0, a box
            // wholly behind the ray leaves tMax negative and fails the test below.
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        Vector3 p = o + (d * tMin);
        // Scales with the box, as rounding in p grows with its coordinates.
        float tolerance = 1e-5f * MathF.Max(1f, r + MathF.Max(h.X, MathF.Max(h.Y, h.Z)));
        int below = 0;
        int above = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            if (p[axis] < -h[axis] - tolerance)
            {
                below |= 1 << axis;
            }
            else if (p[axis] > h[axis] + tolerance)
            {
                above |= 1 << axis;
            }
        }

        int mask = below | above;
        // Clearing the lowest set bit leaves 0 when at most one axis lies beyond the original box:
        // 2 & 1 is 0, while 3 & 2 is 2.
        if ((mask & (mask - 1)) == 0)
        {
            // On a face (or inside the grown box at the start): the grown box is exact there.
            distance = tMin;
            return true;
        }

        if (mask == 7)
        {
            // Corner region: the nearest of the three edges that meet there.
            Vector3 corner = Corner(h, above);
            float best = float.PositiveInfinity;
            for (int bit = 1; bit <= 4; bit <<= 1)
            {
                // Flipping one bit of the corner gives the corner at the other end of one of its
                // edges.
                if (RayCapsule(o, d, corner, Corner(h, above ^ bit), r, out float t) && t < best)
                {
                    best = t;
                }
            }

            distance = best;
            return !float.IsPositiveInfinity(best);
        }

        // Two axes are outside, so the entry is beside an edge along the third. Flipping below
        // sets that free axis to its positive end, while above leaves it negative. With below = 1
        // and above = 2 the edge runs from (-X, Y, Z) to (-X, Y, -Z).
        return RayCapsule(o, d, Corner(h, below ^ 7), Corner(h, above), r, out distance);
    }

    /// <summary>
    /// Bits 0, 1 and 2 choose the positive side on x, y and z, so 5 gives (X, -Y, Z).
    /// </summary>
    private static Vector3 Corner(Vector3 h, int bits) => new(
        (bits & 1) != 0 ? h.X : -h.X,
        (bits & 2) != 0 ? h.Y : -h.Y,
        (bits & 4) != 0 ? h.Z : -h.Z);

    // ---- contacts for the solver ----

    /// <summary>
    /// Contact of a sphere with a shape: the normal points from the shape toward the sphere's centre, the depth is
    /// how far they overlap and the point lies on the shape's surface.
    /// </summary>
    public static bool SphereContact(Vector3 center, float radius, in WorldShape s, out Vector3 normal, out float depth, out Vector3 surface)
    {
        if (s.Kind == ShapeKind.Rounded)
        {
            Vector3 q = ClosestOnSegment(s.P0, s.P1, center, out _);
            Vector3 d = center - q;
            float distance = d.Length();
            depth = radius + s.Radius - distance;
            normal = distance > 1e-7f ? d / distance : Vector3.UnitY;
            surface = q + (normal * s.Radius);
            // Mere touching, with a depth of 0, is no contact here, although the overlap tests
            // accept it. The out values are filled in either way, and the depth is negative when
            // the two are apart.
            return depth > 0f;
        }

        Vector3 local = s.ToLocal(center);
        Vector3 h = s.Half;
        Vector3 clamped = Vector3.Clamp(local, -h, h);
        Vector3 localNormal;
        // Exact equality is sound here, because clamping returns a component unchanged when it is
        // already within range.
        if (clamped == local)
        {
            // Centre inside: leave through the nearest face.
            int axis = 0;
            float least = float.PositiveInfinity;
            for (int i = 0; i < 3; i++)
            {
                float room = h[i] - MathF.Abs(local[i]);
                if (room < least)
                {
                    least = room;
                    axis = i;
                }
            }

            float sign = local[axis] >= 0f ? 1f : -1f;
            localNormal = Vector3.Zero;
            localNormal[axis] = sign;
            clamped[axis] = sign * h[axis];
            // The full way out through that face: the room left to the face plus the radius. For
            // half (1,1,1), local (0.8,0,0) and radius 0.5 it is 0.2 + 0.5 = 0.7.
            depth = radius + least;
        }
        else
        {
            Vector3 d = local - clamped;
            float distance = d.Length();
            depth = radius - distance;
            localNormal = d / distance;
        }

        normal = Vector3.Transform(localNormal, s.Rotation);
        surface = s.ToWorld(clamped);
        return depth > 0f;
    }

    /// <summary>Where along segment a–b the segment comes nearest the shape, as a fraction 0..1.</summary>
    public static float NearestAlongSegment(in WorldShape s, Vector3 a, Vector3 b)
    {
        if (s.Kind == ShapeKind.Rounded)
        {
            // Segment a–b goes first so that the first fraction returned is the one along it.
            SegmentSegment(a, b, s.P0, s.P1, out float t, out _, out _, out _);
            return t;
        }

        SegmentBox(s, a, b, out float bestT);
        return bestT;
    }
}
