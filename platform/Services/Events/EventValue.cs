using System.Globalization;

namespace Platform.Services.Events;

public enum EventValueType
{
    Integer = 0,
    Floating = 1,
    Text = 2,
}

/// <summary>A parameter value that keeps its type: a 64-bit integer, a double or text.</summary>
public readonly record struct EventValue
{
    private EventValue(EventValueType type, long integer, double floating, string? text)
    {
        Type = type;
        Integer = integer;
        Floating = floating;
        TextValue = text;
    }

    public EventValueType Type { get; }

    public long Integer { get; }

    public double Floating { get; }

    public string? TextValue { get; }

    public static EventValue Of(long value) => new(EventValueType.Integer, value, 0, null);

    public static EventValue Of(double value) => new(EventValueType.Floating, 0, value, null);

    public static EventValue Of(string value) => new(EventValueType.Text, 0, 0, value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>Integers stay integers, floating numbers floating; anything else becomes its invariant text.</summary>
    public static EventValue From(object? value) => value switch
    {
        long l => Of(l),
        int i => Of(i),
        short s => Of(s),
        byte b => Of(b),
        sbyte sb => Of(sb),
        ushort us => Of(us),
        uint ui => Of(ui),
        double d => Of(d),
        float f => Of(f),
        string text => Of(text),
        null => Of(string.Empty),
        IFormattable formattable => Of(formattable.ToString(null, CultureInfo.InvariantCulture)),
        _ => Of(value.ToString() ?? string.Empty),
    };

    /// <summary>The value as text: integers plainly, floating numbers round-trip, text as it is.</summary>
    public override string ToString() => Type switch
    {
        EventValueType.Integer => Integer.ToString(CultureInfo.InvariantCulture),
        EventValueType.Floating => Floating.ToString("R", CultureInfo.InvariantCulture),
        _ => TextValue ?? string.Empty,
    };
}
