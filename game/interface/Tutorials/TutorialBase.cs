using System.Collections;
using Platform.Core;
using Platform.UI;

namespace Game.Scripts.Utilities.Tutorials;

/// <summary>
/// A gesture tutorial: shown while it waits for its gesture, over a line of text. Once finished it hides itself at
/// the next frame's check and calls the player of it back. Pointer presses and drags that reach its object are
/// handed to the kind.
/// </summary>
public abstract class TutorialBase : Component, IPointerDownHandler, IDragHandler
{
    private int _plays;

    /// <summary>The tutorial's line; its authored words stay unless a play brings others.</summary>
    public Text? Text { get; set; }

    public bool IsCompleted { get; protected set; }

    public virtual void Animate(TutorialParams tutorialParams)
    {
        ArgumentNullException.ThrowIfNull(tutorialParams);
        IsCompleted = false;
        SceneObject.SetActive(true);
        if (!string.IsNullOrEmpty(tutorialParams.text) && Text is not null)
        {
            Text.Value = tutorialParams.text;
        }

        StartRoutine(WaitForCompletion(++_plays, tutorialParams.OnComplete));
    }

    public virtual void OnFinish() => IsCompleted = true;

    public virtual void OnDrag(PointerEventData eventData)
    {
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
    }

    private IEnumerator WaitForCompletion(int play, Action? onComplete)
    {
        // A play that was finished and at once replaced (stopped and played again in one frame) still calls its own
        // caller back, but leaves the object to the newer play.
        yield return Wait.Until(() => IsCompleted || play != _plays);
        if (play == _plays)
        {
            SceneObject.SetActive(false);
        }

        onComplete?.Invoke();
    }
}
