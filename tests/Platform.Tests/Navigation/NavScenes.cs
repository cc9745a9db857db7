using System.Numerics;
using Harness;
using Platform.Core;
using Platform.Navigation;

namespace Platform.Tests.Navigation;

/// <summary>A flat course 20 wide (x −10..10) running from z = 5 to z = −60, and helpers to put agents on it.</summary>
internal static class NavScenes
{
    public const float HalfWidth = 10f;

    public static WalkableArea Ground { get; } = WalkableArea.Segment(new Vector3(0f, 0f, 5f), new Vector3(0f, 0f, -60f), 20f);

    /// <summary>A wall 1 deep across the whole course at z = −30: the far side cannot be reached.</summary>
    public static NavObstacle FullWall { get; } = NavObstacle.Box(new Vector3(0f, 0f, -30f), 20f, 1f);

    /// <summary>A wall 1 deep at z = −20 from x = −10 to x = 5: paths bend round its end.</summary>
    public static NavObstacle PartialWall { get; } = NavObstacle.Box(new Vector3(-2.5f, 0f, -20f), 15f, 1f);

    public static NavMesh Course(params NavObstacle[] obstacles) => NavMesh.Build("Test course", [Ground], obstacles);

    public static NavigationSystem Install(TestWorld world, NavMesh? mesh)
    {
        NavigationSystem system = world.Engine.AddSystem(new NavigationSystem());
        system.SetMesh(mesh);
        return system;
    }

    public static NavAgent Agent(TestWorld world, Vector3 at, string name = "Runner", float speed = 6f, float acceleration = 20f, float stop = 0.1f)
    {
        NavAgent agent = world.Create(name, at).AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.Acceleration = acceleration;
        agent.StoppingDistance = stop;
        return agent;
    }

    public static float PathLength(IReadOnlyList<Vector3> corners)
    {
        float length = 0f;
        for (int i = 1; i < corners.Count; i++)
        {
            length += new Vector2(corners[i].X - corners[i - 1].X, corners[i].Z - corners[i - 1].Z).Length();
        }

        return length;
    }

    public static float Horizontal(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}

/// <summary>Steers like a finger: every frame, a destination one unit from the agent in a fixed direction.</summary>
internal sealed class FrameSteerer : Component
{
    public NavAgent Agent { get; set; } = null!;

    public Vector3 Direction { get; set; } = -Vector3.UnitZ;

    protected internal override void OnFrame() => Agent.SetDestination(Agent.Transform.Position + Direction);
}

/// <summary>Re-issues one fixed destination every physics step, as the bots do.</summary>
internal sealed class StepReissuer : Component
{
    public NavAgent Agent { get; set; } = null!;

    public Vector3 Target { get; set; }

    protected internal override void OnPhysicsStep() => Agent.SetDestination(Target);
}

/// <summary>Moves a transform linearly by an offset over a duration, each frame before the agents step (like a tween).</summary>
internal sealed class OutsideMover : Component
{
    private Vector3 _from;
    private float _elapsed;

    public Vector3 Offset { get; set; }

    public float Duration { get; set; } = 0.6f;

    public bool Done => _elapsed >= Duration;

    protected internal override void OnFirstFrame() => _from = Transform.Position;

    protected internal override void OnFrame()
    {
        if (Done)
        {
            return;
        }

        _elapsed = MathF.Min(_elapsed + Engine.Time.Delta, Duration);
        Transform.Position = _from + (Offset * (_elapsed / Duration));
    }
}
