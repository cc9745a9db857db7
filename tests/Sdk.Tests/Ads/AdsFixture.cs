using Corvane.Veyra;
using Corvane.Veyra.Analytics;
using Harness;
using Platform.Services.Ads;
using Platform.Services.Attribution;
using Sdk.Tests.Analytics;
using Sdk.Tests.Doubles;

namespace Sdk.Tests.Ads;

/// <summary>
/// The hub started the way the initializer starts it (attribution, analytics, then the hub with its ad manager),
/// over the recording clients and a mediation client of the test's choice, with the facade forwarding the ad
/// manager's events. Frames last a quarter second, so every time the ad manager reads is exact.
/// </summary>
public sealed class AdsFixture
{
    public const string Interstitial = "int-1";
    public const string Rewarded = "rew-1";
    public const string Banner = "ban-1";
    public const float FrameSeconds = 0.25f;

    public AdsFixture(TestWorld world, IAdMediationClient? ads = null, AdManagerConfig? config = null)
    {
        World = world;
        world.FrameSeconds = FrameSeconds;
        Analytics = new AnalyticsFixture(world, ads: ads ?? new AdMediationDouble());
        Hub.AndroidAdManagerConfig = config ?? new AdManagerConfig
        {
            SDKKey = "test-account",
            InterstitialAdUnits = [new("Between races", Interstitial)],
            RewardedAdUnits = [new("Rewarded", Rewarded)],
            BannerAdUnits = [new("Banner", Banner)],
        };
        Hub.AppTrackingManagerConfig = new AppTrackingManagerConfig
        {
            appToken = "abcdefghijkl",
            interstitialEventId = "intshw",
            interstitialOppEventId = "intopp",
            rewardedEventId = "rewshw",
            rewardedOppEventId = "rewopp",
        };
        InGameAnalyticsProvider.RegisterGameBindings(() => 2, () => "dunes-01");
    }

    public TestWorld World { get; }

    public AnalyticsFixture Analytics { get; }

    public ClientDoubles Clients => Analytics.Clients;

    public Veyra Hub => Analytics.Hub;

    /// <summary>The recording mediation client, when the test did not bring its own.</summary>
    public AdMediationDouble Mediation => (AdMediationDouble)Clients.Ads;

    /// <summary>Starts analytics, attribution and the hub, then runs until both full-screen ads are loaded (or only until the client has started).</summary>
    public AdsFixture Start(bool waitForAds = true)
    {
        if (Clients.Ads is AdMediationDouble mediation)
        {
            mediation.SharedJournal = Clients.Calls;
        }

        Analytics.StartAndWait();
        Hub.InitializeAppTrackingManager();
        IOSATTConversionManager.SkAdNetworkRegisterAppForNetworkAttribution();
        Hub.Initialize();
        VY_AdUtility.RegisterEvents();
        World.RunUntil(() => waitForAds ? Clients.Ads.IsInterstitialReady(Interstitial) && Clients.Ads.IsRewardedReady(Rewarded) : Clients.Ads.IsStarted, 10f,
            waitForAds ? "both full-screen ads loaded" : "the mediation client started");
        Clients.Calls.Clear();
        Clients.Attribution.Events.Clear();
        Clients.Attribution.Revenues.Clear();
        Clients.Facebook.Events.Clear();
        return this;
    }

    /// <summary>Runs until <paramref name="seconds"/> of unscaled time have passed since start.</summary>
    public void RunUntilTime(float seconds) => World.RunUntil(() => World.Engine.Time.UnscaledNow >= seconds, seconds + 1f, $"{seconds} s after start");

    /// <summary>The attribution events tracked with <paramref name="token"/>, as "key=value" lists.</summary>
    public List<string> Attribution(string token) =>
        [.. Clients.Attribution.Events.Where(e => e.EventToken == token).Select(e => string.Join(", ", e.CallbackParameters.Select(p => $"{p.Key}={p.Value}")))];

    /// <summary>The parameters of the analytics events named <paramref name="name"/>, as the Facebook client got them (types kept).</summary>
    public List<IReadOnlyDictionary<string, object>> Events(string name) =>
        [.. Clients.Facebook.Events.Where(e => e.Name == name).Select(e => e.Parameters ?? new Dictionary<string, object>())];

    /// <summary>Names of every analytics event in the order the Facebook client got them.</summary>
    public List<string> EventNames() => [.. Clients.Facebook.Events.Select(e => e.Name)];

    public IEnumerable<AdRevenue> Revenues => Clients.Attribution.Revenues;

    /// <summary>A stay of exactly <paramref name="seconds"/> in the background, as the engine delivers pause and resume.</summary>
    public void StayInBackground(float seconds)
    {
        World.Engine.Application.QueuePause(true);
        World.Step();
        World.RunFor(seconds - FrameSeconds);
        World.Engine.Application.QueuePause(false);
        World.Step();
    }
}
