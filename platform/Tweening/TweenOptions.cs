namespace Platform.Tweening;

/// <summary>Settings of a tween, chained after its creation: <c>t.TweenLocalX(63f, 0.15f).WithEase(Ease.Linear).OnComplete(...)</c>.</summary>
public static class TweenOptions
{
    public static T WithEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.SetEase(ease);
        return tween;
    }

    /// <summary>The ease named <paramref name="easeName"/> (designers' data), ignoring case.</summary>
    /// <exception cref="FormatException">No ease has that name.</exception>
    public static T WithEase<T>(this T tween, string easeName)
        where T : Tween => tween.WithEase(Easing.Parse(easeName));

    /// <summary>Waits <paramref name="seconds"/> before starting; the start values are read when the wait is over.</summary>
    public static T WithDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.SetDelay(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> loops (−1: forever; 0 counts as 1).</summary>
    public static T WithLoops<T>(this T tween, int loops, LoopMode mode = LoopMode.Restart)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.SetLoops(loops, mode);
        return tween;
    }

    /// <summary>The object kill-by-target and is-tweening match this tween by.</summary>
    public static T WithTarget<T>(this T tween, object? target)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.SetTarget(target);
        return tween;
    }

    /// <summary>Runs on real time: unaffected by the cap and scale of game time. Members follow their sequence.</summary>
    public static T Unscaled<T>(this T tween, bool unscaled = true)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.SetUnscaled(unscaled);
        return tween;
    }

    /// <summary>Runs when the tween starts, after its delay and after its start values were read.</summary>
    public static T OnStart<T>(this T tween, Action action)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        ArgumentNullException.ThrowIfNull(action);
        tween.AddStart(action);
        return tween;
    }

    /// <summary>Runs after every application of a value.</summary>
    public static T OnUpdate<T>(this T tween, Action action)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        ArgumentNullException.ThrowIfNull(action);
        tween.AddUpdate(action);
        return tween;
    }

    /// <summary>
    /// Runs after the final value, once the tween no longer counts as active; it may start or kill tweens on the same
    /// target. Added callbacks run in the order they were added.
    /// </summary>
    public static T OnComplete<T>(this T tween, Action action)
        where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        ArgumentNullException.ThrowIfNull(action);
        tween.AddComplete(action);
        return tween;
    }
}
