using System.Collections;
using System.Numerics;
using Platform.Core;
using Platform.Mathematics;
using Platform.Navigation;
using Platform.Particles;
using Platform.Physics;
using Platform.Tweening;

namespace Game.Scripts.Behaviours;

/// <summary>
/// The body-independent core of every racer: moves over the navigation mesh toward a target, runs the oxygen model
/// (falls while moving, rises while resting, twice as fast in a shelter; speed follows oxygen; death at 0), senses
/// danger ahead, finds shelters, dies on a boulder. Controllers decide where to go; this carries it out.
/// </summary>
public sealed partial class CharacterBehaviour : Component, ITriggerReceiver
{
    public const float CriticOxygenLevel = 30f;
    public const float DangerRadius = 35f;

    private static readonly List<Collider> DangerHits = [];
    private static readonly List<RaycastHit> SpotHits = [];
    private static readonly List<HidingSpotBehaviour> SpotsInRange = [];

    // A racer steered by a finger or a bot heads somewhere new every frame or step: the waits are made once.
    private static readonly Wait ArrivalCheckDelay = Wait.Seconds(0.25f);
    private static int _obstacleMask;
    private static int _hidingSpotMask;

    private float _oxygenDrainSpeed;
    private float _oxygenFillSpeed;
    private float _acceleration;
    private float _maxSpeed;
    private float _minSpeed;
    private float _oxygenDrainSpeedMultiplier = 1f;
    private float _speedMultiplier = 1f;
    private float _speed;
    private Routine? _destinationCheckRoutine;
    private ArrivalCheck? _arrivalCheck;
    private Wait? _arrivedWait;
    private Routine? _breathingRoutine;
    private bool _isSweating;
    private Tween? _fallBackTween;

    /// <summary>Raised once, when the character dies.</summary>
    public event Action<CharacterBehaviour>? Died;

    // Authored on the character template.
    public NavAgent agent { get; set; } = null!;

    public Collider characterCollider { get; set; } = null!;

    public float stoppingDistance { get; set; } = 0.4f;

    public float turnSpeed { get; set; } = 720f;

    public CharacterBodyBehaviour? body { get; set; }

    public ParticleEmitter? sweatingParticle { get; set; }

    public ParticleEmitter? speedParticle { get; set; }

    public float OxygenLevel { get; private set; }

    public bool IsDead { get; private set; }

    public bool InCover { get; private set; }

    public bool IsResting { get; private set; }

    public bool InDanger { get; private set; }

    public bool CanMove { get; private set; }

    public new string Name { get; private set; } = string.Empty;

    public float OxygenFillSpeedMultiplier => InCover ? 2f : 1f;

    /// <summary>The speed last given to the agent.</summary>
    public float CurrentSpeedSetting => _speed;

    private static int ObstacleMask => _obstacleMask != 0 ? _obstacleMask : _obstacleMask = Layers.Mask("Obstacle");

    private static int HidingSpotMask => _hidingSpotMask != 0 ? _hidingSpotMask : _hidingSpotMask = Layers.Mask("HidingSpot");

    public void Init(string name, float minSpeed, float maxSpeed, float acceleration, float oxygenDrainSpeed, float oxygenFillSpeed,
        float oxygenDrainSpeedMultiplier, float speedMultiplier)
    {
        Name = name;
        _minSpeed = minSpeed;
        _maxSpeed = maxSpeed;
        _acceleration = acceleration;
        _oxygenDrainSpeed = oxygenDrainSpeed;
        _oxygenFillSpeed = oxygenFillSpeed;
        _oxygenDrainSpeedMultiplier = oxygenDrainSpeedMultiplier;
        _speedMultiplier = speedMultiplier;

        agent.AutoBraking = true;
        agent.Speed = minSpeed;
        agent.Acceleration = acceleration;
        agent.StoppingDistance = stoppingDistance;
        agent.AngularSpeed = turnSpeed;

        characterCollider.Enabled = true;
        characterCollider.IsTrigger = true;

        CanMove = true;
        IsResting = true;
        OxygenLevel = 100f;
        _speed = maxSpeed;

        body?.Init();
        _breathingRoutine = StartRoutine(Breathe());
    }

    public void Dispose()
    {
        StopRoutine(_breathingRoutine);
        _breathingRoutine = null;
        _fallBackTween?.Kill();
        if (body?.CharacterAnimator is { } animator)
        {
            animator.OnStoodUp -= OnStoodUp;
        }
    }

    /// <summary>Runs toward <paramref name="targetPos"/>; <paramref name="callback"/> runs on arrival.</summary>
    public void Move(Vector3 targetPos, Action? callback)
    {
        agent.SetDestination(targetPos);
        agent.IsStopped = false;
        IsResting = false;
        ArrivalCheck check = _arrivalCheck ??= new ArrivalCheck(this);
        check.Begin(callback);
        _destinationCheckRoutine = RestartRoutine(_destinationCheckRoutine, check);
    }

    /// <summary>Stops where it stands and rests.</summary>
    public void StopMovement()
    {
        agent.IsStopped = true;
        IsResting = true;
        StopRoutine(_destinationCheckRoutine);
        _destinationCheckRoutine = null;
    }

    public void Die()
    {
        if (IsDead)
        {
            return;
        }

        StopSweating();
        characterCollider.Enabled = false;
        IsDead = true;
        StopRoutine(_breathingRoutine);
        _breathingRoutine = null;
        StopMovement();
        body?.ToggleRagdoll(true);
        Died?.Invoke(this);
    }

    public void ToggleCollider(bool toggle) => characterCollider.Enabled = toggle;

    public void SetCover(bool inCover) => InCover = inCover;

    public void ToggleResting(bool toggle) => IsResting = toggle;

    public void SetUpgrades(float oxygenDrainSpeedMultiplier, float speedMultiplier)
    {
        _oxygenDrainSpeedMultiplier = oxygenDrainSpeedMultiplier;
        _speedMultiplier = speedMultiplier;
    }

    public void Celebrate() => body?.CharacterAnimator?.SetCelebrate();

    /// <summary>The stumble against a shelter: stops, falls back 2.5 units and may move again once it has stood up.</summary>
    public void FallBack()
    {
        agent.IsStopped = true;
        CharacterAnimationBehaviour? animator = body?.CharacterAnimator;
        animator?.SetFallBack();
        CanMove = false;
        if (animator is not null)
        {
            animator.OnStoodUp += OnStoodUp;
        }
        else
        {
            // Without a body nothing would ever signal the end of the stand-up; do not freeze the racer.
            CanMove = true;
        }

        Vector3 target = Transform.Position - (2.5f * Transform.Forward);
        _fallBackTween = Transform.TweenPosition(target, 0.6f);
    }

    // ---- shelters ----

    /// <summary>Shelters swept by a sphere of <paramref name="range"/> one unit along the forward, from a point one unit up.</summary>
    public List<HidingSpotBehaviour> GetNearbySpots(float range)
    {
        var spots = new List<HidingSpotBehaviour>();
        CollectNearbySpots(range, spots);
        return spots;
    }

    /// <summary>The nearest spot; on equal distances the earlier one wins.</summary>
    public HidingSpotBehaviour? GetClosestSpot(List<HidingSpotBehaviour> spots) => ClosestSpot(spots, freeOnly: false);

    /// <summary>The nearest unoccupied spot in range; a reserved one still counts (callers check reservations).</summary>
    public HidingSpotBehaviour? GetAvailableHidingSpotInRange(float range)
    {
        // Bots ask every physics step while they look for cover; the spots go through a list kept for it.
        try
        {
            CollectNearbySpots(range, SpotsInRange);
            return ClosestSpot(SpotsInRange, freeOnly: true);
        }
        finally
        {
            SpotsInRange.Clear();
        }
    }

    /// <summary>The nearest spot in range, occupied or not.</summary>
    public HidingSpotBehaviour? GetClosestHidingSpot(float range) => GetClosestSpot(GetNearbySpots(range));

    private void CollectNearbySpots(float range, List<HidingSpotBehaviour> spots)
    {
        // The hits go through a list kept for them.
        Vector3 origin = Transform.Position + Vector3.UnitY;
        Physics.SphereCastAll(origin, range, Transform.Forward, 1f, SpotHits, HidingSpotMask);
        foreach (RaycastHit hit in SpotHits)
        {
            HidingSpotBehaviour? spot = hit.Collider.SceneObject.GetComponent<HidingSpotBehaviour>();
            if (spot is not null)
            {
                spots.Add(spot);
            }
        }

        SpotHits.Clear();
    }

    private HidingSpotBehaviour? ClosestSpot(List<HidingSpotBehaviour> spots, bool freeOnly)
    {
        HidingSpotBehaviour? best = null;
        float bestDistance = float.PositiveInfinity;
        Vector3 here = Transform.Position;
        foreach (HidingSpotBehaviour spot in spots)
        {
            if (freeOnly && spot.IsOccuppied)
            {
                continue;
            }

            float d = Vector3.Distance(here, spot.Transform.Position);
            if (d < bestDistance)
            {
                best = spot;
                bestDistance = d;
            }
        }

        return best;
    }

    // ---- engine steps ----

    protected override void OnFrame()
    {
        if (IsDead)
        {
            return;
        }

        if (body?.CharacterAnimator is { } animator)
        {
            animator.UpdateSpeed(agent.Velocity.Length());
            animator.UpdateOxygen(OxygenLevel / 100f);
        }

        if (_isSweating && OxygenLevel > CriticOxygenLevel)
        {
            StopSweating();
        }
        else if (!_isSweating && OxygenLevel < CriticOxygenLevel)
        {
            sweatingParticle?.Play(withChildren: true);
            _isSweating = true;
        }

        InDanger = false;
        Vector3 position = Transform.Position;
        Physics.OverlapSphere(position, DangerRadius, DangerHits, ObstacleMask);
        foreach (Collider c in DangerHits)
        {
            if (c.Transform.Position.Z < position.Z)
            {
                InDanger = true;
                break;
            }
        }

        DangerHits.Clear();
    }

    public void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.CompareTag("Boulder"))
        {
            Die();
        }
    }

    public void OnTriggerLeft(Collider other)
    {
    }

    private void StopSweating()
    {
        sweatingParticle?.Stop(withChildren: true);
        _isSweating = false;
    }

    private IEnumerator Breathe()
    {
        while (true)
        {
            yield return Wait.PhysicsStep;
            if (IsDead)
            {
                yield break;
            }

            float dt = Engine.Time.FixedStep;
            if (IsResting)
            {
                OxygenLevel += dt * _oxygenFillSpeed * OxygenFillSpeedMultiplier;
            }
            else
            {
                OxygenLevel -= dt * _oxygenDrainSpeed * _oxygenDrainSpeedMultiplier;
            }

            OxygenLevel = Math.Clamp(OxygenLevel, 0f, 100f);
            if (OxygenLevel <= 0f && !IsDead)
            {
                Die();
                yield break;
            }

            _speed = VectorMath.Lerp(_minSpeed, _maxSpeed, OxygenLevel / 100f) * _speedMultiplier;
            agent.Speed = _speed;
        }
    }

    private void OnStoodUp()
    {
        if (body?.CharacterAnimator is { } animator)
        {
            animator.OnStoodUp -= OnStoodUp;
        }

        CanMove = true;
    }
}
