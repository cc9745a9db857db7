using System.Globalization;
using System.Text;
using Platform.Core;
using Platform.Diagnostics;

namespace Utilities;

/// <summary>Shuffles and random picks over lists, all drawing from one class-wide generator.</summary>
public static class ListExtensions
{
    private static RandomSource? _rng;

    /// <summary>Created on first use from the run's random source, so a seeded run shuffles the same way each time.</summary>
    private static RandomSource Rng => _rng ??= GameRandom.Seed is { } seed ? new RandomSource(seed ^ 0x5EED) : new RandomSource();

    /// <summary>
    /// A shuffled copy of <paramref name="list"/>; the list itself is unchanged. A seed other than 0 first replaces the
    /// class-wide generator by one seeded with it; 0 goes on from the current generator.
    /// </summary>
    public static List<T> ShuffleList<T>(this IReadOnlyList<T> list, int randomSeed = 0)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (randomSeed != 0)
        {
            _rng = new RandomSource(randomSeed);
        }

        var copy = new List<T>(list);
        RandomSource rng = Rng;
        for (int n = copy.Count; n >= 2; n--)
        {
            int i = rng.Range(0, n);
            (copy[i], copy[n - 1]) = (copy[n - 1], copy[i]);
        }

        return copy;
    }

    /// <summary>The first <paramref name="count"/> entries of a shuffle; more than the list holds is an out-of-range error.</summary>
    public static List<T> GetRandomElements<T>(this IReadOnlyList<T> list, int count)
    {
        List<T> shuffled = list.ShuffleList();
        return TakeFirst(shuffled, count);
    }

    /// <summary>The first <paramref name="count"/> distinct entries of a shuffle (first occurrence kept).</summary>
    public static List<T> GetRandomUniqueElements<T>(this IReadOnlyList<T> list, int count)
    {
        List<T> unique = list.ShuffleList().Distinct().ToList();
        return TakeFirst(unique, count);
    }

    /// <summary>A shuffle of <paramref name="list"/> without its first <paramref name="count"/> entries.</summary>
    public static List<T> RemoveRandomElements<T>(this IReadOnlyList<T> list, int count)
    {
        List<T> shuffled = list.ShuffleList();
        if (count < 0 || count > shuffled.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, $"cannot remove {count} of {shuffled.Count} entries");
        }

        shuffled.RemoveRange(0, count);
        return shuffled;
    }

    /// <summary>Logs and returns the list as "{[a], [b], EndList}".</summary>
    public static string LogList<T>(this IEnumerable<T> listToPrint)
    {
        ArgumentNullException.ThrowIfNull(listToPrint);
        var text = new StringBuilder("{");
        foreach (T entry in listToPrint)
        {
            text.Append('[').Append(Convert.ToString(entry, CultureInfo.InvariantCulture)).Append("], ");
        }

        text.Append("EndList}");
        string result = text.ToString();
        Log.Info(result);
        return result;
    }

    internal static void ResetGenerator() => _rng = null;

    private static List<T> TakeFirst<T>(List<T> items, int count)
    {
        if (count < 0 || count > items.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, $"cannot take {count} of {items.Count} entries");
        }

        return items.GetRange(0, count);
    }
}

/// <summary>The list operations as plain static functions.</summary>
public static class ListExtensionHandler
{
    public static List<T> ShuffleList<T>(IReadOnlyList<T> list, int randomSeed = 0) => list.ShuffleList(randomSeed);

    public static List<T> GetRandomElements<T>(IReadOnlyList<T> list, int count) => list.GetRandomElements(count);

    public static List<T> GetRandomUniqueElements<T>(IReadOnlyList<T> list, int count) => list.GetRandomUniqueElements(count);

    public static List<T> RemoveRandomElements<T>(IReadOnlyList<T> list, int count) => list.RemoveRandomElements(count);

    public static string LogList<T>(IEnumerable<T> listToPrint) => listToPrint.LogList();
}
