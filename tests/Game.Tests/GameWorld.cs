using Harness;
using Platform.Preferences;

namespace Game.Tests;

/// <summary>The harness world plus a reset of the game's own class-level state.</summary>
public static class GameWorld
{
    public static TestWorld Create(int? seed = 12345, IPreferenceStore? preferences = null)
    {
        GameStatics.Reset();
        var world = new TestWorld(seed: seed, preferences: preferences);
        world.OnDispose(GameStatics.Reset);
        return world;
    }
}
