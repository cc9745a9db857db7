using System.Collections;
using Harness;
using Platform.Core;

namespace Platform.Tests.Core;

/// <summary>A routine restarted in place must resume among the others exactly as one stopped and started again.</summary>
public sealed class RoutineRestartTests
{
    [Theory]
    // Conditions resume in start order only: the restarted one goes after a routine started after it first was.
    [InlineData("condition", "A@3 B@3 X@3 A@4 B@4 X@4")]
    // Due in the pass that restarts it, from a routine before it: it waits for the next frame, not this pass.
    [InlineData("restarted by one resumed in the same pass", "A@3 X@4 X@5")]
    // Seconds waits: due later than those left alone, then in start order with one started after the restart.
    [InlineData("seconds", "A@6 B@6 X@7 C@7 A@12 B@12 X@13 C@13")]
    // Waiting for a physics step, or restarting itself from its own body: made again.
    [InlineData("physics", "A@1 X@1 A@2 X@2")]
    [InlineData("from its own body", "X@1 X@2 X@3")]
    // Already over: started afresh.
    [InlineData("finished", "X@1 X@2 X@4 X@5")]
    public void A_restarted_routine_resumes_as_a_stopped_one_started_again_would(string scenario, string expected)
    {
        string stopThenStart = Run(scenario, restartInPlace: false);
        string restarted = Run(scenario, restartInPlace: true);

        Assert.Equal(expected, stopThenStart);
        Assert.Equal(stopThenStart, restarted);
    }

    [Fact]
    public void A_routine_waiting_for_seconds_keeps_its_handle_across_restarts_and_a_stopped_one_never_comes_back()
    {
        using var w = new TestWorld();
        Host h = w.Add<Host>();
        int resumed = 0;
        IEnumerator Body()
        {
            yield return Wait.Seconds(0.1f);
            resumed++;
        }

        Routine first = h.StartRoutine(Body());
        Routine again = h.RestartRoutine(first, Body());
        w.Step(20);
        Assert.Same(first, again);
        Assert.Equal(1, resumed);

        again.Stop();
        Routine fresh = h.RestartRoutine(again, Body());
        w.Step(20);
        Assert.NotSame(again, fresh);
        Assert.True(again.IsFinished);
        Assert.Equal(2, resumed);
    }

    private static string Run(string scenario, bool restartInPlace)
    {
        using var w = new TestWorld(frameSeconds: Engine.DefaultFixedStep);
        Host h = w.Add<Host>();
        var log = new List<string>();
        bool flag = false;
        Routine? x = null;
        void Restart(IEnumerator body)
        {
            if (restartInPlace)
            {
                x = h.RestartRoutine(x, body);
            }
            else
            {
                h.StopRoutine(x);
                x = h.StartRoutine(body);
            }
        }

        IEnumerator Twice(string name, Func<Wait?> wait, Action? between = null)
        {
            yield return wait();
            log.Add($"{name}@{w.Frame}");
            between?.Invoke();
            yield return wait();
            log.Add($"{name}@{w.Frame}");
        }

        Wait Flag() => Wait.Until(() => flag);
        switch (scenario)
        {
            case "condition":
                h.StartRoutine(Twice("A", Flag));
                x = h.StartRoutine(Twice("X", Flag));
                h.StartRoutine(Twice("B", Flag));
                w.Step(2);
                Restart(Twice("X", Flag));
                flag = true;
                break;
            case "restarted by one resumed in the same pass":
                h.StartRoutine(OnceThen("A", Flag, () => Restart(Twice("X", Flag))));
                x = h.StartRoutine(Twice("Old", Flag));
                w.Step(2);
                flag = true;
                break;
            case "seconds":
                h.StartRoutine(Twice("A", () => Wait.Seconds(0.1f)));
                x = h.StartRoutine(Twice("X", () => Wait.Seconds(0.1f)));
                h.StartRoutine(Twice("B", () => Wait.Seconds(0.1f)));
                w.Step();
                Restart(Twice("X", () => Wait.Seconds(0.1f)));
                h.StartRoutine(Twice("C", () => Wait.Seconds(0.1f)));
                break;
            case "physics":
                h.StartRoutine(Twice("A", () => Wait.PhysicsStep));
                x = h.StartRoutine(Twice("Old", () => Wait.PhysicsStep));
                Restart(Twice("X", () => Wait.PhysicsStep));
                break;
            case "from its own body":
                x = h.StartRoutine(Twice("X", () => null, () => Restart(Twice("X", () => null))));
                break;
            case "finished":
                x = h.StartRoutine(Twice("X", () => null));
                w.Step(3);
                Restart(Twice("X", () => null));
                break;
        }

        w.Step(20);
        return string.Join(' ', log);

        IEnumerator OnceThen(string name, Func<Wait> wait, Action then)
        {
            yield return wait();
            log.Add($"{name}@{w.Frame}");
            then();
        }
    }
}
