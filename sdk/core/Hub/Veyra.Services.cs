using BIToVYOverFirestore;
using Corvane.Veyra.Analytics;
using Corvane.Veyra.Production;
using Corvane.Veyra.Services;

namespace Corvane.Veyra;

/// <summary>The hub's class-level slots: one instance of every SDK service for the life of the process.</summary>
public sealed partial class Veyra
{
    static Veyra() => CreateServices();

    public static IAdManager AdManager { get; private set; } = null!;

    public static AnalyticManager AnalyticManager { get; private set; } = null!;

    public static AppTrackingManager AppTrackingManager { get; private set; } = null!;

    public static ConversionValuesManager ConversionValuesManager { get; private set; } = null!;

    public static CrashReportManager CrashReportManager { get; private set; } = null!;

    public static FirestoreManager FirestoreManager { get; private set; } = null!;

    public static FirebaseRCManager FirebaseRCManager { get; private set; } = null!;

    public static FirebaseAuthManager FirebaseAuthManager { get; private set; } = null!;

    public static NotificationManager NotificationManager { get; private set; } = null!;

    public static FCMManager FCMManager { get; private set; } = null!;

    public static SocialPlatformManager SocialPlatformManager { get; private set; } = null!;

    public static IGDPRManager GDPRManager { get; private set; } = null!;

    /// <summary>The store rating prompt; made in <see cref="Initialize"/> from <see cref="RatingSystemConfig"/>.</summary>
    public static RatingSystem? RatingSystem { get; private set; }

    /// <summary>The ad configuration in force; set when the hub initialises.</summary>
    public static AdManagerConfig? AdManagerConfig { get; private set; }

    /// <summary>Fills the slots in their fixed order (the services of later steps take their places in it).</summary>
    private static void CreateServices()
    {
        // The ad manager listens to ApplicationPauseStatusChanged from its creation.
        AdManager = new AdManager();
        AnalyticManager = new AnalyticManager();
        AppTrackingManager = new AppTrackingManager();
        ConversionValuesManager = new ConversionValuesManager();
        CrashReportManager = new CrashReportManager();
        FirestoreManager = new FirestoreManager();
        FirebaseRCManager = new FirebaseRCManager();
        FirebaseAuthManager = new FirebaseAuthManager();

        NotificationManager = new NotificationManager();
        FCMManager = new FCMManager();
        SocialPlatformManager = new SocialPlatformManager();
        GDPRManager = new GDPRManager();
    }

    /// <summary>Back to a process that has not met a hub yet. Only the SDK's reset path calls it.</summary>
    internal static void ResetStatics()
    {
        _instance = null;
        Initialized = false;
        Started = false;
        _appStoreClosedEvent = null;
        _applicationPauseStatusChanged = null;
        AdManagerConfig = null;
        RatingSystem = null;
        CreateServices();
    }
}
