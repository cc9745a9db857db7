using Harness;
using Platform.Core;
using Platform.Services;
using Platform.Services.Device;
using Platform.Services.Events;
using Platform.Tests.Preferences;

namespace Platform.Tests.Services;

/// <summary>
/// The engine on a simulated clock with the services' timers, a fresh data directory, and an in-memory event store
/// whose records the tests read.
/// </summary>
internal sealed class ServiceWorld : IDisposable
{
    public const string InstallId = "6a1f1c9e-2b1d-4c43-9a57-0f6a2d4b8e11";

    private readonly TempDirectory _dir = new();

    public ServiceWorld(int seed = 7)
    {
        Seed = seed;
        Timers = ServiceTimers.For(World.Engine);
    }

    public TestWorld World { get; } = new();

    public ServiceTimers Timers { get; }

    public MemoryEventStore Events { get; } = new();

    public int Seed { get; }

    public string DataDirectory => _dir.File("data");

    public ServiceEnvironment Environment(string? installId = InstallId, bool keepFiles = true) => new()
    {
        Engine = World.Engine,
        Timers = Timers,
        Random = new RandomSource(Seed),
        Events = Events,
        Device = new DeviceIdentity(installId ?? InstallId),
        DataDirectory = keepFiles ? DataDirectory : null,
    };

    /// <summary>Writes a file under the world's folder and returns its path.</summary>
    public string Write(string relativePath, string text)
    {
        string path = _dir.File(relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    public string File(string relativePath) => _dir.File(relativePath);

    public IEnumerable<EventRecord> Recorded(string kind) => Events.Records.Where(r => r.Kind == kind);

    /// <summary>The answer of a task that must have completed successfully by now.</summary>
    public static T Answer<T>(Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, $"the task is {task.Status}");
        return task.Result;
    }

    public IEnumerable<string> Warnings => World.LogCapture.Warnings;

    public void Dispose()
    {
        World.Dispose();
        _dir.Dispose();
    }
}
