using System.Globalization;
using System.Text.Json;
using Platform.Diagnostics;

namespace Platform.Services.Ads.Local;

/// <summary>
/// The player's answer to the consent dialog, in a small JSON file of its own under the data directory. A write goes
/// to a temporary file first, reaches the disk, and then replaces the old file in one rename, so a kill at any
/// moment leaves either the old answer or the new one. A file that cannot be read is set aside under a dated name
/// with one error line, and the player counts as not having answered.
/// </summary>
internal sealed class ConsentStore(string path, Func<DateTime> utcNow)
{
    public const string RelativePath = "ads/consent.json";

    public string Path { get; } = path;

    /// <summary>The stored answer: true agreed, false declined, none not asked yet.</summary>
    public bool? Read()
    {
        if (!File.Exists(Path))
        {
            return null;
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(Path));
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("hasUserConsent", out JsonElement answer)
                && answer.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                return answer.GetBoolean();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            SetAside(e.Message);
            return null;
        }

        SetAside("no \"hasUserConsent\" answer in it");
        return null;
    }

    public void Write(bool hasUserConsent)
    {
        string? folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        string json = JsonSerializer.Serialize(new ConsentRecord(hasUserConsent, utcNow().ToString("O", CultureInfo.InvariantCulture)));
        string temporary = Path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(json);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, Path, overwrite: true);
    }

    private void SetAside(string why)
    {
        string aside = string.Create(CultureInfo.InvariantCulture, $"{Path}.damaged-{utcNow():yyyyMMdd-HHmmss}");
        try
        {
            File.Move(Path, aside, overwrite: true);
            Log.Error($"Ads: the stored consent answer could not be read ({why}); set aside as {aside}, the player will be asked again");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Ads: the stored consent answer could not be read ({why}) nor set aside ({e.Message}); the player will be asked again");
        }
    }

    private sealed record ConsentRecord(
        [property: System.Text.Json.Serialization.JsonPropertyName("hasUserConsent")] bool HasUserConsent,
        [property: System.Text.Json.Serialization.JsonPropertyName("answeredAtUtc")] string AnsweredAtUtc);
}
