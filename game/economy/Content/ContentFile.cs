using System.Globalization;
using System.Text.Json;
using Platform.Assets;
using Platform.Mathematics;

namespace Game.Scripts.Data;

/// <summary>
/// One JSON object of a content file, read field by field so that every fault names its file and field. Unknown
/// fields are faults too: a misspelt field would otherwise fall back to its default without a word.
/// </summary>
internal sealed partial class ContentFile
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly JsonElement _object;
    private readonly string _prefix;

    private ContentFile(string contentRoot, string name, JsonElement element, string prefix)
    {
        ContentRoot = contentRoot;
        Name = name;
        _object = element;
        _prefix = prefix;
    }

    /// <summary>The content folder, full path.</summary>
    public string ContentRoot { get; }

    /// <summary>The file's path under the content folder, with forward slashes.</summary>
    public string Name { get; }

    /// <summary>The file's resource path: its name without the extension.</summary>
    public string ResourcePath => Name[..^Path.GetExtension(Name).Length];

    /// <summary>The file at <paramref name="relative"/> under the content folder, which must be there.</summary>
    public static ContentFile OpenRequired(string contentRoot, string relative)
    {
        string full = Path.Combine(contentRoot, relative);
        return File.Exists(full) ? Open(contentRoot, full) : throw new ContentException(relative, null, "is missing from the content folder");
    }

    public static ContentFile Open(string contentRoot, string fullPath)
    {
        string name = Path.GetRelativePath(contentRoot, fullPath).Replace('\\', '/');
        if (LeadsOutside(contentRoot, fullPath))
        {
            throw new ContentException(name, null, "leads out of the content folder through a link");
        }

        string text;
        try
        {
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(name, null, $"cannot be read ({e.Message})", e);
        }

        JsonElement root;
        try
        {
            using JsonDocument document = JsonDocument.Parse(text, Options);
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new ContentException(name, null, $"is not valid JSON ({e.Message})", e);
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException(name, null, $"must hold one JSON object, not a {Describe(root)}");
        }

        var file = new ContentFile(contentRoot, name, root, string.Empty);
        file.RejectDuplicates();
        return file;
    }

    public ContentException Error(string? field, string problem) => new(Name, field is null ? null : _prefix + field, problem);

    /// <summary>Fails on any field not in <paramref name="known"/>.</summary>
    public void Only(params string[] known)
    {
        foreach (JsonProperty property in _object.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0)
            {
                throw Error(property.Name, $"unknown field (known here: {string.Join(", ", known)})");
            }
        }
    }

    public bool Has(string field) => _object.TryGetProperty(field, out JsonElement value) && value.ValueKind != JsonValueKind.Null;

    /// <summary>A text that must be present and not blank.</summary>
    public string RequireText(string field)
    {
        string? text = OptionalText(field);
        return string.IsNullOrWhiteSpace(text) ? throw Error(field, text is null ? "missing" : "must not be blank") : text;
    }

    public string? OptionalText(string field)
    {
        if (!TryGet(field, out JsonElement value))
        {
            return null;
        }

        return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Error(field, $"must be a text, not a {Describe(value)}");
    }

    public int OptionalInt(string field, int defaultValue, int minimum = int.MinValue, int maximum = int.MaxValue)
    {
        if (!TryGet(field, out JsonElement value))
        {
            return defaultValue;
        }

        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int number))
        {
            throw Error(field, $"must be a whole number, not {value.GetRawText()}");
        }

        return number < minimum
            ? throw Error(field, string.Create(CultureInfo.InvariantCulture, $"must be at least {minimum}, not {number}"))
            : number > maximum
            ? throw Error(field, string.Create(CultureInfo.InvariantCulture, $"must be at most {maximum}, not {number}"))
            : number;
    }

    public bool OptionalBool(string field, bool defaultValue)
    {
        if (!TryGet(field, out JsonElement value))
        {
            return defaultValue;
        }

        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error(field, $"must be true or false, not {value.GetRawText()}"),
        };
    }

    /// <summary>A nested object, read with the same rules; its faults name "field.inner".</summary>
    public ContentFile? OptionalObject(string field)
    {
        if (!TryGet(field, out JsonElement value))
        {
            return null;
        }

        return value.ValueKind == JsonValueKind.Object
            ? new ContentFile(ContentRoot, Name, value, _prefix + field + ".")
            : throw Error(field, $"must be an object, not a {Describe(value)}");
    }

    /// <summary>The fields of this object in file order, for maps keyed by text.</summary>
    public IEnumerable<(string Key, JsonElement Value)> Fields() => _object.EnumerateObject().Select(p => (p.Name, p.Value));

    /// <summary>
    /// A picture: {"image": "path/under/content.png"} for a file, or {"shape": "Coin"} for a flat shape the renderer
    /// draws; optional "name", "tint" ("#RRGGBB" or "#RRGGBBAA") and "aspect" (width over height).
    /// </summary>
    public Sprite ReadSprite(string fallbackName)
    {
        Only("name", "image", "shape", "tint", "aspect");
        string? image = OptionalText("image");
        string? shapeName = OptionalText("shape");
        if (image is null && shapeName is null)
        {
            throw Error(null, "a picture needs an \"image\" file or a \"shape\"");
        }

        if (image is not null)
        {
            string full = PathInside("image", string.Empty, image);
            if (!string.Equals(Path.GetExtension(image), ".png", StringComparison.OrdinalIgnoreCase))
            {
                throw Error("image", $"\"{image}\" must be a PNG file");
            }

            if (!File.Exists(full))
            {
                throw Error("image", $"no file \"{image}\" in the content folder");
            }
        }

        SpriteShape shape = SpriteShape.Rectangle;
        if (shapeName is not null && !Enum.TryParse(shapeName, ignoreCase: false, out shape))
        {
            throw Error("shape", $"\"{shapeName}\" is not one of {string.Join(", ", Enum.GetNames<SpriteShape>())}");
        }

        Color tint = Color.White;
        if (OptionalText("tint") is { } hex)
        {
            try
            {
                tint = Color.FromHex(hex);
            }
            catch (FormatException e)
            {
                throw Error("tint", e.Message);
            }
        }

        // A picture is drawn at most ten times as wide as high, or as high as wide.
        float aspect = OptionalFloat("aspect", 1f, 0.1f, 10f);

        string name = OptionalText("name") ?? (image is null ? fallbackName : Path.GetFileNameWithoutExtension(image));
        return new Sprite(name, image?.Replace('\\', '/'), shape) { Tint = tint, Aspect = aspect };
    }

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Array => "list",
        JsonValueKind.Object => "object",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        _ => "value",
    };

    private bool TryGet(string field, out JsonElement value) =>
        _object.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null;

    // The parser keeps the last of two equal keys silently; a designer who wrote both meant one of them.
    private void RejectDuplicates()
    {
        RejectDuplicates(_object, string.Empty);
    }

    private void RejectDuplicates(JsonElement element, string prefix)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty property in element.EnumerateObject())
            {
                if (!seen.Add(property.Name))
                {
                    throw new ContentException(Name, prefix + property.Name, "appears twice");
                }

                RejectDuplicates(property.Value, prefix + property.Name + ".");
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            int index = 0;
            foreach (JsonElement item in element.EnumerateArray())
            {
                RejectDuplicates(item, string.Create(CultureInfo.InvariantCulture, $"{prefix.TrimEnd('.')}[{index++}]."));
            }
        }
    }
}
