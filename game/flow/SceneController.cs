namespace Game.Scripts.Controllers;

/// <summary>
/// The race flow's announcements and the level entry being played. The level cycle that drives them grows around
/// these; the race mechanics listen to <see cref="GameStarted"/>.
/// </summary>
public sealed class SceneController : Singleton<SceneController>
{
    /// <summary>Raised when a race starts; the player accepts input and the bots start deciding.</summary>
    public static event Action? GameStarted;

    /// <summary>Raised when the player has left the result of a race.</summary>
    public static event Action<bool>? GameEnded;

    /// <summary>The level being played: its tag and template.</summary>
    public LevelEntry? CurrentLevelEntry { get; set; }

    /// <summary>The tag of the level being played, or empty.</summary>
    public static string CurrentLevelTag => Instance?.CurrentLevelEntry?.id ?? string.Empty;

    public static void RaiseGameStarted() => GameStarted?.Invoke();

    public static void RaiseGameEnded(bool success) => GameEnded?.Invoke(success);

    internal static void ResetListeners()
    {
        GameStarted = null;
        GameEnded = null;
    }

    /// <summary>One entry of the level list: its tag and the template to instantiate.</summary>
    public sealed record LevelEntry(string id, Platform.Core.ObjectTemplate levelTemplate);
}
