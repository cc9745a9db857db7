/*
 * Checks the arithmetic that places UI rectangles on screen: anchors, pivot, offset and size in
 * canvas units, the canvas's scale to pixels, and the way back from a screen point to a local one.
 * UiWorld supplies a canvas at half a pixel per unit, and tests that need another scale change the
 * screen or the reference resolution. Most values are asserted right after a write, without a
 * step, since reads must reflect the change at once. Comparisons go through AssertPoint and
 * AssertRect, which allow for float rounding.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class RectTransformTests
{
    // Screen 540x960 with reference 1080x1920: half a pixel per canvas unit; rectangles are (x, y, w, h) in pixels.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 220f, 455f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100f, 200f, 200f, 100f, 50f, 100f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -20f, -40f, 100f, 100f, 480f, 890f, 50f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -100f, -200f, 25f, 50f, 490f, 860f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -100f, 0f, 200f, 0f, 810f, 540f, 100f)]
    [InlineData(0.5f, 0f, 0.5f, 0f, 0f, 0f, 0f, 0f, 100f, 100f, 270f, 0f, 50f, 50f)]
    public void Anchors_pivot_and_anchored_position_give_the_screen_rectangle(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        using var ui = new UiWorld();
        RectTransform rect = ui.Element("e");
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.Pivot = new Vector2(pivotX, pivotY);
        // The size is the span between the anchors plus SizeDelta. In the stretched case 1080 -
        // 100 = 980 units make 490 pixels and 1920 - 200 = 1720 make 860, centred at x 25 and y
        // 50.
        rect.SizeDelta = new Vector2(sizeX, sizeY);
        // The offset runs from the anchor to the pivot. In the top bar case the pivot is at 1920 -
        // 100 = 1820 units, so with a height of 200 the bar spans 1620..1820, or 810..910 pixels.
        rect.AnchoredPosition = new Vector2(posX, posY);

        AssertRect(new Rect(x, y, w, h), rect.ScreenRect);

        // The world position is the pivot's screen point in pixels.
        Vector3 world = rect.Transform.Position;
        Assert.Equal(x + (w * pivotX), world.X, 3);
        Assert.Equal(y + (h * pivotY), world.Y, 3);
    }

    /// <summary>
    /// Width alone gives 540 / 1080 = 0.5 and height alone 1200 / 1920 = 0.625. The blend is
    /// geometric: 720 by 960 gives 0.6667 and 0.5, and the root of their product is 0.57735, where
    /// a plain average would give 0.5833.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 1200, 0f, 0.5f)]
    [InlineData(540, 1200, 1f, 0.625f)]
    [InlineData(720, 960, 0.5f, 0.57735f)]
    public void Scale_factor_matches_width_height_or_a_blend(int width, int height, float match, float expected)
    {
        using var ui = new UiWorld();
        ui.Engine.Screen.Width = width;
        ui.Engine.Screen.Height = height;
        ui.Canvas.MatchHeight = match;

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        // The canvas size is the screen divided by the scale, so 540 / 0.5 is 1080 units. One
        // decimal is compared because the expected scale is itself rounded.
        Assert.Equal(width / expected, ui.Canvas.CanvasSize.X, 1);
        Assert.Equal(height / expected, ui.Canvas.CanvasSize.Y, 1);
    }

    [Fact]
    public void World_position_writes_move_the_anchored_position_and_inactive_elements_stay_readable()
    {
        using var ui = new UiWorld();
        RectTransform panel = ui.Element("panel");
        panel.StretchToParent();
        panel.SceneObject.SetActive(false);
        RectTransform row = ui.Element("row", panel.Transform);
        // Both anchors sit at the parent's top-left corner, so y offsets inside the panel are
        // negative.
        row.AnchorMin = row.AnchorMax = new Vector2(0f, 1f);
        row.Pivot = Vector2.Zero;

        row.AnchoredPosition = new Vector2(100f, -300f);
        // In units the point is (100, 1920 - 300 = 1620), halved to (50, 810) pixels.
        AssertPoint(new Vector2(50f, 810f), row.Transform.Position);

        row.Transform.Position = new Vector3(60f, 800f, 0f);
        // The way back: 60 / 0.5 = 120, and 800 / 0.5 - 1920 = -320.
        AssertPoint(new Vector2(120f, -320f), row.AnchoredPosition);
        Assert.False(row.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Screen_and_parent_changes_keep_anchored_positions()
    {
        using var ui = new UiWorld();
        RectTransform panel = ui.Element("panel");
        panel.SizeDelta = new Vector2(400f, 400f);
        RectTransform corner = ui.Element("corner", panel.Transform);
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(20f, 20f);
        corner.AnchoredPosition = new Vector2(-10f, -10f);
        RectTransform badge = ui.Element("badge");
        badge.AnchorMin = badge.AnchorMax = badge.Pivot = Vector2.One;
        badge.AnchoredPosition = new Vector2(-30f, -30f);

        panel.SizeDelta = new Vector2(600f, 200f);
        AssertPoint(new Vector2(-10f, -10f), corner.AnchoredPosition);
        // The panel is centred at (540, 960), so its top-right corner is now (840, 1060). Ten in
        // from there is (830, 1050), and the 20-unit square below and left of it starts at (810,
        // 1030), or (405, 515) pixels.
        AssertRect(new Rect(405f, 515f, 10f, 10f), corner.ScreenRect);

        // A new screen is picked up at the next pointer phase; elements keep their anchored offsets.
        ui.Engine.Screen.Width = 1080;
        ui.Engine.Screen.Height = 2400;
        ui.World.Step();
        AssertPoint(new Vector2(-30f, -30f), badge.AnchoredPosition);
        // At 1080 pixels wide the scale is 1, so the offset of -30 is 30 pixels: 1080 - 30 and
        // 2400 - 30.
        AssertPoint(new Vector2(1050f, 2370f), badge.Transform.Position);
    }

    /// <summary>Sizes and hit tests are kept between changes; each kind of change they depend on must show at once.</summary>
    [Fact]
    public void Kept_sizes_and_hit_tests_follow_every_change_they_depend_on()
    {
        using var ui = new UiWorld();
        RectTransform panel = ui.Element("panel");
        panel.SizeDelta = new Vector2(400f, 200f);
        RectTransform fill = ui.Element("fill", panel.Transform);
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = Vector2.One;
        // Stretched with no extra size, fill is exactly as large as its parent, which makes it a
        // gauge for changes further up.
        fill.SizeDelta = Vector2.Zero;
        AssertPoint(new Vector2(400f, 200f), fill.Size);

        panel.SizeDelta = new Vector2(300f, 100f);
        AssertPoint(new Vector2(300f, 100f), fill.Size);

        RectTransform other = ui.Element("other");
        other.SizeDelta = new Vector2(50f, 60f);
        fill.Transform.SetParent(other.Transform, keepWorldPlacement: false);
        AssertPoint(new Vector2(50f, 60f), fill.Size);

        // Straight under the canvas, then on a new screen and a new reference resolution, asked before any step.
        fill.Transform.SetParent(ui.Canvas.Transform, keepWorldPlacement: false);
        AssertPoint(new Vector2(1080f, 1920f), fill.Size);
        ui.Engine.Screen.Width = 1080;
        ui.Engine.Screen.Height = 2400;
        // The scale goes from 0.5 to 1, so the canvas is as many units as the screen has pixels.
        // The smaller reference resolution then doubles the scale and halves the size.
        AssertPoint(new Vector2(1080f, 2400f), fill.Size);
        ui.Canvas.ReferenceResolution = new Vector2(540f, 1200f);
        AssertPoint(new Vector2(540f, 1200f), fill.Size);

        // A canvas nested in another is an ordinary element until it is taken out.
        Canvas inner = ui.Element("inner", panel.Transform).SceneObject.AddComponent<Canvas>();
        RectTransform innerChild = ui.Element("inner child", inner.Transform);
        innerChild.AnchorMin = Vector2.Zero;
        innerChild.AnchorMax = Vector2.One;
        innerChild.SizeDelta = Vector2.Zero;
        Assert.False(inner.IsRootCanvas);
        // While nested, the inner canvas lends its child its own element size of 100 by 100, not a
        // size derived from the screen.
        AssertPoint(new Vector2(100f, 100f), innerChild.Size);
        inner.Transform.SetParent(null, keepWorldPlacement: false);
        Assert.True(inner.IsRootCanvas);
        AssertPoint(inner.CanvasSize, innerChild.Size);

        // The hit test keeps the inverse placement while the element stands still; moving it must show.
        Image target = ui.ImageAt("target", 100f, 100f, 50f, 50f);
        // This first hit makes the raycast work out the target's placement, so the move that
        // follows would expose a stale one.
        Assert.Same(target, ui.Events.RaycastGraphic(new Vector2(120f, 120f)));
        target.Transform.Position = new Vector3(300f, 300f, 0f);
        Assert.Null(ui.Events.RaycastGraphic(new Vector2(120f, 120f)));
        Assert.Same(target, ui.Events.RaycastGraphic(new Vector2(320f, 320f)));
    }

    [Fact]
    public void Screen_points_convert_into_rotated_and_scaled_rectangles()
    {
        using var ui = new UiWorld();
        RectTransform rect = ui.Element("dial");
        rect.SizeDelta = new Vector2(200f, 100f);
        rect.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        rect.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);

        // Turned a quarter counter-clockwise: local +x now points up the screen.
        Assert.True(rect.ScreenPointToLocalPoint(new Vector2(270f, 530f), out Vector2 local));
        // Half a pixel per unit times a local scale of 2 is one pixel per local unit. The point is
        // 50 pixels above the centre at (270, 480), so it is 50 along local x.
        Assert.Equal(50f, local.X, 3);
        Assert.Equal(0f, local.Y, 3);
        // The 200 by 100 element stands upright after the turn, and ScreenRect encloses it: 100
        // wide and 200 high.
        AssertRect(new Rect(220f, 380f, 100f, 200f), rect.ScreenRect);

        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // The local corner (-100, -50) turns into (50, -100), which from the centre gives (320,
        // 380).
        Assert.Equal(320f, corners[0].X, 3); // bottom-left of the element is now bottom-right on screen
        Assert.Equal(380f, corners[0].Y, 3);

        rect.Transform.LocalScale = Vector3.Zero;
        // A scale of zero cannot be inverted, so the conversion reports failure through its
        // result, even for the centre point.
        Assert.False(rect.ScreenPointToLocalPoint(new Vector2(270f, 480f), out _));
    }

    /// <summary>
    /// Drops z, as the expected points are two-dimensional.
    /// </summary>
    private static void AssertPoint(Vector2 expected, Vector3 actual) => AssertPoint(expected, new Vector2(actual.X, actual.Y));

    private static void AssertPoint(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
