namespace Platform.Core;

/// <summary>What the application knows about itself and its window: focus, pause, version, where its files live.</summary>
public sealed class ApplicationState
{
    private readonly Queue<(bool IsPause, bool Value)> _pending = new();

    public string Version { get; set; } = "1.0.0";

    public string Identifier { get; set; } = "com.studio.game";

    /// <summary>Where the run keeps its files (preferences, logs, service records).</summary>
    public string DataDirectory { get; set; } = Path.Combine(Path.GetTempPath(), "game-data");

    /// <summary>The read-only folder of packaged files (the content folder).</summary>
    public string ReadOnlyAssetsPath { get; set; } = string.Empty;

    public bool IsFocused { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Addresses handed to the system by <see cref="OpenUrl"/>, newest last.</summary>
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    private readonly List<string> _openedUrls = [];

    /// <summary>Queues a focus change; it reaches the components at the start of the next frame.</summary>
    public void QueueFocus(bool focused) => _pending.Enqueue((false, focused));

    /// <summary>Queues a pause change; it reaches the components at the start of the next frame.</summary>
    public void QueuePause(bool paused) => _pending.Enqueue((true, paused));

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Hands an address to the system. On the desktop nothing opens store addresses, so they are recorded.</summary>
    public void OpenUrl(string url)
    {
        _openedUrls.Add(url);
        Diagnostics.Log.Info($"Open address requested: {url}");
    }

    internal bool TryDequeue(out bool isPause, out bool value)
    {
        while (_pending.TryDequeue(out (bool IsPause, bool Value) item))
        {
            // Repeated notices of the state we are already in carry no news.
            if (item.IsPause ? item.Value == IsPaused : item.Value == IsFocused)
            {
                continue;
            }

            if (item.IsPause)
            {
                IsPaused = item.Value;
            }
            else
            {
                IsFocused = item.Value;
            }

            isPause = item.IsPause;
            value = item.Value;
            return true;
        }

        isPause = false;
        value = false;
        return false;
    }
}

/// <summary>The game's view of the screen: the portrait view in pixels and the display's refresh rate.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>Whole hertz of the current display mode; 60 when the display does not say.</summary>
    public int RefreshRate { get; set; } = 60;

    /// <summary>Frames per second the window host aims for; set once at start-up by the game.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool PortraitLocked { get; set; } = true;
}
