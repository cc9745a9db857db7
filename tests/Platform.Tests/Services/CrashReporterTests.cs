/*
 * Drives LocalCrashReporter against a fresh ServiceWorld and reads back what it leaves behind: the
 * JSON report in its directory, the crash record among the world's events, and the warnings. Tests
 * build their own world and reporter, so reports do not carry over from one to the next. In the
 * first test the reporter also listens to the static Log, so it has to be added before the log
 * lines are written.
 */
using System.Text.Json;
using Platform.Diagnostics;
using Platform.Services.Crashes;
using Platform.Services.Events;

namespace Platform.Tests.Services;

public sealed class CrashReporterTests
{
    /// <summary>
    /// The exceptions are really thrown, because .NET fills in a stack trace at the throw. The
    /// result has two causes, and the first of them has the ArgumentException as its own cause, so
    /// a report must follow both breadth and depth.
    /// </summary>
    private static AggregateException Thrown()
    {
        try
        {
            try
            {
                throw new ArgumentException("bad level tag");
            }
            catch (ArgumentException inner)
            {
                throw new AggregateException("two things failed", new InvalidOperationException("level did not load", inner), new TimeoutException("slow"));
            }
        }
        catch (AggregateException e)
        {
            return e;
        }
    }

    [Theory]
    // an exception the SDK caught and reported
    [InlineData(false)]
    // the process's uncaught exception: on disk before the call returns
    [InlineData(true)]
    public void A_report_is_one_json_file_with_the_exception_its_causes_the_log_the_keys_and_the_user(bool fatal)
    {
        using var w = new ServiceWorld();
        // Four lines go in below while the limit is three, so the log assert expects the oldest,
        // "entering level 2", to have dropped out.
        var reporter = new LocalCrashReporter(w.Environment(), new CrashReporterSettings { LogLines = 3 });
        Log.AddSink(reporter);
        reporter.Log("entering level 2");
        Log.Info("first engine line");
        Log.Warning("second engine line");
        Log.Error("third engine line");
        reporter.SetCustomKey("level", "dunes-01");
        // Setting a key again replaces its value but keeps its first place, which is why "level"
        // still comes before "ad" in the expected text.
        reporter.SetCustomKey("level", "dunes-02");
        reporter.SetCustomKey("ad", "interstitial");
        reporter.SetUserId("player-7");

        if (fatal)
        {
            reporter.ReportUnhandled(Thrown(), isFatal: true);
        }
        else
        {
            reporter.LogException(Thrown());
        }

        // Log is static, so the sink comes off before later logging can reach this reporter.
        Log.RemoveSink(reporter);
        string file = Assert.Single(Directory.GetFiles(reporter.Directory!));
        Assert.EndsWith(fatal ? "-fatal-1.json" : "-non-fatal-1.json", file, StringComparison.Ordinal);
        using JsonDocument report = JsonDocument.Parse(File.ReadAllText(file));
        JsonElement root = report.RootElement;
        Assert.Equal(fatal ? "fatal" : "non-fatal", root.GetProperty("kind").GetString());
        Assert.Equal("2026-01-01T12:00:00.000Z", root.GetProperty("time").GetString());
        Assert.Equal("player-7", root.GetProperty("userId").GetString());
        Assert.Equal(ServiceWorld.InstallId, root.GetProperty("installId").GetString());
        // Spaces and line feeds are stripped so that the check does not depend on how the JSON is
        // indented; none of the values contains either.
        Assert.Equal("""{"level":"dunes-02","ad":"interstitial"}""", root.GetProperty("customKeys").GetRawText().Replace(" ", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal));
        Assert.Equal(["[info] first engine line", "[warning] second engine line", "[error] third engine line"],
            root.GetProperty("log").EnumerateArray().Select(l => l.GetProperty("line").GetString()));

        JsonElement exception = root.GetProperty("exception");
        Assert.Equal("System.AggregateException", exception.GetProperty("type").GetString());
        Assert.NotEmpty(exception.GetProperty("stack").EnumerateArray());
        Assert.Equal(["System.InvalidOperationException", "System.TimeoutException"],
            exception.GetProperty("inner").EnumerateArray().Select(e => e.GetProperty("type").GetString()));
        // The first cause of the first cause: AggregateException, then InvalidOperationException,
        // then ArgumentException.
        JsonElement deepest = exception.GetProperty("inner")[0].GetProperty("inner")[0];
        Assert.Equal(("System.ArgumentException", "bad level tag"), (deepest.GetProperty("type").GetString(), deepest.GetProperty("message").GetString()));
        // A frame naming Thrown shows that the innermost exception keeps its own stack in the
        // report, not just its type and message.
        Assert.Contains(deepest.GetProperty("stack").EnumerateArray(), f => f.GetString()!.Contains(nameof(Thrown), StringComparison.Ordinal));

        EventRecord crash = w.Recorded(EventKinds.Crash).Single();
        Assert.Equal("System.AggregateException", crash.Name);
        // The crash event points to the report by the same path the directory listing gives.
        Assert.Equal(file, crash.Parameters.Single(p => p.Key == "file").Value.TextValue);
    }

    [Fact]
    public void With_collection_off_no_report_is_written_and_that_is_told_once()
    {
        using var w = new ServiceWorld();
        var reporter = new LocalCrashReporter(w.Environment(), new CrashReporterSettings()) { IsCollectionEnabled = false };

        reporter.LogException(new InvalidOperationException("one"));
        // Both ways of reporting are tried, so the single warning below covers two refused
        // reports.
        reporter.ReportUnhandled(new InvalidOperationException("two"), isFatal: true);

        // Neither building the reporter nor a refused report may create the directory.
        Assert.False(Directory.Exists(reporter.Directory));
        Assert.Single(w.Warnings, m => m.Contains("collection is off", StringComparison.Ordinal));
        Assert.Equal("crash_collection", w.Recorded(EventKinds.Collection).Single().Name);
        Assert.Empty(w.Recorded(EventKinds.Crash));
    }

    [Fact]
    public void Custom_keys_stop_at_the_limit_and_long_text_is_cut()
    {
        using var w = new ServiceWorld();
        var reporter = new LocalCrashReporter(w.Environment(), new CrashReporterSettings());
        // The loop runs one key past the limit. The warning names k64, so k0 to k63 are kept and
        // the 65th key is refused rather than pushing out an older one.
        for (int i = 0; i <= LocalCrashReporter.MaxCustomKeys; i++)
        {
            reporter.SetCustomKey("k" + i, new string('v', 2000));
        }

        reporter.LogException(new InvalidOperationException("with keys"));

        using JsonDocument report = JsonDocument.Parse(File.ReadAllText(Directory.GetFiles(reporter.Directory!).Single()));
        JsonProperty[] keys = [.. report.RootElement.GetProperty("customKeys").EnumerateObject()];
        Assert.Equal(LocalCrashReporter.MaxCustomKeys, keys.Length);
        // Values of 2000 characters must come out at exactly the maximum length, so any mark of
        // the cut would have to fit inside it.
        Assert.All(keys, k => Assert.Equal(LocalCrashReporter.MaxTextLength, k.Value.GetString()!.Length));
        Assert.Contains(w.Warnings, m => m.Contains("custom key 'k64' ignored", StringComparison.Ordinal));
    }
}
