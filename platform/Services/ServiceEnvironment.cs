using Platform.Core;
using Platform.Services.Device;
using Platform.Services.Events;

namespace Platform.Services;

/// <summary>What every local service is built on: the engine's clock and timers, the services' random source, the store they record into, the device's ids and where they keep their files.</summary>
public sealed class ServiceEnvironment
{
    public required Engine Engine { get; init; }

    public required ServiceTimers Timers { get; init; }

    /// <summary>The services' own draws (fetch failures, latencies), seeded from the run's seed so a seeded run repeats without shifting the game's draws.</summary>
    public required RandomSource Random { get; init; }

    public required IEventStore Events { get; init; }

    public required DeviceIdentity Device { get; init; }

    /// <summary>Where the services keep their state; null keeps it in memory only.</summary>
    public string? DataDirectory { get; init; }

    public DateTime UtcNow => Engine.Time.UtcNow;

    public double RealNow => Engine.Time.RealNow;
}
