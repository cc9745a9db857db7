using System.Numerics;
using Platform.Animation;
using Platform.Core;
using Platform.Mathematics;

namespace Platform.Cameras;

public enum FollowSpace
{
    /// <summary>The follow offset turns with the target (its rotation, not its scale): "behind" stays behind it.</summary>
    Target,

    /// <summary>The follow offset is along the world axes, whatever way the target faces.</summary>
    World,
}

/// <summary>
/// A candidate view for the camera brain. While its object is active it places itself each frame, after the late
/// steps: with a follow target at the target's position plus <see cref="FollowOffset"/>, otherwise where its object
/// is; with a look-at target turned toward the target's position plus <see cref="LookAtOffset"/> (a world offset),
/// otherwise as its object is turned. Damping smooths both (seconds to close most of the gap; 0 = none). Of the
/// active virtual cameras the brain shows the one with the highest <see cref="Priority"/>, the most recently
/// activated on a tie.
/// </summary>
public sealed class VirtualCamera : Component
{
    private int _priority = 10;
    private bool _snap = true;
    private CameraRigSystem? _system;

    public int Priority
    {
        get => _priority;
        set
        {
            if (_priority != value)
            {
                _priority = value;
                _system?.CandidatesChanged();
            }
        }
    }

    public Transform? Follow { get; set; }

    public Vector3 FollowOffset { get; set; }

    public FollowSpace FollowSpace { get; set; } = FollowSpace.Target;

    public Transform? LookAt { get; set; }

    public Vector3 LookAtOffset { get; set; }

    public float PositionDamping { get; set; }

    public float RotationDamping { get; set; }

    /// <summary>Vertical field of view this view asks of the real camera; null leaves the camera's own.</summary>
    public float? FieldOfView { get; set; }

    /// <summary>Blend into this camera when no rule of the brain names the pair; null uses the brain's default.</summary>
    public CameraBlend? BlendIn { get; set; }

    /// <summary>Order of activation across the run; the latest wins among equal priorities.</summary>
    public long ActivationStamp { get; private set; }

    /// <summary>Whether some brain shows this camera now.</summary>
    public bool IsLive => _system?.IsLive(this) ?? false;

    /// <summary>Follow and look at <paramref name="target"/>.</summary>
    public void SetTarget(Transform? target)
    {
        Follow = target;
        LookAt = target;
    }

    /// <summary>The next placement jumps straight to where the targets say, ignoring damping.</summary>
    public void Snap() => _snap = true;

    protected internal override void OnCreate() => _system = Engine.GetOrAddSystem<CameraRigSystem>().Register(this);

    protected internal override void OnEnabled()
    {
        _snap = true;
        ActivationStamp = _system?.NextStamp() ?? 0;
        _system?.CandidatesChanged();
    }

    protected internal override void OnDisabled() => _system?.CandidatesChanged();

    protected internal override void OnDestroyed() => _system?.Unregister(this);

    /// <summary>Places this camera for the frame.</summary>
    internal void Place(float delta)
    {
        Vector3 position = Transform.Position;
        if (Alive(Follow) is { } follow)
        {
            Vector3 offset = FollowSpace == FollowSpace.Target ? Vector3.Transform(FollowOffset, follow.Rotation) : FollowOffset;
            Vector3 desired = follow.Position + offset;
            position = _snap || PositionDamping <= 0f ? desired : Vector3.Lerp(position, desired, Approach(delta, PositionDamping));
            Transform.Position = position;
        }

        if (Alive(LookAt) is { } lookAt)
        {
            Vector3 toTarget = lookAt.Position + LookAtOffset - position;
            if (toTarget.LengthSquared() > 1e-10f)
            {
                Quaternion desired = VectorMath.LookRotation(toTarget, Vector3.UnitY);
                Transform.Rotation = _snap || RotationDamping <= 0f
                    ? desired
                    : Quaternion.Slerp(Transform.Rotation, desired, Approach(delta, RotationDamping));
            }
        }

        _snap = false;
    }

    private static Transform? Alive(Transform? t) => t is not null && t.SceneObject.IsAlive ? t : null;

    // Frame-rate independent share of the gap to close: about 95 % after the damping time.
    private static float Approach(float delta, float damping) => 1f - MathF.Exp(-3f * MathF.Max(0f, delta) / damping);
}
