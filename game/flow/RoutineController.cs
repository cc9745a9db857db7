using System.Collections;
using Platform.Core;

/// <summary>
/// Hosts one-shot delayed callbacks on an object that lives for the whole run, so that plain objects and components
/// that may be switched off can schedule work. There is no cancellation: a callback runs unless its host is
/// destroyed or deactivated first.
/// </summary>
public sealed class RoutineController : Singleton<RoutineController>
{
    /// <summary>Runs <paramref name="callback"/> after <paramref name="time"/> seconds of game time (0 or less: next frame).</summary>
    public static void DoAfterGivenTime(float time, Action? callback) => Instance?.DoAfterGivenTimeLocal(time, callback);

    /// <summary>Runs <paramref name="callback"/> after as long as the last frame took.</summary>
    public static void DoAfterFrame(Action? callback) => DoAfterGivenTime(Engine.Current.Time.FrameDelta, callback);

    /// <summary>Runs <paramref name="callback"/> after one physics step's length of game time.</summary>
    public static void DoAfterFixedUpdate(Action? callback) => DoAfterGivenTime(Engine.Current.Time.FixedStep, callback);

    public void DoAfterGivenTimeLocal(float time, Action? callback) => StartRoutine(ExecuteAfterTime(time, callback));

    public static IEnumerator ExecuteAfterTime(float time, Action? callback)
    {
        yield return Wait.Seconds(time);
        callback?.Invoke();
    }
}
