using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Core;
using Platform.Mathematics;

namespace Platform.Physics;

/// <summary>
/// Gathering, the first stage of a step: which bodies the simulation moves, the shapes they collide with and the
/// joints between them.
///
///  - Simulated: every awake, enabled, non-kinematic body with a finite placement and motion, in creation order
///    (its SimIndex is its place in that order); a sleeping one first wakes when the static solids changed or its
///    transform was moved from outside, and brings its jointed ones along.
///  - Shapes: the enabled solid colliders of simulated bodies, in collider creation order.
///  - Joints: in creation order; bodies held together by joints form one assembly, which never collides with itself.
/// What each shape may touch is gathered next, by the broad phase (PhysicsWorld.BroadPhase.cs).
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<int> _assembly = [];
    private readonly List<DynamicShape> _shapes = [];
    private readonly List<Candidate> _candidates = [];
    private readonly List<JointRow> _jointRows = [];
    private readonly List<Rigidbody> _sleepers = [];
    private readonly List<Collider> _sleepingNear = [];
    private long _sleepStamp;
    private bool _wokenBetweenSteps;
    private long _jointsVersion;
    private long _jointsVersionSeen = -1;
    private long _jointsHierarchySeen = -1;
    private int _jointsBodyVersionSeen = -1;
    private int _jointStamp;

    /// <summary>A sphere or capsule of a simulated body, in the body's frame (origin at its centre of mass).</summary>
    private struct DynamicShape
    {
        public int Body;
        public Collider Collider;
        public Vector3 LocalA;
        public Vector3 LocalB;
        public float Radius;
        public bool IsSphere;
        public Vector3 A;
        public Vector3 B;
        public Vector3 SweptMin;
        public Vector3 SweptMax;

        /// <summary>The radius grown by the step's reach: every point the shape may get to is this near its segment.</summary>
        public float ReachRadius;
        public int FirstCandidate;
        public int CandidateCount;
    }

    /// <summary>Something a dynamic shape may touch during this step: a static collider or another dynamic shape.</summary>
    private struct Candidate
    {
        public Collider? Static;
        public int Shape;
    }

    private struct JointRow
    {
        public int Body1;
        public int Body2;
        public Vector3 R1;
        public Vector3 R2;
        public Vector3 Fixed;
    }

    private void GatherBodies()
    {
        // Kinematic bodies are never simulated and never asleep (turning kinematic wakes a body), so only the
        // dynamic ones are visited; the last step's simulated bodies give up their places first.
        for (int i = 0; i < _sim.Count; i++)
        {
            _sim[i].SimIndex = -1;
        }

        _sim.Clear();
        _sleepers.Clear();

        // A static solid removed, moved or switched may have been what a sleeping body rested on; a sleeping body
        // moved from outside takes up the simulation where it was put.
        bool solidsChanged = _sleepStamp != _solidsStamp;
        _sleepStamp = _solidsStamp;
        bool anyWoke = false;
        for (int i = 0; i < _dynamicBodies.Count; i++)
        {
            Rigidbody b = _dynamicBodies[i];
            // An unchanged world version is an unchanged matrix: most sleepers are not compared at all.
            if (b.IsSleeping && (solidsChanged || (b.Place.WorldVersion != b.WrittenVersion && b.Place.LocalToWorld != b.WrittenMatrix)))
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
        for (int i = 0; i < _dynamicBodies.Count; i++)
        {
            Rigidbody b = _dynamicBodies[i];
            if (!b.IsActiveAndEnabled)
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

            int depth = 0;
            for (Transform? p = t.Parent; p is not null; p = p.Parent)
            {
                depth++;
            }

            b.SimIndex = _sim.Count;
            _sim.Add(b);
            if (_state.Length < _sim.Count)
            {
                Array.Resize(ref _state, _state.Length * 2);
            }

            _state[b.SimIndex] = new BodyState
            {
                FrameMatrix = m,
                FrameRotation = q,
                MinRadius = float.PositiveInfinity,
                Depth = depth,
            };
        }
    }

    private void GatherShapes()
    {
        _shapes.Clear();
        _gatherSerial++;
        _sleepingColliders.Clear();
        for (int i = 0; i < _bodyColliders.Count; i++)
        {
            Collider c = _bodyColliders[i];
            if (!c.Live || c.IsTrigger || c.Body is not { } body)
            {
                continue;
            }

            if (body.SimIndex < 0)
            {
                if (body.IsSleeping && _sleepers.Count > 0)
                {
                    MarkSleeping(c);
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

            _shapes.Add(new DynamicShape { Body = body.SimIndex, Collider = c, A = a, B = b, Radius = r, IsSphere = c is SphereCollider });
            ref BodyState st = ref _state[body.SimIndex];
            st.ShapeCount++;
            st.ShapeCenterSum += (a + b) * 0.5f;
            if (r > 1e-4f)
            {
                st.MinRadius = MathF.Min(st.MinRadius, r);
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
            ref BodyState st = ref _state[i];
            ref readonly Matrix4x4 m = ref st.FrameMatrix;
            Quaternion rotation = st.FrameRotation;
            Vector3 origin = m.Translation;
            Vector3 com = st.ShapeCount > 0 ? st.ShapeCenterSum / st.ShapeCount : origin;
            Quaternion inverse = Quaternion.Conjugate(rotation);
            st.ComOffset = Vector3.Transform(com - origin, inverse);
            if (!b.HasWritten || !m.Equals(b.WrittenMatrix))
            {
                st.X = com;
                st.Q = rotation;
            }
            else
            {
                st.X = b.X;
                st.Q = b.Q;
            }

            st.V = b.V;
            st.W = b.W;
            st.Drag = b.Drag;
            st.AngularDrag = b.AngularDrag;
            st.StepStartX = st.X;
            st.StepStartQ = st.Q;
            st.InvMass = 1f / b.Mass;
            st.Acceleration = (b.UseGravity ? Gravity : Vector3.Zero) + (b.PendingForce * st.InvMass) + b.PendingAcceleration;
        }

        // Shapes into body frames; inertia as a share of the mass per shape, moved to the centre of mass.
        Span<DynamicShape> shapes = CollectionsMarshal.AsSpan(_shapes);
        for (int i = 0; i < shapes.Length; i++)
        {
            ref DynamicShape s = ref shapes[i];
            ref BodyState st = ref _state[s.Body];
            Quaternion inverse = Quaternion.Conjugate(st.FrameRotation);
            Vector3 com = st.ShapeCenterSum / st.ShapeCount;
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
            st.InertiaSum += (own + (2f / 3f * middle.LengthSquared())) / st.ShapeCount;
        }

        for (int i = 0; i < _sim.Count; i++)
        {
            Rigidbody b = _sim[i];
            ref BodyState st = ref _state[i];
            float perMass = st.ShapeCount > 0 ? MathF.Max(st.InertiaSum, 1e-6f) : 0.1f;
            st.InvInertia = 1f / (b.Mass * perMass);
            st.AngularAcceleration = (b.PendingTorque * st.InvInertia) + b.PendingAngularAcceleration;
            st.W += b.PendingAngularImpulse * st.InvInertia;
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

        // Most steps move only bodies no joint names (boulders while the ragdolls stand or lie asleep).
        if (!AnySimulatedBodyInAJoint())
        {
            return;
        }

        for (int i = 0; i < _joints.Count; i++)
        {
            Joint j = _joints[i];
            Rigidbody? body = j.Body;
            if (j.ConnectedTo is { SimIndex: >= 0 } held)
            {
                _state[held.SimIndex].Jointed = true;
            }

            if (body is null || body.SimIndex < 0)
            {
                continue;
            }

            _state[body.SimIndex].Jointed = true;
            if (!j.IsActiveAndEnabled)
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

    /// <summary>A joint came or went or changed what it holds: the bodies joints name are looked up again.</summary>
    internal void JointsChanged() => _jointsVersion++;

    /// <summary>
    /// Whether a joint names a simulated body, as its own or the one it holds. Which bodies joints name changes only
    /// when a joint or body comes or goes, a joint is given another body, or the hierarchy changes.
    /// </summary>
    private bool AnySimulatedBodyInAJoint()
    {
        if (_joints.Count == 0)
        {
            return false;
        }

        long hierarchy = Engine.HierarchyVersion;
        if (hierarchy != _jointsHierarchySeen || BodyVersion != _jointsBodyVersionSeen || _jointsVersion != _jointsVersionSeen)
        {
            _jointsHierarchySeen = hierarchy;
            _jointsBodyVersionSeen = BodyVersion;
            _jointsVersionSeen = _jointsVersion;
            _jointStamp++;
            for (int i = 0; i < _joints.Count; i++)
            {
                Joint j = _joints[i];
                if (j.Body is { } body)
                {
                    body.JointStamp = _jointStamp;
                }

                if (j.ConnectedTo is { } held)
                {
                    held.JointStamp = _jointStamp;
                }
            }
        }

        for (int i = 0; i < _sim.Count; i++)
        {
            if (_sim[i].JointStamp == _jointStamp)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A world point in the frame of simulated body <paramref name="b"/>, as its transform places it now.</summary>
    private Vector3 BodyPointFromWorld(Rigidbody b, Vector3 world)
    {
        Transform t = b.Transform;
        Vector3 com = t.Position + Vector3.Transform(_state[b.SimIndex].ComOffset, t.Rotation);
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
}
