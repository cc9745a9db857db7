/*
 * Selects whether PlayerController orders one run at the press or follows the drag.
 */
namespace Game.Scripts.Behaviours;

public enum InputType
{
    HoldAndRelease = 0,
    Joystick = 1,
}
