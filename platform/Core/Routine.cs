using System.Collections;

namespace Platform.Core;

/// <summary>A running routine: a C# iterator stepped by the engine, hosted by a component.</summary>
public sealed class Routine
{
    // The iterator running now, and the ones it was started from; most routines never nest, so the stack of
    // outer iterators is made only when one does.
    private IEnumerator? _top;
    private Stack<IEnumerator>? _outer;

    internal Routine(Component host, IEnumerator body, long sequence)
    {
        Host = host;
        _top = body;
        Sequence = sequence;
    }

    public Component Host { get; }

    public bool IsFinished { get; private set; }

    internal long Sequence { get; private set; }

    /// <summary>The frame-wait pass that found the routine due; a restart clears it, so that pass passes it over.</summary>
    internal long ReadyPass { get; set; }

    /// <summary>True while the routine's iterator runs.</summary>
    internal bool IsStepping { get; private set; }

    internal WaitKind Kind { get; set; }

    /// <summary>Frame in which the current wait began; no wait resumes in that frame.</summary>
    internal long WaitFrame { get; set; }

    /// <summary>Due time of a seconds wait, on the scaled or the real clock.</summary>
    internal double Due { get; set; }

    internal ConditionWait? Condition { get; set; }

    /// <summary>Where the current wait's kind puts the routine among those resuming in one frame.</summary>
    internal int ReadyRank { get; set; }

    internal bool InPhysicsWaitList { get; set; }

    /// <summary>Ends the routine for good; stopping a finished routine does nothing.</summary>
    public void Stop()
    {
        if (IsFinished)
        {
            return;
        }

        IsFinished = true;
        _top = null;
        _outer?.Clear();
        Host.RemoveRoutine(this);
    }

    /// <summary>Begins again from the top of <paramref name="body"/>, as a routine started now with <paramref name="sequence"/>.</summary>
    internal void Rewind(IEnumerator body, long sequence)
    {
        _top = body;
        _outer?.Clear();
        Sequence = sequence;
        Kind = WaitKind.None;
        Condition = null;
        ReadyPass = 0;
    }

    /// <summary>Steps the iterator to its next wait; returns the wait, or null with <see cref="IsFinished"/> set.</summary>
    internal object? Step()
    {
        IsStepping = true;
        try
        {
            return StepIterators();
        }
        finally
        {
            IsStepping = false;
        }
    }

    private object? StepIterators()
    {
        while (_top is { } top)
        {
            bool more = top.MoveNext();

            // Stopped from inside its own step (say, it switched off its host): that step was the last.
            if (IsFinished)
            {
                return null;
            }

            if (!more)
            {
                _top = _outer is { Count: > 0 } ? _outer.Pop() : null;
                continue;
            }

            object? current = top.Current;
            if (current is IEnumerator nested)
            {
                // A nested iterator runs inside this routine, at once, up to its own first wait.
                (_outer ??= new Stack<IEnumerator>()).Push(top);
                _top = nested;
                continue;
            }

            return current;
        }

        IsFinished = true;
        Host.RemoveRoutine(this);
        return null;
    }
}

internal enum WaitKind
{
    None,
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    Condition,
    EndOfFrame,
    PhysicsStep,
}
