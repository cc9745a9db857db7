namespace Platform.Services.Events;

/// <summary>Which list of an event a parameter belongs to; attribution events keep callback and partner lists apart.</summary>
public enum EventSection
{
    Parameter = 0,
    Callback = 1,
    Partner = 2,
}

/// <summary>One named, typed value of an event.</summary>
public readonly record struct EventParameter(string Key, EventValue Value, EventSection Section = EventSection.Parameter)
{
    public static EventParameter Text(string key, string value, EventSection section = EventSection.Parameter) => new(key, EventValue.Of(value), section);

    public static EventParameter Integer(string key, long value) => new(key, EventValue.Of(value));

    public static EventParameter Floating(string key, double value) => new(key, EventValue.Of(value));
}
