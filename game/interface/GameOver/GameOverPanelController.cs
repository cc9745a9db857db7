using Game.Scripts.UI.Models;
using Game.Scripts.UI.Views.Panels;
using Orvel.InventoryModule;
using Orvel.ItemDatabaseModule.Models;
using Orvel.UIModule.Controllers;
using Platform.Core;

namespace Game.Scripts.UI.Controllers;

/// <summary>
/// The result panel after a race: on a win the player collects the earned money with a flight of coins into the money
/// counter, on a loss goes on at once. Either way the model's <see cref="GameOverPanelModel.OnGameOverFinished"/>
/// hands the game back to the race flow.
/// </summary>
public sealed class GameOverPanelController : UiController<GameOverPanelView, GameOverPanelModel>
{
    /// <summary>Where the coins fly: the money counter's icon, set by the HUD before <see cref="Initialize"/>.</summary>
    public Transform? moneyCollectTarget { get; set; }

    /// <summary>The player's inventory.</summary>
    public InventoryObject? inventory { get; set; }

    /// <summary>The money item.</summary>
    public ItemDefinition? currency { get; set; }

    /// <summary>
    /// The player's finishing place from 1, if the race flow knows it: a won race's title then names the place.
    /// Read when the panel opens.
    /// </summary>
    public int? FinishingPlace { get; set; }

    public override void Initialize()
    {
        base.Initialize();
        if (View is { } view)
        {
            view.MoneyCollectTarget = moneyCollectTarget;
        }
    }

    /// <summary>Pays the earned money into the player's inventory.</summary>
    public void OnMoneyCollected()
    {
        if (inventory is not null && currency is not null)
        {
            inventory.Inventory.Add(currency, Model.EarnedMoney);
        }
    }

    public void OnMoneyAnimationEnded() => Model.OnGameOverFinished?.Invoke();
}
