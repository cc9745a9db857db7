namespace Platform.Core;

/// <summary>
/// Holding game time still while something covers the game (a full-screen ad), as a phone does by pausing the app.
/// Frames go on running, so the cover can draw and count down on real time; scaled time, the physics steps, game
/// waits and scaled tweens stand still. Each holder freezes once; time moves again when the last one lets go, and
/// the time scale itself is left alone.
/// </summary>
public sealed partial class EngineTime
{
    private readonly HashSet<object> _freezeHolders = new(ReferenceEqualityComparer.Instance);

    /// <summary>True while any holder keeps game time still; frames from the next one on advance no game time.</summary>
    public bool IsScaledTimeFrozen => _freezeHolders.Count > 0;

    /// <summary>Stops game time from the next frame on, until <paramref name="holder"/> releases it.</summary>
    public void FreezeScaledTime(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        _freezeHolders.Add(holder);
    }

    /// <summary>Lets game time move again for <paramref name="holder"/>; false when it held none.</summary>
    public bool ReleaseScaledTime(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        return _freezeHolders.Remove(holder);
    }
}
