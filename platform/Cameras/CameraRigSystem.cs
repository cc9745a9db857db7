using Platform.Core;

namespace Platform.Cameras;

/// <summary>
/// After the late steps of every frame: the active virtual cameras place themselves, then every brain moves its
/// camera. The first virtual camera or brain of a run adds it to the engine.
/// </summary>
public sealed class CameraRigSystem : EngineSystem
{
    private readonly List<VirtualCamera> _cameras = [];
    private readonly List<CameraBrain> _brains = [];
    private long _stamp;

    protected internal override void LateUpdate(float delta)
    {
        foreach (VirtualCamera c in _cameras.ToArray())
        {
            if (c.IsActiveAndEnabled)
            {
                Engine.Invoke(() => c.Place(delta), c);
            }
        }

        foreach (CameraBrain b in _brains.ToArray())
        {
            if (b.IsAlive)
            {
                Engine.Invoke(() => b.Step(delta), b);
            }
        }
    }

    /// <summary>The active camera of the highest priority, the most recently activated among equals.</summary>
    internal VirtualCamera? Best()
    {
        VirtualCamera? best = null;
        foreach (VirtualCamera c in _cameras)
        {
            if (c.IsActiveAndEnabled
                && (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp)))
            {
                best = c;
            }
        }

        return best;
    }

    internal bool IsLive(VirtualCamera camera) => _brains.Exists(b => b.IsActiveAndEnabled && ReferenceEquals(b.ActiveVirtualCamera, camera));

    internal long NextStamp() => ++_stamp;

    /// <summary>A camera was activated, deactivated or reprioritised: brains choose again at once.</summary>
    internal void CandidatesChanged()
    {
        foreach (CameraBrain b in _brains.ToArray())
        {
            b.Choose();
        }
    }

    internal CameraRigSystem Register(VirtualCamera camera)
    {
        _cameras.Add(camera);
        return this;
    }

    internal CameraRigSystem Register(CameraBrain brain)
    {
        _brains.Add(brain);
        return this;
    }

    internal void Unregister(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Unregister(CameraBrain brain) => _brains.Remove(brain);
}
