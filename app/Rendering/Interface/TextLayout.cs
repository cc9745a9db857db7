using System.Text;
using Platform.UI;

namespace App.Rendering.Interface;

/// <summary>How wide a character is drawn, in the layout's units.</summary>
internal interface IGlyphMetrics
{
    float Advance(int codepoint);
}

/// <summary>One laid-out line: characters [Start, End) of the text; Width leaves out trailing spaces.</summary>
internal readonly record struct TextLine(int Start, int End, float Width);

/// <summary>
/// Breaks text into lines: at line feeds always, and with wrapping on, before the word that would cross the width
/// (inside a word only when the word alone is wider). Spaces at a wrap are dropped.
/// </summary>
internal static class TextLayout
{
    private const float Slack = 1e-3f;

    public static void Break<TMetrics>(ReadOnlySpan<char> text, float maxWidth, bool wrap, List<TextLine> lines, ref TMetrics metrics)
        where TMetrics : struct, IGlyphMetrics
    {
        lines.Clear();
        wrap &= maxWidth > 0f && float.IsFinite(maxWidth);
        int lineStart = 0;
        float width = 0f;
        float widthToLastInk = 0f;
        int lastSpace = -1;
        float widthBeforeSpace = 0f;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                lines.Add(new TextLine(lineStart, TrimEnd(text, lineStart, i), widthToLastInk));
                i++;
                lineStart = i;
                width = widthToLastInk = 0f;
                lastSpace = -1;
                continue;
            }

            int length = Decode(text, i, out int codepoint);
            float advance = IsIgnored(c) ? 0f : metrics.Advance(codepoint);
            if (IsSpace(c))
            {
                if (widthToLastInk > 0f)
                {
                    lastSpace = i;
                    widthBeforeSpace = widthToLastInk;
                }

                width += advance;
                i += length;
                continue;
            }

            if (wrap && i > lineStart && width + advance > maxWidth + Slack)
            {
                if (lastSpace > lineStart)
                {
                    lines.Add(new TextLine(lineStart, TrimEnd(text, lineStart, lastSpace), widthBeforeSpace));
                    lineStart = lastSpace + 1; // the last space, so the run of spaces before it is trimmed off the line
                    width = Measure(text, lineStart, i, ref metrics);
                    widthToLastInk = width;
                }
                else
                {
                    lines.Add(new TextLine(lineStart, i, widthToLastInk));
                    lineStart = i;
                    width = widthToLastInk = 0f;
                }

                lastSpace = -1;
            }

            width += advance;
            if (!IsIgnored(c))
            {
                widthToLastInk = width;
            }

            i += length;
        }

        lines.Add(new TextLine(lineStart, TrimEnd(text, lineStart, text.Length), widthToLastInk));
    }

    /// <summary>Width of characters [start, end) as drawn on one line.</summary>
    public static float Measure<TMetrics>(ReadOnlySpan<char> text, int start, int end, ref TMetrics metrics)
        where TMetrics : struct, IGlyphMetrics
    {
        float w = 0f;
        int i = start;
        while (i < end)
        {
            int length = Decode(text, i, out int codepoint);
            if (!IsIgnored(text[i]))
            {
                w += metrics.Advance(codepoint);
            }

            i += length;
        }

        return w;
    }

    /// <summary>Left edge of a line of <paramref name="width"/> in the box.</summary>
    public static float LineX(Rect box, float width, TextAlignment alignment) => alignment switch
    {
        TextAlignment.TopLeft or TextAlignment.MiddleLeft or TextAlignment.BottomLeft => box.XMin,
        TextAlignment.TopRight or TextAlignment.MiddleRight or TextAlignment.BottomRight => box.XMax - width,
        _ => box.Center.X - (width * 0.5f),
    };

    /// <summary>Top of a block of <paramref name="height"/> in the box (y up).</summary>
    public static float BlockTop(Rect box, float height, TextAlignment alignment) => alignment switch
    {
        TextAlignment.TopLeft or TextAlignment.TopCenter or TextAlignment.TopRight => box.YMax,
        TextAlignment.BottomLeft or TextAlignment.BottomCenter or TextAlignment.BottomRight => box.YMin + height,
        _ => box.Center.Y + (height * 0.5f),
    };

    /// <summary>The codepoint at <paramref name="i"/> and how many chars it takes (a lone surrogate reads as U+FFFD).</summary>
    public static int Decode(ReadOnlySpan<char> text, int i, out int codepoint)
    {
        if (Rune.DecodeFromUtf16(text[i..], out Rune rune, out int consumed) == System.Buffers.OperationStatus.Done)
        {
            codepoint = rune.Value;
            return consumed;
        }

        codepoint = 0xFFFD;
        return 1;
    }

    /// <summary>Carriage returns and other control characters take no room and draw nothing.</summary>
    public static bool IsIgnored(char c) => c < ' ' && c != '\t';

    private static bool IsSpace(char c) => c == ' ' || c == '\t';

    private static int TrimEnd(ReadOnlySpan<char> text, int start, int end)
    {
        while (end > start && (IsSpace(text[end - 1]) || IsIgnored(text[end - 1])))
        {
            end--;
        }

        return end;
    }
}
