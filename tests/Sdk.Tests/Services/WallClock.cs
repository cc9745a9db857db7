using System.Diagnostics;
using Harness;

namespace Sdk.Tests.Services;

/// <summary>Frames on the simulated clock while real work (sockets, a script engine's worker) goes on beside them.</summary>
internal static class WallClock
{
    public static void StepUntil(this TestWorld world, Func<bool> condition, double wallSeconds = 10, string what = "condition")
    {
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
