using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Services.Ads.Local;

/// <summary>
/// Reads and checks the mediation settings. Unknown fields, missing required ones and values out of range all stop
/// the read with a message naming the file and the field, so a misspelt switch never silently falls back.
/// </summary>
public static class MediationSettingsReader
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.KebabCaseLower, allowIntegerValues: false) },
    };

    /// <summary>Reads "ads/mediation.json" under <paramref name="contentRoot"/>.</summary>
    public static MediationSettings Load(string contentRoot)
    {
        string path = Path.Combine(contentRoot, MediationSettings.FileName);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MediationSettingsException(MediationSettings.FileName, null, $"cannot be read ({e.Message})", e);
        }

        return Parse(text);
    }

    public static MediationSettings Parse(string json)
    {
        MediationSettings? settings;
        try
        {
            settings = JsonSerializer.Deserialize<MediationSettings>(json, Options);
        }
        catch (JsonException e)
        {
            (string? field, string problem) = Explain(e);
            throw new MediationSettingsException(MediationSettings.FileName, field, problem, e);
        }

        if (settings is null)
        {
            throw new MediationSettingsException(MediationSettings.FileName, null, "must hold one JSON object");
        }

        MediationSettingsCheck.Check(settings);
        return settings;
    }

    /// <summary>The field and, in a few words, the fault behind one of the serializer's messages.</summary>
    private static (string? Field, string Problem) Explain(JsonException e)
    {
        string? field = e.Path is { Length: > 2 } p && p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : null;
        string message = e.Message;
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
            string type = Last(message, converted + Converted.Length);
            return (field, type switch
            {
                nameof(MediationSettings) => "must hold one JSON object",
                nameof(ConsentDialogState) => "must be one of \"applies\", \"does-not-apply\", \"unknown\"",
                nameof(AdFormat) => "must be one of \"interstitial\", \"rewarded\", \"banner\"",
                "Double" or "Single" or "Int32" => "must be a number",
                "Boolean" => "must be true or false",
                "String" => "must be text",
                _ => "has the wrong kind of value",
            });
        }

        return (field, $"is not valid JSON ({FirstSentence(message)})");
    }

    /// <summary>The last dotted part of the type name that starts at <paramref name="at"/>.</summary>
    private static string Last(string message, int at)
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
