using Corvane.Veyra;
using Corvane.Veyra.Analytics;

/// <summary>
/// The one place game code asks for ads. It uses the first unit of each list of the ad configuration in force,
/// counts an ad found ready toward the attribution ad goals before asking the ad manager to show it, remembers the
/// last interstitial's placement, and passes on the ad manager's end-of-show events as its own.
/// <para>
/// A show request's answer says whether an ad was loaded when asked, not whether one was shown: the ad manager may
/// still hold it back (a repeat within a second, or inside the show gap).
/// </para>
/// </summary>
public static class VY_AdUtility
{
    public delegate void RewardedAdAction(string unitId, string from, AdResult result);

    public delegate void InterstitialAdAction(string unitId, string target, AdResult result);

    private static string? _interstitialPlacement;
    private static Dictionary<Action, Action<string>> _rwStartEventSet = [];
    private static Dictionary<Action, Action<string>> _rwCloseEventSet = [];
    private static Dictionary<Action, Action<string>> _intStartEventSet = [];
    private static Dictionary<Action, Action<string>> _intCloseEventSet = [];

    /// <summary>A rewarded show ended: REWARD, NONE (closed without the reward) or ERROR, with the show's feature.</summary>
    public static event RewardedAdAction? OnRewardedAdWatched;

    /// <summary>An interstitial show ended: CLOSE or ERROR, with the placement of the latest request.</summary>
    public static event InterstitialAdAction? OnInterstitialAdWatched;

    /// <summary>Kept, never raised: nothing in the SDK announces a show's start or close to these.</summary>
    public static event Action? RewardedStarted
    {
        add => Store(_rwStartEventSet, value);
        remove => Forget(_rwStartEventSet, value);
    }

    public static event Action? RewardedClosed
    {
        add => Store(_rwCloseEventSet, value);
        remove => Forget(_rwCloseEventSet, value);
    }

    public static event Action? InterstitialStarted
    {
        add => Store(_intStartEventSet, value);
        remove => Forget(_intStartEventSet, value);
    }

    public static event Action? InterstitialClosed
    {
        add => Store(_intCloseEventSet, value);
        remove => Forget(_intCloseEventSet, value);
    }

    private static AdManagerConfig? Config => Veyra.AdManagerConfig;

    /// <summary>Asks for an interstitial; true when one was loaded, whether or not it is shown now.</summary>
    public static bool ShowInterstitialAd(string placement)
    {
        if (FirstUnit(Config?.InterstitialAdUnits) is not { } unit)
        {
            return false;
        }

        bool ready = Veyra.AdManager.IsInterstitialReady(unit);
        if (ready)
        {
            VY_AppTrackingAnalyticUtility.SetInterstitialAdCount();
        }

        _interstitialPlacement = placement;
        Veyra.AdManager.ShowInterstitialAd(unit, placement);
        return ready;
    }

    /// <summary>Asks for a rewarded ad offered by <paramref name="from"/>; true when one was loaded.</summary>
    public static bool ShowRewardedAd(string from, string placement)
    {
        if (FirstUnit(Config?.RewardedAdUnits) is not { } unit)
        {
            return false;
        }

        bool ready = Veyra.AdManager.HasRewardedVideo(unit);
        if (ready)
        {
            VY_AppTrackingAnalyticUtility.SetRewardedAdCount();
        }

        Veyra.AdManager.ShowRewardedVideo(unit, from, placement);
        return ready;
    }

    public static bool IsInterstitialReady() => FirstUnit(Config?.InterstitialAdUnits) is { } unit && Veyra.AdManager.IsInterstitialReady(unit);

    public static bool HasRewardedVideo() => FirstUnit(Config?.RewardedAdUnits) is { } unit && Veyra.AdManager.HasRewardedVideo(unit);

    public static void ShowBanner()
    {
        if (FirstUnit(Config?.BannerAdUnits) is { } unit)
        {
            Veyra.AdManager.ShowBanner(unit);
        }
    }

    public static void HideBanner()
    {
        if (FirstUnit(Config?.BannerAdUnits) is { } unit)
        {
            Veyra.AdManager.HideBanner(unit);
        }
    }

    public static void HandleRewardedAdShow(string unitId, string from, AdResult result) => OnRewardedAdWatched?.Invoke(unitId, from, result);

    public static void HandleInterstitialAdShow(string unitId, AdResult result) => OnInterstitialAdWatched?.Invoke(unitId, _interstitialPlacement ?? string.Empty, result);

    /// <summary>
    /// Passes the ad manager's end-of-show events on. The engine runs it once after the first scene is built, before
    /// its first frame; running it again changes nothing.
    /// </summary>
    public static void RegisterEvents()
    {
        Veyra.AdManager.OnRewardedVideoShowEvent -= HandleRewardedAdShow;
        Veyra.AdManager.OnRewardedVideoShowEvent += HandleRewardedAdShow;
        Veyra.AdManager.OnInterstitialShowEvent -= HandleInterstitialAdShow;
        Veyra.AdManager.OnInterstitialShowEvent += HandleInterstitialAdShow;
    }

    public static void Log(string message, string type)
    {
    }

    /// <summary>Forgets the placement and every listener. Only the SDK's reset path calls it.</summary>
    internal static void Reset()
    {
        _interstitialPlacement = null;
        OnRewardedAdWatched = null;
        OnInterstitialAdWatched = null;
        _rwStartEventSet = [];
        _rwCloseEventSet = [];
        _intStartEventSet = [];
        _intCloseEventSet = [];
    }

    private static string? FirstUnit(List<AdManagerConfig.AdInfo>? units) => units is { Count: > 0 } ? units[0].id : null;

    private static void Forget(Dictionary<Action, Action<string>> set, Action? callback)
    {
        if (callback is not null)
        {
            set.Remove(callback);
        }
    }

    /// <summary>A callback is stored once per set; storing it again is the caller's error, logged, and the first stays.</summary>
    private static void Store(Dictionary<Action, Action<string>> set, Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        if (!set.TryAdd(callback, _ => callback()))
        {
            VeyraLogger.LogError(nameof(VY_AdUtility), "This callback is subscribed already; it is kept once");
        }
    }
}
