using Platform.Core;

namespace Platform.Assets;

/// <summary>
/// A reference to an addressable template by its key, as designers' data holds it. Instantiating it goes through
/// the addressable store, so the instance arrives on a later frame and is given back with
/// <see cref="Addressables.ReleaseInstance(InstantiateHandle?)"/>.
/// </summary>
public sealed record AssetReference(string RuntimeKey)
{
    public bool RuntimeKeyIsValid() => !string.IsNullOrEmpty(RuntimeKey);

    /// <summary>Instantiates the referenced template under <paramref name="parent"/> (the scene root when none).</summary>
    public InstantiateHandle InstantiateAsync(Transform? parent = null) => Addressables.Current.InstantiateAsync(RuntimeKey, parent);

    public override string ToString() => RuntimeKey;
}
