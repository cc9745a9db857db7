/*
 * Checks when a resting body falls asleep, what wakes it and what must leave it alone. The tests
 * let a ball settle for a second or more, confirm that it sleeps, then change one thing in the
 * world and run on. The two enums name those changes, and a switch in each theory carries out the
 * chosen one. The last two tests cover bodies that depend on one another: a ball resting on a
 * sleeper, and one hanging from a kinematic anchor, which must not fall asleep at all.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>Bodies at rest leave the simulation and come back when something concerns them.</summary>
public sealed class SleepTests
{
    public enum Wake
    {
        Force,
        Moved,
        HitByARollingBody,
        GroundRemoved,
    }

    [Fact]
    public void A_body_that_comes_to_rest_falls_asleep_and_stays_where_it_lay()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        Rigidbody ball = f.Boulder(new Vector3(0f, 1.5f, 0f));

        f.World.RunFor(2f);

        Assert.True(ball.IsSleeping);
        Assert.False(ball.IsSimulated);
        // Exactly zero, not just small: sleep clears what is left of the velocity, and the
        // position below must then match to the last bit a second later.
        Assert.Equal(Vector3.Zero, ball.Velocity);
        Vector3 resting = ball.Transform.Position;
        Assert.Equal(1f, resting.Y, 2);
        f.World.RunFor(1f);
        Assert.Equal(resting, ball.Transform.Position);
    }

    [Theory]
    [InlineData(Wake.Force)]
    [InlineData(Wake.Moved)]
    [InlineData(Wake.HitByARollingBody)]
    [InlineData(Wake.GroundRemoved)]
    public void A_sleeping_body_wakes_and_moves_again(Wake how)
    {
        using var f = new PhysicsFixture();
        BoxCollider ground = f.Ground();
        Rigidbody ball = f.Boulder(new Vector3(0f, 1f, 0f), name: "Sleeper");
        f.World.RunFor(2f);
        Assert.True(ball.IsSleeping);

        switch (how)
        {
            case Wake.Force:
                ball.AddForce(new Vector3(0f, 0f, 5f), ForceMode.VelocityChange);
                break;
            case Wake.Moved:
                ball.Transform.Position = new Vector3(0f, 4f, 0f);
                break;
            case Wake.HitByARollingBody:
                // Both balls have radius 1, so they touch when the roller's centre reaches z = −2,
                // four units on. At a rolling speed of about 1.4 that takes around three seconds,
                // hence the longer run below.
                Rigidbody roller = f.Boulder(new Vector3(0f, 1f, -6f), name: "Roller");
                f.World.Step();
                roller.AddTorque(new Vector3(5f, 0f, 0f), ForceMode.VelocityChange);
                break;
            case Wake.GroundRemoved:
                ground.SceneObject.Destroy();
                break;
        }

        // Taken after the change, so in the Moved case the jump to y = 4 does not count as
        // movement; the ball has to fall from there by itself.
        Vector3 before = ball.Transform.Position;
        f.World.RunFor(how == Wake.HitByARollingBody ? 6f : 0.5f);

        Assert.True(Vector3.Distance(before, ball.Transform.Position) > 0.3f, $"the sleeper stayed at {ball.Transform.Position}");
        if (how is Wake.Moved or Wake.GroundRemoved)
        {
            Assert.True(ball.Transform.Position.Y < before.Y, "it falls");
        }
    }

    public enum NoWake
    {
        NewBodyMetFirstByAQuery,
        DisabledSolidRemoved,
        BallRollingPastClearOfIt,
    }

    [Theory]
    [InlineData(NoWake.NewBodyMetFirstByAQuery)]
    [InlineData(NoWake.DisabledSolidRemoved)]
    [InlineData(NoWake.BallRollingPastClearOfIt)]
    public void A_sleeping_body_is_not_woken_by_what_cannot_reach_it(NoWake what)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        Rigidbody ball = f.Boulder(new Vector3(0f, 1f, 0f), name: "Sleeper");
        BoxCollider idle = f.Box("Idle wall", new Vector3(8f, 1f, 0f), Vector3.One);
        // Switched off before the first step, so the wall has never held anything up and its
        // removal should matter to nobody.
        idle.Enabled = false;
        f.World.RunFor(2f);
        Assert.True(ball.IsSleeping);

        var found = new List<Collider>();
        switch (what)
        {
            case NoWake.NewBodyMetFirstByAQuery:
                // A query meets the new boulder before any step has: it is a body, not a static solid appearing.
                f.Boulder(new Vector3(0f, 1f, -30f), name: "Newcomer");
                // The two hits are the newcomer and the ground beneath it. The query has to come
                // before any step, or it would not be the first to meet the new body.
                Assert.Equal(2, f.Physics.OverlapSphere(new Vector3(0f, 1f, -30f), 2f, found));
                break;
            case NoWake.DisabledSolidRemoved:
                idle.SceneObject.Destroy();
                break;
            case NoWake.BallRollingPastClearOfIt:
                // A small ball beside it: the box of its reach meets the sleeper's box, the ball itself stays clear.
                Rigidbody roller = f.Boulder(new Vector3(1.6f, 0.5f, -4f), radius: 0.5f, name: "Roller");
                // Speed and spin match from the start, 5 · 0.5 = 2.5, so the ball rolls without
                // slipping. Seen along z, its centre passes √(1.6² + 0.5²) ≈ 1.68 from the
                // sleeper's, more than the 1.5 of both radii.
                roller.Velocity = new Vector3(0f, 0f, 2.5f);
                roller.AngularVelocity = new Vector3(5f, 0f, 0f);
                break;
        }

        for (int frame = 0; frame < 5 * 60; frame++)
        {
            f.World.Step();
            // Checked on each frame, since a ball that woke briefly and dozed off again would look
            // untouched at the end.
            Assert.True(ball.IsSleeping, $"woken at frame {frame}");
        }
    }

    [Fact]
    public void A_body_set_down_on_a_sleeping_one_is_held_up_without_waking_it_again_and_again()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        Rigidbody below = f.Boulder(new Vector3(0f, 0.5f, 0f), radius: 0.5f, name: "Below");
        f.World.RunFor(1.5f);
        Assert.True(below.IsSleeping);

        // Set down on top at rest: settling, it moves too slowly to wake the sleeper, which must hold it up.
        Rigidbody above = f.Boulder(new Vector3(0f, 1.5f, 0f), radius: 0.5f, name: "Above");
        int wakings = 0;
        bool wasSleeping = true;
        float lowest = float.PositiveInfinity;
        for (int frame = 0; frame < 10 * 60; frame++)
        {
            f.World.Step();
            lowest = MathF.Min(lowest, above.Transform.Position.Y);
            // Counts only the change from asleep to awake, so a long waking spell counts once. The
            // flag starts as true because sleep was asserted just above.
            wakings += wasSleeping && !below.IsSleeping ? 1 : 0;
            wasSleeping = below.IsSleeping;
        }

        // The upper centre starts at 1.5, resting exactly on the ball below, so it may sink by no
        // more than 0.05. A sleeper that gave no support would let it drop much further.
        Assert.True(lowest > 1.45f, $"the upper ball sank to {lowest}");
        Assert.True(wakings <= 1, $"the lower ball woke {wakings} times");
        Assert.True(above.IsSleeping, "the pile should come to rest");
    }

    [Fact]
    public void A_body_hanging_from_a_kinematic_anchor_stays_awake_and_follows_it()
    {
        using var f = new PhysicsFixture();
        SphereCollider anchorShape = f.Sphere("Anchor", new Vector3(0f, 5f, 0f), 0.1f);
        Rigidbody anchor = anchorShape.SceneObject.AddComponent<Rigidbody>();
        anchor.IsKinematic = true;
        Rigidbody bob = f.Boulder(new Vector3(0f, 4f, 0f), radius: 0.3f, name: "Bob");
        Joint joint = bob.SceneObject.AddComponent<Joint>();
        joint.ConnectedTo = anchor;
        // One unit above the bob's centre at y = 4 is the anchor's own centre at y = 5, so the
        // joint starts closed and acts as an arm of length 1.
        joint.Anchor = new Vector3(0f, 1f, 0f);
        f.World.RunFor(3f);
        // The bob hangs almost still for three seconds, long enough for a ball on the ground to
        // sleep. It must stay awake, because its anchor is moved by transform writes.
        Assert.False(bob.IsSleeping);

        anchor.Transform.Position = new Vector3(5f, 5f, 0f);
        f.World.RunFor(4f);

        // It swings under the anchor's new place, held at the joint's length.
        Assert.Equal(1f, Vector3.Distance(bob.Transform.Position, anchor.Transform.Position), 1);
    }
}
