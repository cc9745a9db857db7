using System.Globalization;
using Platform.Core;
using Platform.Mathematics;
using Platform.Services.Ads;
using Sdk.Tests.Doubles;

namespace Sdk.Tests.Ads;

/// <summary>
/// A mediation client whose loads fill with <see cref="NextAd"/> (or fail while <see cref="FailLoads"/> is set), one
/// frame after the call, like the real one. A show puts the ad up (displayed, revenue paid); the test ends it with
/// <see cref="Close"/>. Clicks never happen here and banners always load. Every call the SDK makes is written to <see cref="Calls"/> with its real-clock time.
/// </summary>
public sealed class AdMediationDouble : IAdMediationClient
{
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MediationAdInfo> _loaded = new(StringComparer.Ordinal);
    private (AdFormat Format, string Unit, MediationAdInfo Ad)? _showing;

    /// <summary>Every call, as "what unit" with the real seconds it came at.</summary>
    public List<(double At, string Call)> Calls { get; } = [];

    /// <summary>What a load of each format fills with; the unit id and format are filled in.</summary>
    public MediationAdInfo NextAd { get; set; } = Ad("Meridian", 0.0125, "exact");

    public bool FailLoads { get; set; }

    /// <summary>Another journal that every call is also written to, as "ads: what", to see it among other clients' calls.</summary>
    public List<string>? SharedJournal { get; set; }

    public MediationConfiguration StartConfiguration { get; set; } = new("DE", ConsentDialogState.DoesNotApply);

    public string? AccountKey { get; private set; }

    public IReadOnlyList<string>? StartedUnits { get; private set; }

    public bool IsStarted { get; private set; }

    public MediationConfiguration Configuration { get; private set; } = MediationConfiguration.NotStarted;

    public bool HasUserConsent { get; set; }

    public Color? BannerBackground { get; private set; }

    public bool IsShowing => _showing is not null;

    public event Action<MediationConfiguration>? Started;

    public event Action? ConsentDialogDismissed;

    public event Action<string, MediationAdInfo>? InterstitialLoaded;

    public event Action<string, MediationError>? InterstitialLoadFailed;

    public event Action<string, MediationAdInfo>? InterstitialDisplayed;

    public event Action<string, MediationAdInfo>? InterstitialClicked
    {
        add { }
        remove { }
    }

    public event Action<string, MediationAdInfo>? InterstitialHidden;

    public event Action<string, MediationError, MediationAdInfo>? InterstitialDisplayFailed;

    public event Action<string, MediationAdInfo>? InterstitialRevenuePaid;

    public event Action<string, MediationAdInfo>? RewardedLoaded;

    public event Action<string, MediationError>? RewardedLoadFailed;

    public event Action<string, MediationAdInfo>? RewardedDisplayed;

    public event Action<string, MediationAdInfo>? RewardedClicked
    {
        add { }
        remove { }
    }

    public event Action<string, MediationAdInfo>? RewardedRevenuePaid;

    public event Action<string, MediationAdInfo>? RewardedHidden;

    public event Action<string, MediationError, MediationAdInfo>? RewardedDisplayFailed;

    public event Action<string, MediationReward, MediationAdInfo>? RewardedRewardReceived;

    public event Action<string, MediationAdInfo>? BannerLoaded;

    public event Action<string, MediationError>? BannerLoadFailed
    {
        add { }
        remove { }
    }

    public event Action<string, MediationAdInfo>? BannerClicked
    {
        add { }
        remove { }
    }

    public event Action<string, MediationAdInfo>? BannerRevenuePaid;

    /// <summary>An ad-info record of one network, its waterfall listing that network at 120 ms.</summary>
    public static MediationAdInfo Ad(string network, double revenue, string precision) => new(
        string.Empty, "interstitial", network, network + "-placement", revenue, precision,
        new MediationWaterfall("Default Waterfall", "control", 340, [new MediationNetworkResponse("Other", 90, MediationNetworkOutcome.NoFill), new MediationNetworkResponse(network, 120, MediationNetworkOutcome.Filled)]));

    /// <summary>The calls whose text starts with <paramref name="prefix"/>.</summary>
    public IEnumerable<(double At, string Call)> CallsOf(string prefix) => Calls.Where(c => c.Call.StartsWith(prefix, StringComparison.Ordinal));

    public void SetAccountKey(string accountKey)
    {
        AccountKey = accountKey;
        Note("account key");
    }

    public void Start(IReadOnlyList<string> adUnitIds)
    {
        StartedUnits = adUnitIds;
        Note("start " + string.Join(",", adUnitIds));
        ClientDoubles.Later(() =>
        {
            IsStarted = true;
            Configuration = StartConfiguration;
            Started?.Invoke(StartConfiguration);
        });
    }

    public void ShowConsentDialog() => Note("consent dialog");

    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId);

    public void LoadRewarded(string adUnitId) => Load(AdFormat.Rewarded, adUnitId);

    public void ShowInterstitial(string adUnitId, string? placement) => Show(AdFormat.Interstitial, adUnitId, placement);

    public void ShowRewarded(string adUnitId, string? placement) => Show(AdFormat.Rewarded, adUnitId, placement);

    public bool IsInterstitialReady(string adUnitId) => _ready.Contains(adUnitId);

    public bool IsRewardedReady(string adUnitId) => _ready.Contains(adUnitId);

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        Note($"create banner {adUnitId} {position}");
        MediationAdInfo ad = NextAd with { AdUnitId = adUnitId, Format = "banner" };
        ClientDoubles.Later(() => BannerLoaded?.Invoke(adUnitId, ad));
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        BannerBackground = color;
        Note(string.Create(CultureInfo.InvariantCulture, $"banner colour {adUnitId} {color.A}"));
    }

    public void ShowBanner(string adUnitId) => Note("show banner " + adUnitId);

    public void HideBanner(string adUnitId) => Note("hide banner " + adUnitId);

    public void DestroyBanner(string adUnitId) => Note("destroy banner " + adUnitId);

    /// <summary>The banner shows an impression and reports what it earned, next frame.</summary>
    public void PayBanner(string adUnitId, MediationAdInfo ad) => ClientDoubles.Later(() => BannerRevenuePaid?.Invoke(adUnitId, ad with { AdUnitId = adUnitId, Format = "banner" }));

    /// <summary>Ends the ad on screen next frame; a rewarded ad watched to the end pays first.</summary>
    public void Close(bool rewarded = false)
    {
        (AdFormat format, string unit, MediationAdInfo ad) = _showing ?? throw new InvalidOperationException("no ad is up");
        _showing = null;
        ClientDoubles.Later(() =>
        {
            if (format == AdFormat.Rewarded)
            {
                if (rewarded)
                {
                    RewardedRewardReceived?.Invoke(unit, new MediationReward("coins", 1), ad);
                }

                RewardedHidden?.Invoke(unit, ad);
            }
            else
            {
                InterstitialHidden?.Invoke(unit, ad);
            }
        });
    }

    /// <summary>The ad on screen fails to display instead, next frame.</summary>
    public void FailDisplay()
    {
        (AdFormat format, string unit, MediationAdInfo ad) = _showing ?? throw new InvalidOperationException("no ad is up");
        _showing = null;
        ClientDoubles.Later(() =>
        {
            if (format == AdFormat.Rewarded)
            {
                RewardedDisplayFailed?.Invoke(unit, MediationError.DisplayFailed, ad);
            }
            else
            {
                InterstitialDisplayFailed?.Invoke(unit, MediationError.DisplayFailed, ad);
            }
        });
    }

    /// <summary>Answers the consent dialog.</summary>
    public void AnswerConsent(bool accepted)
    {
        HasUserConsent = accepted;
        ClientDoubles.Later(() => ConsentDialogDismissed?.Invoke());
    }

    private void Load(AdFormat format, string unit)
    {
        Note($"load {format.ToText()} {unit}");
        bool fails = FailLoads || unit.Length == 0;
        MediationAdInfo ad = NextAd with { AdUnitId = unit, Format = format.ToText() };
        ClientDoubles.Later(() =>
        {
            if (fails)
            {
                var error = MediationError.NoFill(MediationWaterfall.Empty);
                (format == AdFormat.Rewarded ? RewardedLoadFailed : InterstitialLoadFailed)?.Invoke(unit, error);
                return;
            }

            _ready.Add(unit);
            _loaded[unit] = ad;
            (format == AdFormat.Rewarded ? RewardedLoaded : InterstitialLoaded)?.Invoke(unit, ad);
        });
    }

    private void Show(AdFormat format, string unit, string? placement)
    {
        Note($"show {format.ToText()} {unit} {placement}");
        if (!_ready.Remove(unit))
        {
            return;
        }

        MediationAdInfo ad = _loaded[unit] with { Placement = placement };
        _showing = (format, unit, ad);
        ClientDoubles.Later(() =>
        {
            (format == AdFormat.Rewarded ? RewardedDisplayed : InterstitialDisplayed)?.Invoke(unit, ad);
            (format == AdFormat.Rewarded ? RewardedRevenuePaid : InterstitialRevenuePaid)?.Invoke(unit, ad);
        });
    }

    private void Note(string call)
    {
        Calls.Add((Engine.Current.Time.RealNow, call));
        SharedJournal?.Add("ads: " + call);
    }
}
