/*
 * Pulses a hint marker with two endless scale tweens, one on the point and one on the hand.
 * HintTutorial calls Init once it has placed a marker, and Dispose when the marker is to stop.
 */
using System.Numerics;
using Platform.Core;
using Platform.Tweening;
using Platform.UI;

namespace Game.Scripts.Utilities.Tutorials;

/// <summary>One hint marker: a point that swells and a hand that presses on it.</summary>
public sealed class HintElement : Component
{
    /// <summary>
    /// Time for one direction of the pulse; the yoyo loop doubles it, so out and back takes 1.8
    /// seconds at normal speed.
    /// </summary>
    public const float PulseSeconds = 0.9f;

    /// <summary>The hand picture (a drawn hand may be several pictures under one transform).</summary>
    public Transform? handImage { get; set; }

    public Transform? pointImage { get; set; }

    public RectTransform? rectTransform { get; set; }

    public Vector3 _initialScale { get; set; } = Vector3.One;

    public RectTransform RectTransform => rectTransform ??= SceneObject.FindOrAddComponent<RectTransform>();

    public void Init(bool animateHand = true, bool animatePoint = true, float speedMultiplier = 1f)
    {
        // Dividing makes larger multipliers quicker: a valid speed of 2 gives 0.45 seconds.
        float d = PulseSeconds / TutorialParams.ValidSpeed(speedMultiplier);
        if (pointImage is { } point)
        {
            // Resetting first keeps the 1.5 target from growing out of an already swollen scale.
            point.LocalScale = _initialScale;
            if (animatePoint)
            {
                point.TweenLocalScale(point.LocalScale * 1.5f, d).WithEase(Ease.Linear).WithLoops(-1, LoopMode.Yoyo);
            }
        }

        if (handImage is { } hand && animateHand)
        {
            hand.TweenLocalScale(hand.LocalScale * 0.8f, d).WithEase(Ease.Linear).WithLoops(-1, LoopMode.Yoyo);
        }
    }

    /// <summary>
    /// The loops have no end of their own, so they must be killed here.
    /// </summary>
    public void Dispose()
    {
        if (pointImage is not null)
        {
            Tweens.Kill(pointImage);
        }

        if (handImage is not null)
        {
            Tweens.Kill(handImage);
        }
    }
}
