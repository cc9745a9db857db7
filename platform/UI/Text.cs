using Platform.Mathematics;

namespace Platform.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlignment
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}

/// <summary>
/// A line or block of text on a canvas, drawn by the renderer inside the element's rectangle. Sizes are in canvas
/// units; the renderer measures glyphs, layout code uses the deterministic estimate below.
/// </summary>
public class Text : Graphic
{
    /// <summary>Width of one character in the layout estimate, as a fraction of the font size.</summary>
    public const float EstimatedCharacterWidth = 0.55f;

    private string _value = string.Empty;
    private float _fontSize = 36f;

    public string Value
    {
        get => _value;
        set => _value = value ?? string.Empty;
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) ? Math.Max(0f, value) : _fontSize;
    }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Name of the font the renderer picks; unknown names fall back to its default font.</summary>
    public string FontName { get; set; } = "Default";

    /// <summary>Break lines at the rectangle's width; off, lines run past it.</summary>
    public bool Wrap { get; set; } = true;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>How many characters of <see cref="Value"/> are drawn; negative draws them all (letter-by-letter reveals).</summary>
    public int VisibleCharacters { get; set; } = -1;

    /// <summary>The part of the text the renderer draws.</summary>
    public string VisibleText => VisibleCharacters < 0 || VisibleCharacters >= _value.Length ? _value : _value[..VisibleCharacters];

    /// <summary>Layout estimate of the widest line, in canvas units.</summary>
    public float EstimateWidth() => EstimateWidth(_value, _fontSize);

    /// <summary><see cref="EstimatedCharacterWidth"/> × size per character of the longest line.</summary>
    public static float EstimateWidth(string? text, float fontSize)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0f;
        }

        int longest = 0;
        foreach (ReadOnlySpan<char> line in text.AsSpan().EnumerateLines())
        {
            longest = Math.Max(longest, line.Length);
        }

        return longest * fontSize * EstimatedCharacterWidth;
    }
}
