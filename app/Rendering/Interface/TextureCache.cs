using Platform.Diagnostics;
using Raylib_cs;

namespace App.Rendering.Interface;

/// <summary>
/// Sprite pictures as textures, opened once per path from the content folder. A path that cannot be opened is
/// logged once and remembered, and the sprite is then drawn as its flat shape.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Func<string> _contentRoot;

    public TextureCache(Func<string> contentRoot)
    {
        _contentRoot = contentRoot;
    }

    public int Count => _textures.Count;

    /// <summary>The texture of a picture path relative to the content folder.</summary>
    public bool TryGet(string? relativePath, out Texture2D texture)
    {
        if (string.IsNullOrEmpty(relativePath))
        {
            texture = default;
            return false;
        }

        if (!_textures.TryGetValue(relativePath, out Texture2D? cached))
        {
            cached = Load(relativePath);
            _textures[relativePath] = cached;
        }

        texture = cached ?? default;
        return cached.HasValue;
    }

    public void Dispose()
    {
        foreach (Texture2D? t in _textures.Values)
        {
            if (t is { } texture)
            {
                Raylib.UnloadTexture(texture);
            }
        }

        _textures.Clear();
    }

    /// <summary>The file for a content-relative path, or none when the path would leave the content folder.</summary>
    public static string? Resolve(string contentRoot, string relativePath)
    {
        if (string.IsNullOrEmpty(contentRoot) || Path.IsPathRooted(relativePath))
        {
            return null;
        }

        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot)) + Path.DirectorySeparatorChar;
        string full = Path.GetFullPath(Path.Combine(root, relativePath.Replace('\\', '/')));
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    private Texture2D? Load(string relativePath)
    {
        string? file = Resolve(_contentRoot(), relativePath);
        if (file is null)
        {
            Log.Warning($"The picture \"{relativePath}\" is not inside the content folder; its sprite is drawn as a shape");
            return null;
        }

        if (!File.Exists(file))
        {
            Log.Warning($"No picture \"{relativePath}\" in the content folder; its sprite is drawn as a shape");
            return null;
        }

        Texture2D texture = Raylib.LoadTexture(file);
        if (!Raylib.IsTextureValid(texture))
        {
            Log.Warning($"The picture \"{relativePath}\" could not be read; its sprite is drawn as a shape");
            return null;
        }

        // Pictures are drawn both larger and much smaller than their files (flags far away), so mipmaps keep them calm.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
