using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Core;
using Platform.Navigation;

namespace Bench;

/// <summary>
/// Path requests over the whole 300-unit course, past its shelter walls: an agent re-issued the destination it
/// already has, which runners do every physics step (the baseline), beside a fresh search on the mesh and an agent
/// given a destination that changes (a search each time). Target: the searches' ratio at least 100.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class PathRequestBenchmark
{
    // Both ends in the left lane, so the walls on the left stand in the way and the path must weave round them.
    private static readonly Vector3 Start = new(-5.5f, 0f, -2f);
    private static readonly Vector3 Goal = new(-5.5f, 0f, -RaceCourse.Length + 2f);
    private static readonly Vector3 OtherGoal = new(-5f, 0f, -RaceCourse.Length + 2f);

    private readonly List<Vector3> _corners = new(64);
    private Engine _engine = null!;
    private NavMesh _mesh = null!;
    private NavAgent _repeating = null!;
    private NavAgent _changing = null!;
    private bool _flip;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new SimulatedClock());
        NavigationSystem navigation = _engine.AddSystem(new NavigationSystem());
        _mesh = RaceCourse.BuildMesh();
        navigation.SetMesh(_mesh);
        _repeating = Agent("Repeating");
        _changing = Agent("Changing");

        // No frame runs afterwards, so both agents stay at the start and every request covers the whole course.
        _engine.RunFrame();
        _repeating.SetDestination(Goal);

        long searches = _mesh.GridSearchCount;
        if (_mesh.CalculatePath(Start, Goal, _corners) != NavPathStatus.Complete || _mesh.GridSearchCount != searches + 1
            || _corners.Count < 3)
        {
            throw new InvalidOperationException($"the course path is not a search round the walls ({_corners.Count} corners)");
        }

        int requests = _repeating.PathRequestCount;
        RepeatedDestination();
        if (_repeating.PathRequestCount != requests)
        {
            throw new InvalidOperationException("re-issuing the same destination planned again");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    // Results are plain types: the generated runner project does not reference the engine.
    [Benchmark]
    public int FreshPathSearch()
    {
        _mesh.CalculatePath(Start, Goal, _corners);
        return _corners.Count;
    }

    [Benchmark]
    public bool ChangedDestination()
    {
        _flip = !_flip;
        return _changing.SetDestination(_flip ? Goal : OtherGoal);
    }

    [Benchmark(Baseline = true)]
    public bool RepeatedDestination() => _repeating.SetDestination(Goal);

    private NavAgent Agent(string name)
    {
        SceneObject o = _engine.CreateObject(name);
        o.Transform.Position = Start;
        return o.AddComponent<NavAgent>();
    }
}
