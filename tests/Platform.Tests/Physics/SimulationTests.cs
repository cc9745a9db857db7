/*
 * Drives rigid bodies through a small physics world and checks where they end up, how fast they
 * move and what gets logged as an error. Each test builds a PhysicsFixture of its own, adds shapes
 * and bodies, and then sets things going with a torque, a velocity or a transform write. It runs
 * frames for a stretch of simulated time and compares the outcome with a figure worked out from
 * mechanics, within a tolerance that leaves room for solver error. The chosen positions, radii and
 * sizes carry those figures, so changing one usually means working out the assertions again.
 */
using System.Numerics;
using Platform.Core;
using Platform.Mathematics;
using Platform.Physics;

namespace Platform.Tests.Physics;

public sealed class SimulationTests
{
    [Fact]
    public void SpinAboutXRollsTowardPlusZWithoutSlippingAndTurnsTheTransform()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        Rigidbody boulder = f.Boulder(new Vector3(0f, 1f, 0f), radius: 1f);
        f.World.Step();

        boulder.AddTorque(new Vector3(5f, 0f, 0f), ForceMode.VelocityChange);
        Assert.Equal(5f, boulder.AngularVelocity.X);
        // The turn is read early because Up.Z changes sign once the ball has gone half a turn; at
        // the end of the roll the same check would say nothing about direction.
        f.World.RunFor(0.2f);
        Assert.True(boulder.Transform.Up.Z > 0.05f, $"the top should have turned toward +z, up is {boulder.Transform.Up}");
        f.World.RunFor(1.8f);

        Vector3 p = boulder.Transform.Position;
        Assert.True(p.Z > 1.5f, $"boulder at {p} should have rolled toward +z");
        Assert.Equal(0f, p.X, 2);
        Assert.Equal(1f, p.Y, 2);
        // Rolling: the contact point at (0, −r, 0) is at rest, so v = −ω × (0, −r, 0).
        Vector3 contact = boulder.Velocity + Vector3.Cross(boulder.AngularVelocity, new Vector3(0f, -1f, 0f));
        // With a spin of 1.43 about x the cross product gives (0, 0, −1.43), which cancels a
        // velocity of 1.43 along z. If spin and travel disagreed in sign, the two would add up
        // instead.
        Assert.True(contact.Length() < 0.05f, $"contact point slips at {contact}");
        // Friction turns part of the spin into travel. A solid sphere keeps 2/7 of its spin once
        // slipping ends, so 5 rad/s becomes about 1.43 and, at radius 1, so does the speed, less
        // drag.
        Assert.True(boulder.Velocity.Z > 1f);
    }

    [Fact]
    public void RollingPastTheEdgeOfTheGroundFallsBelowMinusFive()
    {
        using var f = new PhysicsFixture();
        f.Ground(length: 20f);
        Rigidbody boulder = f.Boulder(new Vector3(0f, 1f, 7f));
        f.World.Step();
        boulder.AddTorque(new Vector3(5f, 0f, 0f), ForceMode.VelocityChange);

        f.World.RunUntil(() => boulder.Transform.Position.Y < -5f, 6f, "the boulder to fall off the end");

        // Sinking through the ground would also satisfy the height condition. The ground is 20
        // long and its end is taken to lie at z = 10, so this shows that the boulder left over the
        // edge.
        Assert.True(boulder.Transform.Position.Z > 10f);
    }

    [Theory]
    [InlineData("rolling into a wall", 0f)]
    [InlineData("rolling into a slanted wall", 45f)]
    [InlineData("shot at a thin wall", 0f)]
    public void SolidStaticShapesStopOrTurnBoulders(string how, float wallYaw)
    {
        using var f = new PhysicsFixture();
        f.Ground(width: 60f);
        // The label is more than a name: its "shot" prefix picks the thin wall, the smaller
        // boulder and the launch without gravity, so rewording it changes the scenario.
        bool thin = how.StartsWith("shot", StringComparison.Ordinal);
        BoxCollider wall = f.Box("Wall", new Vector3(0f, 1.5f, 6f), new Vector3(30f, 3f, thin ? 0.2f : 1f), rotation: VectorMath.Euler(0f, wallYaw, 0f));
        Rigidbody boulder = f.Boulder(new Vector3(0f, thin ? 0.5f : 1f, 0f), radius: thin ? 0.5f : 1f);
        f.World.Step();
        if (thin)
        {
            boulder.UseGravity = false;
            // At 0.02 s a physics step, a speed of 40 covers 0.8 units, four times the thickness
            // of this wall, so one step can carry the centre from one side to the other.
            boulder.Velocity = new Vector3(0f, 0f, 40f);
        }
        else
        {
            boulder.AddTorque(new Vector3(5f, 0f, 0f), ForceMode.VelocityChange);
        }

        f.World.RunFor(6f);

        Vector3 p = boulder.Transform.Position;
        // Relies on ClosestPoint giving back the very point it was asked about when that point
        // lies inside the box.
        Assert.True(wall.ClosestPoint(p) != p, $"boulder centre {p} ended inside the wall");
        if (wallYaw == 0f)
        {
            // The near face is half a thickness before the centre at z = 6. For the thick wall
            // that is 5.5, so a boulder of radius 1 may get its centre to 4.5; for the thin one it
            // is 5.9, and the limit is 5.4.
            float face = 6f - (thin ? 0.1f : 0.5f);
            float radius = thin ? 0.5f : 1f;
            Assert.True(p.Z <= face - radius + 0.02f, $"boulder at {p} went through the face at z = {face}");
            // The shot boulder is exempt from this check and the next: it only has to stay on the
            // near side, wherever it is and however fast it moves by then.
            Assert.True(p.Z > face - radius - 0.5f || thin, $"boulder at {p} should have reached the wall");
            Assert.True(MathF.Abs(boulder.Velocity.Z) < 0.2f || thin, $"boulder still moving at {boulder.Velocity}");
        }
        else
        {
            // The slanted wall faces −z and −x: the boulder is turned aside toward −x.
            Assert.True(p.X < -1f, $"boulder at {p} should have been turned aside");
        }
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule on its side")]
    [InlineData("box")]
    public void DroppedBodiesComeToRestOnTheGround(string shape)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        Collider collider = shape switch
        {
            "sphere" => f.Sphere("Body", new Vector3(0f, 3f, 0f), 0.5f),
            "capsule on its side" => f.Capsule("Body", new Vector3(0f, 3f, 0f), 0.25f, 2f, axis: CapsuleAxis.X),
            _ => f.Box("Body", new Vector3(0f, 3f, 0f), new Vector3(2f, 0.5f, 0.5f)),
        };
        Rigidbody body = collider.SceneObject.AddComponent<Rigidbody>();

        f.World.RunFor(4f);

        // Half the vertical extent of the resting shape: the radius for the sphere and for the
        // lying capsule, and half of the 0.5 height for the box.
        float expected = shape == "sphere" ? 0.5f : 0.25f;
        Assert.Equal(expected, body.Transform.Position.Y, 1);
        Assert.True(MathF.Abs(body.Transform.Position.Y - expected) < 0.02f, $"resting at {body.Transform.Position}");
        Assert.True(body.Velocity.Length() < 0.05f && body.AngularVelocity.Length() < 0.1f, $"still moving: {body.Velocity}, {body.AngularVelocity}");
    }

    [Fact]
    public void JointedCapsuleChainCollapsesTogetherAndRestsOnTheGround()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        var parts = new List<Rigidbody>();
        var joints = new List<Joint>();
        for (int i = 0; i < 8; i++)
        {
            // Standing stacked: each part's lower tip touches the upper tip of the one below.
            CapsuleCollider capsule = f.Capsule($"Part {i}", new Vector3(0f, 0.3f + (0.6f * i), 0f), 0.1f, 0.6f);
            Rigidbody body = capsule.SceneObject.AddComponent<Rigidbody>();
            body.Mass = 5f;
            if (i > 0)
            {
                // The joint sits on the upper part and names the one below, so eight parts get
                // seven joints. Its anchor is the part's own lower tip: part 1 has its centre at
                // 0.9, which puts the tip at 0.6, just where part 0 ends.
                Joint joint = capsule.SceneObject.AddComponent<Joint>();
                joint.ConnectedTo = parts[i - 1];
                joint.Anchor = new Vector3(0f, -0.3f, 0f);
                joints.Add(joint);
            }

            parts.Add(body);
        }

        f.World.Step();
        // A straight stack could stay balanced, so the top part gets a sideways push to bring the
        // chain down.
        parts[^1].Velocity = new Vector3(1.5f, 0f, 0.5f);
        float worstGap = 0f;
        for (int frame = 0; frame < 6 * 60; frame++)
        {
            f.World.Step();
            // Keeps the largest gap of the whole fall; a joint that opens on impact and closes
            // again would pass a check made only at the end.
            worstGap = MathF.Max(worstGap, joints.Max(j => j.Gap));
        }

        Assert.True(worstGap < 0.03f, $"a joint opened to {worstGap}");
        // A part lying flat has its centre one radius up, at 0.1, while an upright one would be at
        // 0.3. The band leaves room for parts that lean on each other.
        Assert.All(parts, p => Assert.True(p.Transform.Position.Y < 0.16f && p.Transform.Position.Y > 0.07f, $"{p.Name} at {p.Transform.Position}"));
        Assert.All(parts, p => Assert.True(p.Velocity.Length() < 0.1f, $"{p.Name} still moving at {p.Velocity}"));
    }

    [Fact]
    public void ALimbTwistingAboutItsLengthAgainstItsParentSharesTheTwistWithIt()
    {
        using var f = new PhysicsFixture();
        var parts = new Rigidbody[2];
        for (int i = 0; i < 2; i++)
        {
            // End to end along x, floating: the joint joins the child's near end to the parent's far end.
            CapsuleCollider capsule = f.Capsule($"Part {i}", new Vector3(0.6f * i, 5f, 0f), 0.1f, 0.6f, axis: CapsuleAxis.X);
            parts[i] = capsule.SceneObject.AddComponent<Rigidbody>();
            parts[i].UseGravity = false;
        }

        Joint joint = parts[1].SceneObject.AddComponent<Joint>();
        joint.ConnectedTo = parts[0];
        // The child's centre is at x = 0.6, so its anchor falls at 0.3, which is also the far end
        // of the parent centred on 0.
        joint.Anchor = new Vector3(-0.3f, 0f, 0f);
        f.World.Step();
        parts[1].AngularVelocity = new Vector3(10f, 0f, 0f);

        f.World.RunFor(1f);

        // The same parts turn alike in the end, and what they turn together is what the child had (less drag).
        Vector3 child = parts[1].AngularVelocity;
        Vector3 parent = parts[0].AngularVelocity;
        Assert.True(MathF.Abs(child.X - parent.X) < 0.1f, $"still twisting: {child} against {parent}");
        // Equal parts share the spin evenly: 10 · e^(−0.05) is about 9.51 after one second of
        // drag, so each should turn at about 4.76. The last argument is a tolerance, not a number
        // of decimals.
        Assert.Equal(10f * MathF.Exp(-0.05f), child.X + parent.X, 0.5f);
        Assert.True(joint.Gap < 0.01f, $"the joint opened to {joint.Gap}");
    }

    [Fact]
    public void ABoulderFarFromAJointedChainRollsAsInAWorldWithoutJoints()
    {
        // Each call builds its own world and disposes it on return, so the two runs are never
        // alive together and differ only in the chain.
        Vector3 Roll(bool withChain)
        {
            using var f = new PhysicsFixture();
            f.Ground();
            Rigidbody boulder = f.Boulder(new Vector3(0f, 1f, 0f));
            if (withChain)
            {
                // A pair of jointed parts lying far down the ground, settling: its joints take extra passes of their
                // own (lying, it asks for no more sub-steps than the boulder does).
                Rigidbody? previous = null;
                for (int i = 0; i < 2; i++)
                {
                    CapsuleCollider capsule = f.Capsule($"Part {i}", new Vector3(0.6f * i, 0.1f, -60f), 0.1f, 0.6f, axis: CapsuleAxis.X);
                    Rigidbody part = capsule.SceneObject.AddComponent<Rigidbody>();
                    if (previous is not null)
                    {
                        Joint joint = capsule.SceneObject.AddComponent<Joint>();
                        joint.ConnectedTo = previous;
                        joint.Anchor = new Vector3(-0.3f, 0f, 0f);
                    }

                    previous = part;
                }
            }

            f.World.Step();
            boulder.AddTorque(new Vector3(5f, 0f, 0f), ForceMode.VelocityChange);
            f.World.RunFor(0.4f);
            return boulder.Transform.Position;
        }

        // Compared without tolerance: the joints' extra passes must leave the boulder's result
        // exactly as it was, not merely close to it.
        Assert.Equal(Roll(withChain: false), Roll(withChain: true));
    }

    /// <summary>
    /// The second value is the speed one unit of push gives a body of mass 4: Force is scaled by
    /// the 0.02 s step and divided by mass, Acceleration only scaled, Impulse only divided, and
    /// VelocityChange taken as it is.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.02f / 4f)]
    [InlineData(ForceMode.Acceleration, 0.02f)]
    [InlineData(ForceMode.Impulse, 1f / 4f)]
    [InlineData(ForceMode.VelocityChange, 1f)]
    public void ForceModesScaleByMassAndStepAsNamed(ForceMode mode, float expectedSpeedPerUnit)
    {
        using var f = new PhysicsFixture();
        Rigidbody body = f.Sphere("Ball", Vector3.Zero, 0.5f).SceneObject.AddComponent<Rigidbody>();
        body.Mass = 4f;
        body.UseGravity = false;
        // Drag would shave the spin during the step and blur the comparison below.
        body.AngularDrag = 0f;
        f.World.Step(2);
        long steps = f.World.Engine.Time.PhysicsStepCount;

        body.AddForce(new Vector3(3f, 0f, 0f), mode);
        body.AddTorque(new Vector3(0f, 3f, 0f), mode);
        // A frame need not contain a physics step, and a force only shows in the velocity after
        // one, so frames run until the step count moves.
        while (f.World.Engine.Time.PhysicsStepCount == steps)
        {
            f.World.Step();
        }

        // A solid sphere of mass 4 and radius 0.5 has inertia 0.4, so torques turn 2.5 times faster than forces push.
        float inertiaRatio = mode is ForceMode.Force or ForceMode.Impulse ? 4f / 0.4f : 1f;
        // The ratio of 10 swaps division by mass for division by inertia. An impulse of 3 gives a
        // speed of 3 / 4 = 0.75 and a spin of 0.75 · 10 = 7.5, which is 3 / 0.4.
        Assert.Equal(3f * expectedSpeedPerUnit, body.Velocity.X, 4);
        Assert.Equal(3f * expectedSpeedPerUnit * inertiaRatio, body.AngularVelocity.Y, 3);
    }

    [Fact]
    public void BouncyBoulderHandsItsSpeedToTheOneItHits()
    {
        using var f = new PhysicsFixture();
        Rigidbody moving = f.Boulder(new Vector3(0f, 5f, 0f), name: "Moving");
        Rigidbody resting = f.Boulder(new Vector3(0f, 5f, 4f), name: "Resting");
        foreach (Rigidbody b in new[] { moving, resting })
        {
            b.UseGravity = false;
            b.GetComponent<Collider>()!.Bounciness = 1f;
        }

        f.World.Step();
        moving.Velocity = new Vector3(0f, 0f, 5f);
        f.World.RunFor(1f);

        Assert.True(Vector3.Distance(moving.Transform.Position, resting.Transform.Position) >= 1.98f);
        Assert.Equal(0f, moving.Velocity.Z, 1);
        // Equal bodies that meet head-on without losing energy swap velocities, so the first stops
        // and the second leaves at 5. The surfaces start 2 apart and meet after about 0.4 s, well
        // within the run.
        Assert.Equal(5f, resting.Velocity.Z, 1);
    }

    [Fact]
    public void KinematicBodiesFollowTheirTransformAndPushNothing()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        SphereCollider paddle = f.Sphere("Paddle", new Vector3(-3f, 1f, 0f), 1f);
        Rigidbody kinematic = paddle.SceneObject.AddComponent<Rigidbody>();
        kinematic.IsKinematic = true;
        Rigidbody boulder = f.Boulder(new Vector3(0f, 1f, 0f));
        f.World.RunFor(0.2f);

        for (int i = 0; i < 60; i++)
        {
            // Sixty moves of 0.1 take the paddle from x = −3 to 3, straight through the boulder at
            // 0. The boulder must stay put, and the paddle must keep each written position.
            paddle.Transform.Position += new Vector3(0.1f, 0f, 0f);
            f.World.Step();
        }

        Assert.Equal(new Vector3(3f, 1f, 0f), paddle.Transform.Position, new QueryTests.VectorComparer(1e-3f));
        Assert.Equal(0f, boulder.Transform.Position.X, 2);
    }

    [Fact]
    public void NonFinitePositionIsReportedOnceByNameAndSpoilsNothingElse()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        Rigidbody bad = f.Boulder(new Vector3(5f, 1f, 0f), name: "Broken boulder");
        Rigidbody good = f.Boulder(new Vector3(0f, 1f, 0f));
        f.World.Step();
        good.AddTorque(new Vector3(5f, 0f, 0f), ForceMode.VelocityChange);
        bad.Transform.Position = new Vector3(float.NaN, 1f, 0f);

        f.World.RunFor(1f);

        // One entry after a full second of steps shows that the broken body is not reported again
        // at each step.
        string error = Assert.Single(f.World.Errors);
        Assert.Contains("Broken boulder", error, StringComparison.Ordinal);
        Assert.True(good.Transform.Position.Z > 0.5f && good.Transform.Position.IsFinite());
        // While its position is not finite, the broken body is also missing from queries. The full
        // name is needed because a bare Physics would mean this test namespace.
        Assert.Equal(["Boulder"], Platform.Physics.Physics.OverlapSphere(Vector3.Zero, 35f).Where(c => c.CompareTag("Boulder")).Select(c => c.Name));

        bad.Transform.Position = new Vector3(5f, 1f, 0f);
        // A finite position brings the body back, and a second kind of bad value then earns a
        // second report. Afterwards the query finds both boulders, and the infinite speed has not
        // reached the transform.
        bad.Velocity = new Vector3(float.PositiveInfinity, 0f, 0f);
        f.World.RunFor(0.5f);

        Assert.Equal(2, f.World.Errors.Count());
        Assert.Equal(2, Platform.Physics.Physics.OverlapSphere(Vector3.Zero, 35f, Layers.Mask("Obstacle")).Count);
        Assert.True(bad.Transform.Position.IsFinite());
    }
}
