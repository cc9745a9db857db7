using System.Diagnostics;
using System.Globalization;
using Platform.Core;

namespace App.Hosting;

/// <summary>Runs the frame loop without a window on a simulated clock, one sixtieth of a second per frame.</summary>
public static class HeadlessRunner
{
    public const double FrameSeconds = 1.0 / 60.0;

    public static int Run(RunOptions options)
    {
        var clock = new SimulatedClock();
        using GameHost host = GameHost.Create(options, clock);
        host.Boot();
        var wall = Stopwatch.StartNew();
        long frames = 0;
        while (!host.Engine.Application.QuitRequested && (options.Frames is not { } max || frames < max))
        {
            clock.Advance(FrameSeconds);
            host.Engine.RunFrame();
            frames++;
        }

        wall.Stop();
        host.SaveOnExit();
        Console.Out.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{{\"summary\":true,\"frames\":{frames},\"simSeconds\":{frames * FrameSeconds:0.###},\"wallMs\":{wall.Elapsed.TotalMilliseconds:0.#}}}"));
        return 0;
    }
}
