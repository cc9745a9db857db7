namespace Abstraction.Displays;

/// <summary>Somewhere a whole number is shown.</summary>
public interface INumberDisplay
{
    /// <summary>Shows <paramref name="value"/> at once.</summary>
    void InitializeValue(int value);

    /// <summary>Counts from the value shown to <paramref name="value"/>.</summary>
    void UpdateValue(int value);
}
