/*
 * Loads the levels, player and bot values, clothing and flag sprites under one content root into a
 * single record, which callers then query by level tag or for the player's flag.
 */
using Game.Scripts.Data.Levels;
using Platform.Assets;

namespace Game.Scripts.Data;

/// <summary>Everything the races read from the content folder, loaded and checked once at start-up.</summary>
public sealed record RaceContent(
    IReadOnlyList<LevelDefinition> Levels,
    PlayerValues Player,
    BotValues Bots,
    ClothingCatalogue Clothing,
    IReadOnlyList<Sprite> Flags)
{
    public const string FlagsFile = "flags/flags.json";

    public static RaceContent Load(string contentRoot) => new(
        LevelContent.LoadLevels(contentRoot),
        LevelContent.LoadPlayer(contentRoot),
        LevelContent.LoadBots(contentRoot),
        ClothingCatalogue.Load(contentRoot),
        LoadFlags(contentRoot));

    /// <summary>
    /// Tags are compared exactly; the first match wins and an unknown tag gives null.
    /// </summary>
    public LevelDefinition? FindLevel(string tag) => Levels.FirstOrDefault(l => l.Tag == tag);

    /// <summary>
    /// An unmatched flag name falls back to the first flag, which relies on the minimum count
    /// LoadFlags asks for.
    /// </summary>
    public Sprite PlayerFlag => Flags.FirstOrDefault(f => f.Name == Player.Flag) ?? Flags[0];

    private static List<Sprite> LoadFlags(string contentRoot)
    {
        ContentFile f = ContentFile.OpenRequired(contentRoot, FlagsFile);
        f.Only("flags");
        var flags = f.RequireObjects("flags", minimumCount: 8, maximumCount: 500).Select((o, i) => o.ReadSprite("flag " + i)).ToList();
        return flags;
    }
}
