using Platform.Assets;

namespace Corvane.Veyra.Services;

/// <summary>One name for one system language.</summary>
public sealed class LocalizedName
{
    /// <summary>The system's language, as its two-letter ISO 639-1 code ("en", "tr"); compared without regard to case.</summary>
    public string SystemLanguage { get; set; } = string.Empty;

    public string Name { get; set; } = string.Empty;
}

/// <summary>A configuration asset holding one name per system language; a language never has two entries.</summary>
public sealed class LocalizedNames : DataAsset
{
    public List<LocalizedName> _localizedNames { get; set; } = [];

    /// <summary>The name of the first entry for <paramref name="language"/>, or null.</summary>
    public string? GetName(string language) => Find(language)?.Name;

    /// <summary>Adds, replaces or, for an empty name, removes the language's entry.</summary>
    public void SetName(string language, string? name)
    {
        LocalizedName? entry = Find(language);
        if (string.IsNullOrEmpty(name))
        {
            if (entry is not null)
            {
                _localizedNames.Remove(entry);
            }
        }
        else if (entry is null)
        {
            _localizedNames.Add(new LocalizedName { SystemLanguage = language, Name = name });
        }
        else
        {
            entry.Name = name;
        }
    }

    private LocalizedName? Find(string language) =>
        _localizedNames.Find(e => string.Equals(e.SystemLanguage, language, StringComparison.OrdinalIgnoreCase));
}
