/*
 * Wraps one JSON object and turns each fault in it into an SdkContentException. Open parses a file
 * and returns a reader for its root object; Object and ObjectArray return readers for nested ones,
 * with the same file name and a longer field prefix. A caller names the allowed fields with Only,
 * then fetches each through a typed getter. The getters other than Bool go through Required, which
 * checks presence and JSON kind before they check the value itself.
 */
using System.Text.Json;
using Platform.Mathematics;

namespace Corvane.Veyra.Scripts;

/// <summary>
/// One JSON object of an SDK content file, read field by field so every fault names its file and field. Unknown fields
/// are faults too, so a misspelt field never falls back to its default without a word.
/// </summary>
internal sealed class SdkContentFile
{
    /// <summary>
    /// Lets people annotate the content files: comments are skipped and a comma after the last item
    /// is accepted.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly JsonElement _object;
    /// <summary>
    /// The path from the root object to this one, ending in a dot, or empty at the root. For
    /// "remoteConfig." a fault in "setDefaultOrCachedOnStartAlways" is reported as
    /// "remoteConfig.setDefaultOrCachedOnStartAlways".
    /// </summary>
    private readonly string _prefix;

    private SdkContentFile(string name, JsonElement element, string prefix)
    {
        Name = name;
        _object = element;
        _prefix = prefix;
    }

    /// <summary>The file's path under the content folder, with forward slashes.</summary>
    public string Name { get; }

    public static SdkContentFile Open(string contentRoot, string relativePath)
    {
        string path = Path.Combine(contentRoot, relativePath);
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(path), Options);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new SdkContentException(relativePath, null, "must hold one JSON object");
            }

            // The clone outlives the document, which is disposed on leaving this block; elements
            // of a disposed document can no longer be read.
            return new SdkContentFile(relativePath, document.RootElement.Clone(), string.Empty);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SdkContentException(relativePath, null, $"cannot be read ({e.Message})", e);
        }
        catch (JsonException e)
        {
            throw new SdkContentException(relativePath, null, $"is not valid JSON ({e.Message})", e);
        }
    }

    /// <summary>Fails on any field not in <paramref name="known"/>.</summary>
    public void Only(params string[] known)
    {
        // Looks at this object's own fields only, so each nested reader needs its own call. Names
        // are case-sensitive.
        foreach (JsonProperty property in _object.EnumerateObject())
        {
            if (!known.Contains(property.Name, StringComparer.Ordinal))
            {
                throw Error(property.Name, $"is not a field of this file (known: {string.Join(", ", known)})");
            }
        }
    }

    public SdkContentFile Object(string field)
    {
        JsonElement value = Required(field, JsonValueKind.Object, "an object");
        return new SdkContentFile(Name, value, _prefix + field + ".");
    }

    /// <summary>A list of objects, each read like a file of its own; faults name "field[i].name".</summary>
    public IReadOnlyList<SdkContentFile> ObjectArray(string field) =>
        [.. Required(field, JsonValueKind.Array, "a list of objects").EnumerateArray().Select((e, i) =>
            e.ValueKind == JsonValueKind.Object ? new SdkContentFile(Name, e, $"{_prefix}{field}[{i}].") : throw Error($"{field}[{i}]", "must be an object"))];

    public string String(string field, bool allowEmpty = false)
    {
        string text = Required(field, JsonValueKind.String, "a text").GetString()!;
        if (!allowEmpty && text.Length == 0)
        {
            throw Error(field, "must not be empty");
        }

        return text;
    }

    public int Int(string field, int min = int.MinValue)
    {
        // False for a fraction such as 3.5 and for a number beyond the int range, such as
        // 3000000000.
        if (!Required(field, JsonValueKind.Number, "a whole number").TryGetInt32(out int value))
        {
            throw Error(field, "must be a whole number");
        }

        return value >= min ? value : throw Error(field, $"must be at least {min}");
    }

    public float Float(string field, float min = float.MinValue)
    {
        float value = Required(field, JsonValueKind.Number, "a number").GetSingle();
        // A number too large for a float, such as 1e39, is read as infinity, so the finite check
        // is what turns it away.
        return float.IsFinite(value) && value >= min ? value : throw Error(field, $"must be a number of at least {min}");
    }

    /// <summary>
    /// JSON has separate kinds for true and false, so Required, which matches one kind, does not
    /// fit. A missing field therefore gets this same message.
    /// </summary>
    public bool Bool(string field) =>
        _object.TryGetProperty(field, out JsonElement value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? value.GetBoolean()
            : throw Error(field, "must be true or false");

    /// <summary>
    /// An empty list passes and gives an empty array. A bad item is named by its index, such as
    /// "GoalThresholdArray[1]".
    /// </summary>
    public int[] IntArray(string field, int min = int.MinValue) =>
        [.. Required(field, JsonValueKind.Array, "a list of whole numbers").EnumerateArray().Select((e, i) =>
            e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) && v >= min ? v : throw Error($"{field}[{i}]", $"must be a whole number of at least {min}"))];

    /// <summary>A colour as [red, green, blue, alpha], each 0..1.</summary>
    public Color Color(string field)
    {
        // An item that is not a number becomes NaN, so the range check below can reject it with
        // the same message.
        float[] parts = [.. Required(field, JsonValueKind.Array, "a list [r, g, b, a]").EnumerateArray().Select(e =>
            e.ValueKind == JsonValueKind.Number ? e.GetSingle() : float.NaN)];
        // The range test is negated because NaN fails every comparison; "p < 0 or p > 1" would let
        // it through.
        if (parts.Length != 4 || parts.Any(p => !(p >= 0f && p <= 1f)))
        {
            throw Error(field, "must be four numbers from 0 to 1: [red, green, blue, alpha]");
        }

        return new Color(parts[0], parts[1], parts[2], parts[3]);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Error(...)" inside
    /// an expression.
    /// </summary>
    public SdkContentException Error(string? field, string problem) => new(Name, field is null ? null : _prefix + field, problem);

    private JsonElement Required(string field, JsonValueKind kind, string what)
    {
        if (!_object.TryGetProperty(field, out JsonElement value))
        {
            throw Error(field, "is missing");
        }

        // A field set to null is present but of the wrong kind, so it is reported here and not as
        // missing.
        return value.ValueKind == kind ? value : throw Error(field, $"must be {what}");
    }
}
