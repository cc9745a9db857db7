using System.Numerics;
using Platform.Core;

namespace Platform.Tweening;

/// <summary>Which placement of a transform a transform tween animates.</summary>
internal enum TransformPart
{
    LocalPosition,
    Position,
    LocalScale,
    LocalRotation,
    Rotation,
}

/// <summary>
/// A tween of a transform's position or scale that reads and writes the transform itself: the commonest tweens,
/// spared a getter and a setter to call (and to fetch) every frame.
/// </summary>
internal sealed class TransformVectorTween(TweenManager manager, Transform transform, TransformPart part, Vector3 end, float duration)
    : ValueTween<Vector3, Vector3Math>(manager, end, duration, transform)
{
    private protected override Vector3 Read() => part switch
    {
        TransformPart.LocalPosition => transform.LocalPosition,
        TransformPart.Position => transform.Position,
        _ => transform.LocalScale,
    };

    private protected override void Write(Vector3 value)
    {
        switch (part)
        {
            case TransformPart.LocalPosition:
                transform.LocalPosition = value;
                break;
            case TransformPart.Position:
                transform.Position = value;
                break;
            default:
                transform.LocalScale = value;
                break;
        }
    }
}

/// <summary>A tween of a transform's local or world rotation that reads and writes the transform itself.</summary>
internal sealed class TransformRotationTween(TweenManager manager, Transform transform, TransformPart part, Quaternion end, float duration)
    : ValueTween<Quaternion, QuaternionMath>(manager, end, duration, transform)
{
    private protected override Quaternion Read() => part == TransformPart.LocalRotation ? transform.LocalRotation : transform.Rotation;

    private protected override void Write(Quaternion value)
    {
        if (part == TransformPart.LocalRotation)
        {
            transform.LocalRotation = value;
        }
        else
        {
            transform.Rotation = value;
        }
    }
}
