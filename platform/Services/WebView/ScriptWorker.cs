using System.Collections.Concurrent;
using Platform.Diagnostics;

namespace Platform.Services.WebView;

/// <summary>
/// The thread a web view's scripts run on, one job after another in the order they were asked for, so the frame
/// never waits for a script and the engine only ever sees one thread. The thread has a roomy stack, so the call-depth
/// bound is what stops a deep recursion. Dispose cancels the job running and drops those waiting.
/// </summary>
internal sealed class ScriptWorker : IDisposable
{
    private const int StackBytes = 16 * 1024 * 1024;

    private readonly BlockingCollection<Action> _jobs = [];
    private readonly CancellationTokenSource _closing = new();
    private readonly Action _stopped;

    /// <param name="stopped">Runs on the worker as its last act, to let go of what only it may touch.</param>
    public ScriptWorker(string name, Action stopped)
    {
        _stopped = stopped;
        var thread = new Thread(Run, StackBytes) { IsBackground = true, Name = name };
        thread.Start();
    }

    public CancellationToken Closing => _closing.Token;

    public void Post(Action job)
    {
        try
        {
            _jobs.Add(job);
        }
        catch (InvalidOperationException)
        {
            // Closed: nothing more runs.
        }
    }

    public void Dispose()
    {
        _closing.Cancel();
        _jobs.CompleteAdding();
    }

    private void Run()
    {
        foreach (Action job in _jobs.GetConsumingEnumerable())
        {
            if (_closing.IsCancellationRequested)
            {
                break;
            }

            Attempt(job);
        }

        Attempt(_stopped);
    }

    private void Attempt(Action job)
    {
        try
        {
            job();
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }
}
