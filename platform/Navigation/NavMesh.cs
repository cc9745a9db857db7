using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Diagnostics;

namespace Platform.Navigation;

/// <summary>
/// Where agents may stand, as a fine grid over the level's walkable ground. A cell is walkable when its centre lies on
/// a walkable area, at least the agent radius from the rim of the ground (with <see cref="NavMeshBuildSettings.ErodeEdges"/>)
/// and at least the agent radius plus half a cell from every obstacle footprint; the half cell keeps a body anywhere
/// inside a walkable cell clear of the obstacle. Heights are not stored per cell: each cell remembers the area it lies
/// on and heights are taken from that area's plane, so agents follow slopes exactly.
///
/// Paths: a straight line when it stays on walkable cells (the common case for a target one step away), otherwise a
/// slightly weighted A* over 8 neighbours with no cutting past a blocked corner (over jump points when the ends are
/// far apart), followed by string pulling with the same line test. Cells are labelled by connected region at build
/// time, so an unreachable target is replaced by the closest point of the start's own region before any search runs,
/// and a search never floods the grid looking for what is not there. Distances along paths are measured in the xz
/// plane. Searches reuse their buffers: once warm, queries allocate nothing. Not thread-safe: the main thread owns it.
/// </summary>
public sealed partial class NavMesh
{
    // Snapped points stay this fraction of a cell inside their cell, so rounding never moves them onto a neighbour.
    private const float InsideMargin = 0.01f;

    // What a build makes, never changed afterwards: a build from the same inputs shares it (see NavMesh.Reuse, which
    // copies each of these fields, _moveDelta and the jump tables included; a new one must be added there too).
    private readonly OrientedRect[] _areaShapes;
    private readonly WalkableArea[] _areas;
    private readonly float _originX;
    private readonly float _originZ;
    private readonly float _cell;
    private readonly int _nx;
    private readonly int _nz;
    private readonly bool[] _walkable;
    private readonly int[] _areaOf;
    private readonly int[] _region;
    private readonly byte[] _moves;

    // The walkable flags again with a blocked border one cell wide (rows of _nx + 2), so the neighbour tests of the
    // build passes and of the jump tables read it directly instead of checking the grid bounds for every neighbour.
    private bool[] _padded = [];
    private List<NavMeshDebugQuad>? _debugQuads;

    private NavMesh(string name, float agentRadius, float cell)
    {
        Name = name;
        AgentRadius = agentRadius;
        _cell = cell;
        _areaShapes = [];
        _areas = [];
        _walkable = [];
        _areaOf = [];
        _region = [];
        _moves = [];
        _sharedJumps = new SharedJumpTables();
        _sharedSearch = new SearchArrayPool();
    }

    private NavMesh(string name, float agentRadius, float cell, WalkableArea[] areas, OrientedRect[] shapes,
        float originX, float originZ, int nx, int nz)
    {
        Name = name;
        AgentRadius = agentRadius;
        _cell = cell;
        _areas = areas;
        _areaShapes = shapes;
        _originX = originX;
        _originZ = originZ;
        _nx = nx;
        _nz = nz;
        _walkable = new bool[nx * nz];
        _areaOf = new int[nx * nz];
        _region = new int[nx * nz];
        _moves = new byte[nx * nz];
        _sharedJumps = new SharedJumpTables();
        _sharedSearch = new SearchArrayPool();
    }

    /// <summary>The level object the mesh was built for; used in log lines.</summary>
    public string Name { get; }

    public float AgentRadius { get; }

    public float CellSize => _cell;

    /// <summary>True when nothing is walkable: every query answers "no".</summary>
    public bool IsEmpty => WalkableCellCount == 0;

    public int WalkableCellCount { get; private set; }

    /// <summary>Number of separate walkable regions (islands).</summary>
    public int RegionCount { get; private set; }

    public IReadOnlyList<WalkableArea> Areas => _areas;

    /// <summary>Grid corner with the smallest x and z, and the grid's size in cells.</summary>
    public Vector2 GridOriginXZ => new(_originX, _originZ);

    public int GridWidth => _nx;

    public int GridDepth => _nz;

    /// <summary>Every path request so far, straight-line answers included.</summary>
    public long PathQueryCount { get; private set; }

    /// <summary>Path requests that needed a grid search.</summary>
    public long GridSearchCount { get; private set; }

    /// <summary>
    /// Builds the mesh of a level. <paramref name="name"/> names the level object in log lines. Unusable areas and
    /// obstacles (not finite, no size) are reported and left out. Empty ground gives an error line and a mesh that
    /// answers nothing.
    /// </summary>
    public static NavMesh Build(string name, IReadOnlyList<WalkableArea> walkable, IReadOnlyList<NavObstacle>? obstacles = null,
        NavMeshBuildSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(walkable);
        settings ??= NavMeshBuildSettings.Default;
        obstacles ??= [];

        float radius = settings.AgentRadius;
        if (!float.IsFinite(radius) || radius < 0f)
        {
            Log.Error(Text($"Navigation mesh '{name}': agent radius {radius} is unusable; using {NavMeshBuildSettings.Default.AgentRadius}."));
            radius = NavMeshBuildSettings.Default.AgentRadius;
        }

        float cell = settings.CellSize;
        if (!float.IsFinite(cell) || cell <= 0f)
        {
            Log.Error(Text($"Navigation mesh '{name}': cell size {cell} is unusable; using {NavMeshBuildSettings.Default.CellSize}."));
            cell = NavMeshBuildSettings.Default.CellSize;
        }

        var areas = new List<WalkableArea>(walkable.Count);
        for (int i = 0; i < walkable.Count; i++)
        {
            if (walkable[i].IsValid)
            {
                areas.Add(walkable[i]);
            }
            else
            {
                Log.Error(Text($"Navigation mesh '{name}': walkable area {i} ({walkable[i]}) has no usable size or position; left out."));
            }
        }

        if (areas.Count == 0)
        {
            Log.Error(Text($"Navigation mesh '{name}' has no walkable ground ({walkable.Count} walkable areas given); agents on it cannot move."));
            return new NavMesh(name, radius, cell);
        }

        var shapes = new OrientedRect[areas.Count];
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < areas.Count; i++)
        {
            WalkableArea a = areas[i];
            shapes[i] = new OrientedRect(a.CenterXZ, a.Width, a.Length, a.YawDegrees);
            float ex = shapes[i].ExtentX, ez = shapes[i].ExtentZ;
            minX = MathF.Min(minX, a.CenterXZ.X - ex);
            maxX = MathF.Max(maxX, a.CenterXZ.X + ex);
            minZ = MathF.Min(minZ, a.CenterXZ.Y - ez);
            maxZ = MathF.Max(maxZ, a.CenterXZ.Y + ez);
        }

        double cells = Math.Ceiling((maxX - minX) / cell + 2) * Math.Ceiling((maxZ - minZ) / cell + 2);
        int maxCells = Math.Max(settings.MaxCells, 1024);
        if (cells > maxCells)
        {
            float coarser = cell * (float)Math.Sqrt(cells / maxCells) * 1.01f;
            Log.Warning(Text($"Navigation mesh '{name}': ground too large for {cell}-unit cells; using {coarser}-unit cells."));
            cell = coarser;
        }

        // One empty cell of margin all round, so erosion sees the rim.
        float originX = minX - cell;
        float originZ = minZ - cell;
        int nx = (int)Math.Ceiling((maxX - minX) / cell) + 2;
        int nz = (int)Math.Ceiling((maxZ - minZ) / cell) + 2;
        var key = new GridKey(name, settings, walkable, obstacles);
        if (FindBuilt(key) is { } again)
        {
            return again;
        }

        var mesh = new NavMesh(name, radius, cell, [.. areas], shapes, originX, originZ, nx, nz);
        mesh.Rasterise(obstacles, settings.ErodeEdges);
        if (mesh.IsEmpty)
        {
            Log.Error(Text($"Navigation mesh '{name}': obstacles (grown by the agent radius {radius}) cover all walkable ground; agents on it cannot move."));
        }
        else if (AllValid(obstacles))
        {
            Keep(key, mesh);
        }

        return mesh;
    }

    /// <summary>
    /// The nearest point on the mesh to <paramref name="point"/>, found in the xz plane, with its ground height;
    /// false when the mesh is empty or that point is farther than <paramref name="maxDistance"/> (measured in 3D).
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 position)
    {
        position = point;
        if (IsEmpty || !float.IsFinite(point.X) || !float.IsFinite(point.Z) || float.IsNaN(point.Y) || !(maxDistance >= 0f))
        {
            return false;
        }

        if (!NearestWalkable(point.X, point.Z, -1, maxDistance, out int cellIndex, out float x, out float z))
        {
            return false;
        }

        var found = new Vector3(x, HeightOn(cellIndex, x, z), z);
        if (Vector3.Distance(found, point) > maxDistance)
        {
            return false;
        }

        position = found;
        return true;
    }

    /// <summary>Ground height under (x, z) on the walkable areas; false off the ground.</summary>
    public bool TrySampleHeight(float x, float z, out float height)
    {
        height = 0f;
        int index = CellAt(x, z);
        if (index < 0 || _areaOf[index] < 0)
        {
            return false;
        }

        height = HeightOn(index, x, z);
        return true;
    }

    /// <summary>Whether (x, z) lies on a walkable cell.</summary>
    public bool IsWalkable(Vector3 point)
    {
        int index = CellAt(point.X, point.Z);
        return index >= 0 && _walkable[index];
    }

    /// <summary>
    /// The walkable cells merged into rectangles (runs of a row joined with identical runs of the following rows), for
    /// drawing the mesh as outlines. Computed once.
    /// </summary>
    public IReadOnlyList<NavMeshDebugQuad> GetDebugQuads()
    {
        if (_debugQuads is not null)
        {
            return _debugQuads;
        }

        var quads = new List<NavMeshDebugQuad>();
        var open = new List<(int X0, int X1, int Area, int Z0)>();
        var next = new List<(int X0, int X1, int Area, int Z0)>();
        for (int iz = 0; iz <= _nz; iz++)
        {
            next.Clear();
            int ix = 0;
            while (iz < _nz && ix < _nx)
            {
                int i = (iz * _nx) + ix;
                if (!_walkable[i])
                {
                    ix++;
                    continue;
                }

                int area = _areaOf[i];
                int x0 = ix;
                while (ix < _nx && _walkable[(iz * _nx) + ix] && _areaOf[(iz * _nx) + ix] == area)
                {
                    ix++;
                }

                int z0 = iz;
                int match = open.FindIndex(r => r.X0 == x0 && r.X1 == ix && r.Area == area);
                if (match >= 0)
                {
                    z0 = open[match].Z0;
                    open.RemoveAt(match);
                }

                next.Add((x0, ix, area, z0));
            }

            foreach ((int x0, int x1, int area, int z0) in open)
            {
                quads.Add(MakeQuad(x0, x1, z0, iz, area));
            }

            (open, next) = (next, open);
        }

        _debugQuads = quads;
        return quads;
    }

    public override string ToString() =>
        Text($"NavMesh '{Name}' ({_nx}x{_nz} cells of {_cell}, {WalkableCellCount} walkable, {RegionCount} regions)");

    // ---- grid ----

    internal int CellAt(float x, float z)
    {
        if (_nx == 0)
        {
            return -1;
        }

        float gx = (x - _originX) / _cell;
        float gz = (z - _originZ) / _cell;
        if (!(gx >= 0f && gz >= 0f && gx < _nx && gz < _nz))
        {
            return -1;
        }

        return ((int)gz * _nx) + (int)gx;
    }

    private bool Walkable(int ix, int iz) => (uint)ix < (uint)_nx && (uint)iz < (uint)_nz && _walkable[(iz * _nx) + ix];

    private float CentreX(int ix) => _originX + ((ix + 0.5f) * _cell);

    private float CentreZ(int iz) => _originZ + ((iz + 0.5f) * _cell);

    private float HeightOn(int cellIndex, float x, float z)
    {
        int area = _areaOf[cellIndex];
        if (area < 0)
        {
            return 0f;
        }

        ref readonly OrientedRect r = ref _areaShapes[area];
        WalkableArea a = _areas[area];
        float t = Math.Clamp((r.LocalZ(x, z) + r.HalfZ) / (2f * r.HalfZ), 0f, 1f);
        return a.StartHeight + ((a.EndHeight - a.StartHeight) * t);
    }

    private Vector3 OnGround(int cellIndex, float x, float z) => new(x, HeightOn(cellIndex, x, z), z);

    private void Rasterise(IReadOnlyList<NavObstacle> obstacles, bool erodeEdges)
    {
        Array.Fill(_areaOf, -1);
        for (int a = 0; a < _areaShapes.Length; a++)
        {
            ref readonly OrientedRect r = ref _areaShapes[a];
            ForCellsIn(r.CenterX - r.ExtentX, r.CenterZ - r.ExtentZ, r.CenterX + r.ExtentX, r.CenterZ + r.ExtentZ,
                out int x0, out int z0, out int x1, out int z1);
            for (int iz = z0; iz <= z1; iz++)
            {
                for (int ix = x0; ix <= x1; ix++)
                {
                    int i = (iz * _nx) + ix;
                    if (_areaOf[i] < 0 && r.Contains(CentreX(ix), CentreZ(iz)))
                    {
                        _areaOf[i] = a;
                    }
                }
            }
        }

        for (int i = 0; i < _walkable.Length; i++)
        {
            _walkable[i] = _areaOf[i] >= 0;
        }

        if (erodeEdges && AgentRadius > 0f)
        {
            Erode();
        }

        float grow = AgentRadius + (_cell * 0.5f);
        for (int o = 0; o < obstacles.Count; o++)
        {
            NavObstacle ob = obstacles[o];
            if (!ob.IsValid)
            {
                Log.Error(Text($"Navigation mesh '{Name}': obstacle {o} ({ob}) has no usable size or position; left out."));
                continue;
            }

            BlockObstacle(ob, grow);
        }

        FillPadded();
        LabelRegions();
        FindMoves();
    }

    /// <summary>Copies the walkable flags into <see cref="_padded"/>, rows of <c>_nx + 2</c> with a blocked rim.</summary>
    private void FillPadded()
    {
        int stride = _nx + 2;
        _padded = new bool[stride * (_nz + 2)];
        for (int iz = 0; iz < _nz; iz++)
        {
            Array.Copy(_walkable, iz * _nx, _padded, ((iz + 1) * stride) + 1, _nx);
        }
    }

    private void Erode()
    {
        int reach = (int)MathF.Floor(AgentRadius / _cell);
        var offsets = new List<(int Dx, int Dz)>();
        float r2 = AgentRadius * AgentRadius;
        for (int dz = -reach; dz <= reach; dz++)
        {
            for (int dx = -reach; dx <= reach; dx++)
            {
                if ((dx != 0 || dz != 0) && ((dx * dx) + (dz * dz)) * _cell * _cell <= r2 + 1e-6f)
                {
                    offsets.Add((dx, dz));
                }
            }
        }

        // Cells at least the reach away from the grid's sides test their offsets as plain index steps.
        int[] steps = new int[offsets.Count];
        for (int k = 0; k < steps.Length; k++)
        {
            steps[k] = (offsets[k].Dz * _nx) + offsets[k].Dx;
        }

        bool[] walkable = _walkable;
        bool[] eroded = new bool[walkable.Length];
        for (int iz = 0; iz < _nz; iz++)
        {
            bool innerRow = iz >= reach && iz < _nz - reach;
            for (int ix = 0; ix < _nx; ix++)
            {
                int i = (iz * _nx) + ix;
                if (!walkable[i])
                {
                    continue;
                }

                bool keep = true;
                if (innerRow && ix >= reach && ix < _nx - reach)
                {
                    foreach (int step in steps)
                    {
                        if (!walkable[i + step])
                        {
                            keep = false;
                            break;
                        }
                    }
                }
                else
                {
                    foreach ((int dx, int dz) in offsets)
                    {
                        if (!Walkable(ix + dx, iz + dz))
                        {
                            keep = false;
                            break;
                        }
                    }
                }

                eroded[i] = keep;
            }
        }

        Array.Copy(eroded, _walkable, eroded.Length);
    }

    private void BlockObstacle(NavObstacle ob, float grow)
    {
        if (ob.Shape == NavObstacleShape.Circle)
        {
            float reach = ob.Radius + grow;
            float cx = ob.CenterXZ.X, cz = ob.CenterXZ.Y;
            ForCellsIn(cx - reach, cz - reach, cx + reach, cz + reach, out int x0, out int z0, out int x1, out int z1);
            for (int iz = z0; iz <= z1; iz++)
            {
                for (int ix = x0; ix <= x1; ix++)
                {
                    float dx = CentreX(ix) - cx, dz = CentreZ(iz) - cz;
                    if ((dx * dx) + (dz * dz) < reach * reach)
                    {
                        _walkable[(iz * _nx) + ix] = false;
                    }
                }
            }

            return;
        }

        var r = new OrientedRect(ob.CenterXZ, ob.Size.X, ob.Size.Y, ob.YawDegrees);
        ForCellsIn(r.CenterX - r.ExtentX - grow, r.CenterZ - r.ExtentZ - grow, r.CenterX + r.ExtentX + grow, r.CenterZ + r.ExtentZ + grow,
            out int bx0, out int bz0, out int bx1, out int bz1);
        for (int iz = bz0; iz <= bz1; iz++)
        {
            for (int ix = bx0; ix <= bx1; ix++)
            {
                if (r.Distance(CentreX(ix), CentreZ(iz)) < grow)
                {
                    _walkable[(iz * _nx) + ix] = false;
                }
            }
        }
    }

    private void ForCellsIn(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((minX - _originX) / _cell), 0, _nx - 1);
        z0 = Math.Clamp((int)MathF.Floor((minZ - _originZ) / _cell), 0, _nz - 1);
        x1 = Math.Clamp((int)MathF.Floor((maxX - _originX) / _cell), 0, _nx - 1);
        z1 = Math.Clamp((int)MathF.Floor((maxZ - _originZ) / _cell), 0, _nz - 1);
    }

    /// <summary>4-connected regions: with no corner cutting, that is exactly what paths and line tests can cross.</summary>
    private void LabelRegions()
    {
        int[] region = _region;
        bool[] padded = _padded;
        Array.Fill(region, -1);
        int[] queue = new int[_walkable.Length];
        int regions = 0;
        int walkable = 0;
        int stride = _nx + 2;
        for (int start = 0; start < _walkable.Length; start++)
        {
            if (!_walkable[start] || region[start] >= 0)
            {
                continue;
            }

            int head = 0, tail = 0;
            queue[tail++] = start;
            region[start] = regions;
            while (head < tail)
            {
                int i = queue[head++];
                walkable++;
                int iz = i / _nx;
                int p = ((iz + 1) * stride) + i - (iz * _nx) + 1;

                // Right, left, up, down; a neighbour the padded grid calls walkable lies inside the grid.
                if (padded[p + 1] && region[i + 1] < 0)
                {
                    region[i + 1] = regions;
                    queue[tail++] = i + 1;
                }

                if (padded[p - 1] && region[i - 1] < 0)
                {
                    region[i - 1] = regions;
                    queue[tail++] = i - 1;
                }

                if (padded[p + stride] && region[i + _nx] < 0)
                {
                    region[i + _nx] = regions;
                    queue[tail++] = i + _nx;
                }

                if (padded[p - stride] && region[i - _nx] < 0)
                {
                    region[i - _nx] = regions;
                    queue[tail++] = i - _nx;
                }
            }

            regions++;
        }

        RegionCount = regions;
        WalkableCellCount = walkable;
    }

    /// <summary>
    /// The walkable cell nearest to (x, z), optionally only in <paramref name="region"/>, and the point of that cell
    /// nearest to (x, z). Rings of cells grow around the point until no closer cell can be left.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool NearestWalkable(float x, float z, int region, float maxDistance, out int cellIndex, out float px, out float pz)
    {
        cellIndex = -1;
        px = x;
        pz = z;
        if (IsEmpty)
        {
            return false;
        }

        // Project onto the grid first: for any cell, distance² ≥ (point to projection)² + (projection to cell)².
        float minX = _originX, minZ = _originZ, maxX = _originX + (_nx * _cell), maxZ = _originZ + (_nz * _cell);
        float cx = Math.Clamp(x, minX, maxX), cz = Math.Clamp(z, minZ, maxZ);
        float off2 = ((x - cx) * (x - cx)) + ((z - cz) * (z - cz));
        if (off2 > maxDistance * maxDistance)
        {
            return false;
        }

        int ix0 = Math.Clamp((int)MathF.Floor((cx - _originX) / _cell), 0, _nx - 1);
        int iz0 = Math.Clamp((int)MathF.Floor((cz - _originZ) / _cell), 0, _nz - 1);
        int here = CellAt(x, z);
        if (here >= 0 && _walkable[here] && (region < 0 || _region[here] == region))
        {
            // Already on the mesh: keep the point exactly as it is.
            cellIndex = here;
            return true;
        }

        float best2 = float.MaxValue;
        int maxRing = Math.Max(_nx, _nz);
        float limit2 = maxDistance * maxDistance;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            float gap = Math.Max(0, ring - 1) * _cell;
            float bound2 = off2 + (gap * gap);
            if (bound2 > best2 || bound2 > limit2)
            {
                break;
            }

            if (ring == 0)
            {
                Consider(ix0, iz0, ref best2, ref cellIndex, ref px, ref pz);
                continue;
            }

            for (int dx = -ring; dx <= ring; dx++)
            {
                Consider(ix0 + dx, iz0 - ring, ref best2, ref cellIndex, ref px, ref pz);
                Consider(ix0 + dx, iz0 + ring, ref best2, ref cellIndex, ref px, ref pz);
            }

            for (int dz = -ring + 1; dz <= ring - 1; dz++)
            {
                Consider(ix0 - ring, iz0 + dz, ref best2, ref cellIndex, ref px, ref pz);
                Consider(ix0 + ring, iz0 + dz, ref best2, ref cellIndex, ref px, ref pz);
            }
        }

        return cellIndex >= 0;

        void Consider(int ix, int iz, ref float best, ref int bestCell, ref float bx, ref float bz)
        {
            if (!Walkable(ix, iz))
            {
                return;
            }

            int i = (iz * _nx) + ix;
            if (region >= 0 && _region[i] != region)
            {
                return;
            }

            float margin = _cell * InsideMargin;
            float lx = _originX + (ix * _cell), lz = _originZ + (iz * _cell);
            float qx = Math.Clamp(x, lx + margin, lx + _cell - margin);
            float qz = Math.Clamp(z, lz + margin, lz + _cell - margin);
            float d2 = ((qx - x) * (qx - x)) + ((qz - z) * (qz - z));
            if (d2 < best)
            {
                best = d2;
                bestCell = i;
                bx = qx;
                bz = qz;
            }
        }
    }

    private NavMeshDebugQuad MakeQuad(int x0, int x1, int z0, int z1, int area)
    {
        float ax = _originX + (x0 * _cell), bx = _originX + (x1 * _cell);
        float az = _originZ + (z0 * _cell), bz = _originZ + (z1 * _cell);
        return new NavMeshDebugQuad(Corner(ax, az), Corner(bx, az), Corner(bx, bz), Corner(ax, bz));

        Vector3 Corner(float x, float z)
        {
            ref readonly OrientedRect r = ref _areaShapes[area];
            WalkableArea a = _areas[area];
            float t = Math.Clamp((r.LocalZ(x, z) + r.HalfZ) / (2f * r.HalfZ), 0f, 1f);
            return new Vector3(x, a.StartHeight + ((a.EndHeight - a.StartHeight) * t), z);
        }
    }

    private static string Text(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
