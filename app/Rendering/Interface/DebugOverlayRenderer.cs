using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.UI;
using Raylib_cs;
using EngineColor = Platform.Mathematics.Color;

namespace App.Rendering.Interface;

/// <summary>What the developers' overlay is drawn with, gathered by the frame renderer.</summary>
internal readonly record struct DebugOverlayContext(
    Engine Engine,
    Camera3D View,
    bool HasCamera,
    int Width,
    int Height,
    int InterfaceItems,
    int WorldGraphics);

/// <summary>
/// The developers' overlay (F3): figures about the frame in a corner, and room for world-space debug shapes
/// (colliders, paths, markers) drawn over the finished picture.
/// </summary>
internal sealed class DebugOverlayRenderer
{
    private const float TextPixels = 14f;

    private static readonly EngineColor Panel = new(0f, 0f, 0f, 0.55f);
    private static readonly EngineColor Ink = EngineColor.FromHex("#E8FFE8");

    private readonly char[] _buffer = new char[256];
    private float _smoothedFrameMs;

    public void DrawDebugOverlay(InterfaceResources resources, in DebugOverlayContext context)
    {
        if (context.HasCamera)
        {
            Raylib.BeginMode3D(context.View);
            DrawWorldShapes(context);
            Raylib.EndMode3D();
        }

        DrawFigures(resources, context);
    }

    /// <summary>
    /// World-space debug drawing, inside a 3D pass with the main camera. The view is mirrored in z like the world
    /// renderer's, so pass every world point through <see cref="WorldRenderer.Mirror"/> first. The world's depth is
    /// still in the target: shapes hide behind scenery unless the depth test is switched off around them.
    /// </summary>
    private void DrawWorldShapes(in DebugOverlayContext context)
    {
        _ = context;
    }

    private void DrawFigures(InterfaceResources resources, in DebugOverlayContext context)
    {
        Engine engine = context.Engine;
        float frameMs = engine.Time.UnscaledDelta * 1000f;
        _smoothedFrameMs = _smoothedFrameMs <= 0f ? frameMs : float.Lerp(_smoothedFrameMs, frameMs, 0.1f);

        Span<char> b = _buffer;
        int n = 0;
        Append(b, ref n, "frame ");
        Append(b, ref n, _smoothedFrameMs, "0.0");
        Append(b, ref n, " ms  ");
        Append(b, ref n, Raylib.GetFPS(), "0");
        Append(b, ref n, " fps\ncomponents ");
        Append(b, ref n, engine.ComponentCount, "0");
        Append(b, ref n, "\nui ");
        Append(b, ref n, context.InterfaceItems, "0");
        Append(b, ref n, "  world gfx ");
        Append(b, ref n, context.WorldGraphics, "0");
        Append(b, ref n, "\nframe #");
        Append(b, ref n, engine.Time.FrameCount, "0");
        ReadOnlySpan<char> text = b[..n];

        const float margin = 6f;
        var corner = new Vector2(margin, margin);
        FontFace face = resources.Fonts.Face("Regular");
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();

        // Measure first (nothing visible), then the panel, then the figures on it.
        PaintFrame frame = PaintFrame.Pixels(corner + new Vector2(margin, margin));
        Vector2 block = resources.Text.Draw(text, 0, face, TextPixels, 1f, default, TextAlignment.TopLeft, false,
            Ink, EngineColor.Clear, 0f, frame);
        var panel = new Rect(-margin, -block.Y - margin, block.X + (2f * margin), block.Y + (2f * margin));
        Painter.Quad(Painter.WhiteTexture, frame, panel, 0f, 0f, 1f, 1f, Panel.ToRaylib());
        resources.Text.Draw(text, text.Length, face, TextPixels, 1f, default, TextAlignment.TopLeft, false,
            Ink, EngineColor.Clear, 0f, frame);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Append(Span<char> buffer, ref int n, ReadOnlySpan<char> s)
    {
        int count = Math.Min(s.Length, buffer.Length - n);
        s[..count].CopyTo(buffer[n..]);
        n += count;
    }

    private static void Append<T>(Span<char> buffer, ref int n, T value, string format)
        where T : ISpanFormattable
    {
        if (value.TryFormat(buffer[n..], out int written, format, CultureInfo.InvariantCulture))
        {
            n += written;
        }
    }
}
