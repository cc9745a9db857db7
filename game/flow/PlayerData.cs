using Platform.Preferences;

namespace Game.Scripts.Data;

/// <summary>
/// The player's progress and settings toggles, read from and written to the preference store on every access; nothing
/// is cached here, so the store is the one truth.
/// </summary>
public static class PlayerData
{
    public const string COMPLETED_LEVEL_COUNT = "CompletedLevelCount";
    public const string VIBRATION_ENABLED = "VibrationEnabled";
    public const string SFX_ENABLED = "SfxEnabled";
    public const string MUSIC_ENABLED = "MusicEnabled";

    /// <summary>Raised with the stored count after every write, also when the value did not change.</summary>
    public static event Action<int>? CompletedLevelCountChanged;

    public static int CompletedLevelCount
    {
        get => Preferences.GetInt(COMPLETED_LEVEL_COUNT, 0);
        set
        {
            Preferences.SetInt(COMPLETED_LEVEL_COUNT, Math.Max(0, value));
            CompletedLevelCountChanged?.Invoke(Preferences.GetInt(COMPLETED_LEVEL_COUNT, 0));
        }
    }

    public static bool VibrationEnabled
    {
        get => ReadToggle(VIBRATION_ENABLED);
        set => WriteToggle(VIBRATION_ENABLED, value);
    }

    public static bool SfxEnabled
    {
        get => ReadToggle(SFX_ENABLED);
        set => WriteToggle(SFX_ENABLED, value);
    }

    public static bool MusicEnabled
    {
        get => ReadToggle(MUSIC_ENABLED);
        set => WriteToggle(MUSIC_ENABLED, value);
    }

    internal static void ResetListeners() => CompletedLevelCountChanged = null;

    // A missing toggle reads as 1, so a fresh installation has everything on.
    private static bool ReadToggle(string key) => Preferences.GetInt(key, 1) > 0;

    private static void WriteToggle(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);
}
