using Platform.Assets;

namespace Game.Scripts.UI;

/// <summary>
/// The interface pieces around a race that the HUD mounts: the money counter, the level pill and the result panel,
/// each under "UI/" + its controller's type name. Their authored data (the player's inventory, the money item) is
/// taken from the content folder's assets when a piece is built. The upgrade cards are not mounted on their own:
/// the warm-up screen builds them with <see cref="UpgradeButtonTemplate.CreateRow(Platform.Core.Transform, float)"/>.
/// </summary>
public static class GameLoopPieces
{
    public static void Register(Addressables addressables)
    {
        ArgumentNullException.ThrowIfNull(addressables);
        addressables.Register(MoneyIndicatorTemplate.Key, MoneyIndicatorTemplate.Template);
        addressables.Register(LevelIndicatorTemplate.Key, LevelIndicatorTemplate.Template);
        addressables.Register(GameOverPanelTemplate.Key, GameOverPanelTemplate.Template);
    }
}
