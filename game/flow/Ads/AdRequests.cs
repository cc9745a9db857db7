using Platform.Diagnostics;

namespace Game.Scripts.Ads;

/// <summary>Where the game's ad requests go: the SDK's ad facade in the running program.</summary>
public interface IAdRequestSink
{
    /// <summary>Asks for an interstitial; the facade decides by itself whether one is shown.</summary>
    void ShowInterstitialAd(string placement);
}

/// <summary>
/// The game's one door to advertising: the SDK's ad facade, which decides by itself whether an ad is shown (before
/// the SDK has started it shows none). Tests put a recorder in its place.
/// </summary>
public static class AdRequests
{
    private static IAdRequestSink _sink = new FacadeSink();

    public static void Use(IAdRequestSink sink) => _sink = sink ?? throw new ArgumentNullException(nameof(sink));

    public static void ShowInterstitialAd(string placement)
    {
        try
        {
            _sink.ShowInterstitialAd(placement);
        }
        catch (Exception e)
        {
            // An ad that fails must never stop the next level from loading.
            Log.Exception(e);
        }
    }

    internal static void Reset() => _sink = new FacadeSink();

    private sealed class FacadeSink : IAdRequestSink
    {
        public void ShowInterstitialAd(string placement) => global::VY_AdUtility.ShowInterstitialAd(placement);
    }
}
