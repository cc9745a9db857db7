using Data.Items;
using Game.Scripts.Data.Models;
using Orvel.InventoryModule;
using Orvel.ItemDatabaseModule;
using Orvel.ItemDatabaseModule.Models;
using Platform.Assets;

namespace Game.Scripts.Data;

/// <summary>
/// Reads the economy's designers' data from the content folder and registers it in an asset library:
/// <list type="bullet">
/// <item>"ItemDatabase/ItemDatabase.json": {"definitions": {"&lt;item id&gt;": "&lt;item resource path&gt;", ...}}</item>
/// <item>"ItemDatabase/Items/*.json": one item each: "kind" ("ItemDefinition", the default, or "RepresentableItem"),
/// "id", "title", "consumable" (default true), "maxQuantity", "editing", and for a representable item its
/// "thumbnail" picture.</item>
/// <item>"ItemDatabase/Inventories/*.json": {"inventory": "&lt;inventory id&gt;"}, an authored inventory name.</item>
/// <item>"Upgrades/*.json": "id", "title", "maxLevel" (0: none), "startLevel", "icon" picture, "currency" (the
/// resource path of a representable item).</item>
/// </list>
/// Each asset's resource path is its file's path without ".json". Every file is read and checked here, so a broken
/// file stops start-up with one <see cref="ContentException"/> that names it; the assets themselves are made on first
/// load. Upgrades read their stored level when they load, so load them once the preference store is in use.
/// </summary>
public static class EconomyContent
{
    public const string MoneyItemPath = "ItemDatabase/Items/Money";

    public const string PlayerInventoryPath = "ItemDatabase/Inventories/PlayerInventory";

    public const string EarningUpgradePath = "Upgrades/Earning";

    public const string SpeedUpgradePath = "Upgrades/Speed";

    public const string OxygenUpgradePath = "Upgrades/Oxygen";

    public const string InventoriesSubDirectory = "Inventories";

    public const string UpgradesDirectory = "Upgrades";

    private const int MaxUpgradeLevel = 1000;

    private const int MaxStartLevel = 100;

    private const string RepresentableKind = nameof(RepresentableItem);
    private const string DefinitionKind = nameof(ItemDefinition);

    /// <summary>Reads and checks every economy file under <paramref name="contentRoot"/> and registers its assets.</summary>
    /// <returns>The resource paths registered, in order.</returns>
    /// <exception cref="ContentException">A file is missing, is not JSON, or has a field the game cannot use.</exception>
    public static IReadOnlyList<string> Register(AssetLibrary library, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        if (!Directory.Exists(root))
        {
            throw new ContentException(contentRoot, null, "the content folder does not exist");
        }

        string databaseFile = Path.Combine(root, PkgConfig.ModuleDataDirectory, PkgConfig.DatabaseFileName);
        if (!File.Exists(databaseFile))
        {
            throw new ContentException($"{PkgConfig.ModuleDataDirectory}/{PkgConfig.DatabaseFileName}", null, "missing; the game needs its item database");
        }

        var items = new Dictionary<string, ItemSpec>(StringComparer.Ordinal);
        foreach (ContentFile file in Files(root, Path.Combine(PkgConfig.ModuleDataDirectory, PkgConfig.ItemsSubDirectory)))
        {
            ItemSpec item = ReadItem(file);
            ItemSpec? twin = items.Values.FirstOrDefault(i => i.Id == item.Id);
            if (twin is not null)
            {
                throw file.Error("id", $"item id \"{item.Id}\" is already used by \"{twin.File}\"");
            }

            items.Add(file.ResourcePath, item);
        }

        DatabaseSpec database = ReadDatabase(ContentFile.Open(root, databaseFile), items);
        List<InventorySpec> inventories = [.. Files(root, Path.Combine(PkgConfig.ModuleDataDirectory, InventoriesSubDirectory)).Select(ReadInventory)];
        var upgrades = new List<UpgradeSpec>();
        foreach (ContentFile file in Files(root, UpgradesDirectory))
        {
            UpgradeSpec upgrade = ReadUpgrade(file, items);
            UpgradeSpec? twin = upgrades.FirstOrDefault(u => u.Title == upgrade.Title && u.Id != upgrade.Id);
            if (twin is not null)
            {
                // The title is the key of the stored level: two upgrades would overwrite each other's level.
                throw file.Error("title", $"\"{upgrade.Title}\" is already the title of upgrade \"{twin.Id}\" in \"{twin.File}\"");
            }

            upgrades.Add(upgrade);
        }

        var registered = new List<string>();
        foreach ((string path, ItemSpec item) in items)
        {
            library.Register(path, item.Create);
            registered.Add(path);
        }

        library.Register(database.Path, () => database.Create(library));
        registered.Add(database.Path);
        foreach (InventorySpec inventory in inventories)
        {
            library.Register(inventory.Path, () => new InventoryObject { InventoryId = inventory.InventoryId });
            registered.Add(inventory.Path);
        }

        foreach (UpgradeSpec upgrade in upgrades)
        {
            library.Register(upgrade.Path, () => upgrade.Create(library));
            registered.Add(upgrade.Path);
        }

        return registered;
    }

    private static List<ContentFile> Files(string root, string folder)
    {
        string directory = Path.Combine(root, folder);
        if (!Directory.Exists(directory))
        {
            return [];
        }

        return Directory.GetFiles(directory, "*.json")
            .Order(StringComparer.Ordinal)
            .Select(f => ContentFile.Open(root, f))
            .ToList();
    }

    private static ItemSpec ReadItem(ContentFile file)
    {
        string kind = file.OptionalText("kind") ?? DefinitionKind;
        if (kind is not (DefinitionKind or RepresentableKind))
        {
            throw file.Error("kind", $"\"{kind}\" is not {DefinitionKind} or {RepresentableKind}");
        }

        bool representable = kind == RepresentableKind;
        if (representable)
        {
            file.Only("kind", "editing", "id", "title", "consumable", "maxQuantity", "thumbnail");
        }
        else
        {
            file.Only("kind", "editing", "id", "title", "consumable", "maxQuantity");
        }

        string id = file.RequireText("id");
        Sprite? thumbnail = null;
        if (representable)
        {
            thumbnail = (file.OptionalObject("thumbnail") ?? throw file.Error("thumbnail", "missing; a representable item needs its picture"))
                .ReadSprite(id);
        }

        return new ItemSpec(
            file.Name,
            representable,
            file.OptionalBool("editing", false),
            id,
            file.RequireText("title"),
            file.OptionalBool("consumable", true),
            file.OptionalInt("maxQuantity", 0, minimum: 0),
            thumbnail);
    }

    private static DatabaseSpec ReadDatabase(ContentFile file, Dictionary<string, ItemSpec> items)
    {
        file.Only("definitions");
        ContentFile definitions = file.OptionalObject("definitions") ?? throw file.Error("definitions", "missing");
        var entries = new List<(string Id, string Path)>();
        foreach ((string id, System.Text.Json.JsonElement value) in definitions.Fields())
        {
            string field = "definitions." + id;
            if (value.ValueKind != System.Text.Json.JsonValueKind.String)
            {
                throw file.Error(field, "must be the resource path of an item file, such as \"ItemDatabase/Items/Money\"");
            }

            string path = value.GetString()!;
            if (!items.TryGetValue(path, out ItemSpec? item))
            {
                throw file.Error(field, $"no item file \"{path}.json\" in the content folder");
            }

            // Inventories store items by id and find them again by the key: the two must agree.
            if (item.Id != id)
            {
                throw file.Error(field, $"\"{item.File}\" holds the item \"{item.Id}\", not \"{id}\"");
            }

            entries.Add((id, path));
        }

        return new DatabaseSpec(file.Name, file.ResourcePath, entries);
    }

    private static InventorySpec ReadInventory(ContentFile file)
    {
        file.Only("inventory");
        return new InventorySpec(file.ResourcePath, file.RequireText("inventory"));
    }

    private static UpgradeSpec ReadUpgrade(ContentFile file, Dictionary<string, ItemSpec> items)
    {
        file.Only("id", "title", "maxLevel", "startLevel", "icon", "currency");
        string id = file.RequireText("id");
        // Each level adds to the runner's speed or slows its drain by a fiftieth: beyond these the race is not one.
        int maxLevel = file.OptionalInt("maxLevel", 0, minimum: 0, maximum: MaxUpgradeLevel);
        int startLevel = file.OptionalInt("startLevel", 0, minimum: 0, maximum: MaxStartLevel);
        if (maxLevel != 0 && startLevel > maxLevel)
        {
            throw file.Error("startLevel", $"{startLevel} is above maxLevel {maxLevel}");
        }

        string currency = file.RequireText("currency");
        if (!items.TryGetValue(currency, out ItemSpec? item))
        {
            throw file.Error("currency", $"no item file \"{currency}.json\" in the content folder");
        }

        if (!item.Representable)
        {
            throw file.Error("currency", $"\"{item.File}\" is not a {RepresentableKind}");
        }

        if (!item.Consumable)
        {
            // A purchase takes the price out of the inventory, which only consumable items allow.
            throw file.Error("currency", $"\"{item.File}\" is not consumable, so nothing could be paid with it");
        }

        return new UpgradeSpec(
            file.Name,
            file.ResourcePath,
            id,
            file.RequireText("title"),
            maxLevel,
            startLevel,
            file.OptionalObject("icon")?.ReadSprite(id),
            currency);
    }

    private static T Resolve<T>(AssetLibrary library, string path, string file, string field)
        where T : DataAsset =>
        library.Load<T>(path) ?? throw new ContentException(file, field, $"the asset \"{path}\" could not be loaded as a {typeof(T).Name}");

    private sealed record ItemSpec(string File, bool Representable, bool Editing, string Id, string Title, bool Consumable, int MaxQuantity, Sprite? Thumbnail)
    {
        public DataAsset Create() => Representable
            ? new RepresentableItem { Editing = Editing, Id = Id, Title = Title, Consumable = Consumable, MaxQuantity = MaxQuantity, Thumbnail = Thumbnail }
            : new ItemDefinition { Editing = Editing, Id = Id, Title = Title, Consumable = Consumable, MaxQuantity = MaxQuantity };
    }

    private sealed record DatabaseSpec(string File, string Path, List<(string Id, string Path)> Definitions)
    {
        public ItemDatabase Create(AssetLibrary library) => new(Definitions.Select(d =>
            KeyValuePair.Create(d.Id, Resolve<ItemDefinition>(library, d.Path, File, "definitions." + d.Id))));
    }

    private sealed record InventorySpec(string Path, string InventoryId);

    private sealed record UpgradeSpec(string File, string Path, string Id, string Title, int MaxLevel, int StartLevel, Sprite? Icon, string CurrencyPath)
    {
        public Upgrade Create(AssetLibrary library) => new()
        {
            Id = Id,
            Title = Title,
            MaxLevel = MaxLevel,
            StartLevel = StartLevel,
            Icon = Icon,
            Currency = Resolve<RepresentableItem>(library, CurrencyPath, File, "currency"),
        };
    }
}
