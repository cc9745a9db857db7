using Game.Scripts.Enums;
using Platform.Diagnostics;

namespace Game.Scripts.Utilities.Tutorials;

/// <summary>
/// Keeps one tutorial per kind and plays the one asked for. A played tutorial stays the active one, also after the
/// player has performed its gesture, until <see cref="StopActiveTutorial"/>; meanwhile no other can play.
/// </summary>
public sealed class TutorialController : Singleton<TutorialController>
{
    private TutorialBase? _activeTutorial;

    /// <summary>The tutorial of each kind, authored with the scene.</summary>
    public Dictionary<TutorialType, TutorialBase> tutorialDictionary { get; set; } = [];

    public TutorialBase? ActiveTutorial => _activeTutorial;

    /// <summary>True while a played tutorial is on screen waiting for its gesture (what holds a race back).</summary>
    public bool IsShowing => _activeTutorial is { IsAlive: true, IsCompleted: false } tutorial && tutorial.SceneObject.ActiveSelf;

    /// <summary>Plays the tutorial of the parameters' kind; false (logged) when one is active or there is none of that kind.</summary>
    public bool Play(TutorialParams tutorialParams)
    {
        ArgumentNullException.ThrowIfNull(tutorialParams);
        if (_activeTutorial is not null)
        {
            Log.Error("There is a tutorial which is currently running!", this);
            return false;
        }

        if (!tutorialDictionary.TryGetValue(tutorialParams.type, out TutorialBase? tutorial) || tutorial is not { IsAlive: true })
        {
            Log.Error("There is not a tutorial with type: type", this);
            return false;
        }

        _activeTutorial = tutorial;
        tutorial.Animate(tutorialParams);
        return true;
    }

    public void StopActiveTutorial()
    {
        if (_activeTutorial is null)
        {
            Log.Warning("There is not an active tutorial!", this);
            return;
        }

        _activeTutorial.OnFinish();
        _activeTutorial = null;
    }
}
