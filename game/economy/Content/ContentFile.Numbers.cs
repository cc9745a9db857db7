/*
 * Turns the numeric and list fields of one JSON object into typed values, or throws an error that
 * names the field. The public readers look the field up first, and a JSON null counts as absent;
 * absence then means an error, a default or an empty list, depending on the reader. Floats all
 * pass through ToFloat, and vectors and ranges reach it through ToVector, so they share one check
 * for kind, finiteness and bounds. Lists of objects become further ContentFile instances, which
 * carry a longer prefix so that nested faults show their full position.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Game.Scripts.Data;

/// <summary>Numbers, vectors, ranges and lists of a content file, each fault naming its field.</summary>
internal sealed partial class ContentFile
{
    public float RequireFloat(string field, float minimum = float.NegativeInfinity, float maximum = float.PositiveInfinity) =>
        TryGet(field, out JsonElement value) ? ToFloat(field, value, minimum, maximum) : throw Error(field, "missing");

    public float RequireFloat(string field, (float Min, float Max) range) => RequireFloat(field, range.Min, range.Max);

    /// <summary>
    /// The bounds apply only to a value found in the file; defaultValue is returned unchecked, even
    /// when it lies outside them.
    /// </summary>
    public float OptionalFloat(string field, float defaultValue, float minimum = float.NegativeInfinity, float maximum = float.PositiveInfinity) =>
        TryGet(field, out JsonElement value) ? ToFloat(field, value, minimum, maximum) : defaultValue;

    public float OptionalFloat(string field, float defaultValue, (float Min, float Max) range) => OptionalFloat(field, defaultValue, range.Min, range.Max);

    /// <summary>
    /// Presence is tested first, so the 0 handed to OptionalInt is never returned; OptionalInt is
    /// used for its whole-number and bounds checks.
    /// </summary>
    public int RequireInt(string field, int minimum = int.MinValue, int maximum = int.MaxValue) =>
        Has(field) ? OptionalInt(field, 0, minimum, maximum) : throw Error(field, "missing");

    /// <summary>[x, y, z], each within ±<paramref name="limit"/>.</summary>
    public Vector3 RequireVector3(string field, float limit = float.PositiveInfinity) =>
        TryGet(field, out JsonElement value) ? ToVector(field, value, 3, limit) is var v ? new Vector3(v[0], v[1], v[2]) : default : throw Error(field, "missing");

    /// <summary>
    /// The limit applies to components read from the file, not to defaultValue.
    /// </summary>
    public Vector3 OptionalVector3(string field, Vector3 defaultValue, float limit = float.PositiveInfinity) =>
        Has(field) ? RequireVector3(field, limit) : defaultValue;

    /// <summary>[x, z] on the ground.</summary>
    public Vector2 RequireVector2(string field) =>
        TryGet(field, out JsonElement value) ? ToVector(field, value, 2) is var v ? new Vector2(v[0], v[1]) : default : throw Error(field, "missing");

    /// <summary>[low, high] with low ≤ high, both within <paramref name="range"/>.</summary>
    public (float Low, float High) RequireRange(string field, (float Min, float Max) range) => RequireRange(field, range.Min, range.Max);

    /// <summary>[low, high] with low ≤ high.</summary>
    public (float Low, float High) RequireRange(string field, float minimum = float.NegativeInfinity, float maximum = float.PositiveInfinity)
    {
        if (!TryGet(field, out JsonElement value))
        {
            throw Error(field, "missing");
        }

        float[] v = ToVector(field, value, 2);
        // Equal ends pass, so [3, 3] is a valid range of one value.
        if (v[0] > v[1])
        {
            throw Error(field, string.Create(CultureInfo.InvariantCulture, $"low {v[0]} is above high {v[1]}"));
        }

        // With low ≤ high established, testing low against the minimum and high against the
        // maximum covers both ends. For [2, 5] within 0 to 4, low passes and high fails with "must
        // not go above 4, not 5".
        if (v[0] < minimum)
        {
            throw Error(field, string.Create(CultureInfo.InvariantCulture, $"must not go below {minimum}"));
        }

        if (v[1] > maximum)
        {
            throw Error(field, string.Create(CultureInfo.InvariantCulture, $"must not go above {maximum}, not {v[1]}"));
        }

        return (v[0], v[1]);
    }

    /// <summary>A list of objects; each item's faults name "field[i].inner".</summary>
    public List<ContentFile> RequireObjects(string field, int minimumCount = 0, int maximumCount = int.MaxValue)
    {
        if (!TryGet(field, out JsonElement value))
        {
            // An absent list equals an empty one, so it is a fault only when at least one entry is
            // required.
            if (minimumCount == 0)
            {
                return [];
            }

            throw Error(field, "missing");
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Error(field, $"must be a list, not a {Describe(value)}");
        }

        var items = new List<ContentFile>();
        int i = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            // Holds no _prefix, because Error adds it; the child object below bypasses Error and
            // needs it added by hand.
            string itemField = string.Create(CultureInfo.InvariantCulture, $"{field}[{i}]");
            if (item.ValueKind != JsonValueKind.Object)
            {
                throw Error(itemField, $"must be an object, not a {Describe(item)}");
            }

            // The trailing dot lets the child append its own field names: a bad "speed" in the
            // second entry of "stages" is reported as "stages[1].speed".
            items.Add(new ContentFile(ContentRoot, Name, item, _prefix + itemField + "."));
            i++;
        }

        // Counts are checked after the walk, so a malformed entry is reported before a wrong
        // count.
        if (items.Count < minimumCount)
        {
            throw Error(field, string.Create(CultureInfo.InvariantCulture, $"needs at least {minimumCount} entries, has {items.Count}"));
        }

        if (items.Count > maximumCount)
        {
            throw Error(field, string.Create(CultureInfo.InvariantCulture, $"may have at most {maximumCount} entries, has {items.Count}"));
        }

        return items;
    }

    /// <summary>A list of texts.</summary>
    public List<string> RequireTexts(string field, int minimumCount = 0, int maximumCount = int.MaxValue)
    {
        if (!TryGet(field, out JsonElement value))
        {
            return minimumCount == 0 ? [] : throw Error(field, "missing");
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Error(field, $"must be a list, not a {Describe(value)}");
        }

        var texts = new List<string>();
        foreach (JsonElement item in value.EnumerateArray())
        {
            // Null and blank entries are rejected as well as other kinds; the fault names the list
            // and quotes the entry, without its index.
            if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
            {
                throw Error(field, $"must hold texts only, not {item.GetRawText()}");
            }

            texts.Add(item.GetString()!);
        }

        return texts.Count < minimumCount
            ? throw Error(field, string.Create(CultureInfo.InvariantCulture, $"needs at least {minimumCount} entries, has {texts.Count}"))
            : texts.Count > maximumCount
            ? throw Error(field, string.Create(CultureInfo.InvariantCulture, $"may have at most {maximumCount} entries, has {texts.Count}"))
            : texts;
    }

    private float ToFloat(string field, JsonElement value, float minimum, float maximum)
    {
        // The kind test must come first, since TryGetSingle throws on anything but a number. The
        // finite test catches numbers too large for a float, such as 1e39, which can parse as
        // infinity.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float number) || !float.IsFinite(number))
        {
            throw Error(field, $"must be a number, not {value.GetRawText()}");
        }

        // Both bounds are inclusive, and the comparison uses the value after rounding to float.
        if (number < minimum || number > maximum)
        {
            throw Error(field, string.Create(CultureInfo.InvariantCulture, $"must be from {minimum} to {maximum}, not {number}"));
        }

        return number;
    }

    /// <summary>
    /// The result has exactly count elements, which is why callers index it without checking. The
    /// limit is symmetric: 10 admits -10 to 10.
    /// </summary>
    private float[] ToVector(string field, JsonElement value, int count, float limit = float.PositiveInfinity)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
        {
            throw Error(field, string.Create(CultureInfo.InvariantCulture, $"must be a list of {count} numbers, not {value.GetRawText()}"));
        }

        float[] result = new float[count];
        int i = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            // Passes the whole field's name, so a bad component is reported against the vector,
            // not its position.
            result[i++] = ToFloat(field, item, -limit, limit);
        }

        return result;
    }
}
