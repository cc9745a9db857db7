using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using App.Race;

namespace App.Balance;

/// <summary>What one worker process came back with.</summary>
internal sealed record ChunkResult(RaceChunk Chunk, IReadOnlyList<RaceReport> Races, double WallSeconds);

/// <summary>A worker that did not bring back its races: why, and the last lines it wrote on standard error.</summary>
internal sealed class WorkerFailedException : Exception
{
    public WorkerFailedException(RaceChunk chunk, string reason, IReadOnlyList<string> errorLines)
        : base(string.Create(CultureInfo.InvariantCulture,
            $"the worker for {chunk.Job.LevelTag} at upgrade {chunk.Job.Upgrade} (chunk {chunk.Chunk + 1}, seed {chunk.Seed}) {reason}"))
    {
        Chunk = chunk;
        ErrorLines = errorLines;
    }

    public RaceChunk Chunk { get; }

    public IReadOnlyList<string> ErrorLines { get; }
}

/// <summary>
/// Runs one chunk in its own process, started with an argument list (no shell), and reads its race lines as they
/// come. The game keeps class-level state, so two races in one process would share it: a process per chunk keeps
/// every chunk as it would be on its own. A worker killed on cancellation takes its children with it.
/// </summary>
internal static class ChunkWorker
{
    /// <summary>The worker's own trace switch; set for the chunk that draws a curve, removed for every other.</summary>
    public const string OxygenTraceVariable = OxygenTrace.EnvironmentVariable;

    public const int ErrorLinesKept = 15;

    /// <summary>
    /// A worker that prints nothing for this long is stuck outside the game's clock (its own no-progress bound
    /// counts game time, which a hung frame never advances): it is killed and counts as failed.
    /// </summary>
    public static readonly TimeSpan SilenceLimit = TimeSpan.FromMinutes(5);

    public static async Task<ChunkResult> RunAsync(WorkerCommand command, RaceChunk chunk, string dataDirectory, string? oxygenTracePath,
        Action<RaceReport> raceEnded, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(chunk);
        ArgumentNullException.ThrowIfNull(raceEnded);
        var info = new ProcessStartInfo
        {
            FileName = command.FileName,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (string argument in command.Arguments(chunk, dataDirectory))
        {
            info.ArgumentList.Add(argument);
        }

        if (oxygenTracePath is null)
        {
            // A trace asked for in the caller's own shell would have every worker write the same file.
            info.Environment.Remove(OxygenTraceVariable);
        }
        else
        {
            info.Environment[OxygenTraceVariable] = oxygenTracePath;
        }

        var errors = new Queue<string>();
        var wall = Stopwatch.StartNew();
        using var process = new Process { StartInfo = info };
        try
        {
            process.Start();
        }
        catch (Win32Exception e)
        {
            throw new WorkerFailedException(chunk, $"could not start {command.FileName}: {e.Message}", []);
        }

        process.StandardInput.Close();
        Task readErrors = KeepLastLinesAsync(process.StandardError, errors);
        var races = new List<RaceReport>();
        using var silence = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        silence.CancelAfter(SilenceLimit);
        try
        {
            while (await process.StandardOutput.ReadLineAsync(silence.Token).ConfigureAwait(false) is { } line)
            {
                silence.CancelAfter(SilenceLimit);
                if (RaceLines.Parse(line) is { } race)
                {
                    races.Add(race);
                    raceEnded(race);
                }
            }

            await process.WaitForExitAsync(silence.Token).ConfigureAwait(false);
            await readErrors.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            await StopAsync(process, readErrors).ConfigureAwait(false);
            cancellation.ThrowIfCancellationRequested();
            throw new WorkerFailedException(chunk, string.Create(CultureInfo.InvariantCulture,
                $"printed nothing for {SilenceLimit.TotalMinutes:0} minutes and was stopped"), Snapshot(errors));
        }
        catch (FormatException e)
        {
            await StopAsync(process, readErrors).ConfigureAwait(false);
            throw new WorkerFailedException(chunk, $"printed a line that is not a race: {e.Message}", Snapshot(errors));
        }
        catch
        {
            // Whatever else went wrong here, no worker may be left running on its own.
            await StopAsync(process, readErrors).ConfigureAwait(false);
            throw;
        }

        wall.Stop();
        if (process.ExitCode != 0)
        {
            throw new WorkerFailedException(chunk, string.Create(CultureInfo.InvariantCulture, $"exited with code {process.ExitCode}"), Snapshot(errors));
        }

        if (races.Count != chunk.Races)
        {
            throw new WorkerFailedException(chunk, string.Create(CultureInfo.InvariantCulture,
                $"exited 0 after {races.Count} of its {chunk.Races} races"), Snapshot(errors));
        }

        if (races.FirstOrDefault(r => r.LevelTag != chunk.Job.LevelTag) is { } stray)
        {
            throw new WorkerFailedException(chunk, $"raced on {stray.LevelTag} instead", Snapshot(errors));
        }

        return new ChunkResult(chunk, races, wall.Elapsed.TotalSeconds);
    }

    private static async Task StopAsync(Process process, Task readErrors)
    {
        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync(CancellationToken.None).ConfigureAwait(false);

        // The pipe closes with the process; the bound only guards against a grandchild that kept it open.
        await readErrors.WaitAsync(TimeSpan.FromSeconds(5)).ContinueWith(_ => { }, TaskScheduler.Default).ConfigureAwait(false);
    }

    /// <summary>Drains the stream (a full pipe would stall the worker) and keeps only its last lines.</summary>
    private static async Task KeepLastLinesAsync(StreamReader reader, Queue<string> lines)
    {
        while (await reader.ReadLineAsync().ConfigureAwait(false) is { } line)
        {
            lock (lines)
            {
                lines.Enqueue(line);
                if (lines.Count > ErrorLinesKept)
                {
                    lines.Dequeue();
                }
            }
        }
    }

    private static string[] Snapshot(Queue<string> lines)
    {
        lock (lines)
        {
            return [.. lines];
        }
    }
}
