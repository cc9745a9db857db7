/*
 * Checks the order of calls the ad manager makes on the mediation client as it starts, using the
 * call list recorded by the double in AdsFixture. The double's StartConfiguration supplies the
 * country and the consent state that the client reports once started, so tests set it before
 * Start. The last test starts with a key but no ad units and shows that VY_AdUtility then refuses
 * requests itself.
 */
using Corvane.Veyra;
using Harness;
using Platform.Mathematics;
using Platform.Services.Ads;

namespace Sdk.Tests.Ads;

/// <summary>How the ad manager starts the mediation client, what it does once the client has started, and the authored configuration.</summary>
public sealed class MediationStartTests
{
    [Fact]
    public void The_client_starts_with_every_unit_then_asks_consent_where_it_applies_loads_both_formats_and_shows_the_banner()
    {
        using TestWorld w = SdkWorld.Create();
        // Two interstitial units are configured to show that both are named at start while loading
        // begins with the first alone.
        var f = new AdsFixture(w, config: new AdManagerConfig
        {
            SDKKey = "test-account",
            InterstitialAdUnits = [new("Between races", "int-1"), new("Spare", "int-2")],
            RewardedAdUnits = [new("Rewarded", "rew-1")],
            RichMediaAdUnits = [new("Rich", "rich-1")],
            BannerAdUnits = [new("Banner", "ban-1")],
        });
        f.Hub.BannerBackgroundColor = new Color(0.2f, 0.3f, 0.4f, 0.9f);
        f.Mediation.StartConfiguration = new MediationConfiguration("BR", ConsentDialogState.Applies);
        int? callsWhenAnnounced = null;
        // Subscribed before Start so that the event is not missed; were it never raised, the count
        // would stay null and fail the check below.
        Veyra.AdManager.SdkInitialized += () => callsWhenAnnounced = f.Mediation.Calls.Count;

        f.Start();

        // The consent step asks for the dialog once more; the client shows one.
        Assert.Equal(
            ["account key", "start ban-1,int-1,int-2,rew-1,rich-1", "consent dialog", "consent dialog", "load interstitial int-1", "load rewarded rew-1",
             "create banner ban-1 BottomCenter", "banner colour ban-1 0", "show banner ban-1", "banner colour ban-1 0.9"],
            f.Mediation.Calls.Select(c => c.Call));
        // The account key, the start and the first consent dialog come before the announcement;
        // the second dialog, the loads and the banner come after it.
        Assert.Equal(3, callsWhenAnnounced);
        Assert.Equal("test-account", f.Mediation.AccountKey);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 0.9f), f.Mediation.BannerBackground);
        Assert.True(Veyra.AdManager.IsMediationSdkInitialized());
        Assert.Equal("BR", Veyra.AdManager.GetCountryCode());
    }

    [Theory]
    [InlineData(ConsentDialogState.Applies, true, false)] // consented in an earlier run: not asked again
    [InlineData(ConsentDialogState.Applies, false, true)] // not consented where a dialog applies: asked
    [InlineData(ConsentDialogState.DoesNotApply, false, false)] // no dialog where the player is
    public void The_consent_dialog_is_shown_where_it_applies_to_a_player_who_has_not_consented(ConsentDialogState state, bool consented, bool asked)
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AdsFixture(w);
        f.Mediation.StartConfiguration = new MediationConfiguration("DE", state);
        // Stands for an answer the client already holds from before this start.
        f.Mediation.HasUserConsent = consented;

        f.Start();

        Assert.Equal(asked, f.Mediation.CallsOf("consent dialog").Any());
    }

    [Fact]
    public void Without_ad_units_the_facade_answers_no_and_asks_the_ad_manager_nothing()
    {
        using TestWorld w = SdkWorld.Create();
        var f = new AdsFixture(w, config: new AdManagerConfig { SDKKey = "test-account" });
        f.Start(waitForAds: false);
        // Waiting 31 seconds rules out the gap between interstitials as the reason for the refusal
        // below.
        f.RunUntilTime(31f);

        Assert.False(VY_AdUtility.ShowInterstitialAd(string.Empty));
        Assert.False(VY_AdUtility.ShowRewardedAd("double_coins", string.Empty));
        Assert.False(VY_AdUtility.IsInterstitialReady());
        Assert.False(VY_AdUtility.HasRewardedVideo());
        VY_AdUtility.ShowBanner();
        VY_AdUtility.HideBanner();

        // An opportunity event is sent even for a request that finds no ad, so its absence shows
        // that the requests did not get as far as the ad manager.
        Assert.DoesNotContain(f.EventNames(), e => e.Contains("_OPP", StringComparison.Ordinal));
        // Calls from the first second belong to start-up and are left out; the check is on what
        // ShowBanner causes at 31 seconds.
        Assert.DoesNotContain(f.Mediation.Calls, c => c.Call.StartsWith("show", StringComparison.Ordinal) && c.At > 1d);
        Assert.DoesNotContain(f.Mediation.Calls, c => c.Call.StartsWith("hide", StringComparison.Ordinal));
    }
}
