using System.Numerics;
using Harness;
using Platform.Animation;
using Platform.Core;
using Platform.Mathematics;

namespace Platform.Tests.Animation;

public sealed class HumanoidTests
{
    // The game's runners face the finish at -z, so the body is built turned around and away from the origin.
    private static (Animator Animator, Transform Root) Runner(TestWorld w)
    {
        SceneObject body = w.Create("Body", new Vector3(3f, 0f, 7f));
        body.Transform.Rotation = VectorMath.Euler(0f, 180f, 0f);
        HumanoidRig.Build(body.Transform);
        var animator = body.AddComponent<Animator>();
        animator.Controller = HumanoidAnimation.CreateController();
        return (animator, body.Transform);
    }

    private static Vector3 Local(Transform root, Animator a, HumanBone bone) => root.InverseTransformPoint(a.GetBoneTransform(bone)!.Position);

    [Fact]
    public void BoneLookUpsFindTheRigsBonesAndNullForMissingOnes()
    {
        using var w = new TestWorld();
        (Animator a, Transform root) = Runner(w);

        foreach (HumanBone bone in new[] { HumanBone.Hips, HumanBone.Head, HumanBone.LeftFoot, HumanBone.RightFoot, HumanBone.LeftToes, HumanBone.RightToes })
        {
            Transform? t = a.GetBoneTransform(bone);
            Assert.NotNull(t);
            Assert.Equal(HumanoidRig.BoneName(bone), t.SceneObject.Name);
            Assert.True(t.IsChildOf(root));
        }

        Assert.InRange(Local(root, a, HumanBone.Head).Y, 1.5f, 1.65f);
        Assert.InRange(Local(root, a, HumanBone.LeftToes).Y, -0.01f, 0.05f);
        Assert.True(Local(root, a, HumanBone.LeftHand).X < 0f, "left is -x");

        a.GetBoneTransform(HumanBone.LeftToes)!.SceneObject.Destroy();
        Assert.Null(a.GetBoneTransform(HumanBone.LeftToes));
        Assert.NotNull(a.GetBoneTransform(HumanBone.RightToes));

        var bare = w.Create("Bare").AddComponent<Animator>();
        Assert.Null(bare.GetBoneTransform(HumanBone.Hips));
        Assert.Null(bare.GetBoneTransform(HumanBone.Head));
    }

    [Fact]
    public void ClipsMoveTheBodyTheWayTheirNamesSay()
    {
        using var w = new TestWorld();
        (Animator a, Transform root) = Runner(w);
        w.RunFor(0.5f);
        Assert.InRange(Local(root, a, HumanBone.Head).Y, 1.5f, 1.65f);

        // Running: one foot ahead of the other a quarter into the cycle.
        a.SetFloat(HumanoidAnimation.SpeedParameter, HumanoidAnimation.RunReferenceSpeed);
        w.RunUntil(() => a.CurrentStateName == HumanoidAnimation.RunState && !a.IsInTransition, 1f);
        w.RunUntil(() => a.NormalizedTime % 1f is > 0.2f and < 0.3f, 2f);
        float stride = Local(root, a, HumanBone.LeftFoot).Z - Local(root, a, HumanBone.RightFoot).Z;
        Assert.True(MathF.Abs(stride) > 0.3f, $"stride {stride}");

        // Falling: lies on its back behind where it stood, face up.
        a.SetFloat(HumanoidAnimation.SpeedParameter, 0f);
        a.SetTrigger(HumanoidAnimation.FallBackTrigger);
        w.RunUntil(() => a.CurrentStateName == HumanoidAnimation.StandUpState, 2f);
        Vector3 head = Local(root, a, HumanBone.Head);
        Assert.True(head.Y < 0.4f, $"head at {head}");
        Assert.True(head.Z < -1f, $"head at {head}");
        Vector3 chestFront = Vector3.Transform(Vector3.UnitZ, Quaternion.Inverse(root.Rotation) * a.GetBoneTransform(HumanBone.Chest)!.Rotation);
        Assert.True(chestFront.Y > 0.7f, $"chest faces {chestFront}");

        // Standing up again, then cheering: hands above the head, off the ground at the top of a jump.
        w.RunUntil(() => a.CurrentStateName == HumanoidAnimation.IdleState && !a.IsInTransition, 3f);
        Assert.InRange(Local(root, a, HumanBone.Head).Y, 1.5f, 1.65f);
        a.SetTrigger(HumanoidAnimation.CelebrateTrigger);
        w.RunUntil(() => a.CurrentStateName == HumanoidAnimation.CelebrateState && !a.IsInTransition, 1f);
        w.RunUntil(() => a.NormalizedTime % 1f is > 0.2f and < 0.3f, 2f);
        float headY = Local(root, a, HumanBone.Head).Y;
        Assert.True(Local(root, a, HumanBone.LeftHand).Y > headY && Local(root, a, HumanBone.RightHand).Y > headY);
        Assert.True(Local(root, a, HumanBone.LeftToes).Y > 0.1f);
    }

    [Fact]
    public void ABoneTheClipHoldsStillIsPutBackAfterSomethingElseTurnedIt()
    {
        using var w = new TestWorld();
        (Animator a, _) = Runner(w);
        w.RunFor(0.5f);
        Transform forearm = a.GetBoneTransform(HumanBone.LeftLowerArm)!;
        Transform hand = a.GetBoneTransform(HumanBone.LeftHand)!;
        Quaternion held = forearm.LocalRotation;
        Quaternion handHeld = hand.LocalRotation;

        // A ragdoll or a script turns them between two evaluations; the idle clip keeps the forearm's pose and leaves
        // the hand at rest, so only what the bones hold tells the animator to write them again.
        forearm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        hand.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        w.Step();

        Assert.Equal(held, forearm.LocalRotation);
        Assert.Equal(handHeld, hand.LocalRotation);
    }
}
