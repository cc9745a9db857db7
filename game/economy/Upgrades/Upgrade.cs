using Data.Items;
using Game.Scripts.Utilities;
using Orvel.InventoryModule;
using Platform.Assets;
using Platform.Diagnostics;
using Platform.Preferences;

namespace Game.Scripts.Data.Models;

/// <summary>The price of buying <paramref name="level"/>.</summary>
public delegate int UpgradePriceFunctionDelegate(int level);

/// <summary>
/// One upgrade the player buys with money: a level that only rises, stored under "upgrade_" + title, and a price
/// that follows from the level. The level and price live in <see cref="UpgradeContainer"/>, shared by id.
/// </summary>
public sealed class Upgrade : DataAsset
{
    /// <summary>The price every new state starts with, until the game's formula is set: level × 100.</summary>
    public static UpgradePriceFunctionDelegate DefaultPriceFunction { get; } =
        level => (int)Math.Clamp(level * 100L, int.MinValue, int.MaxValue);

    private readonly Subject<int>.SubscriptionCallback _levelSubscription;
    private UpgradeContainer.UpgradeState? _upgradeState;

    public Upgrade()
    {
        _levelSubscription = LevelSubscription;
    }

    /// <summary>The key of the upgrade's state.</summary>
    public string Id { get; init; } = string.Empty;

    /// <summary>Shown on the upgrade's button.</summary>
    public Sprite? Icon { get; init; }

    /// <summary>The button caption, and part of the key the level is stored under.</summary>
    public string Title { get; init; } = string.Empty;

    /// <summary>The highest level; 0 means no maximum.</summary>
    public int MaxLevel { get; init; }

    /// <summary>The lowest level a loaded upgrade may have.</summary>
    public int StartLevel { get; init; }

    /// <summary>What purchases are paid in: the money item.</summary>
    public RepresentableItem? Currency { get; init; }

    /// <summary>The preference that holds the level.</summary>
    public string PreferenceKey => "upgrade_" + Title;

    public Subject<int> Level => State.Level;

    public Subject<int> Price => State.Price;

    public bool IsMaxed => MaxLevel != 0 && Level.Value >= MaxLevel;

    private UpgradeContainer.UpgradeState State =>
        _upgradeState ?? throw new InvalidOperationException($"Upgrade \"{Id}\" is used before it was loaded");

    private RepresentableItem PaidIn =>
        Currency ?? throw new InvalidOperationException($"Upgrade \"{Id}\" has no currency");

    /// <summary>Makes <paramref name="function"/> the state's price function and prices the current level with it.</summary>
    public void SetPriceFunction(UpgradePriceFunctionDelegate function)
    {
        ArgumentNullException.ThrowIfNull(function);
        State.PriceFunction = function;
        Price.Value = function(Level.Value);
    }

    /// <summary>Whether <paramref name="inventory"/> owns at least the current price in the currency.</summary>
    public bool IsAffordable(Inventory inventory)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        return inventory.GetOwned(PaidIn) >= Price.Value;
    }

    public bool IsAffordable(InventoryObject inventoryObject)
    {
        ArgumentNullException.ThrowIfNull(inventoryObject);
        return IsAffordable(inventoryObject.Inventory);
    }

    /// <summary>Like the other overloads, for an inventory id; an id that names no inventory logs an error and is not affordable.</summary>
    public bool IsAffordable(string inventoryId)
    {
        if (!InventoryModule.IsInventoryValid(inventoryId))
        {
            Log.Error($"Inventory \"{inventoryId}\" is not a valid inventory...");
            return false;
        }

        return InventoryModule.GetOwnedQuantity(inventoryId, PaidIn) >= Price.Value;
    }

    /// <summary>Pays the current price from <paramref name="inventory"/> and raises the level by one, when affordable and not maxed.</summary>
    public void Purchase(Inventory inventory)
    {
        if (!CanRaise() || !IsAffordable(inventory))
        {
            return;
        }

        inventory.Remove(PaidIn, Price.Value);
        Level.Value++;
    }

    public void Purchase(InventoryObject inventoryObject)
    {
        ArgumentNullException.ThrowIfNull(inventoryObject);
        Purchase(inventoryObject.Inventory);
    }

    public void Purchase(string inventoryId)
    {
        if (!CanRaise() || !IsAffordable(inventoryId))
        {
            return;
        }

        InventoryModule.RemoveFromInventory(inventoryId, PaidIn, Price.Value);
        Level.Value++;
    }

    /// <summary>The upgrade's own subscriber on its level: prices the level and, on a change, stores it.</summary>
    public void LevelSubscription(bool init, int level)
    {
        Price.Value = State.PriceFunction(level);
        if (!init)
        {
            // Durable at the game's next save point, which flushes the store.
            Preferences.SetInt(PreferenceKey, level);
        }
    }

    public override string ToString() => string.IsNullOrEmpty(AssetPath) ? $"Upgrade \"{Id}\"" : AssetPath;

    protected override void OnLoaded()
    {
        UpgradeContainer.Register(this);
        _upgradeState = UpgradeContainer.GetState(this);

        // A stored level below the start level is raised in memory only; the next change stores the real level.
        int stored = Preferences.GetInt(PreferenceKey, 0);
        Level.Value = Math.Max(stored, StartLevel);
        Level.Subscribe(_levelSubscription);
    }

    protected override void OnDestroyed()
    {
        _upgradeState?.Level.Unsubscribe(_levelSubscription);
    }

    // A maxed upgrade sells no further level (a purchase would take money for a level it cannot have), and the top of
    // the 32-bit range has no next level.
    private bool CanRaise() => !IsMaxed && Level.Value < int.MaxValue;
}
