/*
 * Exercises the animator's state machine: triggers, speed-driven states, exit times, cross-fades,
 * clip events and rejection of bad controllers. Most tests build a controller, let Body attach it
 * to an object together with an EventLog, then set parameters and run the world until a named
 * state is reached. The log sits on the animator's own object and collects delivered events, so
 * tests can tell a missing event from a repeated one. Time moves only through the TestWorld, whose
 * frame length one theory varies to place clip ends on and between frames.
 */
using Harness;
using Platform.Animation;
using Platform.Core;

namespace Platform.Tests.Animation;

/// <summary>Counts the animation events that reach its object, with the frame each arrived in.</summary>
internal sealed class EventLog : Component, IAnimationEventReceiver
{
    public List<(string Name, long Frame)> Received { get; } = [];

    public int Count(string name) => Received.Count(e => e.Name == name);

    public void OnAnimationEvent(string name) => Received.Add((name, Engine.Time.FrameCount));
}

public sealed class AnimatorTests
{
    /// <summary>
    /// Assigning the controller validates it, so it must be fully built before this call; a broken
    /// one throws here.
    /// </summary>
    private static (Animator Animator, EventLog Log) Body(TestWorld w, AnimatorController controller)
    {
        SceneObject body = w.Create("Body");
        var animator = body.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, body.AddComponent<EventLog>());
    }

    [Fact]
    public void TriggerStaysSetUntilATransitionConsumesItAndIsConsumedOnce()
    {
        using var w = new TestWorld();
        var c = new AnimatorController();
        c.AddTrigger("Go");
        // Busy has no transition on Go, so a trigger set during its 0.5 s must wait until Ready
        // can use it.
        c.AddState("Busy", new AnimationClip("Busy", 0.5f)).AddTransition("Ready").WithExitTime();
        c.AddState("Ready", new AnimationClip("Ready", 1f, looping: true)).AddTransition("Fired").WhenTrigger("Go");
        c.AddState("Fired", new AnimationClip("Fired", 0.2f).AddEvent(0f, "Fired")).AddTransition("Ready").WithExitTime();
        (Animator a, EventLog log) = Body(w, c);

        a.SetTrigger("Go");
        w.RunFor(0.25f);
        Assert.Equal("Busy", a.CurrentStateName);
        Assert.True(a.IsTriggerSet("Go"));

        w.RunUntil(() => a.CurrentStateName == "Fired", 2f);
        Assert.False(a.IsTriggerSet("Go"));

        // Long enough for the 0.2 s Fired clip to return to Ready and for Ready to loop. A trigger
        // that survived its transition would enter Fired again and log a second event.
        w.RunFor(3f);
        Assert.Equal("Ready", a.CurrentStateName);
        Assert.Equal(1, log.Count("Fired"));
    }

    [Fact]
    public void SpeedThresholdsPickIdleOrRunAndSpeedScalesTheRunCycle()
    {
        using var w = new TestWorld();
        (Animator a, _) = Body(w, HumanoidAnimation.CreateController());
        // Parameters can be set by this id as well as by name; the test uses the id throughout.
        int speed = Animator.StringToHash("Speed");

        a.SetFloat(speed, 0.05f);
        w.RunFor(0.5f);
        Assert.Equal("Idle", a.CurrentStateName);

        a.SetFloat(speed, 2f);
        w.RunFor(0.5f);
        Assert.Equal("Run", a.CurrentStateName);
        float before = a.CurrentStateTime;
        w.Step(30);
        // Measures how far the state's clock moves in 30 frames. This gives the playback rate only
        // if CurrentStateTime does not wrap back between the two readings.
        float slow = a.CurrentStateTime - before;

        a.SetFloat(speed, 8f);
        before = a.CurrentStateTime;
        w.Step(30);
        float fast = a.CurrentStateTime - before;
        // Both samples cover the same number of frames, so the ratio is that of the speeds: 8 / 2
        // = 4, compared to two decimals.
        Assert.Equal(4f, fast / slow, 2);

        a.SetFloat(speed, 0f);
        w.RunFor(0.5f);
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Empty(w.Errors);
    }

    public static TheoryData<float, float, float> StandUpCases => new()
    {
        // frame seconds, exit time of the way out, cross-fade of the way out
        { 0.125f, 1f, 0f },     // the clip's end lands exactly on a frame, which is also the frame the state is left
        { 0.125f, 1f, 0.25f },
        { 0.25f, 1f, 0f },
        { 0.1f, 1f, 0f },       // overshoots the end
        { 1f / 60f, 1f, 0.2f },
        { 1f / 60f, 0.8f, 0.125f }, // left before the end; the end comes while fading out
        { 0.5f, 1f, 0f },       // frames longer than the clip (capped at a third of a second)
    };

    [Theory]
    [MemberData(nameof(StandUpCases))]
    public void StandUpEndEventFiresExactlyOncePerPlay(float frameSeconds, float exitTime, float fadeOut)
    {
        using var w = new TestWorld(frameSeconds);
        var c = new AnimatorController();
        c.AddTrigger("FallBack");
        c.AddState("Idle", new AnimationClip("Idle", 1f, looping: true)).AddTransition("Fall").WhenTrigger("FallBack");
        c.AddState("Fall", new AnimationClip("Fall", 0.25f)).AddTransition("StandUp").WithExitTime();
        // The event sits at the clip's very end, where the state may be left in the same frame, so
        // it could easily be skipped or sent twice.
        AnimationClip standUp = new AnimationClip("StandUp", 0.5f).AddEvent(0.5f, HumanoidAnimation.StoodUpEvent);
        // Exit time is a fraction of the clip. With 0.8 the way out starts at 0.4 s, and a 0.125 s
        // fade lasts until 0.525 s, so the event at 0.5 s falls inside the fade and must still
        // fire.
        c.AddState("StandUp", standUp).AddTransition("Idle").WithExitTime(exitTime).WithDuration(fadeOut);
        (Animator a, EventLog log) = Body(w, c);
        w.Step();

        // The log is not cleared between plays, so the expected count equals the play number. The
        // second round shows that the event fires again on re-entry.
        for (int play = 1; play <= 2; play++)
        {
            a.SetTrigger("FallBack");
            w.RunUntil(() => a.CurrentStateName == "StandUp", 2f);
            w.RunUntil(() => a.CurrentStateName == "Idle" && !a.IsInTransition, 3f);
            // Extra time after the fade has ended, so that a late duplicate would be counted.
            w.RunFor(1f);
            Assert.Equal(play, log.Count(HumanoidAnimation.StoodUpEvent));
        }
    }

    [Fact]
    public void DefaultControllerFallsStandsUpOnceAndReturnsToIdle()
    {
        using var w = new TestWorld();
        (Animator a, EventLog log) = Body(w, HumanoidAnimation.CreateController());
        w.Step();

        a.SetTrigger(HumanoidAnimation.FallBackTrigger);
        a.SetTrigger(HumanoidAnimation.CelebrateTrigger); // waits until the body is back on its feet
        w.RunUntil(() => a.CurrentStateName == HumanoidAnimation.StandUpState, 2f);
        // The fall and the start of standing up must leave this trigger unconsumed; it is used
        // only once the body can celebrate.
        Assert.True(a.IsTriggerSet(HumanoidAnimation.CelebrateTrigger));
        w.RunUntil(() => a.CurrentStateName == HumanoidAnimation.CelebrateState, 3f);
        w.RunFor(2f);

        Assert.Equal(1, log.Count(HumanoidAnimation.StoodUpEvent));
        Assert.Equal(HumanoidAnimation.CelebrateState, a.CurrentStateName);
        Assert.False(a.IsTriggerSet(HumanoidAnimation.CelebrateTrigger));
    }

    [Fact]
    public void DisabledAnimatorEvaluatesNothingAndFiresNoEvents()
    {
        using var w = new TestWorld();
        (Animator a, EventLog log) = Body(w, HumanoidAnimation.CreateController());
        w.Step();

        a.SetTrigger(HumanoidAnimation.FallBackTrigger);
        w.RunUntil(() => a.CurrentStateName == HumanoidAnimation.StandUpState, 2f);
        // Taken before disabling and later compared exactly: a disabled animator must not advance
        // its clock at all.
        float standUpTime = a.CurrentStateTime;
        a.Enabled = false;
        w.RunFor(5f);
        Assert.Empty(log.Received);
        Assert.Equal(HumanoidAnimation.StandUpState, a.CurrentStateName);
        Assert.Equal(standUpTime, a.CurrentStateTime);

        a.Enabled = true;
        w.RunFor(3f);
        // Playback resumes from where it stopped, so the pending event arrives once and the state
        // then leaves for Idle.
        Assert.Equal(1, log.Count(HumanoidAnimation.StoodUpEvent));
        Assert.Equal(HumanoidAnimation.IdleState, a.CurrentStateName);
    }

    [Fact]
    public void ReceiverThatDisablesTheAnimatorStopsTheRestOfTheEvaluation()
    {
        using var w = new TestWorld();
        var c = new AnimatorController();
        // Two events and the exit all fall due at 0.1 s. Disabling the animator while First is
        // delivered must hold back both Second and the move to B.
        c.AddState("A", new AnimationClip("A", 0.1f).AddEvent(0.1f, "First").AddEvent(0.1f, "Second")).AddTransition("B").WithExitTime();
        c.AddState("B", new AnimationClip("B", 1f, looping: true));
        (Animator a, EventLog log) = Body(w, c);
        var stopper = a.SceneObject.AddComponent<DisableOn>();
        stopper.EventName = "First";

        w.RunFor(1f);

        Assert.Equal(["First"], log.Received.Select(e => e.Name));
        Assert.Equal("A", a.CurrentStateName);
    }

    [Fact]
    public void ParameterIdsAreStableAndUnknownNamesWarnInsteadOfThrowing()
    {
        using var w = new TestWorld();
        Assert.Equal(Animator.StringToHash("Speed"), Animator.StringToHash("Speed"));
        Assert.NotEqual(Animator.StringToHash("Speed"), Animator.StringToHash("Oxygen"));
        // The literal exceeds int.MaxValue, so the constant cast compiles only inside unchecked.
        Assert.Equal(unchecked((int)0x811C9DC5), Animator.StringToHash(string.Empty));

        (Animator a, _) = Body(w, HumanoidAnimation.CreateController());
        a.SetFloat("Nope", 1f);
        a.SetTrigger("Speed"); // a float, not a trigger
        Assert.Equal(0f, a.GetFloat("Nope"));
        // Counts warnings over the whole test: one for each of the two bad writes, so reading the
        // unknown name must return 0 without adding a third.
        Assert.Equal(2, w.LogCapture.Warnings.Count());
    }

    /// <summary>
    /// "Missing" points a transition at a state that was never added; "NoCondition" has a valid
    /// target but neither an exit time nor a trigger. Transitions may name states added later, as
    /// other tests here do, so a missing target can be judged only once the controller is complete,
    /// on assignment.
    /// </summary>
    [Theory]
    [InlineData("Missing")]
    [InlineData("NoCondition")]
    public void BrokenControllerDataIsRejectedWhenAssigned(string fault)
    {
        using var w = new TestWorld();
        var c = new AnimatorController();
        AnimatorState s = c.AddState("A", new AnimationClip("A", 1f));
        if (fault == "Missing")
        {
            s.AddTransition("B").WithExitTime();
        }
        else
        {
            c.AddState("B", new AnimationClip("B", 1f));
            s.AddTransition("B");
        }

        // Body is not used because it assigns the controller itself, and here only that assignment
        // may throw.
        var a = w.Create("Body").AddComponent<Animator>();
        Assert.Throws<InvalidOperationException>(() => a.Controller = c);
    }

    /// <summary>
    /// Switches the animator off from inside an event callback, while the evaluation is still under
    /// way. It needs an Animator on the same object.
    /// </summary>
    private sealed class DisableOn : Component, IAnimationEventReceiver
    {
        public string EventName { get; set; } = string.Empty;

        public void OnAnimationEvent(string name)
        {
            if (name == EventName)
            {
                GetComponent<Animator>()!.Enabled = false;
            }
        }
    }
}
