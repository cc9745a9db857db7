using Platform.Diagnostics;

namespace Corvane.Veyra.Scripts.Utilities;

/// <summary>
/// Events that announce a one-time state (the main scene running, a service ready): a listener added after the
/// announcement runs at once and is not stored; one added before is stored and runs when it is made.
/// </summary>
internal static class Announcement
{
    public static void Subscribe(ref Action? listeners, Action? listener, bool announced)
    {
        if (announced)
        {
            Run(listener);
        }
        else
        {
            listeners += listener;
        }
    }

    /// <summary>Runs every listener in subscription order; a failing one is logged and the rest still run.</summary>
    public static void Run(Action? listeners)
    {
        if (listeners is null)
        {
            return;
        }

        foreach (Delegate d in listeners.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
