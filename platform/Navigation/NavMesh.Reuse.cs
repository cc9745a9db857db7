using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// Reuse of built grids. The level cycle and the designers' preview build the same level's mesh again for every race,
/// and rasterising it (with the jump tables of its first far search) is most of what loading a level costs. A mesh is
/// never changed once built, so a build from the same inputs (name, settings, areas and obstacles, compared bit for
/// bit) shares the grid of an earlier one; each mesh still has its own search buffers and counters, and answers
/// exactly as a fresh build would. Builds that logged a fault while rasterising (an unusable obstacle, ground fully
/// covered) are not kept, so their log lines come again with every build. The last few grids are kept, for every
/// thread: tests build meshes side by side.
/// </summary>
public sealed partial class NavMesh
{
    private const int KeptGrids = 8;

    private static readonly List<(GridKey Key, NavMesh Mesh)> Kept = [];
    private static readonly object KeptGate = new();

    // The jump tables of every mesh that shares this grid, built once by whichever needs them first.
    private readonly SharedJumpTables _sharedJumps;

    // Search arrays given back by meshes of this grid that are done with them, for the next one to search with.
    private readonly SearchArrayPool _sharedSearch;

    private NavMesh(NavMesh built)
    {
        Name = built.Name;
        AgentRadius = built.AgentRadius;
        _cell = built._cell;
        _areas = built._areas;
        _areaShapes = built._areaShapes;
        _originX = built._originX;
        _originZ = built._originZ;
        _nx = built._nx;
        _nz = built._nz;
        _walkable = built._walkable;
        _areaOf = built._areaOf;
        _region = built._region;
        _moves = built._moves;
        _padded = built._padded;
        Array.Copy(built._moveDelta, _moveDelta, _moveDelta.Length);
        WalkableCellCount = built.WalkableCellCount;
        RegionCount = built.RegionCount;
        _sharedJumps = built._sharedJumps;
        _sharedSearch = built._sharedSearch;
    }

    /// <summary>
    /// Gives this mesh's search arrays back for a later mesh of the same grid, so the next race's first search does
    /// not allocate them again. The owner calls it when it is done with the mesh; a search here afterwards takes
    /// arrays again. The arrays keep their visit stamps, so whoever takes them next searches exactly as on fresh ones.
    /// </summary>
    public void ReleaseSearchArrays()
    {
        if (_search is { } s)
        {
            _search = null;
            s.HeapCell = _heapCell;
            s.HeapKey = _heapKey;
            _sharedSearch.Give(s);
        }
    }

    private static NavMesh? FindBuilt(GridKey key)
    {
        lock (KeptGate)
        {
            int i = Kept.FindIndex(k => k.Key.Equals(key));
            if (i < 0)
            {
                return null;
            }

            (GridKey Key, NavMesh Mesh) found = Kept[i];
            Kept.RemoveAt(i);
            Kept.Add(found);
            return new NavMesh(found.Mesh);
        }
    }

    private static void Keep(GridKey key, NavMesh mesh)
    {
        lock (KeptGate)
        {
            if (Kept.Count >= KeptGrids)
            {
                Kept.RemoveAt(0);
            }

            Kept.Add((key, mesh));
        }
    }

    private static bool AllValid(IReadOnlyList<NavObstacle> obstacles)
    {
        for (int i = 0; i < obstacles.Count; i++)
        {
            if (!obstacles[i].IsValid)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The state of a search: the cost and parent of every cell, which search last saw it, and the open list's arrays
    /// and the path's working lists at the size earlier searches grew them to.
    /// </summary>
    private sealed class SearchArrays(int cells)
    {
        public readonly float[] Cost = new float[cells];
        public readonly int[] Parent = new int[cells];
        public readonly int[] Visit = new int[cells];
        public int Stamp;
        public int[] HeapCell = new int[256];
        public float[] HeapKey = new float[256];
        public readonly List<int> RawPath = [];
        public readonly List<Vector2> Candidates = [];
        public readonly List<Vector2> Kept = [];
    }

    private sealed class SearchArrayPool
    {
        // Two at most: one level's mesh hands over to the next; more would only hold memory nobody searches with.
        private const int Kept = 2;

        private readonly Stack<SearchArrays> _free = new();

        public SearchArrays? Take()
        {
            lock (_free)
            {
                return _free.TryPop(out SearchArrays? s) ? s : null;
            }
        }

        public void Give(SearchArrays arrays)
        {
            lock (_free)
            {
                if (_free.Count < Kept)
                {
                    _free.Push(arrays);
                }
            }
        }
    }

    private sealed class SharedJumpTables
    {
        public int[]? PlusX;
        public int[]? MinusX;
        public int[]? PlusZ;
        public int[]? MinusZ;
    }

    /// <summary>What a build depends on, copied and compared bit for bit (a negative zero is not a positive one).</summary>
    private sealed class GridKey : IEquatable<GridKey>
    {
        private readonly string _name;
        private readonly int[] _bits;
        private readonly int _hash;

        public GridKey(string name, NavMeshBuildSettings settings, IReadOnlyList<WalkableArea> walkable, IReadOnlyList<NavObstacle> obstacles)
        {
            _name = name;
            var bits = new List<int>(6 + (walkable.Count * 7) + (obstacles.Count * 6))
            {
                Bits(settings.AgentRadius),
                Bits(settings.CellSize),
                settings.ErodeEdges ? 1 : 0,
                settings.MaxCells,
                walkable.Count,
                obstacles.Count,
            };
            foreach (WalkableArea a in walkable)
            {
                bits.AddRange([Bits(a.CenterXZ.X), Bits(a.CenterXZ.Y), Bits(a.Width), Bits(a.Length), Bits(a.YawDegrees), Bits(a.StartHeight), Bits(a.EndHeight)]);
            }

            foreach (NavObstacle o in obstacles)
            {
                bits.AddRange([(int)o.Shape, Bits(o.CenterXZ.X), Bits(o.CenterXZ.Y), Bits(o.Size.X), Bits(o.Size.Y), Bits(o.YawDegrees)]);
            }

            _bits = [.. bits];
            var hash = new HashCode();
            hash.Add(name, StringComparer.Ordinal);
            foreach (int b in _bits)
            {
                hash.Add(b);
            }

            _hash = hash.ToHashCode();
        }

        public bool Equals(GridKey? other) =>
            other is not null && _hash == other._hash && string.Equals(_name, other._name, StringComparison.Ordinal)
            && _bits.AsSpan().SequenceEqual(other._bits);

        public override bool Equals(object? obj) => obj is GridKey k && Equals(k);

        public override int GetHashCode() => _hash;

        private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
    }
}
