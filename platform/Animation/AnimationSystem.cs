using Platform.Core;

namespace Platform.Animation;

/// <summary>
/// Evaluates every animator once per frame, after the tweens and before the late steps, in creation order. The
/// first animator of a run adds it to the engine.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly ComponentRoster<Animator> _animators = new();

    public int Count => _animators.Count;

    protected internal override void Animate(float delta) => _animators.Step(delta, static (a, d) => a.Evaluate(d));

    internal AnimationSystem Register(Animator animator)
    {
        _animators.AddInCreationOrder(animator);
        return this;
    }

    internal void Unregister(Animator animator) => _animators.Remove(animator);
}
