/*
 * Drives the touch input of the race through simulated presses, moves and releases. One test
 * listens for the first touch, one moves a draggable stick and reads the values it writes, and one
 * checks the drawn joystick that appears under the finger. An input call takes effect when the
 * world is stepped, so every press, move or release is followed by at least one step before
 * anything is read. Press positions are in screen pixels, while the interface objects are measured
 * in canvas units.
 */
using System.Numerics;
using Game.Scripts.Utilities;
using Harness;
using Platform.Core;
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

        // The detector gets one step before the first press, so that it is already running when
        // the touch comes.
        w.Step();
        // Two full rounds of press and release: the second is a new touch and must stay silent.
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
        // Presses reach the interface through this event system, so it is set up before the
        // objects that react to them.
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
        // The layout is settled by a step before the resting position is read, since all later
        // offsets are measured from it.
        w.Step();
        Vector2 rest = knob.AnchoredPosition;

        w.Press(270, 480);
        w.Step();
        w.MoveTo(270, 700); // far beyond the 50-unit range, straight up
        w.Step();
        // The drag gets a second step to reach the knob before its position is read.
        w.Step();

        Assert.Equal(50f, Vector2.Distance(knob.AnchoredPosition, rest), 2);
        Assert.True(knob.AnchoredPosition.Y > rest.Y);
        // The written value is the offset divided by the range, so a finger past the range gives a
        // length of 1, not more.
        Assert.Equal(1f, written[^1].Length(), 3);

        w.Release();
        w.Step();
        // Both the knob and the written value must return, or the racer would go on steering after
        // the finger is lifted.
        Assert.Equal(rest, knob.AnchoredPosition);
        Assert.Equal(Vector2.Zero, written[^1]);
    }

    [Fact]
    public void The_drawn_stick_appears_under_the_finger_follows_a_long_drag_and_fades_out_on_release()
    {
        using TestWorld w = GameWorld.Create();
        UiEventSystem.For(w.Engine);
        Image frame = null!;
        Image knob = null!;

        // Built as a template, as the race's interface is, so the view's settings are in place when it is created.
        w.Engine.Instantiate(new ObjectTemplate("Canvas", root =>
        {
            Canvas canvas = root.AddComponent<Canvas>();
            RectTransform area = w.Engine.CreateObject("Area", canvas.Transform).AddComponent<RectTransform>();
            area.StretchToParent();
            RectTransform surface = w.Engine.CreateObject("Surface", area.Transform).AddComponent<RectTransform>();
            surface.StretchToParent();
            // The surface is invisible but still takes the press; the stick and its view both sit
            // on it.
            surface.SceneObject.AddComponent<Image>().Color = Platform.Mathematics.Color.Clear;
            surface.SceneObject.AddComponent<DraggableOnScreenStick>().movementRange = 50f;
            frame = w.Engine.CreateObject("Frame", area.Transform).AddComponent<Image>();
            frame.SceneObject.AddComponent<RectTransform>().SizeDelta = new Vector2(200f, 200f);
            // The frame and the knob are drawn over the surface, so they must let presses through
            // to it.
            frame.RaycastTarget = false;
            knob = w.Engine.CreateObject("Knob", frame.Transform).AddComponent<Image>();
            knob.RaycastTarget = false;
            // The frame starts 500 units off the centre, so finding it at zero after a press in
            // the middle proves that it moved to the finger.
            frame.Transform.LocalPosition = new Vector3(0f, -500f, 0f);
            Views.Elements.JoystickViewElement view = surface.SceneObject.AddComponent<Views.Elements.JoystickViewElement>();
            view.isDynamicJoystick = true;
            view.hideObjectOnRelease = true;
            view.snapToInputPosOnPress = true;
            view.alphaValue = 0.5f;
            view.maxMoveRange = 50f;
            view.frame = frame;
            view.stick = knob;
            view.joystickTransform = surface.Transform;
        }));
        w.Step();
        // A stick that hides on release also starts hidden, before any touch.
        Assert.False(frame.SceneObject.ActiveSelf);

        w.Press(270, 480); // the middle of the 540 x 960 screen
        w.Step();
        Assert.True(frame.SceneObject.ActiveSelf && knob.SceneObject.ActiveSelf);
        Assert.Equal(0f, frame.Transform.LocalPosition.X, 1);
        Assert.Equal(0f, frame.Transform.LocalPosition.Y, 1);
        // The fade in needs time: after 0.2 s the frame has reached the alpha set on the view,
        // 0.5.
        w.RunFor(0.2f);
        Assert.Equal(0.5f, frame.Alpha, 3);

        w.MoveTo(270, 330); // 150 px (300 reference units) away: well past the range
        w.Step();
        w.Step();
        var knobAt = new Vector2(knob.Transform.LocalPosition.X, knob.Transform.LocalPosition.Y);
        var frameAt = new Vector2(frame.Transform.LocalPosition.X, frame.Transform.LocalPosition.Y);
        Assert.Equal(50f, knobAt.Length(), 1);
        // The frame trails the finger by the knob's range: the finger is 300 reference units from the press.
        Assert.Equal(250f, frameAt.Length(), 1);
        // Both offsets have been made unit length, so a product of 1 means that the knob points
        // the same way as the frame has moved.
        Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(knobAt), Vector2.Normalize(frameAt)), 3);

        w.Release();
        w.Step();
        Assert.InRange(frame.Alpha, 0.5f, 0.99f); // fading from full opacity
        w.RunFor(0.2f);
        Assert.Equal(0f, frame.Alpha, 3);
        // The knob has its own alpha and is faded along with the frame.
        Assert.Equal(0f, knob.Alpha, 3);
        Assert.True(frame.SceneObject.ActiveSelf, "a faded stick stays active");
    }
}
