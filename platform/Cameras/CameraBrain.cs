using System.Numerics;
using Platform.Animation;
using Platform.Core;

namespace Platform.Cameras;

/// <summary>
/// Drives its object (the real camera) from the virtual cameras. It picks the live one as soon as any camera is
/// activated, deactivated or reprioritised, and again after the late steps of every frame, so a switch made at any
/// point of a frame shows as <see cref="IsBlending"/> before the routines of the next frame run. A change from one
/// live camera to another blends over the blend chosen for the pair; the first camera, one that replaces a
/// destroyed camera, and a return to the camera already shown cut (no blend). With no active virtual camera the
/// real camera holds still.
/// </summary>
public sealed class CameraBrain : Component
{
    private readonly List<(VirtualCamera? From, VirtualCamera? To, CameraBlend Blend)> _rules = [];
    private CameraRigSystem? _system;
    private VirtualCamera? _live;
    private VirtualCamera? _shown;
    private Blend? _blend;

    /// <summary>Used when no rule names the pair and the incoming camera has no blend of its own.</summary>
    public CameraBlend DefaultBlend { get; set; } = CameraBlend.Default;

    /// <summary>The virtual camera chosen now, or null when none is active.</summary>
    public VirtualCamera? ActiveVirtualCamera => _live;

    public bool IsBlending => _blend is not null;

    /// <summary>The blend running now, if any.</summary>
    public CameraBlend? ActiveBlend => _blend?.Settings;

    /// <summary>Share of the running blend's time gone (0..1); 1 when not blending.</summary>
    public float BlendProgress => _blend is { } b ? Math.Clamp(b.Elapsed / b.Settings.Duration, 0f, 1f) : 1f;

    /// <summary>Raised when the live camera changes: the camera shown before (null at first or when it was destroyed), then the new one.</summary>
    public event Action<VirtualCamera?, VirtualCamera>? CameraActivated;

    /// <summary>
    /// The blend from <paramref name="from"/> to <paramref name="to"/>; null stands for any camera. An exact pair
    /// wins over a rule with one side open, and the "from" side over the "to" side.
    /// </summary>
    public void SetBlend(VirtualCamera? from, VirtualCamera? to, CameraBlend blend)
    {
        _rules.RemoveAll(r => ReferenceEquals(r.From, from) && ReferenceEquals(r.To, to));
        _rules.Add((from, to, blend));
    }

    /// <summary>The blend a change from <paramref name="from"/> to <paramref name="to"/> would use.</summary>
    public CameraBlend BlendFor(VirtualCamera? from, VirtualCamera to)
    {
        ArgumentNullException.ThrowIfNull(to);
        foreach (Func<(VirtualCamera? From, VirtualCamera? To, CameraBlend Blend), bool> match in new Func<(VirtualCamera? From, VirtualCamera? To, CameraBlend Blend), bool>[]
        {
            r => r.From is not null && ReferenceEquals(r.From, from) && ReferenceEquals(r.To, to),
            r => r.From is not null && ReferenceEquals(r.From, from) && r.To is null,
            r => r.From is null && ReferenceEquals(r.To, to),
            r => r.From is null && r.To is null,
        })
        {
            foreach ((VirtualCamera? From, VirtualCamera? To, CameraBlend Blend) rule in _rules)
            {
                if (match(rule))
                {
                    return rule.Blend;
                }
            }
        }

        return to.BlendIn ?? DefaultBlend;
    }

    protected internal override void OnCreate() => _system = Engine.GetOrAddSystem<CameraRigSystem>().Register(this);

    protected internal override void OnEnabled()
    {
        // Switched on (again), the brain starts afresh: whatever is live cuts in.
        _live = null;
        _shown = null;
        _blend = null;
        Choose();
    }

    protected internal override void OnDisabled() => _blend = null;

    protected internal override void OnDestroyed() => _system?.Unregister(this);

    /// <summary>Picks the live camera; starts a blend or a cut when it changed.</summary>
    internal void Choose()
    {
        if (!IsActiveAndEnabled || _system is null)
        {
            return;
        }

        VirtualCamera? chosen = _system.Best();
        if (ReferenceEquals(chosen, _live))
        {
            return;
        }

        _live = chosen;
        if (chosen is null || ReferenceEquals(chosen, _shown))
        {
            // Nothing active (hold, keep any blend toward the last camera), or back to the camera shown: no new blend.
            return;
        }

        VirtualCamera? previous = _shown is { IsAlive: true } ? _shown : null;
        _shown = chosen;
        CameraBlend blend = previous is null ? CameraBlend.Cut : BlendFor(previous, chosen);
        _blend = blend.IsCut
            ? null
            : new Blend(blend, Transform.Position, Transform.Rotation, GetComponent<Camera>()?.FieldOfView);
        CameraActivated?.Invoke(previous, chosen);
    }

    /// <summary>After the virtual cameras have placed themselves: moves the real camera.</summary>
    internal void Step(float delta)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        Choose();
        if (_shown is not { IsAlive: true } target)
        {
            _shown = null;
            _blend = null;
            return;
        }

        Vector3 position = target.Transform.Position;
        Quaternion rotation = target.Transform.Rotation;
        Camera? camera = GetComponent<Camera>();
        float? fov = target.FieldOfView;
        if (_blend is { } b)
        {
            b.Elapsed += MathF.Max(0f, delta);
            float t = b.Settings.Evaluate(b.Elapsed / b.Settings.Duration);
            position = Vector3.Lerp(b.StartPosition, position, t);
            rotation = Quaternion.Slerp(b.StartRotation, rotation, t);
            if (fov is { } to && b.StartFieldOfView is { } from)
            {
                fov = from + ((to - from) * t);
            }

            if (b.Elapsed >= b.Settings.Duration)
            {
                _blend = null;
            }
        }

        Transform.SetPositionAndRotation(position, rotation);
        if (camera is not null && fov is { } f)
        {
            camera.FieldOfView = f;
        }
    }

    private sealed class Blend(CameraBlend settings, Vector3 startPosition, Quaternion startRotation, float? startFieldOfView)
    {
        public CameraBlend Settings { get; } = settings;

        public Vector3 StartPosition { get; } = startPosition;

        public Quaternion StartRotation { get; } = startRotation;

        public float? StartFieldOfView { get; } = startFieldOfView;

        public float Elapsed { get; set; }
    }
}
