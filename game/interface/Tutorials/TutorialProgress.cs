using Game.Scripts.Enums;
using Platform.Preferences;

namespace Game.Scripts.Data;

/// <summary>Which tutorials this installation has seen through, kept in the preference store (1 once completed).</summary>
public static class TutorialProgress
{
    public const string KEY_PREFIX = "TutorialCompleted_";

    public static string KeyOf(TutorialType type) => KEY_PREFIX + type;

    public static bool IsCompleted(TutorialType type) => Preferences.GetInt(KeyOf(type), 0) > 0;

    public static void MarkCompleted(TutorialType type) => Preferences.SetInt(KeyOf(type), 1);
}
