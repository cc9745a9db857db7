using Platform.Core;

namespace Platform.Particles;

/// <summary>Moves every particle effect once per frame, with the animators, in creation order. The first effect of a run adds it.</summary>
public sealed class ParticleSimulation : EngineSystem
{
    private readonly List<ParticleEmitter> _emitters = [];
    private readonly List<ParticleEmitter> _pass = [];

    public int Count => _emitters.Count;

    protected internal override void Animate(float delta)
    {
        // Effects may start or end others; work from a copy (kept between frames, so it costs no garbage).
        _pass.Clear();
        _pass.AddRange(_emitters);
        try
        {
            for (int i = 0; i < _pass.Count; i++)
            {
                ParticleEmitter e = _pass[i];
                if (!e.IsAlive)
                {
                    continue;
                }

                try
                {
                    e.Simulate(delta);
                }
                catch (Exception ex)
                {
                    Diagnostics.Log.Exception(ex, e);
                }
            }
        }
        finally
        {
            _pass.Clear();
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
