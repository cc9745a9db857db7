/*
 * Checks that freezing scaled time halts the game clock, physics steps and game waits but not real
 * waits, and that it lasts until both holders have released it.
 */
using System.Collections;
using Harness;
using Platform.Core;

namespace Platform.Tests.Core;

public sealed class ScaledTimeFreezeTests
{
    [Fact]
    public void Frozen_game_time_stops_physics_and_game_waits_while_real_time_runs_on_until_the_last_holder_lets_go()
    {
        using var w = new TestWorld(frameSeconds: Engine.DefaultFixedStep);
        Host host = w.Add<Host>("host");
        var resumed = new List<string>();
        host.StartRoutine(Resume(Wait.Seconds(0.5f), "game", resumed));
        host.StartRoutine(Resume(Wait.RealSeconds(0.5f), "real", resumed));
        w.Step(5);
        // Plain objects serve as holders; the freeze is told apart by who asked for it.
        var adA = new object();
        var adB = new object();
        w.Engine.Time.FreezeScaledTime(adA);
        w.Engine.Time.FreezeScaledTime(adB);
        float frozenAt = w.Now;
        long steps = w.Engine.Time.PhysicsStepCount;

        w.RunFor(1f);
        Assert.Equal(frozenAt, w.Now);
        Assert.Equal(steps, w.Engine.Time.PhysicsStepCount);
        Assert.Equal(["real"], resumed);
        // The freeze leaves TimeScale at its own value, so code reading the scale cannot tell that
        // time stands still.
        Assert.Equal(1f, w.Engine.Time.TimeScale);

        // One cover gone, the other still up.
        Assert.True(w.Engine.Time.ReleaseScaledTime(adA));
        w.Step(3);
        Assert.Equal(frozenAt, w.Now);

        Assert.True(w.Engine.Time.ReleaseScaledTime(adB));
        // A second release by the same holder reports false.
        Assert.False(w.Engine.Time.ReleaseScaledTime(adB));
        w.RunFor(0.5f);
        // The margin below 0.5 leaves room for frame rounding.
        Assert.True(w.Now > frozenAt + 0.45f);
        Assert.Equal(["real", "game"], resumed);
    }

    private static IEnumerator Resume(Wait wait, string name, List<string> resumed)
    {
        yield return wait;
        resumed.Add(name);
    }
}
