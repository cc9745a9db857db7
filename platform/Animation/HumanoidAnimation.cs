using System.Numerics;

namespace Platform.Animation;

/// <summary>
/// The stock humanoid motions, computed rather than loaded, and the state machine that wires them: locomotion by
/// "Speed" (idle below 0.1, run above, a tired idle when "Oxygen" drops below 0.3), the "FallBack" trigger into a
/// fall onto the back and a stand-up whose end fires <see cref="StoodUpEvent"/>, and the "Celebrate" trigger into a
/// looping cheer.
/// </summary>
public static class HumanoidAnimation
{
    public const string SpeedParameter = "Speed";
    public const string OxygenParameter = "Oxygen";
    public const string RestingParameter = "Resting";
    public const string GetUpFromBackParameter = "GetUpFromBack";
    public const string GetUpFromBellyParameter = "GetUpFromBelly";
    public const string CelebrateTrigger = "Celebrate";
    public const string FallBackTrigger = "FallBack";

    public const string IdleState = "Idle";
    public const string RunState = "Run";
    public const string TiredState = "Tired";
    public const string FallBackState = "FallBack";
    public const string StandUpState = "StandUp";
    public const string CelebrateState = "Celebrate";

    /// <summary>Fired at the very end of the stand-up clip.</summary>
    public const string StoodUpEvent = "OnStoodUpAnimEvent";

    /// <summary>Below this "Speed" the body idles, above it runs.</summary>
    public const float RunThreshold = 0.1f;

    /// <summary>"Speed" at which the run cycle plays at its own rate; faster runs play it faster.</summary>
    public const float RunReferenceSpeed = 4f;

    public const float RunCycleLength = 0.7f;
    public const float FallBackLength = 0.6f;
    public const float StandUpLength = 1.4f;

    /// <summary>A fresh controller each call, so callers may change their copy.</summary>
    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("Humanoid");
        c.AddFloat(SpeedParameter)
            .AddFloat(OxygenParameter, 1f)
            .AddBool(RestingParameter)
            .AddFloat(GetUpFromBackParameter)
            .AddFloat(GetUpFromBellyParameter)
            .AddTrigger(CelebrateTrigger)
            .AddTrigger(FallBackTrigger);

        AnimatorState idle = c.AddState(IdleState, Idle());
        AnimatorState run = c.AddState(RunState, Run());
        run.Speed = 1f / RunReferenceSpeed;
        run.SpeedParameter = SpeedParameter;
        AnimatorState tired = c.AddState(TiredState, Tired());
        AnimatorState fall = c.AddState(FallBackState, FallBack());
        AnimatorState standUp = c.AddState(StandUpState, StandUp());
        c.AddState(CelebrateState, Celebrate());
        c.DefaultState = IdleState;

        foreach (AnimatorState locomotion in new[] { idle, run, tired })
        {
            locomotion.AddTransition(FallBackState).WhenTrigger(FallBackTrigger).WithDuration(0.1f);
            locomotion.AddTransition(CelebrateState).WhenTrigger(CelebrateTrigger).WithDuration(0.25f);
        }

        idle.AddTransition(RunState).When(SpeedParameter, AnimatorConditionMode.Greater, RunThreshold).WithDuration(0.2f);
        idle.AddTransition(TiredState).When(OxygenParameter, AnimatorConditionMode.Less, 0.3f).WithDuration(0.4f);
        tired.AddTransition(RunState).When(SpeedParameter, AnimatorConditionMode.Greater, RunThreshold).WithDuration(0.2f);
        tired.AddTransition(IdleState).When(OxygenParameter, AnimatorConditionMode.Greater, 0.35f).WithDuration(0.4f);
        run.AddTransition(IdleState).When(SpeedParameter, AnimatorConditionMode.Less, RunThreshold).WithDuration(0.2f);

        // The fall ends in the pose the stand-up starts from, so no fade between them.
        fall.AddTransition(StandUpState).WithExitTime(1f);
        standUp.AddTransition(IdleState).WithExitTime(1f).WithDuration(0.2f);
        return c;
    }

    /// <summary>Standing and breathing.</summary>
    public static AnimationClip Idle() => new("Idle", 3f, looping: true, (t, pose) =>
    {
        float breathe = MathF.Sin(Tau * t / 3f);
        pose[HumanBone.Spine] = Fixed.Pitch2;
        pose[HumanBone.Chest] = Pitch(-1.5f * breathe);
        pose[HumanBone.Head] = Pitch(3f + MathF.Sin((Tau * t / 3f) + 1f));
        foreach (bool left in Sides)
        {
            pose[UpperArm(left)] = Fixed.Swing0 * Outward(6f + (1.5f * breathe), left);
            pose[LowerArm(left)] = Fixed.Swing10;
        }

        foreach (bool left in Sides)
        {
            pose[Leg(left)] = Fixed.Swing1p5;
            pose[Shin(left)] = Fixed.SwingMinus3;
        }

        pose.HipsOffset = new Vector3(0f, 0.004f * breathe, 0f);
    });

    /// <summary>One stride of each leg per pass.</summary>
    public static AnimationClip Run() => new("Run", RunCycleLength, looping: true, (t, pose) =>
    {
        float p = Tau * t / RunCycleLength;
        float s = MathF.Sin(p);
        float c = MathF.Cos(p);
        foreach (bool left in Sides)
        {
            float side = left ? 1f : -1f;
            pose[Leg(left)] = Swing(38f * s * side);
            float knee = 15f + (60f * MathF.Max(0f, c * side));
            pose[Shin(left)] = Swing(-knee);
            pose[Foot(left)] = Swing(knee * 0.25f);
            pose[UpperArm(left)] = Swing(-32f * s * side) * (left ? Fixed.Outward8Left : Fixed.Outward8Right);
            pose[LowerArm(left)] = Fixed.Swing85;
        }

        pose[HumanBone.Hips] = Yaw(-6f * s);
        pose[HumanBone.Spine] = Fixed.Pitch10;
        pose[HumanBone.Chest] = Yaw(8f * s) * Fixed.Pitch4;
        pose[HumanBone.Head] = Fixed.PitchMinus8;
        pose.HipsOffset = new Vector3(0f, -0.03f + (0.04f * MathF.Abs(s)), 0f);
    });

    /// <summary>Bent over, hands on the knees, breathing hard.</summary>
    public static AnimationClip Tired() => new("Tired", 2f, looping: true, (t, pose) =>
    {
        float b = MathF.Sin(Tau * t);
        pose[HumanBone.Spine] = Fixed.Pitch30;
        pose[HumanBone.Chest] = Pitch(20f + (3f * b));
        pose[HumanBone.Head] = Fixed.PitchMinus25;
        foreach (bool left in Sides)
        {
            pose[UpperArm(left)] = left ? Fixed.TiredArmLeft : Fixed.TiredArmRight;
            pose[LowerArm(left)] = Fixed.Swing10;
        }

        foreach (bool left in Sides)
        {
            pose[Leg(left)] = Fixed.Swing25;
            pose[Shin(left)] = Fixed.SwingMinus35;
        }

        pose.HipsOffset = new Vector3(0f, -0.08f, -0.05f);
    });

    /// <summary>Topples backward around the feet and lands on the back.</summary>
    public static AnimationClip FallBack() => new("FallBack", FallBackLength, looping: false, (t, pose) =>
    {
        float u = Math.Clamp(t / FallBackLength, 0f, 1f);
        float e = u * u;
        float angle = 88f * e;
        float radians = angle * MathF.PI / 180f;
        pose[HumanBone.Hips] = Pitch(-angle);
        pose.HipsOffset = new Vector3(
            0f,
            MathF.Max(LyingHipsHeight, HumanoidRig.StandardHipsHeight * MathF.Cos(radians)) - HumanoidRig.StandardHipsHeight,
            -HumanoidRig.StandardHipsHeight * MathF.Sin(radians));
        pose[HumanBone.Spine] = Pitch(10f * e);
        pose[HumanBone.Head] = Pitch(25f * e);
        HangingArms(pose, outward: 10f + (50f * e), forward: 30f * e, elbow: 30f * e);
        foreach (bool left in Sides)
        {
            pose[Leg(left)] = Swing(15f * e);
            pose[Shin(left)] = Swing(-20f * e);
        }
    });

    /// <summary>From lying on the back: sits up, tucks the legs into a crouch and rises; ends with <see cref="StoodUpEvent"/>.</summary>
    public static AnimationClip StandUp() => new AnimationClip("StandUp", StandUpLength, looping: false, (t, pose) =>
    {
        float u = Math.Clamp(t / StandUpLength, 0f, 1f);
        pose[HumanBone.Hips] = Pitch(Keys(u, (0f, -88f), (0.3f, -40f), (0.55f, 25f), (1f, 0f)));
        float lyingY = LyingHipsHeight - HumanoidRig.StandardHipsHeight;
        float lyingZ = -HumanoidRig.StandardHipsHeight * MathF.Sin(88f * MathF.PI / 180f);
        pose.HipsOffset = new Vector3(
            0f,
            Keys(u, (0f, lyingY), (0.3f, lyingY + 0.05f), (0.55f, -0.45f), (1f, 0f)),
            Keys(u, (0f, lyingZ), (0.3f, -0.75f), (0.55f, -0.25f), (1f, 0f)));
        pose[HumanBone.Spine] = Pitch(Keys(u, (0f, 10f), (0.3f, 25f), (0.55f, 15f), (1f, 0f)));
        pose[HumanBone.Head] = Pitch(Keys(u, (0f, 25f), (0.3f, 15f), (0.55f, -10f), (1f, 0f)));
        HangingArms(
            pose,
            outward: Keys(u, (0f, 60f), (0.3f, 25f), (0.55f, 10f), (1f, 0f)),
            forward: Keys(u, (0f, 30f), (0.3f, 20f), (0.55f, 50f), (1f, 0f)),
            elbow: Keys(u, (0f, 30f), (0.55f, 20f), (1f, 0f)));
        foreach (bool left in Sides)
        {
            pose[Leg(left)] = Swing(Keys(u, (0f, 15f), (0.3f, 80f), (0.55f, 95f), (1f, 0f)));
            pose[Shin(left)] = Swing(-Keys(u, (0f, 20f), (0.3f, 110f), (0.55f, 120f), (1f, 0f)));
        }
    }).AddEvent(StandUpLength, StoodUpEvent);

    /// <summary>Arms up, jumping on the spot.</summary>
    public static AnimationClip Celebrate() => new("Celebrate", 1f, looping: true, (t, pose) =>
    {
        float p = Tau * t;
        float jump = MathF.Max(0f, MathF.Sin(p));
        float crouch = MathF.Max(0f, -MathF.Sin(p));
        pose.HipsOffset = new Vector3(0f, (0.2f * jump) - (0.12f * crouch), 0f);
        pose[HumanBone.Chest] = Pitch(-5f);
        pose[HumanBone.Head] = Pitch(-10f);
        foreach (bool left in Sides)
        {
            pose[UpperArm(left)] = Outward(155f + (10f * MathF.Sin(2f * p)), left);
            pose[LowerArm(left)] = Swing(15f);
            pose[Leg(left)] = Swing(30f * crouch);
            pose[Shin(left)] = Swing(-60f * crouch);
        }
    });

    private const float Tau = MathF.PI * 2f;

    // Hips above the ground when lying on the back: the thickness of the body.
    private const float LyingHipsHeight = 0.12f;

    private static readonly bool[] Sides = [true, false];

    /// <summary>
    /// The rotations the looping clips hold still, worked out once: every animator samples its clip every frame.
    /// Each is the very expression the clip would compute, so the poses are the same to the bit.
    /// </summary>
    private static class Fixed
    {
        public static readonly Quaternion Pitch2 = Pitch(2f);
        public static readonly Quaternion Pitch4 = Pitch(4f);
        public static readonly Quaternion Pitch10 = Pitch(10f);
        public static readonly Quaternion Pitch30 = Pitch(30f);
        public static readonly Quaternion PitchMinus8 = Pitch(-8f);
        public static readonly Quaternion PitchMinus25 = Pitch(-25f);
        public static readonly Quaternion Swing0 = Swing(0f);
        public static readonly Quaternion Swing1p5 = Swing(1.5f);
        public static readonly Quaternion SwingMinus3 = Swing(-3f);
        public static readonly Quaternion Swing10 = Swing(10f);
        public static readonly Quaternion Swing25 = Swing(25f);
        public static readonly Quaternion SwingMinus35 = Swing(-35f);
        public static readonly Quaternion Swing85 = Swing(85f);
        public static readonly Quaternion Outward8Left = Outward(8f, left: true);
        public static readonly Quaternion Outward8Right = Outward(8f, left: false);
        public static readonly Quaternion TiredArmLeft = Swing(55f) * Outward(5f, left: true);
        public static readonly Quaternion TiredArmRight = Swing(55f) * Outward(5f, left: false);
    }

    /// <summary>Tips a bone that points up toward the body's front (negative: backward).</summary>
    private static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, Rad(degrees));

    /// <summary>Swings a hanging limb so its far end moves to the front (negative: to the back).</summary>
    private static Quaternion Swing(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -Rad(degrees));

    /// <summary>Raises a hanging arm sideways, away from the body.</summary>
    private static Quaternion Outward(float degrees, bool left) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, left ? -Rad(degrees) : Rad(degrees));

    /// <summary>Turns about the vertical; positive turns the front toward the body's right.</summary>
    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Rad(degrees));

    private static float Rad(float degrees) => degrees * MathF.PI / 180f;

    private static void HangingArms(HumanPose pose, float outward, float forward, float elbow)
    {
        foreach (bool left in Sides)
        {
            pose[UpperArm(left)] = Swing(forward) * Outward(outward, left);
            pose[LowerArm(left)] = Swing(elbow);
        }
    }

    private static HumanBone Leg(bool left) => left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg;

    private static HumanBone Shin(bool left) => left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg;

    private static HumanBone Foot(bool left) => left ? HumanBone.LeftFoot : HumanBone.RightFoot;

    private static HumanBone UpperArm(bool left) => left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm;

    private static HumanBone LowerArm(bool left) => left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm;

    /// <summary>Eases between keyed values (key times ascending, from 0 to 1).</summary>
    private static float Keys(float u, params ReadOnlySpan<(float T, float V)> keys)
    {
        if (u <= keys[0].T)
        {
            return keys[0].V;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (u <= keys[i].T)
            {
                float s = (u - keys[i - 1].T) / (keys[i].T - keys[i - 1].T);
                s = s * s * (3f - (2f * s));
                return keys[i - 1].V + ((keys[i].V - keys[i - 1].V) * s);
            }
        }

        return keys[^1].V;
    }
}
