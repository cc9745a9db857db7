using Platform.Core;

namespace Corvane.Veyra.Scripts.Utilities;

/// <summary>How a client's task ended: its value when it completed, or why it did not.</summary>
internal readonly record struct TaskOutcome<T>(bool Succeeded, T? Value, Exception? Error)
{
    /// <summary>The failure's innermost message, "cancelled" for a cancelled task.</summary>
    public string FailureText => Error?.GetBaseException().Message ?? "cancelled";
}

/// <summary>
/// Continues a client's task on the main thread, in the queued-work phase of the frame after it ended, whichever
/// thread ended it. Never inside the call, even for a task that has already ended.
/// </summary>
internal static class MainThreadContinuation
{
    public static void Then(this Task task, Action<TaskOutcome<bool>> continuation) =>
        Continue(task, continuation, static _ => true);

    public static void Then<T>(this Task<T> task, Action<TaskOutcome<T>> continuation) =>
        Continue(task, continuation, static t => ((Task<T>)t).GetAwaiter().GetResult());

    private static void Continue<T>(Task task, Action<TaskOutcome<T>> continuation, Func<Task, T> valueOfCompleted)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(continuation);
        MainThreadQueue queue = Engine.Current.MainThread;
        task.ContinueWith(
            t =>
            {
                // The task has ended here, so reading its value does not wait.
                TaskOutcome<T> outcome = t.IsCompletedSuccessfully
                    ? new TaskOutcome<T>(true, valueOfCompleted(t), null)
                    : new TaskOutcome<T>(false, default, t.Exception);
                queue.Post(() => continuation(outcome));
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }
}
