/*
 * Exercises the balance command end to end with real races on one level. The first test runs the
 * built program as a separate process and reads back the files it leaves. The second calls the
 * command in-process and hands it a worker command of its own, so that it can make the worker
 * fail. Each writes below a fresh temporary directory, so neither sees the other's report.
 */
using App.Balance;

namespace App.Tests.Balance;

public sealed class BalanceRunTests
{
    [Fact]
    public void A_small_run_writes_the_tables_the_plots_and_the_oxygen_trace_and_shows_its_progress_in_plain_lines()
    {
        string output = Path.Combine(AppProcess.TempDirectory(), "report");

        // Two races fit in a single chunk, as chunks hold up to five, hence "chunks 1/1" in the
        // progress line.
        AppProcess.Result r = AppProcess.Run(["balance", "--levels", "dunes-01", "--upgrades", "0", "--races", "2", "--workers", "1", "--seed", "5", "--out", output]);

        Assert.True(r.ExitCode == 0, r.StandardError);
        Assert.Contains("balance: jobs 1/1, chunks 1/1, races 2/2,", r.StandardOutput, StringComparison.Ordinal);
        Assert.Contains("| dunes-01 | 0 | 2 | ", File.ReadAllText(Path.Combine(output, "report.md")), StringComparison.Ordinal);
        string[] csv = File.ReadAllLines(Path.Combine(output, "report.csv"));
        Assert.Equal(BalanceReport.CsvHeader, csv[0]);
        Assert.StartsWith("dunes-01,0,2,", csv[1], StringComparison.Ordinal);
        // The header and one row, because one level at one upgrade level makes one job.
        Assert.Equal(2, csv.Length);

        foreach (string plot in new[] { "win-rate.png", "median-race.png", "oxygen-dunes-01.png" })
        {
            string path = Path.Combine(output, plot);
            Assert.True(new FileInfo(path).Length > 10_000, $"{plot} is too small to hold a plot");
            PngImage image = PngImage.Read(path);
            Assert.Equal((BalancePlots.Width, BalancePlots.Height), (image.Width, image.Height));
            // A plot with the right size could still be empty; counting colours tells a drawn one
            // from a bare background.
            Assert.True(image.DistinctColours() > 20, $"{plot} looks blank");
        }

        // The first race of the trace starts with all six racers at full oxygen, and the player's line ends at the finish.
        IReadOnlyList<OxygenSample> trace = OxygenTrace.Read(Path.Combine(output, "oxygen-dunes-01.csv"));
        OxygenSample[] start = [.. trace.Where(s => s.Race == 1 && s.Time == 0)];
        Assert.Equal(6, start.Length);
        Assert.All(start, s => Assert.Equal(100, s.Oxygen));
        Assert.Contains(start, s => s.Racer == OxygenTrace.PlayerName);
        OxygenSample[] player = [.. trace.Where(s => s.Race == 1 && s.Racer == OxygenTrace.PlayerName)];
        // Samples lie about one simulated second apart, so 10 to 200 of them stand for a race of
        // roughly 9 to 200 seconds.
        Assert.InRange(player.Length, 10, 200);
        Assert.All(player.Zip(player.Skip(1)), pair => Assert.InRange(pair.Second.Time - pair.First.Time, 0.99, 1.02));
    }

    [Fact]
    public void A_failing_worker_stops_the_run_with_exit_1_and_its_last_lines()
    {
        string output = Path.Combine(AppProcess.TempDirectory(), "report");
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();

        // The real program as the worker, told to fail a little way into its first race.
        int exit = BalanceCommand.Run(["--levels", "dunes-01", "--upgrades", "0", "--races", "2", "--workers", "1", "--out", output],
            stdout, stderr, terminal: false, new WorkerCommand("dotnet", [AppProcess.AppDll, "--crash-at-frame", "30"]));

        Assert.Equal(1, exit);
        string error = stderr.ToString();
        // The message counts chunks from 1 where the plan counts from 0. The seed's value stays
        // out of the check because no --seed is passed.
        Assert.Contains("the worker for dunes-01 at upgrade 0 (chunk 1, seed ", error, StringComparison.Ordinal);
        Assert.Contains("exited with code 1", error, StringComparison.Ordinal);
        // The quoted worker output must name the crash option, which shows that the worker failed
        // for the reason asked and not while starting.
        Assert.Contains(error.Split('\n'), line => line.StartsWith("  | ", StringComparison.Ordinal) && line.Contains("--crash-at-frame", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(output, "report.md")));
    }
}
