using Game.Scripts.Helpers;
using Platform.Animation;
using Platform.Core;

namespace Game.Scripts.Behaviours;

/// <summary>Feeds the body's animator with speed, oxygen and cues, and relays the end of the stand-up animation.</summary>
public sealed class CharacterAnimationBehaviour : Component, IAnimationEventReceiver
{
    public const string StoodUpEventName = "OnStoodUpAnimEvent";

    private static readonly int WalkingSpeedId = Animator.StringToHash("Speed");
    private static readonly int OxygenId = Animator.StringToHash("Oxygen");
    private static readonly int RestingAnimId = Animator.StringToHash("Resting");
    private static readonly int CelebrateAnimId = Animator.StringToHash("Celebrate");
    private static readonly int FallBackAnimId = Animator.StringToHash("FallBack");

    private Animator? _animator;

    /// <summary>Raised when the stand-up animation reaches its end.</summary>
    public event Action? OnStoodUp;

    public Animator? animator
    {
        get => _animator;
        set => _animator = value;
    }

    public RagdollHelper? ragdollHelper { get; set; }

    /// <summary>The body's animator, looked up among the children when not set.</summary>
    public Animator? Animator => _animator ??= GetComponentInChildren<Animator>(includeInactive: true);

    public static int RestingParameterId => RestingAnimId;

    public void UpdateSpeed(float speed) => Animator?.SetFloat(WalkingSpeedId, speed);

    public void UpdateOxygen(float oxygen) => Animator?.SetFloat(OxygenId, oxygen);

    public void SetCelebrate() => Animator?.SetTrigger(CelebrateAnimId);

    public void SetFallBack() => Animator?.SetTrigger(FallBackAnimId);

    /// <summary>The resting pose is chosen by speed alone; the parameter is never set.</summary>
    public void SetResting(bool toggle) => _ = toggle;

    public void ToggleRagdoll(bool toggle)
    {
        if (ragdollHelper is not null)
        {
            ragdollHelper.RagdollEnabled = toggle;
        }
    }

    public void OnStoodUpAnimEvent() => OnStoodUp?.Invoke();

    public void OnAnimationEvent(string name)
    {
        if (name == StoodUpEventName)
        {
            OnStoodUpAnimEvent();
        }
    }
}
