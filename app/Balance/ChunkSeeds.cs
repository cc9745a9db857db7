using System.Globalization;
using System.Text;

namespace App.Balance;

/// <summary>
/// The seed of one chunk of races, from the run's seed, the level and the chunk's number. The upgrade level is left
/// out on purpose: every upgrade level of a level meets the same draws, so the rows differ by the upgrades alone.
/// A fixed hash (FNV-1a), never the runtime's string hash, which changes from process to process.
/// </summary>
internal static class ChunkSeeds
{
    public static int Derive(int runSeed, string levelTag, int chunk)
    {
        ArgumentNullException.ThrowIfNull(levelTag);
        ulong hash = 14695981039346656037UL;
        foreach (byte b in Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{runSeed}\n{levelTag}\n{chunk}")))
        {
            hash = (hash ^ b) * 1099511628211UL;
        }

        // Folded to a non-negative int: the worker's --seed reads a 32-bit whole number.
        return (int)((hash ^ (hash >> 32)) & int.MaxValue);
    }
}
