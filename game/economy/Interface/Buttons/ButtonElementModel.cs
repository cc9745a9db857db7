using Game.Scripts.Utilities;

namespace UI.Models;

/// <summary>The state of one pressable button element.</summary>
public sealed class ButtonElementModel
{
    /// <summary>The caption.</summary>
    public Subject<string> Text { get; } = new(string.Empty);

    /// <summary>Whether a pointer holds the button down.</summary>
    public Subject<bool> Pressed { get; } = new(false);

    /// <summary>Whether the button takes presses; a new button does not until its owner says so.</summary>
    public Subject<bool> Interactable { get; } = new(false);

    /// <summary>Whether the pointer is over the button.</summary>
    public bool Hovering { get; set; }

    /// <summary>Whether the last release happened over the button: such a release is a click.</summary>
    public bool Up { get; set; }
}
