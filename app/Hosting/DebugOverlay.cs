namespace App.Hosting;

/// <summary>
/// The developers' overlay switch (F3); the renderer draws colliders, paths and markers while it is on. It starts on
/// when APP_DEBUG_OVERLAY is 1, so scripted screenshots can show it.
/// </summary>
public static class DebugOverlay
{
    public static bool Enabled { get; private set; } = Environment.GetEnvironmentVariable("APP_DEBUG_OVERLAY") == "1";

    public static void Toggle() => Enabled = !Enabled;
}
