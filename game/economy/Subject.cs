namespace Game.Scripts.Utilities;

/// <summary>
/// An observable value. A subscriber hears the current value once when it subscribes (init = true) and then every
/// change (init = false), in subscription order.
/// </summary>
public sealed class Subject<T>
{
    /// <summary>A subscriber: <paramref name="init"/> is true only for the call made by <see cref="Subscribe"/>.</summary>
    public delegate void SubscriptionCallback(bool init, T value);

    // Replaced as a whole on every change of subscribers, so a notification in progress walks the list it started with.
    private SubscriptionCallback[] _e = [];
    private T _value;

    // Counts changes, so a notification can tell that a subscriber has already changed the value again.
    private long _version;

    public Subject()
    {
        _value = typeof(T) == typeof(string) ? (T)(object)string.Empty : default!;
    }

    public Subject(T value)
    {
        _value = value;
    }

    /// <summary>
    /// Setting a value equal to the current one does nothing. Otherwise the value is stored and every subscriber of
    /// the moment is called with it; subscriptions made or removed meanwhile count from the next change. When a
    /// subscriber sets a newer value, that newer change reaches everyone and the rest of the older one is dropped,
    /// so no subscriber is left holding a value that is no longer current.
    /// </summary>
    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value))
            {
                return;
            }

            SubscriptionCallback[] subscribers = _e;
            _value = value;
            long version = ++_version;
            foreach (SubscriptionCallback subscriber in subscribers)
            {
                subscriber(false, value);
                if (_version != version)
                {
                    return;
                }
            }
        }
    }

    /// <summary>Adds <paramref name="callback"/> at the end, then calls it at once with (true, current value).</summary>
    public void Subscribe(SubscriptionCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _e = [.. _e, callback];
        callback(true, _value);
    }

    /// <summary>Removes the latest registration equal to <paramref name="callback"/>; an unknown callback is ignored.</summary>
    public void Unsubscribe(SubscriptionCallback? callback)
    {
        if (callback is null)
        {
            return;
        }

        SubscriptionCallback[] current = _e;
        int index = Array.LastIndexOf(current, callback);
        if (index < 0)
        {
            return;
        }

        var next = new SubscriptionCallback[current.Length - 1];
        Array.Copy(current, 0, next, 0, index);
        Array.Copy(current, index + 1, next, index, current.Length - index - 1);
        _e = next;
    }

    public override string ToString() => _value?.ToString() ?? string.Empty;
}
