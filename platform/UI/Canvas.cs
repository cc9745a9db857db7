using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>
/// A screen-space overlay holding interface elements (the objects below it with a <see cref="RectTransform"/>).
/// Elements are authored in canvas units against <see cref="ReferenceResolution"/>; the canvas scales them onto the
/// screen so that an element's world position is its screen point in pixels, origin bottom-left, y up.
/// <para>
/// Scale factor: the screen width over the reference width by default (<see cref="MatchHeight"/> = 0). The
/// game is portrait and its layouts span the width, so matching the width keeps them edge to edge on every phone;
/// taller screens get more canvas height. 1 matches the height instead; values between blend the two
/// logarithmically. The canvas's own rectangle is the whole screen with its pivot at the centre.
/// </para>
/// <para>
/// Canvases draw in ascending <see cref="SortingOrder"/> (ties in creation order), so a higher order is on top; within
/// a canvas, the hierarchy decides: a parent before its children, earlier siblings before later ones. A canvas
/// placed inside another one adds nothing of its own: its elements belong to the outer canvas.
/// </para>
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private Vector2 _referenceResolution = DefaultReferenceResolution;
    private float _match;
    private bool _applying;
    private bool _applied;
    private int _appliedWidth;
    private int _appliedHeight;
    private Vector2 _appliedReference;
    private float _appliedMatch;
    private RectTransform? _rect;
    private Canvas? _parent;
    private long _parentVersion = -1;

    /// <summary>The screen size the designers authored for, in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f && value.Y > 0f && float.IsFinite(value.X) && float.IsFinite(value.Y)))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a reference resolution needs a positive width and height");
            }

            _referenceResolution = value;
            LayoutChanged();
            Refresh();
        }
    }

    /// <summary>0 scales by width (default), 1 by height; values between blend logarithmically.</summary>
    public float MatchHeight
    {
        get => _match;
        set
        {
            _match = Math.Clamp(value, 0f, 1f);
            LayoutChanged();
            Refresh();
        }
    }

    /// <summary>What can catch the pointer on this canvas, kept between raycasts.</summary>
    internal RaycastTargetList RaycastTargets { get; } = new();

    /// <summary>Canvases with a higher order draw over, and catch the pointer before, those with a lower one.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;

        // The order of canvases is part of what the raycast keeps between frames.
        set => SetSwitch(ref _sortingOrder, value);
    }

    private int _sortingOrder;

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            Refresh();
            return _applied ? ComputeScale(_appliedWidth, _appliedHeight) : ComputeScale(Engine.Screen.Width, Engine.Screen.Height);
        }
    }

    /// <summary>The screen's size in canvas units.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            Refresh();
            return _applied ? new Vector2(_appliedWidth, _appliedHeight) / ComputeScale(_appliedWidth, _appliedHeight) : Vector2.Zero;
        }
    }

    /// <summary>False for a canvas nested inside another: it is then an ordinary element of the outer one.</summary>
    public bool IsRootCanvas => Parent() is null;

    public RectTransform RectTransform
    {
        get
        {
            if (_rect is null || !_rect.IsAlive)
            {
                _rect = SceneObject.FindOrAddComponent<RectTransform>();
            }

            return _rect;
        }
    }

    /// <summary>Root canvases of the engine that are active, in draw order (bottom first).</summary>
    public static List<Canvas> ActiveInDrawOrder(Engine engine)
    {
        var canvases = new List<Canvas>();
        ActiveInDrawOrder(engine, canvases);
        return canvases;
    }

    /// <summary>As <see cref="ActiveInDrawOrder(Engine)"/>, into <paramref name="into"/> (cleared first).</summary>
    public static void ActiveInDrawOrder(Engine engine, List<Canvas> into)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(into);
        CollectActiveInDrawOrder(engine.FindAll<Canvas>(includeInactive: false), into);
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the active root canvases of <paramref name="canvases"/>
    /// in draw order, for callers that keep their own list of canvases and ask every frame.
    /// </summary>
    internal static void CollectActiveInDrawOrder(IReadOnlyList<Canvas> canvases, List<Canvas> into)
    {
        into.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas)
            {
                into.Add(c);
            }
        }

        // Asked every frame, and the order rarely changes.
        for (int i = 1; i < into.Count; i++)
        {
            if (DrawOrder(into[i - 1], into[i]) > 0)
            {
                into.Sort(DrawOrder);
                return;
            }
        }
    }

    private static readonly Comparison<Canvas> DrawOrder = static (a, b) => a.SortingOrder != b.SortingOrder
        ? a.SortingOrder.CompareTo(b.SortingOrder)
        : a.CreationId.CompareTo(b.CreationId);

    /// <summary>The outermost canvas at or above <paramref name="o"/>.</summary>
    public static Canvas? RootOf(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        Canvas? found = null;
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
        {
            Canvas? c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null)
            {
                found = c;
            }
        }

        return found;
    }

    /// <summary>
    /// Picks up a new screen size or reference resolution: places the canvas over the screen again and keeps every
    /// element's anchored position. The pointer phase calls it every frame; rectangle queries call it too.
    /// </summary>
    public void Refresh()
    {
        if (_applying || !IsAlive)
        {
            return;
        }

        if (!IsRootCanvas)
        {
            return;
        }

        ScreenState screen = Engine.Screen;
        if (_applied && screen.Width == _appliedWidth && screen.Height == _appliedHeight
            && _appliedReference == _referenceResolution && _appliedMatch == _match)
        {
            return;
        }

        _applying = true;
        try
        {
            _ = RectTransform;
            var kept = new List<(RectTransform, Vector2)>();
            if (_applied)
            {
                foreach (Transform child in Transform.Children)
                {
                    RectTransform? childRect = child.SceneObject.GetComponent<RectTransform>();
                    if (childRect is not null)
                    {
                        RectTransform.Capture(childRect, kept);
                    }
                }
            }

            _appliedWidth = Math.Max(1, screen.Width);
            _appliedHeight = Math.Max(1, screen.Height);
            _appliedReference = _referenceResolution;
            _appliedMatch = _match;
            _applied = true;
            Engine.LayoutChanged();
            PlaceOverScreen();
            foreach ((RectTransform element, Vector2 anchored) in kept)
            {
                element.AnchoredPosition = anchored;
            }
        }
        finally
        {
            _applying = false;
        }
    }

    protected internal override void OnCreate() => Refresh();

    /// <summary>Element sizes below may follow from this canvas's settings; an unattached canvas has none yet.</summary>
    private void LayoutChanged()
    {
        if (IsAttached)
        {
            Engine.LayoutChanged();
        }
    }

    private void PlaceOverScreen()
    {
        float scale = ComputeScale(_appliedWidth, _appliedHeight);
        var centre = new Vector3(_appliedWidth * 0.5f, _appliedHeight * 0.5f, 0f);
        Transform? parent = Transform.Parent;
        if (parent is null)
        {
            Transform.LocalPosition = centre;
            Transform.LocalRotation = Quaternion.Identity;
            Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        else
        {
            Transform.Position = centre;
            Transform.Rotation = Quaternion.Identity;
            Vector3 parentScale = parent.LossyScale;
            Transform.LocalScale = new Vector3(SafeDivide(scale, parentScale.X), SafeDivide(scale, parentScale.Y), SafeDivide(1f, parentScale.Z));
        }
    }

    private float ComputeScale(int width, int height)
    {
        float w = Math.Max(1, width) / _referenceResolution.X;
        float h = Math.Max(1, height) / _referenceResolution.Y;
        if (_match <= 0f)
        {
            return w;
        }

        if (_match >= 1f)
        {
            return h;
        }

        return MathF.Exp(float.Lerp(MathF.Log(w), MathF.Log(h), _match));
    }

    /// <summary>The nearest canvas above this one; asked by every size query, so kept until the hierarchy changes.</summary>
    private Canvas? Parent()
    {
        long version = Engine.HierarchyVersion;
        if (version != _parentVersion)
        {
            _parent = FindParent();
            _parentVersion = version;
        }

        return _parent;
    }

    private Canvas? FindParent()
    {
        for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
        {
            Canvas? c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;
}
