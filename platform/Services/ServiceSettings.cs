using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Services;

/// <summary>A service settings file in content/ that cannot be used; the message names the file and the field.</summary>
public sealed class ServiceSettingsException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Settings that can say what is wrong with them, field by field.</summary>
internal interface ICheckedSettings
{
    /// <summary>The first field that is out of range, with why; null when all are fine.</summary>
    string? Problem();
}

/// <summary>
/// Reads a service's settings from a JSON file under content/. A missing file means the defaults; an unknown field, a
/// wrong type or a value out of range stops with <see cref="ServiceSettingsException"/>, as for any content file.
/// </summary>
internal static class ServiceSettings
{
    internal static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.KebabCaseLower, allowIntegerValues: false) },
    };

    public static T Read<T>(string? path)
        where T : class, ICheckedSettings, new()
    {
        if (path is null || !File.Exists(path))
        {
            return new T();
        }

        T? settings;
        try
        {
            settings = JsonSerializer.Deserialize<T>(File.ReadAllText(path), Json);
        }
        catch (JsonException ex)
        {
            (string? field, string fault) = SettingsJsonFault.Explain(ex);
            throw new ServiceSettingsException(field is null ? $"{path}: {fault}" : $"{path} at {field}: {fault}", ex);
        }
        catch (IOException ex)
        {
            throw new ServiceSettingsException($"{path}: {ex.Message}", ex);
        }

        if (settings is null)
        {
            throw new ServiceSettingsException($"{path}: the file holds null instead of settings");
        }

        if (settings.Problem() is { } problem)
        {
            throw new ServiceSettingsException($"{path}: {problem}");
        }

        return settings;
    }

    /// <summary>A service's file in the content folder's services/; none without a content folder.</summary>
    public static string? PathIn(string? contentDirectory, string fileName) =>
        contentDirectory is null ? null : Path.Combine(contentDirectory, "services", fileName);

    public static bool IsDelay(double seconds) => double.IsFinite(seconds) && seconds >= 0;
}
