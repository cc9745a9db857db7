using System.Collections;
using Platform.Diagnostics;

namespace Platform.Core;

/// <summary>
/// Runs routines. Waits never resume in the frame in which they began (a wait of 0 seconds means the next frame);
/// end-of-frame waits resume after render of the same frame, physics-step waits after the next physics step.
/// Routines due in the same frame resume in order of due time, then start order.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Routine> _waiting = [];
    private readonly List<Routine> _endOfFrame = [];
    private List<Routine> _physics = [];
    private List<Routine> _physicsBatch = [];
    private readonly List<Routine> _ready = [];
    private long _sequence;
    private long _readyPass;
    private bool _collecting;

    internal RoutineScheduler(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>Routines waiting for a frame, seconds or a condition.</summary>
    public int WaitingCount => _waiting.Count;

    /// <summary>Starts <paramref name="body"/> on <paramref name="host"/> and runs it at once up to its first wait.</summary>
    public Routine Start(Component host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(host, body, ++_sequence);
        if (!host.IsAlive || !host.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine not started: its host {host} is inactive or destroyed", host);
            routine.Stop();
            return routine;
        }

        host.AddRoutine(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// Stops <paramref name="routine"/> and starts <paramref name="body"/> on <paramref name="host"/> in its place: the
    /// same start order, the same first step and the same resume order as <see cref="Routine.Stop"/> then
    /// <see cref="Start"/>. A routine waiting in the frame-wait list is rewound and kept (a racer heading somewhere new
    /// every step would otherwise make a routine each time); any other comes back as a new one.
    /// </summary>
    public Routine Restart(Component host, Routine routine, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(routine);
        ArgumentNullException.ThrowIfNull(body);
        bool reusable = !routine.IsFinished && !routine.IsStepping && !_collecting && ReferenceEquals(routine.Host, host)
            && routine.Kind is WaitKind.NextFrame or WaitKind.ScaledSeconds or WaitKind.RealSeconds or WaitKind.Condition
            && host.IsAlive && host.SceneObject.ActiveInHierarchy;
        if (!reusable)
        {
            routine.Stop();
            return Start(host, body);
        }

        // Where a stopped routine would have been passed over, and a new one put last: in the list and on its host.
        _waiting.Remove(routine);
        host.RemoveRoutine(routine);
        routine.Rewind(body, ++_sequence);
        host.AddRoutine(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>F8: resumes every routine whose frame, seconds or condition wait is over.</summary>
    internal void ResumeFrameWaits()
    {
        long frame = _engine.Time.FrameCount;
        double scaledNow = _engine.Time.ScaledTimeAsDouble;
        double realNow = _engine.Time.RealTimeAsDouble;

        _ready.Clear();
        long pass = ++_readyPass;
        int write = 0;
        _collecting = true;
        for (int i = 0; i < _waiting.Count; i++)
        {
            Routine r = _waiting[i];
            if (r.IsFinished)
            {
                continue;
            }

            if (r.WaitFrame < frame && IsDue(r, scaledNow, realNow))
            {
                r.ReadyPass = pass;
                _ready.Add(r);
                continue;
            }

            _waiting[write++] = r;
        }

        _collecting = false;
        _waiting.RemoveRange(write, _waiting.Count - write);
        // Routines that keep waiting a frame at a time stay in order from frame to frame; sort only when they are not.
        if (_ready.Count > 1 && !IsSorted(_ready))
        {
            _ready.Sort(CompareReady);
        }

        // Routines resumed here that wait again are added to _waiting and, having begun in this frame, wait at least
        // until the next one.
        foreach (Routine r in _ready)
        {
            // One restarted meanwhile is waiting anew, as a stopped one would have been passed over.
            if (!r.IsFinished && r.ReadyPass == pass)
            {
                Advance(r);
            }
        }

        _ready.Clear();
    }

    /// <summary>F13: resumes end-of-frame waits in request order; those asked for during this pass wait a frame more.</summary>
    internal void ResumeEndOfFrameWaits()
    {
        if (_endOfFrame.Count == 0)
        {
            return;
        }

        Routine[] batch = [.. _endOfFrame];
        _endOfFrame.Clear();
        foreach (Routine r in batch)
        {
            if (!r.IsFinished)
            {
                r.Kind = WaitKind.None;
                Advance(r);
            }
        }
    }

    /// <summary>After each physics step's trigger notices: resumes routines waiting for a physics step.</summary>
    internal void ResumePhysicsWaits()
    {
        if (_physics.Count == 0)
        {
            return;
        }

        // Routines resumed here may wait for the next step again: they join the emptied list, not this batch.
        (_physicsBatch, _physics) = (_physics, _physicsBatch);
        try
        {
            foreach (Routine r in _physicsBatch)
            {
                r.InPhysicsWaitList = false;
                if (!r.IsFinished)
                {
                    r.Kind = WaitKind.None;
                    Advance(r);
                }
            }
        }
        finally
        {
            _physicsBatch.Clear();
        }
    }

    internal void Clear()
    {
        foreach (Routine r in _waiting.Concat(_endOfFrame).Concat(_physics).ToArray())
        {
            r.Stop();
        }

        _waiting.Clear();
        _endOfFrame.Clear();
        _physics.Clear();
    }

    private static bool IsDue(Routine r, double scaledNow, double realNow) => r.Kind switch
    {
        WaitKind.NextFrame => true,
        WaitKind.ScaledSeconds => scaledNow >= r.Due,
        WaitKind.RealSeconds => realNow >= r.Due,
        WaitKind.Condition => EvaluateCondition(r),
        _ => false,
    };

    private static bool EvaluateCondition(Routine r)
    {
        try
        {
            return r.Condition!.IsSatisfied();
        }
        catch (Exception e)
        {
            Log.Exception(e, r.Host);
            r.Stop();
            return false;
        }
    }

    // Frame and scaled-seconds waits first by due time, then real-seconds waits by theirs, then conditions; ties by start.
    private static int CompareReady(Routine a, Routine b)
    {
        int ka = a.ReadyRank;
        int kb = b.ReadyRank;
        if (ka != kb)
        {
            return ka.CompareTo(kb);
        }

        int byDue = ka == 2 ? 0 : a.Due.CompareTo(b.Due);
        return byDue != 0 ? byDue : a.Sequence.CompareTo(b.Sequence);
    }

    private static bool IsSorted(List<Routine> routines)
    {
        for (int i = 1; i < routines.Count; i++)
        {
            if (CompareReady(routines[i - 1], routines[i]) > 0)
            {
                return false;
            }
        }

        return true;
    }

    private static int Rank(WaitKind kind) => kind switch
    {
        WaitKind.RealSeconds => 1,
        WaitKind.Condition => 2,
        _ => 0,
    };

    private void Advance(Routine routine)
    {
        object? wait;
        try
        {
            wait = routine.Step();
        }
        catch (Exception e)
        {
            Log.Exception(e, routine.Host);
            routine.Stop();
            return;
        }

        // A routine that switched off or destroyed its own host has finished its step and now ends.
        if (routine.IsFinished)
        {
            return;
        }

        if (!routine.Host.IsAlive || !routine.Host.SceneObject.ActiveInHierarchy)
        {
            routine.Stop();
            return;
        }

        Schedule(routine, wait);
    }

    private void Schedule(Routine routine, object? wait)
    {
        EngineTime time = _engine.Time;
        routine.WaitFrame = time.FrameCount;
        routine.Condition = null;
        switch (wait)
        {
            case null:
            case NextFrameWait:
                routine.Kind = WaitKind.NextFrame;
                routine.Due = time.ScaledTimeAsDouble;
                _waiting.Add(routine);
                break;
            case SecondsWait { RealTime: false } s:
                routine.Kind = WaitKind.ScaledSeconds;
                routine.Due = time.ScaledTimeAsDouble + Math.Max(0f, s.Duration);
                _waiting.Add(routine);
                break;
            case SecondsWait { RealTime: true } s:
                routine.Kind = WaitKind.RealSeconds;
                routine.Due = time.RealTimeAsDouble + Math.Max(0f, s.Duration);
                _waiting.Add(routine);
                break;
            case ConditionWait c:
                routine.Kind = WaitKind.Condition;
                routine.Condition = c;
                _waiting.Add(routine);
                break;
            case EndOfFrameWait:
                routine.Kind = WaitKind.EndOfFrame;
                _endOfFrame.Add(routine);
                break;
            case PhysicsStepWait:
                routine.Kind = WaitKind.PhysicsStep;
                routine.InPhysicsWaitList = true;
                _physics.Add(routine);
                break;
            default:
                Log.Warning($"Routine on {routine.Host} yielded {wait.GetType().Name}, which is not a wait; resuming next frame", routine.Host);
                routine.Kind = WaitKind.NextFrame;
                routine.Due = time.ScaledTimeAsDouble;
                _waiting.Add(routine);
                break;
        }

        // Worked out once here: the resume pass compares it for every routine it resumes.
        routine.ReadyRank = Rank(routine.Kind);
    }
}
