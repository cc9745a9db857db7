/*
 * Drives the local ads service through AdsWorld, a harness that records callbacks in a journal and
 * moves time only when a test steps or runs its world. A test builds a world, usually starts the
 * client, makes a call, advances the world and then compares journal, last ad or last error. The
 * order matters: the account key is set before the start, and the journal is cleared after the
 * setup so that only the call under test is counted. Networks are described by fill rate, error
 * rate and latency, with rates of 0 or 1 where a fixed outcome is wanted.
 */
using Platform.Core;
using Platform.Services.Ads;
using Platform.Services.Ads.Local;

namespace Platform.Tests.Services.Ads;

/// <summary>Starting, loading and the rules every callback keeps.</summary>
public sealed class LoadTests
{
    /// <summary>
    /// The frame number is noted just before the call, and each arrival must then carry a higher
    /// number and the Dispatch phase. A caller may therefore finish its own work after a call
    /// before any answer can reach it.
    /// </summary>
    [Theory]
    [InlineData("start")]
    [InlineData("load")]
    [InlineData("load of an empty unit id")]
    [InlineData("show")]
    [InlineData("show with nothing loaded")]
    [InlineData("banner")]
    public void Callbacks_never_arrive_inside_the_call_but_in_the_dispatch_phase_of_a_later_frame(string call)
    {
        using var ads = new AdsWorld();
        // The "start" case has to begin with a client that is not started, because the start
        // itself is the call being tested.
        if (call != "start")
        {
            ads.Start();
        }

        // Only "show" gets an ad beforehand. "show with nothing loaded" reaches the same default
        // branch below without one, so the failing answer is held to the same rule.
        if (call == "show")
        {
            Assert.True(ads.Load(AdFormat.Interstitial, AdsWorld.Interstitial));
        }

        // Callbacks of the setup must be out of the way first, or the empty-journal check below
        // would fail for the wrong reason.
        ads.World.Step();
        ads.ClearJournal();
        long frame = ads.World.Frame;
        switch (call)
        {
            case "start":
                ads.Service.SetAccountKey(AdsWorld.AccountKey);
                ads.Service.Start([AdsWorld.Interstitial]);
                break;
            case "load":
                ads.Service.LoadInterstitial(AdsWorld.Interstitial);
                break;
            case "load of an empty unit id":
                ads.Service.LoadInterstitial(string.Empty);
                break;
            case "banner":
                ads.Service.CreateBanner(AdsWorld.Banner, BannerPosition.BottomCenter);
                ads.Service.ShowBanner(AdsWorld.Banner);
                break;
            default:
                ads.Show(AdFormat.Interstitial, AdsWorld.Interstitial);
                break;
        }

        // The world has not stepped since the call, so an entry here could only have been written
        // from inside it.
        Assert.Empty(ads.Journal);
        ads.World.RunUntil(() => ads.Journal.Count > 0, 5f, "a callback");
        Assert.All(ads.Arrivals, a =>
        {
            Assert.True(a.Frame > frame);
            Assert.Equal(FramePhase.Dispatch, a.Phase);
        });
    }

    /// <summary>
    /// The two networks are asked one after the other, so their latencies add up: 300 ms for the
    /// refusal and 200 ms for the fill give 500 ms.
    /// </summary>
    [Fact]
    public void A_load_answers_after_the_latency_of_every_network_asked_with_the_winners_ad()
    {
        // The first network has nothing; the second fills.
        using var ads = new AdsWorld(AdsWorld.SettingsWith(AdsWorld.Network("Meridian", fillRate: 0d, latencyMs: 300), AdsWorld.Network("Lumen", latencyMs: 200)));
        ads.Start();
        ads.ClearJournal();

        ads.Service.LoadInterstitial(AdsWorld.Interstitial);
        // 0.48 s ends just short of the 500 ms sum, and the further 0.05 s reaches 0.53 s. Had the
        // networks been asked side by side, the ad would already be here at 0.3 s.
        ads.World.RunFor(0.48f);
        Assert.Empty(ads.Journal);
        Assert.False(ads.Service.IsInterstitialReady(AdsWorld.Interstitial));
        ads.World.RunFor(0.05f);

        Assert.Equal(["InterstitialLoaded int-1"], ads.Journal);
        Assert.True(ads.Service.IsInterstitialReady(AdsWorld.Interstitial));
        // Readiness belongs to a format as well as a unit: the same id that is ready as an
        // interstitial is not ready as a rewarded ad.
        Assert.False(ads.Service.IsRewardedReady(AdsWorld.Interstitial));
        MediationAdInfo ad = ads.LastAd!;
        Assert.Equal(("int-1", "interstitial", "Lumen", "Lumen-int", "exact"), (ad.AdUnitId, ad.Format, ad.NetworkName, ad.NetworkPlacement, ad.RevenuePrecision));
        Assert.InRange(ad.Revenue, 0.01, 0.02);
        Assert.Equal(("Test Waterfall", "group-a", 500L), (ad.Waterfall.Name, ad.Waterfall.TestName, ad.LatencyMillis));
        // Networks appear in the order they were asked, the refusing one included, each with its
        // own latency. The two add up to the 500 ms reported for the whole ad.
        Assert.Equal(
            [("Meridian", 300L, MediationNetworkOutcome.NoFill), ("Lumen", 200L, MediationNetworkOutcome.Filled)],
            ad.Waterfall.NetworkResponses.Select(r => (r.MediatedNetworkName, r.LatencyMillis, r.Outcome)));
    }

    /// <summary>
    /// The -1 is a marker and not an amount, so code that adds up revenue has to leave it out or
    /// its total shrinks.
    /// </summary>
    [Fact]
    public void An_ad_from_a_network_that_does_not_disclose_its_revenue_reports_minus_one()
    {
        using var ads = new AdsWorld(AdsWorld.SettingsWith(AdsWorld.Network("facebook", undisclosed: true, precision: "undisclosed")));
        ads.Start();

        Assert.True(ads.Load(AdFormat.Rewarded, AdsWorld.Rewarded));

        Assert.Equal(("facebook", -1d), (ads.LastAd!.NetworkName, ads.LastAd.Revenue));
    }

    /// <summary>
    /// Each row breaks one thing, either the network, the forced switch, the unit id or the start,
    /// and keeps the rest working, so the code and message can only come from that one cause.
    /// </summary>
    [Theory]
    [InlineData("forced no fill", MediationErrorCodes.NoFill, "No fill")]
    [InlineData("no network has an ad", MediationErrorCodes.NoFill, "No fill")]
    [InlineData("every network fails", MediationErrorCodes.NetworkError, "Network error")]
    [InlineData("slower than the time-out", MediationErrorCodes.Timeout, "Timed out")]
    [InlineData("empty unit id", MediationErrorCodes.InvalidAdUnit, "Empty ad unit id")]
    [InlineData("unknown unit id", MediationErrorCodes.InvalidAdUnit, "Ad unit \"int-9\" is not one of the ad units in ads/mediation.json")]
    [InlineData("banner unit", MediationErrorCodes.InvalidAdUnit, "Ad unit \"ban-1\" is a banner unit, not for interstitial ads")]
    [InlineData("before the start", MediationErrorCodes.NotStarted, "The client has not started")]
    public void A_failed_load_reports_its_code_and_message_and_leaves_nothing_ready(string failure, int code, string message)
    {
        // Rates of 0 and 1 take chance out of the outcome. The 9000 ms latency lies well beyond
        // the time-out of about 5 s that is measured at the end.
        NetworkSettings network = failure switch
        {
            "no network has an ad" => AdsWorld.Network("Meridian", fillRate: 0d),
            "every network fails" => AdsWorld.Network("Meridian", errorRate: 1d),
            "slower than the time-out" => AdsWorld.Network("Meridian", latencyMs: 9000),
            _ => AdsWorld.Network("Meridian"),
        };
        using var ads = new AdsWorld(AdsWorld.SettingsWith(network));
        // The network keeps its ordinary rates in this case, so the missing fill comes from the
        // switch alone.
        ads.Settings.Interstitial.ForceNoFill = failure == "forced no fill";
        if (failure != "before the start")
        {
            ads.Start();
        }

        // "int-9" is not configured at all, while the banner id is configured for another format.
        // Both give the invalid-unit code, and only the message tells them apart.
        string unit = failure switch
        {
            "empty unit id" => string.Empty,
            "unknown unit id" => "int-9",
            "banner unit" => AdsWorld.Banner,
            _ => AdsWorld.Interstitial,
        };
        double loadedAt = ads.World.Clock.RealSeconds;

        Assert.False(ads.Load(AdFormat.Interstitial, unit));

        Assert.Equal(code, ads.LastError!.Code);
        Assert.Equal(message, ads.LastError.Message);
        Assert.False(ads.Service.IsInterstitialReady(unit));
        Assert.Contains(ads.World.LogCapture.Entries, e => e.Message.Contains("failed to load: " + message, StringComparison.Ordinal));
        // The load is given up at the time-out instead of waiting the full 9 s for the network.
        // The extra 0.1 s allows for time advancing in whole frames.
        if (failure == "slower than the time-out")
        {
            Assert.InRange(ads.World.Clock.RealSeconds - loadedAt, 5.0, 5.1);
        }
    }

    /// <summary>
    /// Both formats hold an ad first, so the false answers come from the id and not from an empty
    /// store. A null id is answered with false as well, without an exception.
    /// </summary>
    [Fact]
    public void An_empty_ad_unit_id_is_never_ready()
    {
        using var ads = new AdsWorld();
        ads.Start();
        Assert.True(ads.Load(AdFormat.Interstitial, AdsWorld.Interstitial));
        Assert.True(ads.Load(AdFormat.Rewarded, AdsWorld.Rewarded));

        Assert.False(ads.Service.IsInterstitialReady(string.Empty));
        Assert.False(ads.Service.IsRewardedReady(string.Empty));
        Assert.False(ads.Service.IsInterstitialReady(null!));
    }

    [Fact]
    public void The_same_seed_draws_the_same_ads_at_the_same_moments_and_another_seed_does_not()
    {
        // Builds a new world on each call, so two runs share nothing but the seed. Each load adds
        // one line with the frame number, which pins the moment, and the outcome.
        static List<string> TwentyLoads(int seed)
        {
            // Middling rates and wide latency ranges leave the outcome and the timing of a load to
            // the seeded draws. Fixed values would make different seeds look alike.
            NetworkSettings meridian = AdsWorld.Network("Meridian", fillRate: 0.5, errorRate: 0.1);
            meridian.LatencyMs = new RangeSettings { Min = 100, Max = 900 };
            NetworkSettings lumen = AdsWorld.Network("Lumen", fillRate: 0.5);
            lumen.LatencyMs = new RangeSettings { Min = 50, Max = 400 };
            using var ads = new AdsWorld(AdsWorld.SettingsWith(meridian, lumen), seed: seed);
            ads.Start();
            var seen = new List<string>();
            for (int i = 0; i < 20; i++)
            {
                bool loaded = ads.Load(AdFormat.Interstitial, AdsWorld.Interstitial);
                seen.Add(loaded ? $"{ads.World.Frame} {ads.LastAd!.NetworkName} {ads.LastAd.Revenue}" : $"{ads.World.Frame} code={ads.LastError!.Code}");
                if (loaded)
                {
                    // A loaded ad is shown and closed before the next pass, since a unit that
                    // still holds an ad answers a load from what it has. The close button has to
                    // become interactable before it can be tapped.
                    ads.Show(AdFormat.Interstitial, AdsWorld.Interstitial);
                    ads.World.RunUntil(() => ads.Service.FullScreenAd?.CloseButton.Interactable == true, 10f, "the close button");
                    ads.Tap(ads.Service.FullScreenAd!.CloseButton);
                }
            }

            return seen;
        }

        List<string> first = TwentyLoads(7);
        Assert.Equal(first, TwentyLoads(7));
        Assert.NotEqual(first, TwentyLoads(8));
        // Guards against a comparison that proves little: seed 7 has to produce at least one
        // failure and one ad from the second network. Changing the rates or the seed may call for
        // another choice here.
        Assert.Contains(first, l => l.Contains("code=", StringComparison.Ordinal));
        Assert.Contains(first, l => l.Contains("Lumen", StringComparison.Ordinal));
    }

    [Fact]
    public void A_listener_that_removes_itself_or_throws_keeps_no_other_from_the_callback()
    {
        using var ads = new AdsWorld();
        ads.Start();
        var heard = new List<string>();
        // Declared before it is assigned so that the lambda can refer to itself when it
        // unsubscribes.
        Action<string, MediationAdInfo>? once = null;
        once = (_, _) =>
        {
            heard.Add("once");
            ads.Service.InterstitialLoaded -= once;
        };
        ads.Service.InterstitialLoaded += once;
        // An ordinary multicast invocation stops at the first exception. Hearing "last" after this
        // listener shows that the service shields its listeners from one another and logs the
        // fault instead.
        ads.Service.InterstitialLoaded += (_, _) => throw new InvalidOperationException("listener fault");
        ads.Service.InterstitialLoaded += (_, _) => heard.Add("last");

        Assert.True(ads.Load(AdFormat.Interstitial, AdsWorld.Interstitial));
        Assert.Equal(["once", "last"], heard);
        Assert.Contains(ads.World.Errors, e => e.Contains("listener fault", StringComparison.Ordinal));

        // Loading a unit that holds an ad answers again, without the listener that left.
        heard.Clear();
        Assert.True(ads.Load(AdFormat.Interstitial, AdsWorld.Interstitial));
        Assert.Equal(["last"], heard);
    }

    /// <summary>
    /// A refused start raises no callback: the client stays unstarted and the reason is only logged
    /// as an error. The null in the accepted row means that no reason is expected.
    /// </summary>
    [Theory]
    [InlineData(AdsWorld.AccountKey, true, null)]
    [InlineData("someone-else", false, "the account key is not the one ads/mediation.json accepts")]
    [InlineData("", false, "no account key was set")]
    public void The_client_starts_only_for_the_accepted_account_and_then_hands_out_its_configuration(string key, bool starts, string? why)
    {
        using var ads = new AdsWorld();
        Assert.Equal(MediationConfiguration.NotStarted, ads.Service.Configuration);

        ads.Service.SetAccountKey(key);
        ads.Service.Start([AdsWorld.Interstitial]);
        ads.World.RunFor(1f);

        Assert.Equal(starts, ads.Service.IsStarted);
        if (starts)
        {
            Assert.Equal(["Started DE Applies"], ads.Journal);
            Assert.Equal(new MediationConfiguration("DE", ConsentDialogState.Applies), ads.Service.Configuration);
        }
        else
        {
            Assert.Empty(ads.Journal);
            // The error must give the reason without repeating the key that was passed. Every
            // string contains the empty string, so for a key without characters the check looks
            // for a NUL character instead, which the message will not hold.
            Assert.Contains(ads.World.Errors, e => e.Contains(why!, StringComparison.Ordinal) && !e.Contains(key.Length > 0 ? key : "\u0000", StringComparison.Ordinal));
        }
    }
}
