/*
 * Checks the tutorials that teach a gesture: tap, hold, drag and hint, all run by one
 * TutorialController. Play shows a tutorial and returns whether it started; the gesture or
 * StopActiveTutorial ends it, and the hiding and the callback follow at a routine check in a later
 * step. That is why tests step the world between an action and its result. A finished tutorial
 * stays in ActiveTutorial until it is stopped, so replays call StopActiveTutorial first. The last
 * test ties this to LevelBehaviour, whose Started event waits for the gesture.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Data;
using Game.Scripts.Enums;
using Game.Scripts.UI;
using Game.Scripts.Utilities.Tutorials;
using Harness;
using Platform.Core;
using Platform.Tweening;
using Platform.UI;

namespace Game.Tests.Interface;

public sealed class TutorialTests
{
    [Fact]
    public void The_tap_tutorial_shows_until_the_first_press_then_hides_at_the_next_check_and_calls_back_once()
    {
        using TestWorld w = NewWorld(out TutorialController tutorials);
        // The dictionary holds the instances the controller plays, so a test can look at one
        // before it has been shown.
        TutorialBase tap = tutorials.tutorialDictionary[TutorialType.Tap];
        int calls = 0;

        Assert.False(tap.SceneObject.ActiveSelf);
        Assert.True(tutorials.Play(new TutorialParams(TutorialType.Tap, () => calls++)));
        w.RunFor(1f);
        Assert.True(tap.SceneObject.ActiveSelf);
        Assert.True(tutorials.IsShowing);

        // The press reaches the tutorial before the frame's routines, whose check then hides it.
        w.Press(100f, 700f);
        w.Step();
        Assert.True(tap.IsCompleted);
        Assert.False(tap.SceneObject.ActiveSelf);
        Assert.False(tutorials.IsShowing);
        Assert.Equal(1, calls);
        // The pulse had been running for a second, so a scale of one shows that hiding resets the
        // hand.
        Assert.Equal(Vector3.One, ((TapTutorial)tap).HandImage!.LocalScale);

        w.Release();
        w.RunFor(1f);
        // Neither the release nor another second of checks may call back again.
        Assert.Equal(1, calls);
        // Hiding does not clear ActiveTutorial, so IsShowing is what tells whether a tutorial is
        // on screen.
        Assert.Same(tap, tutorials.ActiveTutorial);
    }

    [Fact]
    public void Playing_while_one_is_active_or_a_kind_without_a_tutorial_logs_its_error_and_calls_nothing_back()
    {
        using TestWorld w = NewWorld(out TutorialController tutorials);
        int calls = 0;
        tutorials.Play(new TutorialParams(TutorialType.Tap));

        // Refused because the tap tutorial is active: Play returns false, the hold tutorial stays
        // hidden and its callback is not kept.
        Assert.False(tutorials.Play(new TutorialParams(TutorialType.Hold, () => calls++)));
        Assert.Contains("There is a tutorial which is currently running!", w.Errors);
        Assert.False(tutorials.tutorialDictionary[TutorialType.Hold].SceneObject.ActiveSelf);

        // Clears the active tutorial, so the next Play gets as far as looking up its type instead
        // of failing on the running one.
        tutorials.StopActiveTutorial();
        Assert.False(tutorials.Play(new TutorialParams(TutorialType.None, () => calls++)));
        Assert.Contains("There is not a tutorial with type: type", w.Errors);

        // The failed Play made nothing active, so there is nothing to stop, which logs a warning
        // and not an error.
        tutorials.StopActiveTutorial();
        Assert.Contains("There is not an active tutorial!", w.LogCapture.Warnings);
        w.RunFor(1f);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_tutorial_stopped_and_played_again_in_one_frame_stays_shown_and_each_caller_hears_its_own_end_once()
    {
        using TestWorld w = NewWorld(out TutorialController tutorials);
        TutorialBase tap = tutorials.tutorialDictionary[TutorialType.Tap];
        var heard = new List<string>();
        tutorials.Play(new TutorialParams(TutorialType.Tap, () => heard.Add("first")));
        w.Step();

        tutorials.StopActiveTutorial();
        // No step separates the stop from this Play, so the first run's end is still to be
        // delivered when the second begins. It must reach the first caller without hiding the
        // tutorial, which is now shown for the second.
        tutorials.Play(new TutorialParams(TutorialType.Tap, () => heard.Add("second")));
        w.Step(2);
        Assert.Equal(["first"], heard);
        Assert.True(tap.SceneObject.ActiveSelf);

        w.Press(100f, 700f);
        w.Step();
        // The press ends the second run alone; "first" is not heard again.
        Assert.Equal(["first", "second"], heard);
        Assert.False(tap.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("", "TAP TO START")] // empty keeps the authored line
    [InlineData("TOUCH TO GO", "TOUCH TO GO")] // a given line replaces it
    public void A_tutorial_shows_the_given_line_or_keeps_its_authored_one(string given, string shown)
    {
        using TestWorld w = NewWorld(out TutorialController tutorials);

        tutorials.Play(new TutorialParams(TutorialType.Tap, text: given));

        Assert.Equal(shown, tutorials.tutorialDictionary[TutorialType.Tap].Text!.Value);
    }

    /// <summary>
    /// One leg lasts 0.6 / multiplier seconds, so 2 gives 0.3. Zero falls back to 0.6.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.6f)] // normal pace
    [InlineData(2f, 0.3f)] // twice as fast
    [InlineData(0f, 0.6f)] // a pace that would divide by zero plays at the normal one
    public void The_tap_pulse_takes_0_6_s_each_way_divided_by_the_speed_multiplier(float multiplier, float eachWay)
    {
        using TestWorld w = NewWorld(out TutorialController tutorials);
        var tap = (TapTutorial)tutorials.tutorialDictionary[TutorialType.Tap];

        tutorials.Play(new TutorialParams(TutorialType.Tap, animSpeedMultiplier: multiplier));
        w.RunFor(eachWay);
        // The first leg ends at PulseScale and the second returns to 1, so reading after each leg
        // checks both the pace and the turn.
        Assert.Equal(TapTutorial.PulseScale, tap.HandImage!.LocalScale.X, 2);
        w.RunFor(eachWay);
        Assert.Equal(1f, tap.HandImage.LocalScale.X, 2);
    }

    [Fact]
    public void A_hint_tutorial_played_with_plain_parameters_logs_its_error_and_completes_at_once()
    {
        using TestWorld w = NewWorld(out TutorialController tutorials);
        TutorialBase hint = tutorials.tutorialDictionary[TutorialType.Hint];
        int calls = 0;

        tutorials.Play(new TutorialParams(TutorialType.Hint, () => calls++));
        Assert.Contains("Hint Tutorial Needs Additional Parameters To Function, Use HintTutorialParams Instead!", w.Errors);
        // Play logs the error at once, but the callback and the hiding come with the next step.
        w.Step();

        Assert.Equal(1, calls);
        Assert.False(hint.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Hint_markers_pulse_at_their_points_beneath_the_line_until_stopped_and_a_replay_shows_only_its_own()
    {
        using TestWorld w = NewWorld(out TutorialController tutorials);
        var hint = (HintTutorial)tutorials.tutorialDictionary[TutorialType.Hint];
        int calls = 0;

        // One marker is made per point, in the order given, with the point as its local position
        // under the tutorial.
        tutorials.Play(new HintTutorialParams([new Vector3(-200f, 100f, 0f), new Vector3(250f, -300f, 0f)], () => calls++));
        // After one PulseSeconds the point image is at the top of its pulse, read below as 1.5.
        w.RunFor(HintElement.PulseSeconds);
        Assert.Equal(2, hint.hints.Count);
        Assert.Equal(new Vector3(250f, -300f, 0f), hint.hints[1].Transform.LocalPosition);
        // Siblings with a lower index are drawn first, so the markers lie beneath the text.
        Assert.True(hint.hints[1].Transform.SiblingIndex < hint.Text!.Transform.SiblingIndex);
        Assert.Equal(1.5f, hint.hints[0].pointImage!.LocalScale.X, 2);

        tutorials.StopActiveTutorial();
        // Stopping ends the marker tweens at once, without waiting for the step that calls back
        // and hides the tutorial.
        Assert.All(hint.hints, h => Assert.False(Tweens.IsTweening(h.pointImage!) || Tweens.IsTweening(h.handImage!)));
        w.Step();
        Assert.Equal(1, calls);
        Assert.False(hint.SceneObject.ActiveSelf);

        tutorials.Play(new HintTutorialParams([Vector3.Zero]));
        w.Step();
        // The replay has one point, so markers left from the earlier two would make this fail.
        Assert.Single(hint.SceneObject.GetComponentsInChildren<HintElement>());
    }

    [Fact]
    public void The_drag_hand_runs_along_its_path_once_a_second_and_a_drag_finishes_the_tutorial_where_a_press_does_not()
    {
        using TestWorld w = NewWorld(out TutorialController tutorials);
        var drag = (DragTutorial)tutorials.tutorialDictionary[TutorialType.Drag];
        // World positions of the path's ends, taken at the first window size; the checks up to the
        // resize compare against them.
        Vector3 start = drag._pathTransforms[0].Position;
        Vector3 end = drag._pathTransforms[^1].Position;

        tutorials.Play(new TutorialParams(TutorialType.Drag));
        Assert.Equal(start, drag.HandImage!.Transform.Position);
        Assert.Equal("DRAG TO RUN", drag.Text!.Value);
        w.RunFor(DragTutorial.PathSeconds / 2f);
        Vector3 halfway = drag.HandImage.Transform.Position;
        Assert.Equal(start.X, halfway.X, 2);
        // Asks only that the hand is at least one unit inside both ends, not that it is exactly in
        // the middle. X stays the same because the path runs straight up.
        Assert.InRange(halfway.Y, start.Y + 1f, end.Y - 1f);

        // A window made larger moves the path's points on screen; the hand follows them there.
        w.Engine.Screen.Width = 1080;
        w.Engine.Screen.Height = 1920;
        w.Step(2);
        // Half of the new width of 1080, so the hand follows the path's points as they are now and
        // not as they were when the tween began.
        Assert.Equal(540f, drag.HandImage.Transform.Position.X, 1);
        // Puts the window back, so the pointer positions below are again in a 540 by 960 screen.
        w.Engine.Screen.Width = 540;
        w.Engine.Screen.Height = 960;

        w.Press(270f, 300f);
        w.Step(3);
        // Holding still for three steps is a press and not a drag, so the tutorial goes on.
        Assert.False(drag.IsCompleted);

        // Moves the held pointer 40 units up, which is enough to count as a drag.
        w.MoveTo(270f, 340f);
        w.Step();
        Assert.True(drag.IsCompleted);
        // Completion is noticed first; the check that hides the tutorial gets a further step.
        w.Step();
        Assert.False(drag.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_hold_tutorial_finishes_on_a_press_and_a_replay_plays_one_sequence_from_its_start()
    {
        using TestWorld w = NewWorld(out TutorialController tutorials);
        var hold = (HoldTutorial)tutorials.tutorialDictionary[TutorialType.Hold];
        tutorials.Play(new TutorialParams(TutorialType.Hold));
        w.RunFor(1f);
        w.Press(270f, 480f);
        w.Step(2);
        w.Release();
        Assert.False(hold.SceneObject.ActiveSelf);

        // The finished tutorial is still the active one, so it is stopped before being played
        // again.
        tutorials.StopActiveTutorial();
        tutorials.Play(new TutorialParams(TutorialType.Hold));
        w.RunFor(2.6f);
        // A sequence left over from the first play would raise this count to two.
        Assert.Equal(1, Tweens.ActiveCount);

        // Hand 0.9 → 1 and ring 1.5 → 1 over the last 0.6 s, halfway there: one sequence, read from where it started.
        Assert.Equal(0.95f, hold.HandImage!.LocalScale.X, 0.01f);
        Assert.Equal(1.25f, hold.holdPoint!.LocalScale.X, 0.01f);
    }

    [Fact]
    public void A_level_that_opens_with_a_tutorial_announces_its_start_once_the_player_has_performed_the_gesture()
    {
        using TestWorld w = NewWorld(out TutorialController tutorials);
        TutorialLevel level = w.Add<TutorialLevel>("Level");
        // Set before Initialize, so that the level opens with the drag tutorial.
        level.Asked = TutorialType.Drag;
        int started = 0;
        LevelBehaviour.Started += () => started++;
        bool initialized = false;

        level.Initialize(() => initialized = true);
        // The callback given to Initialize runs before it returns and does not wait for the
        // gesture; Started does.
        Assert.True(initialized);
        w.RunFor(2f);
        // Two seconds without input must not start the level by themselves.
        Assert.Equal(0, started);

        // Drags 200 units up over 0.2 s, the gesture the tutorial asks for. The step after the
        // release gives the end time to reach the level.
        w.Drag(new Vector2(270f, 200f), new Vector2(270f, 400f), 0.2f);
        w.Release();
        w.Step();

        Assert.Equal(1, started);
        Assert.NotNull(tutorials.ActiveTutorial);
    }

    /// <summary>
    /// The event system is set up for the engine so that simulated presses reach the tutorials. The
    /// caller owns the world and must dispose it; the controller lives inside it.
    /// </summary>
    private static TestWorld NewWorld(out TutorialController tutorials)
    {
        TestWorld w = GameWorld.Create();
        UiEventSystem.For(w.Engine);
        tutorials = w.Engine.Instantiate(TutorialTemplates.Tutorials).GetComponent<TutorialController>()!;
        return w;
    }

    /// <summary>
    /// A level whose opening tutorial the test can choose, since TutorialType is otherwise fixed by
    /// overriding it.
    /// </summary>
    private sealed class TutorialLevel : LevelBehaviour
    {
        public TutorialType Asked { get; set; }

        public override TutorialType TutorialType => Asked;
    }
}
