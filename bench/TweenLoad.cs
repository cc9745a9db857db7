using Platform.Core;

namespace Bench;

/// <summary>Starts the benchmark's endless tweens (filled in once the tween service lands).</summary>
internal static class TweenLoad
{
    public static void Start(Transform target) => _ = target;
}
