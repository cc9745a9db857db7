using Corvane.Veyra.Production;

namespace Corvane.Veyra;

/// <summary>
/// The hub's start-up steps, called by the initializer in its fixed order. Each numbered step is one call; services
/// that later work provides (ads, consent, rating, social, deep links, notifications, the country look-up, the pixel
/// page) take their numbered places here.
/// </summary>
public sealed partial class Veyra
{
    /// <summary>Starts the services the game scene relies on; sets <see cref="Initialized"/> last.</summary>
    public void Initialize()
    {
        SceneObject.Name = nameof(Veyra);
        _crosspromoRoutineRunner = CreateRoutineHost();
        _mopubRoutineRunner = CreateRoutineHost();
        SessionCounter.DayCountCalculation();
        Initialized = true;
    }

    public void InitializeAnalytics()
    {
        CrashReportManager.Initialize();
        FirebaseAuthManager.Initialize();
        FirestoreManager.Initialize();
        FCMManager.Initialize();
    }

    public void InitializeRemoteConfig()
    {
        FirebaseManager.Initialize();
        FirebaseRCManager.Initialize();
    }
}
