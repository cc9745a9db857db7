namespace Game.Scripts.Events;

/// <summary>The game's save broadcast, raised just before the preference store is flushed.</summary>
public static class SaveEvent
{
    private static event Action? _e;

    public static void StartListening(Action callback) => _e += callback;

    public static void StopListening(Action callback) => _e -= callback;

    public static void Raise() => _e?.Invoke();

    internal static void ResetListeners() => _e = null;
}
