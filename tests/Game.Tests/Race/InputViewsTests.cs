using System.Numerics;
using Game.Scripts.Utilities;
using Harness;
using Platform.UI;
using Utilities;

namespace Game.Tests.Race;

public sealed class InputViewsTests
{
    [Fact]
    public void The_first_touch_is_announced_once()
    {
        using TestWorld w = GameWorld.Create();
        w.Add<FirstTouchDetector>("detector");
        int heard = 0;
        FirstTouchDetector.FirstTouch += () => heard++;

        w.Step();
        for (int i = 0; i < 2; i++)
        {
            w.Press(100, 100);
            w.Step();
            w.Release();
            w.Step();
        }

        Assert.Equal(1, heard);
    }

    [Fact]
    public void The_stick_follows_the_finger_within_its_range_and_springs_back_on_release()
    {
        using TestWorld w = GameWorld.Create();
        UiEventSystem.For(w.Engine);
        Canvas canvas = w.Create("Canvas").AddComponent<Canvas>();
        RectTransform area = w.Engine.CreateObject("Area", canvas.Transform).AddComponent<RectTransform>();
        area.AnchorMin = Vector2.Zero;
        area.AnchorMax = Vector2.One;
        area.SizeDelta = Vector2.Zero;
        area.SceneObject.AddComponent<Image>().Color = Platform.Mathematics.Color.Clear;
        RectTransform knob = w.Engine.CreateObject("Knob", area.Transform).AddComponent<RectTransform>();
        knob.SizeDelta = new Vector2(2000f, 4000f); // covers the screen, so every press lands on it
        knob.SceneObject.AddComponent<Image>();
        DraggableOnScreenStick stick = knob.SceneObject.AddComponent<DraggableOnScreenStick>();
        var written = new List<Vector2>();
        stick.ValueWritten += (_, v) => written.Add(v);
        w.Step();
        Vector2 rest = knob.AnchoredPosition;

        w.Press(270, 480);
        w.Step();
        w.MoveTo(270, 700); // far beyond the 50-unit range, straight up
        w.Step();
        w.Step();

        Assert.Equal(50f, Vector2.Distance(knob.AnchoredPosition, rest), 2);
        Assert.True(knob.AnchoredPosition.Y > rest.Y);
        Assert.Equal(1f, written[^1].Length(), 3);

        w.Release();
        w.Step();
        Assert.Equal(rest, knob.AnchoredPosition);
        Assert.Equal(Vector2.Zero, written[^1]);
    }
}
