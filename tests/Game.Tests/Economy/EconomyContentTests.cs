/*
 * Registers the repository's economy files and checks both sides of the loader: good content
 * becomes shared asset instances that the controller can use, and broken content stops with a
 * ContentException naming file and field. The failure tests work on a temporary copy made by
 * CopyOfContent, damage one file in it and register that folder. EconomyWorld supplies the engine
 * and the clean-up, and its dispose callbacks delete the temporary files. The good-content test
 * must reset the modules first, because EconomyWorld has already filled them.
 */
using Data.Items;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Data.Models;
using Harness;
using Orvel.InventoryModule;
using Orvel.InventoryModule.Runtime;
using Platform.Assets;

namespace Game.Tests.Economy;

public sealed class EconomyContentTests
{
    [Fact]
    public void The_shipped_content_loads_into_one_shared_instance_per_asset()
    {
        using var world = new EconomyWorld();
        // EconomyWorld has set the modules up with a money item made in code. They are emptied and
        // the current library is replaced, so that what is checked below comes from the files.
        ResetModules();
        var library = new AssetLibrary();
        AssetLibrary.Current = library;

        EconomyContent.Register(library, RepositoryContent.Folder);
        library.LoadEverything();
        // The modules start after registration and loading, because the item database is looked up
        // in the current library.
        ItemDatabaseModule.Initialize();
        InventoryModule.Initialize(new InventoryPreferencesJsonProvider());

        var money = Assert.IsType<RepresentableItem>(ItemDatabaseModule.GetItem("money"));
        // The item found by id, the one loaded by path and the currency of the upgrades must be a
        // single object; a loader that built a copy per reference would fail here.
        Assert.Same(library.Load<RepresentableItem>(EconomyContent.MoneyItemPath), money);
        Assert.True(File.Exists(Path.Combine(RepositoryContent.Folder, money.Thumbnail!.ImagePath!)));
        Upgrade[] upgrades = [.. new[] { EconomyContent.EarningUpgradePath, EconomyContent.SpeedUpgradePath, EconomyContent.OxygenUpgradePath }
            .Select(p => library.Load<Upgrade>(p)!)];
        Assert.All(upgrades, u => Assert.Same(money, u.Currency));
        Assert.All(upgrades, u => Assert.True(File.Exists(Path.Combine(RepositoryContent.Folder, u.Icon!.ImagePath!))));
        Assert.Equal(3, upgrades.Select(u => u.Title).Distinct().Count());
        Assert.Equal("account", library.Load<InventoryObject>(EconomyContent.PlayerInventoryPath)!.InventoryId);

        world.AddController(upgrades[0], upgrades[1], upgrades[2]);
        UpgradeController.Initialize();
        // With the earning upgrade at level 1 and no completed levels, the pay is 500 × log10(2) =
        // 150.5, rounded to 151; 44 is the price at level 1.
        Assert.Equal(151, UpgradeController.CalculateEarnedMoney(0));
        Assert.All(upgrades, u => Assert.Equal(44, u.Price.Value));
        Assert.Empty(world.World.Errors);
    }

    /// <summary>
    /// The columns are the file to damage, its new text (null deletes it), the file and field the
    /// error must name, and a part of the message. The field is null when the whole file is at
    /// fault. Each row changes one file in an otherwise good copy, so the error can have just that
    /// cause.
    /// </summary>
    public static TheoryData<string, string?, string, string?, string> BrokenFiles => new()
    {
        { "Upgrades/Speed.json", "{ \"id\": \"speed\", ", "Upgrades/Speed.json", null, "is not valid JSON" },
        { "Upgrades/Speed.json", Upgrade("\"startLevel\": \"one\""), "Upgrades/Speed.json", "startLevel", "must be a whole number" },
        { "Upgrades/Speed.json", Upgrade("\"startLevel\": 1, \"startlevel\": 2"), "Upgrades/Speed.json", "startlevel", "unknown field" },
        { "Upgrades/Speed.json", Upgrade("\"maxLevel\": 5, \"startLevel\": 6"), "Upgrades/Speed.json", "startLevel", "above maxLevel" },
        { "Upgrades/Oxygen.json", Upgrade("\"currency\": \"ItemDatabase/Items/Gold\"", currency: false), "Upgrades/Oxygen.json", "currency", "no item file" },
        { "Upgrades/Speed.json", "{ \"id\": \"speed\", \"title\": \"Earning\", \"currency\": \"ItemDatabase/Items/Money\" }", "Upgrades/Speed.json", "title", "already the title of upgrade \"earning\" in \"Upgrades/Earning.json\"" },
        { "ItemDatabase/ItemDatabase.json", "{ \"definitions\": { \"coins\": \"ItemDatabase/Items/Money\" } }", "ItemDatabase/ItemDatabase.json", "definitions.coins", "holds the item \"money\"" },
        { "ItemDatabase/ItemDatabase.json", null, "ItemDatabase/ItemDatabase.json", null, "missing" },
        { "ItemDatabase/Items/Money.json", "{ \"kind\": \"RepresentableItem\", \"id\": \"money\", \"title\": \"Money\", \"thumbnail\": { \"image\": \"Nowhere/Money.png\" } }", "ItemDatabase/Items/Money.json", "thumbnail.image", "no file" },
        { "ItemDatabase/Items/Money.json", "{ \"kind\": \"RepresentableItem\", \"id\": \"money\", \"id\": \"cash\", \"title\": \"Money\" }", "ItemDatabase/Items/Money.json", "id", "appears twice" },
        { "ItemDatabase/Items/Money.json", "{ \"kind\": \"RepresentableItem\", \"id\": \"money\", \"title\": \"Money\", \"thumbnail\": { \"image\": \"../Money.png\" } }", "ItemDatabase/Items/Money.json", "thumbnail.image", "must be a path inside the content folder" },
        { "ItemDatabase/Items/Money.json", "{ \"kind\": \"RepresentableItem\", \"id\": \"money\", \"title\": \"Money\", \"thumbnail\": { \"image\": \"ItemDatabase/Items/Money.png\", \"aspect\": 1e9 } }", "ItemDatabase/Items/Money.json", "thumbnail.aspect", "must be from 0.1 to 10" },
        { "Upgrades/Speed.json", Upgrade("\"maxLevel\": 5000"), "Upgrades/Speed.json", "maxLevel", "must be at most 1000" },
        { "Upgrades/Speed.json", Upgrade("\"startLevel\": 500"), "Upgrades/Speed.json", "startLevel", "must be at most 100" }, // a runner 11 times as fast from the start
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_stops_registration_with_one_error_naming_the_file_and_field(string file, string? text, string named, string? field, string problem)
    {
        // The world is needed here for its clean-up; registration goes into a separate, empty
        // library.
        using var world = new EconomyWorld();
        string root = CopyOfContent(world);
        string path = Path.Combine(root, file);
        if (text is null)
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllText(path, text);
        }

        // Registration itself must throw, before any asset is loaded.
        var e = Assert.Throws<ContentException>(() => EconomyContent.Register(new AssetLibrary(), root));

        Assert.Equal(named, e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains($"\"{named}\"", e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_content_file_that_is_a_link_out_of_the_content_folder_stops_registration()
    {
        using var world = new EconomyWorld();
        string root = CopyOfContent(world);
        string elsewhere = Path.Combine(Path.GetTempPath(), "economy-elsewhere-" + Guid.NewGuid().ToString("N") + ".json");
        // The linked file is a copy of the valid one, so its place outside the folder is the only
        // thing left to complain about.
        File.Copy(Path.Combine(root, "Upgrades", "Speed.json"), elsewhere);
        world.World.OnDispose(() => File.Delete(elsewhere));
        // The real file has to go first, since a link cannot be created over an existing file.
        File.Delete(Path.Combine(root, "Upgrades", "Speed.json"));
        File.CreateSymbolicLink(Path.Combine(root, "Upgrades", "Speed.json"), elsewhere);

        var e = Assert.Throws<ContentException>(() => EconomyContent.Register(new AssetLibrary(), root));

        Assert.Equal("Upgrades/Speed.json", e.File);
        Assert.Contains("leads out of the content folder", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Builds upgrade text around the fields under test: "maxLevel": 5000 gives an object with id,
    /// title, that field and the money currency. Pass currency: false when the fields set a
    /// currency themselves, otherwise the key would appear twice and a different error could be
    /// reported. The fields must not be empty, because a comma follows the title.
    /// </summary>
    private static string Upgrade(string fields, bool currency = true) =>
        "{ \"id\": \"x\", \"title\": \"X\", " + fields + (currency ? ", \"currency\": \"ItemDatabase/Items/Money\"" : "") + " }";

    /// <summary>
    /// Copies the two content folders to a uniquely named temporary folder, so tests can damage
    /// files without touching the repository or each other. The copy lives as long as the world
    /// passed in, which deletes it on disposal.
    /// </summary>
    private static string CopyOfContent(EconomyWorld world)
    {
        string root = Path.Combine(Path.GetTempPath(), "economy-content-" + Guid.NewGuid().ToString("N"));
        foreach (string folder in new[] { "ItemDatabase", "Upgrades" })
        {
            string from = Path.Combine(RepositoryContent.Folder, folder);
            foreach (string source in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                // The path below the content folder is kept, because the files refer to each other
                // by it.
                string target = Path.Combine(root, folder, Path.GetRelativePath(from, source));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(source, target);
            }
        }

        world.World.OnDispose(() => Directory.Delete(root, recursive: true));
        return root;
    }

    /// <summary>
    /// Clears the same class-level state as EconomyWorld does, but in the middle of a test, when
    /// that world is already set up.
    /// </summary>
    private static void ResetModules()
    {
        InventoryModule.Reset();
        ItemDatabaseModule.Reset();
        UpgradeContainer.Reset();
    }
}
