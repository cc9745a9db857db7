using Platform.Core;

namespace Platform.Cameras;

/// <summary>
/// After the late steps of every frame: the active virtual cameras place themselves, then every brain moves its
/// camera. The first virtual camera or brain of a run adds it to the engine.
/// </summary>
public sealed class CameraRigSystem : EngineSystem
{
    private readonly ComponentRoster<VirtualCamera> _cameras = new();
    private readonly ComponentRoster<CameraBrain> _brains = new();
    private long _stamp;

    protected internal override void LateUpdate(float delta)
    {
        _cameras.Step(delta, static (camera, d) =>
        {
            if (camera.IsActiveAndEnabled)
            {
                camera.Place(d);
            }
        });
        _brains.Step(delta, static (brain, d) => brain.Step(d));
    }

    /// <summary>The active camera of the highest priority, the most recently activated among equals.</summary>
    internal VirtualCamera? Best()
    {
        VirtualCamera? best = null;
        foreach (VirtualCamera c in _cameras.Members)
        {
            if (c.IsActiveAndEnabled
                && (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp)))
            {
                best = c;
            }
        }

        return best;
    }

    internal bool IsLive(VirtualCamera camera) => _brains.Members.Exists(b => b.IsActiveAndEnabled && ReferenceEquals(b.ActiveVirtualCamera, camera));

    internal long NextStamp() => ++_stamp;

    /// <summary>A camera was activated, deactivated or reprioritised: brains choose again at once.</summary>
    internal void CandidatesChanged()
    {
        foreach (CameraBrain b in _brains.Members.ToArray())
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
