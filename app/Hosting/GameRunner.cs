using System.Diagnostics;
using System.Globalization;
using App.Race;
using Platform.Core;

namespace App.Hosting;

/// <summary>
/// The loop of every run, in a window or not: the game is built and booted, the autopilot put in charge when asked,
/// and frames run until the command line's limit (--frames, --races), the game's own quit, the window's close or a
/// stopping signal. A run nobody plays by hand (headless, or the autopilot at the controls) that sees no race end in
/// <see cref="MaxSecondsWithoutProgress"/> seconds fails rather than running on for ever. Every way out goes
/// through the save path (focus lost, paused, everything flushed) before the outcome is reported; a save that fails
/// ends the run as a failure; a signal ends it with 128 + the signal's number.
/// </summary>
internal static class GameRunner
{
    /// <summary>
    /// Seconds a run may go without a race ending before it counts as stuck: several times the longest race the
    /// levels give (about two minutes) with its screens around it.
    /// </summary>
    public const double MaxSecondsWithoutProgress = 600;

    public static int Run(RunOptions options, IRunHost host)
    {
        using var signals = new ShutdownSignals();
        using GameHost game = GameHost.Create(options, host.Clock);
        host.Attach(game);
        RaceRecorder? recorder = game.Boot();
        Balance.OxygenTrace.AttachWhenAsked(game.Engine);
        if (options.Autoplay)
        {
            game.StartAutopilot();
        }

        var races = new List<RaceReport>();
        if (recorder is not null)
        {
            recorder.RaceEnded += r =>
            {
                races.Add(r);
                host.RaceEnded(r);
            };
        }

        bool bounded = recorder is not null && (options.Autoplay || !host.PersonAtTheControls);
        var wall = Stopwatch.StartNew();
        long frames = 0;
        bool framesDone = false;
        string? failure = null;
        int racesSeen = 0;
        // Counted on the real clock (the simulated one headless): game time stands still under a full-screen ad,
        // and an ad that never closes is a run that makes no progress too.
        double progressAt = game.Engine.Clock.RealSeconds;
        while (!game.Engine.Application.QuitRequested && !signals.StopRequested)
        {
            if (options.Frames is { } max && frames >= max)
            {
                framesDone = true;
                break;
            }

            if (options.Races is { } limit && races.Count >= limit)
            {
                break;
            }

            if (!host.BeginFrame(game))
            {
                break;
            }

            game.RunFrame();
            frames++;
            if (game.SaveFailure is { } reason)
            {
                failure = game.SaveFailureLine(reason);
                break;
            }

            host.EndFrame(game);
            if (races.Count != racesSeen)
            {
                racesSeen = races.Count;
                progressAt = game.Engine.Clock.RealSeconds;
            }
            else if (bounded && game.Engine.Clock.RealSeconds - progressAt > MaxSecondsWithoutProgress)
            {
                failure = string.Create(CultureInfo.InvariantCulture,
                    $"no race has ended in {MaxSecondsWithoutProgress:0} s (race {races.Count + 1}, level {Game.Scripts.Controllers.SceneController.CurrentLevelTag}): the run makes no progress{(options.Autoplay ? "" : "; without --autoplay nobody plays it")}");
                break;
            }
        }

        wall.Stop();
        framesDone |= options.Frames is { } last && frames >= last;
        host.Stopping(game, framesDone);
        game.SaveOnExit();
        signals.MarkSaved();
        host.Report(new RunOutcome(game, frames, races, wall.Elapsed, recorder?.Money ?? 0));
        if (failure is null && game.SaveFailure is { } lastReason)
        {
            failure = game.SaveFailureLine(lastReason);
        }

        if (failure is not null)
        {
            throw new RunFailureException(failure);
        }

        return signals.StopRequested ? signals.ExitCode : 0;
    }
}
