using System.Globalization;
using Platform.Diagnostics;

namespace ABTRConfig;

/// <summary>
/// Parsers for comma-separated remote values. Parts are split at every "," without trimming, empty parts kept; a
/// part that does not parse leaves the element's default (0 or false) and logs one exception entry, and parsing goes
/// on. Nothing is thrown.
/// </summary>
public static class Utilities
{
    public static int[] CSVToIntegerArray(string commaSeparatedValues) =>
        Parse(commaSeparatedValues, nameof(CSVToIntegerArray), static (string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v));

    public static float[] CSVToFloatArray(string commaSeparatedValues) =>
        Parse(commaSeparatedValues, nameof(CSVToFloatArray), static (string s, out float v) => float.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out v));

    public static bool[] CSVToBoolArray(string commaSeparatedValues) =>
        Parse(commaSeparatedValues, nameof(CSVToBoolArray), static (string s, out bool v) => bool.TryParse(s, out v));

    public static long[] CSVToLongArray(string commaSeparatedValues) =>
        Parse(commaSeparatedValues, nameof(CSVToLongArray), static (string s, out long v) => long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v));

    /// <summary>Quoted values: <c>"a","b","c"</c> gives a, b, c (outer quotes removed, split at <c>","</c>).</summary>
    public static string[] CSVToStringArray(string commaSeparatedValues)
    {
        ArgumentNullException.ThrowIfNull(commaSeparatedValues);
        return commaSeparatedValues.Trim('"').Split("\",\"", StringSplitOptions.None);
    }

    /// <summary>"[1, 2, 3]"; an empty array gives "[]".</summary>
    public static string ElementsToString<T>(T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        return "[" + string.Join(", ", array.Select(e => Convert.ToString(e, CultureInfo.InvariantCulture))) + "]";
    }

    private delegate bool TryParser<T>(string part, out T value);

    private static T[] Parse<T>(string commaSeparatedValues, string parserName, TryParser<T> tryParse)
    {
        ArgumentNullException.ThrowIfNull(commaSeparatedValues);
        string[] parts = commaSeparatedValues.Split(',');
        var values = new T[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!tryParse(parts[i], out values[i]))
            {
                values[i] = default!;
                Log.Exception(new FormatException($"[{parserName}] Comma Separated Values are not in a valid format!"));
            }
        }

        return values;
    }
}
