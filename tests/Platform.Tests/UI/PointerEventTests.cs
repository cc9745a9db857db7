/*
 * Checks how presses, moves and releases turn into UI events: who is hit, which element handles
 * each event, when a drag starts, and what code reading the raw pointer sees meanwhile. A test
 * sets the input on the UiWorld's world, and the following World.Step delivers it, so a press and
 * a release meant for different frames need a step between them. Journals of several elements
 * write to one shared list, which lets a test assert the order of events across elements.
 * Positions are screen pixels.
 */
using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class PointerEventTests
{
    [Fact]
    public void A_cover_that_has_captured_the_pointer_gets_its_taps_while_the_game_sees_no_touch_not_even_the_release_that_closes_it()
    {
        using var ui = new UiWorld();
        object cover = new();
        Button close = ui.ButtonAt("close", 100, 100, 200, 100);
        // The click itself ends the capture, so the capture is dropped in the very frame of the
        // release. That is the moment in which an "up" could leak to the game.
        close.AddClickListener(() => ui.Engine.Pointer.ReleaseCapture(cover));
        ui.Engine.Pointer.Capture(cover);
        var seen = new List<string>();
        void Frame()
        {
            ui.World.Step();
            // Sampled after the step, when the UI has already handled the frame's input and the
            // listener may have run.
            PointerInputSeen(seen, ui.Engine.Pointer);
        }

        ui.World.Press(150, 150);
        Frame();
        Frame();
        ui.World.Release();
        Frame();
        Frame();
        // Four frames were recorded, and an empty string stands for no touch seen. The released
        // capture below proves that the button did get its tap.
        Assert.DoesNotContain(seen, s => s.Length > 0);
        Assert.False(ui.Engine.Pointer.IsCaptured);

        // A fresh press beside the button, whose area ends at y 200, shows that the game sees the
        // pointer again once the capture is gone.
        ui.World.Press(300, 300);
        Frame();
        Assert.Equal("down", seen[^1]);
    }

    /// <summary>
    /// Down is tested before up and held, so a frame in which several of them are true is recorded
    /// by the first match only.
    /// </summary>
    private static void PointerInputSeen(List<string> seen, Platform.Input.PointerInput p) =>
        seen.Add(p.WentDown ? "down" : p.WentUp ? "up" : p.IsHeld ? "held" : string.Empty);

    [Fact]
    public void Click_runs_listeners_in_order_duplicates_twice_and_survives_a_listener_removing_itself()
    {
        using var ui = new UiWorld();
        Button button = ui.ButtonAt("play", 100, 100, 200, 100);
        var heard = new List<string>();
        Action a = () => heard.Add("a");
        // Declared before it is assigned so that the lambda can name itself when it removes its
        // own listener.
        Action? once = null;
        once = () =>
        {
            heard.Add("once");
            button.RemoveClickListener(once!);
        };
        button.AddClickListener(a);
        button.AddClickListener(once);
        button.AddClickListener(a);
        button.AddClickListener(() => heard.Add("c"));

        ui.Tap(150, 150);
        // The removal happens while the listeners are being run, and the second "a" right after it
        // must not be skipped.
        Assert.Equal(["a", "once", "a", "c"], heard);

        heard.Clear();
        ui.Tap(150, 150);
        Assert.Equal(["a", "a", "c"], heard);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void No_click_when_the_button_or_a_group_above_is_not_interactable(bool buttonInteractable, bool groupInteractable)
    {
        using var ui = new UiWorld();
        RectTransform panel = ui.Element("panel");
        panel.StretchToParent();
        panel.SceneObject.AddComponent<CanvasGroup>().Interactable = groupInteractable;
        Button button = ui.ButtonAt("buy", 100, 100, 200, 100, panel.Transform);
        button.Interactable = buttonInteractable;
        int clicks = 0;
        button.AddClickListener(() => clicks++);

        ui.Tap(150, 150);

        Assert.Equal(0, clicks);
        // The press still lands on the button; only the click is withheld. The element is not
        // transparent to the pointer.
        Assert.Equal(ui.Events.GetPointerData(0)!.LastPressedObject, button.SceneObject);
    }

    [Fact]
    public void Topmost_element_takes_the_pointer_and_an_active_blocker_hides_what_lies_beneath()
    {
        using var ui = new UiWorld();
        var clicks = new List<string>();
        Button under = ui.ButtonAt("under", 100, 100, 200, 200);
        Button over = ui.ButtonAt("over", 150, 150, 200, 200);
        under.AddClickListener(() => clicks.Add("under"));
        over.AddClickListener(() => clicks.Add("over"));

        // (200, 200) lies in both buttons and goes to the later sibling; (120, 120) lies only in
        // the lower one, which spans 100..300.
        ui.Tap(200, 200);
        ui.Tap(120, 120);
        Assert.Equal(["over", "under"], clicks);

        // A canvas of higher sorting order covers everything of the first one.
        var top = ui.Engine.CreateObject("Overlay").AddComponent<Canvas>();
        top.SortingOrder = 5;
        Image blocker = Blocker.Create(top.Transform);
        clicks.Clear();
        ui.Tap(200, 200);
        Assert.Empty(clicks);
        Assert.Equal(blocker.SceneObject, ui.Events.GetPointerData(0)!.CurrentRaycastObject);

        // With both covers inactive the same point reaches the lower button again.
        blocker.SceneObject.SetActive(false);
        over.SceneObject.SetActive(false);
        ui.Tap(200, 200);
        Assert.Equal(["under"], clicks);

        // A group that lets the pointer through hides its elements from raycasts.
        under.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        ui.Tap(200, 200);
        // The list is not cleared before this tap, so the single entry is the earlier click and no
        // second one was added.
        Assert.Equal(["under"], clicks);
        Assert.False(ui.Events.IsPointerOverElement());
    }

    [Fact]
    public void Each_kind_bubbles_to_the_nearest_element_that_handles_it()
    {
        using var ui = new UiWorld();
        var journal = new List<string>();
        RectTransform panel = ui.ElementAt("panel", 0, 0, 540, 960);
        panel.SceneObject.AddComponent<PointerJournal>().Entries = journal;
        RectTransform row = ui.ElementAt("row", 100, 100, 300, 100, panel.Transform);
        row.SceneObject.AddComponent<ClickJournal>().Entries = journal;
        ui.ImageAt("label", 120, 120, 100, 50, row.Transform);

        ui.Tap(150, 140);

        // The label is hit but handles nothing. The click stops at the row, while enter, down and
        // up pass the row by and reach the panel.
        Assert.Equal(["panel:enter", "panel:down", "panel:up", "row:click"], journal);
        PointerEventData data = ui.Events.GetPointerData(0)!;
        Assert.Equal("label", data.CurrentRaycastObject!.Name);
        // After the release PressedObject is cleared, but LastPressedObject keeps the element that
        // handled the press, not the one that was hit.
        Assert.Equal("panel", data.LastPressedObject!.Name);
        Assert.Null(data.PressedObject);
    }

    [Fact]
    public void Up_goes_to_the_pressed_element_when_released_elsewhere_and_nobody_clicks()
    {
        using var ui = new UiWorld();
        var journal = new List<string>();
        ui.ImageAt("a", 0, 0, 200, 200).SceneObject.AddComponent<PointerJournal>().Entries = journal;
        ui.ImageAt("b", 300, 0, 200, 200).SceneObject.AddComponent<PointerJournal>().Entries = journal;

        ui.World.Press(100, 100);
        ui.World.Step();
        Assert.Equal("a", ui.Events.GetPointerData(0)!.PressedObject!.Name);
        ui.World.MoveTo(400, 100);
        ui.World.Step();
        ui.World.Release();
        ui.World.Step();

        // Hover follows the pointer to b, while drag, up and end stay with a, which took the
        // press. Up comes before end.
        Assert.Equal(["a:enter", "a:down", "a:exit", "b:enter", "a:begin", "a:drag", "a:up", "a:end"], journal);
    }

    [Fact]
    public void Drag_begins_at_the_threshold_goes_to_the_press_handler_and_follows_every_move()
    {
        using var ui = new UiWorld();
        var journal = new List<string>();
        ui.ImageAt("stick", 0, 0, 200, 200).SceneObject.AddComponent<PointerJournal>().Entries = journal;
        ui.ImageAt("other", 200, 0, 200, 200).SceneObject.AddComponent<PointerJournal>().Entries = journal;

        ui.World.Press(100, 100);
        ui.World.Step();
        // Nine pixels from the press are still short of the threshold; the tenth, below, starts
        // the drag and sends begin and drag in one frame.
        ui.World.MoveTo(109, 100);
        ui.World.Step();
        Assert.DoesNotContain("stick:begin", journal);

        ui.World.MoveTo(110, 100);
        ui.World.Step();
        ui.World.Step(); // no movement, no drag event
        // Now over the other element, which gets only the enter; the drag goes on at the stick.
        ui.World.MoveTo(250, 100);
        ui.World.Step();
        ui.World.Release();
        ui.World.Step();

        Assert.Equal(
            ["stick:enter", "stick:down", "stick:begin", "stick:drag", "stick:exit", "other:enter", "stick:drag", "stick:up", "stick:end"],
            journal);
    }

    [Fact]
    public void Pointer_events_never_consume_the_raw_pointer()
    {
        using var ui = new UiWorld();
        Button button = ui.ButtonAt("start", 100, 100, 200, 100);
        var probe = ui.World.Add<PointerProbe>();
        ui.World.Step();

        ui.World.Press(150, 150);
        ui.World.Step();

        Assert.True(button.IsPressed);
        // No capture is held here, so the same press shows both on the button and in the raw
        // pointer.
        Assert.True(probe.SawDown);
        Assert.True(ui.Events.IsPointerOverElement());
    }

    private sealed class PointerProbe : Component
    {
        public bool SawDown { get; private set; }

        /// <summary>
        /// Or-ed together because WentDown describes a single frame; the test reads the result
        /// after the step.
        /// </summary>
        protected internal override void OnFrame() => SawDown |= Engine.Pointer.WentDown;
    }
}
