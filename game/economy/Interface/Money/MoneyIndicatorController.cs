using Abstraction.Displays;
using Data.Items;
using Orvel.InventoryModule;
using Orvel.ItemDatabaseModule.Models;
using Orvel.UIModule.Controllers;
using Platform.Core;

namespace UI.Controllers;

/// <summary>
/// The money counter of the top bar: shows the player's money while open and counts to every new balance. Its icon
/// is where the coins of a won race fly. Opening an open counter only shows the balance again.
/// </summary>
public sealed class MoneyIndicatorController : UiController
{
    private readonly InventoryItemQuantityChangedDelegate _onValueChanged;
    private Inventory? _subscribed;

    public MoneyIndicatorController()
    {
        _onValueChanged = OnValueChanged;
    }

    /// <summary>The money icon: where coins fly to.</summary>
    public Transform? moneyIcon { get; set; }

    public Transform? MoneyIcon => moneyIcon;

    /// <summary>The player's inventory.</summary>
    public InventoryObject? inventory { get; set; }

    /// <summary>The money item.</summary>
    public RepresentableItem? currency { get; set; }

    public INumberDisplay? numberDisplay { get; set; }

    public IIconDisplay? iconDisplay { get; set; }

    public override void Initialize()
    {
    }

    public override void Open()
    {
        iconDisplay?.SetIcon(currency?.Thumbnail);
        if (inventory is null || currency is null)
        {
            return;
        }

        numberDisplay?.InitializeValue(inventory.Inventory.GetOwned(currency));
        if (_subscribed is null)
        {
            _subscribed = inventory.Inventory;
            _subscribed.Added += _onValueChanged;
            _subscribed.Removed += _onValueChanged;
        }
    }

    public override void Close() => Unsubscribe();

    protected override void OnDestroyed() => Unsubscribe();

    private void OnValueChanged(ItemDefinition item, int owned, int change)
    {
        if (currency is not null && item.Id == currency.Id)
        {
            numberDisplay?.UpdateValue(owned);
        }
    }

    private void Unsubscribe()
    {
        if (_subscribed is null)
        {
            return;
        }

        _subscribed.Added -= _onValueChanged;
        _subscribed.Removed -= _onValueChanged;
        _subscribed = null;
    }
}
