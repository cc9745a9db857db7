/*
 * Checks what the UI computes before anything is drawn: where a vertical layout puts its rows,
 * which items UiDrawList.Collect returns and how masks and clips limit them, how a rectangle
 * splits around a hole, and which part of a filled image shows. Apart from the pure rectangle
 * test, the tests build a small scene in a UiWorld of their own and dispose it when they end.
 * Layout results are read after World.Step, while draw lists and fill rectangles are asked for
 * directly, with no step before them.
 */
using System.Numerics;
using Platform.Mathematics;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class LayoutAndDrawTests
{
    [Fact]
    public void Vertical_layout_stacks_active_children_top_first_and_leaves_x_alone()
    {
        using var ui = new UiWorld();
        RectTransform column = ui.Element("column");
        column.SizeDelta = new Vector2(400f, 600f);
        VerticalLayoutGroup layout = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10f;
        layout.Padding = new Padding(0f, 0f, 20f, 0f);
        RectTransform[] rows = [Row(ui, column, "first", 50f, 155f), Row(ui, column, "second", 80f, 0f), Row(ui, column, "third", 50f, -30f)];

        ui.World.Step();
        // The column is 600 high, with its top edge at local y 300. Padding takes 20, so the first
        // row's top is 280; its height of 50 and the spacing of 10 give 220, and the second row's
        // 80 plus 10 give 130.
        Assert.Equal([280f, 220f, 130f], rows.Select(Top));
        Assert.Equal(155f, rows[0].AnchoredPosition.X, 3);

        rows[1].SceneObject.SetActive(false);
        ui.World.Step();
        // An inactive row gives up its height and its spacing, so the third row moves into the
        // second one's slot at 220.
        Assert.Equal(220f, Top(rows[2]), 3);
        Assert.Equal(20f + 50f + 10f + 50f, layout.StackHeight, 3);

        // Adds the upper edge, measured from the pivot, to the pivot's position, so the result
        // does not depend on where the pivot lies.
        static float Top(RectTransform r) => r.Transform.LocalPosition.Y + r.Rect.YMax;
    }

    [Fact]
    public void Draw_list_follows_sorting_order_then_hierarchy_with_group_alpha_and_clipping()
    {
        using var ui = new UiWorld();
        // Back is created later but must be drawn first, which shows that sorting order outranks
        // creation order.
        ui.Canvas.SortingOrder = 1;
        Canvas back = ui.Engine.CreateObject("Back").AddComponent<Canvas>();
        Image backdrop = back.SceneObject.AddComponent<Image>();

        Image panel = ui.ImageAt("panel", 100, 100, 200, 200);
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        panel.SceneObject.AddComponent<RectClip>();
        Text label = ui.ElementAt("label", 150, 150, 300, 50, panel.Transform).SceneObject.AddComponent<Text>();
        label.Color = new Color(1f, 0f, 0f, 0.8f);
        Image hidden = ui.ImageAt("hidden", 0, 0, 10, 10, panel.Transform);
        hidden.SceneObject.SetActive(false);
        Image badge = ui.ImageAt("badge", 400, 400, 40, 40);

        List<UiDrawItem> items = UiDrawList.Collect(ui.Engine);

        Assert.Equal<Graphic>([backdrop, panel, label, badge], items.Select(i => i.Graphic));
        Assert.Equal([0, 1, 2, 3], items.Select(i => i.Order));
        UiDrawItem text = items[2];
        // The label's own alpha times that of the group above it: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, text.Color.A, 4);
        Assert.Equal(new Rect(100f, 100f, 200f, 200f), text.Clip);
        // The label runs to x 450, past the clip's edge at 300. The item keeps the full rectangle
        // and carries the clip separately.
        Assert.Equal(new Rect(150f, 150f, 300f, 50f), text.ScreenRect);
        Assert.Equal(new Vector2(300f, 50f), text.Size);
        Assert.Null(items[3].Clip);
    }

    [Fact]
    public void A_mask_draws_what_lies_below_it_inside_its_marks_and_a_not_equal_image_around_them()
    {
        using var ui = new UiWorld();
        Image outline = ui.ImageAt("mask", 100, 100, 200, 200);
        Mask mask = outline.SceneObject.AddComponent<Mask>();
        Image inside = ui.ImageAt("inside", 50, 50, 400, 400, outline.Transform);
        Image overlay = ui.ImageAt("overlay", 0, 0, 540, 960, outline.Transform);
        overlay.Material = new Material("Overlay");
        // NotEqual turns the mask's effect around: the overlay receives the mask's rectangle as
        // Cutout instead of Clip.
        overlay.Material.SetInt(Material.StencilComparisonProperty, (int)StencilComparison.NotEqual);
        Image inner = ui.ImageAt("inner mask", 250, 250, 200, 200, outline.Transform);
        inner.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        Text nested = ui.ElementAt("nested", 0, 0, 540, 960, inner.Transform).SceneObject.AddComponent<Text>();
        Image free = ui.ImageAt("free", 400, 400, 40, 40);

        List<UiDrawItem> items = UiDrawList.Collect(ui.Engine);

        Assert.Equal<Graphic>([outline, inside, overlay, nested, free], items.Select(i => i.Graphic)); // the inner mask only marks
        // Nested masks intersect: 250..450 of the inner one and 100..300 of the outer one share
        // 250..300, a clip of 50 by 50.
        Assert.Equal<Rect?>([null, new Rect(100f, 100f, 200f, 200f), null, new Rect(250f, 250f, 50f, 50f), null], items.Select(i => i.Clip));
        Assert.Equal<Rect?>([null, null, new Rect(100f, 100f, 200f, 200f), null, null], items.Select(i => i.Cutout));

        mask.Enabled = false;
        // Only the first three items are checked, because the nested text still lies under the
        // inner mask, which stays enabled.
        Assert.All(UiDrawList.Collect(ui.Engine).Take(3), i => Assert.Equal((null, null), (i.Clip, i.Cutout)));
    }

    [Theory]
    [InlineData(40f, 40f, 20f, 20f, 4)] // a hole in the middle leaves a strip on every side
    [InlineData(0f, 0f, 50f, 100f, 1)] // the left half cut away leaves the right half
    [InlineData(-10f, -10f, 200f, 200f, 0)] // a hole over everything leaves nothing
    [InlineData(200f, 200f, 10f, 10f, 1)] // a hole elsewhere leaves the whole rectangle
    public void A_rectangle_without_a_hole_is_the_parts_around_it_and_they_cover_it_once(float x, float y, float w, float h, int count)
    {
        var area = new Rect(0f, 0f, 100f, 100f);
        var hole = new Rect(x, y, w, h);
        // Four slots suffice: at most one strip for each side of the hole.
        Span<Rect> pieces = stackalloc Rect[4];

        int n = area.PiecesOutside(hole, pieces);

        Assert.Equal(count, n);
        // The hole is cut to the area first, as it may stick out: the 200 by 200 hole counts as
        // 100 * 100.
        float holeArea = area.Intersect(hole).Width * area.Intersect(hole).Height;
        float covered = 0f;
        for (int i = 0; i < n; i++)
        {
            Assert.False(pieces[i].Overlaps(hole), $"piece {pieces[i]} lies in the hole");
            covered += pieces[i].Width * pieces[i].Height;
        }

        // For the hole in the middle, 9600 of pieces and 400 of hole make 10000. A gap would fall
        // short of that, and pieces lying over each other would exceed it.
        Assert.Equal(100f * 100f, covered + holeArea, 3);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0f, 0f, 25f, 100f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 75f, 0f, 25f, 100f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0f, 0f, 100f, 25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0f, 75f, 100f, 25f)]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, 0f, 0f, 100f, 100f)]
    public void Fill_gives_the_visible_part_from_its_origin(FillMethod method, FillOrigin origin, float x, float y, float w, float h)
    {
        using var ui = new UiWorld();
        Image bar = ui.Element("bar").SceneObject.AddComponent<Image>();
        // With the pivot at zero the rectangle starts at (0, 0), so the expected numbers are plain
        // offsets from its lower-left corner.
        bar.RectTransform.Pivot = Vector2.Zero;
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = 0.25f;

        // A quarter of 100 is 25, and an origin at the right or top starts at 100 - 25 = 75. The
        // radial fill reports the whole rectangle.
        Assert.Equal(new Rect(x, y, w, h), bar.GetFilledRect(out _));
    }

    /// <summary>
    /// The given x must survive the layout, while y starts at 0 for the layout to replace.
    /// </summary>
    private static RectTransform Row(UiWorld ui, RectTransform column, string name, float height, float x)
    {
        RectTransform row = ui.Element(name, column.Transform);
        row.SizeDelta = new Vector2(300f, height);
        row.AnchoredPosition = new Vector2(x, 0f);
        return row;
    }
}
