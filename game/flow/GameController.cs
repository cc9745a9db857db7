using Game.Scripts.Ads;
using Game.Scripts.Behaviours;
using Game.Scripts.Data;
using Game.Scripts.Events;
using Game.Scripts.UI.Controllers;
using Orvel.InventoryModule;
using Orvel.InventoryModule.Runtime;
using Orvel.UIModule;
using Orvel.UIModule.Mounters;
using Platform.Preferences;
using UI.Controllers;

namespace Game.Scripts.Controllers;

/// <summary>
/// Prepares the game scene and runs the race loop: load the level the progress calls for, wait for the warm-up
/// screen's start (straight into the race while nothing has been won yet), race, show the result, then count a won
/// level, fade to black, ask for an interstitial, dispose the level and load the next.
/// <para>
/// Progress is flushed to disk after every race and whenever the application is paused or loses focus, with the
/// inventory written first, so the level count, the money and the upgrades always reach the disk together.
/// </para>
/// </summary>
public sealed class GameController : Singleton<GameController>
{
    private bool _isInitialized;

    /// <summary>Raised with the new value whenever <see cref="IsInitialized"/> changes.</summary>
    public static event Action<bool>? Initialized;

    /// <summary>
    /// Whether won races raise the stored count. The designers' preview of one level turns it off, so previewing
    /// never moves the player on through the level list.
    /// </summary>
    public bool countsWonLevels { get; set; } = true;

    public bool IsInitialized
    {
        get => _isInitialized;
        set
        {
            if (_isInitialized == value)
            {
                return;
            }

            _isInitialized = value;
            Initialized?.Invoke(value);
        }
    }

    /// <summary>How the player steers: with the drag, the on-screen stick only being drawn.</summary>
    public InputType PlayerInputType => InputType.Joystick;

    /// <summary>Runs <paramref name="action"/> now when start-up is done, otherwise the first time it is.</summary>
    public void DoAfterInitialized(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (IsInitialized)
        {
            action();
            return;
        }

        void Once(bool initialized)
        {
            if (!initialized)
            {
                return;
            }

            Initialized -= Once;
            action();
        }

        Initialized += Once;
    }

    public void Initialize()
    {
        UISystem.Initialize(new MountAddressableUi());
        Engine.Screen.TargetFrameRate = Engine.Screen.RefreshRate;
        Engine.Screen.PortraitLocked = true;
        ItemDatabaseModule.Initialize();
        InventoryModule.Initialize(new InventoryPreferencesJsonProvider());
        IsInitialized = true;
        UpgradeController.Initialize();
        UiController.InitializeHud();
        UiController.OpenLoadingScreen(LoadGame);
    }

    public void Dispose()
    {
    }

    /// <summary>Loads the level for the current progress; once it is ready the race starts or the warm-up shows.</summary>
    public void LoadGame()
    {
        if (SceneController.Instance is not { } scenes)
        {
            return;
        }

        // Open only at the first load of the run; every later level comes out of the black of the crossfade.
        if (UiController.IsLoadingScreenActive())
        {
            scenes.Initialize(() => UiController.CloseLoadingScreen(DecideStart));
        }
        else
        {
            scenes.Initialize(() =>
            {
                CrossfadeController.Instance?.FadeOut(null);
                DecideStart();
            });
        }
    }

    public void StartGameCommand()
    {
        SceneController.Instance?.StartGame();
        SceneController.GameEnded += OnGameEnded;
    }

    public void OnStartGameRequested()
    {
        UiController.ShowPreGameplayWarmUp(false);
        PreGameplayWarmupController.StartGameRequest -= OnStartGameRequested;
        StartGameCommand();
    }

    public void OnGameEnded(bool success)
    {
        SceneController.GameEnded -= OnGameEnded;
        if (success && countsWonLevels)
        {
            PlayerData.CompletedLevelCount++;
        }

        // The money of this race was credited on the result panel: it reaches the disk with the count.
        Save();
        if (CrossfadeController.Instance is not { } crossfade)
        {
            NextLevel();
            return;
        }

        crossfade.FadeIn(NextLevel);
    }

    internal static void ResetListeners() => Initialized = null;

    protected override void OnCreate()
    {
        // Only the first finger exists for the game.
        Engine.Pointer.MultiTouchEnabled = false;
        Initialize();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused)
        {
            Save();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Save();
        }
    }

    private static void Save()
    {
        SaveEvent.Raise();
        InventoryModule.Write();
        Preferences.Flush();
    }

    private void DecideStart()
    {
        if (PlayerData.CompletedLevelCount <= 0)
        {
            StartGameCommand();
            return;
        }

        PreGameplayWarmupController.StartGameRequest += OnStartGameRequested;
        UiController.ShowPreGameplayWarmUp(true);
    }

    private void NextLevel()
    {
        AdRequests.ShowInterstitialAd(string.Empty);
        UiController.CloseGameOverPanel();
        SceneController.Instance?.Dispose();
        LoadGame();
    }
}
