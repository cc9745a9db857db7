namespace Orvel.ItemDatabaseModule;

/// <summary>
/// Where the item database and its items live inside the content folder. The database file's path without its
/// extension is the resource path the module loads at run time.
/// </summary>
public static class PkgConfig
{
    public const string ModuleDataDirectory = "ItemDatabase";

    public const string ItemsSubDirectory = "Items";

    public const string DatabaseFileName = "ItemDatabase.json";
}
