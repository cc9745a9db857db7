/*
 * Shows rewarded ads through VY_AdUtility on the mediation double and lets each test decide how
 * the show ends: closed with or without the reward, or failed on display. The feature name given
 * to the request comes back in the OnRewardedAdWatched result and in the analytics events. The
 * result reaches listeners a frame after the client's callback, so tests step the world before
 * reading it.
 */
using Corvane.Veyra;
using Corvane.Veyra.Analytics;
using Harness;

namespace Sdk.Tests.Ads;

/// <summary>Rewarded requests: no gap, the offering feature carried through, the result by whether the reward came first.</summary>
public sealed class RewardedTests
{
    [Theory]
    [InlineData(true, AdResult.REWARD)] // watched to the end: the reward comes before the close
    [InlineData(false, AdResult.NONE)] // closed before the reward
    public void A_rewarded_show_names_its_feature_and_ends_by_whether_the_reward_came_before_the_close(bool watchedToTheEnd, AdResult expected)
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AdsFixture(w).Start();
        (string Unit, string From, AdResult Result)? watched = null;
        VY_AdUtility.OnRewardedAdWatched += (unit, from, result) => watched = (unit, from, result);
        // The show then happens at 3 seconds on the world's clock, which is the first=3.00
        // expected in the attribution text.
        f.RunUntilTime(3f);

        Assert.True(VY_AdUtility.ShowRewardedAd("double_coins", "result_panel"));
        // The double raises the reward before the close when rewarded is true; that order decides
        // between REWARD and NONE.
        f.Mediation.Close(rewarded: watchedToTheEnd);
        w.Step();

        Assert.Equal(("rew-1", "double_coins", expected), watched);
        Assert.Equal(["AD_REW_OPP", "AD_REW_START_AppLovin"], f.EventNames());
        Assert.Equal("double_coins", f.Events("AD_REW_OPP")[0]["from"]);
        Assert.Equal("double_coins", f.Events("AD_REW_START_AppLovin")[0]["from"]);
        Assert.EndsWith("first=3.00, status=showed", f.Attribution("rewopp").Single(), StringComparison.Ordinal);
        Assert.Single(f.Attribution("rewshw"));
        Assert.Equal("1", UserProperties.VY_count_RV);
        // A show earns 25 ad goal points and counts as one in both rows, so a player who closes
        // early still adds to them.
        Assert.Equal(25, VY_AppTrackingAnalyticUtility.GetAppTrackingAdGoalPoints());
        // The second argument of the request is the placement, which goes to the client; the
        // feature name does not.
        Assert.Single(f.Mediation.CallsOf("show rewarded rew-1 result_panel"));
    }

    [Fact]
    public void Rewarded_shows_leave_the_interstitial_gap_where_it_was()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AdsFixture(w).Start();
        // Were the gap restarted by the show at 5 seconds or the close at 20, only 26 or 11
        // seconds would have passed at 31, and the interstitial would be held back.
        f.RunUntilTime(5f);
        VY_AdUtility.ShowRewardedAd("double_coins", string.Empty);
        f.RunUntilTime(20f);
        f.Mediation.Close(rewarded: true);

        f.RunUntilTime(31f);
        VY_AdUtility.ShowInterstitialAd(string.Empty);

        Assert.EndsWith("status=showed", f.Attribution("intopp").Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_rewarded_display_failure_reports_its_code_reloads_and_ends_the_show_with_an_error_for_its_feature()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AdsFixture(w).Start();
        (string Unit, string From, AdResult Result)? watched = null;
        VY_AdUtility.OnRewardedAdWatched += (unit, from, result) => watched = (unit, from, result);
        f.RunUntilTime(3f);
        // Start-up has already loaded an ad, so the reload is checked as an increase over this
        // count.
        int loadsBefore = f.Mediation.CallsOf("load rewarded").Count();

        VY_AdUtility.ShowRewardedAd("double_coins", string.Empty);
        // The show is accepted first and fails afterwards, so the failure is reported through the
        // event and not by the return value.
        f.Mediation.FailDisplay();
        w.Step();

        Assert.Equal(("rew-1", "double_coins", AdResult.ERROR), watched);
        Assert.Equal(4, f.Events("AD_REW_SHOW_ERROR").Single()["Code"]);
        Assert.Equal(loadsBefore + 1, f.Mediation.CallsOf("load rewarded").Count());
    }

    [Fact]
    public void A_rewarded_request_with_nothing_loaded_returns_false_and_sends_only_its_opportunity()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AdsFixture(w);
        f.Mediation.FailLoads = true;
        // Waiting for ads would not end here, since no load fills.
        f.Start(waitForAds: false);
        w.Step(2);

        Assert.False(VY_AdUtility.ShowRewardedAd("double_coins", string.Empty));

        Assert.EndsWith("status=notFilled", f.Attribution("rewopp").Single(), StringComparison.Ordinal);
        Assert.DoesNotContain("AD_REW_START_AppLovin", f.EventNames());
        // Points are earned by a show, not by a request, so a refused one leaves them at 0.
        Assert.Equal(0, VY_AppTrackingAnalyticUtility.GetAppTrackingAdGoalPoints());
        Assert.Empty(f.Mediation.CallsOf("show rewarded"));
    }
}
