using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Animation;
using Platform.Core;
using Platform.Mathematics;

namespace Platform.Particles;

public enum SimulationSpace
{
    /// <summary>Particles move with the emitter's object.</summary>
    Local,

    /// <summary>Particles stay where they were born in the world.</summary>
    World,
}

/// <summary>Particles emitted at once, <see cref="Time"/> seconds into each cycle of the effect.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>A live particle; <see cref="Position"/> is in the emitter's simulation space, <see cref="WorldPosition"/> in the world.</summary>
public struct Particle
{
    public Vector3 Position { get; set; }

    public Vector3 WorldPosition { get; set; }

    public Vector3 Velocity { get; set; }

    public float Age { get; set; }

    public float Lifetime { get; set; }

    public float StartSize { get; set; }

    public float Size { get; set; }

    public Color Color { get; set; }

    /// <summary>Seconds left of the fade after a stop, while <see cref="Fading"/>.</summary>
    internal float FadeLeft;

    internal float FadeTotal;

    internal bool Fading;
}

/// <summary>Colour keys over a particle's life (0 = birth, 1 = death), blended linearly between keys.</summary>
public sealed class ColorGradient
{
    private readonly List<(float Time, Color Color)> _keys = [];

    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach ((float time, Color color) in keys)
        {
            Add(time, color);
        }
    }

    public IReadOnlyList<(float Time, Color Color)> Keys => _keys;

    /// <summary>Opaque white fading to transparent white.</summary>
    public static ColorGradient FadeOut() => new((0f, Color.White), (1f, Color.White.WithAlpha(0f)));

    public ColorGradient Add(float time, Color color)
    {
        float t = Math.Clamp(time, 0f, 1f);
        int index = _keys.FindLastIndex(k => k.Time <= t) + 1;
        _keys.Insert(index, (t, color));
        return this;
    }

    public Color Evaluate(float t)
    {
        if (_keys.Count == 0)
        {
            return Color.White;
        }

        if (t <= _keys[0].Time)
        {
            return _keys[0].Color;
        }

        for (int i = 1; i < _keys.Count; i++)
        {
            if (t <= _keys[i].Time)
            {
                (float t0, Color c0) = _keys[i - 1];
                (float t1, Color c1) = _keys[i];
                return Color.Lerp(c0, c1, t1 - t0 < 1e-6f ? 1f : (t - t0) / (t1 - t0));
            }
        }

        return _keys[^1].Color;
    }
}

/// <summary>
/// A particle effect: emits over time and in bursts within cycles of <see cref="Duration"/> seconds (repeating when
/// looping), moves particles under their start velocity and gravity, and ages them. Simulated once per frame with
/// the animators. <see cref="IsPlaying"/> is true from <see cref="Play"/> until <see cref="Stop"/>, or until a
/// non-looping effect has finished emitting and its last particle has died. A stop ends emission at once and lets
/// the live particles fade out over at most <see cref="StopFadeTime"/> seconds.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private const float WorldGravity = -9.81f;

    private readonly List<Particle> _particles = [];
    private RandomSource _random = null!;
    private ParticleSimulation? _system;
    private float _cycleTime;
    private float _emitCarry;

    // ---- emission ----

    public bool Looping { get; set; } = true;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Starts playing on the object's first frame.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = [];

    public int MaxParticles { get; set; } = 1000;

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Seconds the live particles take to fade after a stop (their remaining life is cut to this).</summary>
    public float StopFadeTime { get; set; } = 0.5f;

    // ---- particles at birth ----

    public float StartLifetimeMin { get; set; } = 1f;

    public float StartLifetimeMax { get; set; } = 1f;

    public float StartSpeedMin { get; set; } = 5f;

    public float StartSpeedMax { get; set; } = 5f;

    public float StartSizeMin { get; set; } = 0.1f;

    public float StartSizeMax { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Emission axis in the emitter's space.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle in degrees of the cone around <see cref="Direction"/> particles leave in; 0 = straight along it.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Particles are born within this distance of the emitter.</summary>
    public float ShapeRadius { get; set; }

    // ---- over life ----

    /// <summary>Multiplies the world's gravity (9.81 down).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Multiplies <see cref="StartColor"/> over each particle's life; null keeps it.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>Size at death as a share of the start size; the size goes linearly from 1 to this.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    // ---- state ----

    public bool IsPlaying { get; private set; }

    /// <summary>Still producing particles (playing and not past the end of a non-looping cycle).</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _cycleTime;

    public int ParticleCount => _particles.Count;

    /// <summary>The live particles, for a renderer: world position, size and colour.</summary>
    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>Starts the effect (this one and, by default, those on active objects below it); one already playing goes on.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (ParticleEmitter e in Targets(withChildren))
        {
            e.PlaySelf();
        }
    }

    /// <summary>Stops emitting now; live particles fade out. <see cref="IsPlaying"/> is false from here on.</summary>
    public void Stop(bool withChildren = true)
    {
        foreach (ParticleEmitter e in Targets(withChildren))
        {
            e.StopSelf();
        }
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (ParticleEmitter e in Targets(withChildren))
        {
            e._particles.Clear();
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Spawn();
        }
    }

    protected internal override void OnCreate()
    {
        // One draw from the run's source seeds this effect, so how many particles it makes leaves the game's draws alone.
        _random = new RandomSource(GameRandom.Range(int.MinValue, int.MaxValue));
        _system = Engine.GetOrAddSystem<ParticleSimulation>().Register(this);
    }

    protected internal override void OnFirstFrame()
    {
        if (PlayOnStart)
        {
            PlaySelf();
        }
    }

    protected internal override void OnDisabled()
    {
        // A switched-off effect shows nothing; switched on again, it does not resume by itself.
        IsPlaying = false;
        IsEmitting = false;
        _particles.Clear();
    }

    protected internal override void OnDestroyed() => _system?.Unregister(this);

    /// <summary>One frame of emission and motion.</summary>
    internal void Simulate(float delta)
    {
        if (!IsActiveAndEnabled || delta <= 0f)
        {
            return;
        }

        Age(delta);
        if (IsEmitting)
        {
            EmitFor(delta);
        }

        if (IsPlaying && !IsEmitting && _particles.Count == 0)
        {
            IsPlaying = false;
        }
    }

    private IEnumerable<ParticleEmitter> Targets(bool withChildren)
    {
        yield return this;
        if (!withChildren)
        {
            yield break;
        }

        foreach (Transform child in Transform.Children.ToArray())
        {
            foreach (ParticleEmitter e in child.SceneObject.GetComponentsInChildren<ParticleEmitter>())
            {
                yield return e;
            }
        }
    }

    private void PlaySelf()
    {
        if (!IsActiveAndEnabled || IsEmitting)
        {
            return;
        }

        IsPlaying = true;
        IsEmitting = true;
        _cycleTime = 0f;
        _emitCarry = 0f;

        // Particles still fading from an earlier stop go on fading.
    }

    private void StopSelf()
    {
        if (!IsPlaying && !IsEmitting)
        {
            return;
        }

        IsPlaying = false;
        IsEmitting = false;
        float fade = MathF.Max(0f, StopFadeTime);
        foreach (ref Particle p in CollectionsMarshal.AsSpan(_particles))
        {
            if (!p.Fading)
            {
                p.Fading = true;
                p.FadeLeft = MathF.Min(fade, p.Lifetime - p.Age);
                p.FadeTotal = fade;
            }
        }

        if (fade <= 0f)
        {
            _particles.Clear();
        }
    }

    private void EmitFor(float delta)
    {
        float duration = MathF.Max(Duration, 1e-3f);
        float remaining = delta;
        while (remaining > 0f && IsEmitting)
        {
            float step = MathF.Min(remaining, duration - _cycleTime);
            float start = _cycleTime;
            float end = start + step;
            bool cycleEnds = end >= duration - 1e-6f;

            // Each burst once per cycle: steps cover [start, end), the last one of a cycle its end as well.
            foreach (ParticleBurst burst in Bursts)
            {
                if (burst.Time >= start && (burst.Time < end || (cycleEnds && burst.Time <= duration)))
                {
                    Emit(burst.Count);
                }
            }

            _emitCarry += MathF.Max(0f, RateOverTime) * step;
            int whole = (int)_emitCarry;
            _emitCarry -= whole;
            Emit(whole);

            _cycleTime = end;
            remaining -= step;
            if (cycleEnds)
            {
                if (Looping)
                {
                    _cycleTime = 0f;
                }
                else
                {
                    IsEmitting = false;
                }
            }
        }
    }

    private void Spawn()
    {
        if (_particles.Count >= Math.Max(0, MaxParticles))
        {
            return;
        }

        Vector3 axis = Direction.Normalized();
        if (axis == Vector3.Zero)
        {
            axis = Vector3.UnitY;
        }

        Vector3 direction = RandomInCone(axis, ConeAngle);
        Vector3 offset = ShapeRadius > 0f ? RandomInSphere() * ShapeRadius : Vector3.Zero;
        float speed = _random.Range(StartSpeedMin, StartSpeedMax);
        float size = _random.Range(StartSizeMin, StartSizeMax);
        var p = new Particle
        {
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, _random.Range(StartLifetimeMin, StartLifetimeMax)),
            StartSize = size,
            Size = size,
            Color = StartColor,
        };

        if (SimulationSpace == SimulationSpace.World)
        {
            p.Position = Transform.TransformPoint(offset);
            p.Velocity = Transform.TransformDirection(direction) * speed;
        }
        else
        {
            p.Position = offset;
            p.Velocity = direction * speed;
        }

        p.WorldPosition = SimulationSpace == SimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);
        p.Color = Colour(p);
        _particles.Add(p);
    }

    private void Age(float delta)
    {
        Vector3 gravity = new(0f, WorldGravity * GravityModifier, 0f);
        if (SimulationSpace == SimulationSpace.Local && gravity != Vector3.Zero)
        {
            // Gravity pulls down in the world, whatever way the emitter faces.
            gravity = Transform.InverseTransformDirection(gravity);
        }

        // The emitter does not move while its particles age: its placement is read once, not once a particle.
        bool local = SimulationSpace != SimulationSpace.World;
        Matrix4x4 toWorld = local && _particles.Count > 0 ? Transform.LocalToWorld : Matrix4x4.Identity;
        Span<Particle> span = CollectionsMarshal.AsSpan(_particles);
        int write = 0;
        for (int i = 0; i < span.Length; i++)
        {
            Particle p = span[i];
            p.Age += delta;
            if (p.Fading)
            {
                p.FadeLeft -= delta;
            }

            if (p.Age >= p.Lifetime || (p.Fading && p.FadeLeft <= 0f))
            {
                continue;
            }

            p.Velocity += gravity * delta;
            p.Position += p.Velocity * delta;
            p.WorldPosition = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float life = Math.Clamp(p.Age / p.Lifetime, 0f, 1f);
            p.Size = p.StartSize * (1f + ((EndSizeFactor - 1f) * life));
            p.Color = Colour(p);
            span[write++] = p;
        }

        _particles.RemoveRange(write, _particles.Count - write);
    }

    private Color Colour(in Particle p)
    {
        Color c = StartColor;
        if (ColorOverLifetime is { } gradient)
        {
            Color g = gradient.Evaluate(Math.Clamp(p.Age / p.Lifetime, 0f, 1f));
            c = new Color(c.R * g.R, c.G * g.G, c.B * g.B, c.A * g.A);
        }

        if (p.Fading && p.FadeTotal > 0f)
        {
            c = c.WithAlpha(c.A * Math.Clamp(p.FadeLeft / p.FadeTotal, 0f, 1f));
        }

        return c;
    }

    private Vector3 RandomInCone(Vector3 axis, float halfAngleDegrees)
    {
        float half = Math.Clamp(halfAngleDegrees, 0f, 180f) * MathF.PI / 180f;
        if (half <= 0f)
        {
            return axis;
        }

        // Uniform over the spherical cap around +z, then turned onto the axis.
        float cosHalf = MathF.Cos(half);
        float z = _random.Range(cosHalf, 1f);
        float phi = _random.Range(0f, MathF.PI * 2f);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        return Vector3.Transform(local, VectorMath.FromToRotation(Vector3.UnitZ, axis));
    }

    private Vector3 RandomInSphere()
    {
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3(_random.Range(-1f, 1f), _random.Range(-1f, 1f), _random.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }

        return Vector3.Zero;
    }
}
