/*
 * Checks the upgrade card's presses, purchases, texts, layout and subscriptions inside a
 * WidgetWorld, which supplies the account, the HUD canvas and the pointer. Most tests prepare an
 * upgrade with Priced, show it with OpenCard, then advance frames and compare level, money and the
 * state of the button's face. Under the game's formula level 1 costs 44 and level 2 costs 170, and
 * the amounts of money are chosen around those prices. Counts takes a snapshot of subscriber
 * numbers, so leaks show as a difference from a baseline.
 */
using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.Data.Models;
using Game.Scripts.UI;
using Platform.Core;
using Platform.UI;
using UI.Controllers;
using UI.Views;

namespace Game.Tests.Economy;

/// <summary>The upgrade card of the warm-up screen, pressed through the real pointer delivery.</summary>
public sealed class UpgradeButtonTests
{
    [Fact]
    public void A_quick_tap_buys_one_level_once_the_press_movement_has_ended_and_the_face_comes_back_up()
    {
        using var w = new WidgetWorld();
        Upgrade speed = Priced(w, "Speed");
        w.Economy.Account.Add(w.Money, 1000);
        UpgradeButtonController card = OpenCard(w, speed);
        ButtonElementView face = card.button!.view!;

        // Down and up in consecutive frames: the finger is gone long before the face is down.
        w.Tap(CentreOf(card));
        // Tap has already run two frames, so the release has arrived, yet the level is still 1:
        // the purchase waits for the press movement, not for the finger.
        Assert.True(face.IsFaceMoving);
        Assert.Equal(1, speed.Level.Value);

        w.World.RunFor(0.3f);
        Assert.Equal(2, speed.Level.Value);
        // One purchase at 44 leaves 1000 - 44 = 956. A second one at 170 would leave 786.
        Assert.Equal(956, w.OwnedMoney);
        Assert.False(face.IsFaceMoving || face.IsFacePressed);
        Assert.Equal(face.rest!.LocalPosition, face.surface!.Transform.LocalPosition);
        Assert.Equal("LEVEL 2", card.view!.levelView!.Value);
        Assert.Equal("170", card.view.priceView!.Value);
    }

    [Fact]
    public void Dragging_off_the_card_before_lifting_lets_the_face_rise_without_buying()
    {
        using var w = new WidgetWorld();
        Upgrade speed = Priced(w, "Speed");
        w.Economy.Account.Add(w.Money, 1000);
        UpgradeButtonController card = OpenCard(w, speed);
        ButtonElementView face = card.button!.view!;

        w.World.Pointer.Press(CentreOf(card));
        // Long enough for the face to be fully down, so the test covers a completed press and not
        // one caught halfway.
        w.World.RunFor(0.2f);
        Assert.True(face.IsFacePressed);
        w.World.MoveTo(270f, 940f);
        // Gives the move a frame of its own, so the finger is off the card before it lifts.
        w.World.Step();
        w.World.Release();
        w.World.RunFor(0.3f);

        Assert.Equal(1, speed.Level.Value);
        Assert.Equal(1000, w.OwnedMoney);
        Assert.Equal(face.rest!.LocalPosition, face.surface!.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(43, false)]  // one short of the price of 44: shaded, price shown
    [InlineData(5000, true)] // maxed with plenty of money: MAX mark instead of the price, no shade
    public void A_card_that_is_not_for_sale_never_moves_or_buys_when_tapped(int money, bool maxed)
    {
        using var w = new WidgetWorld();
        // With no level stored, the start level is the level loaded. Starting at 30 with a maximum
        // of 30 therefore gives a maxed upgrade without buying anything.
        Upgrade speed = Priced(w, "Speed", startLevel: maxed ? 30 : 1, maxLevel: 30);
        w.Economy.Account.Add(w.Money, money);
        UpgradeButtonController card = OpenCard(w, speed);
        ButtonElementView face = card.button!.view!;
        UpgradeButtonView view = card.view!;

        w.World.Pointer.Press(CentreOf(card));
        bool moved = false;
        for (int i = 0; i < 12; i++)
        {
            w.World.Step();
            // Sampled after each frame, because a face that dipped and rose again would look
            // untouched in a single check at the end.
            moved |= face.IsFaceMoving || face.IsFacePressed;
        }

        w.World.Release();
        w.World.RunFor(0.3f);

        Assert.False(moved);
        Assert.False(card.button.Model.Interactable.Value);
        Assert.Equal(maxed ? 30 : 1, speed.Level.Value);
        Assert.Equal(money, w.OwnedMoney);
        Assert.Equal(!maxed, view.priceContainer!.ActiveSelf);
        Assert.Equal(maxed, view.maxedContainer!.ActiveSelf);
        // The shade marks a price that cannot be paid, so a maxed card stays unshaded although it
        // is not interactable either.
        Assert.Equal(!maxed, view.blackenObjects[0].ActiveSelf);
    }

    [Theory]
    [InlineData(false)] // still held when the money goes
    [InlineData(true)]  // lifted over the card during the press movement, before its click
    public void A_card_that_stops_being_affordable_mid_press_comes_back_up_without_buying(bool lifted)
    {
        using var w = new WidgetWorld();
        Upgrade speed = Priced(w, "Speed");
        // 50 covers the price of 44, so the press starts normally. Taking 10 away later leaves 40,
        // which no longer does.
        w.Economy.Account.Add(w.Money, 50);
        UpgradeButtonController card = OpenCard(w, speed);
        ButtonElementView face = card.button!.view!;

        w.World.Pointer.Press(CentreOf(card));
        if (lifted)
        {
            // Queued together with the press, the release arrives one frame after it. Both are
            // delivered within the two steps below, while the face is still moving.
            w.World.Pointer.Release(CentreOf(card));
        }

        w.World.Step(2);
        Assert.True(face.IsFaceMoving);
        // The money must go while the face is moving: earlier the press would not start, later the
        // lifted case would already have bought the level.
        w.Economy.Account.Remove(w.Money, 10);
        w.World.RunFor(0.3f);
        // For the held case this is the actual lift. It comes after the card stopped being
        // affordable and must not count as a click.
        w.World.Release();
        w.World.RunFor(0.3f);

        Assert.Equal(1, speed.Level.Value);
        Assert.Equal(40, w.OwnedMoney);
        Assert.False(face.IsFacePressed || face.IsFaceMoving);
        Assert.Equal(face.rest!.LocalPosition, face.surface!.Transform.LocalPosition);
    }

    [Fact]
    public void Money_earned_or_spent_while_the_card_is_open_switches_its_shade_and_its_presses_at_once()
    {
        using var w = new WidgetWorld();
        Upgrade speed = Priced(w, "Speed");
        w.Economy.Account.Add(w.Money, 40);
        UpgradeButtonController card = OpenCard(w, speed);
        SceneObject shade = card.view!.blackenObjects[0];
        Assert.True(shade.ActiveSelf);

        // 40 + 4 = 44 is exactly the price, which is enough. No frame is run before the checks, so
        // the card has to react to the inventory change itself and not to a later update.
        w.Economy.Account.Add(w.Money, 4);
        Assert.False(shade.ActiveSelf);
        Assert.True(card.button!.Model.Interactable.Value);

        // One less makes 43, and the card is shaded and blocked again, also without a frame in
        // between.
        w.Economy.Account.Remove(w.Money, 1);
        Assert.True(shade.ActiveSelf);
        Assert.False(card.button.Model.Interactable.Value);
    }

    [Fact]
    public void Opening_and_closing_ten_times_keeps_one_subscription_of_each_kind_while_open_and_none_once_closed_or_destroyed()
    {
        using var w = new WidgetWorld();
        Upgrade speed = Priced(w, "Speed");
        UpgradeButtonController card = UpgradeButtonTemplate.Create(w.Hud.ContentRoot.Transform, speed, w.PlayerInventory, Vector2.Zero);
        card.Initialize();
        card.Initialize();
        // The baseline is taken after both Initialize calls, so subscriptions that last for the
        // card's whole life are part of it and only those tied to being open can show up as a
        // difference.
        int[] before = Counts(w, card);

        for (int i = 0; i < 10; i++)
        {
            // Close follows Open within one frame and the next Open comes a single frame later, so
            // the cycles never get time to settle.
            card.Open();
            card.Close();
            w.World.Step();
        }

        card.Open();
        // Each figure must be exactly one above its baseline. A subscription left behind by each
        // of the ten cycles would make it eleven.
        Assert.Equal(before.Select(n => n + 1), Counts(w, card));
        card.Close();
        // Subscriptions are released when the scale-out ends, not when Close is called, so the
        // count has to wait for it.
        w.World.RunFor(0.3f);
        Assert.Equal(before, Counts(w, card));

        card.Open();
        w.World.Step();
        // Destroyed while open and without Close, so the destruction has to release the
        // subscriptions by itself.
        card.SceneObject.Destroy();
        w.World.Step();
        Assert.Equal(before, Counts(w, card));
    }

    [Theory]
    [InlineData("Speed", 1, "LEVEL 1", "44", "Next: +4% speed")]
    [InlineData("Oxygen", 1, "LEVEL 1", "44", "Next: +4% air")]
    [InlineData("Earning", 1, "LEVEL 1", "44", "Next: 276 a win")] // the pay of a win after the purchase, with no level completed yet
    [InlineData("Speed", 30, "LEVEL 30", null, "+60% speed")]    // maxed: what the top level gives
    public void The_card_reads_its_title_level_price_and_what_the_next_level_gives(string title, int level, string levelText, string? price, string effect)
    {
        using var w = new WidgetWorld();
        Upgrade upgrade = Priced(w, title, startLevel: level, maxLevel: 30);
        UpgradeButtonController card = OpenCard(w, upgrade);
        UpgradeButtonView view = card.view!;

        Assert.Equal(title, card.button!.view!.text!.Value);
        Assert.Equal(levelText, view.levelView!.Value);
        Assert.Equal(price is not null, view.priceContainer!.ActiveSelf);
        // A maxed card hides its price container, so the text inside is not compared.
        if (price is not null)
        {
            Assert.Equal(price, view.priceView!.Value);
        }

        Assert.Equal(effect, view.effectView!.Value);
    }

    [Fact]
    public void A_closing_card_scales_out_first_and_is_hidden_and_unbound_only_when_that_ends()
    {
        using var w = new WidgetWorld();
        Upgrade speed = Priced(w, "Speed");
        UpgradeButtonController card = OpenCard(w, speed);
        ButtonElementView button = card.button!.view!;
        SceneObject content = button.contentRoot!;

        card.Close();
        w.World.Step();
        Assert.True(content.ActiveSelf);
        Assert.True(button.Opened);
        // Close only starts the scale-out. Until it ends the button stays open and keeps its
        // subscription to Pressed.
        Assert.Equal(1, SubscriberCounts.Of(card.button.Model.Pressed));
        // Strictly between 0 and 1, which rules out a movement that has not begun as well as one
        // that jumped to its end.
        Assert.True(content.Transform.LocalScale.X is > 0f and < 1f);

        // One frame of the movement is already spent, so a full duration more carries it past its
        // end.
        w.World.RunFor(button.scaleAnimDuration);
        Assert.False(content.ActiveSelf);
        Assert.False(button.Opened);
        Assert.Equal(0, SubscriberCounts.Of(card.button.Model.Pressed));
    }

    [Fact]
    public void Three_cards_fit_side_by_side_across_the_screen_with_margins()
    {
        using var w = new WidgetWorld();
        Upgrade[] upgrades = [w.Economy.LoadUpgrade("Earning"), w.Economy.LoadUpgrade("Speed"), w.Economy.LoadUpgrade("Oxygen")];

        UpgradeButtonController[] row = UpgradeButtonTemplate.CreateRow(w.Hud.ContentRoot.Transform, upgrades, w.PlayerInventory);

        // The rectangles keep the order of the upgrades passed in, so index 0 is the left card, 1
        // the middle and 2 the right. They are read straight after creation, without opening the
        // cards.
        Rect[] cards = [.. row.Select(c => c.SceneObject.GetComponent<RectTransform>()!.ScreenRect)];
        float width = w.World.Engine.Screen.Width;
        // The margin on either side must exceed 2% of the screen width, for example 20 pixels on a
        // width of 1000.
        Assert.True(cards[0].XMin > 0.02f * width && cards[2].XMax < 0.98f * width);
        Assert.True(cards[0].XMax < cards[1].XMin && cards[1].XMax < cards[2].XMin);
        Assert.Equal(width / 2f, cards[1].Center.X, 2);
    }

    /// <summary>
    /// Registers the upgrade as the controller's speed upgrade whatever its title; the text test
    /// finds 44 at level 1 for Speed, Oxygen and Earning alike. Initialize replaces the default
    /// price of 100 with the game's formula, so without it the amounts in these tests would not
    /// fit. A maxLevel of 0 means no maximum.
    /// </summary>
    private static Upgrade Priced(WidgetWorld w, string title, int startLevel = 1, int maxLevel = 0)
    {
        Upgrade upgrade = w.Economy.LoadUpgrade(title, startLevel, maxLevel);
        w.Economy.AddController(speed: upgrade);
        UpgradeController.Initialize();
        return upgrade;
    }

    /// <summary>A card in the middle of the screen, initialised twice and opened as the warm-up screen does, scaled in.</summary>
    private static UpgradeButtonController OpenCard(WidgetWorld w, Upgrade upgrade)
    {
        UpgradeButtonController card = UpgradeButtonTemplate.Create(w.Hud.ContentRoot.Transform, upgrade, w.PlayerInventory, Vector2.Zero);
        card.Initialize();
        card.Initialize();
        card.Open();
        w.World.RunFor(0.3f);
        return card;
    }

    private static Vector2 CentreOf(UpgradeButtonController card) => WidgetWorld.CentreOf(card.SceneObject.GetComponent<RectTransform>()!);

    /// <summary>Subscribers on the upgrade, the inventory handle and both models, one figure each.</summary>
    private static int[] Counts(WidgetWorld w, UpgradeButtonController card) =>
    [
        SubscriberCounts.Of(card.upgrade!.Level),
        SubscriberCounts.Of(card.upgrade.Price),
        SubscriberCounts.Of(w.PlayerInventory.Inventory, "Added"),
        SubscriberCounts.Of(w.PlayerInventory.Inventory, "Removed"),
        SubscriberCounts.Of(card.Model.Level),
        SubscriberCounts.Of(card.Model.Price),
        SubscriberCounts.Of(card.Model.IsMaxed),
        SubscriberCounts.Of(card.Model.IsAffordable),
        SubscriberCounts.Of(card.button!.Model.Text),
        SubscriberCounts.Of(card.button.Model.Pressed),
        SubscriberCounts.Of(card.button.Model.Interactable),
    ];
}
