namespace Platform.Services.Events;

/// <summary>An event store that keeps every record in memory: what a run gets before the app hands over the real one, and what tests read.</summary>
public sealed class MemoryEventStore : IEventStore
{
    private readonly List<EventRecord> _records = [];
    private readonly object _gate = new();

    /// <summary>Everything recorded so far, oldest first.</summary>
    public IReadOnlyList<EventRecord> Records
    {
        get
        {
            lock (_gate)
            {
                return [.. _records];
            }
        }
    }

    public void Record(EventRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        lock (_gate)
        {
            _records.Add(record);
        }
    }

    public void Flush()
    {
    }
}
