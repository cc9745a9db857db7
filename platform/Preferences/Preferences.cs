namespace Platform.Preferences;

/// <summary>
/// The process-wide preference store. Until the app hands over the real store, values live in memory, so code
/// that runs before start-up (or in a test) never meets a missing store.
/// </summary>
public static class Preferences
{
    private static volatile IPreferenceStore _current = new MemoryPreferenceStore();

    public static IPreferenceStore Current => _current;

    /// <summary>Makes <paramref name="store"/> the current store. The caller keeps ownership and disposes it.</summary>
    public static void Use(IPreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _current = store;
    }

    public static int GetInt(string key, int defaultValue = 0) => _current.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => _current.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => _current.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => _current.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => _current.GetString(key, defaultValue);

    public static void SetString(string key, string value) => _current.SetString(key, value);

    public static void Flush() => _current.Flush();

    /// <summary>Back to a fresh in-memory store. Only the test harness calls this.</summary>
    internal static void Reset() => _current = new MemoryPreferenceStore();
}
