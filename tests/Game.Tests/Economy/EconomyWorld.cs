/*
 * Gives an economy test a world of its own although inventories, items and upgrades live in static
 * state. The constructor clears that state, creates the engine, registers a money item and a
 * database holding it, starts the modules and opens the default inventory. Tests then add upgrades
 * and a controller as they need them, and must dispose the world so the state is cleared again.
 */
using Data.Items;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Data.Models;
using Harness;
using Orvel.InventoryModule;
using Orvel.InventoryModule.Runtime;
using Orvel.ItemDatabaseModule.Models;
using Platform.Assets;

namespace Game.Tests.Economy;

/// <summary>A fresh engine with the economy's class-level state reset, a money item and a loaded account.</summary>
public sealed class EconomyWorld : IDisposable
{
    public EconomyWorld()
    {
        ResetEconomy();
        World = new TestWorld();
        World.OnDispose(ResetEconomy);
        // The library entries must exist before the modules start, since the database is found
        // through them.
        Money = AssetLibrary.Current.Add("Items/Money", new RepresentableItem { Id = "money", Title = "Money", Thumbnail = new Sprite("Money", null, SpriteShape.Coin) });
        AssetLibrary.Current.Add(ItemDatabaseModule.DatabaseResourcePath, new ItemDatabase([KeyValuePair.Create<string, ItemDefinition>("money", Money)]));
        ItemDatabaseModule.Initialize();
        InventoryModule.Initialize(new InventoryPreferencesJsonProvider());
        Account = new Inventory(InventoryModule.DefaultInventoryId);
        World.OnDispose(Account.Dispose);
    }

    public TestWorld World { get; }

    public RepresentableItem Money { get; }

    public Inventory Account { get; }

    /// <summary>Loads an upgrade as the asset library would, so its stored level is read now.</summary>
    public Upgrade LoadUpgrade(string title, int startLevel = 1, int maxLevel = 0, string? id = null) =>
        AssetLibrary.Current.Add($"Upgrades/{title}", new Upgrade
        {
            Id = id ?? title.ToLowerInvariant(),
            Title = title,
            StartLevel = startLevel,
            MaxLevel = maxLevel,
            Currency = Money,
        });

    /// <summary>Puts a controller with the three upgrades into the scene.</summary>
    public UpgradeController AddController(Upgrade? earning = null, Upgrade? speed = null, Upgrade? oxygen = null)
    {
        // An upgrade left out stays null on the controller, so a test supplies just the levels it
        // is about.
        UpgradeController controller = World.Add<UpgradeController>("upgrades");
        controller.Earning = earning;
        controller.Speed = speed;
        controller.Oxygen = oxygen;
        return controller;
    }

    /// <summary>
    /// Disposing the engine world also runs the callbacks registered in the constructor, which
    /// release the account and reset the state.
    /// </summary>
    public void Dispose() => World.Dispose();

    private static void ResetEconomy()
    {
        InventoryModule.Reset();
        ItemDatabaseModule.Reset();
        UpgradeContainer.Reset();
    }
}
