using System.Text.Json;

namespace Platform.Services;

/// <summary>
/// Says in a settings file's own terms what a serializer failure means: the field (the JSON path without its "$."),
/// and the fault in a few words, never the .NET types behind the settings.
/// </summary>
internal static class SettingsJsonFault
{
    /// <param name="exception">The serializer's failure.</param>
    /// <param name="typeProblem">What a value of one of the reader's own types must be (by the type's short name);
    /// null when the type is not one of its own.</param>
    public static (string? Field, string Problem) Explain(JsonException exception, Func<string, string?>? typeProblem = null)
    {
        string? field = exception.Path is { Length: > 2 } p && p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : null;
        string message = exception.Message;
        if (message.Contains("could not be mapped", StringComparison.Ordinal))
        {
            return (field, "is not a known field");
        }

        const string Missing = "missing required properties including: ";
        int missing = message.IndexOf(Missing, StringComparison.Ordinal);
        if (missing >= 0)
        {
            string names = message[(missing + Missing.Length)..].Split('.')[0].Replace("'", string.Empty, StringComparison.Ordinal);
            string first = names.Split(',')[0].Trim();
            return (field is null ? first : $"{field}.{first}", "is missing");
        }

        const string Converted = "could not be converted to ";
        int converted = message.IndexOf(Converted, StringComparison.Ordinal);
        if (converted >= 0)
        {
            string type = LastPart(message, converted + Converted.Length);
            return (field, typeProblem?.Invoke(type) ?? type switch
            {
                "Double" or "Single" or "Int32" => "must be a number",
                "Boolean" => "must be true or false",
                "String" => "must be text",
                _ => "has the wrong kind of value",
            });
        }

        return (field, $"is not valid JSON ({FirstSentence(message)})");
    }

    /// <summary>The last dotted part of the type name that starts at <paramref name="at"/>.</summary>
    private static string LastPart(string message, int at)
    {
        int end = message.IndexOfAny([' ', ','], at);
        string full = (end < 0 ? message[at..] : message[at..end]).TrimEnd('.');
        return full[(full.LastIndexOf('.') + 1)..];
    }

    // The serializer's messages go on to name the path and position again; the first sentence says what is wrong.
    private static string FirstSentence(string message)
    {
        int end = message.IndexOf(". ", StringComparison.Ordinal);
        return end > 0 ? message[..end] : message.TrimEnd('.');
    }
}
