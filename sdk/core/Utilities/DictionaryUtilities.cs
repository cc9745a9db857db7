using System.Globalization;

namespace Corvane.Veyra.Scripts.Utilities;

/// <summary>Merging and printing of maps; every walk follows the maps' own enumeration order.</summary>
public static class DictionaryUtilities
{
    public enum ConflictMode
    {
        SKIP = 0,
        OVERWRITE = 1,
    }

    /// <summary>Adds the entries of <paramref name="source"/> to <paramref name="dest"/>, keeping or replacing on a shared key.</summary>
    public static void AddRange<TKey, TValue>(IDictionary<TKey, TValue> dest, IEnumerable<KeyValuePair<TKey, TValue>> source, ConflictMode mode)
    {
        ArgumentNullException.ThrowIfNull(dest);
        ArgumentNullException.ThrowIfNull(source);
        if (mode is not (ConflictMode.SKIP or ConflictMode.OVERWRITE))
        {
            return;
        }

        foreach (KeyValuePair<TKey, TValue> entry in source)
        {
            if (mode == ConflictMode.OVERWRITE)
            {
                dest[entry.Key] = entry.Value;
            }
            else
            {
                dest.TryAdd(entry.Key, entry.Value);
            }
        }
    }

    /// <summary>A copy of <paramref name="dict1"/> with <paramref name="dict2"/> merged in; the merge function gets (value of dict2, value of dict1).</summary>
    public static Dictionary<TKey, TValue> MergeDictionariesIntoNewOne<TKey, TValue>(
        IDictionary<TKey, TValue> dict1, IDictionary<TKey, TValue> dict2, Func<TValue, TValue, TValue> onConflictMergeValues)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(onConflictMergeValues);
        return MergeDictionariesIntoNewOne(dict1, dict2, (TKey _, TValue incoming, TValue present) => onConflictMergeValues(incoming, present));
    }

    /// <summary>As the two-value form, with the shared key passed first.</summary>
    public static Dictionary<TKey, TValue> MergeDictionariesIntoNewOne<TKey, TValue>(
        IDictionary<TKey, TValue> dict1, IDictionary<TKey, TValue> dict2, Func<TKey, TValue, TValue, TValue> onConflictMergeValues)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(dict1);
        ArgumentNullException.ThrowIfNull(dict2);
        ArgumentNullException.ThrowIfNull(onConflictMergeValues);
        var merged = new Dictionary<TKey, TValue>(dict1);
        foreach (KeyValuePair<TKey, TValue> entry in dict2)
        {
            merged[entry.Key] = merged.TryGetValue(entry.Key, out TValue? present)
                ? onConflictMergeValues(entry.Key, entry.Value, present)
                : entry.Value;
        }

        return merged;
    }

    /// <summary>The entries of <paramref name="dest"/> whose keys <paramref name="subSet"/> lists, in the list's order, each key once.</summary>
    public static Dictionary<TKey, TValue> GetSubDictionary<TKey, TValue>(IDictionary<TKey, TValue> dest, IEnumerable<TKey> subSet)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(dest);
        ArgumentNullException.ThrowIfNull(subSet);
        var result = new Dictionary<TKey, TValue>();
        foreach (TKey key in subSet)
        {
            if (!result.ContainsKey(key) && dest.TryGetValue(key, out TValue? value))
            {
                result.Add(key, value);
            }
        }

        return result;
    }

    public static Dictionary<TKey, TValue> GetSubDictionary<TKey, TValue>(IDictionary<TKey, TValue> dest, params TKey[] subSet)
        where TKey : notnull => GetSubDictionary(dest, (IEnumerable<TKey>)subSet);

    /// <summary>One "key : value" line per entry, joined by "\n".</summary>
    public static string ToPairedString<TKey, TValue>(IDictionary<TKey, TValue> dict)
    {
        ArgumentNullException.ThrowIfNull(dict);
        return string.Join("\n", dict.Select(e => string.Format(CultureInfo.InvariantCulture, "{0} : {1}", e.Key, e.Value)));
    }

    /// <summary>The keys joined by "," without spaces.</summary>
    public static string LogKeys<TKey, TValue>(IDictionary<TKey, TValue> dict)
    {
        ArgumentNullException.ThrowIfNull(dict);
        return string.Join(",", dict.Keys.Select(k => Convert.ToString(k, CultureInfo.InvariantCulture)));
    }
}
