using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>
/// The edges of what lets a step visit only what changed (the broad phase, the trigger pass, the lists of colliders
/// and joints): colliders that jump far across the slices, change size, layer or switch while filed, overlaps that
/// begin without anything moving, and joints that appear while their body is moving.
/// </summary>
public sealed class BroadPhaseTests
{
    public enum Change
    {
        MovedFarAcrossSlices,
        MovedBeyondWhereTheSlicesReach,
        Resized,
        LayerChanged,
        MadeATrigger,
    }

    [Theory]
    [InlineData(Change.MovedFarAcrossSlices)] // from z = 0 to a volume 500 units away and back
    [InlineData(Change.MovedBeyondWhereTheSlicesReach)] // to a volume so far out that it sits on the wide list
    [InlineData(Change.Resized)] // a sphere grown until it reaches the volume, then shrunk
    [InlineData(Change.LayerChanged)] // moved onto a layer that collides with the volume's, then back
    [InlineData(Change.MadeATrigger)] // a solid beside a solid turned into a trigger, then back
    public void A_change_that_makes_or_ends_an_overlap_gives_one_enter_then_one_leave(Change change)
    {
        using var f = new PhysicsFixture();
        f.Physics.SetLayerCollision(PhysicsFixture.Layer("Character"), PhysicsFixture.Layer("Ragdoll"), collide: false);
        float far = change == Change.MovedBeyondWhereTheSlicesReach ? 1e7f : -500f;
        // The mover first: the slices start around it, so the far volume lies beyond their reach.
        SphereCollider mover = f.Sphere("Mover", Vector3.Zero, 0.5f, trigger: true, layer: change == Change.LayerChanged ? "Ragdoll" : "Character");
        BoxCollider volume = f.Box("Volume", new Vector3(0f, 0f, change is Change.MovedFarAcrossSlices or Change.MovedBeyondWhereTheSlicesReach ? far : 2f),
            new Vector3(2f, 2f, 2f), trigger: change != Change.MadeATrigger, layer: "Character");
        if (change is Change.LayerChanged or Change.MadeATrigger)
        {
            // Already reaching into the volume: only the change decides.
            mover.Radius = 1.5f;
            mover.IsTrigger = change != Change.MadeATrigger;
        }

        f.Listen(volume);
        f.World.RunFor(0.1f);
        Assert.Empty(f.Lines);

        Apply(change, mover, far, on: true);
        f.World.RunFor(0.1f);
        Assert.Equal(["Volume enter Mover"], f.Lines);

        Apply(change, mover, far, on: false);
        f.World.RunFor(0.1f);
        Assert.Equal(["Volume enter Mover", "Volume leave Mover"], f.Lines);
    }

    private static void Apply(Change change, SphereCollider mover, float far, bool on)
    {
        switch (change)
        {
            case Change.MovedFarAcrossSlices:
            case Change.MovedBeyondWhereTheSlicesReach:
                mover.Transform.Position = new Vector3(0f, 0f, on ? far : 0f);
                break;
            case Change.Resized:
                mover.Radius = on ? 1.5f : 0.5f;
                break;
            case Change.LayerChanged:
                mover.SceneObject.Layer = PhysicsFixture.Layer(on ? "Character" : "Ragdoll");
                break;
            default:
                mover.IsTrigger = on;
                break;
        }
    }

    [Fact]
    public void A_trigger_moved_while_switched_off_enters_where_it_comes_back_and_leaves_nothing_behind()
    {
        using var f = new PhysicsFixture();
        BoxCollider near = f.Box("Near", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        BoxCollider far = f.Box("Far", new Vector3(0f, 0f, -300f), new Vector3(2f, 2f, 2f), trigger: true);
        SphereCollider runner = f.Sphere("Runner", Vector3.Zero, 0.5f, trigger: true);
        f.Listen(near);
        f.Listen(far);
        f.World.RunFor(0.1f);
        Assert.Equal(["Near enter Runner"], f.Lines);

        runner.Enabled = false;
        f.World.RunFor(0.1f);
        runner.Transform.Position = new Vector3(0f, 0f, -300f);
        f.World.RunFor(0.1f);
        runner.Enabled = true;
        f.World.RunFor(0.1f);

        Assert.Equal(["Near enter Runner", "Far enter Runner"], f.Lines);
    }

    [Fact]
    public void A_trigger_sent_to_a_non_finite_place_is_left_out_and_enters_again_once_it_is_back()
    {
        using var f = new PhysicsFixture();
        BoxCollider shelter = f.Box("Shelter", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        SphereCollider runner = f.Sphere("Runner", Vector3.Zero, 0.5f, trigger: true);
        f.Listen(shelter);
        f.World.RunFor(0.1f);

        runner.Transform.Position = new Vector3(float.NaN, 0f, 0f);
        f.World.RunFor(0.1f);
        runner.Transform.Position = new Vector3(0f, 0f, 1f);
        f.World.RunFor(0.1f);

        Assert.Equal(["Shelter enter Runner", "Shelter enter Runner"], f.Lines);
        Assert.Single(f.World.Errors);
    }

    [Theory]
    [InlineData(true)] // a trigger volume created around a standing trigger
    [InlineData(false)] // a solid wall created through a standing trigger
    public void Something_created_where_a_standing_trigger_is_gives_an_enter_at_the_first_step(bool trigger)
    {
        using var f = new PhysicsFixture();
        BoxCollider shelter = f.Box("Shelter", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        f.Listen(shelter);
        f.World.RunFor(0.2f);

        f.Box("Newcomer", new Vector3(0f, 0f, 1f), new Vector3(1f, 1f, 1f), trigger: trigger);
        long steps = f.World.Engine.Time.PhysicsStepCount;
        f.World.RunUntil(() => f.World.Engine.Time.PhysicsStepCount > steps, 1f, "one physics step");

        Assert.Equal(["Shelter enter Newcomer"], f.Lines);
        f.World.RunFor(0.2f);
        Assert.Single(f.Lines);
    }

    [Fact]
    public void A_sleeping_body_is_woken_by_one_rolling_in_from_far_along_the_course()
    {
        using var f = new PhysicsFixture();
        f.Ground(length: 400f);
        Rigidbody sleeper = f.Boulder(new Vector3(0f, 1f, 0f), name: "Sleeper");
        f.World.RunFor(2f);
        Assert.True(sleeper.IsSleeping);

        Rigidbody roller = f.Boulder(new Vector3(0f, 1f, -60f), name: "Roller");
        f.World.Step();
        roller.AddTorque(new Vector3(10f, 0f, 0f), ForceMode.VelocityChange);
        f.World.RunUntil(() => !sleeper.IsSleeping, 30f, "the roller to wake the sleeper");

        f.World.RunFor(1f);
        Assert.True(sleeper.Transform.Position.Z > 0.3f, $"the sleeper stayed at {sleeper.Transform.Position}");
        Assert.True(roller.Transform.Position.Z < sleeper.Transform.Position.Z, "the roller does not pass through it");
    }

    [Theory]
    [InlineData(3)] // few enough to be walked
    [InlineData(30)] // enough that the sleepers are found through the grid
    public void A_roller_driven_into_a_row_of_sleeping_spheres_pushes_them_without_passing_through(int count)
    {
        using var f = new PhysicsFixture();
        f.Ground(length: 400f);
        var row = new List<Rigidbody>();
        for (int i = 0; i < count; i++)
        {
            row.Add(f.Boulder(new Vector3(0f, 1f, 2.1f * i), name: "Sphere " + i));
        }

        f.World.RunFor(2f);
        Assert.All(row, b => Assert.True(b.IsSleeping));

        Rigidbody roller = f.Boulder(new Vector3(0f, 1f, -8f), name: "Roller");
        f.World.Step();
        roller.AddTorque(new Vector3(15f, 0f, 0f), ForceMode.VelocityChange);
        f.World.RunFor(5f);

        Assert.False(row[0].IsSleeping && row[0].Transform.Position.Z < 0.3f, $"the first sphere was not pushed; the roller is at {roller.Transform.Position}");
        AssertApart([.. row, roller]);
    }

    [Theory]
    [InlineData(2)] // few enough to be walked
    [InlineData(15)] // twenty-nine shapes: their pairs come from the sweep
    public void Spheres_dropped_on_a_row_of_spheres_settle_in_its_grooves_instead_of_falling_through(int perRow)
    {
        using var f = new PhysicsFixture();
        f.Ground(width: 200f);
        var all = new List<Rigidbody>();
        var top = new List<Rigidbody>();
        for (int i = 0; i < perRow; i++)
        {
            all.Add(f.Boulder(new Vector3(2.05f * i, 1f, 0f), name: "Low " + i));
        }

        for (int i = 0; i + 1 < perRow; i++)
        {
            Rigidbody up = f.Boulder(new Vector3((2.05f * i) + 1.025f, 3f, 0f), name: "High " + i);
            all.Add(up);
            top.Add(up);
        }

        // All rolling together along z, so none falls asleep and every pair is between moving shapes.
        foreach (Rigidbody b in all)
        {
            b.Velocity = new Vector3(0f, 0f, 1f);
            b.AngularVelocity = new Vector3(1f, 0f, 0f);
        }

        f.World.RunFor(1f);

        Assert.All(all, b => Assert.False(b.IsSleeping));
        Assert.All(top, b => Assert.True(b.Transform.Position.Y > 2f, $"{b.SceneObject.Name} fell to {b.Transform.Position}"));
        AssertApart(all);
    }

    private static void AssertApart(List<Rigidbody> bodies)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            Assert.True(bodies[i].Transform.Position.Y > 0.9f, $"{bodies[i].SceneObject.Name} sank to {bodies[i].Transform.Position}");
            for (int k = i + 1; k < bodies.Count; k++)
            {
                float gap = Vector3.Distance(bodies[i].Transform.Position, bodies[k].Transform.Position);
                Assert.True(gap > 1.9f, $"{bodies[i].SceneObject.Name} and {bodies[k].SceneObject.Name} overlap ({gap})");
            }
        }
    }

    [Theory]
    [InlineData(false)] // a joint added to a falling body
    [InlineData(true)] // a body added to an object that already carries a joint
    public void A_joint_that_comes_to_hold_a_falling_body_holds_it_from_the_next_step(bool bodyLast)
    {
        using var f = new PhysicsFixture();
        Rigidbody anchor = f.Boulder(new Vector3(0f, 20f, 0f), name: "Anchor");
        anchor.IsKinematic = true;
        f.Boulder(new Vector3(30f, 5f, 0f), name: "Keeps the world busy");
        SphereCollider faller = f.Sphere("Faller", new Vector3(0f, 17f, 0f), 1f);
        Joint? joint = null;
        if (bodyLast)
        {
            joint = faller.SceneObject.AddComponent<Joint>();
            joint.ConnectedTo = anchor;
        }
        else
        {
            faller.SceneObject.AddComponent<Rigidbody>();
        }

        f.World.RunFor(0.3f);
        if (bodyLast)
        {
            faller.SceneObject.AddComponent<Rigidbody>();
        }
        else
        {
            joint = faller.SceneObject.AddComponent<Joint>();
            joint.ConnectedTo = anchor;
        }

        float y = faller.Transform.Position.Y;
        f.World.RunFor(1f);

        Assert.True(faller.Transform.Position.Y > y - 0.5f, $"the faller kept falling, to {faller.Transform.Position}");
    }
}
