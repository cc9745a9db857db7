using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Mathematics;

namespace Platform.Physics;

/// <summary>
/// The physics of one engine: indexes colliders, bodies and joints as they are attached, simulates dynamic bodies
/// each physics step, then computes and delivers trigger notices, and answers overlap, sphere-cast and ray queries.
/// Register it once with <c>engine.AddSystem(new PhysicsWorld())</c>; <see cref="Physics"/> reaches it statically.
///
/// Colliders whose transform or shape is not finite are left out of everything (contacts, triggers, queries) and
/// reported once by name until they are finite again, so one bad value cannot spread to the others.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody> _bodies = [];

    /// <summary>The bodies the simulation may move (not kinematic), in creation order.</summary>
    private readonly List<Rigidbody> _dynamicBodies = [];

    /// <summary>Bodies given a force, torque or angular impulse since the last step.</summary>
    private readonly List<Rigidbody> _pendingBodies = [];
    private readonly List<Joint> _joints = [];
    private readonly uint[] _collisionMasks = new uint[32];
    private readonly HashSet<SceneObject> _badObjects = [];

    // The colliders on the layers of each query mask asked for, in creation order (see CollidersOn).
    private readonly Dictionary<int, List<Collider>> _byMask = [];
    private long _byMaskHierarchyVersion = -1;
    private long _byMaskCollidersVersion = -1;
    private long _collidersVersion;
    private bool _scanned;
    private long _joinCount;

    /// <summary>Bumped whenever a static solid may have appeared, gone, moved or changed.</summary>
    private long _obstacleStamp;

    /// <summary>Counts removals, moves and switches of static solids: what a sleeping body may have rested on.</summary>
    private long _solidsStamp;

    public PhysicsWorld()
    {
        Array.Fill(_collisionMasks, uint.MaxValue);
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Fewest sub-steps a physics step is split into; more are taken when bodies move far for their size.</summary>
    public int MinSubsteps { get; set; } = 1;

    /// <summary>Most sub-steps per physics step; a body moving more than half its radius per sub-step beyond this may tunnel.</summary>
    public int MaxSubsteps { get; set; } = 8;

    /// <summary>Position passes over contacts (and joints) per sub-step.</summary>
    public int SolverIterations { get; set; } = 1;

    /// <summary>Position passes per sub-step while any joint acts: chains of parts need more to stay closed.</summary>
    public int JointIterations { get; set; } = 4;

    /// <summary>
    /// How fast a jointed body stops twisting against the body it is held to, per second, about the line from its
    /// centre to the joint (along a limb). A ball joint leaves that twist free and a thin limb lying on the ground
    /// rolls about its length with almost nothing to stop it, so without this a lying ragdoll kept rocking and
    /// awake for half a minute. Swinging at the joint is not damped.
    /// </summary>
    public float JointTwistFriction { get; set; } = 20f;

    /// <summary>Colliders known to the world, in creation order (including disabled ones).</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Bumped when a body comes or goes, so colliders find their body again.</summary>
    internal int BodyVersion { get; private set; }

    // ---- layer collision matrix ----

    /// <summary>
    /// Whether colliders on the two layers touch. The matrix governs contacts and trigger notices alike (a character
    /// trigger on a layer set not to collide with another layer hears nothing of it); queries filter by their own mask.
    /// By default every layer collides with every layer.
    /// </summary>
    public void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        if (collide)
        {
            _collisionMasks[layerA] |= 1u << layerB;
            _collisionMasks[layerB] |= 1u << layerA;
        }
        else
        {
            _collisionMasks[layerA] &= ~(1u << layerB);
            _collisionMasks[layerB] &= ~(1u << layerA);
        }

        // Every pair may have changed: the next trigger pass looks at every collider again.
        for (int i = 0; i < _colliders.Count; i++)
        {
            Touch(_colliders[i]);
        }
    }

    public bool GetLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return (_collisionMasks[layerA] & (1u << layerB)) != 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= 32u)
        {
            throw new ArgumentOutOfRangeException(name, layer, "layers are numbered 0 to 31");
        }
    }

    private bool LayersCollide(Collider a, Collider b)
    {
        int la = a.Owner.Layer;
        int lb = b.Owner.Layer;
        return (uint)la < 32u && (uint)lb < 32u && (_collisionMasks[la] & (1u << lb)) != 0;
    }

    // ---- index ----

    protected internal override void OnComponentAttached(Component component)
    {
        EnsureIndexed();
        Index(component);
    }

    protected internal override void OnComponentRemoved(Component component)
    {
        switch (component)
        {
            case Collider c when ReferenceEquals(c.World, this):
                _obstacleStamp++;

                // Only a solid that took part can have held a sleeper up (a limb of a standing racer never did).
                if (c.IsObstacle && c.Live)
                {
                    _solidsStamp++;
                }

                _colliders.Remove(c);
                _collidersVersion++;
                Unlist(c);
                if (c.InSyncList)
                {
                    c.InSyncList = false;
                    _syncList.Remove(c);
                }

                c.Live = false;
                Unfile(c);
                Touch(c);
                c.World = null;
                ForgetBad(c.SceneObject);
                break;
            case Rigidbody b when ReferenceEquals(b.World, this):
                _bodies.Remove(b);
                _dynamicBodies.Remove(b);
                b.World = null;
                b.SimIndex = -1;
                BodyVersion++;
                ForgetBad(b.SceneObject);
                break;
            case Joint j when ReferenceEquals(j.World, this):
                _joints.Remove(j);
                j.World = null;
                JointsChanged();
                break;
        }
    }

    /// <summary>Picks up what was attached before this world was added to the engine.</summary>
    private void EnsureIndexed()
    {
        if (_scanned)
        {
            return;
        }

        _scanned = true;
        foreach (Collider c in Engine.FindAll<Collider>())
        {
            Index(c);
        }

        foreach (Rigidbody b in Engine.FindAll<Rigidbody>())
        {
            Index(b);
        }

        foreach (Joint j in Engine.FindAll<Joint>())
        {
            Index(j);
        }
    }

    private void Index(Component component)
    {
        switch (component)
        {
            case Collider c when c.World is null:
                c.World = this;
                c.Owner = c.SceneObject;
                c.Place = c.Owner.Transform;
                c.JoinOrder = ++_joinCount;
                _obstacleStamp++;
                InsertByCreation(_colliders, c);
                _collidersVersion++;
                Touch(c);
                ListForSync(c);
                break;
            case Rigidbody b when b.World is null:
                b.World = this;
                b.Place = b.SceneObject.Transform;
                InsertByCreation(_bodies, b);
                if (!b.IsKinematic)
                {
                    InsertByCreation(_dynamicBodies, b);
                }

                // Forces given before the world knew the body act at its first step and are cleared after it.
                b.MarkPending();
                BodyVersion++;
                break;
            case Joint j when j.World is null:
                j.World = this;
                InsertByCreation(_joints, j);
                JointsChanged();
                break;
        }
    }

    /// <summary>A body became kinematic or dynamic.</summary>
    internal void KinematicChanged(Rigidbody b)
    {
        if (b.IsKinematic)
        {
            _dynamicBodies.Remove(b);
        }
        else if (!_dynamicBodies.Contains(b))
        {
            InsertByCreation(_dynamicBodies, b);
        }
    }

    /// <summary>A body was given something to apply at the next step; it is cleared after that step.</summary>
    internal void ForcePending(Rigidbody b) => _pendingBodies.Add(b);

    private static void InsertByCreation<T>(List<T> list, T item)
        where T : Component
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].CreationId > item.CreationId)
        {
            i--;
        }

        list.Insert(i, item);
    }

    // ---- queries ----

    /// <summary>
    /// The colliders whose layer is in <paramref name="layerMask"/>, in creation order. Queries test the layer first
    /// and most colliders (the limbs of every body) are on layers they do not ask for, so each mask keeps its list
    /// until a collider comes or goes or a collider's object changes layer. The hierarchy's count moves with every
    /// component added anywhere, so on a move of it only the layers are compared; the lists are refilled in place.
    /// </summary>
    private List<Collider> CollidersOn(int layerMask)
    {
        long hierarchy = Engine.HierarchyVersion;
        if (_collidersVersion != _byMaskCollidersVersion || (hierarchy != _byMaskHierarchyVersion && AnyLayerChanged()))
        {
            foreach ((int mask, List<Collider> list) in _byMask)
            {
                FillByMask(mask, list);
            }

            _byMaskCollidersVersion = _collidersVersion;
        }

        _byMaskHierarchyVersion = hierarchy;
        if (!_byMask.TryGetValue(layerMask, out List<Collider>? colliders))
        {
            colliders = [];
            FillByMask(layerMask, colliders);
            _byMask[layerMask] = colliders;
        }

        return colliders;
    }

    private bool AnyLayerChanged()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (c.Owner.Layer != c.QueryLayer)
            {
                return true;
            }
        }

        return false;
    }

    private void FillByMask(int layerMask, List<Collider> colliders)
    {
        colliders.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            int layer = c.Owner.Layer;
            c.QueryLayer = layer;
            if ((uint)layer < 32u && ((layerMask >> layer) & 1) != 0)
            {
                colliders.Add(c);
            }
        }
    }

    private static bool Passes(Collider c, int layerMask, bool includeTriggers)
    {
        if (c.IsTrigger && !includeTriggers)
        {
            return false;
        }

        int layer = c.Owner.Layer;
        return (uint)layer < 32u && ((layerMask >> layer) & 1) != 0;
    }

    /// <summary>Every collider overlapping the sphere, in creation order.</summary>
    public List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = Layers.Everything, bool includeTriggers = true)
    {
        var results = new List<Collider>();
        OverlapSphere(center, radius, results, layerMask, includeTriggers);
        return results;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every enabled collider on a layer of
    /// <paramref name="layerMask"/> that touches or overlaps the sphere, in creation order. A negative or non-finite
    /// radius or centre finds nothing.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.Everything, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius >= 0f) || !float.IsFinite(radius) || !center.IsFinite())
        {
            return 0;
        }

        EnsureIndexed();
        var r = new Vector3(radius);
        Vector3 min = center - r;
        Vector3 max = center + r;
        List<Collider> colliders = CollidersOn(layerMask);
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (Passes(c, layerMask, includeTriggers) && Sync(c) && c.Shape.BoundsOverlap(min, max)
                && Geometry.SphereOverlaps(c.Shape, center, radius))
            {
                results.Add(c);
            }
        }

        return results.Count;
    }

    public List<RaycastHit> SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask = Layers.Everything, bool includeTriggers = true)
    {
        var results = new List<RaycastHit>();
        SphereCastAll(origin, radius, direction, maxDistance, results, layerMask, includeTriggers);
        return results;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider a sphere touches while moving from
    /// <paramref name="origin"/> along <paramref name="direction"/> for <paramref name="maxDistance"/>: first the
    /// shapes it already overlaps at the origin (distance 0), then the others by the distance at which it touches
    /// them; equal distances go by collider creation order. A zero direction finds only the start overlaps; a negative
    /// radius or distance finds nothing.
    /// </summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, List<RaycastHit> results, int layerMask = Layers.Everything, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius >= 0f) || !float.IsFinite(radius))
        {
            return 0;
        }

        Cast(origin, radius, direction, maxDistance, layerMask, includeTriggers, startOverlaps: true, results);
        return results.Count;
    }

    /// <summary>The nearest collider a ray meets, ties by creation order. A ray never hits a shape it starts inside.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything, bool includeTriggers = true)
    {
        hit = default;
        List<RaycastHit> scratch = _rayScratch;
        Cast(origin, 0f, direction, maxDistance, layerMask, includeTriggers, startOverlaps: false, scratch);
        if (scratch.Count == 0)
        {
            return false;
        }

        hit = scratch[0];
        scratch.Clear();
        return true;
    }

    public List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything, bool includeTriggers = true)
    {
        var results = new List<RaycastHit>();
        RaycastAll(origin, direction, maxDistance, results, layerMask, includeTriggers);
        return results;
    }

    /// <summary>Every collider the ray meets, nearest first (ties by creation order); shapes it starts inside are not hit.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, int layerMask = Layers.Everything, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Cast(origin, 0f, direction, maxDistance, layerMask, includeTriggers, startOverlaps: false, results);
        return results.Count;
    }

    private readonly List<RaycastHit> _rayScratch = [];

    private void Cast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, bool startOverlaps, List<RaycastHit> results)
    {
        if (!(maxDistance >= 0f) || !origin.IsFinite() || !direction.IsFinite())
        {
            return;
        }

        Vector3 dir = direction.Normalized();
        bool moving = dir != Vector3.Zero;
        if (!moving && !startOverlaps)
        {
            return;
        }

        EnsureIndexed();
        var r = new Vector3(radius);
        bool bounded = float.IsFinite(maxDistance);
        Vector3 end = moving && bounded ? origin + (dir * maxDistance) : origin;
        Vector3 min = Vector3.Min(origin, end) - r;
        Vector3 max = Vector3.Max(origin, end) + r;
        List<Collider> colliders = CollidersOn(layerMask);
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (!Passes(c, layerMask, includeTriggers) || !Sync(c))
            {
                continue;
            }

            if (Geometry.SphereOverlaps(c.Shape, origin, radius))
            {
                // Rays skip what they start inside; sphere casts report it first, at distance 0.
                if (startOverlaps)
                {
                    results.Add(new RaycastHit(c, 0f, Geometry.ClosestPoint(c.Shape, origin), -dir));
                }

                continue;
            }

            if (!moving || (bounded && !c.Shape.BoundsOverlap(min, max)))
            {
                continue;
            }

            if (Geometry.Sweep(c.Shape, origin, dir, radius, out float distance) && distance <= maxDistance)
            {
                Vector3 at = origin + (dir * distance);
                Vector3 point = Geometry.ClosestPoint(c.Shape, at);
                results.Add(new RaycastHit(c, distance, point, Geometry.OutwardNormal(c.Shape, at)));
            }
        }

        // Insertion sort: results are few, arrive in creation order already (so ties stay put), and the library
        // sorts would allocate a comparison delegate per call.
        Span<RaycastHit> hits = CollectionsMarshal.AsSpan(results);
        for (int i = 1; i < hits.Length; i++)
        {
            RaycastHit item = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].Distance > item.Distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }

            hits[j + 1] = item;
        }
    }
}
