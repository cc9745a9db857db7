/*
 * Checks how a NavAgent behaves as simulated time passes: arriving, steering, sliding along walls,
 * stopping, turning, following a slope and refusing bad requests. Each test creates its own
 * TestWorld, installs a mesh through NavScenes, adds an agent and then steps the world before
 * judging where the agent is. Where a destination must be renewed or the agent pushed while time
 * runs, a helper component on the agent's own object does it from inside the frames or physics
 * steps. Expected numbers follow from the agent's speed and acceleration, 6 and 20 unless a test
 * passes others.
 */
using System.Numerics;
using Harness;
using Platform.Mathematics;
using Platform.Navigation;

namespace Platform.Tests.Navigation;

public sealed class NavAgentTests
{
    /// <summary>
    /// The distance must read 0 before the world has stepped at all, and the quarter second after
    /// that must not move the agent by even a rounding error, since position and velocity are
    /// compared exactly.
    /// </summary>
    [Fact]
    public void A_destination_at_its_own_position_arrives_at_once()
    {
        using var w = new TestWorld();
        NavScenes.Install(w, NavScenes.Course());
        var start = new Vector3(2f, 0f, -3f);
        NavAgent agent = NavScenes.Agent(w, start);

        Assert.True(agent.SetDestination(start));
        Assert.Equal(0f, agent.RemainingDistance);
        w.RunFor(0.25f);

        Assert.Equal(0f, agent.RemainingDistance);
        Assert.True(agent.HasArrived);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(start, agent.Transform.Position);
    }

    /// <summary>
    /// Both ends lie short of the visible edge because walkable ground keeps a margin: the wall's
    /// near face is at z = −29.5 but the agent ends near −28.8, and the rim is at x = 10 but it
    /// ends near 9.5.
    /// </summary>
    public static TheoryData<string, bool, Vector3, Vector3> UnreachableCases => new()
    {
        // name, full wall, destination, expected end (±0.35 in x and z)
        { "behind the wall", true, new Vector3(0f, 0f, -45f), new Vector3(0f, 0f, -28.8f) },
        { "off the mesh", false, new Vector3(30f, 0f, -10f), new Vector3(9.5f, 0f, -10f) },
    };

    [Theory]
    [MemberData(nameof(UnreachableCases))]
    public void An_unreachable_destination_leads_to_the_closest_reachable_point(string name, bool wall, Vector3 destination, Vector3 end)
    {
        using var w = new TestWorld();
        NavScenes.Install(w, wall ? NavScenes.Course(NavScenes.FullWall) : NavScenes.Course());
        NavAgent agent = NavScenes.Agent(w, Vector3.Zero);

        Assert.True(agent.SetDestination(destination), name);

        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // The way from the origin to the end is straight, so the path is as long as the end
        // vector: 28.8 for the wall, and √(9.5² + 10²) ≈ 13.8 for the rim.
        Assert.InRange(agent.RemainingDistance, end.Length() - 0.35f, end.Length() + 0.35f);
        w.RunUntil(() => agent.RemainingDistance <= agent.StoppingDistance, 15f, name);
        // The 0.5 leaves room for both sources of error: up to 0.35 in where the path ends and the
        // 0.1 stopping distance before it.
        Assert.InRange(NavScenes.Horizontal(agent.Transform.Position, end), 0f, 0.5f);
    }

    [Fact]
    public void A_destination_one_unit_ahead_renewed_every_frame_reaches_full_speed()
    {
        using var w = new TestWorld();
        NavScenes.Install(w, NavScenes.Course());
        // With braking toward the one-unit target the speed would stay at √(2·8·(1 − 0.1)) ≈ 3.8.
        NavAgent agent = NavScenes.Agent(w, Vector3.Zero, speed: 6f, acceleration: 8f);
        agent.SceneObject.AddComponent<FrameSteerer>().Agent = agent;

        // Reaching 6 at 8 per second takes 0.75 s and 2.25 units, and the other 1.25 s add 7.5, so
        // the agent should be near z = −9.75. Held at 3.8 it would only reach about −6.7, outside
        // the range checked below.
        w.RunFor(2f);

        Assert.Equal(6f, agent.Velocity.Length(), 3);
        Assert.True(agent.Transform.Forward.Z < -0.999f, $"forward {agent.Transform.Forward}");
        Assert.InRange(agent.Transform.Position.Z, -10f, -7f);
    }

    [Fact]
    public void A_runner_steered_into_a_slanted_wall_slides_along_it_at_the_part_of_its_speed_the_wall_leaves_and_runs_on_past_its_end()
    {
        using var w = new TestWorld();
        // 6 long, turned 40° so its +x end reaches toward −z: steering −z meets it at a slant.
        NavScenes.Install(w, NavScenes.Course(NavObstacle.Box(new Vector3(0f, 0f, -9f), 6f, 0.5f, 40f)));
        NavAgent agent = NavScenes.Agent(w, new Vector3(0f, 0f, -5f));
        agent.SceneObject.AddComponent<FrameSteerer>().Agent = agent;
        // Unit direction of the wall's long side on the ground, about (0.77, −0.64); the vector's
        // Y holds world z. Steering along −z has a share of sin 40° ≈ 0.64 in this direction,
        // which gives the expected sliding speed of 6 · 0.64 ≈ 3.86.
        var along = new Vector2(MathF.Cos(40f * MathF.PI / 180f), -MathF.Sin(40f * MathF.PI / 180f));

        // Steering is purely along −z, so x can only grow once the wall has turned the runner
        // aside. Measuring before that would mix the free run into the sliding speed.
        w.RunUntil(() => agent.Transform.Position.X > 0.3f, 3f, "the runner sliding off its straight line");
        Vector3 from = agent.Transform.Position;
        w.RunFor(0.3f);
        // Speed is taken from the distance covered, not from the agent's Velocity, so it shows
        // what the wall really lets through.
        var velocity = new Vector2(agent.Transform.Position.X - from.X, agent.Transform.Position.Z - from.Z) / 0.3f;
        // The third argument is a float here and so a tolerance of ±0.3; the whole numbers passed
        // in other asserts are counts of decimal places.
        Assert.Equal(6f * MathF.Sin(40f * MathF.PI / 180f), velocity.Length(), 0.3f);
        Assert.True(Vector2.Dot(Vector2.Normalize(velocity), along) > 0.98f, $"sliding along {velocity}");

        w.RunFor(2f);
        Vector3 end = agent.Transform.Position;
        // The wall's far end lies at x = 3 · cos 40° ≈ 2.3 and z = −9 − 3 · sin 40° ≈ −10.9. The
        // runner must have left it with a little clearance in x and then gone straight on along
        // −z.
        Assert.True(end.Z < -13f && end.X is > 2.5f and < 4.5f, $"at {end}, not past the wall's end");
        Assert.Equal(6f, agent.Velocity.Length(), 2);
    }

    /// <summary>
    /// In the rim case the runner covers 0.9 units speeding up for 0.3 s and 10.2 in the remaining
    /// 1.7 s, 11.1 in all. The z share is 11.1 · 0.71 ≈ 7.85, with or without contact, which takes
    /// it from −5 to −12.85 while x stops at 9.5.
    /// </summary>
    public static TheoryData<string, bool, Vector3, Vector3, Vector3> SteeredIntoTheBoundaryCases => new()
    {
        // name, full wall at z −30, start, steering direction, where it is after 2 s (±0.4)
        { "the rim met at 45° is slid along at 0.71 of the speed", false, new Vector3(8f, 0f, -5f), new Vector3(1f, 0f, -1f), new Vector3(9.5f, 0f, -12.85f) },
        { "a wall met head-on holds the runner at its margin", true, new Vector3(0f, 0f, -25f), -Vector3.UnitZ, new Vector3(0f, 0f, -28.9f) },
    };

    [Theory]
    [MemberData(nameof(SteeredIntoTheBoundaryCases))]
    public void Steering_into_the_boundary_keeps_the_part_of_the_step_along_it(string name, bool wall, Vector3 start, Vector3 direction, Vector3 end)
    {
        using var w = new TestWorld();
        NavScenes.Install(w, wall ? NavScenes.Course(NavScenes.FullWall) : NavScenes.Course());
        NavAgent agent = NavScenes.Agent(w, start);
        FrameSteerer steerer = agent.SceneObject.AddComponent<FrameSteerer>();
        steerer.Agent = agent;
        // Normalizing keeps the renewed destination one unit away for the diagonal case too; (1,
        // 0, −1) as it stands would put it 1.41 units ahead.
        steerer.Direction = Vector3.Normalize(direction);

        w.RunFor(2f);

        Assert.True(NavScenes.Horizontal(agent.Transform.Position, end) < 0.4f, $"{name}: at {agent.Transform.Position}");
    }

    [Fact]
    public void A_new_destination_keeps_the_current_speed()
    {
        using var w = new TestWorld();
        NavScenes.Install(w, NavScenes.Course());
        NavAgent agent = NavScenes.Agent(w, Vector3.Zero, speed: 6f, acceleration: 8f);
        agent.SetDestination(new Vector3(0f, 0f, -55f));
        // Full speed is reached after 6 / 8 = 0.75 s, so the agent is cruising when the
        // destination changes.
        w.RunFor(1.5f);
        Assert.Equal(6f, agent.Velocity.Length(), 3);

        agent.SetDestination(new Vector3(-6f, 0f, -50f));
        // A single step is too short to regain 6 from a standstill, so a restart from zero would
        // show here.
        w.Step();

        Assert.Equal(6f, agent.Velocity.Length(), 3);
    }

    [Fact]
    public void A_stopped_agent_moved_from_outside_stays_where_it_was_moved_and_replans_from_there()
    {
        using var w = new TestWorld();
        NavScenes.Install(w, NavScenes.Course());
        NavAgent agent = NavScenes.Agent(w, Vector3.Zero);
        var destination = new Vector3(0f, 0f, -50f);
        agent.SetDestination(destination);
        w.RunFor(1f);

        agent.IsStopped = true;
        float remainingBefore = agent.RemainingDistance;
        Vector3 stoppedAt = agent.Transform.Position;
        Vector3 back = -2.5f * agent.Transform.Forward;
        OutsideMover mover = agent.SceneObject.AddComponent<OutsideMover>();
        // The mover takes its starting point on its first frame, after the stop, so the offset
        // counts from the place where the agent halted.
        mover.Offset = back;
        w.RunUntil(() => mover.Done, 2f);
        // Gives the agent one more step after the last move, in which a wrong return to its old
        // place would show; the five steps below check that it also stays put later.
        w.Step();

        Assert.InRange(NavScenes.Horizontal(agent.Transform.Position, stoppedAt + back), 0f, 1e-3f);
        w.Step(5);
        Assert.InRange(NavScenes.Horizontal(agent.Transform.Position, stoppedAt + back), 0f, 1e-3f);

        agent.SetDestination(destination);
        agent.IsStopped = false;
        // The push went 2.5 units straight back along the path, so the way grows by just that
        // much. It is read before another step, so the new length has to be there already.
        Assert.Equal(remainingBefore + 2.5f, agent.RemainingDistance, 2);
        w.RunUntil(() => agent.RemainingDistance <= agent.StoppingDistance, 15f);
    }

    [Fact]
    public void Re_issuing_the_same_destination_every_physics_step_searches_once()
    {
        using var w = new TestWorld();
        NavMesh mesh = NavScenes.Course(NavScenes.PartialWall);
        NavScenes.Install(w, mesh);
        NavAgent agent = NavScenes.Agent(w, Vector3.Zero);
        StepReissuer bot = agent.SceneObject.AddComponent<StepReissuer>();
        bot.Agent = agent;
        bot.Target = new Vector3(0f, 0f, -40f);
        w.Step(2);
        // Both counters matter: the agent's shows that repeated requests were dropped, the mesh's
        // that the wall forced one real grid search.
        Assert.Equal(1, agent.PathRequestCount);
        Assert.Equal(1, mesh.GridSearchCount);

        w.RunFor(1f);
        Assert.Equal(1, agent.PathRequestCount);
        Assert.Equal(1, mesh.PathQueryCount);

        // One unit to the side is a different destination, and although it too is re-issued at
        // each step, it may add only one request.
        bot.Target = new Vector3(1f, 0f, -40f);
        w.RunFor(0.5f);
        Assert.Equal(2, agent.PathRequestCount);
    }

    [Fact]
    public void Remaining_distance_follows_a_bent_path_down_to_the_stopping_distance()
    {
        using var w = new TestWorld();
        NavScenes.Install(w, NavScenes.Course(NavScenes.PartialWall));
        NavAgent agent = NavScenes.Agent(w, Vector3.Zero, stop: 0.5f);
        var destination = new Vector3(0f, 0f, -40f);
        agent.SetDestination(destination);

        float previous = agent.RemainingDistance;
        Assert.InRange(previous, 40.8f, 43f);
        // The time limit ends the loop if the agent gets stuck, and the asserts after it then
        // fail. At speed 6 the way of about 42 units takes some 7 s.
        while (agent.RemainingDistance > agent.StoppingDistance && w.Now < 20f)
        {
            // The corners still ahead must add up to the reported distance at every step, so
            // passed corners may not linger in the path.
            Assert.Equal(NavScenes.PathLength(agent.CurrentPath), agent.RemainingDistance, 3);
            w.Step();
            Assert.True(agent.RemainingDistance <= previous + 1e-4f, $"remaining grew from {previous} to {agent.RemainingDistance}");
            previous = agent.RemainingDistance;
        }

        Assert.InRange(agent.RemainingDistance, 0.45f, 0.5f);
        Assert.InRange(NavScenes.Horizontal(agent.Transform.Position, destination), 0.45f, 0.55f);
        Assert.True(agent.HasArrived);
    }

    [Fact]
    public void Stopping_halts_at_once_and_resuming_carries_on()
    {
        using var w = new TestWorld();
        NavScenes.Install(w, NavScenes.Course());
        NavAgent agent = NavScenes.Agent(w, Vector3.Zero);
        agent.SetDestination(new Vector3(0f, 0f, -30f));
        w.RunFor(1f);

        agent.IsStopped = true;
        Vector3 at = agent.Transform.Position;
        w.RunFor(0.5f);
        // Exact equality rules out a braking distance: slowing from 6 at 20 per second would carry
        // the agent another 0.9 units.
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        agent.IsStopped = false;
        w.RunFor(0.5f);
        Assert.True(agent.Transform.Position.Z < at.Z - 1f);
        w.RunUntil(() => agent.HasArrived, 10f);
        Assert.InRange(agent.RemainingDistance, 0f, agent.StoppingDistance);
    }

    [Fact]
    public void Two_agents_sent_to_one_point_end_up_side_by_side()
    {
        using var w = new TestWorld();
        NavScenes.Install(w, NavScenes.Course());
        NavAgent a = NavScenes.Agent(w, new Vector3(-3f, 0f, 0f), "A");
        NavAgent b = NavScenes.Agent(w, new Vector3(3f, 0f, 0f), "B");
        var point = new Vector3(0f, 0f, -10f);
        a.SetDestination(point);
        b.SetDestination(point);

        w.RunFor(5f);

        // The lower bound keeps the two bodies from overlapping by more than 0.05, so they cannot
        // both stand on the point; the upper one keeps them from drifting apart.
        Assert.InRange(NavScenes.Horizontal(a.Transform.Position, b.Transform.Position), a.Radius + b.Radius - 0.05f, 2f);
        Assert.InRange(NavScenes.Horizontal(a.Transform.Position, point), 0f, 1.2f);
        Assert.InRange(NavScenes.Horizontal(b.Transform.Position, point), 0f, 1.2f);
    }

    [Fact]
    public void Turning_follows_the_angular_speed()
    {
        using var w = new TestWorld();
        NavScenes.Install(w, NavScenes.Course());
        NavAgent agent = NavScenes.Agent(w, new Vector3(-5f, 0f, -10f));
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(8f, 0f, -10f));

        w.RunFor(0.5f);
        // The clamp keeps a dot product that rounding has pushed past ±1 from turning into NaN in
        // Acos. Half a second at 90° per second gives 45°.
        float angle = VectorMath.ToDegrees(MathF.Acos(Math.Clamp(Vector3.Dot(agent.Transform.Forward, Vector3.UnitZ), -1f, 1f)));
        Assert.InRange(angle, 43f, 47f);
        Assert.True(agent.Transform.Forward.X > 0f);

        // After 1.1 s in all the agent could have turned 99°, more than the 90° it needs, so it
        // must face +x without overshooting.
        w.RunFor(0.6f);
        Assert.True(agent.Transform.Forward.X > 0.999f, $"forward {agent.Transform.Forward}");
    }

    [Fact]
    public void Agents_walk_on_the_slope()
    {
        using var w = new TestWorld();
        NavScenes.Install(w, NavMesh.Build("Slope", [WalkableArea.Segment(Vector3.Zero, new Vector3(0f, 5f, -100f), 10f)]));
        NavAgent agent = NavScenes.Agent(w, new Vector3(0f, 0f, -1f));
        agent.SetDestination(new Vector3(0f, 0f, -90f));

        w.RunFor(2f);

        Vector3 p = agent.Transform.Position;
        Assert.True(p.Z < -5f);
        // The ground rises 5 over 100 units, 0.05 per unit of −z, so at z = −10 the agent has to
        // stand at y = 0.5.
        Assert.Equal(-p.Z * 0.05f, p.Y, 3);
    }

    [Fact]
    public void An_agent_starting_off_the_mesh_is_reported_and_put_on_it()
    {
        using var w = new TestWorld();
        NavScenes.Install(w, NavScenes.Course());
        NavAgent agent = NavScenes.Agent(w, new Vector3(30f, 0f, -10f), "Lost runner");

        w.Step();

        Assert.Contains(w.Errors, e => e.Contains("'Lost runner'", StringComparison.Ordinal) && e.Contains("off the navigation mesh", StringComparison.Ordinal));
        // Only x is corrected, from 30 to just inside the rim, because the nearest walkable point
        // lies straight across at the same z.
        Assert.InRange(agent.Transform.Position.X, 9.2f, 9.5f);
        Assert.Equal(-10f, agent.Transform.Position.Z, 2);
    }

    [Fact]
    public void Unusable_requests_are_reported_naming_the_agent_and_ignored()
    {
        using var w = new TestWorld();
        NavigationSystem system = NavScenes.Install(w, NavScenes.Course());
        NavAgent agent = NavScenes.Agent(w, Vector3.Zero, "Bot 3");
        agent.SetDestination(new Vector3(0f, 0f, -20f));
        w.Step();

        // A NaN destination returns false, while a NaN speed has no return value to report with.
        // In both cases the former value stays and one error is logged, which makes the two
        // counted below.
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0f, 0f)));
        agent.Speed = float.NaN;
        Assert.Equal(-20f, agent.Destination.Z, 3);
        Assert.Equal(6f, agent.Speed);
        Assert.Equal(2, w.Errors.Count(e => e.Contains("'Bot 3", StringComparison.Ordinal)));

        // A mesh without walkable areas replaces the one the agent is walking on, so the refusal
        // has to name the level as well as the agent.
        system.SetMesh(NavMesh.Build("Bare level", [], []));
        Assert.False(agent.SetDestination(new Vector3(0f, 0f, -10f)));
        Assert.Contains(w.Errors, e => e.Contains("'Bot 3'", StringComparison.Ordinal) && e.Contains("'Bare level'", StringComparison.Ordinal));
        // Nothing is asserted afterwards: the steps only have to run without throwing while an
        // agent is left on an empty mesh.
        w.Step(3);
    }
}
