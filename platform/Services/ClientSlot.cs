namespace Platform.Services;

/// <summary>
/// The current set of one kind of outside clients: the one the composition root handed over, or until then one built
/// on first use. What it built itself it also stops when forgotten (a set the caller handed over stays the caller's).
/// </summary>
internal sealed class ClientSlot<TSet>(Func<(TSet Set, IDisposable? Owner)> buildDefault)
    where TSet : class
{
    private readonly object _gate = new();
    private volatile TSet? _current;
    private IDisposable? _built;

    public TSet Current
    {
        get
        {
            if (_current is { } set)
            {
                return set;
            }

            lock (_gate)
            {
                if (_current is null)
                {
                    (TSet built, IDisposable? owner) = buildDefault();
                    _built = owner;
                    _current = built;
                }

                return _current;
            }
        }
    }

    public void Use(TSet set)
    {
        ArgumentNullException.ThrowIfNull(set);
        lock (_gate)
        {
            _current = set;
        }
    }

    public void Reset()
    {
        lock (_gate)
        {
            _current = null;
            _built?.Dispose();
            _built = null;
        }
    }
}
