/*
 * Checks which enter and leave notices trigger volumes send, in what order and at which physics
 * step. Most tests start from a Course, where nothing overlaps, attach listeners that write to one
 * shared list of lines, and then move the capsule by writing its transform. Notices come with
 * physics steps rather than with the write itself, so a test must run frames before it reads the
 * list. Since the whole list is compared, an extra, missing or reordered notice fails the test.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// A shelter volume, a runner's trigger capsule moved by transform writes, a resting boulder and a finish volume,
    /// placed so that nothing overlaps until a test moves the capsule.
    /// </summary>
    private sealed class Course : IDisposable
    {
        /// <summary>
        /// The flag decides only which of finish and boulder is created first; their places are the
        /// same either way. One test depends on that order.
        /// </summary>
        public Course(bool finishBeforeBoulder = true)
        {
            F.Ground(width: 40f);
            // The lower face is at 2.1 − 2 = 0.1, just above the ground, and the capsule and the
            // finish keep the same gap, so the ground does not turn up among the notices.
            Shelter = F.Box("Shelter", new Vector3(0f, 2.1f, -10f), new Vector3(4f, 4f, 4f), trigger: true, layer: "HidingSpot");
            Character = F.Capsule("Character", new Vector3(0f, 1.1f, 0f), 0.5f, 2f, trigger: true, layer: "Character");
            if (finishBeforeBoulder)
            {
                Finish = MakeFinish();
                // With radius 1 the boulder reaches z = −30.6, and the finish begins at −30.5.
                // They stay 0.1 apart, yet the capsule can touch both at once.
                Boulder = F.Boulder(new Vector3(10f, 1f, -31.6f));
            }
            else
            {
                Boulder = F.Boulder(new Vector3(10f, 1f, -31.6f));
                Finish = MakeFinish();
            }

            F.World.RunFor(0.1f);
        }

        /// <summary>
        /// Set by an initializer, which runs before the constructor body, so the fixture is ready
        /// when the first shape is added.
        /// </summary>
        public PhysicsFixture F { get; } = new();

        public BoxCollider Shelter { get; }

        public CapsuleCollider Character { get; }

        public Rigidbody Boulder { get; }

        public BoxCollider Finish { get; }

        public List<string> Lines => F.Lines;

        public static Vector3 InShelter => new(0f, 1.1f, -10f);

        public static Vector3 Away => new(0f, 1.1f, 0f);

        /// <summary>Runs frames until one more physics step (and its notices) has run.</summary>
        public void StepPhysics()
        {
            long steps = F.World.Engine.Time.PhysicsStepCount;
            // A single frame may pass without a physics step, so counting frames would not do.
            while (F.World.Engine.Time.PhysicsStepCount == steps)
            {
                F.World.Step();
            }
        }

        public void Dispose() => F.Dispose();

        private BoxCollider MakeFinish() =>
            F.Box("Finish", new Vector3(10f, 2.1f, -30f), new Vector3(4f, 4f, 1f), trigger: true, tag: "Finish");
    }

    [Fact]
    public void MovingInGivesOneEnterAtTheNextStepAndMovingOutOneLeave()
    {
        using var c = new Course();
        TriggerLog shelter = c.F.Listen(c.Shelter);
        c.F.Listen(c.Character);
        // The step count before the move is also the one expected with the notices: they arrive
        // during the very next step, before it is counted as done.
        long completed = c.F.World.Engine.Time.PhysicsStepCount;

        c.Character.Transform.Position = Course.InShelter;
        c.StepPhysics();

        Assert.Equal(["Shelter enter Character", "Character enter Shelter"], c.Lines);
        Assert.Equal([completed], shelter.Steps.Distinct());

        c.F.World.RunFor(0.3f);
        // Staying inside adds nothing; the two lines are the single enter as seen by each side.
        Assert.Equal(2, c.Lines.Count);

        c.Character.Transform.Position = Course.Away;
        c.F.World.RunFor(0.3f);
        Assert.Equal(["Shelter enter Character", "Character enter Shelter", "Shelter leave Character", "Character leave Shelter"], c.Lines);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("switch off and on between steps")]
    [InlineData("destroy object")]
    public void SwitchingOffInsideGivesNoLeaveAndComingBackGivesAFreshEnter(string how)
    {
        using var c = new Course();
        c.F.Listen(c.Shelter);
        c.Character.Transform.Position = Course.InShelter;
        c.F.World.RunFor(0.1f);
        Assert.Equal(["Shelter enter Character"], c.Lines);

        switch (how)
        {
            case "disable collider":
                c.Character.Enabled = false;
                break;
            case "deactivate object":
                c.Character.SceneObject.SetActive(false);
                break;
            case "switch off and on between steps":
                c.Character.Enabled = false;
                // Nothing steps between the two writes, yet the collider counts as new afterwards:
                // a second enter follows, with no leave in between.
                c.Character.Enabled = true;
                break;
            default:
                c.Character.SceneObject.Destroy();
                break;
        }

        c.F.World.RunFor(0.3f);
        if (how == "switch off and on between steps")
        {
            Assert.Equal(["Shelter enter Character", "Shelter enter Character"], c.Lines);
            return;
        }

        Assert.Equal(["Shelter enter Character"], c.Lines);
        // A destroyed object cannot come back, so this case ends with the check that no leave was
        // sent.
        if (how == "destroy object")
        {
            return;
        }

        // Restores both switches whichever was used; setting the one that is already on should add
        // no notice.
        c.Character.Enabled = true;
        c.Character.SceneObject.SetActive(true);
        c.F.World.RunFor(0.1f);
        Assert.Equal(["Shelter enter Character", "Shelter enter Character"], c.Lines);
    }

    [Fact]
    public void TriggerMeetingTriggerIsReported()
    {
        using var c = new Course();
        c.F.Listen(c.Character);

        // The finish spans x from 8 to 12, so the capsule is inside it. The boulder is about 2.19
        // from the capsule's axis, beyond the 1.5 of both radii, and stays out of the list.
        c.Character.Transform.Position = new Vector3(8.5f, 1.1f, -30f);
        c.F.World.RunFor(0.1f);

        Assert.Equal(["Character enter Finish"], c.Lines);
    }

    [Theory]
    [InlineData(true, "Character enter Finish")]
    [InlineData(false, "Character enter Boulder")]
    public void FinishAndBoulderInOneStepResolveToTheEarlierCreatedWhenTheHandlerSwitchesTheCapsuleOff(bool finishFirst, string delivered)
    {
        using var c = new Course(finishFirst);
        TriggerLog log = c.F.Listen(c.Character);
        // Switching the capsule off inside the first notice must cancel the second one of the same
        // step, so the single line left tells which came first.
        log.Entered = _ => c.Character.Enabled = false;

        // Here the capsule overlaps the finish by 0.4 and its axis is 1 from the boulder's centre,
        // less than the 1.5 at which they touch, so both meetings fall in one step.
        c.Character.Transform.Position = new Vector3(10f, 1.1f, -30.6f);
        c.F.World.RunFor(0.3f);

        Assert.Equal([delivered], c.Lines);
    }

    [Fact]
    public void TriggerThatSwitchesItselfOffHearsOnlyTheFirstOfTwoArrivals()
    {
        using var c = new Course();
        BoxCollider money = c.F.Box("Money", new Vector3(-5f, 1.1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        c.F.Listen(money).Entered = _ => money.Enabled = false;
        CapsuleCollider first = c.F.Capsule("Runner A", new Vector3(-5f, 1.1f, 8f), 0.5f, 2f, trigger: true);
        CapsuleCollider second = c.F.Capsule("Runner B", new Vector3(-5f, 1.1f, 12f), 0.5f, 2f, trigger: true);
        c.F.Listen(first);
        c.F.Listen(second);
        c.F.World.RunFor(0.1f);

        first.Transform.Position = new Vector3(-5.6f, 1.1f, 0f);
        // Both runners are inside the volume, which spans x from −6 to −4. Their axes are 1.2
        // apart against radii adding up to 1, so they do not set off each other.
        second.Transform.Position = new Vector3(-4.4f, 1.1f, 0f);
        c.F.World.RunFor(0.3f);

        // The runners listen too, but once the volume is off even the first runner's own side of
        // the meeting goes unreported.
        Assert.Equal(["Money enter Runner A"], c.Lines);
    }

    [Fact]
    public void RollingBoulderEntersAStandingRunnersTrigger()
    {
        using var c = new Course();
        c.F.Listen(c.Character);
        // Brought to the runner's line, clear of the shelter that ends at z = −8. Contact comes
        // when the centre reaches z = −1.5.
        c.Boulder.Transform.Position = new Vector3(0f, 1f, -6f);
        c.Boulder.AddTorque(new Vector3(5f, 0f, 0f), ForceMode.VelocityChange);

        c.F.World.RunUntil(() => c.Lines.Count > 0, 10f, "the boulder to reach the runner");

        Assert.Equal(["Character enter Boulder"], c.Lines);
    }

    [Fact]
    public void LayerMatrixSilencesTriggersAndContactsOfLayersSetApart()
    {
        using var f = new PhysicsFixture();
        BoxCollider shelter = f.Box("Shelter", new Vector3(0f, 5f, 0f), new Vector3(4f, 4f, 4f), trigger: true, layer: "HidingSpot");
        CapsuleCollider runner = f.Capsule("Runner", new Vector3(20f, 5f, 0f), 0.5f, 2f, trigger: true, layer: "Character");
        f.Listen(shelter);
        BoxCollider ground = f.Box("Ground", new Vector3(0f, -0.5f, 20f), new Vector3(10f, 1f, 10f), layer: "Course");
        Rigidbody boulder = f.Boulder(new Vector3(0f, 1.5f, 20f));
        Platform.Physics.Physics.SetLayerCollision(PhysicsFixture.Layer("Character"), PhysicsFixture.Layer("HidingSpot"), collide: false);
        Platform.Physics.Physics.SetLayerCollision(ground.Layer, boulder.SceneObject.Layer, collide: false);

        runner.Transform.Position = new Vector3(0f, 5f, 0f);
        f.World.RunFor(1f);

        Assert.Empty(f.Lines);
        // Held up, the boulder would rest at y = 1, so anything below −1 means that the ground let
        // it through.
        Assert.True(boulder.Transform.Position.Y < -1f, $"boulder at {boulder.Transform.Position} should have fallen through");
        // Set through the static class as Character and HidingSpot, then read from the fixture's
        // instance the other way round: the pair has no order, and both routes reach the same
        // matrix.
        Assert.False(f.Physics.GetLayerCollision(PhysicsFixture.Layer("HidingSpot"), PhysicsFixture.Layer("Character")));
        Assert.True(f.Physics.GetLayerCollision(PhysicsFixture.Layer("HidingSpot"), PhysicsFixture.Layer("Obstacle")));
    }
}
