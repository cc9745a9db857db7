using System.Numerics;

namespace Platform.Tweening;

/// <summary>
/// Moves a point along straight segments: from its value when the tween starts through every point in order, at
/// constant speed over the total length (full 3D). A point equal to the start adds a segment of length zero, which
/// costs no time.
/// </summary>
public sealed class PathTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3[] _points;

    // Distance from the start to node i, where node 0 is the start and node i > 0 is point i − 1.
    private readonly float[] _distances;
    private Vector3 _start;

    internal PathTween(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> points, float duration, object? target)
        : base(manager, target, duration)
    {
        _getter = NotNull(getter, nameof(getter));
        _setter = NotNull(setter, nameof(setter));
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count == 0)
        {
            throw new ArgumentException("A path needs at least one point", nameof(points));
        }

        _points = [.. points];
        _distances = new float[_points.Length + 1];
    }

    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>Length of the path from the start value through every point; known once the tween has started.</summary>
    public float Length => _distances[^1];

    private protected override void CaptureStart()
    {
        _start = _getter();
        Vector3 previous = _start;
        for (int i = 0; i < _points.Length; i++)
        {
            _distances[i + 1] = _distances[i] + Vector3.Distance(previous, _points[i]);
            previous = _points[i];
        }
    }

    private protected override void Render(int loopIndex, float loopTime)
    {
        Apply(EasedProgress(loopIndex, loopTime), loopIndex);
        InvokeUpdate();
    }

    private protected override void RenderStart()
    {
        Apply(0f, 0);
        InvokeUpdate();
    }

    private void Apply(float eased, int loopIndex)
    {
        Vector3 last = _points[^1];
        Vector3 offset = LoopMode == LoopMode.Incremental && loopIndex > 0 ? (last - _start) * loopIndex : Vector3.Zero;
        float total = _distances[^1];
        Vector3 point;
        if (eased <= 0f)
        {
            point = _start;
        }
        else if (eased >= 1f || total <= 0f)
        {
            point = last;
        }
        else
        {
            float distance = eased * total;
            int segment = 0;
            while (segment < _points.Length - 1 && _distances[segment + 1] < distance)
            {
                segment++;
            }

            Vector3 from = segment == 0 ? _start : _points[segment - 1];
            float length = _distances[segment + 1] - _distances[segment];
            float u = length > 0f ? (distance - _distances[segment]) / length : 1f;
            point = from + ((_points[segment] - from) * u);
        }

        _setter(point + offset);
    }
}
