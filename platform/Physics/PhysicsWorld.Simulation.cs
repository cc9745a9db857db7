using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// The simulation: position-based rigid bodies. Each physics step is split into sub-steps (more when a body would
/// move more than half its radius in one, so fast spheres do not pass through walls); each sub-step predicts
/// positions from velocities, pushes bodies out of static colliders and each other and holds joints together by
/// moving positions and rotations directly, then takes the velocities from the motion and applies friction and
/// bounce to them. Only dynamic bodies move; static colliders (no body) stop them; kinematic bodies push nothing.
/// The shapes a dynamic body collides with are its spheres and capsules; a box on a dynamic body acts as the capsule
/// that fits inside it along its longest side.
///
/// A step runs its stages in this order, one partial file each:
///  1. synchronise the colliders with their transforms and file what changed in the broad phase
///     (PhysicsWorld.Sync.cs, ColliderGrid.cs);
///  2. gather the awake dynamic bodies, their shapes and joints (PhysicsWorld.Gather.cs), and the candidates each
///     shape may touch (PhysicsWorld.BroadPhase.cs); choose the sub-steps (PhysicsWorld.Solver.cs);
///  3. per sub-step: detect contacts among the candidates (PhysicsWorld.Contacts.cs), then solve positions, take
///     velocities from the motion and solve velocities (PhysicsWorld.Solver.cs);
///  4. write the bodies back to their transforms (PhysicsWorld.Solver.cs), then put still assemblies to sleep
///     (PhysicsWorld.Sleep.cs).
/// The trigger pass follows (PhysicsWorld.Triggers.cs). Nothing here allocates once the lists have grown to the
/// world's size.
///
/// The solver works on <see cref="_state"/>, one entry per simulated body, indexed by the body's SimIndex; a body's
/// own fields keep only what outlives the step (velocities, the last solved pose, what was last written).
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Rigidbody> _sim = [];
    private BodyState[] _state = new BodyState[16];

    /// <summary>The per-step state of one simulated body: what the solver reads and writes many times a sub-step.</summary>
    private struct BodyState
    {
        public Vector3 X;
        public Quaternion Q;
        public Vector3 V;
        public Vector3 W;
        public Vector3 PrevX;
        public Quaternion PrevQ;
        public Vector3 PrevV;
        public Vector3 PrevW;
        public Vector3 StepStartX;
        public Quaternion StepStartQ;
        public Vector3 Acceleration;
        public Vector3 AngularAcceleration;
        public float InvMass;
        public float InvInertia;
        public float Drag;
        public float AngularDrag;

        /// <summary>Centre of mass relative to the object's origin, in the body's rotated frame.</summary>
        public Vector3 ComOffset;

        /// <summary>The transform's world placement and rotation when the step began.</summary>
        public Matrix4x4 FrameMatrix;
        public Quaternion FrameRotation;
        public int Depth;

        /// <summary>Some joint names this body, enabled or not: only then can it be jointed to a sleeper.</summary>
        public bool Jointed;
        public int ShapeCount;
        public bool HasCandidates;
        public Vector3 ShapeCenterSum;
        public float MinRadius;
        public float InertiaSum;

        /// <summary>Equal to the solver's count while the body is in a joint's island in this sub-step.</summary>
        public int Island;
    }

    protected internal override void Simulate(float step)
    {
        EnsureIndexed();
        SyncStep();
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

        for (int i = 0; i < _pendingBodies.Count; i++)
        {
            _pendingBodies[i].ClearPending();
        }

        _pendingBodies.Clear();
    }
}
