namespace Platform.Core;

/// <summary>What a routine yields to say when it wants to go on. <c>yield return null</c> also means the next frame.</summary>
public abstract class Wait
{
    internal Wait()
    {
    }

    /// <summary>Resumes in the next frame.</summary>
    public static Wait NextFrame { get; } = new NextFrameWait();

    /// <summary>Resumes after the end of the current frame has been drawn (the next frame's end if asked during it).</summary>
    public static Wait EndOfFrame { get; } = new EndOfFrameWait();

    /// <summary>Resumes after the next physics step and its trigger notices.</summary>
    public static Wait PhysicsStep { get; } = new PhysicsStepWait();

    /// <summary>Game-time seconds; 0 or less resumes in the next frame.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, realTime: false);

    /// <summary>Real seconds, counted also while the game is paused.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, realTime: true);

    /// <summary>Resumes in the first frame, after this one, in which the condition holds; it is tested once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition, expected: true);

    /// <summary>Resumes in the first frame, after this one, in which the condition no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new ConditionWait(condition, expected: false);

    /// <summary>Resumes in the first frame, after this one, in which the operation reports done.</summary>
    public static Wait For(IAsyncOperation operation) => new ConditionWait(() => operation.IsDone, expected: true);

    /// <summary>Resumes when another routine has ended.</summary>
    public static Wait For(Routine routine) => new ConditionWait(() => routine.IsFinished, expected: true);
}

internal sealed class NextFrameWait : Wait;

internal sealed class EndOfFrameWait : Wait;

internal sealed class PhysicsStepWait : Wait;

internal sealed class SecondsWait(float seconds, bool realTime) : Wait
{
    public float Duration { get; } = seconds;

    public bool RealTime { get; } = realTime;
}

internal sealed class ConditionWait(Func<bool> condition, bool expected) : Wait
{
    public bool IsSatisfied() => condition() == expected;
}

/// <summary>Work that finishes later, such as a web request or an asset load.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
