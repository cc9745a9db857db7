using System.Globalization;
using System.Text;
using Platform.Services.Events;

namespace App.Events;

/// <summary>
/// A record's parameters as the table shows them: <c>key=value</c>, integers bare, floating numbers always with a
/// point or an exponent, text bare unless it could be read as a number or holds spaces, quotes or '=' (then quoted),
/// so the type shows without a label. Callback and partner parameters follow a "callback:" or "partner:" marker.
/// </summary>
internal static class ParameterText
{
    public static List<string> Tokens(StoredEvent e)
    {
        var tokens = new List<string>(e.Parameters.Count + 2);
        EventSection section = EventSection.Parameter;
        foreach (EventParameter p in e.Parameters)
        {
            if (p.Section != section)
            {
                section = p.Section;
                tokens.Add(section == EventSection.Partner ? "partner:" : section == EventSection.Callback ? "callback:" : "parameters:");
            }

            tokens.Add($"{Text(p.Key)}={Value(p.Value)}");
        }

        return tokens;
    }

    /// <summary>The record's own value, with its currency when it is revenue; empty when it has none.</summary>
    public static string RecordValue(StoredEvent e) =>
        e.Value is not { } value ? string.Empty : e.Currency is { } currency ? $"{Floating(value)} {currency}" : Floating(value);

    public static string Value(EventValue value) => value.Type switch
    {
        EventValueType.Integer => value.Integer.ToString(CultureInfo.InvariantCulture),
        EventValueType.Floating => Floating(value.Floating),
        _ => Text(value.TextValue ?? string.Empty),
    };

    public static string Floating(double d)
    {
        string text = d.ToString("R", CultureInfo.InvariantCulture);
        return double.IsFinite(d) && !text.Contains('.', StringComparison.Ordinal) && !text.Contains('E', StringComparison.Ordinal) ? text + ".0" : text;
    }

    private static string Text(string text)
    {
        bool plain = text.Length > 0
            && !double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out _)
            && !text.Any(c => char.IsWhiteSpace(c) || char.IsControl(c) || c is '"' or '=' or '\\');
        if (plain)
        {
            return text;
        }

        var quoted = new StringBuilder(text.Length + 2).Append('"');
        foreach (char c in text)
        {
            _ = c switch
            {
                '"' => quoted.Append("\\\""),
                '\\' => quoted.Append("\\\\"),
                '\n' => quoted.Append("\\n"),
                '\t' => quoted.Append("\\t"),
                _ when char.IsControl(c) => quoted.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}"),
                _ => quoted.Append(c),
            };
        }

        return quoted.Append('"').ToString();
    }
}
