namespace Game.Scripts.Enums;

/// <summary>The gesture tutorials a level can open with.</summary>
public enum TutorialType
{
    None = 0,
    Tap = 1,
    Drag = 2,
    Hold = 3,
    Hint = 4,
}
