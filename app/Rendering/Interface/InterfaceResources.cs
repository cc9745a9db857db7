using Platform.Core;

namespace App.Rendering.Interface;

/// <summary>What the interface and world-graphics drawing share: pictures, fonts and the painters' scratch lists.</summary>
internal sealed class InterfaceResources : IDisposable
{
    private string _contentRoot = string.Empty;

    public InterfaceResources()
    {
        Textures = new TextureCache(() => _contentRoot);
        Fonts = new FontLibrary(() => _contentRoot);
    }

    public TextureCache Textures { get; }

    public FontLibrary Fonts { get; }

    public Painter Painter { get; } = new();

    public TextPainter Text { get; } = new();

    /// <summary>Picks up the engine's content folder; paths of pictures and fonts are relative to it.</summary>
    public void Use(Engine engine) => _contentRoot = engine.Application.ReadOnlyAssetsPath;

    public void Dispose()
    {
        Textures.Dispose();
        Fonts.Dispose();
    }
}
