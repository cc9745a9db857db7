using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// The broad phase: live colliders filed in slices of the world along z, so a box finds the colliders near it without
/// visiting the others. A race course is long and thin, so one axis is enough; a collider longer than
/// <see cref="MaxCellsPerCollider"/> slices (or placed where the slices cannot reach) is kept on a short list that
/// every search also reads. Moving a collider within its slices costs nothing; crossing into others touches only
/// those. Searches allocate nothing once the slices they meet exist. A world keeps two grids, one for solids and
/// one for triggers, and numbers the searches of both from one count (see <see cref="Query"/>), since a collider
/// that changes kind moves from one grid to the other with its mark.
/// </summary>
internal sealed class ColliderGrid
{
    /// <summary>Length of one slice along z: a few racer lengths, so a small shape sits in one or two.</summary>
    public const float CellSize = 4f;

    public const int MaxCellsPerCollider = 256;

    /// <summary>Most slices the grid spans; colliders beyond go to the wide list.</summary>
    private const int MaxCells = 1 << 16;

    private List<Collider>?[] _cells = [];
    private int _firstCell;
    private readonly List<Collider> _wide = [];

    /// <summary>Files a live collider by its bounds as they are now, or moves it to the slices it reaches now.</summary>
    public void Place(Collider c)
    {
        bool wide = !Cells(c.Shape.Min.Z, c.Shape.Max.Z, out int from, out int to) || to - from >= MaxCellsPerCollider || !Cover(from, to);
        if (c.InGrid && wide == c.GridWide && (wide || (from == c.GridFrom && to == c.GridTo)))
        {
            return;
        }

        Remove(c);
        c.InGrid = true;
        c.GridWide = wide;
        if (wide)
        {
            _wide.Add(c);
            return;
        }

        c.GridFrom = from;
        c.GridTo = to;
        for (int k = from; k <= to; k++)
        {
            (_cells[k - _firstCell] ??= []).Add(c);
        }
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid)
        {
            return;
        }

        c.InGrid = false;
        if (c.GridWide)
        {
            _wide.Remove(c);
            return;
        }

        for (int k = c.GridFrom; k <= c.GridTo; k++)
        {
            List<Collider> cell = _cells[k - _firstCell]!;
            int i = cell.IndexOf(c);
            cell[i] = cell[^1];
            cell.RemoveAt(cell.Count - 1);
        }
    }

    /// <summary>
    /// Adds to <paramref name="results"/> every filed collider whose bounds touch the box, each once, in no particular
    /// order (callers that need an order sort what they get). <paramref name="mark"/> must differ from every mark
    /// given before to this grid or to any other the colliders may have been filed in.
    /// </summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results, int mark)
    {
        // Clamped to the slices there are, so a box reaching past them (a body flung very far) still meets them all.
        float a = MathF.Floor(min.Z / CellSize);
        float b = MathF.Floor(max.Z / CellSize);
        int last = _firstCell + _cells.Length - 1;
        if (b >= a && _cells.Length > 0)
        {
            int from = a <= _firstCell ? _firstCell : a > last ? last + 1 : (int)a;
            int to = b >= last ? last : b < _firstCell ? _firstCell - 1 : (int)b;
            for (int k = from; k <= to; k++)
            {
                if (_cells[k - _firstCell] is { } cell)
                {
                    Collect(cell, min, max, mark, results);
                }
            }
        }

        Collect(_wide, min, max, mark, results);
    }

    private static void Collect(List<Collider> cell, Vector3 min, Vector3 max, int mark, List<Collider> results)
    {
        for (int i = 0; i < cell.Count; i++)
        {
            Collider c = cell[i];
            if (c.GridMark != mark)
            {
                c.GridMark = mark;
                if (c.Shape.BoundsOverlap(min, max))
                {
                    results.Add(c);
                }
            }
        }
    }

    /// <summary>The slices from <paramref name="minZ"/> to <paramref name="maxZ"/>; false when they cannot be numbered.</summary>
    private static bool Cells(float minZ, float maxZ, out int from, out int to)
    {
        float a = MathF.Floor(minZ / CellSize);
        float b = MathF.Floor(maxZ / CellSize);
        if (!(a >= int.MinValue / 2 && b <= int.MaxValue / 2) || b < a)
        {
            from = 0;
            to = -1;
            return false;
        }

        from = (int)a;
        to = (int)b;
        return true;
    }

    /// <summary>Grows the slices to reach from <paramref name="from"/> to <paramref name="to"/>; false past the limit.</summary>
    private bool Cover(int from, int to)
    {
        if (_cells.Length == 0)
        {
            _firstCell = from;
        }

        int first = Math.Min(_firstCell, from);
        long last = Math.Max((long)_firstCell + _cells.Length - 1, to);
        if (first == _firstCell && last < (long)_firstCell + _cells.Length)
        {
            return true;
        }

        long needed = last - first + 1;
        if (needed > MaxCells)
        {
            return false;
        }

        // Room to spare on the side that grew, so a collider rolling off the end does not copy the slices each step.
        int length = (int)Math.Min(MaxCells, Math.Max(needed + 8, _cells.Length * 2L));
        int newFirst = first < _firstCell ? (int)Math.Max(int.MinValue / 2, last - length + 1) : first;
        var cells = new List<Collider>?[length];
        Array.Copy(_cells, 0, cells, _firstCell - newFirst, _cells.Length);
        _cells = cells;
        _firstCell = newFirst;
        return true;
    }
}
