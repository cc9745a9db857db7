using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Navigation;

public sealed partial class NavMesh
{
    private const float Sqrt2 = 1.41421356f;

    // Extra weight on the estimate: searches along a long course touch far fewer nodes, for paths ~1 % longer.
    private const float HeuristicWeight = 1.2f;

    // Searches whose ends lie farther apart than this many cells use jump points.
    private const float JumpSearchMinCells = 48f;

    private static readonly int[] MoveDx = [-1, 0, 1, -1, 1, -1, 0, 1];
    private static readonly int[] MoveDz = [-1, -1, -1, 0, 0, 1, 1, 1];
    private static readonly float[] MoveCost = [Sqrt2, 1f, Sqrt2, 1f, 1f, Sqrt2, 1f, Sqrt2];

    // The path's working lists, like the open list's arrays those of the search arrays in hand.
    private List<int> _rawPath = [];
    private List<Vector2> _candidates = [];
    private List<Vector2> _kept = [];
    private readonly int[] _moveDelta = new int[8];

    // Straight jumps answered from tables (see BuildJumpTables), one per direction: +x, −x, +z, −z.
    private int[]? _jumpPlusX;
    private int[]? _jumpMinusX;
    private int[]? _jumpPlusZ;
    private int[]? _jumpMinusZ;
    private SearchArrays? _search;
    // The open list's arrays: those of the search arrays in hand, which keep them when given back, grown as they are.
    private int[] _heapCell = [];
    private float[] _heapKey = [];
    private int _heapCount;

    /// <summary>
    /// Fills <paramref name="corners"/> with the shortest path from <paramref name="start"/> (moved onto the mesh
    /// when it is off it) to <paramref name="target"/>, corners at ground height, the first being the start. A target
    /// that cannot be reached (off the mesh, inside an obstacle, in a region cut off from the start) is replaced by the
    /// closest point that can, and the path is <see cref="NavPathStatus.Partial"/>.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 start, Vector3 target, List<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        corners.Clear();
        PathQueryCount++;
        if (IsEmpty || !IsFinite(start) || !IsFinite(target))
        {
            return NavPathStatus.Invalid;
        }

        if (!NearestWalkable(start.X, start.Z, -1, float.PositiveInfinity, out int startCell, out float sx, out float sz))
        {
            return NavPathStatus.Invalid;
        }

        int region = _region[startCell];
        NavPathStatus status = NavPathStatus.Complete;
        int targetCell = CellAt(target.X, target.Z);
        float tx = target.X, tz = target.Z;
        if (targetCell < 0 || !_walkable[targetCell] || _region[targetCell] != region)
        {
            status = NavPathStatus.Partial;
            NearestWalkable(target.X, target.Z, region, float.PositiveInfinity, out targetCell, out tx, out tz);
        }

        corners.Add(OnGround(startCell, sx, sz));
        if (!LineOfSight(sx, sz, tx, tz))
        {
            GridSearchCount++;
            // Jumps scan whole runs of open ground, which pays off over a long way but not for a detour round the
            // next corner (a finger steering into a hut asks for one every frame): short ways use plain A*. Plain A*
            // also backs the jump search up, though both cover the same cells and the target is in the start's region.
            bool far = Estimate(startCell % _nx, startCell / _nx, targetCell % _nx, targetCell / _nx) > JumpSearchMinCells;
            if ((far && JumpSearch(startCell, targetCell)) || Search(startCell, targetCell))
            {
                PullString(sx, sz, startCell, tx, tz, targetCell, corners);
            }
        }

        corners.Add(OnGround(targetCell, tx, tz));
        return status;
    }

    /// <summary>Whether the straight line between the two points (in xz) stays on walkable cells.</summary>
    public bool HasLineOfSight(Vector3 from, Vector3 to) =>
        !IsEmpty && IsFinite(from) && IsFinite(to) && LineOfSight(from.X, from.Z, to.X, to.Z);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Walks every cell the segment touches. Where it passes exactly through a cell corner both side cells must be
    /// walkable, matching the search's rule of no corner cutting.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool LineOfSight(float ax, float az, float bx, float bz)
    {
        double gx0 = (ax - _originX) / _cell, gz0 = (az - _originZ) / _cell;
        double gx1 = (bx - _originX) / _cell, gz1 = (bz - _originZ) / _cell;
        int ix = (int)Math.Floor(gx0), iz = (int)Math.Floor(gz0);
        int endX = (int)Math.Floor(gx1), endZ = (int)Math.Floor(gz1);
        if (!Walkable(ix, iz) || !Walkable(endX, endZ))
        {
            return false;
        }

        double dx = gx1 - gx0, dz = gz1 - gz0;
        int stepX = Math.Sign(endX - ix), stepZ = Math.Sign(endZ - iz);
        double tDeltaX = stepX != 0 ? 1.0 / Math.Abs(dx) : double.PositiveInfinity;
        double tDeltaZ = stepZ != 0 ? 1.0 / Math.Abs(dz) : double.PositiveInfinity;
        double tMaxX = stepX > 0 ? (ix + 1 - gx0) / dx : stepX < 0 ? (gx0 - ix) / -dx : double.PositiveInfinity;
        double tMaxZ = stepZ > 0 ? (iz + 1 - gz0) / dz : stepZ < 0 ? (gz0 - iz) / -dz : double.PositiveInfinity;

        // Every cell the walk visits lies in the rectangle spanned by the two end cells, which are on the grid, so it
        // reads the flags by an index it moves along instead of checking the bounds at every cell.
        bool[] walkable = _walkable;
        int rowStep = stepZ * _nx;
        int cell = (iz * _nx) + ix;
        int guard = Math.Abs(endX - ix) + Math.Abs(endZ - iz) + 2;
        while ((ix != endX || iz != endZ) && guard-- > 0)
        {
            if (Math.Abs(tMaxX - tMaxZ) < 1e-9 && ix != endX && iz != endZ)
            {
                if (!walkable[cell + stepX] || !walkable[cell + rowStep])
                {
                    return false;
                }

                ix += stepX;
                iz += stepZ;
                cell += stepX + rowStep;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if ((tMaxX < tMaxZ && ix != endX) || iz == endZ)
            {
                ix += stepX;
                cell += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                iz += stepZ;
                cell += rowStep;
                tMaxZ += tDeltaZ;
            }

            if (!walkable[cell])
            {
                return false;
            }
        }

        return ix == endX && iz == endZ;
    }

    /// <summary>Which of the 8 moves leave each cell: the target is walkable and a diagonal cuts past no blocked corner.</summary>
    private void FindMoves()
    {
        bool[] padded = _padded;
        int stride = _nx + 2;
        for (int iz = 0; iz < _nz; iz++)
        {
            for (int ix = 0; ix < _nx; ix++)
            {
                int i = (iz * _nx) + ix;
                if (!_walkable[i])
                {
                    continue;
                }

                // The eight neighbours, named by compass (north is +z); bits in the order of MoveDx and MoveDz.
                int p = ((iz + 1) * stride) + ix + 1;
                bool s = padded[p - stride], w = padded[p - 1], e = padded[p + 1], n = padded[p + stride];
                int mask = 0;
                mask |= padded[p - stride - 1] && w && s ? 1 << 0 : 0;
                mask |= s ? 1 << 1 : 0;
                mask |= padded[p - stride + 1] && e && s ? 1 << 2 : 0;
                mask |= w ? 1 << 3 : 0;
                mask |= e ? 1 << 4 : 0;
                mask |= padded[p + stride - 1] && w && n ? 1 << 5 : 0;
                mask |= n ? 1 << 6 : 0;
                mask |= padded[p + stride + 1] && e && n ? 1 << 7 : 0;
                _moves[i] = (byte)mask;
            }
        }

        for (int k = 0; k < 8; k++)
        {
            _moveDelta[k] = (MoveDz[k] * _nx) + MoveDx[k];
        }
    }

    /// <summary>
    /// Readies the search arrays and the open list with <paramref name="start"/> in it. Each search takes two fresh
    /// stamps for "open" and "closed", so the visit marks of earlier searches need no clearing.
    /// </summary>
    private (int Open, int Closed) BeginSearch(int start, int goal)
    {
        if (_search is not { } s)
        {
            s = _search = _sharedSearch.Take() ?? new SearchArrays(_walkable.Length);
            _heapCell = s.HeapCell;
            _heapKey = s.HeapKey;
            _rawPath = s.RawPath;
            _candidates = s.Candidates;
            _kept = s.Kept;
        }

        if (s.Stamp >= int.MaxValue - 4)
        {
            Array.Clear(s.Visit);
            s.Stamp = 0;
        }

        s.Stamp += 2;
        int open = s.Stamp;
        _heapCount = 0;
        s.Cost[start] = 0f;
        s.Parent[start] = -1;
        s.Visit[start] = open;
        Push(start, Estimate(start % _nx, start / _nx, goal % _nx, goal / _nx));
        return (open, open + 1);
    }

    /// <summary>The nodes from start to <paramref name="goal"/> into <see cref="_rawPath"/>, if the goal was reached.</summary>
    private bool TracePath(bool found, int goal)
    {
        _rawPath.Clear();
        if (!found)
        {
            return false;
        }

        int[] parent = _search!.Parent;
        for (int c = goal; c >= 0; c = parent[c])
        {
            _rawPath.Add(c);
        }

        _rawPath.Reverse();
        return true;
    }

    /// <summary>Weighted A* over the grid; leaves the cells from start to goal in <see cref="_rawPath"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Search(int start, int goal)
    {
        (int open, int closed) = BeginSearch(start, goal);
        float[] cost = _search!.Cost;
        int[] parent = _search.Parent, visit = _search.Visit, delta = _moveDelta;
        byte[] moves = _moves;
        int goalX = goal % _nx, goalZ = goal / _nx;
        bool found = false;
        while (_heapCount > 0)
        {
            int current = Pop();
            if (visit[current] == closed)
            {
                continue;
            }

            if (current == goal)
            {
                found = true;
                break;
            }

            visit[current] = closed;
            int cz = current / _nx;
            int cx = current - (cz * _nx);
            float g = cost[current];
            int mask = moves[current];
            for (int k = 0; k < 8; k++)
            {
                if ((mask & (1 << k)) == 0)
                {
                    continue;
                }

                int next = current + delta[k];
                int state = visit[next];
                if (state == closed)
                {
                    continue;
                }

                float ng = g + MoveCost[k];
                if (state != open || ng < cost[next])
                {
                    cost[next] = ng;
                    parent[next] = current;
                    visit[next] = open;
                    Push(next, ng + (HeuristicWeight * Estimate(cx + MoveDx[k], cz + MoveDz[k], goalX, goalZ)));
                }
            }
        }

        return TracePath(found, goal);
    }

    /// <summary>
    /// Weighted A* over jump points (jump point search with no corner cutting): straight runs and diagonals are
    /// skipped over in one go and only cells where the path may have to turn enter the open list, so a search along a
    /// long open course touches a few hundred nodes instead of every cell on the way. Leaves the jump points from
    /// start to goal in <see cref="_rawPath"/>; consecutive ones are joined by straight or diagonal runs of cells.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool JumpSearch(int start, int goal)
    {
        EnsureJumpTables();
        (int open, int closed) = BeginSearch(start, goal);
        float[] cost = _search!.Cost;
        int[] parent = _search.Parent, visit = _search.Visit;
        int goalX = goal % _nx, goalZ = goal / _nx;
        bool found = false;
        while (_heapCount > 0)
        {
            int current = Pop();
            if (visit[current] == closed)
            {
                continue;
            }

            if (current == goal)
            {
                found = true;
                break;
            }

            visit[current] = closed;
            int cz = current / _nx;
            int cx = current - (cz * _nx);
            int moves = _moves[current];
            int from = parent[current];
            int pruned;
            if (from < 0)
            {
                pruned = moves;
            }
            else
            {
                int fz = from / _nx;
                int dx = Math.Sign(cx - (from - (fz * _nx))), dz = Math.Sign(cz - fz);
                pruned = Successors(cx, cz, dx, dz) & moves;
            }

            for (int k = 0; k < 8; k++)
            {
                if ((pruned & (1 << k)) == 0)
                {
                    continue;
                }

                int jump = Jump(cx, cz, MoveDx[k], MoveDz[k], goal);
                if (jump < 0 || visit[jump] == closed)
                {
                    continue;
                }

                int jz = jump / _nx;
                int jx = jump - (jz * _nx);
                int ax = Math.Abs(jx - cx), az = Math.Abs(jz - cz);
                float ng = cost[current] + (ax > az ? ax + ((Sqrt2 - 1f) * az) : az + ((Sqrt2 - 1f) * ax));
                if (visit[jump] != open || ng < cost[jump])
                {
                    cost[jump] = ng;
                    parent[jump] = current;
                    visit[jump] = open;
                    Push(jump, ng + (HeuristicWeight * Estimate(jx, jz, goalX, goalZ)));
                }
            }
        }

        return TracePath(found, goal);
    }

    /// <summary>
    /// Directions worth trying from a cell entered along (dx, dz), as a move mask. Diagonal arrival: the diagonal and
    /// its two straight parts. Straight arrival: straight on, plus a turn to a side (straight and diagonal) where the
    /// cell beside the previous one is blocked, since nothing else can reach that side as cheaply.
    /// </summary>
    private int Successors(int x, int z, int dx, int dz)
    {
        if (dx != 0 && dz != 0)
        {
            return MoveBit(dx, dz) | MoveBit(dx, 0) | MoveBit(0, dz);
        }

        int mask;
        if (dx != 0)
        {
            mask = MoveBit(dx, 0);
            for (int s = -1; s <= 1; s += 2)
            {
                if (Walkable(x, z + s) && !Walkable(x - dx, z + s))
                {
                    mask |= MoveBit(0, s) | MoveBit(dx, s);
                }
            }
        }
        else
        {
            mask = MoveBit(0, dz);
            for (int s = -1; s <= 1; s += 2)
            {
                if (Walkable(x + s, z) && !Walkable(x + s, z - dz))
                {
                    mask |= MoveBit(s, 0) | MoveBit(s, dz);
                }
            }
        }

        return mask;
    }

    /// <summary>The next jump point from (x, z) along (dx, dz), or −1 when the run ends at a blocked cell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Jump(int x, int z, int dx, int dz, int goal)
    {
        if (dx != 0 && dz != 0)
        {
            int bit = MoveBit(dx, dz);
            while ((_moves[(z * _nx) + x] & bit) != 0)
            {
                x += dx;
                z += dz;
                int here = (z * _nx) + x;
                if (here == goal || JumpStraight(x, z, dx, 0, goal) >= 0 || JumpStraight(x, z, 0, dz, goal) >= 0)
                {
                    return here;
                }
            }

            return -1;
        }

        return JumpStraight(x, z, dx, dz, goal);
    }

    /// <summary>
    /// The next jump point from (x, z) along the straight direction (dx, dz), or −1 when the run ends at a blocked
    /// cell. Open runs are long and the search asks about the same ones over and over (every step of a diagonal scans
    /// two of them), so the answer comes from tables rather than a walk: the goal when it lies on the run before the
    /// stop, otherwise the stop itself when it is a jump point.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal int JumpStraight(int x, int z, int dx, int dz, int goal)
    {
        int[] table = dx > 0 ? _jumpPlusX! : dx < 0 ? _jumpMinusX! : dz > 0 ? _jumpPlusZ! : _jumpMinusZ!;
        int stop = table[(z * _nx) + x];
        int steps = Math.Abs(stop);

        // How far along the run the goal lies, if it lies on it at all.
        int goalZ = goal / _nx;
        int goalX = goal - (goalZ * _nx);
        int toGoal = dx != 0
            ? (goalZ == z ? (goalX - x) * dx : 0)
            : (goalX == x ? (goalZ - z) * dz : 0);
        if (toGoal > 0 && (toGoal < steps || (toGoal == steps && stop > 0)))
        {
            return goal;
        }

        return stop > 0 ? ((z + (steps * dz)) * _nx) + x + (steps * dx) : -1;
    }

    /// <summary>Builds the jump tables the first time a jump search needs them.</summary>
    internal void EnsureJumpTables()
    {
        if (_jumpPlusX is not null)
        {
            return;
        }

        // Meshes built from the same inputs share their grid (see NavMesh.Reuse), so the first to search builds them for all.
        SharedJumpTables shared = _sharedJumps;
        lock (shared)
        {
            if (shared.PlusX is null)
            {
                BuildJumpTables(shared);
            }
        }

        _jumpPlusX = shared.PlusX;
        _jumpMinusX = shared.MinusX;
        _jumpPlusZ = shared.PlusZ;
        _jumpMinusZ = shared.MinusZ;
    }

    /// <summary>
    /// For every cell and straight direction: how many steps the walk of <see cref="WalkStraight"/> takes before it
    /// stops, positive when it stops on a jump point, negative when on a blocked cell (or off the grid). Each table is
    /// filled from the far end of its rows or columns, so a cell's entry follows from its neighbour's. Walks start on
    /// walkable cells only, so blocked cells keep no entry. The neighbour checks read the padded grid: every cell they
    /// look at lies at most one cell outside the grid.
    /// </summary>
    private void BuildJumpTables(SharedJumpTables into)
    {
        int n = _nx * _nz;
        int stride = _nx + 2;
        bool[] w = _padded;
        int[] plusX = new int[n], minusX = new int[n], plusZ = new int[n], minusZ = new int[n];
        for (int iz = 0; iz < _nz; iz++)
        {
            int row = iz * _nx;
            int padRow = ((iz + 1) * stride) + 1;

            // Along +x the next cell is q = (x + 1, z); it stops there when a side opens beside a wall behind it.
            for (int ix = _nx - 1; ix >= 0; ix--)
            {
                int q = padRow + ix + 1;
                if (!w[q - 1])
                {
                    continue;
                }

                plusX[row + ix] = !w[q] ? -1
                    : (w[q + stride] && !w[q + stride - 1]) || (w[q - stride] && !w[q - stride - 1]) ? 1
                    : Longer(plusX[row + ix + 1]);
            }

            for (int ix = 0; ix < _nx; ix++)
            {
                int q = padRow + ix - 1;
                if (!w[q + 1])
                {
                    continue;
                }

                minusX[row + ix] = !w[q] ? -1
                    : (w[q + stride] && !w[q + stride + 1]) || (w[q - stride] && !w[q - stride + 1]) ? 1
                    : Longer(minusX[row + ix - 1]);
            }
        }

        // Along z a cell's entry follows from the row after it in the walk's direction, so rows go in that order.
        for (int iz = _nz - 1; iz >= 0; iz--)
        {
            int row = iz * _nx;
            int padRow = ((iz + 2) * stride) + 1;
            for (int ix = 0; ix < _nx; ix++)
            {
                int q = padRow + ix;
                if (!w[q - stride])
                {
                    continue;
                }

                plusZ[row + ix] = !w[q] ? -1
                    : (w[q + 1] && !w[q + 1 - stride]) || (w[q - 1] && !w[q - 1 - stride]) ? 1
                    : Longer(plusZ[row + ix + _nx]);
            }
        }

        for (int iz = 0; iz < _nz; iz++)
        {
            int row = iz * _nx;
            int padRow = (iz * stride) + 1;
            for (int ix = 0; ix < _nx; ix++)
            {
                int q = padRow + ix;
                if (!w[q + stride])
                {
                    continue;
                }

                minusZ[row + ix] = !w[q] ? -1
                    : (w[q + 1] && !w[q + 1 + stride]) || (w[q - 1] && !w[q - 1 + stride]) ? 1
                    : Longer(minusZ[row + ix - _nx]);
            }
        }

        into.MinusX = minusX;
        into.PlusZ = plusZ;
        into.MinusZ = minusZ;
        into.PlusX = plusX;

        // One step more than the next cell's walk, stopping the same way.
        static int Longer(int next) => next > 0 ? next + 1 : next - 1;
    }

    /// <summary>The straight jump by walking the run cell by cell: what the tables answer, kept as their definition.</summary>
    internal int WalkStraight(int x, int z, int dx, int dz, int goal)
    {
        while (true)
        {
            x += dx;
            z += dz;
            if (!Walkable(x, z))
            {
                return -1;
            }

            int here = (z * _nx) + x;
            if (here == goal)
            {
                return here;
            }

            if (dx != 0)
            {
                if ((Walkable(x, z + 1) && !Walkable(x - dx, z + 1)) || (Walkable(x, z - 1) && !Walkable(x - dx, z - 1)))
                {
                    return here;
                }
            }
            else if ((Walkable(x + 1, z) && !Walkable(x + 1, z - dz)) || (Walkable(x - 1, z) && !Walkable(x - 1, z - dz)))
            {
                return here;
            }
        }
    }

    /// <summary>The bit of move (dx, dz) in a move mask, in the order of <see cref="MoveDx"/>.</summary>
    private static int MoveBit(int dx, int dz)
    {
        int index = ((dz + 1) * 3) + dx + 1;
        return 1 << (index > 4 ? index - 1 : index);
    }

    /// <summary>
    /// Keeps only the corners the path needs. From each corner the next is a later cell of the grid path in
    /// straight sight, found by doubling the step and then halving it (few long line tests instead of one per
    /// candidate); consecutive candidates always see each other, so this never fails. A last pass drops any corner
    /// whose neighbours see each other.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PullString(float sx, float sz, int startCell, float tx, float tz, int targetCell, List<Vector3> corners)
    {
        // Every cell of the grid path is a candidate: jump points only mark where runs turn, and the corner a taut
        // path needs (where the straight line starts to clear an obstacle) usually lies inside a run.
        List<Vector2> c = _candidates;
        c.Clear();
        c.Add(new Vector2(sx, sz));
        c.Add(Centre(startCell));
        for (int i = 1; i < _rawPath.Count; i++)
        {
            int a = _rawPath[i - 1], b = _rawPath[i];
            int az = a / _nx, ax = a - (az * _nx);
            int bz = b / _nx, bx = b - (bz * _nx);
            int dx = Math.Sign(bx - ax), dz = Math.Sign(bz - az);
            int steps = Math.Max(Math.Abs(bx - ax), Math.Abs(bz - az));
            for (int k = 1; k <= steps; k++)
            {
                c.Add(new Vector2(CentreX(ax + (k * dx)), CentreZ(az + (k * dz))));
            }
        }

        c.Add(new Vector2(tx, tz));

        List<Vector2> kept = _kept;
        kept.Clear();
        kept.Add(c[0]);
        int anchor = 0;
        int last = c.Count - 1;
        while (anchor < last)
        {
            int seen = anchor + 1;
            int step = 1;
            int blocked = -1;
            while (seen < last)
            {
                int probe = Math.Min(seen + step, last);
                if (!Sees(c[anchor], c[probe]))
                {
                    blocked = probe;
                    break;
                }

                seen = probe;
                step *= 2;
            }

            while (blocked > seen + 1)
            {
                int mid = (seen + blocked) >> 1;
                if (Sees(c[anchor], c[mid]))
                {
                    seen = mid;
                }
                else
                {
                    blocked = mid;
                }
            }

            kept.Add(c[seen]);
            anchor = seen;
        }

        // kept[0] is the start and kept[^1] the target; the caller adds both.
        for (int i = 1; i < kept.Count - 1; i++)
        {
            Vector2 before = corners.Count > 0 ? new Vector2(corners[^1].X, corners[^1].Z) : kept[0];
            if (Sees(before, kept[i + 1]))
            {
                continue;
            }

            Vector2 p = kept[i];
            corners.Add(OnGround(CellAt(p.X, p.Y), p.X, p.Y));
        }

        bool Sees(Vector2 from, Vector2 to) => LineOfSight(from.X, from.Y, to.X, to.Y);
    }

    private Vector2 Centre(int cell) => new(CentreX(cell % _nx), CentreZ(cell / _nx));

    private static float Estimate(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return dx > dz ? dx + ((Sqrt2 - 1f) * dz) : dz + ((Sqrt2 - 1f) * dx);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Push(int cell, float key)
    {
        if (_heapCount == _heapCell.Length)
        {
            Array.Resize(ref _heapCell, _heapCount * 2);
            Array.Resize(ref _heapKey, _heapCount * 2);
        }

        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key)
            {
                break;
            }

            _heapCell[i] = _heapCell[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }

        _heapCell[i] = cell;
        _heapKey[i] = key;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Pop()
    {
        int top = _heapCell[0];
        int lastCell = _heapCell[--_heapCount];
        float lastKey = _heapKey[_heapCount];
        int i = 0;
        while (true)
        {
            int child = (2 * i) + 1;
            if (child >= _heapCount)
            {
                break;
            }

            if (child + 1 < _heapCount && _heapKey[child + 1] < _heapKey[child])
            {
                child++;
            }

            if (_heapKey[child] >= lastKey)
            {
                break;
            }

            _heapCell[i] = _heapCell[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }

        if (_heapCount > 0)
        {
            _heapCell[i] = lastCell;
            _heapKey[i] = lastKey;
        }

        return top;
    }
}
