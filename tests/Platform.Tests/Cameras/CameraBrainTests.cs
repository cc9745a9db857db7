/*
 * Checks how a CameraBrain picks among virtual cameras, and when it cuts to one or blends. The
 * helpers build a tagged main camera with a brain and virtual cameras at two fixed positions 20
 * units apart in x, so the brain's x shows how far a blend has come. Switcher runs a test's switch
 * at a chosen point of a frame, then a routine on it waits for IsBlending to rise and fall and
 * records when it saw each edge. The tests step the world and compare those records with the
 * brain's state.
 */
using System.Collections;
using System.Numerics;
using Harness;
using Platform.Cameras;
using Platform.Core;
using Platform.Mathematics;

namespace Platform.Tests.Cameras;

/// <summary>
/// PhysicsStep, FrameStep and LateStep act through Switcher's overrides once it is armed; for the
/// others the test calls SwitchNow or starts a routine.
/// </summary>
public enum SwitchPoint
{
    BetweenFrames,
    PhysicsStep,
    FrameStep,
    Routine,
    LateStep,
    EndOfFrame,
}

/// <summary>Switches cameras at a chosen point of a frame, then waits as the level's camera control does.</summary>
internal sealed class Switcher : Component
{
    public SwitchPoint Point { get; set; }

    public Action? Switch { get; set; }

    public CameraBrain Brain { get; set; } = null!;

    /// <summary>
    /// Read by the three step overrides only; the routine paths leave it false.
    /// </summary>
    public bool Armed { get; set; }

    public bool SawBlending { get; private set; }

    public bool Done { get; private set; }

    public float SwitchedAt { get; private set; }

    public long SwitchedInFrame { get; private set; }

    public long SawBlendingInFrame { get; private set; }

    public float DoneAt { get; private set; }

    /// <summary>
    /// Runs the switch, stamps its time and frame, and only then starts the watching routine, so
    /// the stamps belong to the moment of the switch.
    /// </summary>
    public void SwitchNow()
    {
        // Disarmed first, so the override that led here does not switch again in a later step.
        Armed = false;
        Switch?.Invoke();
        SwitchedAt = Engine.Time.Now;
        SwitchedInFrame = Engine.Time.FrameCount;
        StartRoutine(AfterBlend());
    }

    public void ArmInRoutine() => StartRoutine(SwitchNextFrame(endOfFrame: false));

    public void ArmAtEndOfFrame() => StartRoutine(SwitchNextFrame(endOfFrame: true));

    protected internal override void OnPhysicsStep()
    {
        if (Armed && Point == SwitchPoint.PhysicsStep)
        {
            SwitchNow();
        }
    }

    protected internal override void OnFrame()
    {
        if (Armed && Point == SwitchPoint.FrameStep)
        {
            SwitchNow();
        }
    }

    protected internal override void OnLateFrame()
    {
        if (Armed && Point == SwitchPoint.LateStep)
        {
            SwitchNow();
        }
    }

    private IEnumerator SwitchNextFrame(bool endOfFrame)
    {
        // A null yield resumes in the routine phase of a frame, Wait.EndOfFrame after rendering.
        yield return endOfFrame ? Wait.EndOfFrame : null;
        SwitchNow();
    }

    /// <summary>
    /// Needs both edges in order: if blending never starts, the routine stays at the first wait and
    /// both SawBlending and Done remain false.
    /// </summary>
    private IEnumerator AfterBlend()
    {
        yield return Wait.Until(() => Brain.IsBlending);
        SawBlending = true;
        SawBlendingInFrame = Engine.Time.FrameCount;
        yield return Wait.Until(() => !Brain.IsBlending);
        Done = true;
        DoneAt = Engine.Time.Now;
    }
}

public sealed class CameraBrainTests
{
    private static readonly Vector3 APosition = new(0f, 5f, 10f);
    private static readonly Vector3 BPosition = new(20f, 5f, 10f);

    private static CameraBrain MainCamera(TestWorld w)
    {
        SceneObject o = w.Create("Main Camera");
        o.Tag = Tags.MainCamera;
        o.AddComponent<Camera>();
        return o.AddComponent<CameraBrain>();
    }

    private static VirtualCamera Virtual(TestWorld w, string name, Vector3 position, bool active)
    {
        SceneObject o = w.Create(name, position);
        o.Transform.Rotation = VectorMath.Euler(20f, 180f, 0f);
        // The active state is set before the component is added, so a camera made inactive does
        // not become active until its object does.
        o.SetActive(active);
        return o.AddComponent<VirtualCamera>();
    }

    [Fact]
    public void FirstCameraCutsIn()
    {
        using var w = new TestWorld();
        CameraBrain brain = MainCamera(w);
        w.Step();
        VirtualCamera a = Virtual(w, "A", APosition, active: true);

        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.False(brain.IsBlending);
        w.Step();
        Assert.Equal(APosition, brain.Transform.Position);
        Assert.Equal(a.Transform.Rotation, brain.Transform.Rotation);
        Assert.True(a.IsLive);
    }

    [Theory]
    [InlineData(SwitchPoint.BetweenFrames, true)]
    [InlineData(SwitchPoint.BetweenFrames, false)]
    [InlineData(SwitchPoint.PhysicsStep, true)]
    [InlineData(SwitchPoint.FrameStep, true)]
    [InlineData(SwitchPoint.Routine, true)]
    [InlineData(SwitchPoint.LateStep, true)]
    [InlineData(SwitchPoint.EndOfFrame, true)]
    public void SwitchBlendsAndAWaitUntilBlendingThenUntilNotSeesBothEdges(SwitchPoint point, bool deactivateFirst)
    {
        using var w = new TestWorld();
        CameraBrain brain = MainCamera(w);
        VirtualCamera a = Virtual(w, "A", APosition, active: true);
        VirtualCamera b = Virtual(w, "B", BPosition, active: false);
        w.RunFor(0.5f);

        var s = w.Create("Level").AddComponent<Switcher>();
        s.Brain = brain;
        s.Point = point;
        s.Switch = () =>
        {
            // The order matters to the brain: deactivating first leaves a moment with no active
            // camera, the other way leaves a moment with two. Both must end in a blend.
            if (deactivateFirst)
            {
                a.SceneObject.SetActive(false);
                b.SceneObject.SetActive(true);
            }
            else
            {
                b.SceneObject.SetActive(true);
                a.SceneObject.SetActive(false);
            }
        };
        w.Step();
        switch (point)
        {
            case SwitchPoint.BetweenFrames:
                s.SwitchNow();
                break;
            case SwitchPoint.Routine:
                s.ArmInRoutine();
                break;
            case SwitchPoint.EndOfFrame:
                s.ArmAtEndOfFrame();
                break;
            default:
                s.Armed = true;
                break;
        }

        // For Routine and EndOfFrame, Armed is false from the start, so SwitchedAt leaving its
        // default of 0 is what shows the switch has happened. Game time has already run for half a
        // second, so a real stamp is above 0.
        w.RunUntil(() => !s.Armed && s.SwitchedAt > 0f, 1f);
        w.RunFor(0.5f);
        Assert.True(s.SawBlending);
        // The routine must see the blend exactly one frame after the switch, whichever point of
        // the frame the switch came at.
        Assert.Equal(s.SwitchedInFrame + 1, s.SawBlendingInFrame);
        Assert.False(s.Done);
        Assert.Same(b, brain.ActiveVirtualCamera);
        float x = brain.Transform.Position.X;
        // Half a second in, x has to lie strictly between A at 0 and B at 20; a cut would give 20
        // and a camera that had not moved 0.
        Assert.InRange(x, 1f, 19f);

        w.RunUntil(() => s.Done, 2f, "blend to end");
        // The blend takes about one second of game time; the range leaves room for the whole
        // frames in which the edges are seen.
        Assert.InRange(s.DoneAt - s.SwitchedAt, 0.95f, 1.1f);
        Assert.Equal(BPosition, brain.Transform.Position);
        Assert.False(a.IsLive);
        Assert.True(b.IsLive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SwitchingToTheLiveCameraStartsNoBlend(bool toggleOffAndOn)
    {
        using var w = new TestWorld();
        CameraBrain brain = MainCamera(w);
        VirtualCamera a = Virtual(w, "A", APosition, active: true);
        VirtualCamera b = Virtual(w, "B", BPosition, active: false);
        w.RunFor(0.5f);

        var s = w.Create("Level").AddComponent<Switcher>();
        s.Brain = brain;
        s.Switch = () =>
        {
            if (toggleOffAndOn)
            {
                a.SceneObject.SetActive(false);
            }

            b.SceneObject.SetActive(false);
            a.SceneObject.SetActive(true);
        };
        s.SwitchNow();
        // Sampled right after the switch and again after each step, with the results or-ed
        // together, so even a blend lasting one frame is caught.
        bool everBlending = brain.IsBlending;
        for (int i = 0; i < 180; i++)
        {
            w.Step();
            everBlending |= brain.IsBlending;
        }

        Assert.False(everBlending);
        Assert.False(s.SawBlending);
        Assert.Equal(APosition, brain.Transform.Position);
    }

    [Fact]
    public void CameraReplacingADestroyedOneCutsIn()
    {
        using var w = new TestWorld();
        CameraBrain brain = MainCamera(w);
        VirtualCamera old = Virtual(w, "Old level camera", APosition, active: true);
        w.RunFor(0.5f);

        old.SceneObject.Destroy();
        // No frame runs between the destruction and the new camera. A blend from the old place
        // would leave the brain short of BPosition after a single step, so the exact position
        // below proves a cut.
        VirtualCamera next = Virtual(w, "New level camera", BPosition, active: true);
        w.Step();

        Assert.False(brain.IsBlending);
        Assert.Same(next, brain.ActiveVirtualCamera);
        Assert.Equal(BPosition, brain.Transform.Position);
    }

    [Theory]
    [InlineData(10, 10, "B")] // equal priority: the later activation wins
    [InlineData(20, 10, "A")]
    [InlineData(10, 20, "B")]
    public void SeveralActiveCamerasResolveByPriorityThenLatestActivation(int priorityA, int priorityB, string expected)
    {
        using var w = new TestWorld();
        CameraBrain brain = MainCamera(w);
        VirtualCamera a = Virtual(w, "A", APosition, active: true);
        a.Priority = priorityA;
        VirtualCamera b = Virtual(w, "B", BPosition, active: false);
        b.Priority = priorityB;
        // Activated after both priorities are set, so B is the later activation in each row and
        // wins only when its priority is not lower.
        b.SceneObject.SetActive(true);
        w.Step();

        Assert.Equal(expected, brain.ActiveVirtualCamera!.Name);
    }

    [Theory]
    [InlineData(FollowSpace.Target, -5f, 0f)]
    [InlineData(FollowSpace.World, 0f, -5f)]
    public void FollowOffsetIsInTheTargetsSpaceOrTheWorldsAndTheCameraLooksAtTheTarget(FollowSpace space, float x, float z)
    {
        using var w = new TestWorld();
        CameraBrain brain = MainCamera(w);
        SceneObject player = w.Create("Player", new Vector3(1f, 0f, 2f));
        player.Transform.Rotation = VectorMath.Euler(0f, 90f, 0f); // faces +x
        VirtualCamera follow = Virtual(w, "Follow", Vector3.Zero, active: true);
        follow.SetTarget(player.Transform);
        follow.FollowOffset = new Vector3(0f, 2f, -5f);
        follow.FollowSpace = space;
        w.Step();

        // The player faces +x, so 5 behind it in its own space is -5 in x: (1, 0, 2) + (-5, 2, 0)
        // = (-4, 2, 2). In world space the offset is added unrotated: (1, 0, 2) + (0, 2, -5) = (1,
        // 2, -3).
        Vector3 expected = new Vector3(1f, 0f, 2f) + new Vector3(x, 2f, z);
        Assert.True((brain.Transform.Position - expected).Length() < 1e-4f, $"at {brain.Transform.Position}");
        Vector3 toPlayer = Vector3.Normalize(player.Transform.Position - brain.Transform.Position);
        // Both vectors have length one, so the dot product is the cosine of the angle between
        // them; 0.9999 allows about 0.8 degrees.
        Assert.True(Vector3.Dot(brain.Transform.Forward, toPlayer) > 0.9999f);
    }
}
