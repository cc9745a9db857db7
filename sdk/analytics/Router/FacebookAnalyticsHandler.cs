using Platform.Diagnostics;
using Platform.Services;
using Platform.Services.Analytics;

namespace Corvane.Veyra.Analytics;

/// <summary>The app-events client: events with an optional value to sum and parameters, once the client has started.</summary>
public sealed class FacebookAnalyticsHandler
{
    private static IFacebookClient Client => ServiceClients.Facebook;

    public void Initialize()
    {
        if (Client.IsInitialized)
        {
            Client.ActivateApp();
        }
        else
        {
            Client.Init(OnInitComplete);
        }
    }

    public void SendEvent(string eventName, float? valueToSum, Dictionary<string, object>? parameters)
    {
        if (!Client.IsInitialized)
        {
            Log.Warning("Facebook Analytics not initialized");
            return;
        }

        Client.LogAppEvent(eventName, valueToSum, parameters);
    }

    public void SetConsentStatus(bool consent)
    {
        if (Client.IsInitialized)
        {
            Client.SetAdvertiserIdCollectionEnabled(consent);
        }
    }

    /// <summary>A return from the background activates the app again, or retries a start that had not succeeded.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            return;
        }

        Initialize();
    }

    private void OnInitComplete()
    {
        if (!Client.IsInitialized)
        {
            Log.Warning("Failed to Initialize the Facebook SDK");
            return;
        }

        Client.ActivateApp();
        SetConsentStatus(Veyra.GDPRManager.CanCollectPersonalInfo());
    }
}
