/*
 * Pins down the order of phases within a frame, the number of physics steps a frame gets, and the
 * cap on game time. Probes, spy systems and small routines append lines to one shared list as they
 * are called, so the order of the list is the order of the calls. Lines carry the frame number and
 * often the phase, which are read when the call happens. Lists are cleared after the set-up where
 * its lines would get in the way.
 */
using System.Collections;
using Harness;
using Platform.Core;

namespace Platform.Tests.Core;

public sealed class FrameLoopTests
{
    [Fact]
    public void EveryStepAndSystemRunsInItsPhaseInFrameOrder()
    {
        // Frames as long as a physics step: exactly one step per frame.
        using var w = new TestWorld(frameSeconds: Engine.DefaultFixedStep);
        List<string> lines = Probe.Record(w);
        w.Engine.AddSystem(new SystemSpy(lines));
        Probe p = w.Add<Probe>("p");
        p.StartRoutine(Resumes(p, lines));
        // Drops the lines of creation and enabling, which came before the first frame.
        lines.Clear();

        w.Step();

        Assert.Equal(
            [
                "p.first-frame@1:FirstFrame",
                "p.physics@1:Physics",
                "system.simulate@1:Physics",
                "system.triggers@1:Physics",
                "p.physics-wait@1:Physics",
                "system.pointer@1:InterfacePointer",
                "p.frame@1:Frame",
                "p.routine@1:Routines",
                "system.animate@1:Animation",
                "p.late@1:Late",
                "system.camera@1:Late",
                "system.render@1:Render",
                "p.end-of-frame@1:EndOfFrame",
            ],
            lines);
    }

    [Fact]
    public void ComponentCreatedInAPhysicsStepHasItsFirstFrameBeforeThatStepsSimulation()
    {
        using var w = new TestWorld(frameSeconds: Engine.DefaultFixedStep);
        List<string> lines = Probe.Record(w);
        w.Engine.AddSystem(new SystemSpy(lines));
        Probe spawner = w.Add<Probe>("spawner");
        w.Step();
        spawner.Then = step =>
        {
            if (step == "physics")
            {
                // Cleared before the creation, so a further physics step would not make a second
                // late-comer.
                spawner.Then = null;
                w.Create("late-comer").AddComponent<Probe>();
            }
        };
        lines.Clear();

        w.Step();

        List<string> latecomer = lines.Where(l => l.StartsWith("late-comer.", StringComparison.Ordinal)).ToList();
        Assert.Equal(
            ["late-comer.create@2:Physics", "late-comer.enabled@2:Physics", "late-comer.first-frame@2:Physics", "late-comer.frame@2:Frame", "late-comer.late@2:Late"],
            latecomer);
        // IndexOf gives -1 for a missing line, which would pass as the smaller one; the equality
        // above has already shown that first-frame is there.
        Assert.True(lines.IndexOf("late-comer.first-frame@2:Physics") < lines.IndexOf("system.simulate@2:Physics"));
        // The late-comer gets its first frame within the running physics step but no physics call
        // of its own until the next one.
        Assert.DoesNotContain("late-comer.physics@2:Physics", lines);
    }

    [Fact]
    public void SystemsTakeTheStepsTheirClassOrABaseOverridesAndOneAddedMidPassJoinsThatPass()
    {
        using var w = new TestWorld(frameSeconds: Engine.DefaultFixedStep);
        var lines = new List<string>();
        w.Engine.AddSystem(new AddingSystem(lines));
        w.Engine.AddSystem(new InheritingSystem("inheriting", lines));

        w.Step();
        w.Add<Probe>("q");

        // Only overridden steps leave a line: "inheriting" animates through its base class and
        // renders by itself, while the adder does not hear of the attached component.
        Assert.Equal(
            [
                "adder.animate@1",
                "inheriting.animate@1",
                "late.animate@1", // added by the adder during this very pass
                "inheriting.render@1",
                "inheriting.attached q",
                "late.attached q",
            ],
            lines);
    }

    [Theory]
    [InlineData(1f / 144f, 0, 1)]
    [InlineData(1f / 60f, 0, 1)]
    [InlineData(1f / 30f, 1, 2)]
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.1f, 5, 5)]
    public void PhysicsStepsComeFromAnAccumulatorOfGameTime(float frameSeconds, int fewestPerFrame, int mostPerFrame)
    {
        using var w = new TestWorld(frameSeconds);
        var perFrame = new List<long>();
        long before = 0;
        w.RunUntil(
            () =>
            {
                long now = w.Engine.Time.PhysicsStepCount;
                // Before the first frame there is no earlier count to compare with, and a
                // difference of 0 would spoil the minimum.
                if (w.Frame > 0)
                {
                    perFrame.Add(now - before);
                }

                before = now;
                // The small allowance keeps rounding in the summed frame times from costing an
                // extra frame.
                return w.Clock.RealSeconds >= 10 - 1e-6;
            },
            maxSeconds: 11);

        // 10 s / 0.02 s = 500 steps, give or take one for the remainder.
        Assert.InRange(w.Engine.Time.PhysicsStepCount, 499, 501);
        Assert.InRange(perFrame.Min(), fewestPerFrame, mostPerFrame);
        Assert.InRange(perFrame.Max(), fewestPerFrame, mostPerFrame);
    }

    [Fact]
    public void LongFramesCapGameTimeButNotRealOrUnscaledTime()
    {
        using var w = new TestWorld(frameSeconds: 1f);
        Host h = w.Add<Host>();
        long scaledAt = 0;
        long realAt = 0;
        h.StartRoutine(Mark(Wait.Seconds(0.9f), () => scaledAt = w.Frame));
        h.StartRoutine(Mark(Wait.RealSeconds(0.9f), () => realAt = w.Frame));

        w.Step(4);

        Assert.Equal(EngineTime.MaxScaledDelta, w.Engine.Time.Delta);
        Assert.Equal(1f, w.Engine.Time.UnscaledDelta);
        Assert.Equal(4f, w.Engine.Time.UnscaledNow, 4);
        // Each one-second frame adds only a third of a second of game time, so four frames make
        // 4/3.
        Assert.Equal(4f / 3f, w.Engine.Time.Now, 4);
        Assert.Equal(1, realAt);
        // Game time stands at 0.67 after two frames and 1.0 after three, so a wait of 0.9 ends in
        // the third; the real-time wait ends in the first.
        Assert.Equal(3, scaledAt);
    }

    private static IEnumerator Resumes(Probe p, List<string> lines)
    {
        void Add(string what) => lines.Add($"p.{what}@{p.Engine.Time.FrameCount}:{p.Engine.Phase}");
        // Started before the first yield, so the nested routine is already waiting when the
        // frame's physics phase comes.
        p.StartRoutine(PhysicsWait(Add));
        yield return null;
        Add("routine");
        yield return Wait.EndOfFrame;
        Add("end-of-frame");
    }

    private static IEnumerator PhysicsWait(Action<string> add)
    {
        yield return Wait.PhysicsStep;
        add("physics-wait");
    }

    private static IEnumerator Mark(Wait wait, Action then)
    {
        yield return wait;
        then();
    }
}

/// <summary>Animates and hears of attached components; takes no other step.</summary>
public class AnimatingSystem(string name, List<string> lines) : EngineSystem
{
    /// <summary>
    /// Lets a derived system write to the same list without capturing the constructor parameter a
    /// second time.
    /// </summary>
    protected List<string> Lines => lines;

    protected string Name => name;

    protected internal override void Animate(float delta) => lines.Add($"{name}.animate@{Engine.Time.FrameCount}");

    protected internal override void OnComponentAttached(Component component) => lines.Add($"{name}.attached {component.Name}");
}

/// <summary>Renders itself and animates as its base does.</summary>
public sealed class InheritingSystem(string name, List<string> lines) : AnimatingSystem(name, lines)
{
    protected internal override void Render() => Lines.Add($"{Name}.render@{Engine.Time.FrameCount}");
}

/// <summary>Adds another system the first time it animates.</summary>
public sealed class AddingSystem(List<string> lines) : EngineSystem
{
    private bool _added;

    protected internal override void Animate(float delta)
    {
        lines.Add($"adder.animate@{Engine.Time.FrameCount}");
        if (!_added)
        {
            // Without this flag each further pass would add one more system.
            _added = true;
            Engine.AddSystem(new AnimatingSystem("late", lines));
        }
    }
}
