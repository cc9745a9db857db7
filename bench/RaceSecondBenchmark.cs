using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Core;
using Platform.Navigation;
using Platform.Physics;

namespace Bench;

/// <summary>
/// One simulated second of a race (60 frames, 50 physics steps) with the services a race uses, beside the same
/// second of an empty engine; the difference is what the services cost (target: under 0.5 ms per simulated second
/// with 20 spheres, and a cost that grows no faster than the number of spheres: 400 at most 4.5 times 100).
///
/// On the 300-unit course: six runners, each a navigation agent carrying a trigger capsule on a kinematic body (the
/// moving triggers). Five re-issue an unchanged destination every physics step, turning back to the other end
/// when they arrive; one steers, getting a new target one unit ahead every frame. Every runner scans a radius of 35
/// with an overlap query every frame. The 60 colliders besides the ground are 34 static boxes (walls and posts),
/// 20 trigger boxes (pickups) and the 6 runners' capsules; <see cref="SphereCount"/> spheres roll down the two
/// halves of the open middle lane with angular velocity (5, 0, 0), evenly spaced, and are carried back by the
/// length of their run when they reach the near end, so the spacing holds.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class RaceSecondBenchmark
{
    private const int FramesPerSecond = 60;
    private const int PostCount = 34 - RaceCourse.WallCount;
    private const int PickupCount = 20;
    private const int ChaserCount = 5;
    private const float RollSpan = RaceCourse.Length - 8f;
    private const float FileX = 0.45f;
    private const float ScanRadius = 35f;

    /// <summary>Rolling spheres: the race's boulders, and the load that shows how the cost grows with the bodies.</summary>
    [Params(20, 100, 400)]
    public int SphereCount { get; set; } = 20;

    private SimulatedClock _emptyClock = null!;
    private Engine _empty = null!;
    private SimulatedClock _raceClock = null!;
    private Engine _race = null!;

    [GlobalSetup]
    public void Setup()
    {
        _emptyClock = new SimulatedClock();
        _empty = new Engine(_emptyClock);

        _raceClock = new SimulatedClock();
        _race = new Engine(_raceClock);
        BuildRace(_race, SphereCount);

        // A few seconds in: first-frame steps done, first paths planned, every trigger pair settled.
        for (int i = 0; i < 3; i++)
        {
            Second(_race, _raceClock);
            Second(_empty, _emptyClock);
        }

        Check(_race, SphereCount);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _race.Dispose();
        _empty.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyEngineSecond() => Second(_empty, _emptyClock);

    [Benchmark]
    public void RaceSecond() => Second(_race, _raceClock);

    private static void Second(Engine engine, SimulatedClock clock)
    {
        for (int i = 0; i < FramesPerSecond; i++)
        {
            clock.Advance(1.0 / FramesPerSecond);
            engine.RunFrame();
        }
    }

    private static void BuildRace(Engine engine, int sphereCount)
    {
        engine.AddSystem(new PhysicsWorld());
        NavigationSystem navigation = engine.AddSystem(new NavigationSystem());
        navigation.SetMesh(RaceCourse.BuildMesh());

        SceneObject ground = engine.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, -RaceCourse.Length * 0.5f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(RaceCourse.Width, 1f, RaceCourse.Length);

        for (int i = 0; i < RaceCourse.WallCount; i++)
        {
            StaticBox(engine, "Wall " + i, RaceCourse.WallCenter(i) + new Vector3(0f, 1f, 0f),
                new Vector3(RaceCourse.WallLength, 2f, RaceCourse.WallDepth), trigger: false);
        }

        // Roof posts beside the walls, clear of the middle lane.
        for (int i = 0; i < PostCount; i++)
        {
            Vector3 wall = RaceCourse.WallCenter(i % RaceCourse.WallCount);
            float side = MathF.Sign(wall.X);
            float x = side * (1.3f + (2f * (i / RaceCourse.WallCount)));
            StaticBox(engine, "Post " + i, new Vector3(x, 1.5f, wall.Z - 2f), new Vector3(0.3f, 3f, 0.3f), trigger: false);
        }

        for (int i = 0; i < PickupCount; i++)
        {
            float x = -5f + (10f * (i % 4) / 3f);
            StaticBox(engine, "Pickup " + i, new Vector3(x, 0.5f, -10f - (14f * i)), new Vector3(1f, 1f, 1f), trigger: true);
        }

        float[] lanes = [-5.5f, -3f, 3f, 5.5f, -5f];
        for (int i = 0; i < ChaserCount; i++)
        {
            Runner(engine, "Chaser " + i, new Vector3(lanes[i], 0f, -6f - i)).AddComponent<Chaser>();
        }

        Runner(engine, "Steerer", new Vector3(0f, 0f, -4f)).AddComponent<Steerer>();

        // Two files inside the open lane (the walls end at |x| = 1), staggered along the run so that neighbours in
        // the two files pass clear of each other even 400 strong.
        float spacing = RollSpan / sphereCount;
        for (int i = 0; i < sphereCount; i++)
        {
            SceneObject ball = engine.CreateObject("Ball " + i);
            ball.Transform.Position = new Vector3(i % 2 == 0 ? -FileX : FileX, 0.5f, -5f - (spacing * i));
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            Rigidbody body = ball.AddComponent<Rigidbody>();

            // Undamped, so they roll the whole way: damped ones come to rest within minutes, and over a long run the
            // figure would drift toward a world of resting spheres.
            body.AngularDrag = 0f;
            ball.AddComponent<Roller>();
        }
    }

    private static void StaticBox(Engine engine, string name, Vector3 position, Vector3 size, bool trigger)
    {
        SceneObject o = engine.CreateObject(name);
        o.Transform.Position = position;
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
    }

    private static SceneObject Runner(Engine engine, string name, Vector3 position)
    {
        SceneObject o = engine.CreateObject(name);
        o.Transform.Position = position;
        CapsuleCollider capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.IsTrigger = true;
        Rigidbody carrier = o.AddComponent<Rigidbody>();
        carrier.IsKinematic = true;
        carrier.UseGravity = false;
        NavAgent agent = o.AddComponent<NavAgent>();
        agent.Speed = 6f;
        agent.Acceleration = 20f;
        agent.Radius = 0.4f;
        agent.StoppingDistance = 0.3f;
        o.AddComponent<Scanner>();
        return o;
    }

    /// <summary>Fails the run when the scene is not doing what the figure claims to measure.</summary>
    private static void Check(Engine engine, int sphereCount)
    {
        int colliders = engine.GetSystem<PhysicsWorld>()!.Colliders.Count;
        if (colliders != 1 + 60 + sphereCount)
        {
            throw new InvalidOperationException($"expected {1 + 60 + sphereCount} colliders, found {colliders}");
        }

        foreach (NavAgent agent in engine.FindAll<NavAgent>())
        {
            if (!agent.HasPath || agent.Velocity == Vector3.Zero)
            {
                throw new InvalidOperationException($"runner '{agent.SceneObject.Name}' is not running");
            }
        }

        foreach (Rigidbody body in engine.FindAll<Rigidbody>())
        {
            if (!body.IsKinematic && body.Velocity.Z < 1f)
            {
                throw new InvalidOperationException($"'{body.SceneObject.Name}' is not rolling ({body.Velocity})");
            }
        }

        if (engine.FindFirst<Scanner>()!.LastCount == 0)
        {
            throw new InvalidOperationException("the scans find nothing");
        }
    }

    /// <summary>Runs to one end of the course and back, re-issuing the same destination every physics step.</summary>
    private sealed class Chaser : Component
    {
        private NavAgent _agent = null!;
        private Vector3 _goal;

        protected internal override void OnCreate()
        {
            _agent = SceneObject.GetComponent<NavAgent>()!;
            _goal = new Vector3(Transform.Position.X, 0f, -RaceCourse.Length + 5f);
        }

        protected internal override void OnPhysicsStep()
        {
            if (_agent.HasArrived)
            {
                _goal.Z = _goal.Z < -RaceCourse.Length * 0.5f ? -5f : -RaceCourse.Length + 5f;
            }

            _agent.SetDestination(_goal);
        }
    }

    /// <summary>Steers down the open middle lane: a target one unit ahead, renewed every frame.</summary>
    private sealed class Steerer : Component
    {
        private NavAgent _agent = null!;
        private float _direction = -1f;

        protected internal override void OnCreate() => _agent = SceneObject.GetComponent<NavAgent>()!;

        protected internal override void OnFrame()
        {
            Vector3 p = Transform.Position;
            if (p.Z < -RaceCourse.Length + 5f)
            {
                _direction = 1f;
            }
            else if (p.Z > -5f)
            {
                _direction = -1f;
            }

            _agent.SetDestination(new Vector3(0f, 0f, p.Z + _direction));
        }
    }

    /// <summary>What a runner does every frame to see what is around it; also counts its trigger notices.</summary>
    private sealed class Scanner : Component, ITriggerReceiver
    {
        private readonly List<Collider> _nearby = [];

        public int LastCount { get; private set; }

        public int Notices { get; private set; }

        protected internal override void OnFrame() =>
            LastCount = Physics.OverlapSphere(Transform.Position, ScanRadius, _nearby);

        public void OnTriggerEntered(Collider other) => Notices++;

        public void OnTriggerLeft(Collider other) => Notices++;
    }

    /// <summary>
    /// Carries its sphere back by the length of the run, rolling, once it reaches the near end; one knocked out of its
    /// file is put back in it, so the load stays what the figure says over any number of iterations.
    /// </summary>
    private sealed class Roller : Component
    {
        private Rigidbody _body = null!;
        private float _fileX;

        protected internal override void OnCreate()
        {
            _body = SceneObject.GetComponent<Rigidbody>()!;
            _fileX = Transform.Position.X;
            Roll();
        }

        protected internal override void OnFrame()
        {
            Vector3 p = Transform.Position;
            if (p.Z > -3f)
            {
                Transform.Position = new Vector3(_fileX, 0.5f, p.Z - RollSpan);
                Roll();
            }
            else if (MathF.Abs(p.X - _fileX) > 0.2f || p.Y < 0.3f)
            {
                Transform.Position = new Vector3(_fileX, 0.5f, p.Z);
                Roll();
            }
        }

        // Rolling without slipping: ω = (5, 0, 0) on a radius of 0.5 carries the centre along +z at 2.5.
        private void Roll()
        {
            _body.AngularVelocity = new Vector3(5f, 0f, 0f);
            _body.Velocity = new Vector3(0f, 0f, 2.5f);
        }
    }
}
