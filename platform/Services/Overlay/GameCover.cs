using Platform.Core;

namespace Platform.Services.Overlay;

/// <summary>
/// What a cover over the whole game (a full-screen ad, a dialog, the boards) does while it is up, as a phone's own
/// screen in front of the app would: game time stands still and the game hears no touch, while the cover's own
/// buttons still get their taps. Both are held and let go together, by the same holder, so neither outlasts the other.
/// </summary>
internal static class GameCover
{
    public static void Hold(Engine engine, object cover)
    {
        engine.Time.FreezeScaledTime(cover);
        engine.Pointer.Capture(cover);
    }

    public static void Release(Engine engine, object cover)
    {
        engine.Time.ReleaseScaledTime(cover);
        engine.Pointer.ReleaseCapture(cover);
    }
}
