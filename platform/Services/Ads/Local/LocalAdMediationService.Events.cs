/*
 * Holds the events the game subscribes to and picks, from an ad's format, the one a callback
 * belongs to. The picking methods hand that event's current listeners to the Raise overloads.
 * Start-up, consent and reward callbacks need no such choice, so their callers raise them
 * directly. Nothing here queues work, so callers go through the main-thread queue or the schedule
 * to keep callbacks out of the game's own calls.
 */
namespace Platform.Services.Ads.Local;

/// <summary>The callbacks, and which of them belongs to which format.</summary>
public sealed partial class LocalAdMediationService
{
    /// <summary>
    /// IsStarted and Configuration are set before this is raised, so a listener can load ads
    /// straight away.
    /// </summary>
    public event Action<MediationConfiguration>? Started;

    public event Action? ConsentDialogDismissed;

    public event Action<string, MediationAdInfo>? InterstitialLoaded;

    public event Action<string, MediationError>? InterstitialLoadFailed;

    public event Action<string, MediationAdInfo>? InterstitialDisplayed;

    public event Action<string, MediationAdInfo>? InterstitialClicked;

    public event Action<string, MediationAdInfo>? InterstitialHidden;

    public event Action<string, MediationError, MediationAdInfo>? InterstitialDisplayFailed;

    public event Action<string, MediationAdInfo>? InterstitialRevenuePaid;

    public event Action<string, MediationAdInfo>? RewardedLoaded;

    public event Action<string, MediationError>? RewardedLoadFailed;

    public event Action<string, MediationAdInfo>? RewardedDisplayed;

    public event Action<string, MediationAdInfo>? RewardedClicked;

    public event Action<string, MediationAdInfo>? RewardedRevenuePaid;

    public event Action<string, MediationAdInfo>? RewardedHidden;

    public event Action<string, MediationError, MediationAdInfo>? RewardedDisplayFailed;

    /// <summary>
    /// Raised for a countdown that ran out; a skipped ad goes straight to RewardedHidden.
    /// </summary>
    public event Action<string, MediationReward, MediationAdInfo>? RewardedRewardReceived;

    public event Action<string, MediationAdInfo>? BannerLoaded;

    public event Action<string, MediationError>? BannerLoadFailed;

    public event Action<string, MediationAdInfo>? BannerClicked;

    public event Action<string, MediationAdInfo>? BannerRevenuePaid;

    // The listeners are read when the callback is delivered, not when it was promised.
    private void RaiseLoaded(AdFormat format, string unit, MediationAdInfo ad) =>
        Raise(format switch { AdFormat.Interstitial => InterstitialLoaded, AdFormat.Rewarded => RewardedLoaded, _ => BannerLoaded }, unit, ad);

    /// <summary>
    /// A banner that already has an ad keeps it after this; a failed load leaves the slot's ad
    /// alone.
    /// </summary>
    private void RaiseLoadFailed(AdFormat format, string unit, MediationError error) =>
        Raise(format switch { AdFormat.Interstitial => InterstitialLoadFailed, AdFormat.Rewarded => RewardedLoadFailed, _ => BannerLoadFailed }, unit, error);

    private void RaiseClicked(AdFormat format, string unit, MediationAdInfo ad) =>
        Raise(format switch { AdFormat.Interstitial => InterstitialClicked, AdFormat.Rewarded => RewardedClicked, _ => BannerClicked }, unit, ad);

    /// <summary>
    /// Posted after the displayed callback for full-screen ads; a banner gets it once per ad, when
    /// that ad first becomes visible.
    /// </summary>
    private void RaiseRevenuePaid(AdFormat format, string unit, MediationAdInfo ad) =>
        Raise(format switch { AdFormat.Interstitial => InterstitialRevenuePaid, AdFormat.Rewarded => RewardedRevenuePaid, _ => BannerRevenuePaid }, unit, ad);

    /// <summary>
    /// Banners have no displayed event, and any format but Rewarded lands on the interstitial one,
    /// so don't call this for a banner.
    /// </summary>
    private void RaiseDisplayed(AdFormat format, string unit, MediationAdInfo ad) =>
        Raise(format == AdFormat.Rewarded ? RewardedDisplayed : InterstitialDisplayed, unit, ad);

    /// <summary>
    /// The session is cleared before this is posted, so a listener may show another ad at once.
    /// </summary>
    private void RaiseHidden(AdFormat format, string unit, MediationAdInfo ad) =>
        Raise(format == AdFormat.Rewarded ? RewardedHidden : InterstitialHidden, unit, ad);

    /// <summary>
    /// The ad may be a MediationAdInfo.None placeholder when nothing was loaded.
    /// </summary>
    private void RaiseDisplayFailed(AdFormat format, string unit, MediationError error, MediationAdInfo ad) =>
        Raise(format == AdFormat.Rewarded ? RewardedDisplayFailed : InterstitialDisplayFailed, unit, error, ad);
}
