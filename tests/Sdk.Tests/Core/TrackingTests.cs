/*
 * Runs the two trackers as components in a test world and records what they raise as text, so that
 * order and repeats are both checked. Frames pass only when a test steps the world.
 */
using Corvane.Veyra.Scripts;
using Harness;

namespace Sdk.Tests.Core;

/// <summary>The start tracker's one-time announcement and the touch tracker's counts.</summary>
public sealed class TrackingTests
{
    [Fact]
    public void A_start_listener_added_after_the_first_frame_runs_once_at_once()
    {
        using TestWorld w = SdkWorld.Create();
        BehaviourStartTracker tracker = w.Add<BehaviourStartTracker>("tracker");
        var heard = new List<string>();
        tracker.Started += () => heard.Add("early");
        w.Step();
        Assert.Equal(["early"], heard);

        // The start has already happened, so adding the listener runs it immediately, before any
        // further frame.
        tracker.Started += () => heard.Add("late");
        Assert.Equal(["early", "late"], heard);

        w.Step(3);
        Assert.Equal(["early", "late"], heard);
    }

    [Fact]
    public void Touch_down_and_up_are_reported_with_the_touch_count_including_the_ending_touch()
    {
        using TestWorld w = SdkWorld.Create();
        w.Add<TouchTrackingManager>("touches");
        var events = new List<string>();
        TouchTrackingManager.TouchDownTracked += n => events.Add($"down {n}");
        TouchTrackingManager.TouchUpTracked += n => events.Add($"up {n}");
        w.Step();

        w.Press(100, 100);
        w.Step();
        // Movement while the finger is down must raise neither event.
        w.MoveTo(120, 140);
        w.Step(3);
        w.Release();
        w.Step(2);

        // The lifted finger still counts, so the last touch reports 1 and not 0.
        Assert.Equal(["down 1", "up 1"], events);
    }
}
