using System.Runtime.CompilerServices;
using Harness;
using Orvel.InventoryModule;
using Orvel.InventoryModule.Runtime;
using Orvel.ItemDatabaseModule.Models;
using Platform.Assets;
using Platform.Preferences;

namespace Modules.Tests;

/// <summary>A fresh engine and fresh modules, with a database of money (consumable) and a key (not consumable).</summary>
public sealed class InventoryWorld : IDisposable
{
    public InventoryWorld(IPreferenceStore? preferences = null, bool withDatabase = true)
    {
        InventoryModule.Reset();
        ItemDatabaseModule.Reset();
        World = new TestWorld(preferences: preferences);
        World.OnDispose(InventoryModule.Reset);
        World.OnDispose(ItemDatabaseModule.Reset);
        if (withDatabase)
        {
            AssetLibrary.Current.Add(ItemDatabaseModule.DatabaseResourcePath, new ItemDatabase([
                KeyValuePair.Create<string, ItemDefinition>("money", Money),
                KeyValuePair.Create<string, ItemDefinition>("key", Key),
            ]));
            ItemDatabaseModule.Initialize();
        }
    }

    public TestWorld World { get; }

    public ItemDefinition Money { get; } = new() { Id = "money", Title = "Money" };

    public ItemDefinition Key { get; } = new() { Id = "key", Title = "Key", Consumable = false };

    public static string Stored => Preferences.GetString(InventoryPreferencesJsonProvider.PREFERENCE_KEY);

    /// <summary>Initialises the inventory module from the preference store, as start-up does.</summary>
    public static void Start() => InventoryModule.Initialize(new InventoryPreferencesJsonProvider());

    /// <summary>A file kept beside the test that asks for it.</summary>
    public static string Golden(string name, [CallerFilePath] string caller = "") =>
        File.ReadAllText(Path.Combine(Path.GetDirectoryName(caller)!, name)).TrimEnd('\r', '\n');

    public void Dispose() => World.Dispose();
}
