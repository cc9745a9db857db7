using System.Numerics;
using Platform.Core;

namespace Platform.Navigation;

/// <summary>
/// Moves every navigation agent once per frame, after the tweens (so a transform a tween moved this frame is adopted
/// before the agent steps), then pushes overlapping agents apart. Holds the mesh of the current level.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    private readonly List<NavAgent> _agents = [];

    public NavMesh? Mesh { get; private set; }

    /// <summary>Agents served, in the order they were attached.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Puts agents on a new mesh (null: none). Every agent is placed on it afresh and re-plans its path.</summary>
    public void SetMesh(NavMesh? mesh)
    {
        Mesh = mesh;
        foreach (NavAgent agent in _agents)
        {
            agent.OnMeshChanged();
        }
    }

    internal void Register(NavAgent agent)
    {
        if (!_agents.Contains(agent))
        {
            _agents.Add(agent);
        }
    }

    protected internal override void OnComponentAttached(Component component)
    {
        if (component is NavAgent agent)
        {
            agent.UseSystem(this);
        }
    }

    protected internal override void OnComponentRemoved(Component component)
    {
        if (component is NavAgent agent)
        {
            _agents.Remove(agent);
        }
    }

    protected internal override void Animate(float delta)
    {
        if (delta <= 0f)
        {
            return;
        }

        long frame = Engine.Time.FrameCount;
        for (int i = 0; i < _agents.Count; i++)
        {
            NavAgent agent = _agents[i];
            if (agent.IsActiveAndEnabled)
            {
                agent.Step(delta, frame);
            }
        }

        Separate();
    }

    /// <summary>
    /// One pass of radius-based pushes between moving agents, which share the push. A stopped agent (resting,
    /// stumbling, dead) neither pushes nor is pushed: a body lying on the course must never wall it off.
    /// </summary>
    private void Separate()
    {
        for (int i = 0; i < _agents.Count; i++)
        {
            NavAgent a = _agents[i];
            if (!a.CanBePushedOrPush)
            {
                continue;
            }

            for (int j = i + 1; j < _agents.Count; j++)
            {
                NavAgent b = _agents[j];
                if (!b.CanBePushedOrPush)
                {
                    continue;
                }

                Vector3 pa = a.CurrentPosition, pb = b.CurrentPosition;
                var d = new Vector2(pb.X - pa.X, pb.Z - pa.Z);
                float min = a.Radius + b.Radius;
                float dist2 = d.LengthSquared();
                if (dist2 >= min * min)
                {
                    continue;
                }

                if (a.IsStopped || b.IsStopped)
                {
                    continue;
                }

                const float wa = 1f, wb = 1f;

                float dist = MathF.Sqrt(dist2);
                Vector2 n;
                if (dist > 1e-4f)
                {
                    n = d / dist;
                }
                else
                {
                    // Exactly on top of each other: any fixed direction separates them.
                    float angle = (i * 2.39996f) + (j * 0.7f);
                    n = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                }

                float overlap = min - dist;
                a.Push(-n * (overlap * wa / (wa + wb)));
                b.Push(n * (overlap * wb / (wa + wb)));
            }
        }
    }
}
