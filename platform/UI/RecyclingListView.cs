using System.Numerics;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Mathematics;

namespace Platform.UI;

/// <summary>What a recycling list asks of the code that owns its data.</summary>
public interface IRecyclingListDataSource
{
    int GetNumberOfCells(RecyclingListView list);

    /// <summary>Height of the cell at <paramref name="dataIndex"/>, in the list's local units.</summary>
    float GetCellViewSize(RecyclingListView list, int dataIndex);

    /// <summary>
    /// The filled cell view for <paramref name="dataIndex"/>, normally taken from
    /// <see cref="RecyclingListView.GetCellView{T}(ObjectTemplate)"/>. The list does not loop, so
    /// <paramref name="cellIndex"/> equals <paramref name="dataIndex"/>.
    /// </summary>
    RecyclingListCell GetCellView(RecyclingListView list, int dataIndex, int cellIndex);
}

/// <summary>The view of one row of a recycling list; cell views of a game derive from it.</summary>
public class RecyclingListCell : Component
{
    /// <summary>The entry this cell shows while it is in use.</summary>
    public int DataIndex { get; internal set; } = -1;

    public int CellIndex { get; internal set; } = -1;

    /// <summary>The list that built it, or none for a cell from elsewhere.</summary>
    public RecyclingListView? List { get; internal set; }

    internal ObjectTemplate? Template { get; set; }

    public RectTransform RectTransform => SceneObject.FindOrAddComponent<RectTransform>();
}

/// <summary>
/// A vertical scroll list that builds only the rows in view and reuses them: rows leaving the view go back to a
/// pool per template (inactive) and come out again for rows entering it. The list sits on the viewport element;
/// rows live under its "Content" child (made when missing) and are clipped to the viewport (a <see cref="RectClip"/>
/// is added when missing, and an invisible image when the viewport has no graphic, so gaps between rows take drags).
/// <para>
/// The scroll position is the distance, in the viewport's local units, from the top of the list to the top of the
/// view: 0 at the top, <see cref="MaxScrollPosition"/> at the bottom. It moves by dragging the list (with a little
/// inertia after release), by turning the wheel over it (each notch a fling that coasts <see cref="WheelStep"/>), or
/// by setting <see cref="ScrollPosition"/> or <see cref="NormalizedScrollPosition"/>.
/// Sizes are asked of the data source once per row at each reload.
/// </para>
/// </summary>
public sealed class RecyclingListView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private const double VelocityStop = 1.0;

    private readonly Dictionary<ObjectTemplate, Stack<RecyclingListCell>> _pools = [];
    private readonly SortedDictionary<int, RecyclingListCell> _active = [];
    private readonly List<int> _leaving = [];
    private double[] _offsets = [];
    private double[] _sizes = [];
    private double _contentHeight;
    private double _scroll;
    private double _velocity;
    private float _lastViewportHeight = float.NaN;
    private bool _dragging;
    private RectTransform? _content;

    public IRecyclingListDataSource? DataSource { get; set; }

    /// <summary>Space between rows.</summary>
    public float Spacing { get; set; }

    /// <summary>Space above the first row.</summary>
    public float PaddingTop { get; set; }

    /// <summary>Space below the last row.</summary>
    public float PaddingBottom { get; set; }

    /// <summary>Keep moving after a drag is released, slowing down.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>How far one notch of the wheel moves the list, in the viewport's local units.</summary>
    public float WheelStep { get; set; } = 150f;

    /// <summary>Rows as of the last reload.</summary>
    public int CellCount => _offsets.Length;

    /// <summary>Cell views this list has instantiated, in use or pooled.</summary>
    public int CreatedCellCount { get; private set; }

    /// <summary>The rows in use, by data index.</summary>
    public IReadOnlyCollection<RecyclingListCell> ActiveCells => _active.Values;

    public RectTransform RectTransform => SceneObject.FindOrAddComponent<RectTransform>();

    /// <summary>The element the rows are built under; it fills the viewport.</summary>
    public RectTransform Content => EnsureStructure();

    public float ViewportHeight => RectTransform.Height;

    /// <summary>Height of all rows with spacing and padding.</summary>
    public float ContentHeight => (float)_contentHeight;

    public float MaxScrollPosition => (float)MaxScroll();

    public float ScrollPosition
    {
        get => (float)_scroll;
        set
        {
            _velocity = 0;
            SetScroll(value);
        }
    }

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float NormalizedScrollPosition
    {
        get
        {
            double max = MaxScroll();
            return max <= 0 ? 0f : (float)(_scroll / max);
        }

        set => ScrollPosition = (float)(Math.Clamp(value, 0f, 1f) * MaxScroll());
    }

    /// <summary>Scroll position at which the row's top edge sits at the top of the view (before clamping).</summary>
    public float GetScrollPositionForDataIndex(int dataIndex) =>
        _offsets.Length == 0 ? 0f : (float)_offsets[Math.Clamp(dataIndex, 0, _offsets.Length - 1)];

    /// <summary>The row in use for <paramref name="dataIndex"/>, or none when it is not in view.</summary>
    public RecyclingListCell? GetCellAtDataIndex(int dataIndex) => _active.GetValueOrDefault(dataIndex);

    /// <summary>
    /// A cell view built from <paramref name="template"/>: a pooled one when there is one, else a new instance under
    /// the content. The template's root must carry a <typeparamref name="T"/>.
    /// </summary>
    public T GetCellView<T>(ObjectTemplate template)
        where T : RecyclingListCell, new()
    {
        ArgumentNullException.ThrowIfNull(template);
        if (_pools.TryGetValue(template, out Stack<RecyclingListCell>? pool))
        {
            while (pool.Count > 0)
            {
                RecyclingListCell pooled = pool.Pop();
                if (pooled.IsAlive && pooled is T typed)
                {
                    pooled.SceneObject.SetActive(true);
                    return typed;
                }
            }
        }

        SceneObject o = Engine.Instantiate(template, Content.Transform);
        T? cell = o.GetComponent<T>();
        if (cell is null)
        {
            Log.Error($"Cell template '{template.Name}' of list '{Name}' has no {typeof(T).Name} on its root; one was added", this);
            cell = o.AddComponent<T>();
        }

        cell.Template = template;
        cell.List = this;
        CreatedCellCount++;
        return cell;
    }

    public RecyclingListCell GetCellView(ObjectTemplate template) => GetCellView<RecyclingListCell>(template);

    /// <summary>Asks the data source for the rows again and shows the list from <paramref name="normalizedScroll"/> (the top by default).</summary>
    public void ReloadData(float normalizedScroll = 0f)
    {
        RecycleAll();
        int count = DataSource is null ? 0 : Math.Max(0, DataSource.GetNumberOfCells(this));
        _offsets = new double[count];
        _sizes = new double[count];
        double y = PaddingTop;
        for (int i = 0; i < count; i++)
        {
            float size = DataSource!.GetCellViewSize(this, i);
            _sizes[i] = float.IsFinite(size) ? Math.Max(0f, size) : 0f;
            _offsets[i] = y;
            y += _sizes[i] + (i < count - 1 ? Spacing : 0f);
        }

        _contentHeight = y + PaddingBottom;
        _velocity = 0;
        _scroll = Math.Clamp(normalizedScroll, 0f, 1f) * MaxScroll();
        RefreshVisibleCells();
    }

    /// <summary>Jumps at once, without scrolling through, so that the row sits at the top of the view (as far as the list's end allows).</summary>
    public void JumpTo(int dataIndex) => ScrollPosition = GetScrollPositionForDataIndex(dataIndex);

    /// <summary>Builds, recycles and places the rows for the current scroll position.</summary>
    public void RefreshVisibleCells()
    {
        EnsureStructure();
        _lastViewportHeight = ViewportHeight;
        double top = _scroll;
        double bottom = _scroll + Math.Max(0f, _lastViewportHeight);
        int first = FirstRowEndingBelow(top);
        int last = first - 1;
        while (last + 1 < _offsets.Length && _offsets[last + 1] < bottom)
        {
            last++;
        }

        _leaving.Clear();
        foreach (int index in _active.Keys)
        {
            if (index < first || index > last)
            {
                _leaving.Add(index);
            }
        }

        foreach (int index in _leaving)
        {
            Recycle(_active[index]);
            _active.Remove(index);
        }

        for (int i = first; i <= last; i++)
        {
            if (!_active.TryGetValue(i, out RecyclingListCell? cell))
            {
                cell = DataSource?.GetCellView(this, i, i);
                if (cell is null || !cell.IsAlive)
                {
                    Log.Error($"Data source of list '{Name}' gave no cell view for row {i}", this);
                    continue;
                }

                cell.DataIndex = i;
                cell.CellIndex = i;
                _active[i] = cell;
            }

            Place(cell, i);
        }
    }

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _velocity = 0;
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        if (!_dragging)
        {
            return;
        }

        // Screen pixels to the viewport's own units, so a scaled list follows the finger exactly.
        RectTransform rect = RectTransform;
        if (!rect.ScreenPointToLocalPoint(eventData.Position, out Vector2 now)
            || !rect.ScreenPointToLocalPoint(eventData.Position - eventData.Delta, out Vector2 before))
        {
            return;
        }

        double moved = now.Y - before.Y;
        SetScroll(_scroll + moved);
        float dt = Engine.Time.UnscaledDelta;
        if (dt > 0f)
        {
            _velocity = double.Lerp(_velocity, moved / dt, 0.5);
        }
    }

    void IEndDragHandler.OnEndDrag(PointerEventData eventData)
    {
        _dragging = false;
        if (!Inertia)
        {
            _velocity = 0;
        }
    }

    void IScrollHandler.OnScroll(PointerEventData eventData)
    {
        // Turning the wheel away from the user brings the top of the list into view, as a finger dragging down does.
        double distance = -eventData.ScrollDelta * WheelStep;
        double rate = Math.Clamp(DecelerationRate, 0f, 1f);
        if (_dragging || !Inertia || rate <= 0 || rate >= 1)
        {
            SetScroll(_scroll + distance);
            return;
        }

        // A fling that coasts the distance under the same slowing as a released drag: v0 / ln(1 / rate). A notch
        // against the current motion stops it first, as a finger would.
        double kick = distance * -Math.Log(rate);
        if (Math.Sign(kick) != Math.Sign(_velocity))
        {
            _velocity = 0;
        }

        _velocity += kick;
    }

    protected internal override void OnFrame()
    {
        if (!_dragging && _velocity != 0)
        {
            float dt = Engine.Time.UnscaledDelta;
            if (Engine.Pointer.WentDown && RectTransform.ContainsScreenPoint(Engine.Pointer.Position))
            {
                _velocity = 0;
            }
            else
            {
                double before = _scroll;
                SetScroll(_scroll + (_velocity * dt));
                _velocity *= Math.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                if (Math.Abs(_velocity) < VelocityStop || _scroll == before)
                {
                    _velocity = 0;
                }
            }
        }
    }

    protected internal override void OnLateFrame()
    {
        if (ViewportHeight != _lastViewportHeight)
        {
            SetScroll(_scroll);
        }
    }

    private void SetScroll(double value)
    {
        double clamped = Math.Clamp(double.IsFinite(value) ? value : 0, 0, MaxScroll());
        _scroll = clamped;
        RefreshVisibleCells();
    }

    private double MaxScroll() => Math.Max(0, _contentHeight - Math.Max(0f, ViewportHeight));

    private int FirstRowEndingBelow(double y)
    {
        // The first row whose bottom edge is below the top of the view.
        int lo = 0;
        int hi = _offsets.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_offsets[mid] + _sizes[mid] <= y)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private void Place(RecyclingListCell cell, int index)
    {
        RectTransform rect = cell.RectTransform;
        if (!ReferenceEquals(rect.Transform.Parent, Content.Transform))
        {
            rect.Transform.SetParent(Content.Transform, keepWorldPlacement: false);
        }

        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(0f, (float)_sizes[index]);
        rect.AnchoredPosition = new Vector2(0f, (float)-(_offsets[index] - _scroll));
    }

    private void Recycle(RecyclingListCell cell)
    {
        if (!cell.IsAlive)
        {
            return;
        }

        cell.DataIndex = -1;
        cell.CellIndex = -1;
        cell.SceneObject.SetActive(false);
        if (cell.Template is null || !ReferenceEquals(cell.List, this))
        {
            // Not built by this list, so not pooled here: it just leaves the view.
            return;
        }

        if (!_pools.TryGetValue(cell.Template, out Stack<RecyclingListCell>? pool))
        {
            pool = new Stack<RecyclingListCell>();
            _pools[cell.Template] = pool;
        }

        pool.Push(cell);
    }

    private void RecycleAll()
    {
        foreach (RecyclingListCell cell in _active.Values)
        {
            Recycle(cell);
        }

        _active.Clear();
    }

    private RectTransform EnsureStructure()
    {
        if (_content is { IsAlive: true })
        {
            return _content;
        }

        _ = RectTransform;
        Transform? existing = Transform.Find("Content");
        SceneObject content = existing?.SceneObject ?? Engine.CreateObject("Content", Transform);
        _content = content.FindOrAddComponent<RectTransform>();
        _content.StretchToParent();

        // Rows are clipped to the view, and the whole view takes drags, gaps between rows included.
        if (GetComponent<RectClip>() is null)
        {
            SceneObject.AddComponent<RectClip>();
        }

        if (GetComponent<Graphic>() is null)
        {
            Image catcher = SceneObject.AddComponent<Image>();
            catcher.Color = Color.Clear;
        }

        return _content;
    }
}
