using System.Diagnostics;
using System.Globalization;
using App.Race;
using Platform.Core;

namespace App.Hosting;

/// <summary>
/// Runs the frame loop without a window on a simulated clock, one sixtieth of a second per frame, as fast as the
/// machine allows. With the autopilot it prints one JSON line per race and a summary line.
/// </summary>
public static class HeadlessRunner
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>
    /// Game seconds a run may go without a race ending before it counts as stuck: several times the longest race
    /// the levels give (about two minutes) with its screens around it.
    /// </summary>
    public const double MaxSecondsWithoutProgress = 600;

    public static int Run(RunOptions options)
    {
        // A seeded run starts every clock at the same instant so it repeats bit for bit; an unseeded one starts the
        // simulated calendar now, so what it records (events, crash reports, sessions) carries true dates.
        var clock = options.Seed is null ? new SimulatedClock(new SystemClock().UtcNow) : new SimulatedClock();
        using var signals = new ShutdownSignals();
        using GameHost host = GameHost.Create(options, clock);
        RaceRecorder? recorder = host.Boot();
        Balance.OxygenTrace.AttachWhenAsked(host.Engine);
        if (options.Autoplay)
        {
            host.StartAutopilot();
        }

        var reports = new List<RaceReport>();
        if (recorder is not null)
        {
            recorder.RaceEnded += r =>
            {
                reports.Add(r);
                Console.Out.WriteLine(r.ToJson());
            };
        }

        if (Environment.GetEnvironmentVariable("APP_PROFILE") is not null)
        {
            host.Engine.PhaseTicks = new long[Enum.GetValues<FramePhase>().Length];
            host.Engine.PhaseBytes = new long[Enum.GetValues<FramePhase>().Length];
        }

        var wall = Stopwatch.StartNew();
        long frames = 0;
        string? failure = null;
        int racesSeen = 0;
        long progressFrame = 0;
        while (!host.Engine.Application.QuitRequested && !signals.StopRequested)
        {
            if (options.Frames is { } max && frames >= max)
            {
                break;
            }

            if (options.Races is { } races && reports.Count >= races)
            {
                break;
            }

            clock.Advance(FrameSeconds);
            host.RunFrame();
            frames++;
            if (host.SaveFailure is { } reason)
            {
                failure = host.SaveFailureLine(reason);
                break;
            }

            if (reports.Count != racesSeen)
            {
                racesSeen = reports.Count;
                progressFrame = frames;
            }
            else if (recorder is not null && (frames - progressFrame) * FrameSeconds > MaxSecondsWithoutProgress)
            {
                failure = string.Create(CultureInfo.InvariantCulture,
                    $"no race has ended in {MaxSecondsWithoutProgress:0} s of game time (race {reports.Count + 1}, level {Game.Scripts.Controllers.SceneController.CurrentLevelTag}): the run makes no progress");
                break;
            }
        }

        wall.Stop();
        host.SaveOnExit();
        signals.MarkSaved();
        double simSeconds = frames * FrameSeconds;
        int wins = reports.Count(r => r.Success);
        Console.Out.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"summary\":true,\"frames\":{frames},\"races\":{reports.Count},\"wins\":{wins},\"simSeconds\":{simSeconds:0.###},\"wallMs\":{wall.Elapsed.TotalMilliseconds:0.#},\"speedup\":{(wall.Elapsed.TotalSeconds > 0 ? simSeconds / wall.Elapsed.TotalSeconds : 0):0.#},\"completedLevels\":{Game.Scripts.Data.PlayerData.CompletedLevelCount},\"money\":{recorder?.Money ?? 0}}}"));
        if (host.Engine.PhaseTicks is { } ticks)
        {
            PrintPhases(ticks, host.Engine.PhaseBytes, frames, wall.Elapsed);
        }

        if (failure is null && host.SaveFailure is { } lastReason)
        {
            failure = host.SaveFailureLine(lastReason);
        }

        if (failure is not null)
        {
            Console.Error.WriteLine($"app: {failure}");
            return 1;
        }

        return signals.StopRequested ? signals.ExitCode : 0;
    }

    /// <summary>Where the wall time of the run went, and what it allocated, phase by phase, on standard error.</summary>
    private static void PrintPhases(long[] ticks, long[]? bytes, long frames, TimeSpan wall)
    {
        foreach (FramePhase phase in Enum.GetValues<FramePhase>())
        {
            double ms = ticks[(int)phase] * 1000.0 / Stopwatch.Frequency;
            double perFrame = bytes is null || frames == 0 ? 0 : bytes[(int)phase] / (double)frames;
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"phase {phase,-16} {ms,10:0.0} ms {100 * ms / wall.TotalMilliseconds,5:0.0}% {1e6 * ms / 1000 / Math.Max(1, frames),8:0.00} us/frame {perFrame,8:0} B/frame"));
        }
    }
}
