using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Mathematics;

namespace Platform.Physics;

/// <summary>
/// Makes its object move under physics. A dynamic body is moved by the simulation alone (gravity, forces, contacts
/// with static colliders and other dynamic bodies, joints) and its transform's position and rotation follow it. A
/// kinematic body is moved by code through its transform; it pushes nothing, but its colliders still trigger.
/// The body's shape is made of the enabled solid colliders it carries (on its object or on descendants without a
/// body of their own); the centre of mass is the mean of their centres. Inertia is taken as the same about every
/// axis, which is exact for spheres and close enough for the capsules of a ragdoll.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Reject("mass", value);
                return;
            }

            _mass = value;
        }
    }

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic != value)
            {
                _isKinematic = value;
                World?.KinematicChanged(this);
            }

            WakeUp();
        }
    }

    /// <summary>
    /// Whether the body has come to rest and is left out of the simulation until something wakes it: a force, a
    /// velocity set from outside, a move of its transform, a moving body coming near it, or a change to the static
    /// solids. A body that keeps still for <see cref="PhysicsWorld.SleepDelay"/> falls asleep with everything jointed
    /// to it.
    /// </summary>
    public bool IsSleeping { get; private set; }

    /// <summary>Puts a sleeping body back into the simulation from the next step.</summary>
    public void WakeUp()
    {
        if (IsSleeping)
        {
            IsSleeping = false;
            World?.BodyWoke();
        }

        StillTime = 0f;
    }

    /// <summary>Linear damping, per second.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    /// <summary>Angular damping, per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    /// <summary>Velocity of the centre of mass, world units per second.</summary>
    public Vector3 Velocity
    {
        get => V;
        set
        {
            if (Check(value, "velocity"))
            {
                V = value;
                WakeUp();
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes (right-hand rule).</summary>
    public Vector3 AngularVelocity
    {
        get => W;
        set
        {
            if (Check(value, "angular velocity"))
            {
                W = value;
                WakeUp();
            }
        }
    }

    /// <summary>Whether the simulation moved this body in the last physics step.</summary>
    public bool IsSimulated => SimIndex >= 0;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Check(force, "force"))
        {
            return;
        }

        WakeUp();
        switch (mode)
        {
            case ForceMode.Force:
                MarkPending();
                PendingForce += force;
                break;
            case ForceMode.Acceleration:
                MarkPending();
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                V += force / _mass;
                break;
            default:
                V += force;
                break;
        }
    }

    /// <summary>
    /// Adds a torque about world axes. Impulses are divided by the inertia the body has at the next physics step,
    /// so <see cref="AngularVelocity"/> shows them after that step; a velocity change shows at once.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Check(torque, "torque"))
        {
            return;
        }

        WakeUp();
        switch (mode)
        {
            case ForceMode.Force:
                MarkPending();
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                MarkPending();
                PendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                MarkPending();
                PendingAngularImpulse += torque;
                break;
            default:
                W += torque;
                break;
        }
    }

    // ---- state kept by the physics world ----

    internal PhysicsWorld? World { get; set; }

    internal Transform Place = null!;

    internal Vector3 V;
    internal Vector3 W;
    internal Vector3 PendingForce;
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingTorque;
    internal Vector3 PendingAngularAcceleration;
    internal Vector3 PendingAngularImpulse;

    /// <summary>Index in the world's list of bodies simulated in the current step; −1 when not simulated.</summary>
    internal int SimIndex = -1;

    /// <summary>The centre of mass and rotation the last step solved, kept while the transform holds what it wrote.</summary>
    internal Vector3 X;
    internal Quaternion Q = Quaternion.Identity;
    internal Matrix4x4 WrittenMatrix;

    /// <summary>The transform's world version just after the last write-back.</summary>
    internal long WrittenVersion = -1;
    internal bool HasWritten;
    internal bool ReportedBad;

    /// <summary>The world's count of joint look-ups when a joint last named this body (see PhysicsWorld.Gather.cs).</summary>
    internal int JointStamp;

    /// <summary>Seconds the body has kept below the sleep speeds.</summary>
    internal float StillTime;

    internal void FallAsleep()
    {
        IsSleeping = true;
        StillTime = 0f;
        V = Vector3.Zero;
        W = Vector3.Zero;
    }

    /// <summary>Set while the world holds this body on its list of what to clear after the next step.</summary>
    private bool _pending;

    internal void MarkPending()
    {
        if (!_pending && World is { } world)
        {
            _pending = true;
            world.ForcePending(this);
        }
    }

    internal void ClearPending()
    {
        _pending = false;
        PendingForce = Vector3.Zero;
        PendingAcceleration = Vector3.Zero;
        PendingTorque = Vector3.Zero;
        PendingAngularAcceleration = Vector3.Zero;
        PendingAngularImpulse = Vector3.Zero;
    }

    private bool Check(Vector3 value, string what)
    {
        if (value.IsFinite())
        {
            return true;
        }

        Log.Error(string.Create(CultureInfo.InvariantCulture, $"Physics: non-finite {what} {value} for '{DescribeObject()}' ignored"), this);
        return false;
    }

    private void Reject(string what, float value) =>
        Log.Error(string.Create(CultureInfo.InvariantCulture, $"Physics: invalid {what} {value} for '{DescribeObject()}' ignored"), this);

    private string DescribeObject() => IsAlive ? SceneObject.Name : GetType().Name;
}
