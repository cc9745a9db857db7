namespace Platform.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Members start when the playhead reaches them, and only then capture their
/// start values, so a member can continue from where an earlier one left the same property. The sequence owns its
/// members: it advances them on its own clock (scaled or unscaled), their own delays and finite loops count inside
/// the timeline, and their completions run each time the playhead carries them to their end. Callbacks run when the
/// playhead passes them moving forward. Restart loops put every member back at its start values; yoyo loops play the
/// timeline backward. Killing a sequence by a target matches its own target and the targets of its members, and kills
/// the whole sequence; a destroyed member target drops it.
/// </summary>
public sealed class TweenSequence : Tween
{
    private readonly List<Item> _items = [];
    private float _lastStart;
    private int _renderedLoop = -1;
    private float _playhead;

    internal TweenSequence(TweenManager manager, object? target)
        : base(manager, target, 0f)
    {
        SetDefaultEase(Ease.Linear);
    }

    /// <summary>Adds <paramref name="tween"/> at the current end of the timeline.</summary>
    public TweenSequence Append(Tween tween) => Add(tween, Duration);

    /// <summary>Adds <paramref name="tween"/> to start together with the member added last.</summary>
    public TweenSequence Join(Tween tween) => Add(tween, _lastStart);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds into the timeline.</summary>
    public TweenSequence Insert(float time, Tween tween) => Add(tween, ValidTime(time));

    /// <summary>Lengthens the timeline by <paramref name="seconds"/> of nothing.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        EnsureEditable();
        Duration += ValidTime(seconds);
        return this;
    }

    /// <summary>Adds a callback at the current end of the timeline.</summary>
    public TweenSequence AppendCallback(Action callback) => AddCallback(callback, Duration);

    /// <summary>Adds a callback at <paramref name="time"/> seconds into the timeline.</summary>
    public TweenSequence InsertCallback(float time, Action callback) => AddCallback(callback, ValidTime(time));

    internal override bool Targets(object target)
    {
        if (ReferenceEquals(Target, target))
        {
            return true;
        }

        foreach (Item item in _items)
        {
            if (item.Tween is { IsActive: true } t && t.Targets(target))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a live member's target is gone (the sequence's own target is asked by <see cref="Tween.HasDeadTarget"/>).</summary>
    internal bool HasDeadMember()
    {
        foreach (Item item in _items)
        {
            if (item.Tween is { IsActive: true } t && t.HasDeadTarget())
            {
                return true;
            }
        }

        return false;
    }

    private protected override void CaptureStart()
    {
        // Members capture their own start values when the playhead reaches them.
    }

    private protected override void Render(int loopIndex, float loopTime)
    {
        float d = Duration;
        float f = d > 0f ? Math.Clamp(loopTime / d, 0f, 1f) : 1f;
        bool backward = LoopMode == LoopMode.Yoyo && (loopIndex & 1) == 1;
        if (backward)
        {
            f = 1f - f;
        }

        float time = d * (Ease == Ease.Linear ? f : Math.Clamp(Easing.Evaluate(Ease, f), 0f, 1f));
        if (loopIndex != _renderedLoop)
        {
            if (_renderedLoop >= 0 && LoopMode != LoopMode.Yoyo)
            {
                RewindMembers();
            }

            foreach (Item item in _items)
            {
                item.Fired = false;
            }

            _renderedLoop = loopIndex;
        }

        if (time >= _playhead)
        {
            for (int i = 0; i < _items.Count && IsActive; i++)
            {
                Item item = _items[i];
                if (item.Start > time)
                {
                    break;
                }

                if (item.Callback is { } callback)
                {
                    if (!item.Fired)
                    {
                        item.Fired = true;
                        callback();
                    }
                }
                else
                {
                    Visit(item, time);
                }
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0 && IsActive; i--)
            {
                Item item = _items[i];
                if (item.Tween is { HasStarted: true })
                {
                    Visit(item, time);
                }
            }
        }

        _playhead = time;
        if (IsActive)
        {
            InvokeUpdate();
        }
    }

    private protected override void RenderStart()
    {
        RewindMembers();
        foreach (Item item in _items)
        {
            item.Fired = false;
        }

        _renderedLoop = -1;
        InvokeUpdate();
    }

    private protected override void OnEnded(bool completed)
    {
        foreach (Item item in _items)
        {
            item.Tween?.End(completed);
        }
    }

    private static void Visit(Item item, float time)
    {
        Tween tween = item.Tween!;
        if (!tween.IsActive)
        {
            return;
        }

        float local = Math.Clamp(time - item.Start, 0f, item.Length);
        if (local == item.LastLocal)
        {
            return;
        }

        item.LastLocal = local;
        tween.Seek(local);
    }

    /// <summary>Members back to their start values, latest first, so the earliest member on a property wins.</summary>
    private void RewindMembers()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            Item item = _items[i];
            item.LastLocal = -1f;
            item.Tween?.Rewind();
        }

        _playhead = 0f;
    }

    private TweenSequence Add(Tween tween, float start)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        if (ReferenceEquals(tween, this))
        {
            throw new ArgumentException("A sequence cannot contain itself", nameof(tween));
        }

        if (!ReferenceEquals(tween.Manager, Manager))
        {
            throw new ArgumentException("The tween belongs to another engine", nameof(tween));
        }

        if (tween.Parent is not null)
        {
            throw new ArgumentException("The tween is already in a sequence", nameof(tween));
        }

        if (!tween.IsFresh)
        {
            throw new ArgumentException("Only a tween that has not run yet can join a sequence", nameof(tween));
        }

        if (tween.Loops < 0)
        {
            throw new ArgumentException("A tween that loops forever cannot be part of a sequence", nameof(tween));
        }

        tween.Parent = this;
        Insert(new Item(tween, null, start, tween.TimelineLength));
        return this;
    }

    private TweenSequence AddCallback(Action callback, float time)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        Insert(new Item(null, callback, time, 0f));
        return this;
    }

    private void Insert(Item item)
    {
        // Ordered by start; equal starts keep the order they were added in.
        int index = _items.Count;
        while (index > 0 && _items[index - 1].Start > item.Start)
        {
            index--;
        }

        _items.Insert(index, item);
        _lastStart = item.Start;
        Duration = Math.Max(Duration, item.Start + item.Length);
    }

    private void EnsureEditable()
    {
        if (!IsFresh)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started or ended");
        }

        if (Parent is not null)
        {
            throw new InvalidOperationException("Build a sequence before adding it to another");
        }
    }

    private static float ValidTime(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    private sealed class Item(Tween? tween, Action? callback, float start, float length)
    {
        public Tween? Tween { get; } = tween;

        public Action? Callback { get; } = callback;

        public float Start { get; } = start;

        public float Length { get; } = length;

        public float LastLocal { get; set; } = -1f;

        public bool Fired { get; set; }
    }
}
