using ABTRConfig;
using Platform.Mathematics;
using Platform.Services;
using Platform.Services.Ads;

namespace Corvane.Veyra.Production;

/// <summary>
/// The ad mediation manager: starts the mediation client with the ad units of the configuration in force, keeps one
/// interstitial and one rewarded ad loaded (reloading after every show, retrying failed loads with growing waits),
/// shows a banner at the bottom, paces interstitials by the remote show gap, and turns every opportunity, show start
/// and paid impression into analytics, attribution, lifetime value and revenue reports.
/// <para>
/// Every time is the engine's unscaled time in seconds since start. Time spent in the background (which includes a
/// full-screen ad, since the app is paused while one is up) is summed and taken off the opportunities' values: all of
/// it off "first", the part since the previous attempt off "gap", so both count the seconds the game was in front.
/// </para>
/// </summary>
public sealed partial class AdManager : IAdManager
{
    /// <summary>The mediation platform's name in revenue and show-start events.</summary>
    public const string MediationPlatform = "AppLovin";

    private static int _sessionStartedIntCount;
    private static int _sessionStartedRVCount;

    private Action? _restarted;
    private Action? _sdkInitialized;
    private Action<string, float>? _onBannerLoadedEvent;
    private Action<string, AdResult>? _onInterstitialShowEvent;
    private Action<string, string, AdResult>? _onRewardedVideoShowEvent;

    private string _interstitialAdUnitId = string.Empty;
    private string _rewardedAdUnitId = string.Empty;
    private string _bannerAdUnitId = string.Empty;
    private readonly int[] _requestGaps = [1, 2, 4, 8, 16, 32, 64];
    private int _intReqAttempt;
    private int _rvReqAttempt;
    private string _rewardedWatchedFrom = string.Empty;
    private AdResult _result = AdResult.NONE;
    private string[] _units = [];
    private float _interstitialGapTimer;
    private float _interstitialSpamPreventTimer = -1f;
    private float _rewardedSpamPreventTimer = -1f;
    private float _backgroundTimeCounter;
    private float _totalBackgroundTime;
    private float _intBackgroundAtAttempt;
    private float _rvBackgroundAtAttempt;
    private bool _inBackground;
    private AdRequestFillData? _bannerFillData;
    private AdRequestFillData? _interstitialFillData;
    private AdRequestFillData? _rewardedFillData;

    public AdManager()
    {
        Veyra.ApplicationPauseStatusChanged += OnApplicationPauseStatusChanged;
    }

    public event Action? Restarted
    {
        add => _restarted += value;
        remove => _restarted -= value;
    }

    public bool IsInInterstitialShowGap => Now - _interstitialGapTimer < RCDefaultValues.InterstitialShowGap;

    public event Action? SdkInitialized
    {
        add => _sdkInitialized += value;
        remove => _sdkInitialized -= value;
    }

    public event Action<string, float>? OnBannerLoadedEvent
    {
        add => _onBannerLoadedEvent += value;
        remove => _onBannerLoadedEvent -= value;
    }

    public event Action<string, AdResult>? OnInterstitialShowEvent
    {
        add => _onInterstitialShowEvent += value;
        remove => _onInterstitialShowEvent -= value;
    }

    public event Action<string, string, AdResult>? OnRewardedVideoShowEvent
    {
        add => _onRewardedVideoShowEvent += value;
        remove => _onRewardedVideoShowEvent -= value;
    }

    /// <summary>The background stays summed so far, in seconds.</summary>
    internal float TotalBackgroundTime => _totalBackgroundTime;

    /// <summary>The record of the last banner revenue report, or none yet.</summary>
    internal AdRequestFillData? BannerFillData => _bannerFillData;

    private static IAdMediationClient Client => ServiceClients.Ads;

    private static float Now => SdkClock.UnscaledNow;

    private static AdManagerConfig Config => Veyra.AdManagerConfig ?? new AdManagerConfig();

    /// <summary>Listens to every callback of the client in its fixed order, then starts it.</summary>
    public void Initialize()
    {
        IAdMediationClient client = Client;
        client.Started += OnMaxSdkInitializedEvent;
        client.BannerLoaded += OnBannerLoaded;
        client.BannerLoadFailed += OnBannerLoadFailed;
        client.BannerClicked += OnBannerClicked;
        client.BannerRevenuePaid += OnBannerRevenuePaid;
        client.InterstitialLoaded += OnInterstitialLoaded;
        client.InterstitialLoadFailed += OnInterstitialLoadFailed;
        client.InterstitialDisplayed += OnInterstitialDisplayed;
        client.InterstitialClicked += OnInterstitialClicked;
        client.InterstitialHidden += OnInterstitialHidden;
        client.InterstitialDisplayFailed += OnInterstitialDisplayFailed;
        client.InterstitialRevenuePaid += OnInterstitialRevenuePaid;
        client.RewardedLoaded += OnRewardedLoaded;
        client.RewardedLoadFailed += OnRewardedLoadFailed;
        client.RewardedDisplayed += OnRewardedDisplayed;
        client.RewardedClicked += OnRewardedClicked;
        client.RewardedRevenuePaid += OnRewardedRevenuePaid;
        client.RewardedHidden += OnRewardedHidden;
        client.RewardedDisplayFailed += OnRewardedDisplayFailed;
        client.RewardedRewardReceived += OnRewardedRewardReceived;

        // After the banner-loaded handler, so the first banner is announced before its background takes the hub's colour.
        void ColourFirstBanner(string adUnitId, MediationAdInfo adInfo)
        {
            client.BannerLoaded -= ColourFirstBanner;
            client.SetBannerBackgroundColor(adUnitId, Veyra.Instance?.BannerBackgroundColor ?? new Color(1f, 1f, 1f, 1f));
        }

        client.BannerLoaded += ColourFirstBanner;
        InitializeMediationSDK();
    }

    /// <summary>The first unit of each list is the one used; every unit of every list is registered.</summary>
    public void InitializeMediationSDK()
    {
        AdManagerConfig config = Config;
        Client.SetAccountKey(config.SDKKey);
        _bannerAdUnitId = FirstId(config.BannerAdUnits);
        _interstitialAdUnitId = FirstId(config.InterstitialAdUnits);
        _rewardedAdUnitId = FirstId(config.RewardedAdUnits);
        _units = [.. Ids(config.BannerAdUnits), .. Ids(config.InterstitialAdUnits), .. Ids(config.RewardedAdUnits), .. Ids(config.RichMediaAdUnits)];
        Client.Start(_units);
    }

    public bool IsMediationSdkInitialized() => Client.IsStarted;

    public string GetCountryCode() => Client.Configuration.CountryCode;

    public void Restart()
    {
        Client.Start(_units);
        _interstitialGapTimer = Now;
    }

    public void ShowBanner(string adUnitId) => Client.ShowBanner(adUnitId);

    public void HideBanner(string adUnitId) => Client.HideBanner(adUnitId);

    public void DestroyBanner(string adUnitId) => Client.DestroyBanner(adUnitId);

    public bool IsInterstitialReady(string adUnitId) => Client.IsInterstitialReady(adUnitId);

    public bool HasRewardedVideo(string adUnitId) => Client.IsRewardedReady(adUnitId);

    /// <summary>Back to a process that has shown no ad. Only the SDK's reset path calls it.</summary>
    internal static void ResetStatics()
    {
        _sessionStartedIntCount = 0;
        _sessionStartedRVCount = 0;
    }

    /// <summary>
    /// Pausing keeps the time; resuming adds the stay to the total. A pause while paused, or a resume while not, is
    /// a second notice of the same stay (an ad up while the window is minimised) and changes nothing.
    /// </summary>
    private void OnApplicationPauseStatusChanged(bool isPaused)
    {
        if (isPaused == _inBackground)
        {
            return;
        }

        _inBackground = isPaused;
        if (isPaused)
        {
            _backgroundTimeCounter = Now;
        }
        else
        {
            _backgroundTimeCounter = Now - _backgroundTimeCounter;
            _totalBackgroundTime += _backgroundTimeCounter;
        }
    }

    /// <summary>
    /// In order: the consent dialog where it applies, the announcement, both loads, then the banner. A player who has
    /// consented already is not asked again, as the consent step would not ask them either.
    /// </summary>
    private void OnMaxSdkInitializedEvent(MediationConfiguration configuration)
    {
        if (configuration.ConsentDialogState == ConsentDialogState.Applies && !Client.HasUserConsent)
        {
            Client.ShowConsentDialog();
        }

        _sdkInitialized?.Invoke();
        LoadInterstitial();
        LoadRewardedAd();
        Client.CreateBanner(_bannerAdUnitId, BannerPosition.BottomCenter);
        Client.SetBannerBackgroundColor(_bannerAdUnitId, Color.Clear);
        Client.ShowBanner(_bannerAdUnitId);
    }

    private static string FirstId(List<AdManagerConfig.AdInfo> units) => units.Count > 0 ? units[0].id ?? string.Empty : string.Empty;

    private static IEnumerable<string> Ids(List<AdManagerConfig.AdInfo> units) => units.Select(u => u.id ?? string.Empty);
}
