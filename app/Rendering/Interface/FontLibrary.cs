using Platform.Diagnostics;
using Raylib_cs;

namespace App.Rendering.Interface;

/// <summary>
/// The faces under the content folder's fonts, each rasterised on demand at a ladder of pixel sizes. Text is drawn
/// from the smallest rasterised size at or above the size it needs, so glyphs are only ever shrunk a little (with
/// bilinear filtering) and read crisp from small labels to big titles.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    public const string DefaultFaceFile = "DejaVuSans-Bold.ttf";
    public const string RegularFaceFile = "DejaVuSans.ttf";

    private readonly Dictionary<string, FontFace> _faces = new(StringComparer.OrdinalIgnoreCase);
    private readonly Func<string> _contentRoot;
    private FontFace? _default;

    public FontLibrary(Func<string> contentRoot)
    {
        _contentRoot = contentRoot;
    }

    /// <summary>
    /// The face for a text's font name: "Default" and "Bold" (and unknown names) give the bold face, "Regular" the
    /// plain one; a file name under the fonts folder, with or without ".ttf", picks that file.
    /// </summary>
    public FontFace Face(string? name)
    {
        _default ??= Open(DefaultFaceFile);
        if (string.IsNullOrEmpty(name) || name.Equals("Default", StringComparison.OrdinalIgnoreCase)
            || name.Equals("Bold", StringComparison.OrdinalIgnoreCase))
        {
            return _default;
        }

        if (_faces.TryGetValue(name, out FontFace? known))
        {
            return known;
        }

        string file = name.Equals("Regular", StringComparison.OrdinalIgnoreCase) ? RegularFaceFile
            : name.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? name
            : name + ".ttf";
        bool exists = IsPlainFileName(file) && File.Exists(FontPath(file));
        if (!exists)
        {
            Log.Warning($"No font \"{name}\" under content/fonts; text asking for it uses {DefaultFaceFile}");
        }

        FontFace face = exists ? Open(file) : _default;

        _faces[name] = face;
        return face;
    }

    public void Dispose()
    {
        _default?.Dispose();
        foreach (FontFace face in _faces.Values)
        {
            if (!ReferenceEquals(face, _default))
            {
                face.Dispose();
            }
        }

        _faces.Clear();
        _default = null;
    }

    private FontFace Open(string file)
    {
        foreach (FontFace existing in _faces.Values)
        {
            if (existing.File == file)
            {
                return existing;
            }
        }

        if (_default is { } d && d.File == file)
        {
            return d;
        }

        return new FontFace(file, FontPath(file));
    }

    private string FontPath(string file) => Path.Combine(_contentRoot(), "fonts", file);

    private static bool IsPlainFileName(string file) =>
        file.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && file.IndexOf("..", StringComparison.Ordinal) < 0;
}

/// <summary>One typeface at the rasterised sizes asked for so far.</summary>
internal sealed class FontFace : IDisposable
{
    /// <summary>Rasterised pixel sizes, about 12 % apart.</summary>
    private static readonly int[] Ladder =
        [10, 12, 14, 16, 18, 20, 23, 26, 29, 32, 36, 40, 45, 50, 56, 63, 70, 78, 88, 98, 110, 124, 140, 156, 176, 198];

    private static int[]? _codepoints;

    private readonly SizedFont?[] _sizes = new SizedFont?[Ladder.Length];
    private readonly string _path;
    private bool _failed;

    public FontFace(string file, string path)
    {
        File = file;
        _path = path;
    }

    public string File { get; }

    /// <summary>Every character the game shows: ASCII, Latin-1 and Latin Extended-A, and a few symbols.</summary>
    public static int[] Codepoints => _codepoints ??= BuildCodepoints();

    /// <summary>The font to draw <paramref name="pixelSize"/>-pixel text from.</summary>
    public SizedFont For(float pixelSize)
    {
        int index = Ladder.Length - 1;
        for (int i = 0; i < Ladder.Length; i++)
        {
            if (Ladder[i] >= pixelSize)
            {
                index = i;
                break;
            }
        }

        return _sizes[index] ??= Load(Ladder[index]);
    }

    public void Dispose()
    {
        for (int i = 0; i < _sizes.Length; i++)
        {
            _sizes[i]?.Dispose();
            _sizes[i] = null;
        }
    }

    private SizedFont Load(int size)
    {
        if (!_failed && System.IO.File.Exists(_path))
        {
            Font font = Raylib.LoadFontEx(_path, size, Codepoints, Codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return new SizedFont(font, owned: true);
            }
        }

        if (!_failed)
        {
            _failed = true;
            Log.Warning($"The font {_path} could not be loaded; text falls back to the built-in font");
        }

        return new SizedFont(Raylib.GetFontDefault(), owned: false);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        // U+0134 is left out: it stands taller than the line, and the rasteriser warns about it at every size.
        for (int c = 0xA0; c < 0x180; c++)
        {
            if (c != 0x134)
            {
                list.Add(c);
            }
        }

        // Dashes, quotes, bullet, ellipsis, euro, arrows, check marks, stars, hearts and the replacement character.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192,
            0x2193, 0x2713, 0x2714, 0x2605, 0x2606, 0x2665, 0xFFFD]);
        return [.. list];
    }
}

/// <summary>A face rasterised at one pixel size, with a quick glyph look-up.</summary>
internal sealed unsafe class SizedFont : IDisposable
{
    private const int DirectRange = 0x180;

    private readonly int[] _direct = new int[DirectRange];
    private readonly Dictionary<int, int> _others = [];
    private readonly int _fallback;
    private readonly bool _owned;
    private Font _font;

    public SizedFont(Font font, bool owned)
    {
        _font = font;
        _owned = owned;
        Array.Fill(_direct, -1);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp is >= 0 and < DirectRange)
            {
                _direct[cp] = i;
            }
            else
            {
                _others.TryAdd(cp, i);
            }
        }

        _fallback = Index(0xFFFD) is int r and >= 0 ? r : Index('?') is int q and >= 0 ? q : 0;
    }

    public Font Font => _font;

    public int BaseSize => _font.BaseSize;

    public int Padding => _font.GlyphPadding;

    public Texture2D Atlas => _font.Texture;

    /// <summary>The glyph index of a codepoint, or the replacement glyph.</summary>
    public int GlyphIndex(int codepoint)
    {
        int i = Index(codepoint);
        return i >= 0 ? i : _fallback;
    }

    /// <summary>Pen advance of a glyph at the base size.</summary>
    public float Advance(int glyphIndex)
    {
        GlyphInfo g = _font.Glyphs[glyphIndex];
        return g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[glyphIndex].Width;
    }

    public Rectangle Rect(int glyphIndex) => _font.Recs[glyphIndex];

    public GlyphInfo Glyph(int glyphIndex) => _font.Glyphs[glyphIndex];

    public void Dispose()
    {
        if (_owned && _font.GlyphCount > 0)
        {
            Raylib.UnloadFont(_font);
        }

        _font = default;
    }

    private int Index(int codepoint)
    {
        if (codepoint is >= 0 and < DirectRange)
        {
            return _direct[codepoint];
        }

        return _others.TryGetValue(codepoint, out int i) ? i : -1;
    }
}

/// <summary>Advances of one sized font scaled to the layout's units.</summary>
internal struct ScaledMetrics(SizedFont font, float scale) : IGlyphMetrics
{
    public readonly float Advance(int codepoint) =>
        codepoint == '\t' ? font.Advance(font.GlyphIndex(' ')) * 4f * scale : font.Advance(font.GlyphIndex(codepoint)) * scale;
}
