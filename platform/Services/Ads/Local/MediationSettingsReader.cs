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
            (string? field, string problem) = SettingsJsonFault.Explain(e, TypeProblem);
            throw new MediationSettingsException(MediationSettings.FileName, field, problem, e);
        }

        if (settings is null)
        {
            throw new MediationSettingsException(MediationSettings.FileName, null, "must hold one JSON object");
        }

        MediationSettingsCheck.Check(settings);
        return settings;
    }

    // The mediation file's own enumerations say which words they take.
    private static string? TypeProblem(string type) => type switch
    {
        nameof(MediationSettings) => "must hold one JSON object",
        nameof(ConsentDialogState) => "must be one of \"applies\", \"does-not-apply\", \"unknown\"",
        nameof(AdFormat) => "must be one of \"interstitial\", \"rewarded\", \"banner\"",
        _ => null,
    };
}
