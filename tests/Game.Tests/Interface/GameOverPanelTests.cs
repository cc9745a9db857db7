/*
 * Plays the end of a race on the result panel: a loss finishes on its button, a win first sends
 * coins to the money counter. OpenPanel mounts the panel, fills its model and opens it, and the
 * tests then tap its buttons and step the clock. On a win the order is fixed: tap, first coin
 * lands and the money is paid, last coin lands, then a second's wait before the finish callback.
 * The coin events are static, so handlers are attached to the class and not to a panel.
 */
using Game.Scripts.UI;
using Game.Scripts.UI.Controllers;
using Game.Scripts.UI.Elements;
using Game.Scripts.UI.Views.Panels;
using Game.Tests.Economy;
using Orvel.UIModule;
using Platform.UI;
using UI.Controllers;

namespace Game.Tests.Interface;

/// <summary>The result panel, mounted and filled as the HUD and the race flow do, tapped through the pointer.</summary>
public sealed class GameOverPanelTests
{
    [Fact]
    public void A_lost_race_shows_only_the_failure_layout_and_its_button_finishes_once_at_once_without_paying()
    {
        using var w = new WidgetWorld();
        int finished = 0;
        GameOverPanelController panel = OpenPanel(w, success: false, earned: 151, () => finished++);
        GameOverPanelView view = panel.view!;

        Assert.False(view._successParent!.SceneObject.ActiveSelf);
        Assert.True(view._failedParent!.SceneObject.ActiveSelf);
        Assert.Equal("151", view._rewardAmountText!.Value);

        w.Tap(CentreOf(view._failedButton!));
        // Checked before any further time is run, so the failure button does not wait as the win
        // button does.
        Assert.Equal(1, finished);

        // Tapped again while the race flow fades out: the game must not end twice.
        w.Tap(CentreOf(view._failedButton!));
        // Two seconds leave room for a delayed second finish or a late payment to show up.
        w.World.RunFor(2f);
        Assert.Equal(1, finished);
        Assert.Equal(0, w.OwnedMoney);
    }

    [Theory]
    [InlineData(true)]  // the scene's delayed-call host waits the second
    [InlineData(false)] // without one the panel waits itself rather than never finishing
    public void Collecting_a_win_pays_151_once_as_the_first_coin_lands_and_finishes_a_second_after_the_last(bool routineHost)
    {
        using var w = new WidgetWorld();
        if (!routineHost)
        {
            // Takes away the host that normally runs delayed calls, which forces the panel onto
            // its own wait.
            RoutineController.Instance!.SceneObject.Destroy();
        }

        MoneyIndicatorController counter = w.MountAndOpen<MoneyIndicatorController>();
        float? finishedAt = null;
        float? lastCoinAt = null;
        int? ownedAtFirstCoin = null;
        // Reads the balance inside the event, so the payment has to be booked by the time this
        // handler runs, not merely by the end of the animation.
        MovingCoinsElement.FirstCoinReachedTarget += () => ownedAtFirstCoin = w.OwnedMoney;
        MovingCoinsElement.LastCoinReachedTarget += () => lastCoinAt = w.World.Now;
        // The ??= keeps the time of the first finish, so a repeated call could not shift the
        // measured delay.
        GameOverPanelController panel = OpenPanel(w, success: true, earned: 151, () => finishedAt ??= w.World.Now, counter);
        GameOverPanelView view = panel.view!;
        Assert.True(view._successParent!.SceneObject.ActiveSelf);
        Assert.False(view._failedParent!.SceneObject.ActiveSelf);
        Assert.Equal("151", view._rewardAmountText!.Value);

        w.Tap(CentreOf(view._successButton!));
        Assert.False(view._successButton!.Interactable);
        w.World.RunFor(0.5f);
        // The second tap comes while the coins are under way. The button no longer reacts, and the
        // final balance of 151 instead of 302 shows that it paid once.
        w.Tap(CentreOf(view._successButton));
        Assert.Equal(0, w.OwnedMoney);

        w.World.RunUntil(() => finishedAt is not null, 6f, "the panel to finish");

        Assert.Equal(151, ownedAtFirstCoin);
        Assert.Equal(151, w.OwnedMoney);
        // The wait may end up to two frames late because it is only checked once a frame: between
        // 1 s and about 1.033 s.
        Assert.InRange(finishedAt!.Value - lastCoinAt!.Value, 1f, 1f + (2f / 60f));
        Assert.Equal("151", Amount(counter));
        Assert.All(view._movingCoins!._coinList, c => Assert.False(c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_coins_land_on_the_money_counters_icon()
    {
        using var w = new WidgetWorld();
        MoneyIndicatorController counter = w.MountAndOpen<MoneyIndicatorController>();
        GameOverPanelController panel = OpenPanel(w, success: true, earned: 151, () => { }, counter);
        MovingCoinsElement coins = panel.view!._movingCoins!;

        w.Tap(CentreOf(panel.view._successButton!));
        w.World.RunUntil(() => !coins.IsPlaying, 6f, "the coins to land");

        // The target must be the counter's own icon object, and each coin must end exactly on its
        // position.
        Assert.Same(counter.MoneyIcon, coins.Target);
        Assert.All(coins._coinList, c => Assert.Equal(counter.MoneyIcon!.Position, c.Position));
    }

    [Fact]
    public void Closing_during_the_opening_hides_the_panel_at_once_for_good()
    {
        using var w = new WidgetWorld();
        GameOverPanelController? panel = null;
        // The mount callback may run in a later frame, so the panel is handed out through a
        // captured variable and the test steps until it is set.
        UISystem.Mount<GameOverPanelController>(p =>
        {
            p.Initialize();
            p.Open();
            panel = p;
        });
        w.World.RunUntil(() => panel is not null, 1f, "the panel");
        w.World.Step();
        GameOverPanelView view = panel!.view!;
        // Makes sure that Close really interrupts the opening; on a finished panel the test would
        // check something else.
        Assert.True(view.Animating);

        panel.Close();
        // Long enough for an opening that had not been cancelled to finish and bring the panel
        // back.
        w.World.RunFor(1f);

        Assert.False(view.Opened || view.Animating);
        Assert.False(view.contentRoot!.ActiveSelf);
        Assert.False(view.backgroundBlocker!.ActiveSelf);
        Assert.False(view.foregroundBlocker!.ActiveSelf);
        UISystem.Unmount(panel);
        w.World.Step();
        Assert.Empty(w.World.Errors);
    }

    /// <summary>
    /// The ending normally follows the last digit, so 22 gives ND, but 11 takes TH although it ends
    /// in 1. Without a place the title falls back to a neutral text.
    /// </summary>
    [Theory]
    [InlineData(null, "FINISHED!")] // the race flow did not say
    [InlineData(1, "1ST PLACE!")]
    [InlineData(2, "2ND PLACE!")]
    [InlineData(3, "3RD PLACE!")]
    [InlineData(6, "6TH PLACE!")]
    [InlineData(11, "11TH PLACE!")]
    [InlineData(22, "22ND PLACE!")]
    public void The_win_title_names_the_finishing_place_when_the_race_flow_gives_it(int? place, string title)
    {
        using var w = new WidgetWorld();
        GameOverPanelController panel = OpenPanel(w, success: true, earned: 10, () => { }, place: place);

        Assert.Equal(title, panel.view!._successTitleText!.Value);
    }

    /// <summary>Mounted, filled, initialised again and opened as the HUD does, then given time to scale in.</summary>
    private static GameOverPanelController OpenPanel(WidgetWorld w, bool success, int earned, Action finished,
        MoneyIndicatorController? counter = null, int? place = null)
    {
        GameOverPanelController? panel = null;
        UISystem.Mount<GameOverPanelController>(p =>
        {
            // Target and model are filled before Initialize and Open, so that the view shows the
            // right layout and amount from the start. Without a counter the target stays null.
            p.moneyCollectTarget = counter?.MoneyIcon;
            p.Model.IsSuccess = success;
            p.Model.EarnedMoney = earned;
            p.Model.OnGameOverFinished = finished;
            p.FinishingPlace = place;
            p.Initialize();
            p.Open();
            panel = p;
        });
        w.World.RunUntil(() => panel is not null, 1f, "the panel");
        w.World.RunFor(0.5f);
        Assert.True(panel!.view!.Opened);
        return panel;
    }

    private static System.Numerics.Vector2 CentreOf(Button button) => WidgetWorld.CentreOf(button.SceneObject.GetComponent<RectTransform>()!);

    /// <summary>
    /// The counter knows its display only by a more general type, so the cast is needed to reach
    /// the text on screen.
    /// </summary>
    private static string Amount(MoneyIndicatorController counter) => ((Implementation.UiTextNumberDisplay)counter.numberDisplay!).display!.Value;
}
