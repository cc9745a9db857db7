using Platform.Diagnostics;

namespace Platform.Assets;

/// <summary>
/// Packaged resources by path. Data assets are registered as loaders at start-up (the app reads them from the
/// content folder) and created on first load; every later load of the same path returns the same instance.
/// </summary>
public sealed class AssetLibrary
{
    private static AssetLibrary? _current;
    private readonly Dictionary<string, Func<DataAsset>> _loaders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DataAsset> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _objects = new(StringComparer.Ordinal);

    /// <summary>The library of this run; a fresh empty one until the app or a test installs its own.</summary>
    public static AssetLibrary Current
    {
        get => _current ??= new AssetLibrary();
        set => _current = value;
    }

    /// <summary>Registers how to make the asset at <paramref name="path"/>; replaces an earlier registration.</summary>
    public void Register(string path, Func<DataAsset> loader)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _loaders[path] = loader ?? throw new ArgumentNullException(nameof(loader));
    }

    /// <summary>Registers an existing asset under <paramref name="path"/>, running its load step now.</summary>
    public T Add<T>(string path, T asset)
        where T : DataAsset
    {
        ArgumentNullException.ThrowIfNull(asset);
        asset.AssetPath = path;
        _loaded[path] = asset;
        asset.OnLoaded();
        return asset;
    }

    /// <summary>Registers a plain resource (a sprite, a text, a template) under <paramref name="path"/>.</summary>
    public void AddObject(string path, object resource) => _objects[path] = resource;

    /// <summary>The asset at <paramref name="path"/>, loading it on first use; null (and an error line) when none is there.</summary>
    public T? Load<T>(string path)
        where T : class
    {
        if (_objects.TryGetValue(path, out object? resource))
        {
            return resource as T;
        }

        if (!_loaded.TryGetValue(path, out DataAsset? asset))
        {
            if (!_loaders.TryGetValue(path, out Func<DataAsset>? loader))
            {
                Log.Error($"No resource at path '{path}'");
                return null;
            }

            asset = loader();
            asset.AssetPath = path;
            _loaded[path] = asset;
            asset.OnLoaded();
            if (asset.IsDestroyed)
            {
                return null;
            }
        }

        if (asset is not T typed)
        {
            Log.Error($"Resource at '{path}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
            return null;
        }

        return typed;
    }

    /// <summary>Every asset of type <typeparamref name="T"/> whose path lies under <paramref name="folder"/>, in path order.</summary>
    public List<T> LoadAll<T>(string folder)
        where T : DataAsset
    {
        string prefix = folder.EndsWith('/') ? folder : folder + "/";
        var paths = _loaders.Keys.Concat(_loaded.Keys).Where(p => p.StartsWith(prefix, StringComparison.Ordinal))
            .Distinct().Order(StringComparer.Ordinal).ToList();
        var result = new List<T>();
        foreach (string p in paths)
        {
            if (Load<DataAsset>(p) is T t && !t.IsDestroyed)
            {
                result.Add(t);
            }
        }

        return result;
    }

    /// <summary>Loads every registered asset now, so their load steps have run before scene code starts.</summary>
    public void LoadEverything()
    {
        foreach (string path in _loaders.Keys.Order(StringComparer.Ordinal).ToList())
        {
            _ = Load<DataAsset>(path);
        }
    }

    internal void Unload(DataAsset asset)
    {
        if (asset.IsDestroyed)
        {
            return;
        }

        asset.MarkDestroyed();
        if (_loaded.TryGetValue(asset.AssetPath, out DataAsset? loaded) && ReferenceEquals(loaded, asset))
        {
            _loaded.Remove(asset.AssetPath);
            _loaders.Remove(asset.AssetPath);
        }

        asset.OnDestroyed();
    }

    /// <summary>Forgets every asset and loader. Only the test harness calls it.</summary>
    internal static void Reset() => _current = null;
}
