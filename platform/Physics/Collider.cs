using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Core;

namespace Platform.Physics;

/// <summary>
/// A shape on a scene object, used for contacts, trigger notices and queries. A collider takes part in nothing while
/// it is disabled, its object is inactive or either is destroyed. With <see cref="IsTrigger"/> it pushes nothing and
/// instead reports overlaps to the <see cref="ITriggerReceiver"/> components on its object (and on the other one's).
/// </summary>
public abstract class Collider : Component
{
    private Vector3 _center;
    private bool _isTrigger;
    private Rigidbody? _attachedBody;
    private int _attachedBodyVersion = -1;
    private Transform? _attachedBodyParent;

    internal Collider()
    {
    }

    /// <summary>Reports overlaps instead of pushing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                World?.TriggerChanged(this);
            }
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeVersion++;
        }
    }

    /// <summary>Coulomb friction of the surface; a contact uses the mean of both colliders' values.</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>0 keeps nothing of the approach speed, 1 bounces back fully; a contact uses the larger of the two.</summary>
    public float Bounciness { get; set; }

    public int Layer => SceneObject.Layer;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>
    /// The rigid body this collider moves with: one on its own object or the nearest ancestor. Found again when a body
    /// is added or removed or the collider's object changes parent.
    /// </summary>
    public Rigidbody? AttachedBody
    {
        get
        {
            int version = World?.BodyVersion ?? -1;
            Transform? parent = (World is null ? Transform : Place).Parent;
            if (version < 0 || version != _attachedBodyVersion || !ReferenceEquals(parent, _attachedBodyParent)
                || _attachedBody is { IsAlive: false })
            {
                _attachedBody = SceneObject.GetComponentInParent<Rigidbody>();
                _attachedBodyVersion = version;
                _attachedBodyParent = parent;
            }

            return _attachedBody;
        }
    }

    /// <summary>World-space axis-aligned bounds of the shape as the transform places it now.</summary>
    public Bounds Bounds
    {
        get
        {
            WorldShape s = ComputeWorldShape();
            return Bounds.FromMinMax(s.Min, s.Max);
        }
    }

    /// <summary>The point of the shape nearest <paramref name="point"/>; the point itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 point) => Geometry.ClosestPoint(ComputeWorldShape(), point);

    // ---- state kept by the physics world ----

    internal PhysicsWorld? World { get; set; }

    /// <summary>The object and transform, kept at indexing: the hot loops of the world read them many times a step.</summary>
    internal SceneObject Owner = null!;
    internal Transform Place = null!;

    /// <summary>The attached body as of the last synchronisation, for the step's own loops.</summary>
    internal Rigidbody? Body;

    /// <summary>For a dynamic shape: static solids near it, found for the box below while the world's solids stood still.</summary>
    internal List<Collider>? NearbyObstacles;
    internal Vector3 NearbyMin;
    internal Vector3 NearbyMax;
    internal long NearbyStamp = -1;

    /// <summary>A solid that belongs to no body: what dynamic bodies bump into.</summary>
    internal bool IsObstacle => !_isTrigger && Body is null;

    internal bool TakesPart
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Enabled && IsAlive && Owner.ActiveInHierarchy;
    }

    /// <summary>Counts enablings, so a pair seen before a disable is never mistaken for the same pair after it.</summary>
    internal int Epoch { get; private set; }

    internal int ShapeVersion { get; set; }

    internal WorldShape Shape;
    internal Matrix4x4 CachedMatrix;

    /// <summary>The transform's world version when <see cref="CachedMatrix"/> was last compared with its matrix.</summary>
    internal long CachedWorldVersion = -1;
    internal int CachedShapeVersion = -1;

    internal bool ShapeValid;
    internal bool ReportedBad;

    /// <summary>Enabled, active, alive and with a finite shape at the last synchronisation.</summary>
    internal bool Live;

    /// <summary>Minimum z of the bounds: static solids are taken in this order, ties by <see cref="JoinOrder"/>.</summary>
    internal float SortKey = float.MaxValue;

    /// <summary>Counts the colliders the world had indexed when this one joined it.</summary>
    internal long JoinOrder;

    /// <summary>Marked since the last trigger pass (its pairs are found again), and its place in the marked list.</summary>
    internal bool Moved;
    internal int MovedOrder;

    /// <summary>The layer its pairs were last found with.</summary>
    internal int PassLayer = -1;

    /// <summary>The layer the query lists filed this collider under (see PhysicsWorld.CollidersOn).</summary>
    internal int QueryLayer = -1;

    /// <summary>On the world's list of colliders carried by a body.</summary>
    internal bool BodyListed;

    /// <summary>On the world's list of colliders synchronised every step.</summary>
    internal bool InSyncList;

    // Its filing in the broad phase (see ColliderGrid).
    internal bool GridPending;
    internal bool InGrid;
    internal bool FiledAsTrigger;
    internal bool GridWide;
    internal int GridFrom;
    internal int GridTo;
    internal int GridMark;

    /// <summary>The gathering in which its body was found asleep (see PhysicsWorld.BroadPhase.cs).</summary>
    internal int SleepingSerial;

    internal WorldShape ComputeWorldShape()
    {
        Transform t = Transform;
        return BuildShape(t.LocalToWorld, t.Rotation, t.LossyScale);
    }

    internal abstract WorldShape BuildShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 scale);

    protected internal sealed override void OnEnabled()
    {
        Epoch++;
        World?.ColliderEnabled(this);
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeVersion++;
        }
    }

    internal override WorldShape BuildShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 scale)
    {
        Vector3 c = Vector3.Transform(Center, localToWorld);
        float r = MathF.Max(0f, _radius) * MaxAbs(scale.X, MaxAbs(scale.Y, scale.Z));
        return WorldShape.Rounded(c, c, r);
    }
}

/// <summary>A box of <see cref="Size"/> turned with the object's world rotation and stretched by its scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeVersion++;
        }
    }

    internal override WorldShape BuildShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 scale)
    {
        Vector3 c = Vector3.Transform(Center, localToWorld);
        Vector3 half = Vector3.Abs(_size * scale) * 0.5f;
        return WorldShape.Box(c, rotation, half);
    }
}

/// <summary>Which local axis a capsule runs along.</summary>
public enum CapsuleAxis
{
    X,
    Y,
    Z,
}

/// <summary>
/// A capsule: a cylinder with half-sphere ends. <see cref="Height"/> is the full length including both ends and
/// never goes below the diameter (the capsule is then a sphere).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeVersion++;
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeVersion++;
        }
    }

    public CapsuleAxis Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            ShapeVersion++;
        }
    }

    internal override WorldShape BuildShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 scale)
    {
        Vector3 c = Vector3.Transform(Center, localToWorld);
        (Vector3 unit, float along, float across) = _axis switch
        {
            CapsuleAxis.X => (Vector3.UnitX, MathF.Abs(scale.X), MaxAbs(scale.Y, scale.Z)),
            CapsuleAxis.Z => (Vector3.UnitZ, MathF.Abs(scale.Z), MaxAbs(scale.X, scale.Y)),
            _ => (Vector3.UnitY, MathF.Abs(scale.Y), MaxAbs(scale.X, scale.Z)),
        };
        float r = MathF.Max(0f, _radius) * across;
        float half = MathF.Max(0f, (_height * along * 0.5f) - r);
        Vector3 axis = Vector3.Transform(unit, rotation) * half;
        return WorldShape.Rounded(c - axis, c + axis, r);
    }
}
