/*
 * Exercises the made-up leaderboard: its generated entries, the player's stored place, the
 * recycled rows and the jump to the player. Opening the screen builds the board and reads or draws
 * the player's place from Preferences, so a test that wants a certain place or store sets it after
 * creating the MenuWorld and before calling OpenScreen. Entries are addressed by a data index
 * starting at 0, while ranks start at 1. The list keeps cells only for the rows in view, so tests
 * ask for a cell by index or go through ActiveCells.
 */
using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.UI;
using Game.Scripts.UI.Controllers;
using Game.Scripts.UI.FakeLeaderboard;
using Game.Scripts.UI.Views.Popups;
using Harness;
using Platform.Preferences;
using Platform.UI;

namespace Game.Tests.Interface;

public sealed class LeaderboardTests
{
    [Fact]
    public void The_board_is_the_name_table_36_times_ranked_1_to_5400_in_one_seeded_order_on_every_start()
    {
        // Two worlds with different seeds must give the same board, so the order comes from a seed
        // of the board's own and not from the world's generator.
        List<string> first = BoardOnAFreshStart(seed: 1);
        List<string> second = BoardOnAFreshStart(seed: 2);

        Assert.Equal(5400, first.Count);
        Assert.Equal(first, second);

        // The order this seed gives; a change of generator or of table order shows here.
        Assert.Equal(["#1 Cheese Wheel (Switzerland)", "#2 Simit Runner (Turkiye)", "#3 Carnival (Brazil)"], first.Take(3));

        static List<string> BoardOnAFreshStart(int seed)
        {
            using var m = new MenuWorld(seed);
            FakeLeaderboard board = OpenScreen(m).board!;
            // Ranks must run from 1 to 5400 without gaps in list order. The next checks explain
            // the total: 150 different pairs of country and name, 36 times each, make 5400.
            Assert.Equal(Enumerable.Range(1, 5400), board.Entries.Select(e => e.Rank));
            Assert.Equal(15 * 10, board.Entries.GroupBy(e => (e.Country, e.Name)).Count());
            Assert.All(board.Entries.GroupBy(e => (e.Country, e.Name)), g => Assert.Equal(36, g.Count()));
            Assert.DoesNotContain(board.Entries, e => e.Country == Countries.Ireland);
            return board.Entries.Select(e => e.ToString()).ToList();
        }
    }

    [Fact]
    public void The_players_place_is_drawn_once_from_1470_to_1529_and_kept_on_later_starts()
    {
        // The store lives outside both worlds and is what links the two starts.
        var store = new MemoryPreferenceStore();
        int drawn;
        using (var m = new MenuWorld())
        {
            Preferences.Use(store);
            drawn = OpenScreen(m).board!.CurrentPlayerIndex;
        }

        Assert.InRange(drawn, FakeLeaderboard.LowestPlayerIndex, FakeLeaderboard.HighestPlayerIndex);
        // The fallback of 0 lies outside the permitted range, so a place that was drawn but not
        // saved fails here.
        Assert.Equal(drawn, store.GetInt(FakeLeaderboard.FAKE_LEADERBOARD_INDEX, 0));

        using (var m = new MenuWorld())
        {
            Preferences.Use(store);
            FakeLeaderboard board = OpenScreen(m).board!;
            Assert.Equal(drawn, board.CurrentPlayerIndex);
            Assert.Equal("#" + drawn, board._playerCellElement!.cellView!._rank!.Value);
        }
    }

    [Fact]
    public void Rows_are_58_2_tall_and_show_hash_and_place_the_country_flag_and_a_name_that_fits()
    {
        using var m = new MenuWorld();
        // Added before the screen opens, so the flags are there when the first rows are filled.
        m.World.Create("Assets").AddComponent<AssetController>().CountryFlags = CountryFlagSprites.All();
        FakeLeaderboard board = OpenScreen(m).board!;
        RecyclingListView list = board._scroller!;

        var top = (FakeLBCellView)list.GetCellAtDataIndex(0)!;
        Assert.Equal(FakeLeaderboard.CellSize, top.RectTransform.Height, 3);
        Assert.Equal("#1", top._rank!.Value);
        Assert.Equal(board.Entries[0].Name, top._playerName!.Value);
        Assert.Equal(CountryFlagSprites.PathOf(board.Entries[0].Country), top._flagImage!.Sprite!.ImagePath);
        // Looks up each flag's image on disk, so a missing or renamed picture fails here by its
        // path instead of showing as an empty flag.
        Assert.All(CountryFlagSprites.All().Values, s => Assert.True(File.Exists(Path.Combine(RepositoryContent.Folder, s.ImagePath!)), s.ImagePath));

        // Bold capitals run to about 0.72 of the font size; the longest name and place must still fit their boxes.
        string longest = FakeNames.Pairs.Values.SelectMany(n => n).MaxBy(n => n.Length)!;
        Assert.True(longest.Length <= FakeNames.LongestName, longest);
        Assert.True(FakeNames.LongestName * top._playerName.FontSize * 0.72f <= top._playerName.RectTransform.Width);
        Assert.True("#5400".Length * top._rank.FontSize * 0.72f <= top._rank.RectTransform.Width);

        // The player's row carries no flag and the player's colours.
        FakeLBCellView player = board._playerCellElement!.cellView!;
        Assert.False(player._flagImage!.Enabled);
        Assert.Equal(player._playerRankBGColor, player._rankBG!.Color);
        Assert.Equal("You", player._playerName!.Value);
    }

    [Fact]
    public void With_the_player_at_1500_the_jump_puts_data_index_1476_to_1480_at_the_top()
    {
        using var m = new MenuWorld();
        Preferences.SetInt(FakeLeaderboard.FAKE_LEADERBOARD_INDEX, 1500);
        FakeLeaderboard board = OpenScreen(m).board!;
        RecyclingListView list = board._scroller!;
        var tops = new HashSet<int>();

        // The landing row varies from jump to jump, so sixty jumps are collected in a set that
        // must hold exactly five values: 1500 - 24 = 1476 up to 1500 - 20 = 1480.
        for (int i = 0; i < 60; i++)
        {
            board.Jump();
            int top = list.ActiveCells.First().DataIndex;
            // The scroll position must match the start of the top row, so a jump never stops part
            // of the way through one.
            Assert.Equal(list.GetScrollPositionForDataIndex(top), list.ScrollPosition, 2);
            tops.Add(top);
        }

        Assert.Equal([1476, 1477, 1478, 1479, 1480], tops.Order());
    }

    [Fact]
    public void Tapping_the_players_row_grows_it_in_place_jumps_the_list_near_the_player_and_shrinks_it_back()
    {
        using var m = new MenuWorld();
        Preferences.SetInt(FakeLeaderboard.FAKE_LEADERBOARD_INDEX, 1500);
        FakeLeaderboard board = OpenScreen(m).board!;
        PlayerCellElement player = board._playerCellElement!;
        // Taken before the tap; the same centre afterwards shows that the row grows around its
        // middle and does not shift.
        Vector2 onScreen = player.GetComponent<RectTransform>()!.ScreenRect.Center;

        m.Tap(player._container!.SceneObject.GetComponent<Button>()!);
        m.World.RunFor(board._sizeUpDuration);

        Assert.Equal(board._sizeUpMultiplier, player._container.LocalScale.X, 2);
        Assert.Equal(onScreen, player.GetComponent<RectTransform>()!.ScreenRect.Center);
        // By the time the row has grown, the list already stands near the player.
        Assert.InRange(board._scroller!.ActiveCells.First().DataIndex, 1476, 1480);

        // Half the jump time later the row must still be at full size, as shrinking waits for the
        // whole jump duration. The second half plus the shrink time then brings it back to scale
        // one.
        m.World.RunFor(board._jumpDuration / 2f);
        Assert.Equal(new Vector3(board._sizeUpMultiplier), player._container.LocalScale);
        m.World.RunFor((board._jumpDuration / 2f) + board._sizeDownDuration);
        Assert.Equal(Vector3.One, player._container.LocalScale);
        Assert.True(board.CellMovement!.IsFinished);
    }

    [Fact]
    public void The_list_scrolls_by_drag_and_by_wheel_with_inertia_and_keeps_a_handful_of_cells_over_all_5400()
    {
        using var m = new MenuWorld();
        FakeLeaderboard board = OpenScreen(m).board!;
        RecyclingListView list = board._scroller!;
        Vector2 middle = list.RectTransform.ScreenRect.Center;

        // A quick flick up: the list goes on after the finger lifts.
        m.World.Drag(middle, middle + new Vector2(0f, 200f), 0.1f);
        m.World.Release();
        m.World.Step();
        // Measured after the release, so whatever is added in the following second comes from
        // inertia alone and not from the drag.
        float released = list.ScrollPosition;
        m.World.RunFor(1f);
        Assert.True(list.ScrollPosition > released + 50f, $"{list.ScrollPosition} after {released}");

        // The wheel turned toward the user, a burst of notches a frame, runs the whole list down and up again.
        int mostAlive = 0;
        // Ends only when the wheel has carried the list to its last position, taking the highest
        // number of live cells on the way.
        while (list.ScrollPosition < list.MaxScrollPosition)
        {
            m.World.Pointer.Scroll(-10f);
            m.World.Step();
            mostAlive = Math.Max(mostAlive, list.ActiveCells.Count);
        }

        // The last data index is 5399 because counting starts at 0.
        Assert.Equal(5399, list.ActiveCells.Max(c => c.DataIndex));
        // One row more than fills the view, because rows can be cut off at both edges. A view 5.3
        // rows high gives 6 when rounded up, plus 1 makes 7: five whole rows and a part at each
        // end.
        int rowsInView = (int)MathF.Ceiling(list.ViewportHeight / (FakeLeaderboard.CellSize + LeaderboardTemplates.RowSpacing)) + 1;
        Assert.InRange(mostAlive, rowsInView - 1, rowsInView);
        // Far fewer cells than entries were ever created, so rows leaving the view are reused; one
        // spare beyond the rows in view is allowed.
        Assert.InRange(list.CreatedCellCount, rowsInView - 1, rowsInView + 1);
    }

    [Fact]
    public void The_leaderboard_button_opens_the_screen_at_the_top_and_its_close_button_unmounts_it()
    {
        using var m = new MenuWorld();
        LeaderboardButtonController button = m.Mount<LeaderboardButtonController>();

        m.Tap(button.button!);
        m.World.RunFor(0.5f);
        LeaderboardScreenView screen = Assert.Single(m.Engine.FindAll<LeaderboardScreenView>());
        Assert.True(screen.Opened);
        Assert.Equal(5400, screen.board!.Entries.Count);
        // Opening leaves the list at the top even though the player's place is far down; moving
        // there takes a tap on the player's row.
        Assert.Equal(0f, screen.board._scroller!.ScrollPosition);

        // The button is found by its object name, so renaming it in the template breaks this
        // lookup.
        m.Tap(screen.contentRoot!.Transform.Find("Close Button")!.SceneObject.GetComponent<Button>()!);
        // Waits out the closing animation and a little more, since the screen is unmounted only
        // after it has closed.
        m.World.RunFor(screen.duration + 0.1f);
        Assert.False(screen.IsAlive);
        Assert.Empty(m.Engine.FindAll<LeaderboardScreenView>());
    }

    private static LeaderboardScreenView OpenScreen(MenuWorld m) => m.Open<LeaderboardScreenController, LeaderboardScreenView>();
}
