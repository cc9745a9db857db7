/*
 * Turns the remote-config server's JSON file into immutable records, or fails with an
 * InvalidDataException. Read loads the text and hands it to Parse, which takes the fetch settings
 * first, then builds the groups one by one. Small helpers check the kind, range and spelling of
 * fields as they are met, so the first problem found ends the parse and no partial document is
 * returned. LocalRemoteConfigClient catches just that exception type around Read, so other
 * failures must be converted to it here.
 */
using System.Globalization;
using System.Text.Json;

namespace Platform.Services.RemoteConfig;

/// <summary>One A/B group of the server document: its share of the devices and the values it serves.</summary>
public sealed record ServerGroup(string Name, double Weight, IReadOnlyDictionary<string, string> Values);

/// <summary>
/// The remote-config server's document (content/remote_config/server.json): how fetches behave (latency, jitter,
/// failure rate) and the A/B groups with their weights and values. Values are kept as text: numbers as written,
/// booleans as "true"/"false". The document is checked whole when read; anything wrong is one
/// <see cref="InvalidDataException"/> naming the field.
/// </summary>
public sealed record ServerDocument(double LatencySeconds, double LatencyJitterSeconds, double FailureRate, IReadOnlyList<ServerGroup> Groups)
{
    /// <summary>
    /// Comments and trailing commas are accepted, so a document edited by hand may contain both.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static ServerDocument Read(string path)
    {
        string text;
        try
        {
            // A missing file lands in the catch below too, because FileNotFoundException is an
            // IOException.
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"cannot read it: {ex.Message.TrimEnd('.')}", ex);
        }

        return Parse(text);
    }

    public static ServerDocument Parse(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture,
                $"not JSON at line {(ex.LineNumber ?? 0) + 1}, position {(ex.BytePositionInLine ?? 0) + 1}"), ex);
        }

        // The elements read below are views into this document and die with it; the records hold
        // only strings and numbers taken out of them.
        using (document)
        {
            JsonElement root = Expect(document.RootElement, JsonValueKind.Object, "the document");
            // Without a fetch object all three stay 0; inside one, each absent field falls back to
            // 0 on its own.
            double latency = 0, jitter = 0, failure = 0;
            if (root.TryGetProperty("fetch", out JsonElement fetch))
            {
                Expect(fetch, JsonValueKind.Object, "fetch");
                latency = Number(fetch, "latencySeconds", "fetch.latencySeconds", 0, double.MaxValue, 0);
                jitter = Number(fetch, "latencyJitterSeconds", "fetch.latencyJitterSeconds", 0, double.MaxValue, 0);
                failure = Number(fetch, "failureRate", "fetch.failureRate", 0, 1, 0);
                Known(fetch, "fetch", "latencySeconds", "latencyJitterSeconds", "failureRate");
            }

            if (!root.TryGetProperty("groups", out JsonElement groupsElement))
            {
                throw new InvalidDataException("groups is missing");
            }

            Expect(groupsElement, JsonValueKind.Array, "groups");
            var groups = new List<ServerGroup>();
            foreach (JsonElement g in groupsElement.EnumerateArray())
            {
                // Count is read before the add, so it equals the position of this element, and
                // errors name groups[0] for the first.
                groups.Add(Group(g, groups.Count));
            }

            // No weight can be negative, so the sum is 0 only when every weight is; single groups
            // may still have weight 0.
            if (groups.Count == 0 || groups.Sum(g => g.Weight) <= 0)
            {
                throw new InvalidDataException("groups needs at least one group with a weight above 0");
            }

            // Runs last, so a missing or malformed field is reported before an unknown one. A new
            // field must be added to these names or documents using it are refused.
            Known(root, "the document", "fetch", "groups");
            return new ServerDocument(latency, jitter, failure, groups);
        }
    }

    private static ServerGroup Group(JsonElement g, int index)
    {
        string where = string.Create(CultureInfo.InvariantCulture, $"groups[{index}]");
        Expect(g, JsonValueKind.Object, where);
        // The null fallback makes weight required, unlike the fetch numbers.
        double weight = Number(g, "weight", where + ".weight", 0, double.MaxValue, null);
        if (!g.TryGetProperty("values", out JsonElement valuesElement))
        {
            throw new InvalidDataException($"{where}.values is missing");
        }

        Expect(valuesElement, JsonValueKind.Object, where + ".values");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (JsonProperty value in valuesElement.EnumerateObject())
        {
            string field = $"{where}.values.{value.Name}";
            // TryAdd refuses a repeated key, which would otherwise silently replace the earlier
            // value. Keys differ by case.
            if (!values.TryAdd(value.Name, ValueText(value.Value, field)))
            {
                throw new InvalidDataException($"{field} appears twice");
            }
        }

        // The group's own name wins, then its ConfigID value, then its place counted from 1:
        // groups[0] becomes "group 1".
        string name = g.TryGetProperty("name", out JsonElement n)
            ? Expect(n, JsonValueKind.String, where + ".name").GetString()!
            : values.GetValueOrDefault("ConfigID", string.Create(CultureInfo.InvariantCulture, $"group {index + 1}"));
        Known(g, where, "name", "weight", "values");
        return new ServerGroup(name, weight, values);
    }

    /// <summary>
    /// Raw number text keeps its spelling, so 1.50 stays "1.50"; null, objects and lists are
    /// refused.
    /// </summary>
    private static string ValueText(JsonElement value, string field) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => throw new InvalidDataException($"{field} must be text, a number or true/false"),
    };

    private static double Number(JsonElement parent, string name, string field, double min, double max, double? fallback)
    {
        if (!parent.TryGetProperty(name, out JsonElement e))
        {
            return fallback ?? throw new InvalidDataException($"{field} is missing");
        }

        // The kind is tested first because TryGetDouble throws on anything but a number. Both
        // bounds are allowed, and a literal too large for a double is refused as not finite.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d) || d < min || d > max)
        {
            // The wording follows max: 1 means a rate, anything else is described as having no
            // upper limit.
            throw new InvalidDataException(max == 1
                ? $"{field} must be a number from 0 to 1"
                : $"{field} must be a number, 0 or more");
        }

        return d;
    }

    private static JsonElement Expect(JsonElement e, JsonValueKind kind, string field)
    {
        // Returns the element unchanged so that calls can be chained. Kinds other than object and
        // list are described as text, so expecting another kind needs its own arm below.
        if (e.ValueKind != kind)
        {
            string what = kind switch
            {
                JsonValueKind.Object => "an object",
                JsonValueKind.Array => "a list",
                _ => "text",
            };
            throw new InvalidDataException($"{field} must be {what}");
        }

        return e;
    }

    /// <summary>A misspelt field would otherwise be ignored without a word.</summary>
    private static void Known(JsonElement e, string field, params string[] names)
    {
        foreach (JsonProperty p in e.EnumerateObject())
        {
            // Case counts, as it does in TryGetProperty: "Weight" is unknown where "weight" is
            // expected.
            if (!names.Contains(p.Name, StringComparer.Ordinal))
            {
                throw new InvalidDataException($"{field} has an unknown field '{p.Name}'");
            }
        }
    }
}
