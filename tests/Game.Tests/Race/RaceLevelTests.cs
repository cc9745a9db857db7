/*
 * Checks a full race level with one player and five bots: where finishers are sent, which
 * completion is reported, when the first touch is logged and how the live ranking is sorted. The
 * helper initializes a level and steps once without starting the race, so the tests put racers in
 * place by hand and let the world run. Completion is heard through a static event that outlives a
 * level, which is why some tests keep listening after a death or a disposal.
 */
using System.Numerics;
using Game.Scripts.Analytics;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Harness;
using Platform.Core;

namespace Game.Tests.Race;

/// <summary>The race level: finish points, how the race ends, the first touch, the live ranking.</summary>
public sealed class RaceLevelTests
{
    // Player first, then the bots "Jonny", "Rachel", "David", "Robin", "Sydney"; the finish is at z −60.
    private static readonly Vector3[] Spawns =
    [
        new(0f, 0f, 0f), new(0f, 0f, -10f), new(0f, 0f, 5f), new(0f, 0f, -20f), new(0f, 0f, -5f), new(0f, 0f, 10f),
    ];

    /// <summary>
    /// The player comes in first, fourth (the last to get an end point) and sixth (sent to the
    /// finish line).
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void Finishers_take_the_end_points_from_the_last_backwards_and_the_fifth_on_walk_to_the_finish_line(int botsBeforePlayer)
    {
        using TestWorld w = RaceFixture.CreateWorld();
        ZorvikLevelBehaviour level = StartedLevel(w);
        PlayerController player = level.Player!;
        // The finished state is read through a delegate, since player and bots are different
        // controller types and the value must be fresh at each poll.
        var finishers = level.Bots.Select(b => (b.Character, Finished: (Func<bool>)(() => b.IsFinished))).ToList();
        finishers.Insert(botsBeforePlayer, (player.Character, () => player.IsFinished));

        for (int n = 1; n <= finishers.Count; n++)
        {
            (CharacterBehaviour c, Func<bool> finished) = finishers[n - 1];
            RaceFixture.PutOnFinish(c, level);
            w.RunUntil(finished, 1f, $"finisher {n} crossing the line");
            // With four end points, finisher 1 gets index 3 and finisher 4 gets index 0; finishers
            // 5 and 6 get the line itself.
            Vector3 expected = n <= 4 ? level.endPoints[4 - n].Position : level.FinishLine.Position;
            Assert.True(RaceFixture.DistanceXZ(c.agent.Destination, expected) < 0.1f, $"finisher {n} heads for {c.agent.Destination}, not {expected}");
        }

        // The index counts from zero, so it equals the number of bots already in.
        Assert.Equal(botsBeforePlayer, level.PlayerFinishIndex);
        Assert.Equal("Player", level.rankingsView!.elements[botsBeforePlayer].nameText!.Value);
    }

    [Fact]
    public void A_player_who_dies_after_crossing_the_line_loses_and_the_later_success_reaches_no_listener()
    {
        using TestWorld w = RaceFixture.CreateWorld();
        ZorvikLevelBehaviour level = StartedLevel(w);
        CharacterBehaviour player = level.Player!.Character;
        var heard = new List<bool>();
        LevelBehaviour.Completed += heard.Add;

        RaceFixture.PutOnFinish(player, level);
        w.RunUntil(() => level.Player.IsFinished, 1f, "the player crossing the line");

        // Out of breath on the walk to the podium.
        player.SetUpgrades(1000f, 1f);
        // The death has to come within 1 s, well before the success falls due 4 s after the
        // finish.
        w.RunUntil(() => player.IsDead, 1f, "the player's death");
        w.Step();
        Assert.Equal([false], heard);

        // Five seconds outlast the 4 s delay, so a success still getting through would be in the
        // list by now.
        w.RunFor(5f);
        Assert.Equal([false], heard);
    }

    [Fact]
    public void A_completion_due_from_a_disposed_level_never_reaches_the_next_race()
    {
        using TestWorld w = RaceFixture.CreateWorld();
        ZorvikLevelBehaviour first = StartedLevel(w);
        RaceFixture.PutOnFinish(first.Player!.Character, first);
        w.RunUntil(() => first.Player.IsFinished, 1f, "the player crossing the line");

        // The first level is disposed and destroyed while its success is still pending, and a step
        // passes before the next one is built.
        first.Dispose();
        first.SceneObject.Destroy();
        w.Step();
        ZorvikLevelBehaviour second = StartedLevel(w);
        var heard = new List<bool>();
        LevelBehaviour.Completed += heard.Add;
        // This runs past the 4 s mark of the first finish. No racer of the second level is put on
        // the line, so any report heard would be the old one.
        w.RunFor(4.5f);

        Assert.Empty(heard);
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void The_first_touch_is_reported_once_per_level_with_the_level_count_and_tag()
    {
        using TestWorld w = RaceFixture.CreateWorld();
        var sink = new RecordingSink();
        AnalyticsEvents.Use(sink);
        // This count and the entry's tag below are the values the event must carry.
        PlayerData.CompletedLevelCount = 2;
        w.Add<SceneController>("scene").CurrentLevelEntry = new SceneController.LevelEntry("Level 3", new Platform.Assets.AssetReference("Levels/Level 3"));

        ZorvikLevelBehaviour first = StartedLevel(w);
        w.Tap(270f, 400f);
        w.Tap(270f, 400f);
        // Fails on no event as well as on two, so the second tap must add nothing.
        var touch = Assert.Single(sink.Events, e => e.Name == "GD_LevelFirstTouch");
        Assert.True(touch.Tracing);
        Assert.Equal(2, Assert.IsType<int>(touch.Parameters["LevelIndex"]));
        Assert.Equal("Level 3", touch.Parameters["LevelTag"]);

        first.Dispose();
        first.SceneObject.Destroy();
        w.Step();
        StartedLevel(w);
        w.Tap(270f, 400f);
        w.Tap(270f, 400f);
        // Four taps over two levels give two events: the limit holds per level, not for the whole
        // session.
        Assert.Equal(2, sink.Events.Count(e => e.Name == "GD_LevelFirstTouch"));
    }

    [Fact]
    public void The_rank_column_lists_the_racers_by_distance_to_the_finish_and_follows_them()
    {
        using TestWorld w = RaceFixture.CreateWorld();
        ZorvikLevelBehaviour level = StartedLevel(w);

        w.RunFor(1.2f);
        // Distances to the line at z −60 are David 40, Jonny 50, Robin 55, Player 60, Rachel 65
        // and Sydney 70.
        Assert.Equal(["David", "Jonny", "Robin", "Player", "Rachel", "Sydney"], Column(level));

        // At z −50 the player is 10 from the line, ahead of David's 40; the others keep their
        // order.
        level.Player!.Transform.Position = new Vector3(0f, 0f, RaceFixture.FinishZ + 10f);
        w.RunFor(1.5f);
        Assert.Equal(["Player", "David", "Jonny", "Robin", "Rachel", "Sydney"], Column(level));
    }

    /// <summary>A level set up as the level cycle sets it up; its racers have not heard the start.</summary>
    private static ZorvikLevelBehaviour StartedLevel(TestWorld w)
    {
        ZorvikLevelBehaviour level = RaceFixture.Level(w, Spawns);
        level.Initialize(null);
        w.Step();
        return level;
    }

    /// <summary>
    /// Reads the names in the order of the view's elements, so the list shows the ranking from
    /// first to last.
    /// </summary>
    private static List<string> Column(ZorvikLevelBehaviour level) => [.. level.inGameRankingsView!.Elements.Select(e => e.nameText!.Value)];

    private sealed class RecordingSink : IAnalyticsEventSink
    {
        /// <summary>
        /// Events stay in the order sent. The parameter dictionary is held by reference, so a later
        /// change by the sender would show here too.
        /// </summary>
        public List<(string Name, Dictionary<string, object> Parameters, bool Tracing)> Events { get; } = [];

        public void SendEventWithParameters(string eventName, Dictionary<string, object> parameters, bool withGameProgressTracing) =>
            Events.Add((eventName, parameters, withGameProgressTracing));
    }
}
