/*
 * Polls the pointer each frame and turns presses, drags and releases into Move and StopMovement
 * orders for one character. Initialize must run first: it sets up the character, requests the
 * oxygen bar and subscribes to the death and race-start events; input counts only after
 * OnLevelStarted. A release may pick a shelter, which is then watched through its Occuppied event
 * until it is taken, a new press drops it, or the character dies. Finish and death go out as
 * static events, and Dispose undoes the subscriptions.
 */
using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.UI.Controllers;
using Orvel.InventoryModule;
using Orvel.UIModule;
using Platform.Assets;
using Platform.Core;
using Platform.Mathematics;
using Platform.Physics;

namespace Game.Scripts.Behaviours;

/// <summary>
/// Turns the player's one finger into orders for the player's character: while the finger is down the character runs
/// the way the finger drags; when it lifts, the character heads for a free shelter in reach, stumbles against a near
/// one when danger is ahead, or stops to breathe. Reports the finish and the death to the level.
/// </summary>
public sealed class PlayerController : Singleton<PlayerController>, ITriggerReceiver
{
    public const float _hidingRange = 5f;

    private ZorvikLevelBehaviour? _level;
    private Vector3 _endPoint;
    private bool _finished;
    /// <summary>
    /// While this is set, OnSpotOccuppied is subscribed to its Occuppied event. Whatever clears the
    /// field must unsubscribe first, or an abandoned shelter could still stop the character when
    /// someone else enters it.
    /// </summary>
    private HidingSpotBehaviour? _targetSpot;
    private bool _levelStarted;
    private ProgressBarController? _oxygenBarController;
    private Vector2 _pointerDownPos;
    private bool _isPointerDown;
    private bool _disposed;

    /// <summary>Raised when the player crosses the finish line.</summary>
    public static event Action? Finished;

    /// <summary>Raised when the player's character dies.</summary>
    public static event Action? Failed;

    /// <summary>
    /// Must be assigned before Initialize; the class uses it without null checks.
    /// </summary>
    public CharacterBehaviour character { get; set; } = null!;

    public InventoryObject? playerInventory { get; set; }

    public NationalityIndicatorBehaviour? flagIndicator { get; set; }

    public Sprite? flagSprite { get; set; }

    public float minSpeed { get; set; } = 3f;

    public float maxSpeed { get; set; } = 7f;

    public float acceleration { get; set; } = 30f;

    public float oxygenDrainSpeed { get; set; } = 8f;

    public float oxygenFillSpeed { get; set; } = 12f;

    public CharacterBehaviour Character => character;

    /// <summary>
    /// Null when no asset is assigned, and MoneyTrigger then credits nothing. The first read makes
    /// the asset's handle.
    /// </summary>
    public Inventory? Inventory => playerInventory?.Inventory;

    /// <summary>How the game steers, as the game controller says (with the drag; the on-screen stick is only drawn).</summary>
    public static InputType InputType => GameController.Instance?.PlayerInputType ?? InputType.Joystick;

    /// <summary>True from the race start on.</summary>
    public bool LevelStarted => _levelStarted;

    public bool IsFinished => _finished;

    public HidingSpotBehaviour? TargetSpot => _targetSpot;

    public void Initialize(ZorvikLevelBehaviour level, string characterName)
    {
        _level = level;
        // Copied once, so a finish line moved later would not change where HoldAndRelease runs.
        _endPoint = level.FinishLine.Position;
        character.Init(characterName, minSpeed, maxSpeed, acceleration, oxygenDrainSpeed, oxygenFillSpeed, 1f, 1f);
        if (flagIndicator is not null && flagSprite is not null)
        {
            flagIndicator.Init(flagSprite);
            flagIndicator.ToggleView(true);
        }

        // The bar is handed over in a callback that may come after Dispose, so other methods treat
        // the field as possibly null.
        UISystem.Mount<ProgressBarController>(bar =>
        {
            if (_disposed)
            {
                // The race ended before the bar arrived: do not leave an orphan on screen.
                UISystem.Unmount(bar);
                return;
            }

            _oxygenBarController = bar;
            bar.Initialize();
            bar.Open();
            bar.SetScreenPosition(ScreenPositionType.Left);
            bar.UpdateProgressValue(character.OxygenLevel / 100f);
        });

        character.Died += OnDied;
        SceneController.GameStarted += OnLevelStarted;
    }

    public void Dispose()
    {
        // Set first, so a bar that arrives later is unmounted by the Initialize callback instead
        // of being opened.
        _disposed = true;
        character.Dispose();
        if (_oxygenBarController is not null)
        {
            UISystem.Unmount(_oxygenBarController);
            _oxygenBarController = null;
        }

        character.Died -= OnDied;
        SceneController.GameStarted -= OnLevelStarted;
        if (_targetSpot is not null)
        {
            _targetSpot.Occuppied -= OnSpotOccuppied;
            _targetSpot = null;
        }
    }

    public void OnLevelStarted()
    {
        // Multipliers are computed at race start, so upgrades changed since Initialize still
        // count.
        character.SetUpgrades(UpgradeController.CalculateOxygenMultiplier(), UpgradeController.CalculateSpeedMultiplier());
        _levelStarted = true;
    }

    protected override void OnFrame()
    {
        // Presses made while this gate is closed are not recorded: a finger already held at race
        // start steers nothing until it is lifted and pressed again.
        if (character.IsDead || !_levelStarted || !character.CanMove || _finished)
        {
            return;
        }

        _oxygenBarController?.UpdateProgressValue(character.OxygenLevel / 100f);
        if (character.OxygenLevel < CharacterBehaviour.CriticOxygenLevel)
        {
            Vibrator.Light(0.5f);
        }

        var pointer = Engine.Pointer;
        if (pointer.WentDown)
        {
            if (InputType == InputType.HoldAndRelease)
            {
                // One order at the press is enough here because the destination is fixed; Joystick
                // mode issues a new one every frame below.
                character.Move(_endPoint, null);
            }

            _isPointerDown = true;
            _pointerDownPos = pointer.Position;
            if (_targetSpot is not null)
            {
                // Its reservation stays: the player simply changed its mind.
                _targetSpot.Occuppied -= OnSpotOccuppied;
                _targetSpot = null;
            }
        }
        else if (pointer.WentUp)
        {
            // Cleared before OnRelease, so the steering block below cannot overwrite the order
            // given there in the same frame.
            _isPointerDown = false;
            OnRelease();
        }

        if (InputType == InputType.Joystick && _isPointerDown)
        {
            // Start minus current, so the character runs opposite to the screen axes: a press at
            // (100, 100) dragged to (100, 180) gives (0, -1), a target one unit towards negative
            // z. Drag length does not matter, only direction.
            Vector2 v = (_pointerDownPos - pointer.Position).Normalized();
            character.Move(character.Transform.Position + new Vector3(v.X, 0f, v.Y), null);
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

    public void OnSpotOccuppied(CharacterBehaviour occuppiantCharacter)
    {
        if (_targetSpot is not null)
        {
            _targetSpot.Occuppied -= OnSpotOccuppied;
            _targetSpot = null;
        }

        // If the player's own character arrived, its move order stands; if another took the
        // shelter, the run there is pointless and stops.
        if (!ReferenceEquals(occuppiantCharacter, character))
        {
            character.StopMovement();
        }
    }

    public void OnFinished()
    {
        // Set before anything else: it blocks a second finish and stops OnFrame from replacing the
        // run to the finish point with pointer orders.
        _finished = true;
        _oxygenBarController?.Close();
        character.ToggleCollider(false);
        Finished?.Invoke();
        if (_level is not null)
        {
            character.Move(_level.GetAvailableFinishPoint().Position, character.Celebrate);
        }

        Vibrator.Success();
    }

    public void OnDied(CharacterBehaviour died)
    {
        if (_targetSpot is not null)
        {
            _targetSpot.Occuppied -= OnSpotOccuppied;
            _targetSpot = null;
        }

        Vibrator.Heavy(0f);
        _oxygenBarController?.Close();
        flagIndicator?.ToggleView(false);
        Failed?.Invoke();
    }

    /// <summary>
    /// Static events outlive the controller, so listeners stay attached until they are cleared
    /// here.
    /// </summary>
    internal static void ResetListeners()
    {
        Finished = null;
        Failed = null;
    }

    private void OnRelease()
    {
        HidingSpotBehaviour? spot = character.GetAvailableHidingSpotInRange(_hidingRange);
        // A character already in cover does not look for another shelter; it falls through to the
        // stop below.
        if (spot is not null && !spot.IsOccuppied && !character.InCover)
        {
            // Reserved until someone enters, when the shelter clears the flag itself.
            spot.SetReserved(true);
            spot.Occuppied += OnSpotOccuppied;
            _targetSpot = spot;
            character.Move(spot.Transform.Position, null);
            return;
        }

        if (!character.InDanger || character.InCover)
        {
            character.StopMovement();
            return;
        }

        HidingSpotBehaviour? closest = character.GetClosestHidingSpot(_hidingRange);
        if (closest is not null)
        {
            // The target lies 0.25 units short of the shelter's centre, on the character's side:
            // from z = 0 towards a shelter at z = 4, d is -1 along z and the target is z = 3.75.
            Vector3 d = (character.Transform.Position - closest.Transform.Position).Normalized();
            character.Move(closest.Transform.Position + (0.25f * d), character.FallBack);
        }
    }
}
