using System.Numerics;
using Platform.Core;
using Platform.Tweening;
using Platform.UI;

namespace Game.Scripts.Utilities.Tutorials;

/// <summary>
/// A hand that presses, a ring under it that swells as the press is held, a pause, and both back; over and over
/// until the player touches the screen.
/// </summary>
public sealed class HoldTutorial : TutorialBase
{
    private TweenSequence? _sequence;

    public Transform? holdPoint { get; set; }

    public Transform? HandImage { get; set; }

    public Vector3 _initialScale { get; set; } = Vector3.One;

    public override void Animate(TutorialParams tutorialParams)
    {
        base.Animate(tutorialParams);
        if (HandImage is null || holdPoint is null)
        {
            return;
        }

        HandImage.LocalScale = _initialScale;
        float s = tutorialParams.animSpeedMultiplier;

        // The sequence outlives the touch that finishes a play, so a replay replaces it rather than adding one.
        _sequence?.Kill();
        _sequence = Tween.Sequence(this)
            .Append(HandImage.TweenLocalScale(_initialScale * 0.9f, 0.9f / s).WithEase(Ease.Linear))
            .Append(holdPoint.TweenLocalScale(_initialScale * 1.5f, 0.9f / s).WithEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Append(HandImage.TweenLocalScale(_initialScale, 0.6f / s).WithEase(Ease.Linear))
            .Join(holdPoint.TweenLocalScale(_initialScale, 0.6f / s).WithEase(Ease.Linear))
            .WithLoops(-1, LoopMode.Restart);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        OnFinish();
        if (HandImage is not null)
        {
            HandImage.LocalScale = _initialScale;
        }
    }
}
