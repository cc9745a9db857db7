using Platform.Core;

namespace Platform.Particles;

/// <summary>Moves every particle effect once per frame, with the animators, in creation order. The first effect of a run adds it.</summary>
public sealed class ParticleSimulation : EngineSystem
{
    private readonly ComponentRoster<ParticleEmitter> _emitters = new();

    public int Count => _emitters.Count;

    protected internal override void Animate(float delta) => _emitters.Step(delta, static (e, d) => e.Simulate(d));

    internal ParticleSimulation Register(ParticleEmitter emitter)
    {
        _emitters.AddInCreationOrder(emitter);
        return this;
    }

    internal void Unregister(ParticleEmitter emitter) => _emitters.Remove(emitter);
}
