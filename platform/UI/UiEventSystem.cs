using System.Numerics;
using Platform.Core;
using Platform.Input;

namespace Platform.UI;

/// <summary>
/// Delivers the pointer to the interface in the pointer phase of every frame, from the pointer as latched for the
/// frame. It only reads the pointer: game code sees the same down, up and position flags afterwards, a tap on a
/// button included.
/// <para>
/// The raycast picks the topmost element under the pointer whose graphic is a raycast target, over the active
/// canvases from the highest sorting order down and, within a canvas, from the last drawn element back. Each kind of
/// event then goes to the nearest object, the hit one or an ancestor, with an enabled component that handles that
/// kind; every such component on that object receives it. Enter and exit follow the pointer whether or not it is
/// held (mouse hover). Down, up, click and drag handlers are found at the press: up goes to them wherever the
/// pointer is released, a click only when the release is over the same click handler, and a drag begins once the
/// pointer has moved <see cref="DragThreshold"/> pixels from the press. When the drag belongs to another element than
/// the press (a list scrolled from one of its buttons), the press ends there: up at once, no click. A turn of the
/// wheel goes to the nearest scroll handler under the pointer, held or not. Inactive or destroyed objects receive
/// nothing.
/// </para>
/// </summary>
public sealed class UiEventSystem : EngineSystem
{
    private readonly PointerEventData _pointer = new(0);

    // The canvases of the engine in creation order, and the active ones in draw order (rebuilt for each raycast):
    // the pointer phase runs every frame, so it keeps its own index instead of searching the engine.
    private readonly List<Canvas> _canvases = [];
    private readonly List<Canvas> _drawOrder = [];
    private Vector2 _lastPosition;
    private bool _seenPointer;
    private SceneObject? _enterTarget;
    private SceneObject? _exitTarget;
    private SceneObject? _upTarget;
    private SceneObject? _clickTarget;
    private SceneObject? _hoverHit;
    private SceneObject? _hoverExitHandler;
    private SceneObject? _hoverEnterHandler;
    private long _hoverHierarchyVersion = -1;
    private long _hoverActivationVersion = -1;

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The event system of <paramref name="engine"/>, added on first use.</summary>
    public static UiEventSystem For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetSystem<UiEventSystem>() ?? engine.AddSystem(new UiEventSystem());
    }

    /// <summary>The data of a pointer (only pointer 0 exists while multi-touch is off), or none.</summary>
    public PointerEventData? GetPointerData(int pointerId) => pointerId == 0 ? _pointer : null;

    /// <summary>Whether the pointer was over a raycast-target element in this frame's pointer phase.</summary>
    public bool IsPointerOverElement(int pointerId = 0) => GetPointerData(pointerId)?.CurrentRaycastObject is { IsAlive: true };

    /// <summary>The topmost raycast-target element under a screen point, or none.</summary>
    public SceneObject? Raycast(Vector2 screenPoint) => RaycastGraphic(screenPoint)?.SceneObject;

    /// <summary>The topmost raycast-target graphic under a screen point, or none.</summary>
    public Graphic? RaycastGraphic(Vector2 screenPoint)
    {
        List<Canvas> canvases = _drawOrder;
        Canvas.CollectActiveInDrawOrder(_canvases, canvases);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Canvas canvas = canvases[i];
            Graphic? hit = canvas.RaycastTargets.Raycast(canvas, screenPoint);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    protected internal override void OnComponentAttached(Component component)
    {
        if (component is Canvas canvas)
        {
            _canvases.Add(canvas);
        }
    }

    protected internal override void OnComponentRemoved(Component component)
    {
        if (component is Canvas canvas)
        {
            _canvases.Remove(canvas);
        }
    }

    protected internal override void DeliverPointerEvents()
    {
        // Canvases created by a refresh wait for the next frame, as they would with a list taken beforehand.
        int count = _canvases.Count;
        for (int i = 0; i < count; i++)
        {
            Canvas canvas = _canvases[i];
            if (canvas.IsAlive)
            {
                canvas.Refresh();
            }
        }

        PointerInput input = Engine.Pointer;
        PointerEventData data = _pointer;
        Vector2 position = input.Position;
        data.Delta = _seenPointer ? position - _lastPosition : Vector2.Zero;
        data.ScrollDelta = input.RawScrollDelta;
        data.Position = position;
        _lastPosition = position;
        _seenPointer = true;

        SceneObject? hit = Raycast(position);
        data.CurrentRaycastObject = hit;
        UpdateHover(hit);

        // The interface reads the pointer even while a cover has captured it: the cover's own buttons are here.
        if (input.RawWentDown)
        {
            Press(hit);
        }

        if (data.ScrollDelta != 0f)
        {
            Deliver<IScrollHandler>(NearestHandler<IScrollHandler>(hit), static (h, d) => h.OnScroll(d));
        }

        if (data.IsPressed)
        {
            ProcessDrag();
        }

        if (input.RawWentUp)
        {
            Release(hit, cancelled: false);
        }
        else if (data.IsPressed && !input.RawIsHeld)
        {
            // The pointer went away without a release (a new source): end the press without a click.
            Release(hit, cancelled: true);
        }
    }

    /// <summary>The object, <paramref name="from"/> or its nearest ancestor, with an enabled <typeparamref name="T"/>.</summary>
    internal static SceneObject? NearestHandler<T>(SceneObject? from)
        where T : class
    {
        for (Transform? t = from?.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.SceneObject))
            {
                return t.SceneObject;
            }
        }

        return null;
    }

    private static bool HasHandler<T>(SceneObject o)
        where T : class
    {
        foreach (Component c in o.Components)
        {
            if (c is T && c.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    private static SceneObject? NearestDragHandler(SceneObject? from)
    {
        for (Transform? t = from?.Transform; t is not null; t = t.Parent)
        {
            SceneObject o = t.SceneObject;
            if (HasHandler<IDragHandler>(o) || HasHandler<IBeginDragHandler>(o) || HasHandler<IEndDragHandler>(o))
            {
                return o;
            }
        }

        return null;
    }

    private void Deliver<T>(SceneObject? target, Action<T, PointerEventData> call)
        where T : class
    {
        if (target is null || !target.ActiveInHierarchy)
        {
            return;
        }

        // Handlers may add or remove components: work from a copy, kept between deliveries so it costs no garbage.
        List<Component> handlers = _deliveryBuffer.Count == 0 ? _deliveryBuffer : [];
        foreach (Component c in target.Components)
        {
            handlers.Add(c);
        }

        try
        {
            foreach (Component c in handlers)
            {
                if (c is T handler && c.IsActiveAndEnabled)
                {
                    try
                    {
                        call(handler, _pointer);
                    }
                    catch (Exception e)
                    {
                        Diagnostics.Log.Exception(e, c);
                    }
                }
            }
        }
        finally
        {
            handlers.Clear();
        }
    }

    private readonly List<Component> _deliveryBuffer = [];

    private void UpdateHover(SceneObject? hit)
    {
        // The handlers above an element change only with the hierarchy and its switches; the pointer mostly rests on one element.
        Engine engine = Engine;
        if (!ReferenceEquals(hit, _hoverHit) || _hoverHierarchyVersion != engine.HierarchyVersion || _hoverActivationVersion != engine.ActivationVersion)
        {
            _hoverHit = hit;
            _hoverHierarchyVersion = engine.HierarchyVersion;
            _hoverActivationVersion = engine.ActivationVersion;
            _hoverExitHandler = NearestHandler<IPointerExitHandler>(hit);
            _hoverEnterHandler = NearestHandler<IPointerEnterHandler>(hit);
        }

        SceneObject? exitTarget = _hoverExitHandler;
        if (!ReferenceEquals(exitTarget, _exitTarget))
        {
            SceneObject? left = _exitTarget;
            _exitTarget = exitTarget;
            Deliver<IPointerExitHandler>(left, static (h, d) => h.OnPointerExit(d));
        }

        // An exit handler may have changed the hierarchy: look again rather than trust what was found before it ran.
        SceneObject? enterTarget = engine.HierarchyVersion == _hoverHierarchyVersion && engine.ActivationVersion == _hoverActivationVersion
            ? _hoverEnterHandler
            : NearestHandler<IPointerEnterHandler>(hit);
        if (!ReferenceEquals(enterTarget, _enterTarget))
        {
            _enterTarget = enterTarget;
            _pointer.HoveredObject = enterTarget;
            Deliver<IPointerEnterHandler>(enterTarget, static (h, d) => h.OnPointerEnter(d));
        }
    }

    private void Press(SceneObject? hit)
    {
        PointerEventData data = _pointer;
        data.PressPosition = data.Position;
        data.PressRaycastObject = hit;
        data.IsPressed = true;
        data.IsDragging = false;
        data.ClickPending = true;

        SceneObject? downTarget = NearestHandler<IPointerDownHandler>(hit);
        _clickTarget = NearestHandler<IPointerClickHandler>(hit);
        _upTarget = NearestHandler<IPointerUpHandler>(hit);
        data.PressedObject = downTarget ?? _clickTarget;
        data.DragObject = NearestDragHandler(hit);
        Deliver<IPointerDownHandler>(downTarget, static (h, d) => h.OnPointerDown(d));
    }

    private void ProcessDrag()
    {
        PointerEventData data = _pointer;
        if (data.DragObject is null)
        {
            return;
        }

        if (!data.IsDragging)
        {
            if (Vector2.Distance(data.Position, data.PressPosition) < DragThreshold)
            {
                return;
            }

            data.IsDragging = true;
            Deliver<IBeginDragHandler>(data.DragObject, static (h, d) => h.OnBeginDrag(d));
            if (data.PressedObject is not null && !ReferenceEquals(data.PressedObject, data.DragObject))
            {
                EndPress(clickTarget: null);
            }

            Deliver<IDragHandler>(data.DragObject, static (h, d) => h.OnDrag(d));
            return;
        }

        if (data.Delta != Vector2.Zero)
        {
            Deliver<IDragHandler>(data.DragObject, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release(SceneObject? hit, bool cancelled)
    {
        PointerEventData data = _pointer;
        if (!data.IsPressed)
        {
            return;
        }

        bool click = !cancelled && data.ClickPending && _clickTarget is not null
                     && ReferenceEquals(NearestHandler<IPointerClickHandler>(hit), _clickTarget);
        EndPress(click ? _clickTarget : null);
        data.IsPressed = false;
        if (data.IsDragging)
        {
            data.IsDragging = false;
            Deliver<IEndDragHandler>(data.DragObject, static (h, d) => h.OnEndDrag(d));
        }

        data.DragObject = null;
    }

    /// <summary>Ends the press for its elements: up to the press's up handler, then the click if there is one.</summary>
    private void EndPress(SceneObject? clickTarget)
    {
        PointerEventData data = _pointer;
        SceneObject? upTarget = _upTarget;
        _upTarget = null;
        _clickTarget = null;
        data.ClickPending = false;
        Deliver<IPointerUpHandler>(upTarget, static (h, d) => h.OnPointerUp(d));
        Deliver<IPointerClickHandler>(clickTarget, static (h, d) => h.OnPointerClick(d));
        if (data.PressedObject is not null)
        {
            data.LastPressedObject = data.PressedObject;
        }

        data.PressedObject = null;
    }
}
