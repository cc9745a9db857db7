using System.Numerics;
using Raylib_cs;

namespace App.Rendering;

/// <summary>
/// The portrait view the game draws into, letter-boxed into whatever size the window has. The view keeps a 9:16
/// shape; its pixel size follows the window so the picture stays sharp.
/// </summary>
internal sealed class RenderTarget : IDisposable
{
    public const float Aspect = 9f / 16f;

    private RenderTexture2D _texture;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Where the view sits in the window, in window pixels.</summary>
    public Rectangle Viewport { get; private set; }

    public RenderTexture2D Texture => _texture;

    /// <summary>Fits the view into the window; recreates the texture when its size changes.</summary>
    public void Fit(int windowWidth, int windowHeight)
    {
        float w = windowWidth;
        float h = windowWidth / Aspect;
        if (h > windowHeight)
        {
            h = windowHeight;
            w = windowHeight * Aspect;
        }

        int width = Math.Max(1, (int)MathF.Round(w));
        int height = Math.Max(1, (int)MathF.Round(h));
        Viewport = new Rectangle((windowWidth - width) / 2f, (windowHeight - height) / 2f, width, height);
        if (width == Width && height == Height)
        {
            return;
        }

        if (Width > 0)
        {
            Raylib.UnloadRenderTexture(_texture);
        }

        _texture = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_texture.Texture, TextureFilter.Bilinear);
        Width = width;
        Height = height;
    }

    /// <summary>A window position turned into view pixels with the origin at the bottom-left.</summary>
    public Vector2 WindowToView(Vector2 window) =>
        new(window.X - Viewport.X, Height - (window.Y - Viewport.Y));

    /// <summary>Draws the view into the window with black bars around it.</summary>
    public void Present()
    {
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var source = new Rectangle(0, 0, Width, -Height); // render textures are stored upside down
        Raylib.DrawTexturePro(_texture.Texture, source, Viewport, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    /// <summary>Saves the last drawn view as a PNG.</summary>
    public void SavePng(string path)
    {
        Image image = Raylib.LoadImageFromTexture(_texture.Texture);
        Raylib.ImageFlipVertical(ref image);
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (!Raylib.ExportImage(image, full))
        {
            Raylib.UnloadImage(image);
            throw new IOException($"Could not write the screenshot to {full}");
        }

        Raylib.UnloadImage(image);
    }

    public void Dispose()
    {
        if (Width > 0)
        {
            Raylib.UnloadRenderTexture(_texture);
            Width = Height = 0;
        }
    }
}
