using System.Collections;
using System.Globalization;
using ABTRConfig;
using Corvane.Veyra;
using Corvane.Veyra.Analytics;
using Corvane.Veyra.Scripts;
using Corvane.Veyra.Scripts.Utilities;
using Corvane.Veyra.Services;
using Platform.Core;
using Platform.Diagnostics;

namespace VeyraModule.Scripts;

/// <summary>
/// Drives the SDK's start-up in the first scene in its fixed order, then lets the main scene load on the first time
/// remote configuration reports that fetching is over (successfully or not), and announces the main scene's first
/// frame through <see cref="MainSceneLoaded"/>.
/// </summary>
public sealed class VeyraInitializer : Component
{
    public const string StartTrackerName = "StartTracker";

    private static Action? _mainSceneLoaded;
    private static bool _isMainSceneLoaded;

    private GameModuleType? _miniGameSystemType;
    private GameModuleType? _microGameSystemType;
    private GameModuleType? _levelManagerType;
    private bool _isOldMGSystem;
    private GameModuleEvent? _eventInfo;
    private GameModuleEvent? _microGameEventInfo;
    private Action<object?>? _miniGStartDelegate;
    private Action<object?>? _microGStartDelegate;

    /// <summary>The main scene is running. A listener added afterwards runs at once and is not stored.</summary>
    public static event Action? MainSceneLoaded
    {
        add => Announcement.Subscribe(ref _mainSceneLoaded, value, _isMainSceneLoaded);
        remove => _mainSceneLoaded -= value;
    }

    /// <summary>Name of the game's scene, loaded once remote configuration lets start-up go on.</summary>
    public string _mainSceneName { get; set; } = string.Empty;

    /// <summary>Starts the permission routine; this build shows no tracking prompt, so it only waits one frame.</summary>
    public void RequestATT(Action onComplete) => StartRoutine(AfterOneFrame(onComplete));

    public void RegisterAppAttribution() => IOSATTConversionManager.SkAdNetworkRegisterAppForNetworkAttribution();

    public void OnLoadedWithMGSystem(object? o)
    {
        _eventInfo?.Remove(_miniGStartDelegate!);
        if (_microGameEventInfo is not null)
        {
            _microGameEventInfo.Remove(_microGStartDelegate!);
        }

        AnnounceMainScene();
    }

    public void OnLoadedWithOldMGSystem()
    {
        _eventInfo?.Remove(_miniGStartDelegate!);
        AnnounceMainScene();
    }

    internal static void ResetStatics()
    {
        _mainSceneLoaded = null;
        _isMainSceneLoaded = false;
    }

    protected override void OnCreate()
    {
        SceneObject.KeepAcrossLoads();
        UseInvariantCulture();
        StartCountryLookUp();
        Veyra? hub = Veyra.Instance;
        if (hub is null)
        {
            VeyraLogger.LogError(nameof(VeyraInitializer), "The first scene has no hub; the SDK does not start");
            return;
        }

        hub.InitializeAppTrackingManager();
        hub.InitializeAnalytics();
        hub.InitializePixel();
        RegisterAppAttribution();
        RequestATT(() => Continue(hub));
    }

    private static void UseInvariantCulture()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }

    /// <summary>The country look-up starts here, hosted by this component, before attribution and analytics.</summary>
    private void StartCountryLookUp() => IPLocation.FetchCountry(this);

    private static IEnumerator AfterOneFrame(Action onComplete)
    {
        yield return Wait.NextFrame;
        onComplete();
    }

    /// <summary>The permission routine's continuation, one frame after creation.</summary>
    private void Continue(Veyra hub)
    {
        AdvertyIntegration.AdvertyInitializer.Initialize();
        RCManager.FetchingCompleted += RCManagerOnFetchingCompleted;
        hub.Initialize();
        hub.InitializeRemoteConfig();
    }

    /// <summary>Only the first completion counts: the main scene loads whether or not the fetch succeeded.</summary>
    private void RCManagerOnFetchingCompleted(bool obj)
    {
        RCManager.FetchingCompleted -= RCManagerOnFetchingCompleted;
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        LookUpGameModules();
        Engine.Scenes.LoadScene(_mainSceneName);
    }

    private void LookUpGameModules()
    {
        _miniGameSystemType = GameModuleRegistry.Find("Managers.MiniGameSystemManager");
        _levelManagerType = GameModuleRegistry.Find("Managers.LevelManager");
        if (_miniGameSystemType is null)
        {
            _miniGameSystemType = GameModuleRegistry.Find("MiniGameSystem.Managers.MiniGameSystemManager");
            _levelManagerType = GameModuleRegistry.Find("MiniGameSystem.Managers.LevelManager");
            _microGameSystemType = GameModuleRegistry.Find("MiniGameSystem.Managers.MicroGameSystemManager");
        }

        if (_miniGameSystemType is null)
        {
            return;
        }

        _isOldMGSystem = _levelManagerType is not null
                         && GameModuleRegistry.Find(_levelManagerType.FullName + "+SessionData") is { } sessionData
                         && sessionData.HasPublicInstanceProperty("IsMiniGame");
        if (_isOldMGSystem)
        {
            _eventInfo = _levelManagerType!.FindEvent("LevelSessionStarted");
            _miniGStartDelegate = _ => OnLoadedWithOldMGSystem();
        }
        else
        {
            _eventInfo = _miniGameSystemType.FindEvent("MiniGameStarted");
            _miniGStartDelegate = OnLoadedWithMGSystem;
            _microGameEventInfo = _microGameSystemType?.FindEvent("MicroGameStarted");
            if (_microGameEventInfo is not null)
            {
                _microGStartDelegate = OnLoadedWithMGSystem;
                _microGameEventInfo.Add(_microGStartDelegate);
            }
        }

        if (_eventInfo is null)
        {
            // Nothing would ever announce the main scene; the start tracker does it instead.
            Log.Warning($"Module {_miniGameSystemType.FullName} has no start event; the main scene is announced on its first frame");
            _microGameEventInfo?.Remove(_microGStartDelegate!);
            _miniGameSystemType = null;
            return;
        }

        _eventInfo.Add(_miniGStartDelegate);
    }

    private void OnSceneLoaded(Scene scene, SceneLoadMode mode)
    {
        if (scene.Name != _mainSceneName)
        {
            return;
        }

        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        if (_miniGameSystemType is not null)
        {
            return;
        }

        SceneObject trackerObject = Engine.CreateObject(StartTrackerName);
        BehaviourStartTracker tracker = trackerObject.AddComponent<BehaviourStartTracker>();
        trackerObject.KeepAcrossLoads();
        tracker.Started += () =>
        {
            AnnounceMainScene();
            trackerObject.Destroy();
        };
    }

    private static void AnnounceMainScene()
    {
        _isMainSceneLoaded = true;
        Announcement.Run(_mainSceneLoaded);
    }
}
