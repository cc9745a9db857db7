/*
 * Ends a race in two ways, by the player crossing the line and by the player dying, and compares
 * what stays on. The level gets a spawner and a confetti emitter before it is initialized, stepped
 * and started, and the completion listener is attached before the race ends. Checks follow at the
 * ending itself, one frame later and after a further second, so a report that is early, late or
 * repeated shows up.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Harness;
using Platform.Core;
using Platform.Particles;

namespace Game.Tests.Race;

/// <summary>How a race level ends: what the player's finish and the player's death leave switched on and when the level cycle hears of it.</summary>
public sealed class RaceEndTests
{
    private static readonly Vector3[] Spawns =
    [
        new(0f, 0f, 0f), new(-3f, 0f, 0f), new(3f, 0f, 0f), new(-6f, 0f, 0f), new(6f, 0f, 0f), new(9f, 0f, 0f),
    ];

    [Theory]
    [InlineData(true)]  // finishes: spawners off, confetti, board for 4 s, success after 4 s
    [InlineData(false)] // dies: failure in the next frame, no confetti, boulders keep coming
    public void The_player_ending_the_race_switches_what_the_race_needs_and_reports_when_due(bool finishes)
    {
        using TestWorld w = RaceFixture.CreateWorld();
        w.Add<RoutineController>("routines");
        ConfettiBehaviour confetti = w.Add<ConfettiBehaviour>("confetti");
        ParticleEmitter emitter = confetti.SceneObject.AddComponent<ParticleEmitter>();
        confetti.particles = [emitter];
        ZorvikLevelBehaviour level = RaceFixture.Level(w, Spawns);
        ObstacleSpawner spawner = w.Add<ObstacleSpawner>("spawner");
        spawner.Transform.Position = new Vector3(0f, 0f, -200f);
        level.obstacleSpawners = [spawner];
        level.Initialize(null);
        w.Step();
        level.GameStart();
        Assert.True(spawner._enabled);
        // The frame is kept with each result so that the failure can be pinned to an exact frame.
        var heard = new List<(bool Success, long Frame)>();
        LevelBehaviour.Completed += s => heard.Add((s, w.Frame));

        long endedIn;
        if (finishes)
        {
            RaceFixture.PutOnFinish(level.Player!.Character, level);
            w.RunUntil(() => level.Player.IsFinished, 1f, "the player crossing the line");
            endedIn = w.Frame;
            Assert.True(level.rankingsView!.container!.ActiveSelf);
        }
        else
        {
            level.Player!.Character.Die();
            endedIn = w.Frame;
        }

        float endedAt = w.Now;
        // Read before any further step: the switches must already be set in the frame in which the
        // race ended.
        Assert.Equal(!finishes, spawner._enabled);
        Assert.Equal(finishes, emitter.IsPlaying);
        w.Step();
        if (finishes)
        {
            Assert.Empty(heard);
            w.RunUntil(() => heard.Count > 0, 5f, "the success");
            // Time is counted from the finish; the extra 0.1 s leaves room for whole frames.
            Assert.InRange(w.Now - endedAt, 4f, 4.1f);
            Assert.False(level.rankingsView!.container!.ActiveSelf);
        }
        else
        {
            // Death in frame 100 must be reported in frame 101, exactly once and as a failure.
            Assert.Equal([(false, endedIn + 1)], heard);
        }

        w.RunFor(1f);
        // Still a single entry a second later, so neither ending reports twice.
        Assert.Equal([finishes], heard.Select(h => h.Success));
        Assert.Equal(!finishes, spawner._enabled);
    }
}
