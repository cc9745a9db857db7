using Corvane.Veyra;
using Raylib_cs;

namespace App.Hosting;

/// <summary>
/// The developers' keys for the player services the game itself never opens: F5 asks for a rating through the
/// store's review flow, F6 shows the leaderboards and F7 the achievements (signing the player in first).
/// </summary>
internal static class PlayerServiceKeys
{
    public static void Poll()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F5))
        {
            Veyra.RatingSystem?.Rate();
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F6))
        {
            Veyra.SocialPlatformManager.ShowLeaderboards();
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F7))
        {
            Veyra.SocialPlatformManager.ShowAchievements();
        }
    }
}
