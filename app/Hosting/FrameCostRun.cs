using System.Globalization;
using App.Rendering.Measurement;
using Platform.Core;

namespace App.Hosting;

/// <summary>
/// A window run measured for what a frame costs, asked for with APP_FRAME_COST=W (W frames of warm-up): the game
/// moves one sixtieth of a second per frame, as headless runs do, so two runs with the same seed draw the same
/// frames; nothing waits for the display or a frame rate; at the end one JSON line on standard output gives the CPU
/// and wall time per frame after the warm-up. bench/WindowCost compares it with a bare program replaying the draws.
/// </summary>
internal sealed class FrameCostRun
{
    public const string Variable = "APP_FRAME_COST";

    private readonly SimulatedClock _clock = new();
    private readonly FrameCostMeter _meter;

    private FrameCostRun(int warmUpFrames)
    {
        _meter = new FrameCostMeter("app", warmUpFrames);
    }

    public IClock Clock => _clock;

    /// <summary>The measured run the environment asks for, or null for an ordinary one.</summary>
    public static FrameCostRun? FromEnvironment()
    {
        string? value = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(value))
        {
            return null;
        }

        return int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int warmUp)
            ? new FrameCostRun(warmUp)
            : throw new RunFailureException($"{Variable} takes a number of warm-up frames, not '{value}'");
    }

    public void BeforeFrame() => _clock.Advance(HeadlessHost.FrameSeconds);

    public void AfterPresent() => _meter.FrameDone();

    public void Report()
    {
        if (_meter.Report() is { } line)
        {
            Console.Out.WriteLine(line);
        }
    }
}
