using BenchmarkDotNet.Attributes;
using Platform.Services.Events;

namespace Bench;

/// <summary>
/// One frame's records in the event store: 1, or 20 of 5 parameters as a busy SDK frame (an ad shown: show, revenue,
/// lifetime-value and attribution records) might queue. The worker's write of the batch in one transaction
/// (target: well under a frame, so the worker keeps up at 60 frames a second).
/// </summary>
[MemoryDiagnoser]
public class EventStoreFlushBenchmark
{
    private EventStoreBench _bench = null!;

    [Params(1, 20)]
    public int RecordsPerFrame { get; set; }

    [GlobalSetup]
    public void Setup() => _bench = new EventStoreBench();

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    [Benchmark]
    public void WorkerWritesOneFrame()
    {
        _bench.RecordFrame(RecordsPerFrame);
        _bench.Store.Flush();
    }
}

/// <summary>
/// What the frame itself pays: recording a frame's records and handing them to the worker (target: a few
/// microseconds). Each measurement starts with the worker idle, as it is between frames 16 ms apart.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class EventStoreFrameBenchmark
{
    private EventStoreBench _bench = null!;

    [Params(1, 20)]
    public int RecordsPerFrame { get; set; }

    [GlobalSetup]
    public void Setup() => _bench = new EventStoreBench();

    [GlobalCleanup]
    public void Cleanup() => _bench.Dispose();

    /// <summary>A flush waits for the worker's write in progress.</summary>
    [IterationSetup]
    public void WorkerIdle() => _bench.Store.Flush();

    [Benchmark]
    public void FrameRecordsAndHandsOver()
    {
        _bench.RecordFrame(RecordsPerFrame);
        _bench.Store.BeginFlush();
    }
}

internal sealed class EventStoreBench : IDisposable
{
    private static readonly DateTime Now = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly string _directory = Path.Combine(Path.GetTempPath(), "bench-events-" + Guid.NewGuid().ToString("N"));

    public EventStoreBench()
    {
        Directory.CreateDirectory(_directory);
        Store = new SqliteEventStore(Path.Combine(_directory, "events.db"), () => Now);
    }

    public SqliteEventStore Store { get; }

    public void RecordFrame(int records)
    {
        for (int i = 0; i < records; i++)
        {
            Store.Record("event", "firebase", "AD_INT_START_AppLovin",
                EventParameter.Floating("responseTime", 0.25),
                EventParameter.Text("NetworkName", "Mock Network"),
                EventParameter.Floating("EstValue", 0.0125),
                EventParameter.Integer("ShowOrder", i),
                EventParameter.Text("LevelTag", "dunes-01"));
        }
    }

    public void Dispose()
    {
        Store.Dispose();
        Directory.Delete(_directory, recursive: true);
    }
}
