/*
 * Runs the ad manager over LocalAdMediationService instead of the recording double, and plays an
 * ad by tapping the buttons the service puts on screen. The helpers at the end build the service's
 * settings: one network, in one waterfall, serving one ad unit per format under the ids AdsFixture
 * uses. A test starts the fixture, asks for a show through VY_AdUtility, waits for the full-screen
 * ad, taps a button and then reads the result or the recorded revenue.
 */
using Corvane.Veyra;
using Corvane.Veyra.Analytics;
using Harness;
using Platform.Services.Ads;
using Platform.Services.Ads.Local;

namespace Sdk.Tests.Ads;

/// <summary>The ad manager over the local mediation service itself: its countdown, its buttons and its networks.</summary>
public sealed class LocalMediationTests
{
    [Theory]
    [InlineData(true, AdResult.REWARD)] // the countdown runs out, then the close button
    [InlineData(false, AdResult.NONE)] // the skip button before the countdown is over
    public void A_rewarded_ad_closed_after_its_countdown_pays_and_one_skipped_before_does_not(bool waitForTheReward, AdResult expected)
    {
        using TestWorld w = SdkWorld.Create();
        // Declared after the world, so it is disposed first, while the engine it was given still
        // exists.
        using var service = new LocalAdMediationService(w.Engine, Settings(Network("Meridian", undisclosed: false)), dataDirectory: null);
        var f = new AdsFixture(w, service).Start();
        AdResult? result = null;
        VY_AdUtility.OnRewardedAdWatched += (_, _, r) => result = r;

        VY_AdUtility.ShowRewardedAd("double_coins", string.Empty);
        // The ad is not on screen as soon as the show call returns, so frames must run before its
        // buttons can be reached.
        w.RunUntil(() => service.FullScreenAd is not null, 1f, "the ad on screen");
        if (waitForTheReward)
        {
            // The close button becomes usable when the 3 second countdown ends; the 5 second limit
            // leaves room for that.
            w.RunUntil(() => service.FullScreenAd!.CloseButton.Interactable, 5f, "the close button");
            w.Tap(service.FullScreenAd!.CloseButton);
        }
        else
        {
            w.Tap(service.FullScreenAd!.SkipButton);
        }

        // The tap is handled in later frames, so the result and the removal of the ad can only be
        // checked after stepping.
        w.Step(2);
        Assert.Equal(expected, result);
        Assert.Null(service.FullScreenAd);
    }

    [Fact]
    public void An_interstitial_of_the_undisclosed_network_is_counted_without_revenue_and_its_stay_on_screen_counts_as_background()
    {
        using TestWorld w = SdkWorld.Create();
        using var service = new LocalAdMediationService(w.Engine, Settings(Network("facebook", undisclosed: true)), dataDirectory: null);
        var f = new AdsFixture(w, service).Start();
        f.RunUntilTime(31f);

        VY_AdUtility.ShowInterstitialAd(string.Empty);
        // While no ad is up the conditional access gives null, which does not equal true, so the
        // wait goes on instead of throwing.
        w.RunUntil(() => service.FullScreenAd?.CloseButton.Interactable == true, 6f, "the close button");
        // Counted from the request at 31 seconds, so it takes in the frames before the ad appeared
        // as well as the countdown.
        float shownFor = w.Engine.Time.UnscaledNow - 31f;
        w.Tap(service.FullScreenAd!.CloseButton);
        w.Step(2);

        Assert.Equal("1", UserProperties.VY_undisclosed_INT);
        Assert.Equal("0.000000", UserProperties.VY_estLTV_INT);
        // Undisclosed revenue is passed on as null rather than 0, so it cannot be taken for a show
        // that paid nothing.
        Assert.Null(f.Revenues.Single(r => r.Unit == AdsFixture.Interstitial).Revenue);
        // The upper bound allows one second more for the frames between the tap and the end of the
        // show.
        Assert.InRange(((Corvane.Veyra.Production.AdManager)Veyra.AdManager).TotalBackgroundTime, shownFor, shownFor + 1f);
    }

    /// <summary>
    /// The flag has to agree in three places: the precision text, UndisclosedRevenue and the
    /// missing revenue range of each format. Equal Min and Max fix the latency at 200 ms, so
    /// timings repeat from run to run.
    /// </summary>
    private static NetworkSettings Network(string name, bool undisclosed) => new()
    {
        Name = name,
        LatencyMs = new RangeSettings { Min = 200, Max = 200 },
        RevenuePrecision = undisclosed ? "undisclosed" : "exact",
        UndisclosedRevenue = undisclosed,
        Formats = new NetworkFormats
        {
            Interstitial = Format(name, "int", undisclosed),
            Rewarded = Format(name, "rew", undisclosed),
            Banner = Format(name, "ban", undisclosed),
        },
    };

    private static NetworkFormatSettings Format(string network, string format, bool undisclosed) => new()
    {
        Placement = $"{network}-{format}",
        Revenue = undisclosed ? null : new RangeSettings { Min = 0.01, Max = 0.01 },
    };

    /// <summary>
    /// Networks, waterfalls and ad units are tied together by name, so a renamed waterfall must be
    /// changed in its three ad units too.
    /// </summary>
    private static MediationSettings Settings(NetworkSettings network) => new()
    {
        AccountKey = "test-account",
        StartLatencyMs = 100,
        Interstitial = new FullScreenFormatSettings { CountdownSeconds = 3f },
        Rewarded = new RewardedFormatSettings { CountdownSeconds = 3f },
        Networks = [network],
        Waterfalls = [new WaterfallSettings { Name = "Test Waterfall", Networks = [network.Name] }],
        AdUnits =
        [
            new AdUnitSettings { Id = AdsFixture.Interstitial, Format = AdFormat.Interstitial, Waterfall = "Test Waterfall" },
            new AdUnitSettings { Id = AdsFixture.Rewarded, Format = AdFormat.Rewarded, Waterfall = "Test Waterfall" },
            new AdUnitSettings { Id = AdsFixture.Banner, Format = AdFormat.Banner, Waterfall = "Test Waterfall" },
        ],
    };
}
