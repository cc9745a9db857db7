using System.Numerics;
using Game.Scripts.Enums;

namespace Game.Scripts.Utilities.Tutorials;

/// <summary>What to play: the kind of tutorial, who to call once it has hidden itself, its line and its pace.</summary>
public class TutorialParams
{
    public TutorialParams(TutorialType type, Action? onComplete = null, string text = "", float animSpeedMultiplier = 1f)
    {
        this.type = type;
        OnComplete = onComplete;
        this.text = text ?? string.Empty;
        this.animSpeedMultiplier = ValidSpeed(animSpeedMultiplier);
    }

    public TutorialType type { get; }

    /// <summary>Called after the tutorial has hidden itself.</summary>
    public Action? OnComplete { get; }

    /// <summary>The line the tutorial shows; empty keeps the authored one.</summary>
    public string text { get; }

    /// <summary>Divides the hand animations' durations.</summary>
    public float animSpeedMultiplier { get; }

    /// <summary>A pace that divides durations safely: anything but a positive number plays at the normal pace.</summary>
    public static float ValidSpeed(float multiplier) => float.IsFinite(multiplier) && multiplier > 0f ? multiplier : 1f;
}

/// <summary>A hint tutorial's parameters: the local positions of its markers.</summary>
public sealed class HintTutorialParams : TutorialParams
{
    public HintTutorialParams(List<Vector3> hintScreenPoints, Action? onComplete = null, string text = "", float animSpeedMultiplier = 1f)
        : base(TutorialType.Hint, onComplete, text, animSpeedMultiplier)
    {
        this.hintScreenPoints = hintScreenPoints ?? [];
    }

    public List<Vector3> hintScreenPoints { get; }
}
