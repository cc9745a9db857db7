using System.Numerics;

namespace Platform.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// A raw change of the pointer as the window (or a script) reported it, in pixels from the bottom-left. A scroll
/// carries the wheel's turn in notches, positive away from the user.
/// </summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, float ScrollNotches = 0f);

public enum PointerEventKind
{
    Move,
    Down,
    Up,
    Scroll,
}

/// <summary>Where pointer events come from: the mouse of the window, a test script or the autopilot.</summary>
public interface IPointerSource
{
    /// <summary>Adds every event since the last call to <paramref name="events"/>, oldest first.</summary>
    void Poll(List<PointerEvent> events);
}

/// <summary>A pointer source fed by code: tests and the autopilot press, move and release through it.</summary>
public sealed class ScriptedPointer : IPointerSource
{
    private readonly Queue<PointerEvent> _events = new();
    private readonly object _gate = new();

    public Vector2 Position { get; private set; }

    public bool IsDown { get; private set; }

    public void Press(Vector2 position)
    {
        Enqueue(new PointerEvent(PointerEventKind.Down, position));
        IsDown = true;
    }

    public void MoveTo(Vector2 position) => Enqueue(new PointerEvent(PointerEventKind.Move, position));

    public void Release()
    {
        Enqueue(new PointerEvent(PointerEventKind.Up, Position));
        IsDown = false;
    }

    public void Release(Vector2 position)
    {
        Enqueue(new PointerEvent(PointerEventKind.Up, position));
        IsDown = false;
    }

    /// <summary>Turns the wheel by <paramref name="notches"/> where the pointer is (positive: away from the user).</summary>
    public void Scroll(float notches) => Enqueue(new PointerEvent(PointerEventKind.Scroll, Position, notches));

    public void Poll(List<PointerEvent> events)
    {
        lock (_gate)
        {
            while (_events.TryDequeue(out PointerEvent e))
            {
                events.Add(e);
            }
        }
    }

    private void Enqueue(PointerEvent e)
    {
        lock (_gate)
        {
            _events.Enqueue(e);
            Position = e.Position;
        }
    }
}

/// <summary>
/// The pointer as the game reads it during one frame. Changes are latched once at the start of the frame, so every
/// reader sees the same down and up flags. Positions are pixels with the origin at the bottom-left and y upward.
/// A press and a release that arrive within one frame are reported over two frames, the release second, so a
/// quick click is never seen as "down" and "up" at once.
/// <para>
/// Something drawn over the whole game (a full-screen ad, a system dialog) can capture the pointer: as on a phone,
/// whose app does not hear the touches given to such a cover, the game then sees no touch at all, while the
/// interface's event delivery still reads the pointer and reaches the cover's own buttons. A touch that began under
/// a capture stays unseen until it ends, so the release that closes a cover never reaches the game either.
/// </para>
/// </summary>
public sealed class PointerInput
{
    private readonly List<PointerEvent> _polled = [];
    private readonly Queue<PointerEvent> _carried = new();
    private readonly HashSet<object> _captureHolders = new(ReferenceEqualityComparer.Instance);
    private IPointerSource? _source;
    private Vector2 _previousPosition;
    private bool _held;
    private bool _wentDown;
    private bool _wentUp;
    private bool _touchUnderCapture;

    /// <summary>Only the first touch exists while this is off (the game turns it off at start).</summary>
    public bool MultiTouchEnabled { get; set; }

    /// <summary>True for a frame in which a cover has the pointer: the game sees no touch in it.</summary>
    public bool IsCaptured { get; private set; }

    public bool IsHeld => _held && !IsCaptured;

    public bool WentDown => _wentDown && !IsCaptured;

    public bool WentUp => _wentUp && !IsCaptured;

    public Vector2 Position { get; private set; }

    /// <summary>Wheel notches turned this frame, positive away from the user; a phone never has any.</summary>
    public float ScrollDelta => IsCaptured ? 0f : RawScrollDelta;

    /// <summary>Touches this frame: the pointer while held, and in the frame it is released (phase ended).</summary>
    public int TouchCount => IsHeld || WentUp ? 1 : 0;

    /// <summary>The pointer as the interface's event delivery reads it, captured or not.</summary>
    internal bool RawWentDown => _wentDown;

    internal bool RawWentUp => _wentUp;

    internal bool RawIsHeld => _held;

    internal float RawScrollDelta { get; private set; }

    /// <summary>Hides the pointer from the game from the next frame on, until <paramref name="holder"/> lets go.</summary>
    public void Capture(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        _captureHolders.Add(holder);
    }

    /// <summary>Gives the pointer back for <paramref name="holder"/>; a touch still under way stays hidden until it ends.</summary>
    public void ReleaseCapture(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        _captureHolders.Remove(holder);
    }

    public void UseSource(IPointerSource? source)
    {
        _source = source;
        _carried.Clear();
    }

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "no such touch in this frame");
        }

        TouchPhase phase = WentDown ? TouchPhase.Began
            : WentUp ? TouchPhase.Ended
            : Position != _previousPosition ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(0, Position, Position - _previousPosition, phase);
    }

    /// <summary>Latches the pointer for the frame about to run.</summary>
    internal void Latch()
    {
        _previousPosition = Position;
        _wentDown = false;
        _wentUp = false;
        RawScrollDelta = 0f;

        _polled.Clear();
        _source?.Poll(_polled);
        foreach (PointerEvent e in _polled)
        {
            _carried.Enqueue(e);
        }

        while (_carried.Count > 0)
        {
            PointerEvent e = _carried.Peek();
            if (e.Kind == PointerEventKind.Down && !_held)
            {
                _held = true;
                _wentDown = true;
            }
            else if (e.Kind == PointerEventKind.Up && _held)
            {
                _held = false;
                _wentUp = true;
            }
            else if (e.Kind == PointerEventKind.Scroll && float.IsFinite(e.ScrollNotches))
            {
                RawScrollDelta += e.ScrollNotches;
            }

            Position = e.Position;
            _carried.Dequeue();

            // A frame with a press or a release reports the pointer where that happened; what came after it is
            // the next frame's news.
            if (_wentDown || _wentUp)
            {
                break;
            }
        }

        bool covered = _captureHolders.Count > 0;
        if (_wentDown)
        {
            _touchUnderCapture = covered;
        }

        IsCaptured = covered || (_touchUnderCapture && (_held || _wentUp));
        if (!_held)
        {
            _touchUnderCapture = false;
        }
    }

    internal void Reset()
    {
        _carried.Clear();
        _captureHolders.Clear();
        _held = _wentDown = _wentUp = _touchUnderCapture = false;
        IsCaptured = false;
        RawScrollDelta = 0f;
        Position = _previousPosition = Vector2.Zero;
    }
}
