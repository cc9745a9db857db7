using App.Race;
using Platform.Core;

namespace App.Hosting;

/// <summary>
/// What differs between a run in a window and one without: where time comes from, where the finger comes from, and
/// how frames and the run's outcome are shown. Everything else a run does (the frame and race limits, the
/// autopilot, the bound on a run that makes no progress, the signals and the save path) is <see cref="GameRunner"/>'s.
/// </summary>
internal interface IRunHost : IDisposable
{
    /// <summary>The clock the engine reads.</summary>
    IClock Clock { get; }

    /// <summary>Whether a person may be at the controls, who may take as long as they like to finish a race.</summary>
    bool PersonAtTheControls { get; }

    /// <summary>Before the scenes are built: the host's systems, its pointer source, the screen.</summary>
    void Attach(GameHost game);

    /// <summary>Before each frame: the clock moves, the window is read. False when the person closes the window.</summary>
    bool BeginFrame(GameHost game);

    /// <summary>After each frame: it is shown.</summary>
    void EndFrame(GameHost game);

    void RaceEnded(RaceReport report);

    /// <summary>The loop is over, before the run saves; <paramref name="framesDone"/> when --frames ended it.</summary>
    void Stopping(GameHost game, bool framesDone);

    /// <summary>The run saved and is about to end: what it did.</summary>
    void Report(RunOutcome outcome);
}

/// <summary>What a run did: its frames, the races that ended, and the wall time its loop took.</summary>
internal sealed record RunOutcome(GameHost Game, long Frames, IReadOnlyList<RaceReport> Races, TimeSpan Wall, int Money);
