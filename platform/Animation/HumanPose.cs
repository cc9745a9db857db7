using System.Numerics;

namespace Platform.Animation;

/// <summary>The bones of a humanoid body an animator can drive.</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Chest,
    Neck,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    LeftToes,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
    RightToes,
}

/// <summary>
/// One sampled humanoid pose: a rotation per bone relative to the bone's rest rotation, and how far the hips are
/// moved from their rest place (in units of a 1.8-unit body; the animator scales it to the body it drives).
/// </summary>
public sealed class HumanPose
{
    public static readonly int BoneCount = Enum.GetValues<HumanBone>().Length;

    private readonly Quaternion[] _rotations = new Quaternion[BoneCount];

    public HumanPose()
    {
        Reset();
    }

    /// <summary>Hips displacement from rest, in the body root's space.</summary>
    public Vector3 HipsOffset { get; set; }

    public Quaternion this[HumanBone bone]
    {
        get => _rotations[(int)bone];
        set => _rotations[(int)bone] = value;
    }

    /// <summary>Back to the rest pose.</summary>
    public void Reset()
    {
        Array.Fill(_rotations, Quaternion.Identity);
        HipsOffset = Vector3.Zero;
    }

    public void CopyFrom(HumanPose other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Array.Copy(other._rotations, _rotations, BoneCount);
        HipsOffset = other.HipsOffset;
    }

    /// <summary>Sets this pose to the mix of <paramref name="from"/> and <paramref name="to"/> at weight <paramref name="t"/> (0..1).</summary>
    public void Blend(HumanPose from, HumanPose to, float t)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        t = Math.Clamp(t, 0f, 1f);
        for (int i = 0; i < BoneCount; i++)
        {
            _rotations[i] = Quaternion.Slerp(from._rotations[i], to._rotations[i], t);
        }

        HipsOffset = Vector3.Lerp(from.HipsOffset, to.HipsOffset, t);
    }
}
