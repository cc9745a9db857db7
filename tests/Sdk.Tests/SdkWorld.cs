using Corvane.Veyra;
using Harness;

namespace Sdk.Tests;

/// <summary>The harness world plus a reset of the SDK's class-level state before and after the test.</summary>
public static class SdkWorld
{
    public static TestWorld Create()
    {
        SdkStatics.Reset();
        var world = new TestWorld();
        world.OnDispose(SdkStatics.Reset);
        return world;
    }
}
