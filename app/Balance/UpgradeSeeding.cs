using Game.Scripts.Data;
using Game.Scripts.Data.Models;
using Platform.Assets;
using Platform.Preferences;

namespace App.Balance;

/// <summary>
/// Gives a worker its upgrade levels the way a player's device holds them: written into a fresh data directory's
/// preference store, through the store itself, before the worker starts. The worker then loads them as any run
/// does, and nothing in the game needs to know that a balance run exists.
/// </summary>
internal sealed class UpgradeSeeding
{
    private UpgradeSeeding(IReadOnlyList<Upgrade> upgrades) => Upgrades = upgrades;

    /// <summary>Earning, speed and oxygen, as the content defines them.</summary>
    public IReadOnlyList<Upgrade> Upgrades { get; }

    /// <summary>The highest level every upgrade can hold; null when none has a maximum.</summary>
    public int? HighestCommonLevel =>
        Upgrades.Where(u => u.MaxLevel != 0).Select(u => (int?)u.MaxLevel).Min();

    /// <summary>The lowest level a loaded upgrade plays at; stored levels below it play as it.</summary>
    public int LowestPlayedLevel => Upgrades.Max(u => u.StartLevel);

    /// <summary>Reads the upgrades' titles and limits from the content folder, in a library of its own.</summary>
    public static UpgradeSeeding Load(string contentDirectory)
    {
        var library = new AssetLibrary();
        EconomyContent.Register(library, contentDirectory);
        Upgrade[] upgrades = [.. new[] { EconomyContent.EarningUpgradePath, EconomyContent.SpeedUpgradePath, EconomyContent.OxygenUpgradePath }
            .Select(path => library.Load<Upgrade>(path) ?? throw new InvalidOperationException($"the content has no upgrade at {path}"))];
        return new UpgradeSeeding(upgrades);
    }

    /// <summary>Stores <paramref name="level"/> for every upgrade in the data directory's preference store.</summary>
    /// <exception cref="IOException">The store could not be written.</exception>
    public void Write(string dataDirectory, int level)
    {
        Directory.CreateDirectory(dataDirectory);
        using var store = new SqlitePreferenceStore(Path.Combine(dataDirectory, Hosting.DataDirectoryCheck.PreferencesFile));
        foreach (Upgrade upgrade in Upgrades)
        {
            store.SetInt(upgrade.PreferenceKey, level);
        }

        store.Flush();
        if (store.FlushError is { } error)
        {
            throw new IOException($"could not store the upgrade levels in {store.FilePath}: {error}");
        }
    }
}
