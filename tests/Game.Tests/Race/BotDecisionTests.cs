/*
 * Runs bots in small built races and checks what they decide about shelter, rest and danger. Each
 * test places its racers, shelters and boulders first, then raises the game-started signal, then
 * advances the world until a condition holds or a time limit passes. The decisions are read from
 * both sides: the bot's target and resting state, and the shelter's reservation and occupant.
 * Oxygen starts at 100, so the drain and fill rates given to a bot set when its thresholds are
 * met.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Harness;
using Platform.Core;

namespace Game.Tests.Race;

/// <summary>When a bot looks for a shelter, stops to breathe, and what it does when its shelter is taken.</summary>
public sealed class BotDecisionTests
{
    /// <summary>
    /// One frame is one 0.02 s physics step, so a drain of 2500 takes 50 points and leaves exactly
    /// 50, while 2490 takes 49.8 and leaves 50.2, just above the threshold.
    /// </summary>
    [Theory]
    [InlineData(2500f, 50f, true)] // exactly half a tank
    [InlineData(2490f, 50.2f, false)]
    public void A_bot_looks_for_a_shelter_at_half_oxygen_or_less_and_releases_it_when_it_dies(float drain, float oxygen, bool looks)
    {
        using TestWorld w = RaceFixture.CreateWorld(0.02f);
        BotController bot = RaceFixture.Bot(w, Vector3.Zero, RaceFixture.FinishOnly(w), drain: drain);
        HidingSpotBehaviour spot = RaceFixture.Shelter(w, new Vector3(0f, 0f, -8f));

        SceneController.RaiseGameStarted();
        w.Step();

        Assert.Equal(oxygen, bot.Character.OxygenLevel, 3);
        Assert.Equal(looks, spot.Reserved);
        Assert.Equal(looks ? spot : null, bot.TargetSpot);
        if (looks)
        {
            // The next step empties the tank on the way there.
            w.Step();
            // The second step costs another 50 points, so the bot dies far from the shelter, and
            // its death has to undo the reservation as well as the target.
            Assert.True(bot.Character.IsDead);
            Assert.False(spot.Reserved);
            Assert.Null(bot.TargetSpot);
        }
    }

    [Fact]
    public void Without_a_shelter_a_bot_runs_on_below_half_stops_at_a_fifth_and_waits_for_a_full_tank()
    {
        using TestWorld w = RaceFixture.CreateWorld();
        // At 10 points per second the tank reaches 40 after about 6 s and 20 after about 8 s, so
        // both waits fit their limits.
        BotController bot = RaceFixture.Bot(w, new Vector3(0f, 0f, 20f), RaceFixture.FinishOnly(w), drain: 10f, fill: 50f);
        CharacterBehaviour c = bot.Character;
        SceneController.RaiseGameStarted();

        w.RunUntil(() => c.OxygenLevel <= 40f, 10f, "oxygen 40");
        Assert.False(c.IsResting);
        Assert.True(c.agent.Velocity.Length() > 0.5f);

        w.RunUntil(() => c.IsResting, 10f, "the bot stopping");
        // The lower bound leaves room for a physics step of drain, 0.2 points, past the threshold
        // before the bot stops.
        Assert.InRange(c.OxygenLevel, 19.7f, 20.01f);
        Assert.True(c.agent.IsStopped);
        Vector3 stoppedAt = c.Transform.Position;

        w.RunUntil(() => c.OxygenLevel >= 90f, 10f, "oxygen 90");
        Assert.True(c.IsResting);
        Assert.Equal(stoppedAt, c.Transform.Position);

        w.RunUntil(() => !c.IsResting, 10f, "the bot running again");
        // Slightly under 100 is accepted, because the bot may already have spent a little oxygen
        // running when the wait notices it.
        Assert.True(c.OxygenLevel > 99.5f);
    }

    [Fact]
    public void Of_two_bots_reaching_for_one_shelter_the_first_to_reserve_it_goes_and_the_other_runs_on()
    {
        using TestWorld w = RaceFixture.CreateWorld();
        ZorvikLevelBehaviour level = RaceFixture.FinishOnly(w);
        BotController first = RaceFixture.Bot(w, new Vector3(-2f, 0f, 0f), level);
        // Both can reach the shelter: the first bot is about 6.1 units from it, the second about
        // 8.5.
        BotController second = RaceFixture.Bot(w, new Vector3(3f, 0f, 0f), level);
        HidingSpotBehaviour spot = RaceFixture.Shelter(w, new Vector3(-3f, 0f, -6f));
        // A boulder 25 units ahead is inside the 35-unit danger range, which sends bots to cover
        // even with plenty of oxygen.
        RaceFixture.Boulder(w, new Vector3(0f, 0.5f, -25f));

        SceneController.RaiseGameStarted();
        w.RunUntil(() => spot.Reserved, 1f, "a reservation");
        Assert.Same(spot, first.TargetSpot);
        Assert.Null(second.TargetSpot);

        w.RunUntil(() => spot.IsOccuppied, 5f, "the shelter taken");
        Assert.Same(first.Character, spot.OccuppiantCharacter);
        Assert.Null(second.TargetSpot);
        Assert.False(second.Character.IsResting);
        Assert.True(second.Character.agent.Velocity.Length() > 0.5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bot_whose_shelter_is_taken_first_retargets_or_stops_and_still_waits_for_full_oxygen_and_no_danger(bool anotherShelter)
    {
        using TestWorld w = RaceFixture.CreateWorld();
        BotController bot = RaceFixture.Bot(w, Vector3.Zero, RaceFixture.FinishOnly(w), drain: 10f, fill: 20f);
        CharacterBehaviour c = bot.Character;
        HidingSpotBehaviour chosen = RaceFixture.Shelter(w, new Vector3(0f, 0f, -8f));
        // The second shelter is about 8.5 units from the bot and the first is 8, so the bot picks
        // the first one while both are free.
        HidingSpotBehaviour? other = anotherShelter ? RaceFixture.Shelter(w, new Vector3(6f, 0f, -6f)) : null;
        CharacterBehaviour intruder = RaceFixture.Racer(w, new Vector3(-6f, 0f, -8f));
        SceneObject boulder = RaceFixture.Boulder(w, new Vector3(0f, 0.5f, -25f));

        SceneController.RaiseGameStarted();
        // Within this second the bot loses at most about 10 points, so the boulder, not low
        // oxygen, makes it reserve.
        w.RunUntil(() => chosen.Reserved, 1f, "the bot's reservation");
        Assert.Same(chosen, bot.TargetSpot);

        // The intruder is put straight into the shelter while the bot is still on its way, so it
        // is sure to arrive first.
        intruder.Transform.Position = chosen.Transform.Position;
        w.RunUntil(() => chosen.IsOccuppied, 1f, "the intruder in the shelter");
        Assert.Same(intruder, chosen.OccuppiantCharacter);
        // No further step is run before these checks, so the bot must have reacted by the end of
        // the frame in which its shelter was taken.
        if (other is not null)
        {
            Assert.Same(other, bot.TargetSpot);
            Assert.True(other.Reserved);
            w.RunUntil(() => other.IsOccuppied, 5f, "the bot in the other shelter");
            Assert.Same(c, other.OccuppiantCharacter);
        }
        else
        {
            Assert.Null(bot.TargetSpot);
            Assert.True(c.IsResting);
            Assert.True(c.agent.IsStopped);
        }

        // Full again, but the boulder is still ahead: it keeps waiting.
        w.RunUntil(() => c.OxygenLevel >= 100f, 10f, "a full tank");
        w.RunFor(0.5f);
        Assert.True(c.IsResting);

        // With the tank full, the boulder is the last reason to wait, and removing it must send
        // the bot back to the finish.
        boulder.Destroy();
        w.RunUntil(() => !c.IsResting, 1f, "the bot running again");
        Assert.True(RaceFixture.DistanceXZ(c.agent.Destination, new Vector3(0f, 0f, RaceFixture.FinishZ)) < 0.1f);
    }
}
