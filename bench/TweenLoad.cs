using System.Numerics;
using Platform.Core;
using Platform.Tweening;

namespace Bench;

/// <summary>The benchmark's running tweens: each object bobs between two points for ever.</summary>
internal static class TweenLoad
{
    public static void Start(Transform target) =>
        target.TweenLocalPosition(Vector3.One, 2f).WithLoops(-1, LoopMode.Yoyo);
}
