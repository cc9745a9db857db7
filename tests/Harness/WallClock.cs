using System.Diagnostics;

namespace Harness;

/// <summary>
/// Steps a world while real work (sockets, a script engine's worker) goes on beside it: frames keep running, each on
/// the simulated clock, with a breath of wall time between them, until the condition holds or the wall time is up.
/// </summary>
public static class WallClock
{
    public static void StepUntil(this TestWorld world, Func<bool> condition, double wallSeconds = 10, string what = "condition")
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(condition);
        var wall = Stopwatch.StartNew();
        while (!condition())
        {
            if (wall.Elapsed.TotalSeconds > wallSeconds)
            {
                throw new Xunit.Sdk.XunitException($"Still waiting after {wallSeconds} s of wall time: {what}");
            }

            world.Step();
            Thread.Sleep(1);
        }
    }
}
