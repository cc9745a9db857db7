using Corvane.Veyra;
using Harness;
using Platform.Preferences;

namespace Sdk.Tests;

/// <summary>The harness world plus a reset of the SDK's class-level state before and after the test.</summary>
public static class SdkWorld
{
    /// <param name="preferences">The preference store, to carry what one launch stored into the next; a fresh one by default.</param>
    public static TestWorld Create(IPreferenceStore? preferences = null)
    {
        SdkStatics.Reset();
        var world = new TestWorld(preferences: preferences);
        world.OnDispose(SdkStatics.Reset);
        return world;
    }
}
