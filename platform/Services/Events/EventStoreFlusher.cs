using Platform.Core;

namespace Platform.Services.Events;

/// <summary>
/// Flushes the event store once per frame, after the late steps, so a frame's records are one transaction; a SQLite
/// store writes on a worker, the frame goes on.
/// </summary>
public sealed class EventStoreFlusher(IEventStore store) : EngineSystem
{
    public IEventStore Store { get; } = store;

    protected internal override void LateUpdate(float delta)
    {
        if (Store is SqliteEventStore sqlite)
        {
            sqlite.BeginFlush();
        }
        else
        {
            Store.Flush();
        }
    }
}
