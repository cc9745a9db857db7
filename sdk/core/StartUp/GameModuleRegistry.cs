namespace Corvane.Veyra.Scripts;

/// <summary>
/// Optional mini-game modules, found by their full type names. A module that wants to announce the main scene itself
/// registers here with its class-level events; this game registers none, so the start tracker announces it.
/// </summary>
public static class GameModuleRegistry
{
    private static readonly Dictionary<string, GameModuleType> _types = new(StringComparer.Ordinal);

    public static void Register(GameModuleType type)
    {
        ArgumentNullException.ThrowIfNull(type);
        _types[type.FullName] = type;
    }

    public static GameModuleType? Find(string fullName) => _types.GetValueOrDefault(fullName);

    internal static void Reset() => _types.Clear();
}

/// <summary>A module type: its full name, its public instance properties and its public class-level events.</summary>
public sealed class GameModuleType(string fullName, IEnumerable<string>? publicInstanceProperties = null, IEnumerable<GameModuleEvent>? events = null)
{
    private readonly HashSet<string> _properties = new(publicInstanceProperties ?? [], StringComparer.Ordinal);
    private readonly Dictionary<string, GameModuleEvent> _events = (events ?? []).ToDictionary(e => e.Name, StringComparer.Ordinal);

    public string FullName { get; } = fullName;

    public bool HasPublicInstanceProperty(string name) => _properties.Contains(name);

    public GameModuleEvent? FindEvent(string name) => _events.GetValueOrDefault(name);
}

/// <summary>A module's class-level event; handlers take the event's argument, or null for an event without one.</summary>
public sealed class GameModuleEvent(string name)
{
    private Action<object?>? _handlers;

    public string Name { get; } = name;

    public void Add(Action<object?> handler) => _handlers += handler;

    public void Remove(Action<object?> handler) => _handlers -= handler;

    public void Raise(object? argument = null) => _handlers?.Invoke(argument);
}
