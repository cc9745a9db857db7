namespace Corvane.Veyra.Production;

/// <summary>The SDK's one contact with the ad mediation client; game code reaches it only through the ad facade.</summary>
public interface IAdManager
{
    /// <summary>Never raised in this game.</summary>
    event Action? Restarted;

    /// <summary>True while less than the remote show gap has passed since the last interstitial closed.</summary>
    bool IsInInterstitialShowGap { get; }

    /// <summary>Raised when the mediation client has started.</summary>
    event Action? SdkInitialized;

    /// <summary>Registers every ad unit of the configuration in force and starts the client.</summary>
    void InitializeMediationSDK();

    bool IsMediationSdkInitialized();

    /// <summary>Listens to the client's callbacks, then starts it.</summary>
    void Initialize();

    /// <summary>The country code the client started with.</summary>
    string GetCountryCode();

    /// <summary>Starts the client again with the same units; a new show gap begins.</summary>
    void Restart();

    /// <summary>A banner loaded; the value is always 0.</summary>
    event Action<string, float>? OnBannerLoadedEvent;

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    void DestroyBanner(string adUnitId);

    /// <summary>An interstitial show ended: closed, or failed to display.</summary>
    event Action<string, AdResult>? OnInterstitialShowEvent;

    /// <summary>Reports the opportunity and shows the ad when one is loaded and the show gap is over.</summary>
    void ShowInterstitialAd(string adUnitId, string placement);

    bool IsInterstitialReady(string adUnitId);

    /// <summary>A rewarded show ended, with the feature that offered it and whether it paid.</summary>
    event Action<string, string, AdResult>? OnRewardedVideoShowEvent;

    /// <summary>Reports the opportunity and shows the ad when one is loaded; <paramref name="from"/> names the offering feature.</summary>
    void ShowRewardedVideo(string adUnitId, string from, string placement);

    bool HasRewardedVideo(string adUnitId);
}
