/*
 * Checks the arithmetic behind interface drawing without opening a window: line breaking,
 * alignment, radial fills, clipping, conversion from y-up to y-down coordinates, aspect fitting
 * and picture paths. The geometry tests build an outline around the origin, cut it with RadialArc
 * or ClipToRect, and measure the result with FanArea or PolygonArea. Areas are compared instead of
 * point lists, so the tests do not depend on how many points an outline has.
 */
using System.Numerics;
using App.Rendering.Interface;
using Platform.UI;

namespace App.Tests;

public sealed class InterfaceDrawingTests
{
    // Every character one unit wide, so widths count characters.
    private struct Unit : IGlyphMetrics
    {
        public readonly float Advance(int codepoint) => 1f;
    }

    [Theory]
    [InlineData("hello world", 100f, true, "hello world")]
    [InlineData("hello world", 7f, true, "hello|world")]
    [InlineData("hello   world", 7f, true, "hello|world")]
    [InlineData("one two three", 9f, true, "one two|three")]
    [InlineData("abcdefghij", 4f, true, "abcd|efgh|ij")]
    [InlineData("a\nb", 100f, false, "a|b")]
    [InlineData("a\r\nb", 100f, true, "a|b")]
    [InlineData("a\n\nb", 100f, true, "a||b")]
    [InlineData("hello world", 7f, false, "hello world")]
    [InlineData("hello world", 0f, true, "hello world")]
    [InlineData("ab  ", 100f, true, "ab")]
    [InlineData("", 10f, true, "")]
    public void Lines_break_at_feeds_and_before_the_word_that_would_cross_the_width(string text, float width, bool wrap, string expected)
    {
        var lines = new List<TextLine>();
        var metrics = new Unit();
        // The cases fix these rules: a width of 0 means no limit, blanks at a break or at the end
        // are dropped, and a word wider than the line is cut. "one two three" at 9 keeps "one two"
        // (7), because adding " three" would make 13.
        TextLayout.Break(text, width, wrap, lines, ref metrics);

        Assert.Equal(expected, string.Join("|", lines.Select(l => text[l.Start..l.End])));
        // At one unit per character a width equals the length of its range, so "ab  " must measure
        // 2, without the dropped blanks.
        Assert.All(lines, l => Assert.Equal(l.End - l.Start - text[l.Start..l.End].Count(c => c == '\r'), l.Width));
    }

    [Fact]
    public void A_wrap_never_splits_a_surrogate_pair()
    {
        const string text = "\U0001F600\U0001F600\U0001F600";
        var lines = new List<TextLine>();
        var metrics = new Unit();
        TextLayout.Break(text, 1f, true, lines, ref metrics);

        // Start and End count UTF-16 units and each emoji takes two, so a width of one glyph gives
        // ranges two units long.
        Assert.Equal([(0, 2), (2, 4), (4, 6)], lines.Select(l => (l.Start, l.End)));
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 100f)]
    [InlineData(TextAlignment.MiddleCenter, 40f, 70f)]
    [InlineData(TextAlignment.BottomRight, 80f, 40f)]
    public void Blocks_and_lines_sit_where_the_alignment_says(TextAlignment alignment, float lineX, float blockTop)
    {
        var box = new Rect(0f, 0f, 100f, 100f);

        Assert.Equal(lineX, TextLayout.LineX(box, 20f, alignment));
        // Here y grows upwards, so a block 40 high has its top at 100 when top-aligned, 50 + 20 =
        // 70 when centred and 40 when it rests on the bottom.
        Assert.Equal(blockTop, TextLayout.BlockTop(box, 40f, alignment));
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    public void A_radial_fill_of_a_wide_rectangle_covers_its_share_of_the_area(float amount)
    {
        var half = new Vector2(2f, 1f);
        var outline = new List<Vector2>();
        var arc = new List<Vector2>();
        ShapeGeometry.Rectangle(half, outline);
        // The fill starts at the top (90°), and the negative sweep runs clockwise.
        ShapeGeometry.RadialArc(outline, half, 90f, -360f * amount, arc);

        // The full rectangle is 4 by 2, area 8. An eighth must therefore reach the corner (2, 1),
        // a triangle of area 1; a true 45° ray would stop at (1, 1) and cover only 0.5. The sweep
        // has to follow the rectangle's proportions.
        Assert.Equal(amount * 8f, FanArea(arc), 3);
    }

    [Theory]
    [InlineData(90f, -90f, 0f, 1f, 1f, 0f)] // clockwise from the top ends on the right
    [InlineData(90f, 90f, 0f, 1f, -1f, 0f)] // counter-clockwise from the top ends on the left
    [InlineData(270f, -180f, 0f, -1f, 0f, 1f)]
    public void A_radial_arc_runs_from_the_start_side_in_the_sweep_direction(float start, float sweep, float x0, float y0, float x1, float y1)
    {
        var half = new Vector2(1f, 1f);
        var outline = new List<Vector2>();
        var arc = new List<Vector2>();
        ShapeGeometry.Rectangle(half, outline);
        ShapeGeometry.RadialArc(outline, half, start, sweep, arc);

        AssertNear(new Vector2(x0, y0), arc[0]);
        AssertNear(new Vector2(x1, y1), arc[^1]);
        // The square has area 4, so a quarter turn covers 1 and a half turn covers 2.
        Assert.Equal(MathF.Abs(sweep) / 360f * 4f, FanArea(arc), 3);
    }

    [Fact]
    public void A_radial_fill_of_a_circle_and_a_crop_of_it_cover_their_shares()
    {
        var half = new Vector2(50f, 50f);
        var outline = new List<Vector2>();
        var arc = new List<Vector2>();
        var clipped = new List<Vector2>();
        ShapeGeometry.Ellipse(half, 1f, outline);
        // The area is measured on the outline itself, since a polygon of straight edges covers
        // slightly less than the true ellipse.
        float whole = MathF.Abs(PolygonArea(outline));

        ShapeGeometry.RadialArc(outline, half, 0f, 0.6f * 360f, arc);
        Assert.Equal(0.6f, FanArea(arc) / whole, 2);

        // The offset moves the circle from the origin to span 0 to 100 on both axes, so the clip
        // keeps exactly its left half.
        ShapeGeometry.ClipToRect(outline, new Vector2(50f, 50f), new Rect(0f, 0f, 50f, 100f), clipped, []);
        Assert.Equal(0.5f, MathF.Abs(PolygonArea(clipped)) / whole, 3);
        Assert.All(clipped, p => Assert.InRange(p.X, 0f, 50f));
    }

    [Theory]
    [InlineData(10f, 20f, 100f, 50f, 10, 890, 100, 50)]
    [InlineData(-20f, 900f, 100f, 100f, 0, 0, 80, 60)]
    [InlineData(600f, 0f, 10f, 10f, 540, 950, 0, 10)]
    public void Clip_rectangles_become_scissor_boxes_counted_from_the_top(
        float x, float y, float w, float h, int bx, int by, int bw, int bh)
    {
        // The rectangle counts y from the bottom and the box from the top: 960 - 20 - 50 = 890.
        // Parts outside the 540 by 960 target are cut, so x from -20 to 80 becomes 0 to 80, and a
        // rectangle wholly to the right keeps width 0.
        Assert.Equal((bx, by, bw, bh), UiRenderer.ScissorBox(new Rect(x, y, w, h), 540, 960));
    }

    [Fact]
    public void Interface_frames_turn_y_over_and_keep_rotations_visually_the_same()
    {
        // An element at (100, 200) from the bottom-left, turned 90° counter-clockwise (y up).
        Matrix3x2 toScreen = Matrix3x2.CreateRotation(MathF.PI / 2f) * Matrix3x2.CreateTranslation(100f, 200f);
        // Matrix3x2 products apply the left factor first, so the element turns about its own
        // origin and then moves. The frame flips y against the height: 960 - 200 = 760.
        PaintFrame frame = PaintFrame.FromScreen(toScreen, 960f);

        AssertNear(new Vector2(100f, 760f), Flat(frame.Map(0f, 0f)));
        AssertNear(new Vector2(100f, 750f), Flat(frame.Map(10f, 0f))); // local +x now points up the screen
        AssertNear(new Vector2(90f, 760f), Flat(frame.Map(0f, 10f)));
        Assert.False(frame.IsScreenAligned);
        Assert.True(PaintFrame.FromScreen(Matrix3x2.CreateScale(0.5f) * Matrix3x2.CreateTranslation(3f, 4f), 960f).IsScreenAligned);
    }

    [Theory]
    [InlineData(200f, 100f, 1f, 50f, 0f, 100f, 100f)]
    [InlineData(100f, 200f, 2f, 0f, 75f, 100f, 50f)]
    [InlineData(100f, 100f, 0f, 0f, 0f, 100f, 100f)]
    public void Kept_aspect_pictures_are_centred_at_their_own_shape(float w, float h, float aspect, float x, float y, float fw, float fh)
    {
        // The largest centred fit is expected: aspect 1 in 200 by 100 gives 100 by 100 with 50
        // free on each side. An aspect of 0 keeps the whole rectangle.
        Assert.Equal(new Rect(x, y, fw, fh), new Rect(0f, 0f, w, h).FitAspect(aspect));
    }

    [Theory]
    [InlineData("flags/a.png", true)]
    [InlineData("flags/../flags/a.png", true)]
    [InlineData("../outside.png", false)]
    [InlineData("flags/../../outside.png", false)]
    [InlineData("/etc/passwd", false)]
    public void Picture_paths_stay_inside_the_content_folder(string path, bool inside)
    {
        string root = Path.Combine(Path.GetTempPath(), "content-root");
        string? file = TextureCache.Resolve(root, path);

        // Going up is allowed as long as the normalised path ends inside the root; null marks a
        // path that leaves it.
        Assert.Equal(inside, file is not null);
        if (file is not null)
        {
            // The trailing separator keeps a sibling folder whose name merely begins with
            // "content-root" from matching.
            Assert.StartsWith(Path.GetFullPath(root) + Path.DirectorySeparatorChar, file, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Adds the triangles between the origin and each pair of neighbouring points. The arc stays
    /// open because both ends join the centre, and it must run one way, since absolute values would
    /// count a backtrack twice.
    /// </summary>
    private static float FanArea(List<Vector2> arc)
    {
        float area = 0f;
        for (int i = 0; i + 1 < arc.Count; i++)
        {
            area += MathF.Abs((arc[i].X * arc[i + 1].Y) - (arc[i].Y * arc[i + 1].X)) * 0.5f;
        }

        return area;
    }

    /// <summary>
    /// Shoelace formula over a closed polygon, the modulo joining the last point to the first. The
    /// sign follows the winding, so callers take the absolute value.
    /// </summary>
    private static float PolygonArea(List<Vector2> p)
    {
        float area = 0f;
        for (int i = 0; i < p.Count; i++)
        {
            Vector2 a = p[i];
            Vector2 b = p[(i + 1) % p.Count];
            area += (a.X * b.Y) - (a.Y * b.X);
        }

        return area * 0.5f;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// A small distance is tolerated because sines and cosines of right angles are not exact in
    /// floating point.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
