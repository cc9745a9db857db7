using System.Collections.Concurrent;

namespace Platform.Core;

/// <summary>
/// Work handed to the main thread from anywhere (asset completions, web responses, service callbacks). It runs in
/// arrival order at a fixed point of the frame, after input and before the first-frame steps.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int Count => _queue.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next frame.</summary>
    internal void Drain(Engine engine)
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out Action? action); i++)
        {
            engine.Invoke(action, null);
        }
    }
}

/// <summary>Sends <c>await</c> continuations back to the main thread's queue.</summary>
public sealed class MainThreadSynchronizationContext(MainThreadQueue queue) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => queue.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state) => queue.Post(() => d(state));

    public override SynchronizationContext CreateCopy() => this;
}
