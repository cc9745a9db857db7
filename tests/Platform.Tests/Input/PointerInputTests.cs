/*
 * Checks how raw pointer events become per-frame state. Tests queue presses, moves, releases or
 * wheel notches on the world, step it, and read Engine.Pointer after each frame, mostly as the
 * short text made by Describe.
 */
using System.Numerics;
using Harness;
using Platform.Input;
using Platform.Mathematics;

namespace Platform.Tests.Input;

public sealed class PointerInputTests
{
    /// <summary>
    /// Reads the touch only when one is listed, so an idle frame gives just "count 0".
    /// </summary>
    private static string Describe(PointerInput p) =>
        $"{(p.WentDown ? "down " : "")}{(p.WentUp ? "up " : "")}{(p.IsHeld ? "held " : "")}count {p.TouchCount}" +
        (p.TouchCount > 0 ? $" {p.GetTouch(0).Phase}" : "");

    [Fact]
    public void PressAndReleaseWithinOneFrameAreReportedOverTwoFrames()
    {
        using var w = new TestWorld();
        w.Step();
        w.Press(100, 100);
        w.Release();

        var frames = new List<string>();
        // The release is held back to the second frame so that the press can be seen; the third
        // shows that nothing lingers.
        for (int i = 0; i < 3; i++)
        {
            w.Step();
            frames.Add(Describe(w.Engine.Pointer));
        }

        Assert.Equal(["down held count 1 Began", "up count 1 Ended", "count 0"], frames);
    }

    [Fact]
    public void TouchStaysListedWithPhaseEndedInTheFrameItIsReleased()
    {
        using var w = new TestWorld();
        var frames = new List<string>();
        // Passing null steps a frame with no new input.
        void Frame(Action? input)
        {
            input?.Invoke();
            w.Step();
            frames.Add(Describe(w.Engine.Pointer));
        }

        Frame(() => w.Press(10, 10));
        Frame(null);
        Frame(() => w.MoveTo(10, 40));
        Frame(() => w.Release());
        Frame(null);

        Assert.Equal(["down held count 1 Began", "held count 1 Stationary", "held count 1 Moved", "up count 1 Ended", "count 0"], frames);
    }

    [Theory]
    [InlineData(100, 200, 0, -1)]
    [InlineData(100, 100, 0, 0)]
    [InlineData(160, 100, -1, 0)]
    public void SteeringFromPressMinusNowUsesBottomLeftOrigin(float nowX, float nowY, float expectedX, float expectedY)
    {
        using var w = new TestWorld();
        w.Press(100, 100);
        w.Step();
        Vector2 pressedAt = w.Engine.Pointer.Position;
        w.MoveTo(nowX, nowY);
        w.Step();

        // From 100 up to 200 gives (0, -100), normalized to (0, -1). With no movement the zero
        // vector must stay zero, not turn into NaN.
        Vector2 v = (pressedAt - w.Engine.Pointer.Position).Normalized();

        Assert.True(w.Engine.Pointer.IsHeld);
        Assert.Equal(new Vector2(expectedX, expectedY), v);
    }

    [Fact]
    public void WheelNotchesOfOneFrameAddUpAndLastOnlyThatFrame()
    {
        using var w = new TestWorld();
        w.MoveTo(50, 60);
        w.Pointer.Scroll(1f);
        w.Pointer.Scroll(0.5f);
        w.Step();
        // Two notches in one frame: 1 + 0.5 = 1.5.
        Assert.Equal(1.5f, w.Engine.Pointer.ScrollDelta);
        Assert.Equal(new Vector2(50, 60), w.Engine.Pointer.Position);
        Assert.False(w.Engine.Pointer.IsHeld);

        w.Step();
        Assert.Equal(0f, w.Engine.Pointer.ScrollDelta);
    }
}
