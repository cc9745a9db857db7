using BenchmarkDotNet.Attributes;
using Platform.Services.Events;

namespace Bench;

/// <summary>
/// The worker's write of one frame's records in one transaction: 1 record, or 20 of 5 parameters as a busy SDK frame
/// (an ad shown: show, revenue, lifetime-value and attribution records) might queue. Target: well under a frame, so
/// the worker keeps up at 60 frames a second.
/// </summary>
public class EventStoreFlushBenchmark : EventStoreBenchmark
{
    [Benchmark]
    public void WorkerWritesOneFrame()
    {
        RecordFrame();
        Store.Flush();
    }
}

/// <summary>
/// What the frame itself pays: recording its records and handing them to the worker (target: a few microseconds).
/// Each measurement starts with the worker idle, as it is between frames 16 ms apart, so it is timed one call at a time.
/// </summary>
[InvocationCount(1)]
public class EventStoreFrameBenchmark : EventStoreBenchmark
{
    /// <summary>A flush waits for the worker's write in progress.</summary>
    [IterationSetup]
    public void WorkerIdle() => Store.Flush();

    [Benchmark]
    public void FrameRecordsAndHandsOver()
    {
        RecordFrame();
        Store.BeginFlush();
    }
}

/// <summary>A store in a fresh folder and one frame's worth of records.</summary>
[MemoryDiagnoser]
public abstract class EventStoreBenchmark
{
    private static readonly DateTime Now = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private string _directory = null!;

    [Params(1, 20)]
    public int RecordsPerFrame { get; set; }

    protected SqliteEventStore Store { get; private set; } = null!;

    [GlobalSetup]
    public void Setup()
    {
        _directory = Path.Combine(Path.GetTempPath(), "bench-events-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_directory);
        Store = new SqliteEventStore(Path.Combine(_directory, "events.db"), () => Now);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Store.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    protected void RecordFrame()
    {
        for (int i = 0; i < RecordsPerFrame; i++)
        {
            Store.Record("event", "firebase", "AD_INT_START_AppLovin",
                EventParameter.Floating("responseTime", 0.25),
                EventParameter.Text("NetworkName", "Mock Network"),
                EventParameter.Floating("EstValue", 0.0125),
                EventParameter.Integer("ShowOrder", i),
                EventParameter.Text("LevelTag", "dunes-01"));
        }
    }
}
