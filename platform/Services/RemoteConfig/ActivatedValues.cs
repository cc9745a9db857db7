/*
 * Saves one activated set of config values as indented JSON and reads it back. Write builds the
 * whole document in memory before handing it to AtomicFile, and lets its exceptions reach the
 * caller. Load passes the text to Parse, which throws on content it can't accept; Load turns those
 * throws, and I/O or access errors, into a log entry and the shared None instance. Write and Parse
 * must agree on property names and on FormatVersion.
 */
using System.Text.Json;
using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Services.RemoteConfig;

/// <summary>
/// A set of values that was activated: which group served it, when, and the values. Kept in the data directory
/// (remote_config/activated.json), written whole, so the next run starts with the set activated last. A file that
/// cannot be read is moved aside and reported, and the run starts with no activated values.
/// </summary>
public sealed record ActivatedValues(string Group, DateTime ActivatedUtc, IReadOnlyDictionary<string, string> Values)
{
    /// <summary>
    /// Parse accepts this number alone, so raising it makes Load move files written under the old
    /// one aside and start with no values.
    /// </summary>
    public const int FormatVersion = 1;

    public static readonly ActivatedValues None = new(string.Empty, DateTime.MinValue, new Dictionary<string, string>());

    /// <summary>
    /// A missing file is the normal first-run case and gives None without a log entry. The clock is
    /// called only when a damaged file has to be moved.
    /// </summary>
    public static ActivatedValues Load(string path, Func<DateTime> utcNow)
    {
        ArgumentNullException.ThrowIfNull(utcNow);
        if (!File.Exists(path))
        {
            return None;
        }

        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is InvalidDataException or JsonException)
        {
            // The catch clauses below don't cover exceptions thrown in this handler, so a failed
            // move needs its own try to keep Load from throwing.
            try
            {
                string aside = DamagedFile.MoveAside(path, utcNow());
                Log.Error($"Remote config: {path} does not hold activated values ({DamagedFile.Reason(ex)}); moved it to {aside}; no values are active.");
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Remote config: {path} does not hold activated values ({DamagedFile.Reason(ex)}) and could not be moved aside ({DamagedFile.Reason(move)}); no values are active.");
            }

            // Unlike damaged content, a file that can't be opened or read stays where it is, so a
            // later run can try it again.
            return None;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Remote config: cannot read {path} ({DamagedFile.Reason(ex)}); no values are active.");
            return None;
        }
    }

    public void Write(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes it into the buffer; reading the
        // buffer earlier could lose the end of the document.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", FormatVersion);
            json.WriteString("group", Group);
            json.WriteString("activatedUtc", UtcText.Of(ActivatedUtc));
            json.WriteStartObject("values");
            foreach ((string key, string value) in Values)
            {
                json.WriteString(key, value);
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        AtomicFile.WriteAllText(path, System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n");
    }

    private static ActivatedValues Parse(string text)
    {
        using JsonDocument document = JsonDocument.Parse(text);
        JsonElement root = document.RootElement;
        // The kind checks come first because TryGetProperty and TryGetInt32 throw
        // InvalidOperationException on the wrong kind, which Load doesn't catch.
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("version", out JsonElement version) || version.ValueKind != JsonValueKind.Number)
        {
            throw new InvalidDataException("no version");
        }

        if (!version.TryGetInt32(out int v) || v != FormatVersion)
        {
            throw new InvalidDataException($"version {version.GetRawText()}; this program reads version {FormatVersion}");
        }

        if (!root.TryGetProperty("values", out JsonElement values) || values.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("no values");
        }

        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        // One value that isn't a string rejects the whole set: {"a":"1","b":2} throws at b. A
        // repeated key keeps its last value.
        foreach (JsonProperty p in values.EnumerateObject())
        {
            map[p.Name] = p.Value.ValueKind == JsonValueKind.String
                ? p.Value.GetString()!
                : throw new InvalidDataException($"the value of '{p.Name}' is not text");
        }

        // Group and time are optional: if absent or unreadable they become empty and
        // DateTime.MinValue, and the values still load.
        string group = root.TryGetProperty("group", out JsonElement g) && g.ValueKind == JsonValueKind.String ? g.GetString()! : string.Empty;
        DateTime at = root.TryGetProperty("activatedUtc", out JsonElement t) && t.ValueKind == JsonValueKind.String
            && UtcText.TryParse(t.GetString(), out DateTime parsed)
            ? parsed
            : DateTime.MinValue;
        return new ActivatedValues(group, at, map);
    }
}
