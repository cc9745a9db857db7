/*
 * Drives interstitial and rewarded requests through the facade at chosen times and reads back what
 * the recording clients received. Each test starts an AdsFixture, which loads both ads and then
 * clears the attribution and Facebook records, so the lists hold only what the test caused. Time
 * moves in quarter-second frames, and the mediation double raises its events one frame after a
 * call, so a step must follow Close or FailDisplay before their effects are checked.
 */
using ABTRConfig;
using Corvane.Veyra;
using Corvane.Veyra.Analytics;
using Harness;

namespace Sdk.Tests.Ads;

/// <summary>Interstitial requests: the repeat guard, the show gap, the opportunity's "first" and "gap" values and what a show starts.</summary>
public sealed class InterstitialPacingTests
{
    /// <summary>
    /// The four pairs that open each interstitial report. The level values come from the bindings
    /// AdsFixture registers. As four pairs precede it, splitting a report at ", " puts "first" or
    /// "gap" at index 4.
    /// </summary>
    private const string Progress = "LevelIndex=2, LevelTag=dunes-01, TriggerAction=[NO_CLICKS_YET], PrevOppLevelIndex=2";

    [Fact]
    public void A_request_inside_the_show_gap_reports_its_opportunity_counts_the_ready_ad_and_shows_nothing()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AdsFixture(w).Start();
        f.RunUntilTime(10f);

        bool answer = VY_AdUtility.ShowInterstitialAd(string.Empty);

        // True tells that an ad was ready, not that it was shown: the status below is
        // gapNotReached and no show call reaches the client.
        Assert.True(answer);
        Assert.Equal([$"{Progress}, first=10.00, status=gapNotReached"], f.Attribution("intopp"));
        Assert.Equal(["AD_INT_OPP"], f.EventNames());
        Assert.Equal(10f, f.Events("AD_INT_OPP")[0]["first"]);
        Assert.Empty(f.Mediation.CallsOf("show interstitial"));
        Assert.Equal(10, VY_AppTrackingAnalyticUtility.GetAppTrackingAdGoalPoints());
        Assert.Equal("0", UserProperties.VY_count_INT);
        Assert.True(Veyra.AdManager.IsInInterstitialShowGap);
    }

    [Theory]
    [InlineData(0.25f, false)] // a quarter second later: a repeat
    [InlineData(1f, false)] // exactly one second later: still a repeat
    [InlineData(1.25f, true)] // more than a second later: a new opportunity
    public void A_request_one_second_or_less_after_the_last_is_ignored_and_keeps_the_last_time(float later, bool counts)
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AdsFixture(w).Start();
        f.RunUntilTime(10f);
        VY_AdUtility.ShowInterstitialAd(string.Empty);

        f.RunUntilTime(10f + later);
        VY_AdUtility.ShowInterstitialAd(string.Empty);
        f.RunUntilTime(12.5f);
        VY_AdUtility.ShowInterstitialAd(string.Empty);

        // With later = 1.25 the requests at 10, 11.25 and 12.5 s all count, giving gaps of 1.25
        // and 1.25. With later = 1 the one at 11 s is dropped without moving the last time, so the
        // third reports 12.5 - 10 = 2.50.
        string[] expected = counts
            ? ["first=10.00", $"gap={later:0.00}", $"gap={2.5f - later:0.00}"]
            : ["first=10.00", "gap=2.50"];
        Assert.Equal(expected, f.Attribution("intopp").Select(p => p.Split(", ")[4]));
        Assert.Equal(expected.Length, f.Events("AD_INT_OPP").Count);
    }

    [Fact]
    public void Opportunities_count_the_seconds_in_front_first_since_start_and_then_since_the_last_attempt_per_format()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AdsFixture(w).Start();
        f.RunUntilTime(5f);
        // Three seconds away before the first request, so at 10 s it reports 10 - 3 = 7 seconds in
        // front.
        f.StayInBackground(3f);
        f.RunUntilTime(10f);
        VY_AdUtility.ShowInterstitialAd(string.Empty);

        f.RunUntilTime(15f);
        f.StayInBackground(2f);
        f.RunUntilTime(20f);
        VY_AdUtility.ShowInterstitialAd(string.Empty);
        f.RunUntilTime(21f);
        VY_AdUtility.ShowRewardedAd("double_coins", string.Empty);

        // The gap leaves out only the stay since the previous attempt: 20 - 10 - 2; "first" leaves out both.
        Assert.Equal(["first=7.00", "gap=8.00"], f.Attribution("intopp").Select(p => p.Split(", ")[4]));
        // The rewarded format has its own history, so its request is still a "first" after two
        // interstitial ones: 21 - 3 - 2 = 16.
        Assert.Equal(["first=16.00"], f.Attribution("rewopp").Select(p => p.Split(", ")[4]));
    }

    [Fact]
    public void A_second_pause_notice_during_a_stay_counts_the_stay_once()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AdsFixture(w).Start();
        f.RunUntilTime(5f);

        // An ad pauses the app, the window is minimised on top of it, restored, then the ad closes.
        w.Engine.Application.QueuePause(true);
        w.Step();
        f.RunUntilTime(6f);
        w.Engine.Application.QueuePause(true);
        f.RunUntilTime(8f);
        w.Engine.Application.QueuePause(false);
        f.RunUntilTime(9f);
        w.Engine.Application.QueuePause(false);
        f.RunUntilTime(10f);
        VY_AdUtility.ShowInterstitialAd(string.Empty);

        // The stay runs from the first pause to the first resume, queued at 5 s and 8 s, so 10 - 3
        // = 7. Counting from the second pause would give 8, and up to the second resume 6.
        Assert.Equal(["first=7.00"], f.Attribution("intopp").Select(p => p.Split(", ")[4]));
    }

    [Fact]
    public void After_the_gap_a_ready_interstitial_starts_with_counters_reports_and_revenue_then_shows_and_its_close_opens_a_new_gap()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AdsFixture(w).Start();
        (string Unit, string Placement, AdResult Result)? watched = null;
        VY_AdUtility.OnInterstitialAdWatched += (unit, placement, result) => watched = (unit, placement, result);
        f.RunUntilTime(31f);

        Assert.True(VY_AdUtility.ShowInterstitialAd("between_races"));

        Assert.Equal([$"{Progress}, first=31.00, status=showed"], f.Attribution("intopp"));
        Assert.Equal(["AD_INT_OPP", "AD_INT_EOPP", "AD_INT_START_AppLovin"], f.EventNames());
        IReadOnlyDictionary<string, object> start = f.Events("AD_INT_START_AppLovin")[0];
        Assert.Equal(
            ["responseTime", "NetworkName", "NetworkPlacement", "ValueType", "EstValue", "Undisclosed", "FormatIssue", "ShowOrder", "WfName", "WfTestName"],
            start.Keys.Take(10));
        // The response time, waterfall names and revenue are those AdMediationDouble.Ad builds
        // into its default ad; the network name is expected in lower case, while its placement
        // keeps the capital.
        Assert.Equal<object>([340f, "meridian", "Meridian-placement", "exact", 0.0125d, 0, 0, 1, "Default Waterfall", "control"], start.Values.Take(10));
        // respT is the whole waterfall's 340 ms and netRespT the filling network's own 120 ms. The
        // revenue of 0.0125 appears as rev=1250, a factor of 100,000.
        Assert.Equal(
            [$"{Progress}, med=applovin, adUnit=int-1, item=na, netPlace=Meridian-placement, WfName=Default Waterfall, WfTestName=control, respT=340.00, "
             + "netRespT=120.00, precType=1, rev=1250, conValue=0, EstValue=0.0125, Undisclosed=0, FormatIssue=0, ShowOrder=1, InFirstDay=True, UserLTV=0.012500"],
            f.Attribution("intshw"));
        Assert.Equal("1", UserProperties.VY_count_INT);
        Assert.Equal("0.012500", UserProperties.VY_estLTV_INT);
        Assert.Equal(("applovin_max_sdk", 0.0125, "USD", "Meridian", "int-1"), f.Revenues.Select(r => (r.Source, r.Revenue!.Value, r.Currency, r.Network, r.Unit)).Single());

        // In order: the start's attribution, its ad revenue, the revenue event, the lifetime-value thresholds, the show.
        List<string> calls = f.Clients.Calls;
        int[] order =
        [
            calls.FindIndex(c => c.StartsWith("attribution: intshw", StringComparison.Ordinal)),
            calls.IndexOf("attribution: revenue applovin_max_sdk"),
            calls.FindIndex(c => c.StartsWith("firebase: ad_impression", StringComparison.Ordinal)),
            calls.IndexOf("firebase: VY_conv_est_0f001"),
            calls.IndexOf("firebase: VY_conv_est_0f012"),
            calls.IndexOf("ads: show interstitial int-1 between_races"),
        ];
        // A missing call gives -1, which in first place would still pass the sorting check below,
        // so absence is ruled out separately.
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.Order(), order);

        // The double raises its displayed and revenue-paid events in this step; an ad_impression
        // was already recorded before the show call.
        w.Step();
        Assert.Equal(2, f.Clients.Firebase.Events.Count(e => e.Name == "ad_impression"));
        f.RunUntilTime(36f);
        f.Mediation.Close();
        w.Step();
        Assert.Equal(("int-1", "between_races", AdResult.CLOSE), watched);
        // Close was called at 36 s and its event arrives a frame later, so the reload is stamped
        // 36.25.
        Assert.Contains(f.Mediation.CallsOf("load interstitial"), c => c.At == 36.25);

        // Only 3.75 s after the close event, so the new gap still holds.
        f.RunUntilTime(40f);
        VY_AdUtility.ShowInterstitialAd(string.Empty);
        Assert.EndsWith("status=gapNotReached", f.Attribution("intopp")[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void The_close_of_a_shown_interstitial_reports_the_placement_of_the_latest_request()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AdsFixture(w).Start();
        string? placement = null;
        VY_AdUtility.OnInterstitialAdWatched += (_, p, _) => placement = p;
        f.RunUntilTime(31f);
        VY_AdUtility.ShowInterstitialAd("level_end");
        f.RunUntilTime(33f);

        // Two seconds after the last request, so the repeat guard lets it through. The show used
        // up the ready ad and no reload has come yet, hence false and notFilled; even so, its
        // placement replaces "level_end" in the close report.
        Assert.False(VY_AdUtility.ShowInterstitialAd("settings_closed"));
        f.Mediation.Close();
        w.Step();

        Assert.EndsWith("status=notFilled", f.Attribution("intopp")[^1], StringComparison.Ordinal);
        Assert.Equal("settings_closed", placement);
    }

    [Fact]
    public void A_display_failure_reports_its_code_reloads_and_ends_the_show_with_an_error()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AdsFixture(w).Start();
        AdResult? result = null;
        VY_AdUtility.OnInterstitialAdWatched += (_, _, r) => result = r;
        f.RunUntilTime(31f);
        VY_AdUtility.ShowInterstitialAd(string.Empty);

        f.Mediation.FailDisplay();
        w.Step();

        Assert.Equal(AdResult.ERROR, result);
        Assert.Equal(4, f.Events("AD_INT_SHOW_ERROR").Single()["Code"]);
        // The failure is raised one frame after 31 s, and the reload follows in that same frame.
        Assert.Contains(f.Mediation.CallsOf("load interstitial"), c => c.At == 31.25);
    }

    [Fact]
    public void A_remote_show_gap_in_force_paces_the_interstitials()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AdsFixture(w).Start();
        // Set after Start, so the new gap must be read at the request. At 6 s a gap of 5 is over,
        // while the fixture's usual gap still blocks a request at 10 s.
        RCDefaultValues.InterstitialShowGap = 5;
        f.RunUntilTime(6f);

        VY_AdUtility.ShowInterstitialAd(string.Empty);

        Assert.EndsWith("status=showed", f.Attribution("intopp").Single(), StringComparison.Ordinal);
    }
}
