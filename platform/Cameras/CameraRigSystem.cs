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
        // Cameras may come and go while they are placed: work from copies, kept between frames so they cost no garbage.
        _cameraPass.AddRange(_cameras);
        _brainPass.AddRange(_brains);
        try
        {
            foreach (VirtualCamera c in _cameraPass)
            {
                if (c.IsActiveAndEnabled)
                {
                    Guarded(c, static (camera, d) => camera.Place(d), delta);
                }
            }

            foreach (CameraBrain b in _brainPass)
            {
                if (b.IsAlive)
                {
                    Guarded(b, static (brain, d) => brain.Step(d), delta);
                }
            }
        }
        finally
        {
            _cameraPass.Clear();
            _brainPass.Clear();
        }
    }

    private readonly List<VirtualCamera> _cameraPass = [];
    private readonly List<CameraBrain> _brainPass = [];

    private static void Guarded<T>(T component, Action<T, float> step, float delta)
        where T : Component
    {
        try
        {
            step(component, delta);
        }
        catch (Exception e)
        {
            Diagnostics.Log.Exception(e, component);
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
