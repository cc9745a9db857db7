using System.Numerics;
using Platform.Core;

namespace Platform.Animation;

/// <summary>
/// A humanoid skeleton made of scene objects, one per <see cref="HumanBone"/>, each named after its bone. Built
/// standing in its rest pose: facing the root's +z, arms hanging, feet on the root's y = 0, about 1.8 units tall
/// (scaled to the height asked for). Every bone's rest rotation is the identity.
/// </summary>
public sealed class HumanoidRig
{
    /// <summary>Height the proportions below are written for.</summary>
    public const float StandardHeight = 1.8f;

    /// <summary>Hips above the feet in a standard body; animators scale hip motion by a body's own hip height over this.</summary>
    public const float StandardHipsHeight = 0.95f;

    // Parent, and position relative to the parent, for a 1.8-unit body. +x is the body's right.
    private static readonly (HumanBone Bone, HumanBone? Parent, Vector3 Offset)[] Layout =
    [
        (HumanBone.Hips, null, new Vector3(0f, StandardHipsHeight, 0f)),
        (HumanBone.Spine, HumanBone.Hips, new Vector3(0f, 0.10f, 0f)),
        (HumanBone.Chest, HumanBone.Spine, new Vector3(0f, 0.20f, 0f)),
        (HumanBone.Neck, HumanBone.Chest, new Vector3(0f, 0.22f, 0f)),
        (HumanBone.Head, HumanBone.Neck, new Vector3(0f, 0.10f, 0f)),
        (HumanBone.LeftUpperArm, HumanBone.Chest, new Vector3(-0.19f, 0.17f, 0f)),
        (HumanBone.LeftLowerArm, HumanBone.LeftUpperArm, new Vector3(0f, -0.28f, 0f)),
        (HumanBone.LeftHand, HumanBone.LeftLowerArm, new Vector3(0f, -0.25f, 0f)),
        (HumanBone.RightUpperArm, HumanBone.Chest, new Vector3(0.19f, 0.17f, 0f)),
        (HumanBone.RightLowerArm, HumanBone.RightUpperArm, new Vector3(0f, -0.28f, 0f)),
        (HumanBone.RightHand, HumanBone.RightLowerArm, new Vector3(0f, -0.25f, 0f)),
        (HumanBone.LeftUpperLeg, HumanBone.Hips, new Vector3(-0.10f, -0.05f, 0f)),
        (HumanBone.LeftLowerLeg, HumanBone.LeftUpperLeg, new Vector3(0f, -0.41f, 0f)),
        (HumanBone.LeftFoot, HumanBone.LeftLowerLeg, new Vector3(0f, -0.41f, 0f)),
        (HumanBone.LeftToes, HumanBone.LeftFoot, new Vector3(0f, -0.06f, 0.13f)),
        (HumanBone.RightUpperLeg, HumanBone.Hips, new Vector3(0.10f, -0.05f, 0f)),
        (HumanBone.RightLowerLeg, HumanBone.RightUpperLeg, new Vector3(0f, -0.41f, 0f)),
        (HumanBone.RightFoot, HumanBone.RightLowerLeg, new Vector3(0f, -0.41f, 0f)),
        (HumanBone.RightToes, HumanBone.RightFoot, new Vector3(0f, -0.06f, 0.13f)),
    ];

    // From each bone to the far end of its segment, for a 1.8-unit body: what a renderer or a collider spans.
    private static readonly Dictionary<HumanBone, Vector3> Tips = new()
    {
        [HumanBone.Hips] = new Vector3(0f, 0.10f, 0f),
        [HumanBone.Spine] = new Vector3(0f, 0.20f, 0f),
        [HumanBone.Chest] = new Vector3(0f, 0.22f, 0f),
        [HumanBone.Neck] = new Vector3(0f, 0.10f, 0f),
        [HumanBone.Head] = new Vector3(0f, 0.23f, 0f),
        [HumanBone.LeftUpperArm] = new Vector3(0f, -0.28f, 0f),
        [HumanBone.LeftLowerArm] = new Vector3(0f, -0.25f, 0f),
        [HumanBone.LeftHand] = new Vector3(0f, -0.16f, 0f),
        [HumanBone.RightUpperArm] = new Vector3(0f, -0.28f, 0f),
        [HumanBone.RightLowerArm] = new Vector3(0f, -0.25f, 0f),
        [HumanBone.RightHand] = new Vector3(0f, -0.16f, 0f),
        [HumanBone.LeftUpperLeg] = new Vector3(0f, -0.41f, 0f),
        [HumanBone.LeftLowerLeg] = new Vector3(0f, -0.41f, 0f),
        [HumanBone.LeftFoot] = new Vector3(0f, -0.06f, 0.13f),
        [HumanBone.LeftToes] = new Vector3(0f, 0f, 0.07f),
        [HumanBone.RightUpperLeg] = new Vector3(0f, -0.41f, 0f),
        [HumanBone.RightLowerLeg] = new Vector3(0f, -0.41f, 0f),
        [HumanBone.RightFoot] = new Vector3(0f, -0.06f, 0.13f),
        [HumanBone.RightToes] = new Vector3(0f, 0f, 0.07f),
    };

    private readonly Dictionary<HumanBone, Transform> _bones;

    private HumanoidRig(Transform root, Dictionary<HumanBone, Transform> bones, float height)
    {
        Root = root;
        _bones = bones;
        Height = height;
    }

    public Transform Root { get; }

    public float Height { get; }

    public IReadOnlyDictionary<HumanBone, Transform> Bones => _bones;

    /// <summary>The name a bone object carries, which is how animators find bones under their object.</summary>
    public static string BoneName(HumanBone bone) => bone.ToString();

    /// <summary>Creates the skeleton under <paramref name="root"/>, which stands at the feet.</summary>
    public static HumanoidRig Build(Transform root, float height = StandardHeight)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!(height > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, "A body needs a positive height");
        }

        float scale = height / StandardHeight;
        Engine engine = root.SceneObject.Engine;
        var bones = new Dictionary<HumanBone, Transform>();
        foreach ((HumanBone bone, HumanBone? parent, Vector3 offset) in Layout)
        {
            Transform parentTransform = parent is { } p ? bones[p] : root;
            SceneObject o = engine.CreateObject(BoneName(bone), parentTransform);
            o.Layer = root.SceneObject.Layer;
            o.Transform.LocalPosition = offset * scale;
            bones[bone] = o.Transform;
        }

        return new HumanoidRig(root, bones, height);
    }

    /// <summary>The skeleton under <paramref name="root"/> found by bone names; bones that are missing are left out.</summary>
    public static HumanoidRig Find(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var bones = new Dictionary<HumanBone, Transform>();
        foreach (HumanBone bone in Enum.GetValues<HumanBone>())
        {
            if (root.FindDeep(BoneName(bone)) is { } t)
            {
                bones[bone] = t;
            }
        }

        float height = bones.TryGetValue(HumanBone.Hips, out Transform? hips)
            ? hips.LocalPosition.Y / StandardHipsHeight * StandardHeight
            : StandardHeight;
        return new HumanoidRig(root, bones, height);
    }

    /// <summary>The bone's transform, or null when this skeleton has no such bone or it is gone.</summary>
    public Transform? GetBone(HumanBone bone) =>
        _bones.TryGetValue(bone, out Transform? t) && t.SceneObject.IsAlive ? t : null;

    /// <summary>From the bone to the far end of its segment, in the bone's own space, for a body of this height.</summary>
    public Vector3 GetBoneTip(HumanBone bone) => Tips[bone] * (Height / StandardHeight);
}
