/*
 * Checks the camera's conversions between world, screen and ray, and how Camera.Main is chosen.
 * The first test sends a world point to the screen, compares its side of the centre with the row,
 * then goes back by ray and by depth to the same point. The second changes the tagged cameras step
 * by step and reads Camera.Main after the changes.
 */
using System.Numerics;
using Harness;
using Platform.Cameras;
using Platform.Core;
using Platform.Mathematics;

namespace Platform.Tests.Cameras;

public sealed class CameraTests
{
    [Theory]
    // camera yaw, world point, expected side (+1 right / above the centre, 0 on it), orthographic
    [InlineData(0f, 0f, 0f, 5f, 0, 0, false)]
    [InlineData(0f, 0f, 1f, 5f, 0, 1, false)]
    [InlineData(0f, 1f, 0f, 5f, 1, 0, false)]
    [InlineData(0f, -1f, -1f, 5f, -1, -1, false)]
    [InlineData(180f, -1f, 0f, -5f, 1, 0, false)] // looking along -z, -x is on the right
    [InlineData(180f, 0f, 1f, -5f, 0, 1, false)]
    [InlineData(0f, 1f, 1f, 5f, 1, 1, true)]
    public void WorldToScreenGrowsRightAndUpFromTheBottomLeft(float yaw, float x, float y, float z, int right, int up, bool orthographic)
    {
        using var w = new TestWorld();
        var camera = w.Create("Camera").AddComponent<Camera>();
        camera.Transform.Rotation = VectorMath.Euler(0f, yaw, 0f);
        camera.Orthographic = orthographic;
        var world = new Vector3(x, y, z);
        float halfW = w.Engine.Screen.Width / 2f;
        float halfH = w.Engine.Screen.Height / 2f;

        Vector3 screen = camera.WorldToScreenPoint(world);

        // Rounding to three decimals first makes float noise at the centre count as 0 rather than
        // as a side.
        Assert.Equal(right, Math.Sign(MathF.Round(screen.X - halfW, 3)));
        Assert.Equal(up, Math.Sign(MathF.Round(screen.Y - halfH, 3)));
        // Z is the depth along the view direction, not world z: with yaw 180 a point at z = -5 is
        // 5 ahead.
        Assert.Equal(5f, screen.Z, 4);

        // The ray through that pixel passes through the point, and the pixel at that depth is the point.
        (Vector3 origin, Vector3 direction) = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Vector3 toPoint = world - origin;
        // Taking away the part of toPoint along the ray leaves its distance from the ray, which
        // holds only for a direction of length one.
        Assert.True((toPoint - (Vector3.Dot(toPoint, direction) * direction)).Length() < 1e-3f);
        Assert.True((camera.ScreenToWorldPoint(screen) - world).Length() < 1e-3f);
    }

    [Fact]
    public void MainIsTheFirstEnabledTaggedCameraAndIsLookedUpAgainWhenGone()
    {
        using var w = new TestWorld();
        w.Create("Untagged").AddComponent<Camera>();
        SceneObject first = w.Create("First");
        first.Tag = Tags.MainCamera;
        var firstCamera = first.AddComponent<Camera>();
        SceneObject second = w.Create("Second");
        second.Tag = Tags.MainCamera;
        var secondCamera = second.AddComponent<Camera>();

        Assert.Same(firstCamera, Camera.Main);
        firstCamera.Enabled = false;
        Assert.Same(secondCamera, Camera.Main);
        // Enabled again before the second is destroyed, so that a tagged, enabled camera is left
        // to be found.
        firstCamera.Enabled = true;
        second.Destroy();
        Assert.Same(firstCamera, Camera.Main);
        first.Destroy();
        Assert.Null(Camera.Main);
    }
}
