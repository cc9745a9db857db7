/*
 * Steers one racer through a race by giving orders to its CharacterBehaviour. Initialize must run
 * before the game starts: it sets the racer up and subscribes to GameStarted, which launches
 * DecisionRoutine. That loop sends the racer to the finish on each physics step, or suspends
 * itself while the racer recovers. The shelter being headed for is kept in _targetSpot, and its
 * event calls back into OnSpotOccuppied, which redirects the racer while the loop is suspended.
 * OnFinished and OnDied end the run and report it to listeners.
 */
using System.Collections;
using Game.Scripts.Controllers;
using Platform.Assets;
using Platform.Core;
using Platform.Physics;

namespace Game.Scripts.Behaviours;

/// <summary>
/// One of the five opponents. Runs for the finish; at half oxygen or less, or with danger ahead, reserves a free
/// shelter within reach and waits there for a full tank and no danger; with none at hand and a fifth or less, stops
/// where it is and waits the same way.
/// </summary>
public sealed class BotController : Component, ITriggerReceiver
{
    public const float _hidingRange = 10f;
    public const float _oxygenCriticRatio = 0.2f;
    public const float _oxygenDesiredRatio = 0.5f;

    private System.Numerics.Vector3 _endPoint;
    private bool _finished;
    private ZorvikLevelBehaviour? _level;
    private HidingSpotBehaviour? _targetSpot;
    private Routine? _decisionRoutine;

    public event Action<BotController>? Finished;

    public event Action<BotController>? Failed;

    public CharacterBehaviour character { get; set; } = null!;

    public (float Low, float High) minSpeedInterval { get; set; } = (2f, 3f);

    public (float Low, float High) maxSpeedInterval { get; set; } = (5f, 7f);

    public (float Low, float High) accelerationInterval { get; set; } = (20f, 30f);

    public (float Low, float High) oxygenDrainSpeedInterval { get; set; } = (6f, 10f);

    public (float Low, float High) oxygenFillSpeedInterval { get; set; } = (8f, 14f);

    public NationalityIndicatorBehaviour? flagIndicator { get; set; }

    public Sprite[] flagSprites { get; set; } = [];

    public CharacterBehaviour Character => character;

    public HidingSpotBehaviour? TargetSpot => _targetSpot;

    public bool IsFinished => _finished;

    public void Initialize(ZorvikLevelBehaviour lvl, string characterName)
    {
        _level = lvl;
        _endPoint = lvl.FinishLine.Position;
        // Drawn once, so a bot keeps its abilities for the whole race; the two trailing 1f
        // multipliers leave drain and speed as drawn.
        float min = Draw(minSpeedInterval);
        float max = Draw(maxSpeedInterval);
        float accel = Draw(accelerationInterval);
        float drain = Draw(oxygenDrainSpeedInterval);
        float fill = Draw(oxygenFillSpeedInterval);
        character.Init(characterName, min, max, accel, drain, fill, 1f, 1f);
        if (flagIndicator is not null && flagSprites.Length > 0)
        {
            flagIndicator.Init(flagSprites[GameRandom.Range(0, flagSprites.Length)]);
            flagIndicator.ToggleView(true);
        }

        character.Died += OnDied;
        SceneController.GameStarted += OnGameStarted;
    }

    public void Dispose()
    {
        flagIndicator?.Dispose();
        character.Dispose();
        character.Died -= OnDied;
        // The event belongs to the type, not to an instance, so a handler left on it would keep
        // this bot reachable and start it again with the next game.
        SceneController.GameStarted -= OnGameStarted;
        if (_targetSpot is not null)
        {
            _targetSpot.Occuppied -= OnSpotOccuppied;
        }
    }

    public void OnGameStarted()
    {
        // A repeated start signal must not leave two loops steering the same racer.
        StopRoutine(_decisionRoutine);
        _decisionRoutine = StartRoutine(DecisionRoutine());
    }

    public IEnumerator DecisionRoutine()
    {
        while (true)
        {
            if (character.IsDead || _finished)
            {
                yield break;
            }

            float o = character.OxygenLevel;
            // With no shelter at hand, oxygen 45 (0.45) fails the critical test below and the bot
            // runs on; at 20 (0.2) it stops.
            if (o / 100f <= _oxygenDesiredRatio || character.InDanger)
            {
                HidingSpotBehaviour? spot = character.GetAvailableHidingSpotInRange(_hidingRange);
                // The search skips occupied spots but not reserved ones and returns only the
                // nearest, so a reserved nearest spot counts as none at hand.
                if (spot is not null && !spot.IsOccuppied && !spot.Reserved)
                {
                    if (_targetSpot is not null)
                    {
                        _targetSpot.Occuppied -= OnSpotOccuppied;
                        _targetSpot = null;
                    }

                    Target(spot);
                    yield return Wait.Until(IsRecovered);
                }
                else if (o / 100f <= _oxygenCriticRatio)
                {
                    character.StopMovement();
                    yield return Wait.Until(IsRecovered);
                }
            }

            // The waits above can span many steps in which the racer dies or finishes; moving it
            // now would restart its agent or override its run to the finish point.
            if (character.IsDead || _finished)
            {
                yield break;
            }

            character.Move(_endPoint, null);
            yield return Wait.PhysicsStep;
        }
    }

    public void OnSpotOccuppied(CharacterBehaviour occuppiant)
    {
        // Unsubscribe before choosing again, since Target overwrites the only reference to the old
        // spot.
        if (_targetSpot is not null)
        {
            _targetSpot.Occuppied -= OnSpotOccuppied;
            _targetSpot = null;
        }

        if (ReferenceEquals(occuppiant, character))
        {
            return;
        }

        HidingSpotBehaviour? spot = character.GetAvailableHidingSpotInRange(_hidingRange);
        if (spot is not null && !spot.IsOccuppied && !spot.Reserved)
        {
            Target(spot);
        }
        else
        {
            character.StopMovement();
        }
    }

    public void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.CompareTag("Finish") && !_finished)
        {
            OnFinished();
        }
    }

    public void OnTriggerLeft(Collider other)
    {
    }

    public void OnFinished()
    {
        // Set before anything else, so that the decision loop ends at its next check instead of
        // sending the racer back to _endPoint.
        _finished = true;
        Finished?.Invoke(this);
        character.ToggleCollider(false);
        if (_level is not null)
        {
            character.Move(_level.GetAvailableFinishPoint().Position, character.Celebrate);
        }
    }

    public void OnDied(CharacterBehaviour died)
    {
        if (_targetSpot is not null)
        {
            _targetSpot.Occuppied -= OnSpotOccuppied;
            // Gives the shelter back, so that other bots can choose it.
            _targetSpot.SetReserved(false);
            _targetSpot = null;
        }

        flagIndicator?.ToggleView(false);
        Failed?.Invoke(this);
    }

    private static float Draw((float Low, float High) range) => GameRandom.Range(range.Low, range.High);

    /// <summary>
    /// Reaching exactly 100 is possible because breathing clamps oxygen to that value.
    /// </summary>
    private bool IsRecovered() => character.OxygenLevel >= 100f && !character.InDanger;

    /// <summary>
    /// Callers clear the previous target first. Reserving at once makes other bots' checks pass
    /// this spot over while the racer is still on its way.
    /// </summary>
    private void Target(HidingSpotBehaviour spot)
    {
        spot.SetReserved(true);
        spot.Occuppied += OnSpotOccuppied;
        _targetSpot = spot;
        character.Move(spot.Transform.Position, null);
    }
}
