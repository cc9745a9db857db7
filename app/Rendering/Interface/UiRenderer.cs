using System.Numerics;
using Platform.Assets;
using Platform.Core;
using Platform.UI;
using Raylib_cs;
using EngineColor = Platform.Mathematics.Color;
using UiImage = Platform.UI.Image;

namespace App.Rendering.Interface;

/// <summary>
/// Draws the interface of every active canvas over the world, in draw order, into the current target. Our
/// interface counts pixels from the bottom-left with y up and the drawing library from the top-left with y down;
/// the conversion happens here and nowhere else (see <see cref="PaintFrame.FromScreen"/>). Clips and masks are
/// scissor boxes, so a mask marks its rectangle; a graphic cut by a mask is drawn once into each box around the hole.
/// </summary>
internal sealed class UiRenderer
{
    private const float InvisibleAlpha = 0.002f;

    private readonly List<UiDrawItem> _items = [];
    private readonly InterfaceResources _resources;

    public UiRenderer(InterfaceResources resources)
    {
        _resources = resources;
    }

    /// <summary>Graphics drawn in the last frame.</summary>
    public int LastItemCount { get; private set; }

    public void Draw(Engine engine, RenderTarget target)
    {
        int width = target.Width;
        int height = target.Height;
        _items.Clear();
        UiDrawList.Collect(engine, _items);
        LastItemCount = _items.Count;
        if (_items.Count == 0)
        {
            return;
        }

        // Mirrored or rotated elements turn their triangles over; every face counts here.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rect? scissor = null;
        foreach (UiDrawItem item in _items)
        {
            if (item.Color.A <= InvisibleAlpha)
            {
                continue;
            }

            if (item.Cutout is { } hole)
            {
                if (scissor is not null)
                {
                    target.EndClip();
                    scissor = null;
                }

                DrawAround(item, hole, target);
                continue;
            }

            if (item.Clip != scissor)
            {
                if (item.Clip is { } clip && !(clip.Width > 0f && clip.Height > 0f))
                {
                    continue; // clipped away entirely
                }

                if (scissor is not null)
                {
                    target.EndClip();
                }

                scissor = item.Clip;
                if (item.Clip is { } area)
                {
                    (int x, int y, int w, int h) = ScissorBox(area, width, height);
                    target.BeginClip(x, y, w, h);
                }
            }

            DrawGraphic(item, height);
        }

        if (scissor is not null)
        {
            target.EndClip();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws <paramref name="item"/> everywhere in its clip (or the view) but inside <paramref name="hole"/>.</summary>
    private void DrawAround(in UiDrawItem item, Rect hole, RenderTarget target)
    {
        Rect area = item.Clip ?? new Rect(0f, 0f, target.Width, target.Height);
        Span<Rect> pieces = stackalloc Rect[4];
        int count = area.PiecesOutside(hole, pieces);
        for (int i = 0; i < count; i++)
        {
            (int x, int y, int w, int h) = ScissorBox(pieces[i], target.Width, target.Height);
            if (w == 0 || h == 0)
            {
                continue;
            }

            target.BeginClip(x, y, w, h);
            DrawGraphic(item, target.Height);
            target.EndClip();
        }
    }

    private void DrawGraphic(in UiDrawItem item, int height)
    {
        switch (item.Graphic)
        {
            case UiImage image:
                DrawImage(image, item, height);
                break;
            case Text text:
                DrawText(text, item, height);
                break;
        }
    }

    /// <summary>A clip rectangle (pixels, y up) as the drawing library's scissor box (y down), inside the view.</summary>
    public static (int X, int Y, int Width, int Height) ScissorBox(Rect clip, int width, int height)
    {
        int x0 = Math.Clamp((int)MathF.Round(clip.XMin), 0, width);
        int x1 = Math.Clamp((int)MathF.Round(clip.XMax), 0, width);
        int y0 = Math.Clamp((int)MathF.Round(height - clip.YMax), 0, height);
        int y1 = Math.Clamp((int)MathF.Round(height - clip.YMin), 0, height);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>What part of the image shows, from its own fill helpers.</summary>
    public static Fill FillOf(UiImage image)
    {
        if (image.FillAmount >= 1f)
        {
            return Fill.Whole;
        }

        if (image.FillMethod == FillMethod.Radial360)
        {
            image.GetRadialFill(out float start, out float sweep);
            return Fill.Radial(start, sweep);
        }

        image.GetFilledRect(out Rect fraction);
        return Fill.Crop(fraction);
    }

    private void DrawImage(UiImage image, in UiDrawItem item, int height)
    {
        Fill fill = FillOf(image);
        if (fill.IsEmpty)
        {
            return;
        }

        Sprite? sprite = image.Sprite;
        EngineColor color = sprite is null ? item.Color : Painter.Multiply(item.Color, sprite.Tint);
        if (color.A <= InvisibleAlpha)
        {
            return;
        }

        PaintFrame frame = PaintFrame.FromScreen(item.LocalToScreen, height);
        bool hasPicture = _resources.Textures.TryGet(sprite?.ImagePath, out Texture2D texture);

        // The loaded file knows its real shape; the sprite's declared aspect only stands in until then.
        float aspect = hasPicture ? texture.Width / (float)Math.Max(1, texture.Height) : sprite?.Aspect ?? 0f;
        Rect rect = image.PreserveAspect ? item.LocalRect.FitAspect(aspect) : item.LocalRect;
        if (hasPicture)
        {
            _resources.Painter.Picture(texture, rect, fill, color, frame);
        }
        else
        {
            Vector2 ppu = item.PixelsPerUnit;
            _resources.Painter.Shape(sprite?.Shape ?? SpriteShape.Rectangle, rect, fill, color, frame, MathF.Max(ppu.X, ppu.Y));
        }
    }

    private void DrawText(Text text, in UiDrawItem item, int height)
    {
        string value = text.Value;
        if (value.Length == 0)
        {
            return;
        }

        // The same count as Text.VisibleText, without cutting a new string every frame.
        int visible = text.VisibleCharacters < 0 || text.VisibleCharacters >= value.Length ? value.Length : text.VisibleCharacters;
        EngineColor outline = text.OutlineColor with { A = text.OutlineColor.A * item.Color.A };
        _resources.Text.Draw(
            value,
            visible,
            _resources.Fonts.Face(text.FontName),
            text.FontSize,
            item.PixelsPerUnit.Y,
            item.LocalRect,
            text.Alignment,
            text.Wrap,
            item.Color,
            outline,
            text.OutlineWidth,
            PaintFrame.FromScreen(item.LocalToScreen, height));
    }
}
