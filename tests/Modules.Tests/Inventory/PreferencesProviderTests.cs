/*
 * Covers loading and saving inventories as a JSON document in the preference store. A test puts
 * text under PREFERENCE_KEY, calls InventoryWorld.Start to load it, and compares quantities,
 * logged errors and the text that InventoryModule.Write stores. Text that cannot be fully loaded
 * must be copied whole under UNREADABLE_KEY, with one error logged per load, because the next
 * write replaces the stored document. InventoryModule.Reset between starts stands for a restart of
 * the game, as the preferences stay in place.
 */
using Orvel.InventoryModule;
using Orvel.InventoryModule.Runtime;
using Platform.Preferences;

namespace Modules.Tests;

public sealed class PreferencesProviderTests
{
    /// <summary>
    /// Base key for set-aside documents; a second, different one goes under the same key with "_2"
    /// added.
    /// </summary>
    private const string Unreadable = InventoryPreferencesJsonProvider.UNREADABLE_KEY;

    [Fact]
    public void A_fresh_install_has_only_an_empty_account_and_writes_the_golden_document()
    {
        using var world = new InventoryWorld();
        InventoryWorld.Start();

        Assert.True(InventoryModule.IsInventoryValid("account"));
        InventoryModule.Write();
        string written = InventoryWorld.Stored;
        // Golden looks in the folder of the calling source file, so the JSON files must move along
        // with these tests. It trims line ends at the end of the file, which the written document
        // does not have.
        Assert.Equal(InventoryWorld.Golden("fresh_install.json"), written);

        // Read back by a new start and written again: unchanged.
        InventoryModule.Reset();
        InventoryWorld.Start();
        InventoryModule.Write();
        Assert.Equal(written, InventoryWorld.Stored);
        Assert.Empty(world.World.Errors);
    }

    /// <summary>
    /// Equality with the stored text also fixes the order of entries and the escaping: one
    /// inventory id contains quotes, an accented letter and markup characters, and has to come back
    /// exactly as it was.
    /// </summary>
    [Fact]
    public void A_stored_document_is_read_and_written_back_unchanged()
    {
        using var world = new InventoryWorld();
        string stored = InventoryWorld.Golden("played.json");
        Preferences.SetString(InventoryPreferencesJsonProvider.PREFERENCE_KEY, stored);

        InventoryWorld.Start();

        Assert.Equal(1250, InventoryModule.GetOwnedQuantity("account", world.Money));
        Assert.Equal(1, InventoryModule.GetOwnedQuantity("account", world.Key));
        Assert.Equal(0, InventoryModule.GetOwnedQuantity("chest", world.Money));
        Assert.True(InventoryModule.IsInventoryValid("player \"två\" <&>"));
        InventoryModule.Write();
        Assert.Equal(stored, InventoryWorld.Stored);
        Assert.Empty(world.World.Errors);
        Assert.Equal("", Preferences.GetString(Unreadable));
    }

    /// <summary>
    /// An item that has been held keeps its entry at 0, and the writer must not drop it.
    /// </summary>
    [Fact]
    public void Added_then_removed_money_is_written_as_a_record_of_zero()
    {
        using var world = new InventoryWorld();
        InventoryWorld.Start();
        using var account = new Inventory("account");

        account.Add(world.Money, 5);
        account.Remove(world.Money, 5);
        InventoryModule.Write();

        Assert.Equal("{\"inventories\":[{\"id\":\"account\",\"records\":[{\"id\":\"money\",\"quantity\":0}]}]}", InventoryWorld.Stored);
    }

    [Fact]
    public void Spacing_and_line_breaks_in_a_stored_document_are_no_fault()
    {
        using var world = new InventoryWorld();
        Preferences.SetString(InventoryPreferencesJsonProvider.PREFERENCE_KEY, "{ \"inventories\" : [\n { \"id\": \"account\", \"records\": [ { \"id\": \"money\", \"quantity\": 7 } ] }\n] }\n");

        InventoryWorld.Start();

        Assert.Equal(7, InventoryModule.GetOwnedQuantity("account", world.Money));
        Assert.Empty(world.World.Errors);
        Assert.Equal("", Preferences.GetString(Unreadable));
    }

    /// <summary>
    /// The rows are plain text, a document cut off in the middle, a root of the wrong type, a root
    /// without inventories, and inventories given as an object instead of an array. The last three
    /// are valid JSON, so parsing alone is not enough to accept a document.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"inventories\":[{\"id\":\"account\",\"records\":[{\"id\":\"money\",\"quan")]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("{\"inventories\":{\"account\":[]}}")]
    public void Unreadable_text_starts_empty_inventories_keeps_the_text_and_logs_one_error(string stored)
    {
        using var world = new InventoryWorld();
        Preferences.SetString(InventoryPreferencesJsonProvider.PREFERENCE_KEY, stored);

        InventoryWorld.Start();

        Assert.True(InventoryModule.IsInitialized);
        Assert.Equal(0, InventoryModule.GetOwnedQuantity("account", world.Money));
        string error = Assert.Single(world.World.Errors);
        Assert.Contains("is not an inventory document", error, StringComparison.Ordinal);
        Assert.Contains($"\"{Unreadable}\"", error, StringComparison.Ordinal);
        Assert.Equal(stored, Preferences.GetString(Unreadable));

        // The game goes on and saves; the kept text survives the save.
        InventoryModule.AddToInventory("account", world.Money, 3);
        // This write replaces the rejected text under the main key, so the copy under the
        // unreadable key is then the only one left.
        InventoryModule.Write();
        Assert.Equal("{\"inventories\":[{\"id\":\"account\",\"records\":[{\"id\":\"money\",\"quantity\":3}]}]}", InventoryWorld.Stored);
        Assert.Equal(stored, Preferences.GetString(Unreadable));
    }

    [Fact]
    public void Records_that_cannot_be_read_are_left_out_and_everything_else_is_loaded()
    {
        using var world = new InventoryWorld();
        // Traced through: gem is not in the database, 1.5 is not a whole number, the second money
        // record repeats an id already loaded, and one inventory has no id, so all four are left
        // out. In the chest, -2 is refused and the key record after it is still taken, so a
        // refused record does not use up its id. That leaves 120 money in the account and 1 key in
        // the chest.
        string stored =
            "{\"inventories\":[{\"id\":\"account\",\"records\":["
            + "{\"id\":\"gem\",\"quantity\":4},"
            + "{\"id\":\"money\",\"quantity\":120},"
            + "{\"id\":\"key\",\"quantity\":1.5},"
            + "{\"id\":\"money\",\"quantity\":999}]},"
            + "{\"records\":[]},"
            + "{\"id\":\"chest\",\"records\":[{\"id\":\"key\",\"quantity\":-2},{\"id\":\"key\",\"quantity\":1}]}]}";
        Preferences.SetString(InventoryPreferencesJsonProvider.PREFERENCE_KEY, stored);

        InventoryWorld.Start();

        Assert.Equal(120, InventoryModule.GetOwnedQuantity("account", world.Money));
        Assert.Equal(0, InventoryModule.GetOwnedQuantity("account", world.Key));
        Assert.Equal(1, InventoryModule.GetOwnedQuantity("chest", world.Key));
        // Several records are dropped, yet they share a single error, and the complete document is
        // kept rather than only the dropped parts.
        string error = Assert.Single(world.World.Errors);
        Assert.Contains("item \"gem\"", error, StringComparison.Ordinal);
        Assert.Contains("everything else is loaded", error, StringComparison.Ordinal);
        Assert.Equal(stored, Preferences.GetString(Unreadable));
    }

    [Fact]
    public void Another_unreadable_text_is_kept_beside_the_first_and_the_same_one_only_once()
    {
        using var world = new InventoryWorld();
        // The first pass fills the base key and the second takes "_2". The third finds its text
        // already kept, so "_3" stays unused and repeated starts with the same bad text do not
        // pile up copies.
        foreach (string stored in new[] { "first bad", "second bad", "first bad" })
        {
            InventoryModule.Reset();
            Preferences.SetString(InventoryPreferencesJsonProvider.PREFERENCE_KEY, stored);
            InventoryWorld.Start();
        }

        Assert.Equal("first bad", Preferences.GetString(Unreadable));
        Assert.Equal("second bad", Preferences.GetString(Unreadable + "_2"));
        Assert.Equal("", Preferences.GetString(Unreadable + "_3"));
        // Errors gather in one log across the three starts, so index 1 belongs to the second and
        // must name the key where that text went.
        Assert.Contains($"\"{Unreadable}_2\"", world.World.Errors.ElementAt(1), StringComparison.Ordinal);
    }

    /// <summary>
    /// The database has to be loaded before the inventories, since item ids are resolved during the
    /// load. When it is not, the records are missing from the live inventories and from the next
    /// write, and the set-aside copy is what preserves them.
    /// </summary>
    [Fact]
    public void Records_of_items_unknown_before_the_database_is_loaded_are_kept_aside_not_lost()
    {
        using var world = new InventoryWorld(withDatabase: false);
        string stored = InventoryWorld.Golden("played.json");
        Preferences.SetString(InventoryPreferencesJsonProvider.PREFERENCE_KEY, stored);

        InventoryWorld.Start();
        InventoryModule.Write();

        Assert.Equal(stored, Preferences.GetString(Unreadable));
        Assert.Single(world.World.Errors);
    }
}
