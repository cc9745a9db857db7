using System.Numerics;
using Platform.Core;
using Platform.Tweening;
using Platform.UI;

namespace Game.Scripts.Utilities.Tutorials;

/// <summary>A hand that presses and lifts, over and over, until the player touches the screen.</summary>
public sealed class TapTutorial : TutorialBase
{
    public const float PulseSeconds = 0.6f;
    public const float PulseScale = 0.8f;

    public Transform? HandImage { get; set; }

    public Vector3 _initialScale { get; set; } = Vector3.One;

    public override void Animate(TutorialParams tutorialParams)
    {
        base.Animate(tutorialParams);
        if (HandImage is null)
        {
            return;
        }

        // A pulse left from a play that ended without a touch would fight this one.
        Tweens.Kill(HandImage);
        HandImage.LocalScale = _initialScale;
        HandImage.TweenLocalScale(HandImage.LocalScale * PulseScale, PulseSeconds / tutorialParams.animSpeedMultiplier)
            .WithEase(Ease.Linear)
            .WithLoops(-1, LoopMode.Yoyo);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (HandImage is not null)
        {
            Tweens.Kill(HandImage, complete: true);
        }

        OnFinish();
        if (HandImage is not null)
        {
            HandImage.LocalScale = _initialScale;
        }
    }
}
