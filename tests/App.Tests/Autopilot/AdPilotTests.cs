/*
 * Puts the autopilot in a simulated world with a local ad service and leaves all the answering to
 * it: the test itself neither accepts the dialog nor closes the ad. Each wait advances the world
 * until its condition holds or its limit in seconds runs out. The order matters, as each stage
 * needs the one before: start, consent, load, show.
 */
using Harness;
using Platform.Services.Ads;
using Platform.Services.Ads.Local;

namespace App.Tests.Autopilot;

/// <summary>The autopilot in front of the local mediation service's dialog and ads, on the simulated clock.</summary>
public sealed class AdPilotTests
{
    [Fact]
    public void The_autopilot_accepts_the_consent_dialog_and_closes_a_full_screen_ad_through_its_button_once_the_countdown_is_over()
    {
        using var w = new TestWorld();
        using var ads = new LocalAdMediationService(w.Engine, Settings(), dataDirectory: null);
        w.Add<App.Autopilot.Autopilot>("Autopilot");
        bool hidden = false;
        ads.InterstitialHidden += (_, _) => hidden = true;
        ads.SetAccountKey("test-account");
        ads.Start(["int-1"]);
        w.RunUntil(() => ads.IsStarted, 2f, "the client started");

        ads.ShowConsentDialog();
        w.RunUntil(() => ads.ConsentDialog is null, 2f, "the dialog answered");
        Assert.True(ads.HasUserConsent);

        ads.LoadInterstitial("int-1");
        w.RunUntil(() => ads.IsInterstitialReady("int-1"), 2f, "an interstitial loaded");
        ads.ShowInterstitial("int-1", "between_races");
        // The countdown is 5 s, so at 4.5 s the ad must still be up, and the next wait lets it
        // close until about 6 s. Changing CountdownSeconds means changing both figures.
        w.RunFor(4.5f);
        Assert.NotNull(ads.FullScreenAd);

        w.RunUntil(() => hidden, 1.5f, "the ad closed");
        Assert.Null(ads.FullScreenAd);
    }

    private static MediationSettings Settings() => new()
    {
        AccountKey = "test-account",
        StartLatencyMs = 100,
        Interstitial = new FullScreenFormatSettings { CountdownSeconds = 5f },
        Networks =
        [
            new NetworkSettings
            {
                // The waterfall refers to its network by this name, and the ad unit refers to the
                // waterfall by its own, so the strings must agree.
                Name = "Meridian",
                LatencyMs = new RangeSettings { Min = 200, Max = 200 },
                Formats = new NetworkFormats { Interstitial = new NetworkFormatSettings { Placement = "mrd-int", Revenue = new RangeSettings { Min = 0.01, Max = 0.01 } } },
            },
        ],
        Waterfalls = [new WaterfallSettings { Name = "Default", Networks = ["Meridian"] }],
        AdUnits = [new AdUnitSettings { Id = "int-1", Format = AdFormat.Interstitial, Waterfall = "Default" }],
    };
}
