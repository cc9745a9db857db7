using Platform.Particles;

namespace Game.Scripts.Behaviours;

/// <summary>The burst of confetti over a won race.</summary>
public sealed class ConfettiBehaviour : Singleton<ConfettiBehaviour>
{
    public ParticleEmitter[] particles { get; set; } = [];

    public void LaunchConfettis()
    {
        foreach (ParticleEmitter p in particles)
        {
            p.Play(withChildren: true);
        }
    }
}
