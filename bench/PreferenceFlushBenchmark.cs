/*
 * Times 100 integer writes and the flush that follows them on one SQLite store, which Setup opens
 * in a fresh temporary directory and Cleanup closes before deleting that directory.
 */
using BenchmarkDotNet.Attributes;
using Platform.Preferences;

namespace Bench;

/// <summary>A flush of 100 changed keys to the SQLite preference store (target: under 5 ms).</summary>
[MemoryDiagnoser]
public class PreferenceFlushBenchmark
{
    private string _directory = null!;
    private SqlitePreferenceStore _store = null!;
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        _directory = Path.Combine(Path.GetTempPath(), "bench-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_directory);
        _store = new SqlitePreferenceStore(Path.Combine(_directory, "preferences.db"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_directory, recursive: true);
    }

    [Benchmark]
    public void Flush100ChangedKeys()
    {
        // Raising the round first changes the value of each key on each call: key_5 gets 6 in
        // round 1 and 7 in round 2.
        _round++;
        for (int i = 0; i < 100; i++)
        {
            _store.SetInt("key_" + i, _round + i);
        }

        _store.Flush();
    }
}
