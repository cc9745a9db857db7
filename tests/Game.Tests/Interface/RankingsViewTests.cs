/*
 * Checks two views that RaceViews.Build returns together: the in-race rank column and the finish
 * board; each test keeps one and discards the other. Both views take names in order of place and
 * animate their rows, so positions and texts are read before and after running the world.
 */
using Game.Scripts.Data;
using Game.Scripts.UI.Controllers;
using Game.Scripts.UI.Elements;
using Harness;
using Platform.Tweening;

namespace Game.Tests.Interface;

/// <summary>The results board shown at the finish and the live rank column of a race.</summary>
public sealed class RankingsViewTests
{
    /// <summary>
    /// In order of place. The board puts "Player" over the name at the player's index, so "Rachel"
    /// is missing when that index is 2.
    /// </summary>
    private static readonly string[] Names = ["Daniel", "Jonny", "Rachel", "David", "Robin", "Sydney"];

    /// <summary>
    /// A row's money is playerCoin * 2^(playerIndex - row). With index 2 and 100 coins, row 0 gets
    /// 100 * 4 = 400 and row 5 gets 100 / 8 = 12.5.
    /// </summary>
    [Theory]
    [InlineData(0, 151, "Player 151|Jonny 75.5|Rachel 37.75|David 18.875|Robin 9.4375|Sydney 4.71875")]
    [InlineData(2, 100, "Daniel 400|Jonny 200|Player 100|David 50|Robin 25|Sydney 12.5")]
    [InlineData(5, 3, "Daniel 96|Jonny 48|Rachel 24|David 12|Robin 6|Player 3")]
    public void The_board_doubles_the_money_per_place_above_the_player_halves_it_below_and_fans_out_from_the_top_row(
        int playerIndex, int playerCoin, string expected)
    {
        using TestWorld w = GameWorld.Create();
        (_, RankingsViewController board) = RaceViews.Build(w.Engine, w.Create("level"));
        // ToList reads the positions now; a lazy query would read them after Init has stacked the
        // rows on the top one.
        var rest = board.elements.Select(r => r.Transform.Position).ToList();

        board.Init(playerIndex, playerCoin, Names);

        Assert.Equal(expected, string.Join('|', board.elements.Select(r => $"{r.nameText!.Value} {r.earnedCoinText!.Value}")));
        Assert.All(board.elements, r => Assert.Equal(rest[0], r.Transform.Position));
        w.RunFor(0.6f);
        Assert.Equal(rest, board.elements.Select(r => r.Transform.Position));
    }

    [Fact]
    public void Rank_rows_wear_their_place_and_a_row_given_the_name_it_shows_does_not_move()
    {
        using TestWorld w = GameWorld.Create();
        (InGameRankingsController column, _) = RaceViews.Build(w.Engine, w.Create("level"));
        column.Init(6);

        Assert.Equal(["1", "2", "3", "4", "5", "6"], column.Elements.Select(e => e.rankingText!.Value));
        Assert.Equal([true, false, false, false, false, false], column.Elements.Select(e => e.crownIcon!.SceneObject.ActiveSelf));
        // Gold for first place, bronze for second and iron for every place after that.
        Assert.Equal(
            [RaceViews.Gold, RaceViews.Bronze, RaceViews.Iron, RaceViews.Iron, RaceViews.Iron, RaceViews.Iron],
            column.Elements.Select(e => e.strokeImage!.Sprite));

        column.UpdateRankings(Names);
        InGameRankingsElement top = column.Elements[0];
        Assert.True(Tweens.IsTweening(top.container!));
        // Long enough for the first change to finish, so a tween found after the second call could
        // come from that call alone.
        w.RunFor(1.1f);
        Assert.Equal(Names, column.Elements.Select(e => e.nameText!.Value));

        column.UpdateRankings(Names);
        Assert.All(column.Elements, e => Assert.False(Tweens.IsTweening(e.container!)));
    }
}
