using Platform.Diagnostics;

namespace Platform.Haptics;

public enum HapticPreset
{
    LightImpact,
    MediumImpact,
    HeavyImpact,
    Success,
    Failure,
}

/// <summary>A haptic pattern that was played: a preset, or a constant vibration of the given amplitude and length.</summary>
public readonly record struct HapticPlayback(HapticPreset? Preset, float Amplitude, float Frequency, float Seconds, double At);

/// <summary>Vibration of the device: constant vibrations and preset patterns.</summary>
public interface IHapticsService
{
    void Vibrate(float amplitude, float frequency, float seconds);

    void Play(HapticPreset preset);

    void Stop();
}

/// <summary>
/// Haptics for a desktop machine, which cannot vibrate: every pattern is written to the log at debug level and kept,
/// newest last, so the developers' overlay can flash a marker and tests can see what was played.
/// </summary>
public sealed class LocalHapticsService : IHapticsService
{
    private const int Kept = 64;
    private readonly List<HapticPlayback> _played = [];
    private readonly Func<double> _now;

    public LocalHapticsService(Func<double>? now = null)
    {
        _now = now ?? (() => Core.Engine.HasCurrent ? Core.Engine.Current.Time.RealNow : 0.0);
    }

    /// <summary>The last patterns played, oldest first.</summary>
    public IReadOnlyList<HapticPlayback> Played => _played;

    public int StopCount { get; private set; }

    public HapticPlayback? Last => _played.Count == 0 ? null : _played[^1];

    public void Vibrate(float amplitude, float frequency, float seconds) =>
        Record(new HapticPlayback(null, amplitude, frequency, seconds, _now()), $"vibrate amplitude {amplitude}, frequency {frequency}, {seconds} s");

    public void Play(HapticPreset preset) => Record(new HapticPlayback(preset, 1f, 0f, 0f, _now()), preset.ToString());

    public void Stop()
    {
        StopCount++;
        Log.Debug("Haptics: stop");
    }

    private void Record(HapticPlayback playback, string what)
    {
        if (_played.Count == Kept)
        {
            _played.RemoveAt(0);
        }

        _played.Add(playback);
        Log.Debug($"Haptics: {what}");
    }
}

/// <summary>The run's haptics service; a local one until the host installs another.</summary>
public static class Haptics
{
    private static IHapticsService _service = new LocalHapticsService();

    public static IHapticsService Service => _service;

    public static void Use(IHapticsService service) => _service = service ?? throw new ArgumentNullException(nameof(service));

    internal static void Reset() => _service = new LocalHapticsService();
}
