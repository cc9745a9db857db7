using System.Numerics;
using Harness;
using Platform.UI;

namespace Sdk.Tests.Services;

internal static class Taps
{
    /// <summary>A press and a release on the button's centre, a frame each, as a finger does.</summary>
    public static void Tap(this TestWorld w, Button button)
    {
        Vector2 centre = button.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        w.Press(centre.X, centre.Y);
        w.Step();
        w.Release();
        w.Step();
    }
}
