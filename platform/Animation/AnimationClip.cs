namespace Platform.Animation;

/// <summary>Writes the pose of a clip at <paramref name="time"/> seconds (0..length) into <paramref name="pose"/>, which starts at rest.</summary>
public delegate void PoseSampler(float time, HumanPose pose);

/// <summary>A call placed at a time of a clip: the animator calls it on the receivers of its object when playback passes it.</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName);

/// <summary>
/// A piece of motion: a length, whether it loops, an optional pose sampler (clips without one only carry events),
/// and events at clip times.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> _events = [];

    public AnimationClip(string name, float length, bool looping = false, PoseSampler? sampler = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f) || !float.IsFinite(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip needs a positive length");
        }

        Name = name;
        Length = length;
        Looping = looping;
        Sampler = sampler;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length { get; }

    public bool Looping { get; }

    public PoseSampler? Sampler { get; }

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Places an event at <paramref name="time"/> seconds; the clip's end is <see cref="Length"/>.</summary>
    public AnimationClip AddEvent(float time, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        if (!(time >= 0f && time <= Length))
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Event '{functionName}' lies outside clip '{Name}' (0..{Length})");
        }

        int index = _events.FindLastIndex(e => e.Time <= time) + 1;
        _events.Insert(index, new AnimationEvent(time, functionName));
        return this;
    }

    public override string ToString() => Name;
}
