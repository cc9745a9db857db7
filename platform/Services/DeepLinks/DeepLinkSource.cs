using Platform.Core;
using Platform.Diagnostics;

namespace Platform.Services.DeepLinks;

/// <summary>
/// The desktop's deep links: the launch address comes from the command line, and an address that reaches the running
/// app is handed to <see cref="Activate"/> (by the window host, or a test) and heard through the main-thread queue.
/// </summary>
public sealed class DeepLinkSource(MainThreadQueue mainThread, string? launchAddress) : IDeepLinkSource
{
    public string LaunchAddress { get; } = launchAddress ?? string.Empty;

    public event Action<string>? Activated;

    /// <summary>An address opens the running app; <see cref="Activated"/> is raised in the next frame's queued work.</summary>
    public void Activate(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        Log.Info($"Deep link activated: {address}");
        mainThread.Post(() => Raise(address));
    }

    private void Raise(string address)
    {
        if (Activated is not { } handlers)
        {
            return;
        }

        // The list is read now, so a listener that removes itself does not upset the others.
        foreach (Action<string> handler in handlers.GetInvocationList().Cast<Action<string>>())
        {
            try
            {
                handler(address);
            }
            catch (Exception e)
            {
                Log.Exception(e, this);
            }
        }
    }
}
