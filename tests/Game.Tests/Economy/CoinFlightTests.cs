/*
 * Plays the coin burst in a simulated world and checks what its callbacks, its static events and
 * the coins' positions show. Burst builds the element and its target on a HUD, and Listen records
 * the static events in the same list as the callbacks given to Play, so one list gives the order
 * of both. Time moves only when a test steps or runs the world, which makes the stages of a flight
 * exact enough to assert on.
 */
using System.Numerics;
using Game.Scripts.UI;
using Game.Scripts.UI.Elements;
using Harness;
using Platform.Core;
using Platform.UI;

namespace Game.Tests.Economy;

/// <summary>The coin burst that pays a won race: its stages, its timing and the order of its actions.</summary>
public sealed class CoinFlightTests
{
    /// <summary>
    /// With eight coins, the first and the last have events of their own and the six between raise
    /// the plain coin event.
    /// </summary>
    [Fact]
    public void A_flight_runs_the_first_coin_actions_once_before_the_last_coin_actions_and_ignores_a_play_meanwhile()
    {
        using TestWorld w = GameWorld.Create();
        (MovingCoinsElement coins, _) = Burst(w, coinCount: 8);
        var heard = new List<string>();
        Listen(heard);
        float started = w.Now;
        float firstAt = 0f;

        coins.Play(() =>
        {
            heard.Add("first");
            firstAt = w.Now - started;
        }, () => heard.Add("last"));
        // One second in, the first coin is still about a second from landing, so the second Play
        // falls in mid-flight and must be dropped along with both its actions.
        w.RunFor(1f);
        coins.Play(() => heard.Add("ignored first"), () => heard.Add("ignored last"));
        w.RunUntil(() => !coins.IsPlaying, 5f, "the flight to end");

        // Lowercase words come from the callbacks and capitalised ones from the static events, so
        // each callback must run before its event.
        Assert.Equal(["first", "First", "Coin", "Coin", "Coin", "Coin", "Coin", "Coin", "last", "Last"], heard);

        // Coins leave 0.2 / 8 s apart, spread for 0.6 s, then the first flies for 1.25 s.
        Assert.InRange(firstAt, 2.025f - 0.001f, 2.025f + (2f / 60f));
        Assert.All(coins._coinList, c => Assert.False(c.SceneObject.ActiveSelf));

        // Once a flight has ended, Play must be accepted again.
        coins.Play(() => heard.Add("again"));
        Assert.True(coins.IsPlaying);
    }

    [Theory]
    [InlineData(2, "first,First,last,Last")] // the first and last actions on different coins
    [InlineData(1, "first,First,last,Last")] // a lone coin is both the first and the last
    [InlineData(0, "first,First,last,Last")] // no coins at all: it lands at once instead of never
    public void However_many_coins_fly_the_money_is_paid_and_the_flight_ends(int coinCount, string expected)
    {
        using TestWorld w = GameWorld.Create();
        (MovingCoinsElement coins, _) = Burst(w, coinCount);
        var heard = new List<string>();
        Listen(heard);

        coins.Play(() => heard.Add("first"), () => heard.Add("last"));
        w.RunFor(3f);

        Assert.Equal(expected, string.Join(',', heard));
        Assert.False(coins.IsPlaying);
    }

    [Fact]
    public void Coins_spread_within_a_fifth_of_the_screen_width_and_land_where_the_target_stood_when_they_set_off()
    {
        using TestWorld w = GameWorld.Create();
        (MovingCoinsElement coins, RectTransform target) = Burst(w, coinCount: 8);
        // Centre and landing point are noted before the flight, because the target is moved later
        // in the test.
        Vector3 centre = coins.Transform.Position;
        float radius = 0.2f * w.Engine.Screen.Width;
        Vector3 landing = target.Transform.Position;

        coins.Play();
        // The last of eight coins leaves at 7 × 0.025 = 0.175 s and spreads for 0.6 s, so at 0.78
        // s all have spread and the flight has barely begun. A later sample would catch coins
        // already on their way.
        w.RunFor(0.78f);
        foreach (Transform coin in coins._coinList)
        {
            float distance = Vector2.Distance(new Vector2(coin.Position.X, coin.Position.Y), new Vector2(centre.X, centre.Y));
            // Coins end between half the radius and the full radius; the 2 units of slack cover
            // rounding and the first moment of flight.
            Assert.InRange(distance, (0.5f * radius) - 2f, radius + 2f);
        }

        // Moving the target now shows that the landing point was fixed earlier: the coins must
        // still end at the old place.
        target.Transform.Position += new Vector3(-200f, -300f, 0f);
        w.RunUntil(() => !coins.IsPlaying, 5f, "the flight to end");

        Assert.All(coins._coinList, c => Assert.Equal(landing, c.Position));
    }

    [Fact]
    public void A_failing_last_coin_action_still_lets_the_next_flight_play()
    {
        using TestWorld w = GameWorld.Create();
        (MovingCoinsElement coins, _) = Burst(w, coinCount: 2);
        int seconds = 0;

        // The exception must end up in the log and not escape from RunFor. The second flight then
        // proves that the first one finished, since Play is ignored while a flight is running.
        coins.Play(onLastCoinReachedTarget: () => throw new InvalidOperationException("the panel broke"));
        w.RunFor(3f);
        coins.Play(onLastCoinReachedTarget: () => seconds++);
        w.RunFor(3f);

        Assert.Equal(1, seconds);
        Assert.Contains(w.LogCapture.Entries, e => e.Message.Contains("the panel broke", StringComparison.Ordinal));
    }

    /// <summary>A burst in the middle of the HUD and a target near the top right corner, as the result panel has them.</summary>
    private static (MovingCoinsElement Coins, RectTransform Target) Burst(TestWorld w, int coinCount)
    {
        HudCanvas hud = HudCanvas.Create(w.Engine);
        MovingCoinsElement coins = MovingCoinsTemplate.Create(hud.ContentRoot.Transform, Vector2.Zero, coinCount: coinCount);
        RectTransform target = RectTransform.CreateChild(hud.ContentRoot.Transform, "Target", Vector2.One, Vector2.One, Vector2.One, new Vector2(-80f, -100f), new Vector2(90f, 90f));
        w.Step();
        coins.Initialize(target.Transform);
        return (coins, target);
    }

    private static void Listen(List<string> heard)
    {
        MovingCoinsElement.FirstCoinReachedTarget += () => heard.Add("First");
        MovingCoinsElement.CoinReachedTarget += () => heard.Add("Coin");
        MovingCoinsElement.LastCoinReachedTarget += () => heard.Add("Last");
    }
}
