using System.Diagnostics;
using System.Globalization;
using App.Race;
using Platform.Core;

namespace App.Hosting;

/// <summary>
/// A run without a window: a simulated clock moved one sixtieth of a second before every frame, as fast as the
/// machine allows; the finger is the autopilot's or nobody's; nothing is drawn. It shows its outcome as text: one
/// JSON line per race, a summary line, and with APP_PROFILE=1 where the wall time and the allocations went, phase
/// by phase, on standard error.
/// </summary>
internal sealed class HeadlessHost : IRunHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly SimulatedClock _clock;

    public HeadlessHost(RunOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);

        // A seeded run starts every clock at the same instant so it repeats bit for bit; an unseeded one starts the
        // simulated calendar now, so what it records (events, crash reports, sessions) carries true dates.
        _clock = options.Seed is null ? new SimulatedClock(new SystemClock().UtcNow) : new SimulatedClock();
    }

    public IClock Clock => _clock;

    public bool PersonAtTheControls => false;

    public void Attach(GameHost game)
    {
        if (Environment.GetEnvironmentVariable("APP_PROFILE") is not null)
        {
            game.Engine.PhaseTicks = new long[Enum.GetValues<FramePhase>().Length];
            game.Engine.PhaseBytes = new long[Enum.GetValues<FramePhase>().Length];
        }
    }

    public bool BeginFrame(GameHost game)
    {
        _clock.Advance(FrameSeconds);
        return true;
    }

    public void EndFrame(GameHost game)
    {
    }

    public void RaceEnded(RaceReport report) => Console.Out.WriteLine(report.ToJson());

    public void Stopping(GameHost game, bool framesDone)
    {
    }

    public void Report(RunOutcome outcome)
    {
        double simSeconds = outcome.Frames * FrameSeconds;
        double wallSeconds = outcome.Wall.TotalSeconds;
        int wins = outcome.Races.Count(r => r.Success);
        Console.Out.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"summary\":true,\"frames\":{outcome.Frames},\"races\":{outcome.Races.Count},\"wins\":{wins},\"simSeconds\":{simSeconds:0.###},\"wallMs\":{outcome.Wall.TotalMilliseconds:0.#},\"speedup\":{(wallSeconds > 0 ? simSeconds / wallSeconds : 0):0.#},\"completedLevels\":{Game.Scripts.Data.PlayerData.CompletedLevelCount},\"money\":{outcome.Money}}}"));
        if (outcome.Game.Engine.PhaseTicks is { } ticks)
        {
            PrintPhases(ticks, outcome.Game.Engine.PhaseBytes, outcome.Frames, outcome.Wall);
        }
    }

    public void Dispose()
    {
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
