/*
 * Checks a list view that keeps cells only for the rows in view and hands them on to other rows
 * while it scrolls. BuildList sets up a view of 500 by 500 pixels, or 1000 units, over a Board of
 * 5400 rows; the list asks the Board for counts, heights and cells, and the Board fetches its
 * cells back from the list. Tests then move the list by position, jump, drag or wheel and read the
 * scroll position and active cells. Board also logs requests and counts clicks on its rows.
 */
using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class RecyclingListViewTests
{
    private const float RowHeight = 58.2f;

    [Fact]
    public void Builds_only_the_rows_in_view_and_recycles_them_while_scrolling()
    {
        using var ui = new UiWorld();
        (RecyclingListView list, Board board) = BuildList(ui, spacing: 0f);

        // 1000 units of view hold rows 0..17 (the last one in part).
        Assert.Equal(Enumerable.Range(0, 18), list.ActiveCells.Select(c => c.DataIndex));
        Assert.Equal(18, list.CreatedCellCount);
        Assert.All(board.Requests, r => Assert.Equal(r.DataIndex, r.CellIndex));

        // A step of 731 units is about 12.6 rows, less than the view, so some rows stay while
        // others leave and have their cells reused.
        for (float position = 0f; position <= list.MaxScrollPosition; position += 731f)
        {
            list.ScrollPosition = position;
            // DataIndex comes from the list and Shown from the Board, so they agree only if a
            // reused cell was filled again for its new row.
            Assert.All(list.ActiveCells, c => Assert.Equal(c.DataIndex, ((Row)c).Shown));
        }

        list.ScrollPosition = list.MaxScrollPosition;
        Assert.Equal(5399, list.ActiveCells.Max(c => c.DataIndex));
        // The view is 1000 / 58.2 = 17.2 rows high. Cut at both ends it touches 17 whole rows and
        // two partial ones, hence 19.
        Assert.True(list.CreatedCellCount <= 19, $"{list.CreatedCellCount} cells built");
        Assert.Equal(5400 * RowHeight, list.ContentHeight, 1);

        list.ReloadData();
        Assert.Equal(0f, list.ScrollPosition);
        Assert.Equal(0, list.ActiveCells.First().DataIndex);
    }

    [Theory]
    [InlineData(1476)]
    [InlineData(3)]
    [InlineData(0)]
    public void Jump_puts_the_row_at_the_top_of_the_view_with_spacing_counted(int dataIndex)
    {
        using var ui = new UiWorld();
        (RecyclingListView list, _) = BuildList(ui, spacing: 4f);
        // Starting far down makes the jumps to 0 and 3 real moves upward.
        list.JumpTo(2000);

        list.JumpTo(dataIndex);

        // Spacing belongs to the stride: row 3 starts at 3 * 62.2 = 186.6. The row above ends 4
        // units before the view, so the target is the first active cell.
        Assert.Equal(dataIndex * (RowHeight + 4f), list.ScrollPosition, 1);
        RecyclingListCell top = list.ActiveCells.First();
        Assert.Equal(dataIndex, top.DataIndex);
        Assert.Equal(list.RectTransform.ScreenRect.YMax, top.RectTransform.ScreenRect.YMax, 2);
    }

    [Fact]
    public void Jump_near_the_end_stops_with_the_last_row_at_the_bottom()
    {
        using var ui = new UiWorld();
        (RecyclingListView list, _) = BuildList(ui, spacing: 0f);

        // Row 5399 starts at 314221.8, but scrolling ends at 5400 * 58.2 - 1000 = 313280, so the
        // jump stops there.
        list.JumpTo(5399);

        RecyclingListCell last = list.GetCellAtDataIndex(5399)!;
        Assert.Equal(list.RectTransform.ScreenRect.YMin, last.RectTransform.ScreenRect.YMin, 2);
    }

    [Fact]
    public void Dragging_scrolls_with_the_finger_and_a_dragged_row_button_does_not_click()
    {
        using var ui = new UiWorld();
        (RecyclingListView list, Board board) = BuildList(ui, spacing: 0f);
        // Without this the list could glide on, and the position would not match the finger's path
        // exactly.
        list.Inertia = false;

        ui.World.Drag(new Vector2(270, 200), new Vector2(270, 300), 10 * ui.World.FrameSeconds);

        // 100 pixels up at half a pixel per unit.
        Assert.Equal(200f, list.ScrollPosition, 2);
        ui.World.Release();
        ui.World.Step();
        // The press began on a row's button, but the drag took it over, so its release is no
        // click.
        Assert.Equal(0, board.Clicks);

        // A plain tap on a row still clicks its button.
        ui.Tap(270, 500);
        Assert.Equal(1, board.Clicks);
    }

    [Fact]
    public void A_wheel_notch_over_the_list_coasts_about_one_wheel_step_and_a_press_stops_it()
    {
        using var ui = new UiWorld();
        (RecyclingListView list, _) = BuildList(ui, spacing: 0f);
        list.WheelStep = 200f;
        ui.World.MoveTo(270, 300);
        ui.World.Step();

        // Toward the user: further down the list, gliding rather than jumping.
        ui.World.Pointer.Scroll(-1f);
        ui.World.Step();
        float afterOneFrame = list.ScrollPosition;
        ui.World.RunFor(5f);
        // One frame covers only a small part of the 200 units; the rest follows as a glide.
        Assert.InRange(afterOneFrame, 1f, 20f);
        Assert.InRange(list.ScrollPosition, 190f, 210f);

        // Away from the user, over the list: back up; a press on the list catches the glide.
        ui.World.Pointer.Scroll(2f);
        ui.World.Step(3);
        ui.World.Press(270, 300);
        ui.World.Step(2);
        float caught = list.ScrollPosition;
        ui.World.RunFor(1f);
        // Two notches up would carry the list past its top. A value between the limits shows that
        // the press caught it on the way.
        Assert.InRange(caught, 1f, 190f);
        Assert.Equal(caught, list.ScrollPosition);

        // Off the list the wheel does nothing.
        ui.World.Release();
        // Left of the view, which starts at x 20, and above its top edge at y 600.
        ui.World.MoveTo(10, 900);
        ui.World.Step();
        ui.World.Pointer.Scroll(-3f);
        ui.World.RunFor(1f);
        Assert.Equal(caught, list.ScrollPosition);
    }

    private static (RecyclingListView List, Board Board) BuildList(UiWorld ui, float spacing)
    {
        RectTransform viewport = ui.ElementAt("Leaderboard", 20, 100, 500, 500);
        RecyclingListView list = viewport.SceneObject.AddComponent<RecyclingListView>();
        var board = new Board(5400);
        list.DataSource = board;
        list.Spacing = spacing;
        // Comes last, so the cells are built with the data source and spacing already set.
        list.ReloadData();
        return (list, board);
    }

    private sealed class Row : RecyclingListCell
    {
        /// <summary>
        /// Starts at -1, which is no row's index, so a cell that was never filled cannot pass for
        /// row 0.
        /// </summary>
        public int Shown { get; set; } = -1;
    }

    private sealed class Board : IRecyclingListDataSource
    {
        private readonly int _count;
        private readonly ObjectTemplate _template;

        public Board(int count)
        {
            _count = count;
            _template = new ObjectTemplate("Row", root =>
            {
                root.AddComponent<Row>();
                root.AddComponent<Image>();
                // The listener is added when a cell is built, not when it is filled, so a reused
                // cell still counts a tap once.
                root.AddComponent<Button>().AddClickListener(() => Clicks++);
            });
        }

        public List<(int DataIndex, int CellIndex)> Requests { get; } = [];

        public int Clicks { get; private set; }

        public int GetNumberOfCells(RecyclingListView list) => _count;

        public float GetCellViewSize(RecyclingListView list, int dataIndex) => RowHeight;

        public RecyclingListCell GetCellView(RecyclingListView list, int dataIndex, int cellIndex)
        {
            Requests.Add((dataIndex, cellIndex));
            // Gets a cell through the list, which is what allows reuse; building one here would
            // bypass it.
            Row row = list.GetCellView<Row>(_template);
            row.Shown = dataIndex;
            return row;
        }
    }
}
