using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Mathematics;

namespace Platform.Physics;

/// <summary>
/// The simulation: position-based rigid bodies. Each physics step is split into sub-steps (more when a body would
/// move more than half its radius in one, so fast spheres do not pass through walls); each sub-step predicts
/// positions from velocities, pushes bodies out of static colliders and each other and holds joints together by
/// moving positions and rotations directly, then takes the velocities from the motion and applies friction and
/// bounce to them. Only dynamic bodies move; static colliders (no body) stop them; kinematic bodies push nothing.
/// The shapes a dynamic body collides with are its spheres and capsules; a box on a dynamic body acts as the capsule
/// that fits inside it along its longest side.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> _sim = [];
    private readonly List<int> _writeOrder = [];
    private readonly List<int> _assembly = [];
    private readonly List<DynamicShape> _shapes = [];
    private readonly List<Candidate> _candidates = [];
    private readonly List<Contact> _contacts = [];
    private readonly List<JointRow> _jointRows = [];
    private readonly List<Rigidbody> _sleepers = [];
    private readonly List<Collider> _sleepingColliders = [];
    private readonly List<float> _assemblyEnergy = [];
    private readonly List<float> _assemblyMass = [];
    private long _sleepStamp;
    private bool _wokenBetweenSteps;

    /// <summary>A sphere or capsule of a simulated body, in the body's frame (origin at its centre of mass).</summary>
    private struct DynamicShape
    {
        public int Body;
        public Collider Collider;
        public Vector3 LocalA;
        public Vector3 LocalB;
        public float Radius;
        public Vector3 A;
        public Vector3 B;
        public Vector3 SweptMin;
        public Vector3 SweptMax;
        public int FirstCandidate;
        public int CandidateCount;
    }

    /// <summary>Something a dynamic shape may touch during this step: a static collider or another dynamic shape.</summary>
    private struct Candidate
    {
        public Collider? Static;
        public int Shape;
    }

    private struct Contact
    {
        public int Body1;
        public int Body2;
        public Vector3 Normal;
        public Vector3 R1;
        public Vector3 R2;
        public Vector3 Fixed;
        public float Friction;
        public float Restitution;
        public float LambdaN;
        public float ApproachSpeed;
    }

    private struct JointRow
    {
        public int Body1;
        public int Body2;
        public Vector3 R1;
        public Vector3 R2;
        public Vector3 Fixed;
    }

    protected internal override void Simulate(float step)
    {
        EnsureIndexed();
        SyncAll();
        GatherBodies();
        if (_sim.Count > 0 && step > 0f)
        {
            GatherShapes();
            PrepareBodies();
            GatherJoints();
            GatherCandidates(step);
            int substeps = ChooseSubsteps(step);
            float h = step / substeps;
            for (int s = 0; s < substeps; s++)
            {
                Substep(h);
            }

            WriteBack();
            UpdateSleep(step);
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].ClearPending();
        }
    }

    /// <summary>
    /// Wakes every sleeping body jointed, directly or through others, to a body that is awake and simulated: joined
    /// bodies wake together, so a limb is never held by a neighbour that no longer moves.
    /// </summary>
    private void WakeJointedSleepers()
    {
        bool woke = true;
        while (woke)
        {
            woke = false;
            foreach (Joint j in _joints)
            {
                if (!j.IsActiveAndEnabled || j.Body is not { } a || j.ConnectedTo is not { } c || a.IsSleeping == c.IsSleeping)
                {
                    continue;
                }

                Rigidbody awake = a.IsSleeping ? c : a;
                if (!awake.IsKinematic && awake.IsActiveAndEnabled)
                {
                    (a.IsSleeping ? a : c).WakeUp();
                    woke = true;
                }
            }
        }
    }

    /// <summary>A sleeping body woke: its joined ones follow before the next step.</summary>
    internal void BodyWoke() => _wokenBetweenSteps = true;

    private void GatherBodies()
    {
        _sim.Clear();
        _sleepers.Clear();

        // A static solid removed, moved or switched may have been what a sleeping body rested on; a sleeping body
        // moved from outside takes up the simulation where it was put.
        bool solidsChanged = _sleepStamp != _solidsStamp;
        _sleepStamp = _solidsStamp;
        bool anyWoke = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody b = _bodies[i];
            if (b.IsSleeping && (solidsChanged || b.Place.LocalToWorld != b.WrittenMatrix))
            {
                b.WakeUp();
                anyWoke = true;
            }
        }

        // Bodies woken between steps (by a force, a move, a change of the solids) bring their joined ones along.
        if (anyWoke || _wokenBetweenSteps)
        {
            WakeJointedSleepers();
        }

        _wokenBetweenSteps = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody b = _bodies[i];
            b.SimIndex = -1;
            if (b.IsKinematic || !b.IsActiveAndEnabled)
            {
                continue;
            }

            if (b.IsSleeping)
            {
                _sleepers.Add(b);
                continue;
            }

            Transform t = b.Place;
            Matrix4x4 m = t.LocalToWorld;
            Quaternion q = t.Rotation;
            bool finite = m.Translation.IsFinite() && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W)
                          && b.V.IsFinite() && b.W.IsFinite();
            if (!finite)
            {
                if (!b.ReportedBad)
                {
                    b.ReportedBad = true;
                    ReportBad(b.SceneObject, m.Translation);
                }

                continue;
            }

            if (b.ReportedBad)
            {
                b.ReportedBad = false;
                ForgetBad(b.SceneObject);
            }

            b.FrameMatrix = m;
            b.FrameRotation = q;
            b.SimIndex = _sim.Count;
            b.HasCandidates = false;
            b.ShapeCount = 0;
            b.ShapeCenterSum = Vector3.Zero;
            b.MinRadius = float.PositiveInfinity;
            b.InertiaSum = 0f;
            int depth = 0;
            for (Transform? p = t.Parent; p is not null; p = p.Parent)
            {
                depth++;
            }

            b.Depth = depth;
            _sim.Add(b);
        }
    }

    private void GatherShapes()
    {
        _shapes.Clear();
        _sleepingColliders.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (!c.Live || c.IsTrigger)
            {
                continue;
            }

            Rigidbody? body = c.Body;
            if (body is null || body.SimIndex < 0)
            {
                if (body is { IsSleeping: true } && _sleepers.Count > 0)
                {
                    _sleepingColliders.Add(c);
                }

                continue;
            }

            Vector3 a;
            Vector3 b;
            float r;
            ref readonly WorldShape s = ref c.Shape;
            if (s.Kind == ShapeKind.Rounded)
            {
                a = s.P0;
                b = s.P1;
                r = s.Radius;
            }
            else
            {
                InscribedCapsule(s, out a, out b, out r);
            }

            _shapes.Add(new DynamicShape { Body = body.SimIndex, Collider = c, A = a, B = b, Radius = r });
            body.ShapeCount++;
            body.ShapeCenterSum += (a + b) * 0.5f;
            if (r > 1e-4f)
            {
                body.MinRadius = MathF.Min(body.MinRadius, r);
            }
        }
    }

    private static void InscribedCapsule(in WorldShape box, out Vector3 a, out Vector3 b, out float r)
    {
        Vector3 h = box.Half;
        int axis = h.X >= h.Y && h.X >= h.Z ? 0 : h.Y >= h.Z ? 1 : 2;
        r = axis switch
        {
            0 => MathF.Min(h.Y, h.Z),
            1 => MathF.Min(h.X, h.Z),
            _ => MathF.Min(h.X, h.Y),
        };
        Vector3 along = Vector3.Zero;
        along[axis] = MathF.Max(0f, h[axis] - r);
        Vector3 offset = Vector3.Transform(along, box.Rotation);
        a = box.P0 - offset;
        b = box.P0 + offset;
    }

    private void PrepareBodies()
    {
        // Centre of mass, frame and mass properties of every simulated body, taken from its transform unless the
        // transform still holds exactly what the last step wrote (then the body's own state is more precise).
        for (int i = 0; i < _sim.Count; i++)
        {
            Rigidbody b = _sim[i];
            ref readonly Matrix4x4 m = ref b.FrameMatrix;
            Quaternion rotation = b.FrameRotation;
            Vector3 origin = m.Translation;
            Vector3 com = b.ShapeCount > 0 ? b.ShapeCenterSum / b.ShapeCount : origin;
            Quaternion inverse = Quaternion.Conjugate(rotation);
            b.ComOffset = Vector3.Transform(com - origin, inverse);
            if (!b.HasWritten || !m.Equals(b.WrittenMatrix))
            {
                b.X = com;
                b.Q = rotation;
            }

            b.StepStartX = b.X;
            b.StepStartQ = b.Q;
            b.InvMass = 1f / b.Mass;
            b.Acceleration = (b.UseGravity ? Gravity : Vector3.Zero) + (b.PendingForce * b.InvMass) + b.PendingAcceleration;
        }

        // Shapes into body frames; inertia as a share of the mass per shape, moved to the centre of mass.
        Span<DynamicShape> shapes = CollectionsMarshal.AsSpan(_shapes);
        for (int i = 0; i < shapes.Length; i++)
        {
            ref DynamicShape s = ref shapes[i];
            Rigidbody b = _sim[s.Body];
            Quaternion inverse = Quaternion.Conjugate(b.FrameRotation);
            Vector3 com = b.ShapeCenterSum / b.ShapeCount;
            s.LocalA = Vector3.Transform(s.A - com, inverse);
            s.LocalB = Vector3.Transform(s.B - com, inverse);
            float halfLength = Vector3.Distance(s.A, s.B) * 0.5f;
            float r = s.Radius;
            float own;
            if (halfLength < 1e-5f)
            {
                own = 0.4f * r * r;
            }
            else
            {
                // A cylinder of about the capsule's volume: mean of its three principal moments per unit mass.
                float length = (2f * halfLength) + (4f / 3f * r);
                float axial = 0.5f * r * r;
                float across = ((3f * r * r) + (length * length)) / 12f;
                own = (axial + (2f * across)) / 3f;
            }

            Vector3 middle = ((s.A + s.B) * 0.5f) - com;
            b.InertiaSum += (own + (2f / 3f * middle.LengthSquared())) / b.ShapeCount;
        }

        for (int i = 0; i < _sim.Count; i++)
        {
            Rigidbody b = _sim[i];
            float perMass = b.ShapeCount > 0 ? MathF.Max(b.InertiaSum, 1e-6f) : 0.1f;
            b.InvInertia = 1f / (b.Mass * perMass);
            b.AngularAcceleration = (b.PendingTorque * b.InvInertia) + b.PendingAngularAcceleration;
            b.W += b.PendingAngularImpulse * b.InvInertia;
        }
    }

    private void GatherJoints()
    {
        _jointRows.Clear();
        _assembly.Clear();
        for (int i = 0; i < _sim.Count; i++)
        {
            _assembly.Add(i);
        }

        for (int i = 0; i < _joints.Count; i++)
        {
            Joint j = _joints[i];
            if (!j.IsActiveAndEnabled)
            {
                continue;
            }

            Rigidbody? body = j.Body;
            if (body is null || body.SimIndex < 0)
            {
                continue;
            }

            Rigidbody? connected = j.ConnectedTo;
            if (connected is not null && !connected.IsAlive)
            {
                continue;
            }

            Vector3 anchor = body.Transform.TransformPoint(j.Anchor);
            if (!j.Configured)
            {
                if (j.FindOtherAnchor)
                {
                    j.OtherAnchor = connected is null ? anchor : connected.Transform.InverseTransformPoint(anchor);
                }

                j.Configured = true;
            }

            Vector3 other = connected is null ? j.OtherAnchor : connected.Transform.TransformPoint(j.OtherAnchor);
            if (!anchor.IsFinite() || !other.IsFinite())
            {
                continue;
            }

            var row = new JointRow { Body1 = body.SimIndex, Body2 = -1 };
            row.R1 = BodyPointFromWorld(body, anchor);
            if (connected is not null && connected.SimIndex >= 0)
            {
                row.Body2 = connected.SimIndex;
                row.R2 = BodyPointFromWorld(connected, other);
                Union(row.Body1, row.Body2);
            }
            else
            {
                row.Fixed = other;
            }

            _jointRows.Add(row);
        }
    }

    /// <summary>A world point in the frame of body <paramref name="b"/>, as its transform places it now.</summary>
    private static Vector3 BodyPointFromWorld(Rigidbody b, Vector3 world)
    {
        Transform t = b.Transform;
        Vector3 com = t.Position + Vector3.Transform(b.ComOffset, t.Rotation);
        return Vector3.Transform(world - com, Quaternion.Conjugate(t.Rotation));
    }

    private int Find(int i)
    {
        while (_assembly[i] != i)
        {
            _assembly[i] = _assembly[_assembly[i]];
            i = _assembly[i];
        }

        return i;
    }

    private void Union(int a, int b)
    {
        int ra = Find(a);
        int rb = Find(b);
        if (ra != rb)
        {
            _assembly[Math.Max(ra, rb)] = Math.Min(ra, rb);
        }
    }

    private void GatherCandidates(float step)
    {
        _candidates.Clear();

        // Where each shape may get to during the step: its bounds grown by a generous estimate of its motion.
        float gravity = Gravity.Length();
        Span<DynamicShape> shapes = CollectionsMarshal.AsSpan(_shapes);
        for (int i = 0; i < shapes.Length; i++)
        {
            ref DynamicShape s = ref shapes[i];
            Rigidbody b = _sim[s.Body];
            float arm = MathF.Max(s.LocalA.Length(), s.LocalB.Length());
            float reach = ((b.V.Length() + (b.W.Length() * arm)) * step * 1.5f) + ((gravity + b.Acceleration.Length()) * step * step) + 0.05f;
            var grow = new Vector3(s.Radius + reach);
            s.SweptMin = Vector3.Min(s.A, s.B) - grow;
            s.SweptMax = Vector3.Max(s.A, s.B) + grow;
        }

        WakeTouchedSleepers(shapes);

        for (int i = 0; i < shapes.Length; i++)
        {
            ref DynamicShape s = ref shapes[i];
            Vector3 min = s.SweptMin;
            Vector3 max = s.SweptMax;
            s.FirstCandidate = _candidates.Count;
            List<Collider> near = NearbyObstacles(s.Collider, min, max);
            for (int k = 0; k < near.Count; k++)
            {
                Collider c = near[k];
                if (c.Live && !c.IsTrigger && c.Body is null && c.Shape.BoundsOverlap(min, max) && LayersCollide(s.Collider, c))
                {
                    _candidates.Add(new Candidate { Static = c, Shape = -1 });
                }
            }

            // A sleeping body holds up what rests on it, as a static solid, until it wakes.
            for (int k = 0; k < _sleepingColliders.Count; k++)
            {
                Collider c = _sleepingColliders[k];
                if (c.Live && c.Body is { } sleeper && c.Shape.BoundsOverlap(min, max) && LayersCollide(s.Collider, c) && !AreJointed(_sim[s.Body], sleeper))
                {
                    _candidates.Add(new Candidate { Static = c, Shape = -1 });
                }
            }

            for (int k = i + 1; k < shapes.Length; k++)
            {
                ref DynamicShape o = ref shapes[k];
                if (min.X <= o.SweptMax.X && max.X >= o.SweptMin.X && min.Y <= o.SweptMax.Y && max.Y >= o.SweptMin.Y
                    && min.Z <= o.SweptMax.Z && max.Z >= o.SweptMin.Z
                    && o.Body != s.Body && Find(o.Body) != Find(s.Body) && LayersCollide(s.Collider, o.Collider))
                {
                    _candidates.Add(new Candidate { Static = null, Shape = k });
                }
            }

            s.CandidateCount = _candidates.Count - s.FirstCandidate;
            if (s.CandidateCount > 0)
            {
                _sim[s.Body].HasCandidates = true;
            }
        }
    }

    /// <summary>
    /// The static solids whose bounds come near a dynamic shape's reach. Each shape keeps the list it found for a
    /// grown box and reuses it while its reach stays inside that box and no static solid has changed.
    /// </summary>
    private List<Collider> NearbyObstacles(Collider shape, Vector3 min, Vector3 max)
    {
        List<Collider> near = shape.NearbyObstacles ??= [];
        bool inside = min.X >= shape.NearbyMin.X && min.Y >= shape.NearbyMin.Y && min.Z >= shape.NearbyMin.Z
                      && max.X <= shape.NearbyMax.X && max.Y <= shape.NearbyMax.Y && max.Z <= shape.NearbyMax.Z;
        if (inside && shape.NearbyStamp == _obstacleStamp)
        {
            return near;
        }

        var margin = new Vector3(MathF.Max(1f, (max - min).Length() * 0.5f));
        Vector3 fatMin = min - margin;
        Vector3 fatMax = max + margin;
        near.Clear();
        Span<float> keys = CollectionsMarshal.AsSpan(_sortedKeys);
        for (int k = SweepStart(fatMin.Z); k < keys.Length; k++)
        {
            if (keys[k] > fatMax.Z)
            {
                break;
            }

            Collider c = _sorted[k];
            if (c.Live && !c.IsTrigger && c.Body is null && c.Shape.BoundsOverlap(fatMin, fatMax))
            {
                near.Add(c);
            }
        }

        shape.NearbyMin = fatMin;
        shape.NearbyMax = fatMax;
        shape.NearbyStamp = _obstacleStamp;
        return near;
    }

    private int ChooseSubsteps(float step)
    {
        int substeps = Math.Max(1, MinSubsteps);
        for (int i = 0; i < _sim.Count; i++)
        {
            Rigidbody b = _sim[i];
            // Only bodies near something can pass through it; one falling through empty space needs no sub-steps.
            if (!b.HasCandidates || float.IsPositiveInfinity(b.MinRadius))
            {
                continue;
            }

            float travel = (b.V.Length() * step) + (b.Acceleration.Length() * step * step);
            int needed = (int)MathF.Ceiling(travel / (0.5f * b.MinRadius));
            substeps = Math.Max(substeps, needed);
        }

        return Math.Clamp(substeps, 1, Math.Max(1, MaxSubsteps));
    }

    private void Substep(float h)
    {
        for (int i = 0; i < _sim.Count; i++)
        {
            Rigidbody b = _sim[i];
            b.PrevX = b.X;
            b.PrevQ = b.Q;
            b.PrevV = b.V;
            b.PrevW = b.W;
            b.V = (b.V + (b.Acceleration * h)) / (1f + (b.Drag * h));
            b.W = (b.W + (b.AngularAcceleration * h)) / (1f + (b.AngularDrag * h));
            b.X += b.V * h;
            b.Q = Turn(b.Q, b.W * h);
        }

        DetectContacts();
        int iterations = Math.Max(1, _jointRows.Count > 0 ? Math.Max(SolverIterations, JointIterations) : SolverIterations);
        for (int it = 0; it < iterations; it++)
        {
            SolveContacts();
            SolveJoints(backward: (it & 1) != 0);
        }

        for (int i = 0; i < _sim.Count; i++)
        {
            Rigidbody b = _sim[i];
            b.V = (b.X - b.PrevX) / h;
            b.W = TurnBetween(b.PrevQ, b.Q) / h;
        }

        SolveVelocities(h);
        if (_jointRows.Count > 0)
        {
            SolveJointVelocities();
        }
    }

    /// <summary>The world rotation vector (axis times angle) that carries <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static Vector3 TurnBetween(Quaternion from, Quaternion to)
    {
        Quaternion d = to * Quaternion.Conjugate(from);
        if (d.W < 0f)
        {
            d = Quaternion.Negate(d);
        }

        var axis = new Vector3(d.X, d.Y, d.Z);
        float sine = axis.Length();
        if (sine < 1e-9f)
        {
            return axis * 2f;
        }

        return axis * (2f * MathF.Atan2(sine, d.W) / sine);
    }

    /// <summary>Turns <paramref name="q"/> by the world rotation vector <paramref name="turn"/> exactly.</summary>
    private static Quaternion Turn(Quaternion q, Vector3 turn)
    {
        float angle = turn.Length();
        return angle < 1e-9f ? q : Quaternion.Normalize(Quaternion.CreateFromAxisAngle(turn / angle, angle) * q);
    }

    /// <summary>Turns <paramref name="q"/> by the small world rotation vector <paramref name="turn"/> (first order, for corrections).</summary>
    private static Quaternion Rotate(Quaternion q, Vector3 turn)
    {
        var spin = new Quaternion(turn.X, turn.Y, turn.Z, 0f);
        Quaternion d = spin * q;
        return Quaternion.Normalize(new Quaternion(q.X + (0.5f * d.X), q.Y + (0.5f * d.Y), q.Z + (0.5f * d.Z), q.W + (0.5f * d.W)));
    }

    private void DetectContacts()
    {
        _contacts.Clear();
        Span<DynamicShape> shapes = CollectionsMarshal.AsSpan(_shapes);
        for (int i = 0; i < shapes.Length; i++)
        {
            ref DynamicShape s = ref shapes[i];
            Rigidbody b = _sim[s.Body];
            s.A = b.X + Vector3.Transform(s.LocalA, b.Q);
            s.B = b.X + Vector3.Transform(s.LocalB, b.Q);
        }

        Span<Candidate> candidates = CollectionsMarshal.AsSpan(_candidates);
        for (int i = 0; i < shapes.Length; i++)
        {
            ref DynamicShape s = ref shapes[i];
            bool isSegment = (s.B - s.A).LengthSquared() > 1e-10f;
            int end = s.FirstCandidate + s.CandidateCount;
            for (int k = s.FirstCandidate; k < end; k++)
            {
                ref Candidate candidate = ref candidates[k];
                if (candidate.Static is { } other)
                {
                    ref readonly WorldShape ws = ref other.Shape;
                    float friction = (s.Collider.Friction + other.Friction) * 0.5f;
                    float bounce = MathF.Max(s.Collider.Bounciness, other.Bounciness);
                    AddStaticContact(s.Body, s.A, s.Radius, ws, friction, bounce);
                    if (isSegment)
                    {
                        // A capsule rests on both ends and touches with its middle where it crosses an edge.
                        AddStaticContact(s.Body, s.B, s.Radius, ws, friction, bounce);
                        float t = Geometry.NearestAlongSegment(ws, s.A, s.B);
                        if (t > 0.05f && t < 0.95f)
                        {
                            AddStaticContact(s.Body, Vector3.Lerp(s.A, s.B, t), s.Radius, ws, friction, bounce);
                        }
                    }
                }
                else
                {
                    ref DynamicShape o = ref shapes[candidate.Shape];
                    float distanceSquared = Geometry.SegmentSegment(s.A, s.B, o.A, o.B, out _, out _, out Vector3 p, out Vector3 q);
                    float reach = s.Radius + o.Radius;
                    if (distanceSquared >= reach * reach)
                    {
                        continue;
                    }

                    float distance = MathF.Sqrt(distanceSquared);
                    Vector3 n = distance > 1e-7f ? (p - q) / distance : Vector3.UnitY;
                    Vector3 onSelf = p - (n * s.Radius);
                    Vector3 onOther = q + (n * o.Radius);
                    float friction = (s.Collider.Friction + o.Collider.Friction) * 0.5f;
                    float bounce = MathF.Max(s.Collider.Bounciness, o.Collider.Bounciness);
                    AddContact(s.Body, o.Body, n, onSelf, onOther, friction, bounce);
                }
            }
        }
    }

    private void AddStaticContact(int body, Vector3 center, float radius, in WorldShape other, float friction, float bounce)
    {
        if (Geometry.SphereContact(center, radius, other, out Vector3 n, out _, out Vector3 surface))
        {
            AddContact(body, -1, n, center - (n * radius), surface, friction, bounce);
        }
    }

    private void AddContact(int body1, int body2, Vector3 n, Vector3 onSelf, Vector3 onOther, float friction, float bounce)
    {
        Rigidbody b1 = _sim[body1];
        var c = new Contact
        {
            Body1 = body1,
            Body2 = body2,
            Normal = n,
            R1 = Vector3.Transform(onSelf - b1.X, Quaternion.Conjugate(b1.Q)),
            Friction = friction,
            Restitution = bounce,
        };
        Vector3 r1 = onSelf - b1.X;
        Vector3 relative = b1.PrevV + Vector3.Cross(b1.PrevW, r1);
        if (body2 >= 0)
        {
            Rigidbody b2 = _sim[body2];
            c.R2 = Vector3.Transform(onOther - b2.X, Quaternion.Conjugate(b2.Q));
            relative -= b2.PrevV + Vector3.Cross(b2.PrevW, onOther - b2.X);
        }
        else
        {
            c.Fixed = onOther;
        }

        c.ApproachSpeed = Vector3.Dot(relative, n);
        _contacts.Add(c);
    }

    private void SolveJoints(bool backward)
    {
        // Alternating the sweep direction carries corrections along a chain both ways.
        int count = _jointRows.Count;
        for (int k = 0; k < count; k++)
        {
            JointRow j = _jointRows[backward ? count - 1 - k : k];
            Rigidbody b1 = _sim[j.Body1];
            Vector3 r1 = Vector3.Transform(j.R1, b1.Q);
            Vector3 p1 = b1.X + r1;
            Vector3 r2 = Vector3.Zero;
            Vector3 p2 = j.Fixed;
            if (j.Body2 >= 0)
            {
                Rigidbody b2 = _sim[j.Body2];
                r2 = Vector3.Transform(j.R2, b2.Q);
                p2 = b2.X + r2;
            }

            ApplyPositional(j.Body1, r1, j.Body2, r2, p2 - p1);
        }
    }

    private void SolveContacts()
    {
        Span<Contact> contacts = CollectionsMarshal.AsSpan(_contacts);
        for (int i = 0; i < contacts.Length; i++)
        {
            ref Contact c = ref contacts[i];
            Rigidbody b1 = _sim[c.Body1];
            Rigidbody? b2 = c.Body2 >= 0 ? _sim[c.Body2] : null;
            Vector3 r1 = Vector3.Transform(c.R1, b1.Q);
            Vector3 r2 = b2 is null ? Vector3.Zero : Vector3.Transform(c.R2, b2.Q);
            Vector3 p1 = b1.X + r1;
            Vector3 p2 = b2 is null ? c.Fixed : b2.X + r2;
            float separation = Vector3.Dot(p1 - p2, c.Normal);
            if (separation >= 0f)
            {
                continue;
            }

            c.LambdaN += ApplyPositional(c.Body1, r1, c.Body2, r2, c.Normal * -separation);

            // Static friction: undo the sliding of the contact points over this sub-step while the normal push can hold it.
            r1 = Vector3.Transform(c.R1, b1.Q);
            p1 = b1.X + r1;
            Vector3 moved = p1 - (b1.PrevX + Vector3.Transform(c.R1, b1.PrevQ));
            if (b2 is not null)
            {
                r2 = Vector3.Transform(c.R2, b2.Q);
                moved -= b2.X + r2 - (b2.PrevX + Vector3.Transform(c.R2, b2.PrevQ));
            }

            Vector3 slide = moved - (c.Normal * Vector3.Dot(moved, c.Normal));
            float slideLength = slide.Length();
            if (slideLength > 1e-9f)
            {
                Vector3 direction = slide / slideLength;
                float w = InverseMassAlong(c.Body1, r1, direction) + InverseMassAlong(c.Body2, r2, direction);
                if (w > 0f && slideLength / w < c.Friction * c.LambdaN)
                {
                    ApplyPositional(c.Body1, r1, c.Body2, r2, -slide);
                }
            }
        }
    }

    private void SolveVelocities(float h)
    {
        float restingSpeed = 2f * Gravity.Length() * h;
        Span<Contact> contacts = CollectionsMarshal.AsSpan(_contacts);
        for (int i = 0; i < contacts.Length; i++)
        {
            ref Contact c = ref contacts[i];
            if (c.LambdaN <= 0f)
            {
                continue;
            }

            Rigidbody b1 = _sim[c.Body1];
            Rigidbody? b2 = c.Body2 >= 0 ? _sim[c.Body2] : null;
            Vector3 r1 = Vector3.Transform(c.R1, b1.Q);
            Vector3 r2 = b2 is null ? Vector3.Zero : Vector3.Transform(c.R2, b2.Q);
            Vector3 n = c.Normal;

            // Sliding friction, bounded by the normal impulse of this sub-step.
            Vector3 v = RelativeVelocity(b1, r1, b2, r2);
            Vector3 tangent = v - (n * Vector3.Dot(v, n));
            float speed = tangent.Length();
            if (speed > 1e-7f)
            {
                Vector3 direction = tangent / speed;
                float w = InverseMassAlong(c.Body1, r1, direction) + InverseMassAlong(c.Body2, r2, direction);
                if (w > 0f)
                {
                    float impulse = MathF.Min(c.Friction * c.LambdaN / h, speed / w);
                    ApplyImpulse(c.Body1, r1, c.Body2, r2, direction * -impulse);
                }
            }

            // Bounce: the normal speed becomes the bounced approach speed, or zero for slow or dull contacts.
            v = RelativeVelocity(b1, r1, b2, r2);
            float normalSpeed = Vector3.Dot(v, n);
            float bounce = MathF.Abs(c.ApproachSpeed) <= restingSpeed ? 0f : c.Restitution;
            float target = MathF.Max(-bounce * c.ApproachSpeed, 0f);
            float change = target - normalSpeed;
            float wn = InverseMassAlong(c.Body1, r1, n) + InverseMassAlong(c.Body2, r2, n);
            if (wn > 0f && MathF.Abs(change) > 1e-9f)
            {
                ApplyImpulse(c.Body1, r1, c.Body2, r2, n * (change / wn));
            }
        }
    }

    /// <summary>
    /// Joint anchors moving apart after the contact pass would open the joint in the next prediction; cancel that
    /// relative motion, so the position pass only has small errors to remove.
    /// </summary>
    private void SolveJointVelocities()
    {
        for (int i = 0; i < _jointRows.Count; i++)
        {
            JointRow j = _jointRows[i];
            Rigidbody b1 = _sim[j.Body1];
            Rigidbody? b2 = j.Body2 >= 0 ? _sim[j.Body2] : null;
            Vector3 r1 = Vector3.Transform(j.R1, b1.Q);
            Vector3 r2 = b2 is null ? Vector3.Zero : Vector3.Transform(j.R2, b2.Q);
            Vector3 v = RelativeVelocity(b1, r1, b2, r2);
            float speed = v.Length();
            if (speed < 1e-7f)
            {
                continue;
            }

            Vector3 direction = v / speed;
            float w = InverseMassAlong(j.Body1, r1, direction) + InverseMassAlong(j.Body2, r2, direction);
            if (w > 0f)
            {
                ApplyImpulse(j.Body1, r1, j.Body2, r2, direction * (-speed / w));
            }
        }
    }

    private static Vector3 RelativeVelocity(Rigidbody b1, Vector3 r1, Rigidbody? b2, Vector3 r2)
    {
        Vector3 v = b1.V + Vector3.Cross(b1.W, r1);
        if (b2 is not null)
        {
            v -= b2.V + Vector3.Cross(b2.W, r2);
        }

        return v;
    }

    private float InverseMassAlong(int body, Vector3 r, Vector3 direction)
    {
        if (body < 0)
        {
            return 0f;
        }

        Rigidbody b = _sim[body];
        return b.InvMass + (b.InvInertia * Vector3.Cross(r, direction).LengthSquared());
    }

    /// <summary>
    /// Moves the point of body 1 at offset <paramref name="r1"/> by <paramref name="correction"/> relative to the
    /// point of body 2 at <paramref name="r2"/>, sharing the move by inverse mass; body −1 is the immovable world.
    /// Returns the size of the positional impulse.
    /// </summary>
    private float ApplyPositional(int body1, Vector3 r1, int body2, Vector3 r2, Vector3 correction)
    {
        float length = correction.Length();
        if (length < 1e-9f)
        {
            return 0f;
        }

        Vector3 n = correction / length;
        float w = InverseMassAlong(body1, r1, n) + InverseMassAlong(body2, r2, n);
        if (w <= 0f)
        {
            return 0f;
        }

        float lambda = length / w;
        Vector3 p = n * lambda;
        Rigidbody b1 = _sim[body1];
        b1.X += p * b1.InvMass;
        b1.Q = Rotate(b1.Q, Vector3.Cross(r1, p) * b1.InvInertia);
        if (body2 >= 0)
        {
            Rigidbody b2 = _sim[body2];
            b2.X -= p * b2.InvMass;
            b2.Q = Rotate(b2.Q, Vector3.Cross(r2, p) * -b2.InvInertia);
        }

        return lambda;
    }

    private void ApplyImpulse(int body1, Vector3 r1, int body2, Vector3 r2, Vector3 impulse)
    {
        Rigidbody b1 = _sim[body1];
        b1.V += impulse * b1.InvMass;
        b1.W += Vector3.Cross(r1, impulse) * b1.InvInertia;
        if (body2 >= 0)
        {
            Rigidbody b2 = _sim[body2];
            b2.V -= impulse * b2.InvMass;
            b2.W -= Vector3.Cross(r2, impulse) * b2.InvInertia;
        }
    }

    /// <summary>Below these speeds (units and radians per second) a body counts as still.</summary>
    public const float SleepSpeed = 0.1f;

    public const float SleepAngularSpeed = 3f;

    /// <summary>Seconds a body, and everything jointed to it, must keep still before it sleeps.</summary>
    public const float SleepDelay = 0.5f;


    /// <summary>
    /// Sends to sleep the assemblies (bodies joined by joints) whose motion has stayed below the sleep speeds for the
    /// sleep delay, judged by the kinetic energy per unit mass of the whole assembly: a twitch of one small limb does
    /// not keep a lying ragdoll awake, while a chain still toppling over does. Sleeping bodies cost nothing until
    /// they are woken.
    /// </summary>
    private void UpdateSleep(float step)
    {
        _assemblyEnergy.Clear();
        _assemblyMass.Clear();
        for (int i = 0; i < _sim.Count; i++)
        {
            _assemblyEnergy.Add(0f);
            _assemblyMass.Add(0f);
        }

        for (int i = 0; i < _sim.Count; i++)
        {
            Rigidbody b = _sim[i];
            float mass = b.InvMass > 0f ? 1f / b.InvMass : 0f;
            float inertia = b.InvInertia > 0f ? 1f / b.InvInertia : 0f;
            int root = Find(i);
            _assemblyEnergy[root] += 0.5f * ((mass * b.V.LengthSquared()) + (inertia * b.W.LengthSquared()));
            _assemblyMass[root] += mass;
        }

        const float stillEnergy = 0.5f * SleepSpeed * SleepSpeed;
        for (int i = 0; i < _sim.Count; i++)
        {
            Rigidbody b = _sim[i];
            int root = Find(i);
            bool still = _assemblyMass[root] > 0f && _assemblyEnergy[root] / _assemblyMass[root] < stillEnergy
                         && b.W.LengthSquared() < SleepAngularSpeed * SleepAngularSpeed;
            b.StillTime = still ? b.StillTime + step : 0f;
        }

        for (int i = 0; i < _sim.Count; i++)
        {
            int root = Find(i);
            _assemblyEnergy[root] = float.PositiveInfinity; // reused: the shortest still time in the assembly
        }

        bool anyReady = false;
        for (int i = 0; i < _sim.Count; i++)
        {
            int root = Find(i);
            _assemblyEnergy[root] = MathF.Min(_assemblyEnergy[root], _sim[i].StillTime);
            anyReady |= _sim[i].StillTime >= SleepDelay;
        }

        if (!anyReady)
        {
            return;
        }

        // An assembly held by a joint to a body the simulation does not move (a kinematic anchor) follows that body,
        // so it stays awake.
        foreach (Joint j in _joints)
        {
            if (j.IsActiveAndEnabled && j.Body is { } a && j.ConnectedTo is { } c && (a.SimIndex >= 0) != (c.SimIndex >= 0))
            {
                Rigidbody simulated = a.SimIndex >= 0 ? a : c;
                Rigidbody other = ReferenceEquals(simulated, a) ? c : a;
                if (!other.IsSleeping)
                {
                    _assemblyEnergy[Find(simulated.SimIndex)] = 0f;
                }
            }
        }

        for (int i = 0; i < _sim.Count; i++)
        {
            if (_assemblyEnergy[Find(i)] >= SleepDelay)
            {
                _sim[i].FallAsleep();
            }
        }
    }

    /// <summary>
    /// Wakes the sleeping bodies a moving shape may reach in this step, and what is jointed to them; they take part
    /// again from the next step.
    /// </summary>
    private void WakeTouchedSleepers(Span<DynamicShape> shapes)
    {
        if (_sleepingColliders.Count == 0)
        {
            return;
        }

        bool woke = false;
        foreach (Collider c in _sleepingColliders)
        {
            if (c.Body is not { IsSleeping: true } sleeper)
            {
                continue;
            }

            for (int i = 0; i < shapes.Length; i++)
            {
                ref DynamicShape s = ref shapes[i];
                // A limb does not wake the limb it is jointed to.
                Rigidbody mover = _sim[s.Body];
                if (!mover.MovesEnoughToWake() || !c.Shape.BoundsOverlap(s.SweptMin, s.SweptMax) || !LayersCollide(s.Collider, c)
                    || AreJointed(mover, sleeper))
                {
                    continue;
                }

                sleeper.WakeUp();
                woke = true;
                break;
            }
        }

        if (woke)
        {
            WakeJointedSleepers();
        }
    }

    private bool AreJointed(Rigidbody a, Rigidbody b)
    {
        foreach (Joint j in _joints)
        {
            if ((ReferenceEquals(j.Body, a) && ReferenceEquals(j.ConnectedTo, b)) || (ReferenceEquals(j.Body, b) && ReferenceEquals(j.ConnectedTo, a)))
            {
                return true;
            }
        }

        return false;
    }

    private void WriteBack()
    {
        // Parents first: a body under another body's object is placed after its parent has moved.
        _writeOrder.Clear();
        for (int i = 0; i < _sim.Count; i++)
        {
            int k = _writeOrder.Count;
            _writeOrder.Add(i);
            while (k > 0 && _sim[_writeOrder[k - 1]].Depth > _sim[i].Depth)
            {
                _writeOrder[k] = _writeOrder[k - 1];
                k--;
            }

            _writeOrder[k] = i;
        }

        for (int k = 0; k < _writeOrder.Count; k++)
        {
            Rigidbody b = _sim[_writeOrder[k]];
            if (!b.X.IsFinite() || !b.V.IsFinite() || !b.W.IsFinite() || !float.IsFinite(b.Q.W + b.Q.X + b.Q.Y + b.Q.Z))
            {
                Log.Error(string.Create(CultureInfo.InvariantCulture, $"Physics: the motion of '{b.SceneObject.Name}' became non-finite; it was stopped where the step began"), b.SceneObject);
                b.X = b.StepStartX;
                b.Q = b.StepStartQ;
                b.V = Vector3.Zero;
                b.W = Vector3.Zero;
            }

            Transform t = b.Place;
            t.Rotation = b.Q;
            t.Position = b.X - Vector3.Transform(b.ComOffset, b.Q);
            b.WrittenMatrix = t.LocalToWorld;
            b.HasWritten = true;
        }
    }
}
