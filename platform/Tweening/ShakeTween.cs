using System.Numerics;
using Platform.Core;
using Platform.Mathematics;

namespace Platform.Tweening;

/// <summary>
/// Shakes a point around the value it had when the tween started: straight moves through a few random offsets and
/// back to the start, which it reaches exactly at the end of every loop. The offsets are drawn when the tween starts,
/// so a yoyo or restarting shake repeats the same pattern.
/// </summary>
public sealed class ShakeTween : Tween
{
    private const int MaxShakes = 1000;

    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly RandomSource? _random;

    // Offsets from the start: zero, one per shake, zero again.
    private readonly Vector3[] _offsets;
    private Vector3 _start;

    internal ShakeTween(
        TweenManager manager,
        Func<Vector3> getter,
        Action<Vector3> setter,
        float duration,
        Vector3 strength,
        int vibrato,
        float randomness,
        bool fadeOut,
        object? target,
        RandomSource? random)
        : base(manager, target, duration)
    {
        _getter = NotNull(getter, nameof(getter));
        _setter = NotNull(setter, nameof(setter));
        _random = random;
        Strength = strength.IsFinite() ? strength : Vector3.Zero;
        Vibrato = Math.Max(1, vibrato);
        Randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 0f;
        FadeOut = fadeOut;
        int shakes = (int)Math.Clamp(MathF.Round(Vibrato * Duration, MidpointRounding.AwayFromZero), 1f, MaxShakes);
        _offsets = new Vector3[shakes + 2];
        SetDefaultEase(Ease.Linear);
    }

    public Vector3 Strength { get; }

    public int Vibrato { get; }

    public float Randomness { get; }

    public bool FadeOut { get; }

    private protected override void CaptureStart()
    {
        _start = _getter();
        RandomSource random = _random ?? GameRandom.Source;
        int shakes = _offsets.Length - 2;
        Vector3 direction = RandomDirection(random);
        for (int i = 1; i <= shakes; i++)
        {
            if (i > 1)
            {
                direction = NextDirection(direction, random);
            }

            float fade = FadeOut ? (shakes - i + 1) / (float)shakes : 1f;
            _offsets[i] = direction * Strength * fade;
        }
    }

    private protected override void Render(int loopIndex, float loopTime)
    {
        Apply(EasedProgress(loopIndex, loopTime));
        InvokeUpdate();
    }

    private protected override void RenderStart()
    {
        Apply(0f);
        InvokeUpdate();
    }

    private void Apply(float eased)
    {
        if (eased <= 0f || eased >= 1f)
        {
            _setter(_start);
            return;
        }

        float position = eased * (_offsets.Length - 1);
        int i = Math.Min((int)position, _offsets.Length - 2);
        float u = position - i;
        _setter(_start + _offsets[i] + ((_offsets[i + 1] - _offsets[i]) * u));
    }

    /// <summary>A uniform direction within the axes the strength moves.</summary>
    private Vector3 RandomDirection(RandomSource random)
    {
        var mask = new Vector3(Strength.X != 0f ? 1f : 0f, Strength.Y != 0f ? 1f : 0f, Strength.Z != 0f ? 1f : 0f);
        for (int attempt = 0; attempt < 32; attempt++)
        {
            Vector3 v = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)) * mask;
            float lengthSquared = v.LengthSquared();
            if (lengthSquared is > 1e-4f and <= 1f)
            {
                return v / MathF.Sqrt(lengthSquared);
            }
        }

        return mask.X != 0f ? Vector3.UnitX : mask.Y != 0f ? Vector3.UnitY : Vector3.UnitZ;
    }

    /// <summary>Roughly opposite the last direction, turned by up to <see cref="Randomness"/> degrees.</summary>
    private Vector3 NextDirection(Vector3 previous, RandomSource random)
    {
        Vector3 back = -previous;
        if (Randomness <= 0f)
        {
            return back;
        }

        Vector3 side = RandomDirection(random);
        side -= Vector3.Dot(side, back) * back;
        if (side.LengthSquared() < 1e-6f)
        {
            // The strength moves a single axis: there is no side to turn toward.
            return back;
        }

        side = side.Normalized();
        float angle = VectorMath.ToRadians(random.Range(-Randomness, Randomness));
        return (back * MathF.Cos(angle)) + (side * MathF.Sin(angle));
    }
}
