using Corvane.Veyra.Scripts.Utilities;

namespace Corvane.Veyra.Services;

/// <summary>
/// Notification readiness. This platform has no notification set-up of its own, so being started is being ready;
/// <see cref="Initialized"/> announces it once, and a listener added afterwards runs at once.
/// </summary>
public sealed class NotificationManager
{
    private static Action? _initialized;

    public static bool IsInitialized { get; private set; }

    public static event Action? Initialized
    {
        add => Announcement.Subscribe(ref _initialized, value, IsInitialized);
        remove => _initialized -= value;
    }

    /// <summary>The hub calls it while it starts analytics.</summary>
    public void Initialize()
    {
        IsInitialized = true;
        Announcement.Run(_initialized);
    }

    internal static void Reset()
    {
        _initialized = null;
        IsInitialized = false;
    }
}
