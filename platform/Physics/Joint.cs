using System.Numerics;
using Platform.Core;

namespace Platform.Physics;

/// <summary>
/// Holds this object's body to <see cref="ConnectedTo"/> at an anchor point, like a ball-and-socket: the two anchor
/// points are kept together, rotation is free. With no connected body the anchor is held to a fixed world point. The
/// joint acts only while this object's body is simulated; a kinematic connected body holds it like a fixed point.
/// Bodies tied together by joints never collide with each other, so overlapping limb shapes do not fight.
/// </summary>
public sealed class Joint : Component
{
    private Rigidbody? _connectedTo;
    private Rigidbody? _body;
    private long _bodyVersion = -1;

    /// <summary>The body held to; none holds the anchor to a fixed world point.</summary>
    public Rigidbody? ConnectedTo
    {
        get => _connectedTo;
        set
        {
            _connectedTo = value;
            Configured = false;
            World?.JointsChanged();
        }
    }

    /// <summary>The anchor in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The anchor in the connected body's local space, or in world space without a connected body.</summary>
    public Vector3 OtherAnchor { get; set; }

    /// <summary>
    /// When set, <see cref="OtherAnchor"/> is taken the first time the joint acts (and after the connected body
    /// changes), so the parts hold the pose they had when they went limp.
    /// </summary>
    public bool FindOtherAnchor { get; set; } = true;

    /// <summary>The body on this object; the world asks every physics step, so the look-up is kept until the hierarchy changes.</summary>
    public Rigidbody? Body
    {
        get
        {
            SceneObject o = SceneObject;
            long version = o.Engine.HierarchyVersion;
            if (version != _bodyVersion)
            {
                _body = o.GetComponent<Rigidbody>();
                _bodyVersion = version;
            }

            return _body;
        }
    }

    /// <summary>World distance between the two anchor points now.</summary>
    public float Gap
    {
        get
        {
            Vector3 here = Transform.TransformPoint(Anchor);
            Vector3 there = _connectedTo is { IsAlive: true } c ? c.Transform.TransformPoint(OtherAnchor) : OtherAnchor;
            return Vector3.Distance(here, there);
        }
    }

    internal bool Configured { get; set; }

    internal PhysicsWorld? World { get; set; }
}
