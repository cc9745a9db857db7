/*
 * Moves a character from animated pose to physics and back through a three-state cycle. The first
 * frame collects the bodies and solid colliders and puts them at rest; after that the
 * RagdollEnabled setter drives the changes. Switching on frees the bodies and stops the animator.
 * Switching off reverses that and records the fallen pose, and the late-frame step then blends
 * from that pose to the animated one before returning to the animated state. Static events
 * announce the start of the ragdoll and the end of the blend.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Core;
using Platform.Mathematics;
using Platform.Physics;

namespace Game.Scripts.Helpers;

/// <summary>
/// The states run in a ring: animated, ragdolled, blendToAnim, then animated again. No step is
/// skipped, since each transition checks the state it starts from.
/// </summary>
public enum RagdollState
{
    animated = 0,
    ragdolled = 1,
    blendToAnim = 2,
}

/// <summary>
/// Switches a body between animation and physics. Switched on, every part becomes a free body and the animator lets
/// go; switched off, the parts become kinematic again and blend back into the animated pose.
/// </summary>
public sealed class RagdollHelper : Component
{
    private readonly Dictionary<HumanBone, Transform> _bodyBones = [];
    private List<Rigidbody> _rigidbodies = [];
    private List<Collider> _colliders = [];
    private Animator? _animator;
    private float _mass;

    public static event Action<RagdollHelper>? RagdollDisabled;

    public static event Action<RagdollHelper>? Ragdolled;

    public Rigidbody? _forceRigidbody { get; set; }

    public Rigidbody? ForceRigidbody => _forceRigidbody;

    public RagdollState state { get; private set; } = RagdollState.animated;

    public float ragdollToAnimatorBlendTime { get; set; } = 0.5f;

    public float animatorToGetUpTransitionTime { get; set; } = 0.05f;

    public float ragdollingEndTime { get; private set; } = -100f;

    public Vector3 ragdolledHipPosition { get; private set; }

    public Vector3 ragdolledHeadPosition { get; private set; }

    public Vector3 ragdolledFeetPosition { get; private set; }

    public List<BodyPart> bodyParts { get; } = [];

    public float Mass => _mass;

    public IReadOnlyList<Rigidbody> Rigidbodies => _rigidbodies;

    public bool RagdollEnabled
    {
        // Stays true during the blend, so reading it just after setting false can still give true
        // until the blend completes.
        get => state != RagdollState.animated;
        set
        {
            if (value)
            {
                SwitchOn();
            }
            else
            {
                SwitchOff();
            }
        }
    }

    /// <summary>The bone of the body's animator, cached; null when the animator has no such bone.</summary>
    public Transform? GetBoneTransform(HumanBone boneId)
    {
        if (_bodyBones.TryGetValue(boneId, out Transform? cached))
        {
            return cached;
        }

        Transform? bone = FindAnimator()?.GetBoneTransform(boneId);
        // Only found bones are cached, so a missing one is looked up again on the next call.
        if (bone is not null)
        {
            _bodyBones[boneId] = bone;
        }

        return bone;
    }

    /// <summary>
    /// The events are static and keep their subscribers beyond any one body's lifetime; this drops
    /// them all at once.
    /// </summary>
    internal static void ResetListeners()
    {
        RagdollDisabled = null;
        Ragdolled = null;
    }

    protected override void OnFirstFrame()
    {
        _animator = FindAnimator();
        _rigidbodies = SceneObject.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        // Triggers are left out, so switching the ragdoll never turns them on or off.
        _colliders = SceneObject.GetComponentsInChildren<Collider>(includeInactive: true).FindAll(c => !c.IsTrigger);
        bodyParts.Clear();
        _mass = 0f;
        foreach (Rigidbody body in _rigidbodies)
        {
            body.IsKinematic = true;
            bodyParts.Add(new BodyPart(body.Transform));
            _mass += body.Mass;
        }

        foreach (Collider c in _colliders)
        {
            c.Enabled = false;
        }
    }

    protected override void OnLateFrame()
    {
        if (state != RagdollState.blendToAnim)
        {
            return;
        }

        float now = Engine.Time.Now;
        // For a short time after switch-off the whole body is turned so that its feet-to-head
        // direction matches the one recorded on the ground. Heights are flattened away first,
        // which leaves a turn about the vertical only.
        if (now <= ragdollingEndTime + animatorToGetUpTransitionTime)
        {
            Transform? leftFoot = GetBoneTransform(HumanBone.LeftFoot);
            Transform? rightFoot = GetBoneTransform(HumanBone.RightFoot);
            Transform? head = GetBoneTransform(HumanBone.Head);
            if (leftFoot is not null && rightFoot is not null && head is not null)
            {
                Vector3 feet = (leftFoot.Position + rightFoot.Position) * 0.5f;
                Vector3 current = Flatten(head.Position - feet);
                Vector3 recorded = Flatten(ragdolledHeadPosition - ragdolledFeetPosition);
                Transform.Rotation *= VectorMath.FromToRotation(current.Normalized(), recorded.Normalized());
            }
        }

        // Weight of the recorded pose, from 1 down to 0. With the default times it is 1 until 0.05
        // s after switch-off, 0.5 at 0.30 s and 0 at 0.55 s; the clamp holds it at 1 during the
        // initial transition.
        float t = Math.Clamp(1f - ((now - ragdollingEndTime - animatorToGetUpTransitionTime) / ragdollToAnimatorBlendTime), 0f, 1f);
        Transform? hips = GetBoneTransform(HumanBone.Hips);
        foreach (BodyPart part in bodyParts)
        {
            // The root is skipped because turning it here would carry the whole body along and
            // undo the alignment above.
            if (ReferenceEquals(part.transform, Transform))
            {
                continue;
            }

            // Only the hips blend position; the other parts blend rotation alone and so keep their
            // offsets from their parent bones.
            if (ReferenceEquals(part.transform, hips))
            {
                part.transform.Position = Vector3.Lerp(part.transform.Position, part.storedPosition, t);
            }

            part.transform.Rotation = Quaternion.Slerp(part.transform.Rotation, part.storedRotation, t);
        }

        // The state changes before the event is raised, so a listener already sees RagdollEnabled
        // as false and may switch the ragdoll on again.
        if (t <= 0f)
        {
            state = RagdollState.animated;
            RagdollDisabled?.Invoke(this);
        }
    }

    private static Vector3 Flatten(Vector3 v) => new(v.X, 0f, v.Z);

    private void SwitchOn()
    {
        // A request made while ragdolled or still blending is ignored, not queued.
        if (state != RagdollState.animated)
        {
            return;
        }

        foreach (Rigidbody body in _rigidbodies)
        {
            body.IsKinematic = false;
        }

        foreach (Collider c in _colliders)
        {
            c.Enabled = true;
        }

        // An enabled animator would keep posing the bones that physics now moves.
        if (FindAnimator() is { } animator)
        {
            animator.Enabled = false;
        }

        state = RagdollState.ragdolled;
        Ragdolled?.Invoke(this);
    }

    private void SwitchOff()
    {
        if (state != RagdollState.ragdolled)
        {
            return;
        }

        foreach (Rigidbody body in _rigidbodies)
        {
            body.IsKinematic = true;
        }

        foreach (Collider c in _colliders)
        {
            c.Enabled = false;
        }

        // Starts the clock that the late-frame step measures both the alignment and the blend
        // against.
        ragdollingEndTime = Engine.Time.Now;
        if (FindAnimator() is { } animator)
        {
            animator.Enabled = true;
        }

        state = RagdollState.blendToAnim;
        // Keeps the fallen pose in world space, as the blend's starting point.
        foreach (BodyPart part in bodyParts)
        {
            part.storedPosition = part.transform.Position;
            part.storedRotation = part.transform.Rotation;
        }

        Transform? leftToes = GetBoneTransform(HumanBone.LeftToes);
        Transform? rightToes = GetBoneTransform(HumanBone.RightToes);
        // Without both toe bones the feet position keeps its previous value, whereas head and hips
        // fall back to the root's position.
        if (leftToes is not null && rightToes is not null)
        {
            ragdolledFeetPosition = (leftToes.Position + rightToes.Position) * 0.5f;
        }

        ragdolledHeadPosition = GetBoneTransform(HumanBone.Head)?.Position ?? Transform.Position;
        Transform? hips = GetBoneTransform(HumanBone.Hips);
        ragdolledHipPosition = hips?.Position ?? Transform.Position;
        if (FindAnimator() is { } a && hips is not null)
        {
            // The way the hips' forward axis points picks the get-up parameter: upward means lying
            // on the back, while level or downward counts as the belly.
            a.SetFloat(hips.Forward.Y > 0f ? "GetUpFromBack" : "GetUpFromBelly", 1f);
        }
    }

    /// <summary>
    /// Looks on this object first, then up its parents; a failed search is repeated on the next
    /// call.
    /// </summary>
    private Animator? FindAnimator() => _animator ??= GetComponent<Animator>() ?? GetComponentInParent<Animator>();

    /// <summary>One rigid part of the body and the placement it had when the ragdoll was switched off.</summary>
    public sealed class BodyPart(Transform transform)
    {
        public Transform transform { get; } = transform;

        public Vector3 storedPosition { get; set; }

        public Quaternion storedRotation { get; set; } = Quaternion.Identity;
    }
}
