/*
 * Checks scene loading, gathering of components down a hierarchy, and instances of templates. The
 * loading tests register scenes as builder callbacks, boot one and request another, then read the
 * order of events from the journal that Probe.Record fills with lines of the form
 * "name.step@frame:phase". The other two tests build small trees around Holder and compare
 * references directly.
 */
using Harness;
using Platform.Core;

namespace Platform.Tests.Core;

public sealed class SceneTests
{
    /// <summary>
    /// Cuts a journal line at the frame number, so "b.z.create@3:Boundary" becomes "b.z.create". A
    /// line without "@" would throw.
    /// </summary>
    private static string StepOf(string line) => line[..line.IndexOf('@', StringComparison.Ordinal)];

    [Fact]
    public void LoadRequestedMidFrameRunsAtTheBoundaryAfterTheOldSceneIsGoneAndKeepsKeptRoots()
    {
        using var w = new TestWorld();
        List<string> lines = Probe.Record(w);
        SceneManager scenes = w.Engine.Scenes;
        SceneObject? kept = null;
        scenes.Register("A", _ =>
        {
            SceneObject.Create("a.x").AddComponent<Probe>();
            kept = SceneObject.Create("kept");
            SceneObject.Create("kept.child", kept.Transform).AddComponent<Probe>();
        });
        scenes.Register("B", _ => SceneObject.Create("b.z").AddComponent<Probe>());
        scenes.Boot("A");
        // Boot has run the builder of "A" by the time it returns, so the variable is set here.
        kept!.KeepAcrossLoads();
        w.Step(2);
        // Drops what booting and the first frames wrote, leaving the journal to the load alone.
        lines.Clear();

        string? activeRightAfterRequest = null;
        // Posting makes the request arrive in the middle of a frame. The scene name is read
        // straight after it to show that the request does not switch scenes on the spot.
        w.Engine.MainThread.Post(() =>
        {
            scenes.LoadScene("B");
            activeRightAfterRequest = scenes.ActiveScene.Name;
        });
        w.Step();

        Assert.Equal("A", activeRightAfterRequest);
        Assert.Equal("B", scenes.ActiveScene.Name);
        List<string> boundary = lines.Where(l => l.EndsWith(":Boundary", StringComparison.Ordinal)).Select(StepOf).ToList();
        Assert.Equal(["a.x.disabled", "a.x.destroyed", "b.z.create", "b.z.enabled"], boundary);

        Assert.True(kept.IsAlive);
        Assert.True(kept.Transform.GetChild(0).SceneObject.IsAlive);
        Assert.Same(scenes.KeepScene, kept.Transform.GetChild(0).SceneObject.Scene);
        Assert.DoesNotContain(kept, scenes.ActiveScene.Roots);
        // The prefix ends in "d" to catch both "disabled" and "destroyed": a kept object must go
        // through neither.
        Assert.DoesNotContain(lines, l => l.StartsWith("kept.child.d", StringComparison.Ordinal));
        Assert.Equal(["kept.child", "b.z"], w.Engine.FindAll<Probe>().Select(p => p.Name));
    }

    [Fact]
    public void LoadedHandlersAreCopiedBeforeNotifyingAndWhatTheyCreateStartsWithTheScene()
    {
        using var w = new TestWorld();
        List<string> lines = Probe.Record(w);
        SceneManager scenes = w.Engine.Scenes;
        scenes.Register("A", _ => { });
        scenes.Register("B", _ => SceneObject.Create("b.z").AddComponent<Probe>());
        scenes.Boot("A");
        var heard = new List<string>();
        void First(Scene s, SceneLoadMode mode)
        {
            heard.Add($"first {s.Name} {mode}");
            // The handler removes itself while the event is being raised; the second one must
            // still be told of this load.
            scenes.SceneLoaded -= First;
            SceneObject.Create("tracker").AddComponent<Probe>();
        }

        scenes.SceneLoaded += First;
        scenes.SceneLoaded += (s, _) => heard.Add($"second {s.Name}");
        w.Step();
        scenes.LoadScene("B");
        w.Step(2);
        // Two frames were stepped after the request: the load ends the first, and the new objects
        // get their first frame in the second. With three frames run in all, that is frame 2 and
        // frame 3.
        long loadFrame = w.Frame - 1;

        Assert.Equal(["first B Single", "second B"], heard);
        List<string> firstFrames = lines.Where(l => l.Contains(".first-frame", StringComparison.Ordinal)).ToList();
        Assert.Equal([$"b.z.first-frame@{loadFrame + 1}:FirstFrame", $"tracker.first-frame@{loadFrame + 1}:FirstFrame"], firstFrames);
        // Matches the per-frame step alone; a first-frame line ends in ":FirstFrame" and does not
        // contain this text.
        Assert.DoesNotContain(lines, l => l.Contains($"frame@{loadFrame}:Frame", StringComparison.Ordinal));
    }

    [Fact]
    public void ComponentsInChildrenGatheredIntoAListReplaceWhatItHeldAndMatchTheListMadeAfresh()
    {
        using var w = new TestWorld();
        SceneObject root = w.Create("root");
        Holder top = root.AddComponent<Holder>();
        SceneObject child = w.Create("child", parent: root.Transform);
        Holder inner = child.AddComponent<Holder>();
        SceneObject hidden = w.Create("hidden", parent: child.Transform);
        hidden.AddComponent<Holder>();
        hidden.SetActive(false);
        // Filled with stale entries on purpose: a method that appended would return four items
        // instead of two.
        var into = new List<Holder> { inner, inner };

        root.GetComponentsInChildren(into);

        Assert.Equal([top, inner], into);
        Assert.Equal(root.GetComponentsInChildren<Holder>(), into);
        root.GetComponentsInChildren(into, includeInactive: true);
        // The inactive object counts when asked for, giving top, inner and the hidden one.
        Assert.Equal(3, into.Count);
    }

    private sealed class Holder : Component
    {
        public SceneObject? Child { get; set; }

        public Probe? ChildProbe { get; set; }
    }

    [Fact]
    public void EachInstanceOfATemplateHasItsOwnCopyOfWhatTheTemplateReferences()
    {
        using var w = new TestWorld();
        // The holder refers to objects inside its own tree, which is where instances could end up
        // sharing a child by mistake.
        var template = new ObjectTemplate("player", root =>
        {
            Holder holder = root.AddComponent<Holder>();
            holder.Child = SceneObject.Create("body", root.Transform);
            holder.ChildProbe = holder.Child.AddComponent<Probe>();
        });

        SceneObject one = w.Engine.Instantiate(template);
        SceneObject two = w.Engine.Instantiate(template);
        Holder h1 = one.GetComponent<Holder>()!;
        Holder h2 = two.GetComponent<Holder>()!;
        // Moves the first instance's child only; the second's must still be at zero afterwards.
        h1.Child!.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);

        Assert.Same(one.Transform, h1.Child.Transform.Parent);
        Assert.Same(two.Transform, h2.Child!.Transform.Parent);
        Assert.Same(h1.ChildProbe, h1.Child.GetComponent<Probe>());
        Assert.NotSame(h1.ChildProbe, h2.ChildProbe);
        Assert.Equal(System.Numerics.Vector3.Zero, h2.Child.Transform.LocalPosition);
    }
}
