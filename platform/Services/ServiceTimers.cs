using Platform.Core;

namespace Platform.Services;

/// <summary>
/// How the local services answer later: a completion waits on the engine's real clock (so a simulated clock moves it
/// as it moves everything else), is then queued for the main thread and runs in the queued-work phase of the next
/// frame. So no answer ever comes inside the call that asked, none blocks a frame, and on a simulated clock every
/// answer lands in the same frame in every run. Answers due in the same frame keep the order they were asked in.
/// </summary>
public sealed class ServiceTimers : EngineSystem
{
    private readonly List<Pending> _pending = [];
    private readonly object _gate = new();

    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count;
            }
        }
    }

    /// <summary>The engine's timers, added to it on first use.</summary>
    public static ServiceTimers For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetOrAddSystem<ServiceTimers>();
    }

    /// <summary>
    /// Runs <paramref name="completion"/> on the main thread once <paramref name="seconds"/> real seconds have passed;
    /// 0, a negative or a non-finite delay means the next frame, so no completion waits for ever.
    /// </summary>
    public void After(double seconds, Action completion) =>
        Add(new Pending(Engine.Time.RealNow + (double.IsFinite(seconds) && seconds > 0 ? seconds : 0), completion));

    protected internal override void LateUpdate(float delta)
    {
        double now = Engine.Time.RealNow;
        List<Action>? ready = null;
        lock (_gate)
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                Pending p = _pending[i];
                if (now >= p.Due)
                {
                    (ready ??= []).Add(p.Completion);
                    _pending.RemoveAt(i--);
                }
            }
        }

        if (ready is null)
        {
            return;
        }

        foreach (Action completion in ready)
        {
            Engine.MainThread.Post(completion);
        }
    }

    private void Add(Pending pending)
    {
        ArgumentNullException.ThrowIfNull(pending.Completion);
        lock (_gate)
        {
            _pending.Add(pending);
        }
    }

    private sealed record Pending(double Due, Action Completion);
}
