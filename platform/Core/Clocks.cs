using System.Diagnostics;

namespace Platform.Core;

/// <summary>Where the engine reads real time from: the machine's clock in a window, a simulated one in tests and headless runs.</summary>
public interface IClock
{
    /// <summary>Monotonic seconds since the clock began.</summary>
    double RealSeconds { get; }

    DateTime UtcNow { get; }
}

/// <summary>The machine's monotonic clock and UTC date.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _stopwatch = Stopwatch.StartNew();

    public double RealSeconds => _stopwatch.Elapsed.TotalSeconds;

    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that moves only when told to; headless runs advance it by one frame before every frame.</summary>
public sealed class SimulatedClock : IClock
{
    public SimulatedClock(DateTime? startUtc = null)
    {
        StartUtc = startUtc ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    }

    public DateTime StartUtc { get; }

    public double RealSeconds { get; private set; }

    public DateTime UtcNow => StartUtc.AddSeconds(RealSeconds);

    public void Advance(double seconds)
    {
        if (seconds < 0 || !double.IsFinite(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a clock moves forward only");
        }

        RealSeconds += seconds;
    }
}

/// <summary>
/// The clocks game code reads. Scaled time is the sum of capped frame deltas times the time scale and is what game
/// waits and tweens use; unscaled and real time include pauses and stays in the background.
/// </summary>
public sealed partial class EngineTime
{
    /// <summary>A frame never advances game time by more than this, so a long stall does not tunnel the physics.</summary>
    public const float MaxScaledDelta = 1f / 3f;

    private readonly IClock _clock;
    private double _lastRealAtFrame;
    private double _scaledTime;
    private double _unscaledTime;

    internal EngineTime(IClock clock, float fixedStep)
    {
        _clock = clock;
        FixedStep = fixedStep;
        _lastRealAtFrame = clock.RealSeconds;
    }

    public IClock Clock => _clock;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    private float _frameDelta;

    /// <summary>Game seconds the last frame advanced (capped, scaled); inside a physics step, the step length.</summary>
    public float Delta => InPhysicsStep ? FixedStep : _frameDelta;

    /// <summary>Game seconds the last frame advanced, also when read inside a physics step.</summary>
    public float FrameDelta => _frameDelta;

    /// <summary>Game seconds since start, at the beginning of this frame.</summary>
    public float Now => (float)_scaledTime;

    public float UnscaledDelta { get; private set; }

    /// <summary>Real seconds since start, sampled at the beginning of this frame.</summary>
    public float UnscaledNow => (float)_unscaledTime;

    /// <summary>The live monotonic clock, read at the moment of the call.</summary>
    public double RealNow => _clock.RealSeconds;

    public DateTime UtcNow => _clock.UtcNow;

    /// <summary>Seconds of game time per physics step.</summary>
    public float FixedStep { get; }

    /// <summary>The game never changes it; kept for completeness of the clock model.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Physics steps taken since start.</summary>
    public long PhysicsStepCount { get; internal set; }

    /// <summary>True while the engine runs a physics step, where Delta reads as the step length.</summary>
    public bool InPhysicsStep { get; internal set; }

    internal double ScaledTimeAsDouble => _scaledTime;

    internal double RealTimeAsDouble => _clock.RealSeconds;

    /// <summary>F1: advance the frame counter and the clocks.</summary>
    internal float BeginFrame()
    {
        double real = _clock.RealSeconds;
        double realDelta = Math.Max(0.0, real - _lastRealAtFrame);
        _lastRealAtFrame = real;
        FrameCount++;
        UnscaledDelta = (float)realDelta;
        _unscaledTime += realDelta;
        _frameDelta = IsScaledTimeFrozen ? 0f : (float)(Math.Min(realDelta, MaxScaledDelta) * TimeScale);
        _scaledTime += _frameDelta;
        return _frameDelta;
    }
}
