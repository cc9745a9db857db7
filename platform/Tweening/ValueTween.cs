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
    private protected ValueTween(TweenManager manager, T end, float duration, object? target)
        : base(manager, target, duration)
    {
        EndValue = end;
    }

    /// <summary>The value read when the tween started; default until then.</summary>
    public T StartValue { get; private set; }

    public T EndValue { get; }

    private protected override void CaptureStart() => StartValue = Read();

    /// <summary>The animated value as it is now.</summary>
    private protected abstract T Read();

    private protected abstract void Write(T value);
}

/// <summary>How a value tween mixes and steps its kind of value; static, so the per-frame update calls it directly.</summary>
internal interface IValueMath<T>
{
    /// <summary>The value a fraction <paramref name="t"/> of the way from a to b; t may leave 0..1 for overshooting eases.</summary>
    static abstract T Interpolate(T a, T b, float t);

    /// <summary>The start moved on by <paramref name="loops"/> times the change from start to end (incremental loops).</summary>
    static abstract T Shift(T start, T end, int loops);
}

/// <summary>A value tween of one kind of value, with its math known to the compiler.</summary>
internal abstract class ValueTween<T, TMath> : ValueTween<T>
    where T : struct
    where TMath : struct, IValueMath<T>
{
    private protected ValueTween(TweenManager manager, T end, float duration, object? target)
        : base(manager, end, duration, target)
    {
    }

    private protected sealed override void Render(int loopIndex, float loopTime)
    {
        Apply(EasedProgress(loopIndex, loopTime), loopIndex);
        InvokeUpdate();
    }

    private protected sealed override void RenderStart()
    {
        Apply(0f, 0);
        InvokeUpdate();
    }

    private void Apply(float eased, int loopIndex)
    {
        T a = StartValue;
        T b = EndValue;
        if (LoopMode == LoopMode.Incremental && loopIndex > 0)
        {
            a = TMath.Shift(StartValue, EndValue, loopIndex);
            b = TMath.Shift(StartValue, EndValue, loopIndex + 1);
        }

        Write(eased == 0f ? a : eased == 1f ? b : TMath.Interpolate(a, b, eased));
    }
}

/// <summary>A value tween reaching its value through a getter and a setter.</summary>
internal class AccessorTween<T, TMath> : ValueTween<T, TMath>
    where T : struct
    where TMath : struct, IValueMath<T>
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;

    public AccessorTween(TweenManager manager, Func<T> getter, Action<T> setter, T end, float duration, object? target)
        : base(manager, end, duration, target)
    {
        _getter = NotNull(getter, nameof(getter));
        _setter = NotNull(setter, nameof(setter));
    }

    private protected sealed override T Read() => _getter();

    private protected sealed override void Write(T value) => _setter(value);
}

internal sealed class FloatTween(TweenManager manager, Func<float> getter, Action<float> setter, float end, float duration, object? target)
    : AccessorTween<float, FloatMath>(manager, getter, setter, end, duration, target);

internal readonly struct FloatMath : IValueMath<float>
{
    public static float Interpolate(float a, float b, float t) => a + ((b - a) * t);

    public static float Shift(float start, float end, int loops) => start + ((end - start) * loops);
}

internal sealed class IntTween(TweenManager manager, Func<int> getter, Action<int> setter, int end, float duration, object? target)
    : AccessorTween<int, IntMath>(manager, getter, setter, end, duration, target);

internal readonly struct IntMath : IValueMath<int>
{
    public static int Interpolate(int a, int b, float t) =>
        ToInt(Math.Round(a + (((double)b - a) * t), MidpointRounding.AwayFromZero));

    public static int Shift(int start, int end, int loops) => ToInt(start + (((double)end - start) * loops));

    private static int ToInt(double v) => (int)Math.Clamp(v, int.MinValue, int.MaxValue);
}

internal sealed class Vector2Tween(TweenManager manager, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration, object? target)
    : AccessorTween<Vector2, Vector2Math>(manager, getter, setter, end, duration, target);

internal readonly struct Vector2Math : IValueMath<Vector2>
{
    public static Vector2 Interpolate(Vector2 a, Vector2 b, float t) => a + ((b - a) * t);

    public static Vector2 Shift(Vector2 start, Vector2 end, int loops) => start + ((end - start) * loops);
}

internal sealed class Vector3Tween(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target)
    : AccessorTween<Vector3, Vector3Math>(manager, getter, setter, end, duration, target);

internal readonly struct Vector3Math : IValueMath<Vector3>
{
    public static Vector3 Interpolate(Vector3 a, Vector3 b, float t) => a + ((b - a) * t);

    public static Vector3 Shift(Vector3 start, Vector3 end, int loops) => start + ((end - start) * loops);
}

internal sealed class QuaternionTween(TweenManager manager, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration, object? target)
    : AccessorTween<Quaternion, QuaternionMath>(manager, getter, setter, end, duration, target);

internal readonly struct QuaternionMath : IValueMath<Quaternion>
{
    // Slerp takes the shorter of the two arcs between q and −q, so a turn never exceeds 180°.
    public static Quaternion Interpolate(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(a, b, t));

    public static Quaternion Shift(Quaternion start, Quaternion end, int loops)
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
    : AccessorTween<Color, ColorMath>(manager, getter, setter, end, duration, target);

internal readonly struct ColorMath : IValueMath<Color>
{
    // Channels beyond 0..1 would wrap when turned into bytes, so overshooting eases are held at the ends.
    public static Color Interpolate(Color a, Color b, float t) => Color.Lerp(a, b, t);

    public static Color Shift(Color start, Color end, int loops) => new(
        Channel(start.R, end.R, loops),
        Channel(start.G, end.G, loops),
        Channel(start.B, end.B, loops),
        Channel(start.A, end.A, loops));

    private static float Channel(float start, float end, int loops) => Math.Clamp(start + ((end - start) * loops), 0f, 1f);
}
