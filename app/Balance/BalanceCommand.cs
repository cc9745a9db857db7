/*
 * Carries one balancing run from arguments to finished report: it checks what was asked against
 * the game's content, splits the work into a plan of chunks, has a pool of worker processes race
 * them, and turns the results into Markdown, CSV and PNG files. Control runs straight down one
 * method, and a stage that fails prints its reason and returns, so later stages can rely on
 * checked values. The output directory has to exist before the pool starts, because workers write
 * oxygen traces there that the report step later reads back. Worker data lives in a separate
 * temporary folder, which is removed after success or a stop by signal and kept after a failure.
 */
using System.Globalization;
using App.Hosting;
using Game.Scripts.Data;

namespace App.Balance;

/// <summary>
/// <c>app balance</c>: the designers' balancing report. Plays every level at every upgrade level in seeded headless
/// autopilot races, in worker processes on every core, and writes what came of it as tables and plots. The game's
/// state is class-level, so the races run in workers of their own, never in this process.
/// </summary>
public static class BalanceCommand
{
    /// <summary>Runs the command on the arguments after "balance"; returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args) =>
        Run(args, Console.Out, Console.Error, terminal: !Console.IsOutputRedirected, WorkerCommand.ThisProgram());

    /// <summary>
    /// Exit codes: 0 for a written report or help, 2 for bad arguments, 1 when content, output
    /// directory, workers or report writing fail, and the signal's own code when stopped.
    /// </summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, bool terminal, WorkerCommand worker)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(worker);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        (BalanceArguments? arguments, string? problem) = BalanceArguments.Parse(args);
        // Parse hands back either arguments or a problem, which is why the problem is taken as
        // non-null here.
        if (arguments is null)
        {
            return BadArguments(error, problem!);
        }

        if (arguments.Help)
        {
            output.WriteLine(BalanceArguments.Usage);
            return 0;
        }

        string content;
        IReadOnlyList<string> levels;
        UpgradeSeeding upgrades;
        try
        {
            content = GameHost.FindContentDirectory();
            IReadOnlyList<string> known = [.. Game.Scripts.Data.Levels.LevelContent.LoadLevels(content).Select(l => l.Tag)];
            levels = arguments.Levels ?? known;
            // A null result means every tag asked for is known; otherwise only the first unknown
            // one is reported, along with the full list.
            if (levels.FirstOrDefault(l => !known.Contains(l)) is { } unknown)
            {
                return BadArguments(error, $"no level with tag '{unknown}'; the levels are: {string.Join(", ", known)}");
            }

            upgrades = UpgradeSeeding.Load(content);
        }
        catch (Exception e) when (e is ContentException or RunFailureException)
        {
            // Content that cannot be loaded is not a mistake in the arguments, so it gives 1 and
            // no usage text.
            error.WriteLine($"app balance: {e.Message}");
            return 1;
        }

        // With no common highest level the check is skipped. With a highest of 10 and 5,12,15
        // asked, the message names 12, the first one above it in the order asked.
        if (upgrades.HighestCommonLevel is { } highest && arguments.Upgrades.Any(u => u > highest))
        {
            int above = arguments.Upgrades.First(u => u > highest);
            return BadArguments(error, string.Create(CultureInfo.InvariantCulture,
                $"--upgrades: {above} is above {highest}, the highest level of {string.Join(" and ", upgrades.Upgrades.Where(u => u.MaxLevel == highest).Select(u => u.Title))}"));
        }

        // Made absolute because trace paths built from it are handed to other processes.
        string outputDirectory = Path.GetFullPath(arguments.OutputDirectory);
        try
        {
            // Done before any race, so a path that cannot be created fails at once and not after
            // all the racing. An existing directory is accepted as it is.
            Directory.CreateDirectory(outputDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"app balance: cannot write the report to {outputDirectory} ({RunFailureException.Reason(e)})");
            return 1;
        }

        var plan = BalancePlan.Create(levels, arguments.Upgrades, arguments.Races, arguments.Seed);
        // More workers than chunks would have nothing to do. Two levels at three upgrade levels
        // with 12 races give 6 jobs of 3 chunks, so 32 workers asked for become 18.
        int workers = Math.Min(arguments.Workers, plan.Chunks.Count);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"balance: {plan.Jobs.Count} jobs ({plan.Levels.Count} levels x {plan.Upgrades.Count} upgrade levels) of {plan.RacesPerJob} races, in {plan.Chunks.Count} chunks of up to {BalancePlan.ChunkRaces}, on {workers} worker{(workers == 1 ? "" : "s")}, seed {plan.Seed}"));

        // The random part keeps two runs at the same time out of each other's folders.
        string workDirectory = Path.Combine(Path.GetTempPath(), "app-balance-" + Guid.NewGuid().ToString("N"));
        var progress = new BalanceProgress(plan, output, terminal);
        using var signals = new ShutdownSignals();
        using var stop = new CancellationTokenSource();
        // Turns a received signal into cancellation by polling, so a stop is noticed within about
        // a tenth of a second. Declared last, it is disposed before the two objects its callback
        // uses.
        using var watch = new Timer(_ =>
        {
            if (signals.StopRequested)
            {
                stop.Cancel();
            }
        }, null, TimeSpan.FromMilliseconds(100), TimeSpan.FromMilliseconds(100));

        IReadOnlyList<ChunkResult> results;
        try
        {
            // Blocks until the pool ends. GetResult rethrows the exception itself, not wrapped in
            // an AggregateException, and the type test in the catch below depends on that. A null
            // trace path makes the worker run without a trace.
            results = WorkerPool.RunAsync(plan, workers, worker, upgrades, workDirectory,
                chunk => chunk.TracesOxygen ? Path.Combine(outputDirectory, BalancePlots.OxygenTraceFile(chunk.Job.LevelTag)) : null,
                progress, stop.Token).GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            // The bar leaves its line open, so it must be ended before any error text is printed.
            progress.Finish();

            // A signal reaches the workers too; their exit is its echo, not a failure of their own.
            if (signals.StopRequested)
            {
                RemoveQuietly(workDirectory);
                signals.MarkSaved();
                error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"app balance: stopped by signal {signals.Received}; no report written"));
                return signals.ExitCode;
            }

            signals.MarkSaved();
            // A failure outside the workers is printed with its stack trace; a worker's failure is
            // explained by its own last error lines instead.
            if (e is not WorkerFailedException failed)
            {
                error.WriteLine($"app balance: {e.Message}; the workers' data directories are kept at {workDirectory}");
                error.WriteLine(e);
                return 1;
            }

            error.WriteLine($"app balance: {failed.Message}; its data directory is kept at {workDirectory}");
            foreach (string line in failed.ErrorLines)
            {
                error.WriteLine($"  | {line}");
            }

            return 1;
        }

        progress.Finish();
        // The results are in memory and the traces are in the output directory, so nothing in this
        // folder is needed any more.
        RemoveQuietly(workDirectory);
        signals.MarkSaved();
        try
        {
            // Elapsed is read here, so the time reported leaves out plotting and writing.
            WriteReport(plan, results, upgrades, workers, progress.Elapsed, content, outputDirectory, output);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            // FormatException covers a trace without a usable race. Files written before the
            // failure stay in place.
            error.WriteLine($"app balance: could not write the report to {outputDirectory} ({RunFailureException.Reason(e)})");
            return 1;
        }

        return 0;
    }

    /// <summary>
    /// Plots come first, because the Markdown links each one by its bare file name, relative to the
    /// report.
    /// </summary>
    private static void WriteReport(BalancePlan plan, IReadOnlyList<ChunkResult> results, UpgradeSeeding upgrades, int workers, TimeSpan elapsed,
        string content, string outputDirectory, TextWriter output)
    {
        IReadOnlyList<BalanceRow> rows = BalanceTable.Rows(plan, results);
        var plots = new List<string> { BalancePlots.WinRateFile, BalancePlots.MedianRaceFile };
        BalancePlots.WinRate(plan, rows, content, Path.Combine(outputDirectory, BalancePlots.WinRateFile));
        BalancePlots.MedianRace(plan, rows, content, Path.Combine(outputDirectory, BalancePlots.MedianRaceFile));
        foreach (RaceChunk traced in plan.Chunks.Where(c => c.TracesOxygen))
        {
            string trace = Path.Combine(outputDirectory, BalancePlots.OxygenTraceFile(traced.Job.LevelTag));
            // A traced chunk can hold up to five races; only the first is drawn.
            OxygenSample[] firstRace = [.. OxygenTrace.Read(trace).Where(s => s.Race == 1)];
            // Thrown as a FormatException so that Run reports it and returns 1, where an empty
            // plot would pass unnoticed.
            if (firstRace.Length == 0)
            {
                throw new FormatException($"{trace} holds no race");
            }

            string file = BalancePlots.OxygenFile(traced.Job.LevelTag);
            BalancePlots.Oxygen(string.Create(CultureInfo.InvariantCulture, $"Oxygen in one race of {traced.Job.LevelTag} (upgrade {traced.Job.Upgrade}, seed {traced.Seed})"),
                firstRace, content, Path.Combine(outputDirectory, file));
            plots.Add(file);
        }

        string[] notes =
        [
            string.Create(CultureInfo.InvariantCulture,
                $"Seed {plan.Seed}: {plan.RacesPerJob} headless autopilot races per level and upgrade level, in chunks of up to {BalancePlan.ChunkRaces} races with seeds of their own (the same for every upgrade level of a level). Ran on {workers} worker{(workers == 1 ? "" : "s")} in {elapsed.TotalSeconds:0.0} s."),
            string.Create(CultureInfo.InvariantCulture,
                $"An upgrade level is given to {string.Join(", ", upgrades.Upgrades.Select(u => u.Title.ToLowerInvariant()))} alike; levels below {upgrades.LowestPlayedLevel}, the upgrades' start level, play as {upgrades.LowestPlayedLevel}. Race lengths are in seconds of game time, from the start to the player's finish or death; money is what the result panel paid, 0 for a lost race. Wall time is that of the worker processes, start-up included: it depends on the machine and its load, everything else on the seed alone."),
        ];
        // Both files come from the same rows and overwrite those of an earlier run in this
        // directory.
        File.WriteAllText(Path.Combine(outputDirectory, BalanceReport.MarkdownFile), BalanceReport.Markdown(rows, notes, plots));
        File.WriteAllText(Path.Combine(outputDirectory, BalanceReport.CsvFile), BalanceReport.Csv(rows));

        output.WriteLine();
        output.Write(BalanceReport.Table(rows));
        output.WriteLine();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"balance: wrote {BalanceReport.MarkdownFile}, {BalanceReport.CsvFile} and {plots.Count} plots to {outputDirectory} in {elapsed.TotalSeconds:0.0} s"));
    }

    private static int BadArguments(TextWriter error, string problem)
    {
        error.WriteLine($"app balance: {problem}");
        error.WriteLine(BalanceArguments.Usage);
        return 2;
    }

    /// <summary>
    /// A folder that cannot be deleted does not change the exit code, and one that was never
    /// created is skipped.
    /// </summary>
    private static void RemoveQuietly(string directory)
    {
        try
        {
            if (Directory.Exists(directory))
            {
                Directory.Delete(directory, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only temporary worker folders; the system's temp cleaning takes what is left.
        }
    }
}
