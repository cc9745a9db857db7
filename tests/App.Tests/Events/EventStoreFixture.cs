/*
 * Writes an events.db with fixed contents into a temporary directory through SqliteEventStore, for
 * tests that read it back. The constructor opens the store twice on the same path, which makes the
 * two runs, and records five events in each. One tick counter drives the clock and the third
 * constructor argument, and the Record helpers advance it after each event. Whoever creates the
 * fixture must dispose it, which deletes the directory and everything in it.
 */
using Platform.Services.Events;

namespace App.Tests.Events;

/// <summary>A small event store of two runs, a quarter second between records, with every kind of value the table has to show.</summary>
internal sealed class EventStoreFixture : IDisposable
{
    /// <summary>
    /// A fixed UTC start makes the recorded times repeatable, which comparison with stored texts
    /// depends on.
    /// </summary>
    private static readonly DateTime Start = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public EventStoreFixture()
    {
        DataDirectory = AppProcess.TempDirectory();
        // Both lambdas capture this variable, not its value, so they follow each increment: tick 0
        // gives 12:00:00 and tick 4 gives 12:00:01.
        int tick = 0;
        DateTime Now() => Start.AddSeconds(tick * 0.25);
        string path = Path.Combine(DataDirectory, "events.db");

        using (var run = new SqliteEventStore(path, Now, () => tick))
        {
            Record(run, ref tick, "session", "attribution", "start", EventParameter.Text("app_token", "abc123def456"), EventParameter.Text("environment", "production"));
            Record(run, ref tick, new EventRecord("event", "firebase", "ad_impression")
            {
                Parameters = [EventParameter.Text("ad_platform", "AppLovin"), EventParameter.Text("ad_source", "Mock Network"), EventParameter.Floating("value", 0.0125), EventParameter.Text("currency", "USD")],
            });
            // CountryCode is present but empty, a different case from a missing parameter.
            Record(run, ref tick, "event", "firebase", "ConfigTag", EventParameter.Text("InCacheConfig", "FirstTime"), EventParameter.Text("AppliedConfig", "gap30_control"), EventParameter.Text("CountryCode", ""));
            // A value with no parameters at all.
            Record(run, ref tick, new EventRecord("event", "gameanalytics", "GD_LevelComplete") { Value = 1 });
            Record(run, ref tick, "user_property", "firebase", "VY_estLTV_ALL", EventParameter.Text("value", "0.012300"));
        }

        // The first store is disposed before its file is opened again. The tick is not reset, so
        // this run starts at tick 5, or 12:00:01.25, and its times follow on from the first run's.
        using (var run = new SqliteEventStore(path, Now, () => tick))
        {
            // One record with callback and partner parameters side by side, plus a value and a
            // currency of its own.
            Record(run, ref tick, new EventRecord("attribution_event", "attribution", "int001")
            {
                Parameters = [EventParameter.Text("status", "ready", EventSection.Callback), EventParameter.Text("LevelIndex", "3", EventSection.Callback), EventParameter.Text("net", "x", EventSection.Partner)],
                Value = 0.02,
                Currency = "USD",
            });
            Record(run, ref tick, new EventRecord("ad_revenue", "attribution", "applovin_max_sdk")
            {
                Parameters = [EventParameter.Text("network", "Mock Network"), EventParameter.Text("unit", "int-unit-1"), EventParameter.Text("placement", "level_end")],
                Value = 0.004,
                Currency = "USD",
            });
            // The value 1e-7 is small enough that .NET's default formatting writes it with an
            // exponent.
            Record(run, ref tick, new EventRecord("event", "firebase", "ad_impression")
            {
                Parameters = [EventParameter.Text("ad_platform", "AppLovin"), EventParameter.Floating("value", 1e-7), EventParameter.Text("currency", "USD")],
            });
            Record(run, ref tick, "event", "firebase", "RC_ResponseTime", EventParameter.Floating("rsp_time", 0.25), EventParameter.Integer("m_count", 5), EventParameter.Text("segment_0_25", "2"));
            // The note holds a space and double quotes, so output that puts quotes around values
            // has to cope with quotes inside them.
            Record(run, ref tick, "event", "firebase", "GD_LevelComplete", EventParameter.Text("LevelTag", "dunes-01"), EventParameter.Text("note", "say \"hi\""));
        }
    }

    public string DataDirectory { get; }

    public void Dispose() => Directory.Delete(DataDirectory, recursive: true);

    /// <summary>
    /// Wraps loose parameters in an EventRecord; a record with a Value or Currency is built by the
    /// caller and goes straight to the other overload.
    /// </summary>
    private static void Record(SqliteEventStore store, ref int tick, string kind, string client, string name, params EventParameter[] parameters) =>
        Record(store, ref tick, new EventRecord(kind, client, name) { Parameters = parameters });

    private static void Record(SqliteEventStore store, ref int tick, EventRecord record)
    {
        store.Record(record);
        // The flush comes before the tick advances, so a time taken while recording or writing
        // still belongs to this record.
        store.Flush();
        tick++;
    }
}
