/*
 * Serves preferences from a PreferenceValues map, with one lock around each read and write so
 * threads can share the store. Setters wrap the value with its kind and go through the private
 * Set.
 */
namespace Platform.Preferences;

/// <summary>A store that lives as long as the process: the default before a real store is in use, and handy in tests.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly PreferenceValues _values = new();
    private readonly object _gate = new();

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            return _values.GetInt(key, defaultValue);
        }
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            return _values.GetFloat(key, defaultValue);
        }
    }

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            return _values.GetString(key, defaultValue);
        }
    }

    public void SetString(string key, string value)
    {
        // Rejected before wrapping, because a stored null would later come back from GetString in
        // place of the caller's default.
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    /// <summary>
    /// Empty because there is nowhere to persist to; values are readable as soon as Set returns.
    /// </summary>
    public void Flush()
    {
    }

    private void Set(string key, PreferenceValue value)
    {
        lock (_gate)
        {
            _values.Set(key, value);
        }
    }
}
