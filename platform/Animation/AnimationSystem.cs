using Platform.Core;

namespace Platform.Animation;

/// <summary>
/// Evaluates every animator once per frame, after the tweens and before the late steps, in creation order. The
/// first animator of a run adds it to the engine.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator> _animators = [];
    private readonly List<Animator> _pass = [];

    public int Count => _animators.Count;

    protected internal override void Animate(float delta)
    {
        // Events may create or destroy animators; work from a copy (kept between frames, so it costs no garbage).
        _pass.Clear();
        _pass.AddRange(_animators);
        try
        {
            for (int i = 0; i < _pass.Count; i++)
            {
                Animator a = _pass[i];
                if (!a.IsAlive)
                {
                    continue;
                }

                try
                {
                    a.Evaluate(delta);
                }
                catch (Exception e)
                {
                    Diagnostics.Log.Exception(e, a);
                }
            }
        }
        finally
        {
            _pass.Clear();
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
