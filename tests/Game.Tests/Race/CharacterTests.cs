/*
 * Checks the oxygen rules of a single racer and what follows from them: drain while running,
 * refill while resting, speed, death and the danger flag. The tests turn resting on or off, or
 * give a move order, and then advance the world in whole physics steps. Because one frame is one
 * step, every expected value is a rate times 0.02 s times the number of steps. Drain rates are
 * often made huge so that a single step lands on the oxygen level under test.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Harness;

namespace Game.Tests.Race;

/// <summary>Oxygen, speed, death and danger of one racer. Frames last one physics step (0.02 s) here.</summary>
public sealed class CharacterTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// A drain of 10 over 0.02 s is 0.2 points, and 100 / 0.2 gives 500 steps. One step either way
    /// is allowed for float rounding.
    /// </summary>
    [Fact]
    public void Running_at_drain_10_costs_a_fifth_of_a_point_per_step_and_kills_after_about_500_steps()
    {
        using TestWorld w = RaceFixture.CreateWorld(Step);
        CharacterBehaviour c = RaceFixture.Racer(w, new Vector3(0f, 0f, 20f), drain: 10f);
        int deaths = 0;
        c.Died += _ => deaths++;
        long start = w.Engine.Time.PhysicsStepCount;

        c.Move(new Vector3(0f, 0f, -100f), null);
        float previous = c.OxygenLevel;
        for (int i = 0; i < 20; i++)
        {
            w.Step();
            Assert.Equal(0.2f, previous - c.OxygenLevel, 3);
            previous = c.OxygenLevel;
        }

        w.RunUntil(() => c.IsDead, 15f, "death by running out of oxygen");
        Assert.InRange(w.Engine.Time.PhysicsStepCount - start, 499, 501);
        Assert.Equal(0f, c.OxygenLevel);
        Assert.False(c.characterCollider.Enabled);

        // Further steps at zero oxygen must not raise the event again.
        w.Step(20);
        Assert.Equal(1, deaths);
    }

    [Theory]
    [InlineData(false, 0.1f)] // 5 per second
    [InlineData(true, 0.2f)] // doubled in a shelter
    public void Resting_at_fill_5_recovers_5_per_second_and_10_in_a_shelter(bool inShelter, float perStep)
    {
        using TestWorld w = RaceFixture.CreateWorld(Step);
        CharacterBehaviour c = RaceFixture.Racer(w, Vector3.Zero, drain: 10f, fill: 5f);
        if (inShelter)
        {
            RaceFixture.Shelter(w, Vector3.Zero);
        }

        c.ToggleResting(false);
        // Running for 100 steps costs 20 points, which leaves room to refill: the tank stays below
        // 100 while at most 10 * 0.2 = 2 points are measured.
        w.Step(100);
        c.StopMovement();
        // One step passes before the first reading, so the measured ten are spent entirely at
        // rest.
        w.Step();
        float before = c.OxygenLevel;
        w.Step(10);

        Assert.Equal(inShelter, c.InCover);
        Assert.Equal(10 * perStep, c.OxygenLevel - before, 3);
    }

    /// <summary>
    /// Speed is (min + (max - min) * oxygen / 100) * multiplier. At 50 oxygen that is (2 + 4 * 0.5)
    /// * 1.1 = 4.4, at 75 it is 5 * 1.1 = 5.5.
    /// </summary>
    [Theory]
    [InlineData(2500f, 50f, 4.4f)]
    [InlineData(1250f, 75f, 5.5f)]
    [InlineData(0f, 100f, 6.6f)]
    public void Speed_follows_oxygen_between_min_and_max_times_the_multiplier(float drain, float oxygen, float speed)
    {
        using TestWorld w = RaceFixture.CreateWorld(Step);
        CharacterBehaviour c = RaceFixture.Racer(w, Vector3.Zero, drain: drain, minSpeed: 2f, maxSpeed: 6f);
        c.SetUpgrades(1f, 1.1f);

        c.ToggleResting(false);
        w.Step();

        Assert.Equal(oxygen, c.OxygenLevel, 3);
        Assert.Equal(speed, c.agent.Speed, 3);
    }

    [Theory]
    [InlineData(5000f, 1)] // exactly 0 after the first step
    [InlineData(4999f, 2)] // a fiftieth of a point is left after the first
    public void A_racer_dies_in_the_step_that_brings_its_oxygen_to_exactly_zero(float drain, int stepsToDeath)
    {
        using TestWorld w = RaceFixture.CreateWorld(Step);
        CharacterBehaviour c = RaceFixture.Racer(w, Vector3.Zero, drain: drain);
        var died = new List<CharacterBehaviour>();
        c.Died += died.Add;

        c.ToggleResting(false);
        // With one step to death this advances zero steps, so the racer is simply checked alive
        // before its first step.
        w.Step(stepsToDeath - 1);
        Assert.False(c.IsDead);
        w.Step();

        Assert.True(c.IsDead);
        Assert.Equal([c], died);
    }

    /// <summary>
    /// Racers run toward negative z, so a boulder at a negative z is ahead of a racer standing at
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(-20f, true)]
    [InlineData(-34f, true)]
    [InlineData(20f, false)] // behind: it rolls away from the racer
    [InlineData(-37f, false)] // beyond 35
    public void A_boulder_ahead_within_35_units_is_danger_one_behind_is_not(float boulderZ, bool inDanger)
    {
        using TestWorld w = RaceFixture.CreateWorld(Step);
        CharacterBehaviour c = RaceFixture.Racer(w, Vector3.Zero);
        RaceFixture.Boulder(w, new Vector3(0f, 0.5f, boulderZ));

        w.Step(2);

        Assert.Equal(inDanger, c.InDanger);
    }
}
