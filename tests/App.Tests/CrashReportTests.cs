/*
 * Launches the app headless with a crash requested at frame 60 of 200, then checks what the ended
 * process left behind: its exit code, its standard error, one JSON report under crashes and the
 * log file.
 */
using System.Text.Json;

namespace App.Tests;

/// <summary>A failure of the frame loop leaves its fatal report on disk before the process ends with exit 1.</summary>
public sealed class CrashReportTests
{
    [Fact]
    public void A_crash_in_a_frame_leaves_one_fatal_report_in_the_data_directory_and_exits_1()
    {
        string data = AppProcess.TempDirectory();

        // Frame 60 lies within the 200 asked for; a run that ignored the request would end by
        // itself and fail on the exit code.
        AppProcess.Result r = AppProcess.Run(["--headless", "--frames", "200", "--crash-at-frame", "60", "--data-dir", data]);

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("Crash asked for at frame 60", r.StandardError, StringComparison.Ordinal);
        // Assert.Single fails on no report as well as on several, and returns the one path to
        // parse.
        string report = Assert.Single(Directory.GetFiles(Path.Combine(data, "crashes"), "*.json"));
        using JsonDocument json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("fatal", json.RootElement.GetProperty("kind").GetString());
        JsonElement exception = json.RootElement.GetProperty("exception");
        Assert.Equal("System.InvalidOperationException", exception.GetProperty("type").GetString());
        Assert.NotEqual(0, exception.GetProperty("stack").GetArrayLength());
        Assert.NotEqual(0, json.RootElement.GetProperty("log").GetArrayLength());

        // The log keeps the exception whole, its stack included.
        string log = File.ReadAllText(Path.Combine(data, "logs", "game.log"));
        Assert.Contains("System.InvalidOperationException: Crash asked for at frame 60", log, StringComparison.Ordinal);
        // Stack lines in .NET's exception text start this way, so a log with only the type and
        // message would fail.
        Assert.Contains("   at ", log, StringComparison.Ordinal);
    }
}
