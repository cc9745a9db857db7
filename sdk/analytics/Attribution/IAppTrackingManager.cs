/*
 * Contract for starting attribution, sending events and the consent status, and reading configured
 * event tokens.
 */
namespace Corvane.Veyra.Analytics;

/// <summary>The attribution client adapter, in slot order.</summary>
public interface IAppTrackingManager
{
    void Initialize(AppTrackingManagerConfig? appTrackingManagerConfig);

    void TrackUCS(bool status);

    void TrackEvent(string eventName, Dictionary<string, string> callbackParams, bool withGameProgressTracing);

    void TrackEvent(AppTrackingEvent trackingEvent, bool withGameProgressTracing);

    /// <summary>
    /// AppTrackingManager answers this and the other id getters with an empty string until
    /// Initialize has stored a config.
    /// </summary>
    string GetInterstitialEventId();

    string GetRewardedEventId();

    string GetInterstitialOpportunityEventId();

    string GetRewardedOpportunityEventId();
}
