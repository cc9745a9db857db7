/*
 * Checks how an Upgrade loads and stores its level, sets its price and takes payment, using an
 * EconomyWorld for the account and the currency. Prices come in two sets: the defaults of 100 and
 * 200 for levels 1 and 2, and the game's 44 and 170 once the upgrade is in the controller and
 * UpgradeController.Initialize has run. Tests that skip those two steps therefore count in default
 * prices. Levels are stored under "upgrade_" plus the title, while the live state is shared by id.
 */
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Orvel.InventoryModule;
using Platform.Preferences;

namespace Game.Tests.Economy;

public sealed class UpgradeTests
{
    [Fact]
    public void A_stored_level_below_the_start_level_loads_raised_but_stays_stored_until_the_next_purchase()
    {
        using var world = new EconomyWorld();
        // Stored before the upgrade loads, so that loading meets a 0 below the start level and
        // raises it to 1.
        Preferences.SetInt("upgrade_Speed", 0);
        var speed = world.LoadUpgrade("Speed", startLevel: 1);

        // Until the game's formula is set the default prices apply.
        Assert.Equal(1, speed.Level.Value);
        Assert.Equal(100, speed.Price.Value);

        world.AddController(speed: speed);
        var prices = new List<int>();
        // Subscribing records the current 100 at once. Initialize then reprices to 44, which gives
        // the second entry.
        speed.Price.Subscribe((init, p) => prices.Add(p));
        UpgradeController.Initialize();

        Assert.Equal([100, 44], prices);
        // The fallback of -1 tells a stored 0 apart from a missing key, so this proves that the
        // old value is still there.
        Assert.Equal(0, Preferences.GetInt("upgrade_Speed", -1));
    }

    [Fact]
    public void A_purchase_with_exactly_the_price_pays_it_raises_the_level_stores_it_and_reprices()
    {
        using var world = new EconomyWorld();
        var speed = world.LoadUpgrade("Speed");
        world.AddController(speed: speed);
        UpgradeController.Initialize();
        // Exactly the price of level 1, the smallest amount that buys; the next test uses 43.
        world.Account.Add(world.Money, 44);

        Assert.True(speed.IsAffordable(world.Account));
        speed.Purchase(world.Account);

        Assert.Equal(0, world.Account.GetOwned(world.Money));
        Assert.Equal(2, speed.Level.Value);
        Assert.Equal(2, Preferences.GetInt("upgrade_Speed"));
        Assert.Equal(170, speed.Price.Value);
    }

    [Fact]
    public void A_purchase_short_of_the_price_changes_nothing()
    {
        using var world = new EconomyWorld();
        var speed = world.LoadUpgrade("Speed");
        world.AddController(speed: speed);
        UpgradeController.Initialize();
        world.Account.Add(world.Money, 43);

        Assert.False(speed.IsAffordable(InventoryModule.DefaultInventoryId));
        // A purchase that cannot be paid returns quietly, without an exception. The inventory is
        // given by id here, where the test above passes the handle.
        speed.Purchase(InventoryModule.DefaultInventoryId);

        Assert.Equal(43, world.Account.GetOwned(world.Money));
        Assert.Equal(1, speed.Level.Value);
        Assert.Equal(0, Preferences.GetInt("upgrade_Speed"));
    }

    [Fact]
    public void Purchases_through_the_inventory_id_and_an_inventory_asset_pay_like_the_handle()
    {
        using var world = new EconomyWorld();
        var oxygen = world.LoadUpgrade("Oxygen");
        world.Account.Add(world.Money, 300);
        // The asset carries the same id as the purchase by text, so both calls draw on one
        // account: 300 - 100 - 200 = 0.
        var player = Platform.Assets.AssetLibrary.Current.Add("Inventories/Player", new InventoryObject { InventoryId = "account" });

        oxygen.Purchase("account");
        oxygen.Purchase(player);

        // Default prices: 100 at level 1, 200 at level 2.
        Assert.Equal(3, oxygen.Level.Value);
        Assert.Equal(0, world.Account.GetOwned(world.Money));
    }

    [Fact]
    public void An_inventory_id_that_names_no_inventory_logs_and_buys_nothing()
    {
        using var world = new EconomyWorld();
        var speed = world.LoadUpgrade("Speed");

        speed.Purchase("chest");

        Assert.Equal(["Inventory \"chest\" is not a valid inventory..."], world.World.Errors);
        Assert.Equal(1, speed.Level.Value);
    }

    [Theory]
    [InlineData(0, 1000, false)]
    [InlineData(10, 9, false)]
    [InlineData(10, 10, true)]
    [InlineData(10, 11, true)]
    public void Maxed_only_with_a_maximum_and_a_level_at_or_above_it(int maxLevel, int level, bool maxed)
    {
        using var world = new EconomyWorld();
        Preferences.SetInt("upgrade_Speed", level);

        Assert.Equal(maxed, world.LoadUpgrade("Speed", maxLevel: maxLevel).IsMaxed);
    }

    [Fact]
    public void A_maxed_upgrade_sells_no_further_level()
    {
        using var world = new EconomyWorld();
        Preferences.SetInt("upgrade_Speed", 10);
        var speed = world.LoadUpgrade("Speed", maxLevel: 10);
        // Far more than a level costs, so only the maximum can be what stops the purchase.
        world.Account.Add(world.Money, 5000);

        speed.Purchase(world.Account);

        Assert.Equal(10, speed.Level.Value);
        Assert.Equal(5000, world.Account.GetOwned(world.Money));
    }

    [Fact]
    public void A_currency_that_cannot_be_removed_fails_the_purchase_before_the_level_rises()
    {
        using var world = new EconomyWorld();
        // Consumable = false is what makes taking the badge out of the inventory throw.
        var badge = new Data.Items.RepresentableItem { Id = "badge", Title = "Badge", Consumable = false };
        var upgrade = Platform.Assets.AssetLibrary.Current.Add("Upgrades/Odd", new Game.Scripts.Data.Models.Upgrade { Id = "odd", Title = "Odd", StartLevel = 0, Currency = badge });

        // Price 0 at level 0, so the badge is always affordable.
        Assert.Throws<ArgumentException>(() => upgrade.Purchase(world.Account));
        // Payment has to come before the level rises. In the other order the exception would leave
        // a level that nobody paid for.
        Assert.Equal(0, upgrade.Level.Value);
    }

    [Fact]
    public void Upgrades_with_one_id_share_one_state_and_a_destroyed_one_stops_storing()
    {
        using var world = new EconomyWorld();
        var first = world.LoadUpgrade("Speed", id: "speed");
        // Same id but another title: the two share level and state, yet each would store under its
        // own key.
        var second = Platform.Assets.AssetLibrary.Current.Add("Upgrades/SpeedCopy", new Game.Scripts.Data.Models.Upgrade { Id = "speed", Title = "SpeedCopy", StartLevel = 1, Currency = world.Money });

        Assert.Same(first.Level, second.Level);
        Assert.Same(UpgradeContainer.GetState(first), UpgradeContainer.GetState(second));
        second.Destroy();
        // The change goes through the shared level, so both would store it if both were still
        // listening. Only the first is, and "upgrade_SpeedCopy" stays at 0.
        first.Level.Value = 4;

        Assert.Equal(4, Preferences.GetInt("upgrade_Speed"));
        Assert.Equal(0, Preferences.GetInt("upgrade_SpeedCopy"));
    }
}
