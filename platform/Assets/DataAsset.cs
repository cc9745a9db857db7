namespace Platform.Assets;

/// <summary>
/// Designers' data loaded once per run and shared by every reference to it. Its load step runs when the asset
/// library loads it, before any scene code can use it.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The resource path it was loaded from, such as "ItemDatabase/ItemDatabase".</summary>
    public string AssetPath { get; internal set; } = string.Empty;

    public bool IsDestroyed { get; private set; }

    /// <summary>Runs once, right after the asset's fields are filled.</summary>
    protected internal virtual void OnLoaded()
    {
    }

    /// <summary>Runs once when the asset is unloaded or destroys itself.</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>Unloads this asset: later look-ups by its path no longer find it.</summary>
    public void Destroy() => AssetLibrary.Current.Unload(this);

    internal void MarkDestroyed() => IsDestroyed = true;

    public override string ToString() => string.IsNullOrEmpty(AssetPath) ? GetType().Name : AssetPath;
}
