using Platform.Diagnostics;

namespace Game.Scripts.Ads;

/// <summary>Where the game's ad requests go: the SDK's ad facade in the running program.</summary>
public interface IAdRequestSink
{
    /// <summary>Asks for an interstitial; the facade decides by itself whether one is shown.</summary>
    void ShowInterstitialAd(string placement);
}

/// <summary>
/// The game's one door to advertising. The composition root connects it to the SDK; until then, and in tests that
/// do not care, requests are written to the log so the level cycle can be followed without an ad service.
/// </summary>
public static class AdRequests
{
    private static IAdRequestSink _sink = new LogSink();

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

    internal static void Reset() => _sink = new LogSink();

    private sealed class LogSink : IAdRequestSink
    {
        public void ShowInterstitialAd(string placement) => Log.Info($"Interstitial ad requested (placement \"{placement}\")");
    }
}
