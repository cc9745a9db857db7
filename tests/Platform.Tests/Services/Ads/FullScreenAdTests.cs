/*
 * Shows interstitial and rewarded ads and checks their callbacks, their buttons and the state of
 * the game behind them. Showing an ad uses up the loaded one and starts a countdown, 5 s for an
 * interstitial and 3 s for a rewarded ad, that runs on real time while game time stands still.
 * Callbacks and pause changes may arrive a frame after the action that caused them, so tests step
 * the world before they compare the journal.
 */
using System.Collections;
using Platform.Core;
using Platform.Services.Ads;
using Platform.Services.Ads.Local.Overlay;
using Platform.Tests.Core;
using Platform.UI;

namespace Platform.Tests.Services.Ads;

/// <summary>Interstitial and rewarded ads on screen: countdown, close, skip, reward, failures, and the paused game behind.</summary>
public sealed class FullScreenAdTests
{
    [Fact]
    public void The_close_button_does_nothing_before_the_countdown_is_over_and_closes_the_ad_after_it()
    {
        using var ads = new AdsWorld();
        ads.Start();
        Assert.True(ads.Load(AdFormat.Interstitial, AdsWorld.Interstitial));
        ads.ClearJournal();

        ads.Show(AdFormat.Interstitial, AdsWorld.Interstitial, "level_end");
        // The loaded ad is spent as soon as it is shown, so the unit needs a new load before it is
        // ready again.
        Assert.False(ads.Service.IsInterstitialReady(AdsWorld.Interstitial));
        FullScreenAdView view = ads.Service.FullScreenAd!;
        Assert.Equal("level_end", view.Ad!.Placement);
        ads.World.RunFor(2f);
        // 5 s of countdown less the 2 s just run leaves 3, with a tenth either way for frame
        // steps.
        Assert.InRange(view.SecondsLeft, 2.9f, 3.1f);
        ads.Tap(view.CloseButton);
        Assert.True(ads.Service.IsShowingFullScreenAd);

        // Waits for the remaining 3 s with a little slack. The early tap must not have been
        // remembered, as the ad is still up until the next one.
        ads.World.RunUntil(() => view.CloseButton.Interactable, 3.2f, "the end of the countdown");
        Assert.Equal(0f, view.SecondsLeft);
        ads.Tap(view.CloseButton);
        ads.World.Step();

        Assert.Null(ads.Service.FullScreenAd);
        Assert.False(view.IsOpen);
        Assert.Equal(["InterstitialDisplayed int-1", "InterstitialRevenuePaid int-1", "InterstitialHidden int-1"], ads.Journal);
        Assert.Equal("level_end", ads.LastAd!.Placement);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_ad_pays_at_the_end_of_its_countdown_before_it_is_hidden_and_a_skip_before_then_pays_nothing(bool skip)
    {
        using var ads = new AdsWorld();
        ads.Start();
        Assert.True(ads.Load(AdFormat.Rewarded, AdsWorld.Rewarded));
        ads.ClearJournal();
        ads.Show(AdFormat.Rewarded, AdsWorld.Rewarded);
        FullScreenAdView view = ads.Service.FullScreenAd!;
        ads.World.RunFor(1f);
        Assert.True(view.SkipButton.SceneObject.ActiveInHierarchy);

        if (skip)
        {
            ads.Tap(view.SkipButton);
            // The skip came after 1 s, and 3 more seconds pass the point where the countdown would
            // have ended. The reward must not arrive late, while the revenue for the display is
            // kept.
            ads.World.RunFor(3f);
            Assert.Equal(["RewardedDisplayed rew-1", "RewardedRevenuePaid rew-1", "RewardedHidden rew-1"], ads.Journal);
            return;
        }

        // A tap with 2 s still to go must neither close the ad nor cost the player the reward.
        ads.Tap(view.CloseButton);
        // Displayed and revenue paid are already in the journal, so the third line is the reward.
        // It comes while the ad is still open, and closing it adds the fourth.
        ads.World.RunUntil(() => ads.Journal.Count == 3, 3f, "the reward");
        Assert.False(view.SkipButton.SceneObject.ActiveInHierarchy);
        Assert.True(ads.Service.IsShowingFullScreenAd);
        ads.Tap(view.CloseButton);
        ads.World.Step();

        Assert.Equal(["RewardedDisplayed rew-1", "RewardedRevenuePaid rew-1", "RewardedRewardReceived rew-1 5 coins", "RewardedHidden rew-1"], ads.Journal);
    }

    /// <summary>
    /// The last column tells whether the rewarded unit is still ready afterwards. A forced failure
    /// uses up the ad, while a refusal because another ad is up leaves it loaded.
    /// </summary>
    [Theory]
    [InlineData("forced display failure", MediationErrorCodes.DisplayFailed, false)]
    [InlineData("nothing loaded", MediationErrorCodes.NotReady, false)]
    [InlineData("another ad already up", MediationErrorCodes.AlreadyShowing, true)]
    public void A_show_that_cannot_go_on_screen_reports_a_display_failure_and_leaves_the_game_running(string failure, int code, bool keepsItsAd)
    {
        using var ads = new AdsWorld();
        ads.Start();
        if (failure != "nothing loaded")
        {
            Assert.True(ads.Load(AdFormat.Rewarded, AdsWorld.Rewarded));
        }

        if (failure == "another ad already up")
        {
            Assert.True(ads.Load(AdFormat.Interstitial, AdsWorld.Interstitial));
            ads.Show(AdFormat.Interstitial, AdsWorld.Interstitial);
        }

        ads.Settings.Rewarded.ForceDisplayFailure = failure == "forced display failure";
        // Lets the pause caused by an interstitial take effect, so the value stored in
        // pausedBefore is the settled one.
        ads.World.Step();
        ads.ClearJournal();
        bool pausedBefore = ads.Engine.Application.IsPaused;

        ads.Show(AdFormat.Rewarded, AdsWorld.Rewarded);
        ads.World.Step(2);

        Assert.Equal([$"RewardedDisplayFailed rew-1 code={code}"], ads.Journal);
        Assert.Equal(keepsItsAd, ads.Service.IsRewardedReady(AdsWorld.Rewarded));
        // The failed show must leave the pause as it was: off in the first two cases, and still on
        // in the third because of the interstitial.
        Assert.Equal(pausedBefore, ads.Engine.Application.IsPaused);
        Assert.Equal(failure == "another ad already up", ads.Service.IsShowingFullScreenAd);
        Assert.Contains(ads.World.LogCapture.Entries, e => e.Message.Contains("could not be shown", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_is_paused_and_its_time_stands_still_while_a_full_screen_ad_is_up()
    {
        using var ads = new AdsWorld();
        List<string> lines = Probe.Record(ads.World);
        Probe game = ads.World.Add<Probe>("game");
        var waited = new List<float>();
        // The wait begins before start and load, which take about 0.1 s and 0.4 s. Roughly half of
        // the game second is therefore left when the ad opens.
        game.StartRoutine(WaitOneGameSecond(waited, ads.Engine));
        ads.Start();
        Assert.True(ads.Load(AdFormat.Interstitial, AdsWorld.Interstitial));
        lines.Clear();

        ads.Show(AdFormat.Interstitial, AdsWorld.Interstitial);
        // Frame, game time, physics steps and real time are noted in the frame of the call, before
        // any step, as the base for the comparisons below.
        long shownIn = ads.World.Frame;
        float gameTime = ads.World.Now;
        long steps = ads.Engine.Time.PhysicsStepCount;
        float real = ads.Engine.Time.UnscaledNow;
        ads.World.Step();
        // The pause reaches the game's components in the frame after the show, during the Input
        // phase.
        Assert.Equal([$"game.pause(True)@{shownIn + 1}:Input"], lines.Where(l => l.Contains("pause", StringComparison.Ordinal)));

        FullScreenAdView view = ads.Service.FullScreenAd!;
        ads.World.RunUntil(() => view.CloseButton.Interactable, 6f, "the end of the countdown");
        Assert.Equal(gameTime, ads.World.Now);
        Assert.Equal(steps, ads.Engine.Time.PhysicsStepCount);
        // Real time moves on by the 5 s countdown while game time and physics do not, and the
        // waiting routine has not resumed.
        Assert.InRange(ads.Engine.Time.UnscaledNow - real, 4.95f, 5.1f);
        Assert.Empty(waited);

        ads.Tap(view.CloseButton);
        long closedIn = ads.World.Frame;
        ads.World.Step();
        Assert.Equal(
            [$"game.pause(True)@{shownIn + 1}:Input", $"game.pause(False)@{closedIn + 1}:Input"],
            lines.Where(l => l.Contains("pause", StringComparison.Ordinal)));
        // The rest of the wait, about half a second, fits into this 1.1 s, so the routine resumes
        // exactly once.
        ads.World.RunFor(1.1f);
        Assert.True(ads.World.Now > gameTime + 1f);
        Assert.True(ads.Engine.Time.PhysicsStepCount > steps + 40);
        Assert.Single(waited);
    }

    [Fact]
    public void Presses_on_a_full_screen_ad_reach_only_the_ad()
    {
        using var ads = new AdsWorld();
        Canvas hud = ads.World.Create("HUD").AddComponent<Canvas>();
        // Placed so that the ad's own click area covers it.
        RectTransform play = RectTransform.CreateChild(hud.Transform, "Play", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0f, -160f), new(600f, 140f));
        play.SceneObject.AddComponent<Image>();
        int plays = 0;
        play.SceneObject.AddComponent<Button>().AddClickListener(() => plays++);
        ads.Start();
        Assert.True(ads.Load(AdFormat.Interstitial, AdsWorld.Interstitial));
        ads.ClearJournal();

        ads.Show(AdFormat.Interstitial, AdsWorld.Interstitial);
        ads.World.Step();

        // The game's button lies under the ad's "Learn more": the press is a click on the ad.
        ads.Tap(play);
        ads.World.Step();
        Assert.Equal(0, plays);
        Assert.Contains("InterstitialClicked int-1", ads.Journal);
        ads.World.RunUntil(() => ads.Service.FullScreenAd!.CloseButton.Interactable, 6f, "the end of the countdown");
        ads.Tap(ads.Service.FullScreenAd!.CloseButton);
        ads.Tap(play);
        // The same tap now reaches the button. That proves the button works, so the earlier zero
        // was due to the ad on top.
        Assert.Equal(1, plays);
    }

    /// <summary>
    /// Resumes after one second of game time, not real time, and notes when. An empty list
    /// therefore means the wait is still running.
    /// </summary>
    private static IEnumerator WaitOneGameSecond(List<float> resumed, Engine engine)
    {
        yield return Wait.Seconds(1f);
        resumed.Add(engine.Time.Now);
    }
}
