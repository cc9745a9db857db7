using System.Collections;
using Platform.Core;

namespace Corvane.Veyra.Scripts.Utilities;

/// <summary>Deferred actions on a host component; each wait resumes at the earliest in the next frame.</summary>
public static class RoutineUtilities
{
    public static void DoAfterSecondsRealtime(Component host, float time, Action? onComplete) =>
        Start(host, Wait.RealSeconds(time), onComplete);

    public static void DoAfterSeconds(Component host, float time, Action? onComplete) =>
        Start(host, Wait.Seconds(time), onComplete);

    /// <summary>Runs <paramref name="onComplete"/> on the first frame after this one on which the condition holds.</summary>
    public static void DoAfterCondition(Component host, Func<bool> condition, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Start(host, Wait.Until(condition), onComplete);
    }

    private static void Start(Component host, Wait wait, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.StartRoutine(WaitThenRun(wait, onComplete));
    }

    internal static IEnumerator WaitThenRun(Wait wait, Action? onComplete)
    {
        yield return wait;
        onComplete?.Invoke();
    }
}
