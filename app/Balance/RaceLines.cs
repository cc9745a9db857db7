using System.Text.Json;
using App.Race;

namespace App.Balance;

/// <summary>Reads what a headless worker prints: one JSON line per race, then its summary line.</summary>
internal static class RaceLines
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        RespectRequiredConstructorParameters = true,
    };

    /// <summary>The race on <paramref name="line"/>; null for the summary line or anything that is not a JSON object.</summary>
    /// <exception cref="FormatException">A JSON object that is neither a race nor the summary.</exception>
    public static RaceReport? Parse(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (!line.StartsWith('{'))
        {
            return null;
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(line);
            if (document.RootElement.TryGetProperty("summary", out _))
            {
                return null;
            }

            return document.RootElement.Deserialize<RaceReport>(Options)
                ?? throw new FormatException($"not a race line: {line}");
        }
        catch (JsonException e)
        {
            throw new FormatException($"not a race line: {line} ({e.Message})", e);
        }
    }
}
