using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>
/// The rectangle of an interface element, placed relative to its parent's rectangle: anchors (fractions of the
/// parent rectangle), a pivot (fraction of its own rectangle), a size delta and an anchored position (the pivot's
/// offset from the anchor reference point), in the parent's local units (canvas units under a canvas).
/// <para>
/// The object's transform stays the one truth about where the element is: its local position is the pivot, so
/// tweens and game code may move the transform directly and the anchored position follows. When a rectangle's own
/// shape changes (anchors, pivot, size, or a parent's shape), the anchored positions of it and everything below it
/// are kept, as designers author them. Under a screen-space canvas the world position is the screen point in pixels,
/// origin bottom-left, y up; scale and rotation about z come from the object's transform. A rectangle added to an
/// object keeps the object's local position (defaults: anchors and pivot at the centre, 100 × 100).
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Transform? _cachedParent;
    private RectTransform? _cachedParentRect;
    private Canvas? _ownCanvas;
    private long _ownCanvasVersion = -1;

    // The size as last computed, and what it was computed from (see ComputeSize).
    private Vector2 _size;
    private long _sizeLayoutVersion = -1;
    private long _sizeHierarchyVersion = -1;
    private int _sizeScreenWidth;
    private int _sizeScreenHeight;

    // The world matrix's inverse and the element's facing, kept for the raycast of every frame (see ScreenPointToLocalPoint).
    private long _inverseWorldVersion = -1;
    private bool _invertible;
    private Matrix4x4 _inverse;
    private Vector3 _facing;

    /// <summary>The root canvas on this object, if any: it gives the rectangle the screen's size and no anchors.</summary>
    internal Canvas? DrivingCanvas
    {
        get
        {
            // Every size and anchor query asks this of each element up to the canvas, many times a frame; the
            // look-up only changes with the hierarchy.
            SceneObject o = SceneObject;
            long version = o.Engine.HierarchyVersion;
            if (version != _ownCanvasVersion)
            {
                _ownCanvas = o.GetComponent<Canvas>();
                _ownCanvasVersion = version;
            }

            return _ownCanvas is { IsRootCanvas: true } canvas ? canvas : null;
        }
    }

    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin != value)
            {
                ChangeShape(this, value, static (r, v) => r._anchorMin = v);
            }
        }
    }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax != value)
            {
                ChangeShape(this, value, static (r, v) => r._anchorMax = v);
            }
        }
    }

    /// <summary>The point of the rectangle (fractions of its size) that sits at the local position.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot != value)
            {
                ChangeShape(this, value, static (r, v) => r._pivot = v);
            }
        }
    }

    /// <summary>Size beyond the span between the anchors; with both anchors at one point it is the size.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta != value)
            {
                ChangeShape(this, value, static (r, v) => r._sizeDelta = v);
            }
        }
    }

    /// <summary>Offset of the pivot from the anchor reference point, in the parent's local units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Vector3 local = Transform.LocalPosition;
            return new Vector2(local.X, local.Y) - AnchorReference();
        }

        set
        {
            Vector2 p = AnchorReference() + value;
            Vector3 local = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, p.Y, local.Z);
        }
    }

    /// <summary>The rectangle in its own local space; the pivot is at the origin.</summary>
    public Rect Rect
    {
        get
        {
            // A canvas sits centred on the screen whatever pivot its rectangle was given.
            Vector2 size = ComputeSize();
            Vector2 pivot = DrivingCanvas is null ? _pivot : Half;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle's size; setting it changes the size delta so the current anchors give that size.</summary>
    public Vector2 Size
    {
        get => ComputeSize();
        set
        {
            Vector2 span = ParentSize() * (_anchorMax - _anchorMin);
            SizeDelta = DrivingCanvas is null ? value - span : _sizeDelta;
        }
    }

    public float Width
    {
        get => Size.X;
        set => Size = new Vector2(value, Size.Y);
    }

    public float Height
    {
        get => Size.Y;
        set => Size = new Vector2(Size.X, value);
    }

    /// <summary>The rectangle of the parent element, or none when the parent is not an interface element.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            Transform? parent = Transform.Parent;
            if (!ReferenceEquals(parent, _cachedParent) || _cachedParentRect is null || !_cachedParentRect.IsAlive)
            {
                _cachedParent = parent;
                _cachedParentRect = parent?.SceneObject.GetComponent<RectTransform>()
                                    ?? parent?.SceneObject.GetComponent<Canvas>()?.RectTransform;
            }

            return _cachedParentRect;
        }
    }

    /// <summary>The outermost canvas above (or on) this element, or none.</summary>
    public Canvas? Canvas => Canvas.RootOf(SceneObject);

    /// <summary>
    /// The four corners in world space (pixels under a screen-space canvas), in the order bottom-left, top-left,
    /// top-right, bottom-right.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are needed", nameof(corners));
        }

        GetLocalCorners(corners);
        Matrix4x4 m = Transform.LocalToWorld;
        for (int i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], m);
        }
    }

    /// <summary>The four corners in local space, in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are needed", nameof(corners));
        }

        Rect r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>The screen area the element covers, in pixels from the bottom-left (the bounds when rotated).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            Vector2 min = new(c[0].X, c[0].Y);
            Vector2 max = min;
            for (int i = 1; i < 4; i++)
            {
                var p = new Vector2(c[i].X, c[i].Y);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }

            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>
    /// Converts a screen point (pixels, bottom-left origin) into this rectangle's local space. False when the
    /// element's plane cannot be hit from the screen (scaled to zero, or turned edge-on).
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        // The pointer is tested against every element each frame, and most elements stand still: the inverse and
        // the facing are worked out again only when the world matrix may have changed.
        Transform transform = Transform;
        Matrix4x4 m = transform.LocalToWorld;
        if (transform.WorldVersion != _inverseWorldVersion)
        {
            _invertible = Matrix4x4.Invert(m, out _inverse);
            _facing = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
            _inverseWorldVersion = transform.WorldVersion;
        }

        if (!_invertible)
        {
            localPoint = default;
            return false;
        }

        // The screen looks along +z: intersect that line with the element's plane.
        Matrix4x4 inverse = _inverse;
        Vector3 normal = _facing;
        if (!float.IsFinite(normal.Z) || MathF.Abs(normal.Z) < 1e-6f)
        {
            localPoint = default;
            return false;
        }

        var origin = new Vector3(screenPoint.X, screenPoint.Y, 0f);
        float t = Vector3.Dot(normal, m.Translation - origin) / normal.Z;
        Vector3 local = Vector3.Transform(origin + new Vector3(0f, 0f, t), inverse);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Whether a screen point lies on this element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocalPoint(screenPoint, out Vector2 local) && Rect.Contains(local);

    /// <summary>A new element named <paramref name="name"/> under <paramref name="parent"/>, laid out as given.</summary>
    public static RectTransform CreateChild(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        RectTransform rect = parent.SceneObject.Engine.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = anchoredPosition;
        return rect;
    }

    /// <summary>Anchors at the parent's corners with no size delta and no offset: fills the parent.</summary>
    public void StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Re-parents the element. Keeping the world placement leaves it where it is on screen; otherwise it keeps its
    /// anchored position (and local rotation and scale) and takes its place in the new parent's rectangle.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPlacement)
    {
        if (keepWorldPlacement)
        {
            Transform.SetParent(parent, keepWorldPlacement: true);
            return;
        }

        Vector2 anchored = AnchoredPosition;
        Transform.SetParent(parent, keepWorldPlacement: false);
        AnchoredPosition = anchored;
    }

    /// <summary>The pivot's place in the parent's local space when the anchored position is zero.</summary>
    internal Vector2 AnchorReference()
    {
        if (DrivingCanvas is not null)
        {
            return Vector2.Zero;
        }

        Rect parent = ParentRect?.Rect ?? default;
        Vector2 aMin = parent.PointAt(_anchorMin);
        Vector2 aMax = parent.PointAt(_anchorMax);
        return aMin + ((aMax - aMin) * _pivot);
    }

    private Vector2 ParentSize() => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>
    /// The size follows from the parents' sizes up to the canvas, and every size, anchor and hit query asks for it,
    /// so it is kept until an element's shape, the hierarchy or the screen changes.
    /// </summary>
    private Vector2 ComputeSize()
    {
        Engine engine = Engine;
        ScreenState screen = engine.Screen;
        if (_sizeLayoutVersion == engine.LayoutVersion && _sizeHierarchyVersion == engine.HierarchyVersion
            && _sizeScreenWidth == screen.Width && _sizeScreenHeight == screen.Height)
        {
            return _size;
        }

        Vector2 size = DrivingCanvas is { } canvas
            ? canvas.CanvasSize
            : (ParentSize() * (_anchorMax - _anchorMin)) + _sizeDelta;

        // Taken after the computation: a canvas placed over a new screen meanwhile has bumped the layout already.
        _size = size;
        _sizeLayoutVersion = engine.LayoutVersion;
        _sizeHierarchyVersion = engine.HierarchyVersion;
        _sizeScreenWidth = screen.Width;
        _sizeScreenHeight = screen.Height;
        return size;
    }

    /// <summary>Re-applies the anchored positions of this element and everything below after its shape changed.</summary>
    internal static void ChangeShape<T>(RectTransform root, T value, Action<RectTransform, T> apply)
    {
        var kept = new List<(RectTransform Rect, Vector2 Anchored)>();
        Capture(root, kept);
        apply(root, value);
        if (root.IsAttached)
        {
            root.Engine.LayoutChanged();
        }

        foreach ((RectTransform rect, Vector2 anchored) in kept)
        {
            rect.AnchoredPosition = anchored;
        }
    }

    internal static void Capture(RectTransform rect, List<(RectTransform, Vector2)> kept)
    {
        if (!rect.IsAlive)
        {
            return;
        }

        kept.Add((rect, rect.AnchoredPosition));
        foreach (Transform child in rect.Transform.Children)
        {
            RectTransform? childRect = child.SceneObject.GetComponent<RectTransform>();
            if (childRect is not null)
            {
                Capture(childRect, kept);
            }
        }
    }
}
