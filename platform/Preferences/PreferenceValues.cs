/*
 * Holds typed preferences in memory and converts single values to and from the text a store saves.
 * A value carries its kind, and the map's getters return the default unless that kind matches the
 * one asked for. The map does no locking, so the stores guard it with their own lock.
 */
using System.Globalization;

namespace Platform.Preferences;

/// <summary>Stored in the file's type column; the numbers are part of the file format.</summary>
internal enum PreferenceKind
{
    Int = 1,
    Float = 2,
    String = 3,
}

/// <summary>
/// Only the member named by Kind is meaningful; the factories leave the others zero or null. A
/// default value has kind 0, which matches no getter.
/// </summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String)
{
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value);

    /// <summary>Invariant text; floats in the shortest form that parses back to the same bits.</summary>
    public string ToText() => Kind switch
    {
        PreferenceKind.Int => Int.ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => String ?? "",
    };

    /// <summary>
    /// Takes the raw stored number, so an unknown kind returns false instead of throwing. A failed
    /// parse also falls through to default: kind 1 with "12.5" is refused, while kind 2 accepts it
    /// as 12.5.
    /// </summary>
    public static bool TryParse(long kind, string text, out PreferenceValue value)
    {
        value = default;
        switch (kind)
        {
            case (long)PreferenceKind.Int when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i):
                value = Of(i);
                return true;
            case (long)PreferenceKind.Float when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                value = Of(f);
                return true;
            case (long)PreferenceKind.String:
                value = Of(text);
                return true;
            default:
                return false;
        }
    }
}

/// <summary>The typed map both stores keep in memory.</summary>
internal sealed class PreferenceValues
{
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>
    /// Throws for a missing key, so callers pass only keys already set.
    /// </summary>
    public PreferenceValue this[string key] => _values[key];

    public int GetInt(string key, int defaultValue) =>
        TryGet(key, PreferenceKind.Int, out PreferenceValue v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        TryGet(key, PreferenceKind.Float, out PreferenceValue v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        TryGet(key, PreferenceKind.String, out PreferenceValue v) ? v.String! : defaultValue;

    public void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Replaces the kind too: after a float is set over an int, GetInt gives its default.
        _values[key] = value;
    }

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out value) && value.Kind == kind;
    }
}
