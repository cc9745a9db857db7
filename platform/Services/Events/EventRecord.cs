namespace Platform.Services.Events;

/// <summary>
/// One thing a service accepted. <paramref name="Kind"/> says what it is (<see cref="EventKinds"/>, or a service's own),
/// <paramref name="Client"/> which service took it, <paramref name="Name"/> the event, property or switch.
/// </summary>
public sealed record EventRecord(string Kind, string Client, string Name)
{
    public IReadOnlyList<EventParameter> Parameters { get; init; } = [];

    /// <summary>The event's single value: a design event's value, a value to sum, or revenue when a currency is set.</summary>
    public double? Value { get; init; }

    public string? Currency { get; init; }
}

/// <summary>The kinds the local services record. Other services may add their own.</summary>
public static class EventKinds
{
    public const string Event = "event";
    public const string UserProperty = "user_property";
    public const string Collection = "collection";
    public const string Session = "session";
    public const string Attribution = "attribution";
    public const string AttributionEvent = "attribution_event";
    public const string AdRevenue = "ad_revenue";
    public const string RemoteConfig = "remote_config";
    public const string Crash = "crash";
}
