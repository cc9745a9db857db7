using Platform.Core;

namespace Platform.Animation;

/// <summary>
/// Evaluates every animator once per frame, after the tweens and before the late steps, in creation order. The
/// first animator of a run adds it to the engine.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator> _animators = [];

    public int Count => _animators.Count;

    protected internal override void Animate(float delta)
    {
        // Events may create or destroy animators; work from a copy.
        foreach (Animator a in _animators.ToArray())
        {
            if (a.IsAlive)
            {
                Engine.Invoke(() => a.Evaluate(delta), a);
            }
        }
    }

    internal AnimationSystem Register(Animator animator)
    {
        int index = _animators.FindLastIndex(a => a.CreationId < animator.CreationId) + 1;
        _animators.Insert(index, animator);
        return this;
    }

    internal void Unregister(Animator animator) => _animators.Remove(animator);
}
