using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>Space kept free inside a layout's rectangle, in its local units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float value) => new(value, value, value, value);
}

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// Stacks the active child elements from the top of this element's rectangle down, in sibling order, with
/// <see cref="Spacing"/> between them and <see cref="Padding"/> inside. Only the vertical place of each child is
/// driven, unless <see cref="AlignChildren"/> is set, so children can still slide sideways (and their anchored x
/// stays theirs). Children's sizes are used as they are; scale is ignored.
/// <para>
/// The stack is laid out again in the late step of any frame in which the children, their heights or the layout's
/// settings changed, and when the layout is enabled; <see cref="Rebuild"/> lays it out at once.
/// </para>
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    private readonly List<(RectTransform Child, float Height)> _laidOut = [];
    private float _laidOutTop = float.NaN;
    private float _spacing;
    private Padding _padding;
    private HorizontalAlignment? _alignChildren;
    private long _checkedHierarchy = -1;
    private long _checkedActivation = -1;
    private long _checkedLayout = -1;
    private int _checkedWidth;
    private int _checkedHeight;

    public float Spacing
    {
        get => _spacing;
        set
        {
            _spacing = value;
            _laidOutTop = float.NaN;
        }
    }

    public Padding Padding
    {
        get => _padding;
        set
        {
            _padding = value;
            _laidOutTop = float.NaN;
        }
    }

    /// <summary>None (default) leaves the children's horizontal places alone.</summary>
    public HorizontalAlignment? AlignChildren
    {
        get => _alignChildren;
        set
        {
            _alignChildren = value;
            _laidOutTop = float.NaN;
        }
    }

    /// <summary>The height the stack needs: padding, the children's heights and the spacing between them.</summary>
    public float StackHeight
    {
        get
        {
            float height = _padding.Top + _padding.Bottom;
            int count = 0;
            foreach (RectTransform child in StackedChildren())
            {
                height += child.Height;
                count++;
            }

            return height + (Math.Max(0, count - 1) * _spacing);
        }
    }

    /// <summary>Places the children now.</summary>
    public void Rebuild()
    {
        Rect own = GetOrAddRect().Rect;
        float top = own.YMax - _padding.Top;
        _laidOut.Clear();
        _laidOutTop = top;
        float y = top;
        foreach (RectTransform child in StackedChildren())
        {
            Rect r = child.Rect;
            Vector3 local = child.Transform.LocalPosition;
            float x = local.X;
            if (_alignChildren is { } alignment)
            {
                x = alignment switch
                {
                    HorizontalAlignment.Left => own.XMin + _padding.Left - r.XMin,
                    HorizontalAlignment.Right => own.XMax - _padding.Right - r.XMax,
                    _ => ((own.XMin + _padding.Left + own.XMax - _padding.Right) * 0.5f) - r.Center.X,
                };
            }

            child.Transform.LocalPosition = new Vector3(x, y - r.YMax, local.Z);
            _laidOut.Add((child, r.Height));
            y -= r.Height + _spacing;
        }
    }

    protected internal override void OnEnabled() => Rebuild();

    protected internal override void OnLateFrame()
    {
        // What the stack depends on (which children, their sizes, this rectangle) changes only with the hierarchy,
        // the active flags, the shapes of elements and the screen: while none of them has, the last check holds.
        Engine engine = Engine;
        ScreenState screen = engine.Screen;
        if (!float.IsNaN(_laidOutTop) && _checkedHierarchy == engine.HierarchyVersion && _checkedActivation == engine.ActivationVersion
            && _checkedLayout == engine.LayoutVersion && _checkedWidth == screen.Width && _checkedHeight == screen.Height)
        {
            return;
        }

        if (NeedsLayout())
        {
            Rebuild();
        }

        _checkedHierarchy = engine.HierarchyVersion;
        _checkedActivation = engine.ActivationVersion;
        _checkedLayout = engine.LayoutVersion;
        _checkedWidth = screen.Width;
        _checkedHeight = screen.Height;
    }

    private bool NeedsLayout()
    {
        float top = GetOrAddRect().Rect.YMax - _padding.Top;
        if (top != _laidOutTop)
        {
            return true;
        }

        int i = 0;
        foreach (RectTransform child in StackedChildren())
        {
            if (i >= _laidOut.Count || !ReferenceEquals(_laidOut[i].Child, child) || _laidOut[i].Height != child.Height)
            {
                return true;
            }

            i++;
        }

        return i != _laidOut.Count;
    }

    /// <summary>The active children with a rectangle, in order, in a list kept between frames.</summary>
    private List<RectTransform> StackedChildren()
    {
        _stacked.Clear();
        foreach (Transform t in Transform.Children)
        {
            if (t.SceneObject.ActiveSelf && t.SceneObject.IsAlive && t.SceneObject.GetComponent<RectTransform>() is { } rect)
            {
                _stacked.Add(rect);
            }
        }

        return _stacked;
    }

    private readonly List<RectTransform> _stacked = [];

    private RectTransform GetOrAddRect() => SceneObject.FindOrAddComponent<RectTransform>();
}
