namespace Corvane.Veyra.Scripts.Utilities.StructureUtilities;

/// <summary>A heap box around one value, so several holders can share it and see each other's changes.</summary>
public sealed class AsRefWrapped<T>
{
    public AsRefWrapped(T value)
    {
        Value = value;
    }

    public T Value { get; set; }

    public void Set(T value) => Value = value;

    public static implicit operator AsRefWrapped<T>(T value) => new(value);

    public static implicit operator T(AsRefWrapped<T> wrapped)
    {
        ArgumentNullException.ThrowIfNull(wrapped);
        return wrapped.Value;
    }
}
