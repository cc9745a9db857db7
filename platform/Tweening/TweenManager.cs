namespace Platform.Tweening;

/// <summary>Runs every tween of the engine; advanced once per frame after the routines.</summary>
public sealed partial class TweenManager
{
    internal TweenManager()
    {
    }

    /// <summary>Advances scaled tweens by <paramref name="scaledDelta"/> and unscaled ones by <paramref name="unscaledDelta"/>.</summary>
    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        _ = scaledDelta;
        _ = unscaledDelta;
    }
}
