using Platform.Core;

namespace Platform.Particles;

/// <summary>Moves every particle effect once per frame, with the animators, in creation order. The first effect of a run adds it.</summary>
public sealed class ParticleSimulation : EngineSystem
{
    private readonly List<ParticleEmitter> _emitters = [];

    public int Count => _emitters.Count;

    protected internal override void Animate(float delta)
    {
        foreach (ParticleEmitter e in _emitters.ToArray())
        {
            if (e.IsAlive)
            {
                Engine.Invoke(() => e.Simulate(delta), e);
            }
        }
    }

    internal ParticleSimulation Register(ParticleEmitter emitter)
    {
        int index = _emitters.FindLastIndex(e => e.CreationId < emitter.CreationId) + 1;
        _emitters.Insert(index, emitter);
        return this;
    }

    internal void Unregister(ParticleEmitter emitter) => _emitters.Remove(emitter);
}
