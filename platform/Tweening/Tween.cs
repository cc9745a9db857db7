using System.Numerics;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Mathematics;

namespace Platform.Tweening;

/// <summary>How a tween with more than one loop plays its later loops.</summary>
public enum LoopMode
{
    /// <summary>Every loop starts again from the start values captured when the tween started.</summary>
    Restart,

    /// <summary>Odd loops play backward, so the value swings between start and end.</summary>
    Yoyo,

    /// <summary>Every loop continues from where the last ended, by the same change (sequences treat it as restart).</summary>
    Incremental,
}

/// <summary>
/// A running animation: a value, path or shake tween, or a sequence of them. The engine advances every tween once per
/// frame after the routines, on scaled time unless <see cref="TweenOptions.Unscaled{T}"/> was asked for.
///
/// Life of a tween: created (nothing happens inside the creating call) → waits out its delay → starts (captures its
/// start values, runs its start callback) → plays its loops → completes (final value, then completion callback) or is
/// killed. A tween of zero length reaches its end value and completes at the next update. A tween whose target is a
/// destroyed component, object or transform is dropped silently at its next update; an inactive target is no reason
/// to stop.
/// </summary>
public abstract class Tween
{
    // Beyond this many whole loops in one update the rest are skipped in one jump, so a long stall cannot spin.
    private const int MaxLoopsPerUpdate = 64;

    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;
    private TweenState _state = TweenState.Waiting;
    private float _waited;
    private int _loop;
    private float _loopTime;
    private bool _reachedEnd;
    private bool _completing;

    private protected Tween(TweenManager manager, object? target, float duration)
    {
        Manager = manager;
        Target = target;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
    }

    /// <summary>The object this tween animates; kill-by-target and is-tweening match it by reference.</summary>
    public object? Target { get; private set; }

    /// <summary>Seconds one loop lasts (for a sequence, the length of its timeline).</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds waited before the tween starts.</summary>
    public float Delay { get; private set; }

    /// <summary>How many loops the tween plays; −1 plays forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopMode LoopMode { get; private set; }

    public Ease Ease { get; private set; } = Easing.Default;

    /// <summary>True when the tween runs on real time, unaffected by the cap and scale of game time.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>True until the tween completes or is killed (also while it waits out its delay).</summary>
    public bool IsActive => _state is TweenState.Waiting or TweenState.Running;

    /// <summary>True once the tween has started (its delay is over) and until it completes or is killed.</summary>
    public bool IsPlaying => _state == TweenState.Running;

    /// <summary>True once the tween reached its end by itself or by a completing kill.</summary>
    public bool IsComplete => _state == TweenState.Completed;

    internal TweenManager Manager { get; }

    /// <summary>The sequence that owns this tween; the manager no longer advances it directly.</summary>
    internal TweenSequence? Parent
    {
        get => _parent;
        set
        {
            _parent = value;
            Manager.NoteLeft();
        }
    }

    private TweenSequence? _parent;

    internal bool HasStarted { get; private set; }

    /// <summary>True until the manager or a sequence advanced it for the first time.</summary>
    internal bool IsFresh => !HasStarted && _waited == 0f && _state == TweenState.Waiting;

    /// <summary>Seconds this tween takes inside a sequence: its delay and all its loops.</summary>
    internal float TimelineLength => Delay + (Duration * Loops);

    // ---- creation ----

    /// <summary>A tween of a float from its value when the tween starts to <paramref name="end"/>.</summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration, object? target = null) =>
        Register(new FloatTween(CurrentManager, getter, setter, end, duration, target));

    /// <summary>
    /// A tween of an integer. Intermediate steps are rounded to the nearest whole number (halves away from zero); the
    /// last step writes <paramref name="end"/> exactly, and every step calls the setter.
    /// </summary>
    public static ValueTween<int> To(Func<int> getter, Action<int> setter, int end, float duration, object? target = null) =>
        Register(new IntTween(CurrentManager, getter, setter, end, duration, target));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, object? target = null) =>
        Register(new Vector2Tween(CurrentManager, getter, setter, end, duration, target));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null) =>
        Register(new Vector3Tween(CurrentManager, getter, setter, end, duration, target));

    /// <summary>A rotation tween along the shortest arc (at most 180°).</summary>
    public static ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration, object? target = null) =>
        Register(new QuaternionTween(CurrentManager, getter, setter, end, duration, target));

    /// <summary>A colour tween; every channel, alpha included, moves together and stays within 0..1.</summary>
    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null) =>
        Register(new ColorTween(CurrentManager, getter, setter, end, duration, target));

    /// <summary>
    /// Moves a point from its value when the tween starts through <paramref name="points"/> along straight segments,
    /// at constant speed over the total length.
    /// </summary>
    public static PathTween Path(Func<Vector3> getter, Action<Vector3> setter, IReadOnlyList<Vector3> points, float duration, object? target = null) =>
        Register(new PathTween(CurrentManager, getter, setter, points, duration, target));

    /// <summary>
    /// Shakes a point around its value when the tween starts and brings it back there at the end.
    /// <paramref name="strength"/> is the largest offset per axis in the value's own units; <paramref name="vibrato"/>
    /// is shakes per second; <paramref name="randomness"/> (0..180 degrees) is how far each shake may turn away from
    /// the exact opposite of the last; <paramref name="fadeOut"/> shrinks the shakes toward the end. Draws come from
    /// <paramref name="random"/>, or from <see cref="GameRandom"/> when none is given.
    /// </summary>
    public static ShakeTween Shake(
        Func<Vector3> getter,
        Action<Vector3> setter,
        float duration,
        Vector3 strength,
        int vibrato = 10,
        float randomness = 90f,
        bool fadeOut = true,
        object? target = null,
        RandomSource? random = null) =>
        Register(new ShakeTween(CurrentManager, getter, setter, duration, strength, vibrato, randomness, fadeOut, target, random));

    /// <summary>An empty sequence; fill it before the next update.</summary>
    public static TweenSequence Sequence(object? target = null) => Register(new TweenSequence(CurrentManager, target));

    // ---- control ----

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> it stays where it is and no completion runs; with it, it
    /// jumps to its end value (a tween looping forever: the end of its current forward loop) and runs its completion
    /// before this returns. Does nothing to a tween that already ended; a tween whose target was destroyed is only
    /// dropped.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete && !HasDeadTarget())
        {
            CompleteGuarded();
        }
        else
        {
            End(TweenState.Killed);
        }
    }

    public override string ToString() =>
        $"{GetType().Name} of {Target?.ToString() ?? "nothing"} ({_state})";

    // ---- settings (through TweenOptions) ----

    internal void SetEase(Ease ease) => Ease = ease;

    internal void SetTarget(object? target) => Target = target;

    internal void SetUnscaled(bool unscaled) => IsUnscaled = unscaled;

    internal void SetDelay(float seconds)
    {
        EnsureTimingEditable();
        Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
    }

    internal void SetLoops(int loops, LoopMode mode)
    {
        EnsureTimingEditable();
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopMode = mode;
    }

    internal void AddStart(Action action) => _onStart += action;

    internal void AddUpdate(Action action) => _onUpdate += action;

    internal void AddComplete(Action action) => _onComplete += action;

    // ---- what every kind provides ----

    /// <summary>Reads the start values; runs once, when the tween starts.</summary>
    private protected abstract void CaptureStart();

    /// <summary>Applies the state at <paramref name="loopTime"/> seconds into loop <paramref name="loopIndex"/>.</summary>
    private protected abstract void Render(int loopIndex, float loopTime);

    /// <summary>Puts the value back at its start (a sequence restarting).</summary>
    private protected abstract void RenderStart();

    internal virtual bool Targets(object target) => ReferenceEquals(Target, target);

    // Asked of every tween every frame: a plain call, with the sequence's members asked only of a sequence.
    internal bool HasDeadTarget() => IsDead(Target) || (this is TweenSequence sequence && sequence.HasDeadMember());

    /// <summary>Called when the tween ends either way; a sequence ends its members with it.</summary>
    private protected virtual void OnEnded(bool completed)
    {
    }

    // ---- helpers for the kinds ----

    /// <summary>Eased progress for a point in a loop: yoyo loops of odd index run backward.</summary>
    private protected float EasedProgress(int loopIndex, float loopTime)
    {
        float f = Duration > 0f ? Math.Clamp(loopTime / Duration, 0f, 1f) : 1f;
        if (LoopMode == LoopMode.Yoyo && (loopIndex & 1) == 1)
        {
            f = 1f - f;
        }

        return Easing.Evaluate(Ease, f);
    }

    private protected void InvokeUpdate() => _onUpdate?.Invoke();

    private protected void SetDefaultEase(Ease ease) => Ease = ease;

    private protected static T NotNull<T>(T? value, string name)
        where T : class => value ?? throw new ArgumentNullException(name);

    // ---- driving ----

    /// <summary>Advances a tween the manager owns by <paramref name="delta"/> seconds.</summary>
    internal void Advance(float delta)
    {
        if (!HasStarted)
        {
            _waited += delta;
            if (_waited < Delay)
            {
                return;
            }

            delta = _waited - Delay;
            Start();
            if (!IsActive)
            {
                return;
            }
        }

        float d = Duration;
        if (d <= 0f)
        {
            if (Loops > 0)
            {
                EndAt(Loops - 1);
            }
            else
            {
                // A zero-length tween looping forever plays one loop per update.
                Render(_loop, d);
                _loop++;
            }

            return;
        }

        _loopTime += delta;
        int wraps = 0;
        while (_loopTime >= d)
        {
            if (Loops > 0 && _loop >= Loops - 1)
            {
                EndAt(Loops - 1);
                return;
            }

            Render(_loop, d);
            if (!IsActive)
            {
                return;
            }

            _loopTime -= d;
            _loop++;
            if (++wraps >= MaxLoopsPerUpdate && _loopTime >= d)
            {
                int skip = (int)(_loopTime / d);
                if (Loops > 0)
                {
                    skip = Math.Min(skip, Loops - 1 - _loop);
                }

                _loop += skip;
                _loopTime -= skip * d;
            }
        }

        Render(_loop, _loopTime);
    }

    /// <summary>Puts a sequence member at <paramref name="time"/> seconds of its own timeline (0..<see cref="TimelineLength"/>).</summary>
    internal void Seek(float time)
    {
        if (!HasStarted)
        {
            if (time < Delay)
            {
                return;
            }

            Start();
            if (!IsActive)
            {
                return;
            }
        }

        float p = Math.Max(0f, time - Delay);
        float d = Duration;
        int index;
        float loopTime;
        bool atEnd;
        if (d <= 0f)
        {
            index = Loops - 1;
            loopTime = 0f;
            atEnd = true;
        }
        else
        {
            atEnd = p >= d * Loops;
            index = (int)(p / d);
            if (atEnd || index >= Loops)
            {
                index = Loops - 1;
                loopTime = d;
            }
            else
            {
                loopTime = p - (index * d);
            }
        }

        _loop = index;
        _loopTime = loopTime;
        Render(index, loopTime);
        if (!IsActive)
        {
            return;
        }

        if (atEnd && !_reachedEnd)
        {
            // A member's completion runs each time the sequence carries it to its end.
            _reachedEnd = true;
            _onComplete?.Invoke();
        }
        else if (!atEnd)
        {
            _reachedEnd = false;
        }
    }

    /// <summary>Puts a started sequence member back at its start values.</summary>
    internal void Rewind()
    {
        if (!HasStarted || !IsActive)
        {
            return;
        }

        _reachedEnd = false;
        _loop = 0;
        _loopTime = 0f;
        RenderStart();
    }

    /// <summary>Ends without completion and without touching the value (a kill, or a destroyed target).</summary>
    internal void End(bool completed) => End(completed ? TweenState.Completed : TweenState.Killed);

    /// <summary>Completes now, logging instead of throwing when a callback fails.</summary>
    internal void CompleteGuarded()
    {
        // A completing kill asked for by the tween's own update callback while it completes: already on its way.
        if (_completing)
        {
            return;
        }

        _completing = true;
        try
        {
            CompleteNow();
        }
        catch (Exception e)
        {
            Log.Exception(e, Target);
        }
        finally
        {
            _completing = false;
            if (IsActive)
            {
                End(TweenState.Killed);
            }
        }
    }

    // Sealed types first: asked of every tween every frame, and most targets are transforms.
    internal static bool IsDead(object? target) => target switch
    {
        null => false,
        Transform t => !t.IsAlive,
        SceneObject o => !o.IsAlive,
        Component c => !c.IsAlive,
        _ => false,
    };

    private void CompleteNow()
    {
        if (!HasStarted)
        {
            Start();
            if (!IsActive)
            {
                return;
            }
        }

        int last;
        if (Loops > 0)
        {
            last = Loops - 1;
        }
        else
        {
            // Looping forever: the end of the current loop, or of the next when a yoyo is on its way back.
            last = LoopMode == LoopMode.Yoyo && (_loop & 1) == 1 ? _loop + 1 : _loop;
        }

        EndAt(last);
    }

    private void Start()
    {
        HasStarted = true;
        _state = TweenState.Running;
        CaptureStart();
        _onStart?.Invoke();
    }

    private void EndAt(int lastLoop)
    {
        _loop = lastLoop;
        _loopTime = Duration;
        Render(lastLoop, Duration);
        if (!IsActive)
        {
            return;
        }

        End(TweenState.Completed);
        _onComplete?.Invoke();
    }

    private void End(TweenState state)
    {
        if (!IsActive)
        {
            return;
        }

        _state = state;
        Manager.NoteLeft();
        OnEnded(state == TweenState.Completed);
    }

    private void EnsureTimingEditable()
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException("Set the delay and loops of a tween before adding it to a sequence");
        }

        if (HasStarted)
        {
            throw new InvalidOperationException("The delay and loops of a tween cannot change once it has started");
        }
    }

    internal static TweenManager CurrentManager => Engine.Current.Tweens;

    internal static T Register<T>(T tween)
        where T : Tween
    {
        tween.Manager.Add(tween);
        return tween;
    }

    private enum TweenState
    {
        Waiting,
        Running,
        Completed,
        Killed,
    }
}
