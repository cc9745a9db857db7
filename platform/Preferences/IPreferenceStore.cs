namespace Platform.Preferences;

/// <summary>
/// Typed key-value settings that outlive the process. Entries are typed: reading a key that holds another type
/// gives the default. Writes are visible to reads at once; only <see cref="Flush"/> makes them durable.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    /// <summary>Writes every change since the last successful flush. Never throws; a failure is logged and retried next time.</summary>
    void Flush();
}
