/*
 * Runs the program in situations where it cannot save or makes no progress, and checks exit code 1
 * and the reason on standard error. The first test prepares an unwritable place before the start
 * and expects no output at all. The second takes the data folder away during a run, and the third
 * leaves a run without a player until its time limit. Paths are created under temporary
 * directories, so the cases do not affect each other.
 */
using System.Diagnostics;

namespace App.Tests;

/// <summary>Places the run cannot write: one line on standard error naming the path, exit 1, and nothing started.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class RunFailureTests
{
    [SkippableTheory]
    [InlineData("read-only data directory")]
    [InlineData("read-only preference store")]
    [InlineData("a file where the data directory goes")]
    [InlineData("a file above the data directory")]
    [InlineData("screenshot into a read-only folder")]
    public void A_place_the_run_cannot_write_stops_it_before_it_starts(string problem)
    {
        // Root passes over permission bits, so the read-only cases would prove nothing in such a
        // run.
        Skip.IfNot(AppProcess.CanKeepFilePermissions, "running as root without setpriv: file permissions cannot bind the program");
        string root = AppProcess.TempDirectory();
        string data = Path.Combine(root, "data");
        // The path the error line must contain; cases in which the obstacle is not the data
        // directory itself replace it.
        string named = data;
        var args = new List<string> { "--headless", "--frames", "5" };
        switch (problem)
        {
            case "read-only data directory":
                Directory.CreateDirectory(data);
                // Read and execute still let the folder be listed and entered, but nothing can be
                // created in it.
                File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
            case "read-only preference store":
                Directory.CreateDirectory(data);
                named = Path.Combine(data, "preferences.db");
                // The folder stays writable and only the store file is locked, so the message has
                // to name the file.
                File.WriteAllBytes(named, []);
                File.SetUnixFileMode(named, UnixFileMode.UserRead);
                break;
            case "a file where the data directory goes":
                File.WriteAllText(data, "not a folder");
                break;
            case "a file above the data directory":
                File.WriteAllText(Path.Combine(root, "blocker"), "not a folder");
                data = Path.Combine(root, "blocker", "data");
                // The data directory cannot be created below a file, and the message must name
                // that file, which is the actual obstacle.
                named = Path.Combine(root, "blocker");
                break;
            case "screenshot into a read-only folder":
                string shots = Path.Combine(root, "shots");
                Directory.CreateDirectory(shots);
                File.SetUnixFileMode(shots, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                named = shots;
                // The arguments are replaced, not extended, which drops --headless; the data
                // directory added below remains usable, leaving the screenshot folder as the only
                // obstacle.
                args = ["--screenshot", Path.Combine(shots, "shot.png"), "--frames", "5"];
                break;
        }

        args.AddRange(["--data-dir", data]);
        AppProcess.Result r = AppProcess.Run(args, keepFilePermissions: true);

        Assert.Equal(1, r.ExitCode);
        // Exactly one line is allowed, so a stack trace or a second message fails the test.
        string line = Assert.Single(r.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("app: ", line, StringComparison.Ordinal);
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.Empty(r.StandardOutput);
    }

    [Fact]
    public async Task A_save_that_fails_during_the_run_ends_it_with_exit_1_and_a_line_naming_the_store()
    {
        string data = Path.Combine(AppProcess.TempDirectory(), "data");
        using Process process = AppProcess.Start(["--headless", "--autoplay", "--races", "1000", "--seed", "7", "--data-dir", data]);
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        // The first printed line shows that the run got past its start-up checks, so the failure
        // provoked next happens during play.
        Assert.NotNull(await process.StandardOutput.ReadLineAsync());

        // The store's folder gives way to a file: the next save has nowhere to go.
        Directory.Delete(data, recursive: true);
        await File.WriteAllTextAsync(data, "not a folder");
        // Reading to the end comes before the wait, as a program blocked on a full output pipe
        // would never exit.
        string rest = await process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the run went on without saving");

        Assert.Equal(1, process.ExitCode);
        // Only the last line is checked, because the run may have logged others before it failed.
        string last = (await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.StartsWith($"app: progress could not be saved to {Path.Combine(data, "preferences.db")}", last, StringComparison.Ordinal);
        // Even a run that cannot save still prints its summary.
        Assert.Contains("\"summary\":true", rest, StringComparison.Ordinal);
    }

    [Fact]
    public void A_headless_run_in_which_no_race_ends_fails_after_600_s_instead_of_running_on()
    {
        // Nobody plays: the first launch's consent dialog waits for ever (game time stands still under it).
        AppProcess.Result r = AppProcess.Run(["--headless", "--frames", "100000", "--seed", "1", "--data-dir", AppProcess.TempDirectory()]);

        Assert.Equal(1, r.ExitCode);
        string last = r.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.Equal("app: no race has ended in 600 s (race 1, level dunes-01): the run makes no progress; without --autoplay nobody plays it", last);
        // 600 s of 36000 frames means 60 a second, and the run stops one frame later, far below
        // the 100000 allowed. The limit counts simulated time, and the comma rules out a longer
        // number.
        Assert.Contains("\"frames\":36001,", r.StandardOutput, StringComparison.Ordinal);
    }
}
