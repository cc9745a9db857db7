using Platform.Core;
using Platform.Physics;

namespace Game.Scripts.Behaviours;

/// <summary>
/// A shelter: a trigger volume that holds one character at a time. The occupant is in cover and breathes twice as
/// fast; racers reserve a shelter before running to it. It gives no immunity: its walls keep boulders away.
/// </summary>
public sealed class HidingSpotBehaviour : Component, ITriggerReceiver
{
    private static int _characterLayer = -1;

    /// <summary>Raised with the new occupant.</summary>
    public event Action<CharacterBehaviour>? Occuppied;

    public Transform? _targetPoint { get; set; }

    public Transform? TargetPoint => _targetPoint;

    public bool IsOccuppied { get; private set; }

    public bool Reserved { get; private set; }

    public CharacterBehaviour? OccuppiantCharacter { get; private set; }

    private static int CharacterLayer => _characterLayer >= 0 ? _characterLayer : _characterLayer = Layers.NameToLayer("Character");

    public void SetReserved(bool reserved) => Reserved = reserved;

    public void OnTriggerEntered(Collider other)
    {
        if (IsOccuppied || other.SceneObject.Layer != CharacterLayer)
        {
            return;
        }

        CharacterBehaviour? character = other.SceneObject.GetComponent<CharacterBehaviour>();
        if (character is null || character.IsDead)
        {
            return;
        }

        character.SetCover(true);
        IsOccuppied = true;
        Reserved = false;
        OccuppiantCharacter = character;
        character.Died += OnCharDied;
        Occuppied?.Invoke(character);
    }

    public void OnTriggerLeft(Collider other)
    {
        if (!IsOccuppied || other.SceneObject.Layer != CharacterLayer)
        {
            return;
        }

        CharacterBehaviour? leaving = other.SceneObject.GetComponent<CharacterBehaviour>();
        if (leaving is null)
        {
            return;
        }

        // Any character leaving an occupied shelter frees it, the occupant or not. The death watch belongs to the
        // occupant: left in place, its later death elsewhere would free this shelter from whoever holds it then.
        CharacterBehaviour? occupant = OccuppiantCharacter;
        leaving.SetCover(false);
        OccuppiantCharacter = null;
        IsOccuppied = false;
        if (occupant is not null)
        {
            occupant.Died -= OnCharDied;
        }
    }

    public void OnCharDied(CharacterBehaviour character)
    {
        character.SetCover(false);
        OccuppiantCharacter = null;
        IsOccuppied = false;
        character.Died -= OnCharDied;
    }

    protected override void OnFirstFrame() => IsOccuppied = false;
}
