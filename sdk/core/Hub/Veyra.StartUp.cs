using ABTRConfig;
using BIToVYOverFirestore;
using Corvane.Veyra.Analytics;
using Corvane.Veyra.Production;
using Corvane.Veyra.Services;

namespace Corvane.Veyra;

/// <summary>
/// The hub's start-up steps, called by the initializer in its fixed order, each service started by one call in its
/// place.
/// </summary>
public sealed partial class Veyra
{
    /// <summary>Starts the services the game scene relies on; sets <see cref="Initialized"/> last.</summary>
    public void Initialize()
    {
        InGameAnalyticsProvider.Initialize();
        SceneObject.Name = nameof(Veyra);

        AdManagerConfig = AndroidAdManagerConfig;
        ConversionValuesManager.Initialize();
        _crosspromoRoutineRunner = CreateRoutineHost();
        _mopubRoutineRunner = CreateRoutineHost();

        RatingSystem = new RatingSystem(RatingSystemConfig);
        AdManager.SdkInitialized += AdManagerSdkInitialized;
        AdManager.Initialize();
        SessionCounter.DayCountCalculation();
        SessionCounter.OnSessionCountChanged += OnSessionChanged;

        _ = new DeepLinkManager();
        if (SocialPlatformManager.IsLoggedin)
        {
            SocialPlatformManager.Authenticate(null);
        }

        IPLocation.LocationObtained += OnLocationObtained;
        if (IPLocation.Data.Status == IPLocationData.StatusType.Obtained)
        {
            OnLocationObtained(IPLocation.Data);
        }

        Initialized = true;
    }

    public void InitializeAppTrackingManager() => AppTrackingManager.Initialize(AppTrackingManagerConfig);

    /// <summary>Analytics first, so the services started after it can report.</summary>
    public void InitializeAnalytics()
    {
        AnalyticManager.Initialize();
        AnalyticManager.EnableAnalytics();
        CrashReportManager.Initialize();
        FirebaseAuthManager.Initialize();
        FirestoreManager.Initialize();
        NotificationManager.Initialize();
        FCMManager.Initialize();
    }

    /// <summary>The library, then the adapter; the remote-config manager starts once the adapter is ready.</summary>
    public void InitializeRemoteConfig()
    {
        if (_rCManager is null)
        {
            VeyraLogger.LogError(nameof(Veyra), "The first scene has no remote-config manager");
            return;
        }

        RCManager manager = _rCManager;
        manager.BoundStartUpWait();
        FirebaseManager.Initialize();
        FirebaseRCManager.Initialize();
        FirebaseRCManager.Initialized += () => manager.Initialize(new RCClientSetup());
    }

    /// <summary>The pixel page reports the launch; a first scene without one reports nothing.</summary>
    public void InitializePixel() => _pixelWebView?.Initialize();

    /// <summary>Where the consent step's outcome goes: attribution first, then analytics.</summary>
    internal static void ForwardConsent(bool canCollect)
    {
        AppTrackingManager.TrackUCS(canCollect);
        AnalyticManager.SetConsentStatus(canCollect);
    }
}
