using Game.Scripts.Data.Models;
using Game.Scripts.Utilities;
using Orvel.InventoryModule;
using Orvel.ItemDatabaseModule.Models;
using Orvel.UIModule.Controllers;
using UI.Models;
using UI.Views;

namespace UI.Controllers;

/// <summary>
/// Connects one upgrade and the player's inventory to a pressable button: the model follows the upgrade's level and
/// price and the player's money, and a click buys one level. The button takes presses only while the upgrade is not
/// maxed and affordable. Subscriptions are made once per opening however often it is opened.
/// </summary>
public sealed class UpgradeButtonController : UiController<UpgradeButtonView, UpgradeButtonModel>
{
    private readonly Subject<int>.SubscriptionCallback _levelSubscription;
    private readonly Subject<int>.SubscriptionCallback _priceSubscription;
    private readonly InventoryItemQuantityChangedDelegate _checkForAffordability;
    private bool _isBound;

    // The handle the inventory handlers were added to, so they come off the same one.
    private Inventory? _boundInventory;

    public UpgradeButtonController()
    {
        _levelSubscription = LevelSubscription;
        _priceSubscription = PriceSubscription;
        _checkForAffordability = CheckForAffordability;
    }

    public Upgrade? upgrade { get; set; }

    /// <summary>The pressable part.</summary>
    public ButtonElementController? button { get; set; }

    public InventoryObject? playerInventory { get; set; }

    public bool IsBound => _isBound;

    public override void Initialize()
    {
        base.Initialize();
        if (button is null)
        {
            return;
        }

        if (upgrade is not null)
        {
            button.Model.Text.Value = upgrade.Title;
        }

        button.OnClicked = Purchase;

        // After the title, so a caption authored on the button element wins.
        button.Initialize();
    }

    public override void Open()
    {
        if (!_isBound)
        {
            _isBound = true;
            Bind();
            button?.Open();
        }

        base.Open();
    }

    public override void Close()
    {
        if (_isBound)
        {
            _isBound = false;
            Unbind();
            button?.Close();
        }

        base.Close();
    }

    protected override void OnDestroyed()
    {
        if (_isBound)
        {
            _isBound = false;
            Unbind();
        }
    }

    private void Bind()
    {
        if (upgrade is not null)
        {
            upgrade.Level.Subscribe(_levelSubscription);
            upgrade.Price.Subscribe(_priceSubscription);
        }

        if (playerInventory is not null)
        {
            _boundInventory = playerInventory.Inventory;
            _boundInventory.Added += _checkForAffordability;
            _boundInventory.Removed += _checkForAffordability;
        }
    }

    private void Unbind()
    {
        if (_boundInventory is not null)
        {
            _boundInventory.Removed -= _checkForAffordability;
            _boundInventory.Added -= _checkForAffordability;
            _boundInventory = null;
        }

        if (upgrade is not null)
        {
            upgrade.Level.Unsubscribe(_levelSubscription);
            upgrade.Price.Unsubscribe(_priceSubscription);
        }
    }

    private void Purchase()
    {
        if (upgrade is not null && playerInventory is not null)
        {
            upgrade.Purchase(playerInventory);
        }
    }

    private void LevelSubscription(bool init, int level)
    {
        Model.Level.Value = level;
        Model.IsMaxed.Value = upgrade?.IsMaxed == true;
        UpdateInteractable();
    }

    private void PriceSubscription(bool init, int price)
    {
        Model.Price.Value = price;
        Model.IsAffordable.Value = IsAffordable();
        UpdateInteractable();
    }

    private void CheckForAffordability(ItemDefinition item, int owned, int change)
    {
        Model.IsAffordable.Value = IsAffordable();
        UpdateInteractable();
    }

    private bool IsAffordable() => upgrade is not null && playerInventory is not null && upgrade.IsAffordable(playerInventory);

    private void UpdateInteractable()
    {
        if (button is not null)
        {
            button.Model.Interactable.Value = upgrade?.IsMaxed == false && Model.IsAffordable.Value;
        }
    }
}
