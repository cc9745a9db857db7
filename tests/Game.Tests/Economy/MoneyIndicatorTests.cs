/*
 * Mounts the money counter in a widget world, changes the account and reads what the counter shows
 * as time passes. Account changes reach the counter through the inventory's Added and Removed
 * events, which it follows while open, and the number display then counts toward the new balance.
 * Most checks therefore come in pairs: the value during the half-second count and the value after
 * it.
 */
using Game.Scripts.UI;
using Implementation;
using Orvel.ItemDatabaseModule.Models;
using Platform.UI;
using UI.Controllers;

namespace Game.Tests.Economy;

/// <summary>The money counter of the top bar, mounted as the HUD mounts it.</summary>
public sealed class MoneyIndicatorTests
{
    [Fact]
    public void The_mounted_counter_shows_the_balance_beside_the_money_icon_the_coins_fly_to()
    {
        using var w = new WidgetWorld();
        // The money is there before mounting, so the opened counter must show 100 at once, without
        // counting up from zero.
        w.Economy.Account.Add(w.Money, 100);

        MoneyIndicatorController counter = w.MountAndOpen<MoneyIndicatorController>();

        Assert.Equal("UI/MoneyIndicatorController", MoneyIndicatorTemplate.Key);
        Assert.Same(w.Hud.ContentRoot.Transform, counter.Transform.Parent);
        Assert.Equal("100", Amount(counter).Value);
        Assert.Same(w.Money.Thumbnail, counter.MoneyIcon!.SceneObject.GetComponent<Image>()!.Sprite);
        Assert.Empty(w.World.Errors);

        w.Economy.Account.Add(w.Money, 151);
        // The two runs bracket the half second: at 0.45 s the count is unfinished, at 0.51 s it
        // has reached 100 + 151 = 251.
        w.World.RunFor(0.45f);
        Assert.NotEqual("251", Amount(counter).Value);
        w.World.RunFor(0.06f);
        Assert.Equal("251", Amount(counter).Value);
    }

    [Fact]
    public void Money_rising_from_100_to_251_counts_up_over_half_a_second_and_a_change_mid_count_goes_on_from_the_shown_value()
    {
        using var w = new WidgetWorld();
        w.Economy.Account.Add(w.Money, 100);
        MoneyIndicatorController counter = w.MountAndOpen<MoneyIndicatorController>();
        var display = (UiTextNumberDisplay)counter.numberDisplay!;
        var rising = new List<int>();
        var retargeted = new List<int>();

        w.Economy.Account.Add(w.Money, 151);
        // At 60 steps a second, 15 steps are a quarter second, half of the count.
        for (int i = 0; i < 15; i++)
        {
            w.World.Step();
            rising.Add(display.CurrentValue);
        }

        int midway = display.CurrentValue;
        // A steady count would stand near 175 here, so the lower bound asks for one that starts
        // fast and slows down. It also keeps the value above 200, which makes the next change a
        // count downward.
        Assert.InRange(midway, 201, 250);
        Assert.Equal(midway.ToString(System.Globalization.CultureInfo.InvariantCulture), Amount(counter).Value);
        // Equal to its own sorted copy means the list never falls; repeated values are allowed.
        Assert.Equal(rising.Order(), rising);

        // Spent down to 200 mid-count: it turns back from the number on screen, not from 100 or from 251.
        w.Economy.Account.Remove(w.Money, 51);
        // 33 steps are 0.55 s, just past the end of a fresh half-second count.
        for (int i = 0; i < 33; i++)
        {
            w.World.Step();
            retargeted.Add(display.CurrentValue);
        }

        Assert.Equal(retargeted.OrderDescending(), retargeted);
        // The first value after the change must not jump above the number that was on screen.
        Assert.InRange(retargeted[0], 200, midway);
        Assert.Equal(200, retargeted[^1]);
        Assert.Equal("200", Amount(counter).Value);
        Assert.False(display.IsCounting);
    }

    [Fact]
    public void A_change_of_another_item_leaves_the_counter_alone()
    {
        using var w = new WidgetWorld();
        w.Economy.Account.Add(w.Money, 100);
        MoneyIndicatorController counter = w.MountAndOpen<MoneyIndicatorController>();
        var display = (UiTextNumberDisplay)counter.numberDisplay!;

        w.Economy.Account.Add(new ItemDefinition { Id = "gem", Title = "Gem" }, 5000);
        // By 0.6 s a count started by mistake would be over, so the shown amount is the check that
        // would reveal it.
        w.World.RunFor(0.6f);

        Assert.False(display.IsCounting);
        Assert.Equal("100", Amount(counter).Value);
    }

    [Fact]
    public void Opened_twice_it_follows_the_money_once_and_closed_it_stops_following()
    {
        using var w = new WidgetWorld();
        MoneyIndicatorController counter = w.MountAndOpen<MoneyIndicatorController>();
        counter.Open();
        // The events are given by name as text, so renaming one is not caught by the compiler. Two
        // subscribers here would mean the second Open had subscribed again.
        Assert.Equal(1, SubscriberCounts.Of(w.PlayerInventory.Inventory, "Added"));
        Assert.Equal(1, SubscriberCounts.Of(w.PlayerInventory.Inventory, "Removed"));

        counter.Close();
        w.Economy.Account.Add(w.Money, 30);
        w.World.RunFor(0.6f);
        Assert.Equal("0", Amount(counter).Value);
        Assert.Equal(0, SubscriberCounts.Of(w.PlayerInventory.Inventory, "Added"));

        // Shown again, it starts from the balance at once.
        counter.Open();
        // No time passes between Open and this check, so the balance must be written directly and
        // not counted up.
        Assert.Equal("30", Amount(counter).Value);
    }

    [Fact]
    public void Large_balances_are_written_short_so_they_fit_the_pill()
    {
        using var w = new WidgetWorld();
        w.Economy.Account.Add(w.Money, 1_234_567);

        MoneyIndicatorController counter = w.MountAndOpen<MoneyIndicatorController>();

        Assert.Equal("1.2M", Amount(counter).Value);
    }

    /// <summary>
    /// Reaches the text component on screen, so tests compare what a player reads and not the
    /// display's inner number. The cast fails if the counter is mounted with another kind of
    /// display.
    /// </summary>
    private static Text Amount(MoneyIndicatorController counter) => ((UiTextNumberDisplay)counter.numberDisplay!).display!;
}
