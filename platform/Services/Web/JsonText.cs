using System.Text.Json;

namespace Platform.Services.Web;

/// <summary>Reading one value out of a JSON answer, where anything unexpected simply means there is no value.</summary>
public static class JsonText
{
    /// <summary>
    /// The string value of the top-level field <paramref name="field"/> of the JSON object in <paramref name="text"/>;
    /// null when the text is empty or not JSON, is not an object, lacks the field, or the field is not a string.
    /// </summary>
    public static string? TopLevelString(string? text, string field)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            JsonElement root = document.RootElement;
            return root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty(field, out JsonElement value)
                && value.ValueKind == JsonValueKind.String
                ? value.GetString()
                : null;
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return null;
        }
    }
}
