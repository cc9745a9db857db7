using Platform.Core;

namespace Platform.Tweening;

/// <summary>The running engine's tweens, for game code: <c>Tweens.Kill(image)</c>, <c>Tweens.IsTweening(image)</c>.</summary>
public static class Tweens
{
    private static TweenManager Manager => Engine.Current.Tweens;

    /// <inheritdoc cref="TweenManager.Kill"/>
    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);

    /// <inheritdoc cref="TweenManager.IsTweening"/>
    public static bool IsTweening(object target) => Manager.IsTweening(target);

    /// <inheritdoc cref="TweenManager.KillAll"/>
    public static int KillAll(bool complete = false) => Manager.KillAll(complete);

    /// <inheritdoc cref="TweenManager.ActiveCount"/>
    public static int ActiveCount => Manager.ActiveCount;
}
