using System.Numerics;
using Platform.Core;
using Platform.Mathematics;

namespace Platform.Tweening;

/// <summary>Tweens of a transform's placement. Each targets the transform itself, so <c>Tweens.Kill(transform)</c> stops it.</summary>
public static class TransformTweens
{
    public static ValueTween<Vector3> TweenLocalPosition(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.Register(new TransformVectorTween(Tween.CurrentManager, transform, TransformPart.LocalPosition, end, duration));
    }

    /// <summary>Moves the transform in world space; the start is its world position when the tween starts.</summary>
    public static ValueTween<Vector3> TweenPosition(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.Register(new TransformVectorTween(Tween.CurrentManager, transform, TransformPart.Position, end, duration));
    }

    public static ValueTween<float> TweenLocalX(this Transform transform, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.LocalPosition.X, v => transform.LocalPosition = transform.LocalPosition with { X = v }, end, duration, transform);
    }

    public static ValueTween<float> TweenLocalY(this Transform transform, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.LocalPosition.Y, v => transform.LocalPosition = transform.LocalPosition with { Y = v }, end, duration, transform);
    }

    public static ValueTween<float> TweenLocalZ(this Transform transform, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.LocalPosition.Z, v => transform.LocalPosition = transform.LocalPosition with { Z = v }, end, duration, transform);
    }

    public static ValueTween<Vector3> TweenLocalScale(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.Register(new TransformVectorTween(Tween.CurrentManager, transform, TransformPart.LocalScale, end, duration));
    }

    /// <summary>Scales uniformly to <paramref name="end"/> on every axis.</summary>
    public static ValueTween<Vector3> TweenLocalScale(this Transform transform, float end, float duration) =>
        transform.TweenLocalScale(new Vector3(end), duration);

    /// <summary>Turns to the rotation of <paramref name="eulerDegrees"/> by the shortest way (at most 180°).</summary>
    public static ValueTween<Quaternion> TweenLocalRotation(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.TweenLocalRotation(VectorMath.Euler(eulerDegrees), duration);

    public static ValueTween<Quaternion> TweenLocalRotation(this Transform transform, Quaternion end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.Register(new TransformRotationTween(Tween.CurrentManager, transform, TransformPart.LocalRotation, end, duration));
    }

    /// <summary>Turns in world space to the rotation of <paramref name="eulerDegrees"/> by the shortest way.</summary>
    public static ValueTween<Quaternion> TweenRotation(this Transform transform, Vector3 eulerDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.Register(new TransformRotationTween(Tween.CurrentManager, transform, TransformPart.Rotation, VectorMath.Euler(eulerDegrees), duration));
    }

    /// <summary>Shakes the local position by up to <paramref name="strength"/> on every axis; see <see cref="Tween.Shake"/>.</summary>
    public static ShakeTween TweenShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        transform.TweenShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> per axis; a zero axis stays still.</summary>
    public static ShakeTween TweenShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.Shake(() => transform.LocalPosition, v => transform.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut, transform);
    }

    /// <summary>Shakes the local scale by up to <paramref name="strength"/> on every axis; see <see cref="Tween.Shake"/>.</summary>
    public static ShakeTween TweenShakeScale(this Transform transform, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        transform.TweenShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static ShakeTween TweenShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.Shake(() => transform.LocalScale, v => transform.LocalScale = v, duration, strength, vibrato, randomness, fadeOut, transform);
    }

    /// <summary>Moves the world position from where it is when the tween starts through <paramref name="worldPoints"/>; see <see cref="Tween.Path"/>.</summary>
    public static PathTween TweenPath(this Transform transform, IReadOnlyList<Vector3> worldPoints, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.Path(() => transform.Position, v => transform.Position = v, worldPoints, duration, transform);
    }
}
