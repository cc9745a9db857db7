/*
 * Checks which lifecycle steps a component gets, in what order, and what look-ups find at each
 * moment. Probes report each step with its frame and phase to a recorded list, and a callback can
 * act from inside a step, for instance by destroying the object. Work that must happen inside a
 * frame is posted to the main thread, which runs it in the Dispatch phase of the next step.
 * Several tests cut each line at the '@', because there only the order of steps matters and not
 * the frame.
 */
using Harness;
using Platform.Core;

namespace Platform.Tests.Core;

public sealed class LifecycleTests
{
    [Fact]
    public void StepsRunOnceEachInLifecycleOrder()
    {
        using var w = new TestWorld(frameSeconds: Engine.DefaultFixedStep);
        List<string> lines = Probe.Record(w);
        Probe? p = null;
        // Posted rather than called, so creation falls inside frame 1; p stays null until that
        // step has run.
        w.Engine.MainThread.Post(() => p = w.Create("q").AddComponent<Probe>());
        w.Step(2);
        p!.Then = step =>
        {
            if (step == "frame")
            {
                // Destroyed during its frame step in frame 3, the object gets no late step any
                // more, yet its disabled and destroyed steps wait for the frame's Boundary. The
                // two frames stepped after that must add nothing.
                p.SceneObject.Destroy();
            }
        };
        w.Step(3);

        Assert.Equal(
            [
                "q.create@1:Dispatch",
                "q.enabled@1:Dispatch",
                "q.first-frame@1:FirstFrame",
                "q.physics@1:Physics",
                "q.frame@1:Frame",
                "q.late@1:Late",
                "q.physics@2:Physics",
                "q.frame@2:Frame",
                "q.late@2:Late",
                "q.physics@3:Physics",
                "q.frame@3:Frame",
                "q.disabled@3:Boundary",
                "q.destroyed@3:Boundary",
            ],
            lines);
    }

    [Theory]
    [InlineData("outside a frame")]
    [InlineData("in a frame")]
    [InlineData("instantiated in a frame")]
    public void ObjectThatDestroysItselfInItsCreationStepGetsNoOtherStep(string where)
    {
        using var w = new TestWorld();
        // The callback is called for the steps of all recorded probes, hence the test on both the
        // step and the name.
        List<string> lines = Probe.Record(w, (p, step) =>
        {
            if (step == "create" && p.Name == "second")
            {
                p.SceneObject.Destroy();
            }
        });
        var template = new ObjectTemplate("second", root => root.AddComponent<Probe>());
        Action create = where.StartsWith("instantiated", StringComparison.Ordinal)
            ? () => w.Engine.Instantiate(template)
            : () => w.Create("second").AddComponent<Probe>();
        if (where == "outside a frame")
        {
            create();
        }
        else
        {
            w.Engine.MainThread.Post(create);
        }

        w.Step(3);

        // No enabled step may appear, and so no disabled step either: the object was destroyed
        // before it was ever enabled.
        Assert.Equal(["second.create", "second.destroyed"], lines.Select(l => l[..l.IndexOf('@', StringComparison.Ordinal)]));
        Assert.Null(w.Engine.FindFirst<Probe>());
    }

    [Fact]
    public void CreationStepsOfAnInstantiatedHierarchyRunOnceAllOfItExists()
    {
        using var w = new TestWorld();
        var seen = new List<string>();
        Probe.Record(w, (p, step) =>
        {
            if (step == "create" && p.Name == "root")
            {
                Probe? child = p.SceneObject.GetComponentInChildren<Host>(includeInactive: true)?.GetComponent<Probe>();
                // "b" is built last, so a count of 2 shows that the root's creation step waited
                // for the whole template. Had it run inside AddComponent, it would have reported
                // "no child".
                seen.Add(child is null ? "no child" : $"child {child.Name}, {p.Transform.ChildCount} children");
            }
        });
        var template = new ObjectTemplate("root", root =>
        {
            root.AddComponent<Probe>();
            SceneObject a = SceneObject.Create("a", root.Transform);
            a.AddComponent<Host>();
            a.AddComponent<Probe>();
            SceneObject.Create("b", root.Transform);
        });

        w.Engine.Instantiate(template);

        Assert.Equal(["child a, 2 children"], seen);
    }

    [Theory]
    [InlineData("directly")]
    [InlineData("during a template build")]
    [InlineData("during a scene load")]
    public void ComponentOnAnInactiveObjectIsCreatedWhenTheObjectFirstBecomesActive(string when)
    {
        using var w = new TestWorld(frameSeconds: Engine.DefaultFixedStep);
        List<string> lines = Probe.Record(w);
        SceneObject o = w.Create("sleeper");
        // Made inactive before the Probe is added; otherwise the creation step would run at once
        // and the list would not be empty below.
        o.SetActive(false);
        o.AddComponent<Probe>();
        w.Step(2);
        Assert.Empty(lines);

        switch (when)
        {
            case "directly":
                o.SetActive(true);
                break;
            case "during a template build":
                // The builder ignores its own root and wakes the other object, so the activation
                // happens while a template is being built.
                w.Engine.Instantiate(new ObjectTemplate("waker", _ => o.SetActive(true)));
                break;
            default:
                // Without this the load would remove the object together with its old scene.
                o.KeepAcrossLoads();
                w.Engine.Scenes.Register("next", _ => o.SetActive(true));
                w.Engine.Scenes.LoadScene("next");
                break;
        }

        w.Step(2);

        // Later frames repeat the physics, frame and late steps; Distinct keeps the first of each,
        // so what is compared is the order of first calls.
        List<string> steps = lines.Select(l => l[..l.IndexOf('@', StringComparison.Ordinal)]).Distinct().ToList();
        Assert.Equal(["sleeper.create", "sleeper.enabled", "sleeper.first-frame", "sleeper.physics", "sleeper.frame", "sleeper.late"], steps);
    }

    private class Target : Component;

    /// <summary>
    /// Derives from Target, so the look-ups below must also match by base type.
    /// </summary>
    private sealed class OtherTarget : Target;

    [Fact]
    public void LookUpFindsAComponentFromItsAttachmentBeforeItsCreationStep()
    {
        using var w = new TestWorld();
        var seen = new List<string>();
        Probe.Record(w, (p, step) =>
        {
            if (step == "create" && p.Name == "y")
            {
                Target? x = p.Engine.FindFirst<Target>();
                Probe? xProbe = x?.GetComponent<Probe>();
                seen.Add(x is null ? "missing" : $"found {x.Name}; its probe {(xProbe is null ? "absent" : "present")}");
            }
        });
        w.Engine.Scenes.Register("A", _ =>
        {
            // "y" comes first, so its creation step can find "x" only if creation steps wait until
            // the scene is built and components can be found from the moment they are attached.
            SceneObject.Create("y").AddComponent<Probe>();
            SceneObject x = SceneObject.Create("x");
            x.AddComponent<Probe>();
            x.AddComponent<Target>();
        });

        w.Engine.Scenes.Boot("A");

        Assert.Equal(["found x; its probe present"], seen);
    }

    [Fact]
    public void LookUpIncludesInactiveSkipsDestroyedAndPrefersTheEarliestCreated()
    {
        using var w = new TestWorld();
        OtherTarget first = w.Add<OtherTarget>("first");
        Target second = w.Add<Target>("second");
        Target third = w.Add<Target>("third");
        first.SceneObject.SetActive(false);

        // Inactive objects are included unless the caller says otherwise, and the earliest created
        // wins: here the inactive first.
        Assert.Same(first, w.Engine.FindFirst<Target>());
        Assert.Same(second, w.Engine.FindFirst<Target>(includeInactive: false));
        Assert.Equal([first, second, third], w.Engine.FindAll<Target>());

        Target? inFrame = null;
        List<Target>? allInFrame = null;
        w.Engine.MainThread.Post(() =>
        {
            // Teardown waits for the end of the frame, but the look-ups just below must already
            // skip what has been destroyed.
            first.SceneObject.Destroy();
            // Destroys only the component; its object lives on, which is why it can still be asked
            // for a Target further down.
            second.Destroy();
            inFrame = w.Engine.FindFirst<Target>();
            allInFrame = w.Engine.FindAll<Target>();
        });
        w.Step();

        Assert.Same(third, inFrame);
        Assert.Equal([third], allInFrame);
        Assert.Null(second.SceneObject.GetComponent<Target>());
        Assert.Same(third, w.Engine.FindFirst<Target>());
    }

    private sealed class Thrower : Component
    {
        public int Frames { get; private set; }

        protected internal override void OnCreate() => throw new InvalidOperationException("create failed");

        protected internal override void OnFirstFrame() => throw new InvalidOperationException("first frame failed");

        protected internal override void OnPhysicsStep() => throw new InvalidOperationException("physics failed");

        protected internal override void OnFrame()
        {
            // Counted before the throw, so Frames tells how often the step was called even though
            // it never finishes.
            Frames++;
            throw new InvalidOperationException("frame failed");
        }

        protected internal override void OnLateFrame() => throw new InvalidOperationException("late failed");

        protected internal override void OnDestroyed() => throw new InvalidOperationException("destroy failed");
    }

    [Fact]
    public void ExceptionInAStepIsLoggedAndEndsOnlyThatCall()
    {
        using var w = new TestWorld();
        List<string> lines = Probe.Record(w);
        Thrower thrower = w.Add<Thrower>("thrower");
        w.Add<Probe>("after");
        w.Step(3);
        // Destroyed between frames, so the message from OnDestroyed must be among the errors
        // without another step.
        thrower.SceneObject.Destroy();

        Assert.Equal(3, thrower.Frames);
        foreach (string step in new[] { "create", "first frame", "physics", "frame", "late", "destroy" })
        {
            Assert.Contains(w.Errors, e => e.Contains($"{step} failed", StringComparison.Ordinal));
        }

        // The probe added after the thrower must still get all three of its frames. The prefix
        // does not match "after.first-frame", so that step is not counted.
        Assert.Equal(3, lines.Count(l => l.StartsWith("after.frame", StringComparison.Ordinal)));
        Assert.Contains(lines, l => l.StartsWith("after.first-frame", StringComparison.Ordinal));
    }
}
