using Platform.Core;

namespace Platform.Services.Events;

/// <summary>Flushes the event store once per frame, after the late steps, so a frame's records are one transaction.</summary>
public sealed class EventStoreFlusher(IEventStore store) : EngineSystem
{
    public IEventStore Store { get; } = store;

    protected internal override void LateUpdate(float delta) => Store.Flush();
}
