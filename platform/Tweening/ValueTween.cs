using System.Numerics;
using Platform.Mathematics;

namespace Platform.Tweening;

/// <summary>
/// A tween of one value through a getter and a setter: from the value read when the tween starts (after its delay)
/// to <see cref="EndValue"/>. The first and last steps write the start and end values exactly.
/// </summary>
public abstract class ValueTween<T> : Tween
    where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;

    private protected ValueTween(TweenManager manager, Func<T> getter, Action<T> setter, T end, float duration, object? target)
        : base(manager, target, duration)
    {
        _getter = NotNull(getter, nameof(getter));
        _setter = NotNull(setter, nameof(setter));
        EndValue = end;
    }

    /// <summary>The value read when the tween started; default until then.</summary>
    public T StartValue { get; private set; }

    public T EndValue { get; }

    private protected override void CaptureStart() => StartValue = _getter();

    private protected override void Render(int loopIndex, float loopTime)
    {
        Apply(EasedProgress(loopIndex, loopTime), loopIndex);
        InvokeUpdate();
    }

    private protected override void RenderStart()
    {
        Apply(0f, 0);
        InvokeUpdate();
    }

    /// <summary>The value a fraction <paramref name="t"/> of the way from a to b; t may leave 0..1 for overshooting eases.</summary>
    private protected abstract T Interpolate(T a, T b, float t);

    /// <summary>The start moved on by <paramref name="loops"/> times the change from start to end (incremental loops).</summary>
    private protected abstract T Shift(T start, T end, int loops);

    private void Apply(float eased, int loopIndex)
    {
        T a = StartValue;
        T b = EndValue;
        if (LoopMode == LoopMode.Incremental && loopIndex > 0)
        {
            a = Shift(StartValue, EndValue, loopIndex);
            b = Shift(StartValue, EndValue, loopIndex + 1);
        }

        T value = eased == 0f ? a : eased == 1f ? b : Interpolate(a, b, eased);
        _setter(value);
    }
}

internal sealed class FloatTween(TweenManager manager, Func<float> getter, Action<float> setter, float end, float duration, object? target)
    : ValueTween<float>(manager, getter, setter, end, duration, target)
{
    private protected override float Interpolate(float a, float b, float t) => a + ((b - a) * t);

    private protected override float Shift(float start, float end, int loops) => start + ((end - start) * loops);
}

internal sealed class IntTween(TweenManager manager, Func<int> getter, Action<int> setter, int end, float duration, object? target)
    : ValueTween<int>(manager, getter, setter, end, duration, target)
{
    private protected override int Interpolate(int a, int b, float t) =>
        ToInt(Math.Round(a + (((double)b - a) * t), MidpointRounding.AwayFromZero));

    private protected override int Shift(int start, int end, int loops) => ToInt(start + (((double)end - start) * loops));

    private static int ToInt(double v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);
}

internal sealed class Vector2Tween(TweenManager manager, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, object? target)
    : ValueTween<Vector2>(manager, getter, setter, end, duration, target)
{
    private protected override Vector2 Interpolate(Vector2 a, Vector2 b, float t) => a + ((b - a) * t);

    private protected override Vector2 Shift(Vector2 start, Vector2 end, int loops) => start + ((end - start) * loops);
}

internal sealed class Vector3Tween(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target)
    : ValueTween<Vector3>(manager, getter, setter, end, duration, target)
{
    private protected override Vector3 Interpolate(Vector3 a, Vector3 b, float t) => a + ((b - a) * t);

    private protected override Vector3 Shift(Vector3 start, Vector3 end, int loops) => start + ((end - start) * loops);
}

internal sealed class QuaternionTween(TweenManager manager, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration, object? target)
    : ValueTween<Quaternion>(manager, getter, setter, end, duration, target)
{
    // Slerp takes the shorter of the two arcs between q and −q, so a turn never exceeds 180°.
    private protected override Quaternion Interpolate(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(a, b, t));

    private protected override Quaternion Shift(Quaternion start, Quaternion end, int loops)
    {
        Quaternion step = Quaternion.Normalize(end * Quaternion.Inverse(start));
        if (step.W < 0f)
        {
            step = Quaternion.Negate(step);
        }

        float sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - (step.W * step.W)));
        if (sinHalf < 1e-6f)
        {
            return start;
        }

        var axis = new Vector3(step.X, step.Y, step.Z) / sinHalf;
        float angle = 2f * MathF.Acos(Math.Clamp(step.W, -1f, 1f));
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, angle * loops) * start);
    }
}

internal sealed class ColorTween(TweenManager manager, Func<Color> getter, Action<Color> setter, Color end, float duration, object? target)
    : ValueTween<Color>(manager, getter, setter, end, duration, target)
{
    // Channels beyond 0..1 would wrap when turned into bytes, so overshooting eases are held at the ends.
    private protected override Color Interpolate(Color a, Color b, float t) => Color.Lerp(a, b, t);

    private protected override Color Shift(Color start, Color end, int loops) => new(
        Channel(start.R, end.R, loops),
        Channel(start.G, end.G, loops),
        Channel(start.B, end.B, loops),
        Channel(start.A, end.A, loops));

    private static float Channel(float start, float end, int loops) => Math.Clamp(start + ((end - start) * loops), 0f, 1f);
}
