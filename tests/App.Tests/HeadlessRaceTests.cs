/*
 * Checks the headless command line from outside: the shape of the printed race and summary lines,
 * their repeatability under a fixed seed, and the exit code for an unknown level.
 */
using System.Text.Json;

namespace App.Tests;

public sealed class HeadlessRaceTests
{
    [Fact]
    public void An_autoplayed_headless_run_prints_one_line_per_race_and_a_summary_and_repeats_with_its_seed()
    {
        // An exit code other than 0 throws here, so the assertions below only see output of
        // completed runs.
        string[] Run(string dir) => AppProcess.Run(
            ["--headless", "--level", "dunes-01", "--autoplay", "--races", "2", "--seed", "7", "--frames", "30000", "--data-dir", dir])
            is { ExitCode: 0 } r
            ? r.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            : throw new Xunit.Sdk.XunitException("the run failed");

        string[] first = Run(AppProcess.TempDirectory());
        // The second run gets its own directory, so progress saved by the first cannot change its
        // result.
        string[] second = Run(AppProcess.TempDirectory());

        JsonElement summary = JsonDocument.Parse(first[^1]).RootElement;
        Assert.True(summary.GetProperty("summary").GetBoolean());
        int races = summary.GetProperty("races").GetInt32();
        Assert.Equal(races, first.Length - 1);
        foreach (string line in first[..^1])
        {
            JsonElement race = JsonDocument.Parse(line).RootElement;
            Assert.Equal("dunes-01", race.GetProperty("levelTag").GetString());
            bool success = race.GetProperty("success").GetBoolean();
            int place = race.GetProperty("place").GetInt32();
            // A won race has a place from 1 to 6; a lost one reports 0.
            Assert.True(success ? place is >= 1 and <= 6 : place == 0, line);
            Assert.True(race.GetProperty("simSeconds").GetDouble() > 0);
            // The values are discarded, but the getters throw when a property is missing or is not
            // a number of that type.
            _ = race.GetProperty("earnedMoney").GetInt32();
            _ = race.GetProperty("wallMs").GetDouble();
        }

        // Everything but the wall-clock figures repeats bit for bit with the same seed.
        static string WithoutWall(string line) =>
            System.Text.RegularExpressions.Regex.Replace(line, "\"(wallMs|speedup)\":[0-9.]+", string.Empty);
        // Wall-clock figures are cut out first, as they differ between runs even when the
        // simulation is identical.
        Assert.Equal(first.Select(WithoutWall), second.Select(WithoutWall));
    }

    [Fact]
    public void An_unknown_level_tag_is_a_bad_argument()
    {
        AppProcess.Result r = AppProcess.Run(["--headless", "--level", "no-such-level", "--data-dir", AppProcess.TempDirectory()]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("no-such-level", r.StandardError);
    }
}
