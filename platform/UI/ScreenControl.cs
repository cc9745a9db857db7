using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>
/// An on-screen control (a stick, a pad) that writes a 2D value to a named virtual control of the input layer.
/// Derived views write through <see cref="WriteValue"/>; the last value stays readable.
/// </summary>
public abstract class ScreenControl : Component
{
    /// <summary>The virtual control written to, by name.</summary>
    public string ControlName { get; set; } = string.Empty;

    public Vector2 Value { get; private set; }

    /// <summary>Raised after every write, with the control's name and the value.</summary>
    public event Action<string, Vector2>? ValueWritten;

    protected void WriteValue(Vector2 value)
    {
        Value = value;
        ValueWritten?.Invoke(ControlName, value);
    }
}
