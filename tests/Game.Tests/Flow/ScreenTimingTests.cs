/*
 * Measures screen transitions by stepping a simulated clock and comparing the moments at which
 * callbacks fire or objects change. The loading bar and the crossfade are instantiated alone from
 * their templates, while the warm-up screen is reached through a whole FlowWorld. Events are seen
 * only at frame ends, so most durations are compared with a tolerance of one and a half frames. A
 * change to a duration in the game has to be matched by the numbers here.
 */
using Game.Scripts.UI;
using Game.Scripts.UI.Controllers;
using Harness;
using Platform.Core;
using Platform.UI;
using UI.Controllers;

namespace Game.Tests.Flow;

/// <summary>How long the loading bar, the crossfade and the warm-up screen take, on the simulated clock.</summary>
public sealed class ScreenTimingTests
{
    private const float Frame = TestWorld.DefaultFrameSeconds;

    /// <summary>
    /// In the first row 0.4 after 0.8 s means a creep of 0.5 a second, so the missing 0.6 takes 1.2
    /// s. In the second the creep reached 0.9 after about 1.8 s and stood still until 3 s, and the
    /// missing 0.1 takes 0.1 s.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 0.4f, 1.2f)] // ready while the bar creeps: the rest fills at the creep's own pace
    [InlineData(3f, 0.9f, 0.1f)] // ready after the creep stopped at 0.9: a quick last tenth
    public void The_loading_bar_fills_its_rest_then_the_screen_fades_for_half_a_second(float readyAt, float barAtReady, float fillSeconds)
    {
        using TestWorld w = GameWorld.Create();
        LoadingScreenController screen = w.Engine.Instantiate(LoadingScreenTemplate.Template).GetComponent<LoadingScreenController>()!;
        screen.Open();
        w.RunFor(readyAt);
        Assert.Equal(barAtReady, screen.fillBar!.FillAmount, 2);

        // NaN means that Closing has not fired yet; no clock reading can be mistaken for it.
        float closingAt = float.NaN;
        int closed = 0;
        screen.Closed = () => closed++;
        screen.Closing = () => closingAt = w.Now;
        float askedAt = w.Now;
        screen.Close();
        w.RunUntil(() => !float.IsNaN(closingAt), 3f, "the bar to be full");

        Assert.Equal(fillSeconds, closingAt - askedAt, Frame * 1.5f);
        Assert.Equal(1f, screen.fillBar.FillAmount);
        Assert.True(screen.IsOpen);
        // The half-second fade is bracketed: still open one and a half frames before its end,
        // closed one and a half frames after it.
        w.RunFor(0.5f - (Frame * 1.5f));
        Assert.True(screen.IsOpen);
        w.RunFor(Frame * 3f);
        Assert.False(screen.IsOpen);
        // Closed fires once for each faded graphic, not once for the screen, so a handler must
        // bear repeated calls.
        Assert.Equal(screen.graphics.Length, closed);
        Assert.All(screen.graphics, g => Assert.Equal(0f, g.Alpha));
        Assert.False(screen.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_fade_out_asked_for_half_way_into_the_black_finishes_the_black_first_then_takes_its_whole_time_in_real_seconds()
    {
        using TestWorld w = GameWorld.Create();
        CrossfadeController fade = w.Engine.Instantiate(CrossfadeTemplate.Template).GetComponent<CrossfadeController>()!;
        Assert.False(fade.SceneObject.ActiveSelf);
        var events = new List<string>();

        fade.FadeIn(() => events.Add("black"));
        w.RunFor(fade.fadeInDuration / 2f);
        Assert.InRange(fade.FadeImage!.Alpha, 0.4f, 0.6f);
        fade.FadeOut(() => events.Add("clear"));
        // No frame has run since FadeOut was called, so that call itself completes the black and
        // invokes the first callback.
        Assert.Equal(["black"], events);
        Assert.Equal(1f, fade.FadeImage.Alpha);

        // One long frame: game time is capped at a third of a second per frame, the fade's real time is not.
        w.FrameSeconds = fade.fadeOutDuration * 1.1f;
        // Guards the test's own premise: with a frame under the cap, game time and real time would
        // agree and the step would prove nothing.
        Assert.True(w.FrameSeconds > 1f / 3f);
        w.Step();
        Assert.Equal(["black", "clear"], events);
        Assert.False(fade.SceneObject.ActiveSelf);
        Assert.False(fade.IsFading);
    }

    [Fact]
    public void With_three_upgrade_buttons_the_start_button_shows_three_tenths_of_a_second_after_the_screen_opens()
    {
        using var f = new FlowWorld(completedLevels: 1);
        f.World.RunUntil(() => f.Warmup is { IsOpen: true }, 5f, "the warm-up screen");
        PreGameplayWarmupController warmup = f.Warmup!;
        float openedAt = f.World.Now;
        // One card is bound when the screen opens; the other two follow within the 0.3 s that end
        // with the start button.
        Assert.Equal([true, false, false], warmup.upgradeButtons.Select(b => b.IsBound));
        Assert.False(warmup.startButton!.SceneObject.ActiveSelf);

        f.World.RunUntil(() => warmup.startButton.SceneObject.ActiveSelf, 1f, "the start button");
        Assert.Equal(0.3f, f.World.Now - openedAt, Frame * 1.5f);
        Assert.Equal([true, true, true], warmup.upgradeButtons.Select(b => b.IsBound));

        f.Tap(warmup.startButton);
        Assert.False(warmup.startButton.SceneObject.ActiveSelf);
        Assert.Equal([false, false, false], warmup.upgradeButtons.Select(b => b.IsBound));
        Assert.True(warmup.backdrop!.ActiveSelf, "the strip stands while the cards leave");
        f.World.RunFor(PreGameplayWarmupController.CloseSeconds + Frame);
        Assert.False(warmup.backdrop.ActiveSelf);
    }
}
