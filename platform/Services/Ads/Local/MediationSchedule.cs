namespace Platform.Services.Ads.Local;

/// <summary>
/// Work the service has promised for later (a load that answers after its latency, the next banner refresh), due at
/// a moment of the engine's unscaled time. Each frame the due work is handed, in order of due time and then of
/// promise, to the main-thread queue, so it runs in the dispatch phase of the next frame like any client callback.
/// </summary>
internal sealed class MediationSchedule
{
    private readonly List<Entry> _entries = [];
    private long _sequence;

    public int Count => _entries.Count;

    public void At(double dueSeconds, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var entry = new Entry(dueSeconds, ++_sequence, work);
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Due > dueSeconds)
        {
            i--;
        }

        _entries.Insert(i, entry);
    }

    /// <summary>Posts the work due by <paramref name="nowSeconds"/>.</summary>
    public void PostDue(double nowSeconds, Core.MainThreadQueue queue)
    {
        int due = 0;
        while (due < _entries.Count && _entries[due].Due <= nowSeconds)
        {
            due++;
        }

        if (due == 0)
        {
            return;
        }

        // Taken out first: posting never runs the work, but a later frame must not post it twice.
        Entry[] batch = [.. _entries.GetRange(0, due)];
        _entries.RemoveRange(0, due);
        foreach (Entry e in batch)
        {
            queue.Post(e.Work);
        }
    }

    private readonly record struct Entry(double Due, long Sequence, Action Work);
}
