using Game.Scripts.Analytics;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Events;
using Game.Scripts.Behaviours;
using Game.Scripts.Helpers;
using Orvel.InventoryModule;
using Orvel.UIModule;
using Utilities;

namespace Game;

/// <summary>
/// The one reset path for the game's class-level state (events, generators). Only the test harness calls it, so
/// every test starts from a fresh process state.
/// </summary>
internal static class GameStatics
{
    internal static void Reset()
    {
        PlayerData.ResetListeners();
        SaveEvent.ResetListeners();
        ListExtensions.ResetGenerator();
        SceneController.ResetListeners();
        AnalyticsEvents.Reset();
        InventoryModule.Reset();
        ItemDatabaseModule.Reset();
        UpgradeContainer.Reset();
        UISystem.Reset();
        LevelBehaviour.ResetListeners();
        PlayerController.ResetListeners();
        RagdollHelper.ResetListeners();
        CameraController.ResetCache();
        Game.Scripts.Utilities.FirstTouchDetector.ResetListeners();
        GameController.ResetListeners();
        UI.Controllers.PreGameplayWarmupController.ResetListeners();
        Game.Scripts.Ads.AdRequests.Reset();
        Game.Scripts.UI.Elements.MovingCoinsElement.ResetListeners();
    }
}
