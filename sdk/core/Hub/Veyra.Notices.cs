namespace Corvane.Veyra;

/// <summary>What the hub passes on: pause and resume, new sessions, the store's closing.</summary>
public sealed partial class Veyra
{
    private static Action? _appStoreClosedEvent;
    private static Action<bool>? _applicationPauseStatusChanged;

    /// <summary>Raised by <see cref="AppStoreClosed"/>; nothing in this game raises it or listens.</summary>
    public static event Action? AppStoreClosedEvent
    {
        add => _appStoreClosedEvent += value;
        remove => _appStoreClosedEvent -= value;
    }

    /// <summary>Raised on every pause (true) and resume (false), after the session counter and analytics have heard it.</summary>
    public static event Action<bool>? ApplicationPauseStatusChanged
    {
        add => _applicationPauseStatusChanged += value;
        remove => _applicationPauseStatusChanged -= value;
    }

    public void AppStoreClosed() => _appStoreClosedEvent?.Invoke();

    /// <summary>The mediation client has started: the consent step runs once per start-up.</summary>
    public void AdManagerSdkInitialized() => RunConsentStep();

    /// <summary>
    /// The consent step: the status before asking, the consent manager's dialog where it applies, then one can-collect
    /// flag to <see cref="ForwardConsent"/>. The consent manager supplies it; without one nothing is asked.
    /// </summary>
    partial void RunConsentStep();

    /// <summary>Sessions after the start-up one (a return after a minute in the background) fetch remote configuration again.</summary>
    public void OnSessionChanged()
    {
        if (!_startUpSessionChange)
        {
            _rCManager?.InGameFetch();
        }
    }

    /// <summary>In order: the social sign-in flag (when pausing), the session counter, analytics, then the event.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        SocialPlatformManager.OnApplicationPause(paused);
        SessionCounter.OnApplicationPause(paused);
        AnalyticManager.OnApplicationPause(paused);
        _applicationPauseStatusChanged?.Invoke(paused);
    }
}
