using Game.Scripts.UI.Controllers;
using Orvel.UIModule;
using UI.Controllers;

namespace Game.Scripts.Controllers;

/// <summary>
/// The level cycle's one door to the screens around a race: the loading screen placed in the scene, and the pieces it
/// mounts (the HUD, the warm-up screen, the result panel). Its operations act on the scene's instance and do nothing
/// when there is none; a missing loading screen counts as closed at once, so the game still loads.
/// </summary>
public sealed class UiController : Singleton<UiController>
{
    public LoadingScreenController? loadingScreen { get; set; }

    public GameOverPanelController? gameOverPanel { get; private set; }

    public MoneyIndicatorController? moneyIndicator { get; private set; }

    public LevelIndicatorController? levelIndicator { get; private set; }

    public SettingsButtonController? settingsButton { get; private set; }

    public PreGameplayWarmupController? preGameplayWarmupController { get; private set; }

    /// <summary>Opens the loading screen, then runs <paramref name="opened"/>.</summary>
    public static void OpenLoadingScreen(Action? opened)
    {
        if (Instance is not { } hud)
        {
            return;
        }

        hud.loadingScreen?.Open();
        opened?.Invoke();
    }

    public static bool IsLoadingScreenActive() => Instance?.loadingScreen is { IsOpen: true };

    /// <summary>Closes the loading screen; <paramref name="closing"/> runs when its bar is full, before it fades.</summary>
    public static void CloseLoadingScreen(Action? closing)
    {
        if (Instance is not { } hud)
        {
            return;
        }

        if (hud.loadingScreen is not { } screen)
        {
            closing?.Invoke();
            return;
        }

        screen.Closing = () => closing?.Invoke();
        screen.Close();
    }

    /// <summary>
    /// Mounts the HUD and the warm-up screen. Each arrives on a later frame, in this order, and is initialised once
    /// more here; the HUD pieces open at once, the warm-up screen waits for its turn.
    /// </summary>
    public static void InitializeHud()
    {
        if (Instance is not { } hud)
        {
            return;
        }

        UISystem.Mount<MoneyIndicatorController>(money =>
        {
            money.Initialize();
            money.Open();
            hud.moneyIndicator = money;
        });
        UISystem.Mount<LevelIndicatorController>(level =>
        {
            level.Initialize();
            level.Open();
            hud.levelIndicator = level;
        });

        UISystem.Mount<SettingsButtonController>(settings =>
        {
            settings.Initialize();
            settings.Open();
            hud.settingsButton = settings;
        });
        UISystem.Mount<PreGameplayWarmupController>(warmup =>
        {
            warmup.Initialize();
            hud.preGameplayWarmupController = warmup;
        });
    }

    /// <summary>Opens (true) or closes (false) the warm-up screen.</summary>
    public static void ShowPreGameplayWarmUp(bool state)
    {
        if (Instance?.preGameplayWarmupController is not { } warmup)
        {
            return;
        }

        if (state)
        {
            warmup.Open();
        }
        else
        {
            warmup.Close();
        }
    }

    /// <summary>
    /// Mounts and opens the result panel; <paramref name="onGameOverPanelLoaded"/> fills it before it initialises.
    /// Its coins fly to the money counter's icon.
    /// </summary>
    public static void OpenGameOverPanel(Action<GameOverPanelController>? onGameOverPanelLoaded)
    {
        if (Instance is not { } hud)
        {
            return;
        }

        UISystem.Mount<GameOverPanelController>(panel =>
        {
            hud.gameOverPanel = panel;
            panel.moneyCollectTarget = hud.moneyIndicator?.MoneyIcon;
            onGameOverPanelLoaded?.Invoke(panel);
            panel.Initialize();
            panel.Open();
        });
    }

    /// <summary>Closes the result panel and gives it back to the mounting system.</summary>
    public static void CloseGameOverPanel()
    {
        if (Instance is not { gameOverPanel: { } panel } hud)
        {
            return;
        }

        panel.Close();
        UISystem.Unmount(panel);
        hud.gameOverPanel = null;
    }

    /// <summary>Shows (true) or hides (false) the money counter, the level pill and the settings button together.</summary>
    public void ToggleHud(bool toggle)
    {
        if (toggle)
        {
            moneyIndicator?.Open();
            levelIndicator?.Open();
            settingsButton?.Open();
        }
        else
        {
            moneyIndicator?.Close();
            levelIndicator?.Close();
            settingsButton?.Close();
        }
    }
}
