/*
 * Drives the hub component inside a simulated world and checks how it is found, how many sessions
 * it counts and when its deferred actions run. Each test opens a world through SdkWorld.Create,
 * which resets the SDK's static state on both sides, so counts start from zero. The hub is then
 * built by HubFixture and frames are advanced by hand with Step, which ties each assertion to a
 * known number of frames.
 */
using Corvane.Veyra;
using Harness;
using Platform.Core;

namespace Sdk.Tests.Hub;

/// <summary>The hub's look-up, its single instance, its start-up session and its deferred actions.</summary>
public sealed class HubTests
{
    [Fact]
    public void A_component_built_before_the_hub_finds_it_and_the_hub_keeps_that_instance()
    {
        using TestWorld w = SdkWorld.Create();
        Veyra? seenAtCreation = null;
        w.Engine.Scenes.Register("First", _ =>
        {
            // The looker is added ahead of the hub on purpose: with the two lines swapped, the
            // test would no longer cover a look-up made by a component built earlier.
            w.Create("Looker").AddComponent(new CreationProbe(() => seenAtCreation = Veyra.Instance));
            HubFixture.CreateHub(w);
        });

        w.Engine.Scenes.Boot("First");
        w.Step();

        Assert.NotNull(seenAtCreation);
        Assert.Same(seenAtCreation, Veyra.Instance);
        Assert.True(seenAtCreation.IsAlive);
        // The hub sits on a child object, so it is the root above it that has to appear among the
        // kept scene's roots.
        Assert.Contains("VeyraRoot", w.Engine.Scenes.KeepScene.Roots.Select(r => r.Name));
    }

    [Fact]
    public void A_second_hub_destroys_its_own_object_and_counts_no_session()
    {
        using TestWorld w = SdkWorld.Create();
        Veyra first = HubFixture.CreateHub(w);
        first.Initialize();
        Veyra second = HubFixture.CreateHub(w, "OtherRoot");
        w.Step(3);

        Assert.False(second.IsAlive);
        Assert.Same(first, Veyra.Instance);
        // The single session comes from the first hub's Initialize; three frames with the second
        // hub present add nothing to it.
        Assert.Equal(1, SessionCounter.SessionCount);
    }

    [Fact]
    public void The_start_up_session_is_counted_on_the_first_frame_after_initialisation()
    {
        using TestWorld w = SdkWorld.Create();
        Veyra hub = HubFixture.CreateHub(w);
        w.Step(3);
        Assert.True(Veyra.Started);
        // Three frames are enough to set Started but count no session, so the count depends on
        // Initialize and not on frames alone.
        Assert.Equal(0, SessionCounter.SessionCount);

        hub.Initialize();
        Assert.True(Veyra.Initialized);
        Assert.Equal(0, SessionCounter.SessionCount);
        w.Step();

        Assert.Equal(1, SessionCounter.SessionCount);
        Assert.Equal("Veyra", hub.Name);
        Assert.NotNull(Veyra.MopubRoutineRunner);
    }

    [Fact]
    public void Deferred_actions_run_from_the_next_frame_on_the_condition_or_the_real_clock()
    {
        using TestWorld w = SdkWorld.Create();
        HubFixture.CreateHub(w);
        var ran = new List<string>();

        Veyra.DoAfterCondition(() => true, () => ran.Add("condition"));
        Veyra.DoAfterSecondsRealtime(1f, () => ran.Add("realtime"));
        // The condition already holds, yet nothing has run: the call only schedules, and the
        // action waits for the next Step.
        Assert.Empty(ran);
        w.Step();
        Assert.Equal(["condition"], ran);
        w.RunFor(1f);
        Assert.Equal(["condition", "realtime"], ran);
    }

    [Fact]
    public void Without_a_hub_a_deferred_action_is_refused_with_an_error()
    {
        using TestWorld w = SdkWorld.Create();

        Assert.Null(Veyra.DoAfterCondition(() => true, () => { }));
        Assert.Contains(w.Errors, e => e.Contains("No hub is running", StringComparison.Ordinal));
    }

    [Fact]
    public void Pause_and_resume_reach_the_session_counter_before_the_hubs_event()
    {
        using TestWorld w = SdkWorld.Create();
        Veyra hub = HubFixture.CreateHub(w);
        hub.Initialize();
        w.Step(2);
        var heard = new List<string>();
        // The handler reads the counter at the moment the event is raised, so the text records the
        // order. Start-up gives 1, the pause leaves 1, and the return after 60 s must already have
        // made it 2.
        Veyra.ApplicationPauseStatusChanged += paused => heard.Add($"{paused} after {SessionCounter.SessionCount} sessions");

        w.Engine.Application.QueuePause(true);
        w.Step();
        w.Clock.Advance(60);
        w.Engine.Application.QueuePause(false);
        w.Step();

        Assert.Equal(["True after 1 sessions", "False after 2 sessions"], heard);
    }

    private sealed class CreationProbe(Action atCreation) : Component
    {
        protected override void OnCreate() => atCreation();
    }
}
