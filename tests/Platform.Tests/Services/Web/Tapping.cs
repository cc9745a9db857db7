using System.Numerics;
using Harness;
using Platform.Core;
using Platform.UI;

namespace Platform.Tests.Services.Web;

internal static class Tapping
{
    /// <summary>A press and a release at the centre of <paramref name="element"/>, one frame each, as a finger does.</summary>
    public static void Tap(this TestWorld world, RectTransform element)
    {
        Vector2 centre = element.ScreenRect.Center;
        world.Press(centre.X, centre.Y);
        world.Step();
        world.Release();
        world.Step();
    }

    public static void Tap(this TestWorld world, Component element) => world.Tap(element.SceneObject.GetComponent<RectTransform>()!);
}
