namespace Platform.Services.Events;

/// <summary>
/// Where every local service keeps what it accepted, for a person to inspect afterwards (<c>app events</c>).
/// <para>
/// Contract: <see cref="Record"/> only queues (any thread; never touches the disk) and keeps the order of calls;
/// <see cref="Flush"/> writes what is queued in one transaction. The engine flushes once per frame, after the late
/// steps, and the owner flushes on shutdown, so a killed run loses at most its last frame's records. Never throws.
/// </para>
/// </summary>
public interface IEventStore
{
    void Record(EventRecord record);

    void Flush();
}

/// <summary>The short forms other services use.</summary>
public static class EventStoreExtensions
{
    public static void Record(this IEventStore store, string kind, string client, string name, params ReadOnlySpan<EventParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.Record(new EventRecord(kind, client, name) { Parameters = parameters.ToArray() });
    }
}
