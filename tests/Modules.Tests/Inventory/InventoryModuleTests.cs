/*
 * Pins down the inventory module's rules for changing and counting items, together with the item
 * database it relies on. Each test builds an InventoryWorld, which resets both static modules and
 * normally loads a database of money and a key; InventoryWorld.Start then initialises the
 * inventories. Changes go through the static InventoryModule or through an Inventory handle bound
 * to one id, and the tests watch both the events and the owned quantities. The two routes differ
 * on negative quantities: a handle takes their size, the module throws.
 */
using Orvel.InventoryModule;
using Orvel.ItemDatabaseModule.Models;

namespace Modules.Tests;

public sealed class InventoryModuleTests
{
    /// <summary>
    /// The messages expected in Errors spell this id out as "account", so changing the default id
    /// breaks those rows.
    /// </summary>
    private const string Account = InventoryModule.DefaultInventoryId;

    /// <summary>
    /// Start is deliberately not called. Once initialised, the module throws for a missing
    /// inventory and for removing the non-consumable key, so this shows that the initialisation
    /// check comes before both.
    /// </summary>
    [Fact]
    public void Before_initialisation_adds_and_removes_are_ignored_and_quantities_read_zero()
    {
        using var world = new InventoryWorld();
        var events = new List<string>();
        InventoryModule.Added += (i, d, o, c) => events.Add("added");

        InventoryModule.AddToInventory("nowhere", world.Money, 5);
        InventoryModule.RemoveFromInventory("nowhere", world.Key, 5);

        Assert.Equal(0, InventoryModule.GetOwnedQuantity("nowhere", world.Money));
        Assert.False(InventoryModule.IsInitialized);
        Assert.Empty(events);
    }

    /// <summary>
    /// Two handles share one id and a third watches another, which shows that events are routed by
    /// inventory id. The second handle has no Removed listener, so three handle entries are
    /// expected rather than four.
    /// </summary>
    [Fact]
    public void Changes_raise_module_and_handle_events_with_the_new_quantity_and_a_signed_change()
    {
        using var world = new InventoryWorld();
        InventoryWorld.Start();
        var module = new List<(string, string, int, int)>();
        InventoryModule.Added += (i, d, o, c) => module.Add(("added", i, o, c));
        InventoryModule.Removed += (i, d, o, c) => module.Add(("removed", i, o, c));
        using var first = new Inventory(Account);
        using var second = new Inventory(Account);
        using var other = new Inventory("chest");
        var handles = new List<string>();
        first.Added += (d, o, c) => handles.Add($"first +{d.Id} {o} {c}");
        first.Removed += (d, o, c) => handles.Add($"first -{d.Id} {o} {c}");
        second.Added += (d, o, c) => handles.Add($"second +{d.Id} {o} {c}");
        other.Added += (d, o, c) => handles.Add("other");
        other.Removed += (d, o, c) => handles.Add("other");

        first.Add(world.Money, 5);
        first.Remove(world.Money, 5);

        // The third value is the quantity after the change and the fourth the change itself:
        // adding 5 gives 5 and 5, removing them gives 0 and -5.
        Assert.Equal([("added", Account, 5, 5), ("removed", Account, 0, -5)], module);
        Assert.Equal(["first +money 5 5", "second +money 5 5", "first -money 0 -5"], handles);

        // The entry stays at 0 rather than disappearing.
        Assert.Equal(0, second.GetOwned(world.Money));
    }

    /// <summary>
    /// With -30, Add still raises the count to 30 and Remove still lowers it to 0: the method
    /// called decides the direction, not the sign.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(-30)]
    public void A_handle_adds_and_removes_the_size_of_the_quantity_whatever_its_sign(int quantity)
    {
        using var world = new InventoryWorld();
        InventoryWorld.Start();
        using var account = new Inventory(Account);

        account.Add(world.Money, quantity);
        Assert.Equal(30, account.GetOwned(world.Money));
        account.Remove(world.Money, quantity);
        Assert.Equal(0, account.GetOwned(world.Money));
    }

    /// <summary>
    /// Each row holds a label for the failure text, the call, the exact exception type and the full
    /// message. The rows rely on the 9 money that the test adds first: removing 10 must report
    /// owning 9. The key is not owned at all, yet its row expects the consumable message, so that
    /// check comes before the look at what is held.
    /// </summary>
    public static TheoryData<string, Action<InventoryWorld>, Type, string> Errors => new()
    {
        { "add to a missing inventory", w => InventoryModule.AddToInventory("chest", w.Money, 1), typeof(InvalidOperationException), "Inventory \"chest\" doesn't exist!" },
        { "remove from a missing inventory", w => InventoryModule.RemoveFromInventory("chest", w.Money, 1), typeof(InvalidOperationException), "Inventory \"chest\" doesn't exist!" },
        { "count in a missing inventory", w => InventoryModule.GetOwnedQuantity("chest", w.Money), typeof(InvalidOperationException), "Inventory \"chest\" doesn't exist!" },
        { "remove a non-consumable", w => InventoryModule.RemoveFromInventory(Account, w.Key, 1), typeof(ArgumentException), "Item \"key - Key\" is not consumable!" },
        { "remove more than owned", w => InventoryModule.RemoveFromInventory(Account, w.Money, 10), typeof(InvalidOperationException), "Inventory \"account\" owns 9 \"money - Money\", but you want to remove \"10\"!" },
        { "look up an unknown item", w => ItemDatabaseModule.GetItem("gem"), typeof(ArgumentException), "Item with id \"gem\" doesn't exist!" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void Faults_raise_their_messages_and_change_nothing(string what, Action<InventoryWorld> act, Type type, string message)
    {
        using var world = new InventoryWorld();
        InventoryWorld.Start();
        // Stocked before the listeners are attached, so the event count covers only the faulty
        // call.
        InventoryModule.AddToInventory(Account, world.Money, 9);
        int events = 0;
        InventoryModule.Added += (i, d, o, c) => events++;
        InventoryModule.Removed += (i, d, o, c) => events++;

        // Assert.Throws with a type demands exactly that type; a derived exception fails the test.
        Exception e = Assert.Throws(type, () => act(world));

        Assert.True(e.Message == message, $"{what}: {e.Message}");
        Assert.Equal(9, InventoryModule.GetOwnedQuantity(Account, world.Money));
        Assert.Equal(0, events);
    }

    /// <summary>
    /// An item without an entry is passed over silently, unlike one that is held in too small a
    /// number, which throws as the Errors table shows.
    /// </summary>
    [Fact]
    public void Removing_an_item_never_held_does_nothing()
    {
        using var world = new InventoryWorld();
        InventoryWorld.Start();
        int events = 0;
        InventoryModule.Removed += (i, d, o, c) => events++;

        InventoryModule.RemoveFromInventory(Account, world.Money, 3);

        Assert.Equal(0, events);
        Assert.Equal(0, InventoryModule.GetOwnedQuantity(Account, world.Money));
    }

    /// <summary>
    /// A signed addition of -5 would turn an add into a removal and the reverse. The module throws
    /// instead, and the count stays at 10.
    /// </summary>
    [Fact]
    public void Negative_module_quantities_are_refused_instead_of_reversing_the_change()
    {
        using var world = new InventoryWorld();
        InventoryWorld.Start();
        InventoryModule.AddToInventory(Account, world.Money, 10);

        Assert.Throws<ArgumentOutOfRangeException>(() => InventoryModule.AddToInventory(Account, world.Money, -5));
        Assert.Throws<ArgumentOutOfRangeException>(() => InventoryModule.RemoveFromInventory(Account, world.Money, -5));
        Assert.Equal(10, InventoryModule.GetOwnedQuantity(Account, world.Money));
    }

    /// <summary>
    /// Only 10 more fit above int.MaxValue - 10, so adding 100 stores int.MaxValue and reports a
    /// change of 10, not 100. Plain 32-bit addition would wrap to a negative quantity.
    /// </summary>
    [Fact]
    public void A_sum_past_the_32_bit_range_stops_at_the_largest_quantity_and_reports_the_real_change()
    {
        using var world = new InventoryWorld();
        InventoryWorld.Start();
        InventoryModule.AddToInventory(Account, world.Money, int.MaxValue - 10);
        int change = 0;
        // Attached after the first add, so it records the change of the second one only.
        InventoryModule.Added += (i, d, o, c) => change = c;

        InventoryModule.AddToInventory(Account, world.Money, 100);

        Assert.Equal(int.MaxValue, InventoryModule.GetOwnedQuantity(Account, world.Money));
        Assert.Equal(10, change);
    }

    [Fact]
    public void A_disposed_handle_stops_raising_events()
    {
        using var world = new InventoryWorld();
        InventoryWorld.Start();
        var account = new Inventory(Account);
        int events = 0;
        account.Added += (d, o, c) => events++;

        // Disposing is the step under test, hence no using declaration. The add then goes through
        // the module, which still changes the inventory after the handle has ended.
        account.Dispose();
        InventoryModule.AddToInventory(Account, world.Money, 1);

        Assert.Equal(0, events);
    }

    /// <summary>
    /// Constructing the handle is enough to create the chest, even before initialisation. Loading
    /// must add the default account beside it rather than replace the set, and the early handle
    /// must still work afterwards.
    /// </summary>
    [Fact]
    public void An_inventory_made_by_a_handle_before_loading_survives_the_load()
    {
        using var world = new InventoryWorld();
        using var chest = new Inventory("chest");

        InventoryWorld.Start();
        chest.Add(world.Money, 2);

        Assert.True(InventoryModule.IsInventoryValid("chest"));
        Assert.True(InventoryModule.IsInventoryValid(Account));
        Assert.Equal(2, chest.GetOwned(world.Money));
    }

    /// <summary>
    /// The world's constructor has already initialised the database, so no inventory start is
    /// needed. GetItem must hand back the registered instance itself, not an equal copy.
    /// </summary>
    [Fact]
    public void Database_lists_items_in_its_order_and_filters_by_predicate()
    {
        using var world = new InventoryWorld();

        Assert.Equal(["money", "key"], ItemDatabaseModule.GetItems().Select(d => d.Id));
        Assert.Equal(["key"], ItemDatabaseModule.GetItems(d => !d.Consumable).Select(d => d.Id));
        Assert.Same(world.Money, ItemDatabaseModule.GetItem("money"));
    }

    [Fact]
    public void Initialising_the_database_without_one_packaged_fails_with_its_path()
    {
        // Without a database the constructor also skips ItemDatabaseModule.Initialize, leaving
        // that call to fail here.
        using var world = new InventoryWorld(withDatabase: false);

        var e = Assert.Throws<InvalidOperationException>(ItemDatabaseModule.Initialize);

        Assert.Contains("\"ItemDatabase/ItemDatabase\"", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_inventory_object_gives_one_handle_that_ends_with_the_asset()
    {
        using var world = new InventoryWorld();
        InventoryWorld.Start();
        var asset = Platform.Assets.AssetLibrary.Current.Add("Inventories/Player", new InventoryObject { InventoryId = "player" });
        Inventory handle = asset.Inventory;
        int events = 0;
        handle.Added += (d, o, c) => events++;

        Assert.Same(handle, asset.Inventory);
        Assert.True(InventoryModule.IsInventoryValid("player"));
        // Destroying the asset ends its handle but not the inventory: the add that follows finds
        // "player" still there, as a missing id would throw.
        asset.Destroy();
        InventoryModule.AddToInventory("player", world.Money, 1);
        Assert.Equal(0, events);
    }
}
