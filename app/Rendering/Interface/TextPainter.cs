using System.Numerics;
using Platform.UI;
using Raylib_cs;
using EngineColor = Platform.Mathematics.Color;

namespace App.Rendering.Interface;

/// <summary>
/// Lays out and draws text in a <see cref="PaintFrame"/>: lines broken to the box, aligned in it, an outline drawn
/// as the text shifted in a ring of directions under the text itself, and only the revealed characters drawn (the
/// layout is that of the whole text, so words do not jump between lines while they appear).
/// </summary>
internal sealed class TextPainter
{
    private static readonly Vector2[] Ring8 = Ring(8);
    private static readonly Vector2[] Ring16 = Ring(16);

    private readonly List<TextLine> _lines = [];

    /// <summary>Draws the text and returns the size of its block in local units.</summary>
    /// <param name="text">The whole text.</param>
    /// <param name="visible">How many of its chars are drawn.</param>
    /// <param name="face">The typeface.</param>
    /// <param name="size">Line height in local units.</param>
    /// <param name="pixelsPerUnit">Pixels per local unit where the text lands, which picks the rasterised size.</param>
    /// <param name="box">The box the text is aligned in (a zero-size box aligns the block around a point).</param>
    /// <param name="alignment">Where the block sits in the box.</param>
    /// <param name="wrap">Break lines at the box's width.</param>
    /// <param name="color">Fill colour.</param>
    /// <param name="outlineColor">Outline colour.</param>
    /// <param name="outlineWidth">Outline thickness in local units; 0 draws none.</param>
    /// <param name="frame">Where the local plane lands.</param>
    public Vector2 Draw(ReadOnlySpan<char> text, int visible, FontFace face, float size, float pixelsPerUnit, Rect box,
        TextAlignment alignment, bool wrap, EngineColor color, EngineColor outlineColor, float outlineWidth, in PaintFrame frame)
    {
        float pixelSize = size * pixelsPerUnit;
        if (text.IsEmpty || !(pixelSize >= 1f) || !float.IsFinite(pixelSize))
        {
            return Vector2.Zero;
        }

        SizedFont font = face.For(pixelSize);
        float scale = size / Math.Max(1, font.BaseSize);
        var metrics = new ScaledMetrics(font, scale);
        TextLayout.Break(text, box.Width, wrap, _lines, ref metrics);

        float blockHeight = _lines.Count * size;
        float widest = 0f;
        foreach (TextLine line in _lines)
        {
            widest = MathF.Max(widest, line.Width);
        }

        visible = Math.Clamp(visible, 0, text.Length);
        if (visible == 0 || color.A <= 0f && outlineColor.A <= 0f)
        {
            return new Vector2(widest, blockHeight);
        }

        float top = TextLayout.BlockTop(box, blockHeight, alignment);
        float outlinePixels = outlineWidth * pixelsPerUnit;
        if (outlineWidth > 0f && outlineColor.A > 0f && outlinePixels >= 0.25f)
        {
            Raylib_cs.Color oc = outlineColor.ToRaylib();
            foreach (Vector2 direction in outlinePixels >= 2.5f ? Ring16 : Ring8)
            {
                Glyphs(text, visible, font, scale, size, box, alignment, top, direction * outlineWidth, oc, frame);
            }
        }

        if (color.A > 0f)
        {
            Glyphs(text, visible, font, scale, size, box, alignment, top, Vector2.Zero, color.ToRaylib(), frame);
        }

        return new Vector2(widest, blockHeight);
    }

    private void Glyphs(ReadOnlySpan<char> text, int visible, SizedFont font, float scale, float size, Rect box,
        TextAlignment alignment, float top, Vector2 shift, Raylib_cs.Color c, in PaintFrame frame)
    {
        Texture2D atlas = font.Atlas;
        float atlasW = Math.Max(1, atlas.Width);
        float atlasH = Math.Max(1, atlas.Height);
        int pad = font.Padding;
        bool snap = frame.IsScreenAligned;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(atlas.Id);
        for (int l = 0; l < _lines.Count; l++)
        {
            TextLine line = _lines[l];
            if (line.Start >= visible)
            {
                break;
            }

            float x = TextLayout.LineX(box, line.Width, alignment);
            float lineTop = top - (l * size);
            if (snap)
            {
                // Whole pixels for the line's origin keep the glyph edges sharp (the outline moves with it).
                Vector3 o = frame.Map(x, lineTop);
                x += (MathF.Round(o.X) - o.X) / frame.AxisX.X;
                lineTop += (MathF.Round(o.Y) - o.Y) / frame.AxisY.Y;
            }

            x += shift.X;
            lineTop += shift.Y;

            int end = Math.Min(line.End, visible);
            int i = line.Start;
            while (i < end)
            {
                char ch = text[i];
                int length = TextLayout.Decode(text, i, out int codepoint);
                i += length;
                if (TextLayout.IsIgnored(ch))
                {
                    continue;
                }

                if (ch == '\t')
                {
                    x += font.Advance(font.GlyphIndex(' ')) * 4f * scale;
                    continue;
                }

                int g = font.GlyphIndex(codepoint);
                Rectangle r = font.Rect(g);
                if (r.Width > 0f && r.Height > 0f && ch != ' ')
                {
                    GlyphInfo info = font.Glyph(g);
                    float left = x + ((info.OffsetX - pad) * scale);
                    float glyphTop = lineTop - ((info.OffsetY - pad) * scale);
                    float w = (r.Width + (2 * pad)) * scale;
                    float h = (r.Height + (2 * pad)) * scale;
                    Painter.QuadVertices(
                        frame,
                        new Rect(left, glyphTop - h, w, h),
                        (r.X - pad) / atlasW,
                        (r.Y - pad) / atlasH,
                        (r.X + r.Width + pad) / atlasW,
                        (r.Y + r.Height + pad) / atlasH,
                        c);
                }

                x += font.Advance(g) * scale;
            }
        }

        Rlgl.End();
    }

    private static Vector2[] Ring(int count)
    {
        var ring = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            ring[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }

        return ring;
    }
}
