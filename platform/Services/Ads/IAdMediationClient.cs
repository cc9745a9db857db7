using Platform.Mathematics;

namespace Platform.Services.Ads;

/// <summary>
/// The ad mediation client: one account, the ad units it was started with, interstitial, rewarded and banner ads
/// from many networks, the player's consent and the revenue of every impression.
/// <para>
/// Contract:
/// <list type="bullet">
/// <item>Every callback arrives on the main thread, in the frame's dispatch phase, and never inside the call that
/// caused it: start, load, show and banner calls return before anything is heard of them (a load-failure handler
/// may therefore load again at once).</item>
/// <item>Per format, callbacks come in the order an ad lives: loaded or load failed; then on a show displayed and
/// revenue paid, or display failed; clicked while it is up; for a rewarded ad that pays, reward received before
/// hidden; hidden last. A rewarded ad closed without paying is hidden without a reward.</item>
/// <item>Listeners are read when a callback is delivered and the list is copied first, so a listener may remove
/// itself (or add others) inside; a listener that throws is logged and the others still hear the callback.</item>
/// <item>An empty or unknown ad-unit id is never ready; loading or showing it fails through the callbacks.</item>
/// <item>Asking for the consent dialog while it is up shows no second one; one answer gives one dismissal.</item>
/// <item>A full-screen ad stops the game while it is up, as on a phone: the application pause is delivered when it
/// shows and the resume when it closes, and game time stands still in between.</item>
/// </list>
/// </para>
/// </summary>
public interface IAdMediationClient
{
    // ---- start ----

    /// <summary>The account the client works for; set before <see cref="Start"/>.</summary>
    void SetAccountKey(string accountKey);

    /// <summary>Starts the client with every ad unit the game will use; <see cref="Started"/> follows. May be called again.</summary>
    void Start(IReadOnlyList<string> adUnitIds);

    /// <summary>True once <see cref="Started"/> has been delivered.</summary>
    bool IsStarted { get; }

    /// <summary>The start-up configuration; <see cref="MediationConfiguration.NotStarted"/> until started.</summary>
    MediationConfiguration Configuration { get; }

    /// <summary>Raised when the client has started, with its start-up configuration.</summary>
    event Action<MediationConfiguration>? Started;

    // ---- consent ----

    /// <summary>Whether the player has agreed to personalised ads; false until they have answered yes.</summary>
    bool HasUserConsent { get; }

    /// <summary>Shows the consent dialog, unless it is up already.</summary>
    void ShowConsentDialog();

    /// <summary>Raised once the player has answered the dialog; <see cref="HasUserConsent"/> then holds the answer.</summary>
    event Action? ConsentDialogDismissed;

    // ---- interstitial ----

    void LoadInterstitial(string adUnitId);

    void ShowInterstitial(string adUnitId, string? placement);

    bool IsInterstitialReady(string adUnitId);

    event Action<string, MediationAdInfo>? InterstitialLoaded;

    event Action<string, MediationError>? InterstitialLoadFailed;

    event Action<string, MediationAdInfo>? InterstitialDisplayed;

    event Action<string, MediationAdInfo>? InterstitialClicked;

    event Action<string, MediationAdInfo>? InterstitialHidden;

    event Action<string, MediationError, MediationAdInfo>? InterstitialDisplayFailed;

    event Action<string, MediationAdInfo>? InterstitialRevenuePaid;

    // ---- rewarded ----

    void LoadRewarded(string adUnitId);

    void ShowRewarded(string adUnitId, string? placement);

    bool IsRewardedReady(string adUnitId);

    event Action<string, MediationAdInfo>? RewardedLoaded;

    event Action<string, MediationError>? RewardedLoadFailed;

    event Action<string, MediationAdInfo>? RewardedDisplayed;

    event Action<string, MediationAdInfo>? RewardedClicked;

    event Action<string, MediationAdInfo>? RewardedRevenuePaid;

    event Action<string, MediationAdInfo>? RewardedHidden;

    event Action<string, MediationError, MediationAdInfo>? RewardedDisplayFailed;

    event Action<string, MediationReward, MediationAdInfo>? RewardedRewardReceived;

    // ---- banner ----

    /// <summary>Creates the banner of an ad unit and starts loading it; it appears once loaded and shown.</summary>
    void CreateBanner(string adUnitId, BannerPosition position);

    /// <summary>The colour of the strip behind the banner, straight RGBA.</summary>
    void SetBannerBackgroundColor(string adUnitId, Color color);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    void DestroyBanner(string adUnitId);

    event Action<string, MediationAdInfo>? BannerLoaded;

    event Action<string, MediationError>? BannerLoadFailed;

    event Action<string, MediationAdInfo>? BannerClicked;

    event Action<string, MediationAdInfo>? BannerRevenuePaid;
}

/// <summary>Where a banner sits; the game always puts it at the bottom centre.</summary>
public enum BannerPosition
{
    BottomCenter,
}
