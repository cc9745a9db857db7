using Platform.Core;
using Platform.Services;
using Platform.Services.Analytics;

namespace Corvane.Veyra.Analytics;

/// <summary>The design-event client: events by name, with a value at most, never with parameters.</summary>
public sealed class GameAnalyticsHandler
{
    public const string HostObjectName = "GameAnalytics";

    /// <summary>The client needs its component among the loaded objects before it starts; the object lives for the run.</summary>
    public void Initialize()
    {
        SceneObject host = SceneObject.Create(HostObjectName);
        host.AddComponent<GameAnalyticsBehaviour>();
        host.KeepAcrossLoads();
        ServiceClients.GameAnalytics.Initialize();
    }

    public void SendEvent(string eventName) => ServiceClients.GameAnalytics.NewDesignEvent(eventName);

    public void SendEvent(string eventName, float value) => ServiceClients.GameAnalytics.NewDesignEvent(eventName, value);

    public void SetConsentStatus(bool consent) => ServiceClients.GameAnalytics.SetEnabledEventSubmission(consent);
}
