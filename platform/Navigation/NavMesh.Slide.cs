using System.Numerics;

namespace Platform.Navigation;

public sealed partial class NavMesh
{
    // How far round a blocked point the boundary's direction is read, in cells: wide enough to smooth the grid's
    // staircase into the slant of the wall it stands for, narrow enough to see only that wall.
    private const int NormalReachCells = 4;

    /// <summary>
    /// Where a body at <paramref name="from"/> ends up when it tries to move by <paramref name="offset"/> in xz: the
    /// whole way while the ground stays walkable; otherwise the part of the offset that runs into the boundary is taken
    /// out and the rest carries it along the boundary, so a wall met at a slant slides it sideways and one met head-on
    /// barely lets it move. It never goes farther than asked, never bounces back off a wall (pressed into a corner it
    /// stands) and never leaves the start's region. The point returned is on walkable ground, at ground height.
    /// </summary>
    public Vector3 Slide(Vector3 from, Vector2 offset)
    {
        if (IsEmpty || !IsFinite(from) || !float.IsFinite(offset.X) || !float.IsFinite(offset.Y)
            || !NearestWalkable(from.X, from.Z, -1, float.PositiveInfinity, out int startCell, out float sx, out float sz))
        {
            return from;
        }

        float length = offset.Length();
        if (length < 1e-7f)
        {
            return OnGround(startCell, sx, sz);
        }

        // A step that stays clear a cell beyond its end is free; one that would end closer to the boundary than that
        // counts as touching it, so a body sliding along a wall does not dart into the gap and out again.
        float tx = sx + offset.X, tz = sz + offset.Y;
        Vector2 probe = offset / length * _cell;
        if (LineOfSight(sx, sz, tx + probe.X, tz + probe.Y))
        {
            return OnGround(CellAt(tx, tz), tx, tz);
        }

        Vector2 normal = BoundaryNormal(tx, tz);
        float into = Vector2.Dot(offset, normal);
        Vector2 along = into < 0f ? offset - (into * normal) : offset;

        // The slide follows the wall's true slant, which grazes the steps of the grid's staircase; leaning off it, as
        // a skin keeps a sliding body off the surface it slides on, clears them. The lean takes no more than the wall
        // took from the step, so a body is never moved farther than it was asked to move, and never so much that the
        // step turns back: pressed into a wall head-on, a body stands rather than bounces.
        float pressed = -MathF.Min(into, 0f);
        float mostLean = pressed > 0f ? MathF.Min(pressed, along.LengthSquared() / pressed) : 0f;
        float lean = 0f;
        for (int skin = 0; skin <= 2; skin++)
        {
            float next = MathF.Min(skin * 0.5f * _cell, mostLean);
            if (skin > 0 && next <= lean)
            {
                break;
            }

            lean = next;
            float ax = sx + along.X + (normal.X * lean), az = sz + along.Y + (normal.Y * lean);
            if (LineOfSight(sx, sz, ax, az))
            {
                return OnGround(CellAt(ax, az), ax, az);
            }
        }

        // Where the slant meets a step's edge head-on, the staircase is followed a step at a time: the slide's x part
        // or its z part, whichever is open, the larger first. It may cost a little of the way back, never a bounce.
        bool xFirst = MathF.Abs(along.X) >= MathF.Abs(along.Y);
        for (int part = 0; part < 2; part++)
        {
            bool alongX = (part == 0) == xFirst;
            float px = sx + (alongX ? along.X : 0f), pz = sz + (alongX ? 0f : along.Y);
            if ((alongX ? along.X : along.Y) != 0f && LineOfSight(sx, sz, px, pz))
            {
                return OnGround(CellAt(px, pz), px, pz);
            }
        }

        // Failing that, toward the open point nearest the slide's end, when it lies ahead in the open: as far as the
        // step goes.
        NearestWalkable(sx + along.X, sz + along.Y, _region[startCell], float.PositiveInfinity, out _, out float qx, out float qz);
        var toOpen = new Vector2(qx - sx, qz - sz);
        float openDistance = toOpen.Length();
        if (Vector2.Dot(toOpen, offset) <= 0f || !LineOfSight(sx, sz, qx, qz))
        {
            return OnGround(startCell, sx, sz);
        }

        Vector2 end = new Vector2(sx, sz) + (toOpen * MathF.Min(1f, length / openDistance));
        return OnGround(CellAt(end.X, end.Y), end.X, end.Y);
    }

    /// <summary>
    /// The direction from the blocked ground round (x, z) toward the walkable ground, in xz: the first moment of the
    /// cells within <see cref="NormalReachCells"/>, walkable ones counted toward and blocked ones away. Zero in the open.
    /// </summary>
    private Vector2 BoundaryNormal(float x, float z)
    {
        int cx = (int)MathF.Floor((x - _originX) / _cell);
        int cz = (int)MathF.Floor((z - _originZ) / _cell);
        Vector2 sum = Vector2.Zero;
        const int reach2 = NormalReachCells * NormalReachCells;
        for (int dz = -NormalReachCells; dz <= NormalReachCells; dz++)
        {
            for (int dx = -NormalReachCells; dx <= NormalReachCells; dx++)
            {
                if ((dx * dx) + (dz * dz) > reach2)
                {
                    continue;
                }

                int ix = cx + dx, iz = cz + dz;
                var toCell = new Vector2(CentreX(ix) - x, CentreZ(iz) - z);
                sum += Walkable(ix, iz) ? toCell : -toCell;
            }
        }

        return sum.LengthSquared() > 1e-12f ? Vector2.Normalize(sum) : Vector2.Zero;
    }
}
