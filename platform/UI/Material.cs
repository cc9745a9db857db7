namespace Platform.UI;

/// <summary>Stencil comparisons a material can ask of the renderer, by the numbers materials store them as.</summary>
public enum StencilComparison
{
    /// <summary>Drawn where the masks above have marked: what every graphic under a mask gets.</summary>
    Equal = 3,

    /// <summary>Drawn everywhere except where the masks above have marked.</summary>
    NotEqual = 6,
}

/// <summary>
/// What the renderer draws an image with, as far as our renderer reads one: named integer properties. Images share
/// <see cref="InterfaceDefault"/> unless given one of their own, so a kind of image that needs other settings draws
/// with a changed copy and leaves the shared one alone.
/// </summary>
public sealed class Material
{
    /// <summary>The integer property holding a <see cref="UI.StencilComparison"/>; without it, a masked graphic compares "equal".</summary>
    public const string StencilComparisonProperty = "_StencilComp";

    private readonly Dictionary<string, int> _ints;

    public Material(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        _ints = new Dictionary<string, int>(StringComparer.Ordinal);
    }

    /// <summary>A copy of <paramref name="source"/>, its name and every property; a change to one leaves the other as it is.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        _ints = new Dictionary<string, int>(source._ints, StringComparer.Ordinal);
    }

    /// <summary>The material every interface image draws with unless it has one of its own.</summary>
    public static Material InterfaceDefault { get; } = new("UI/Default");

    public string Name { get; }

    public bool HasProperty(string name) => _ints.ContainsKey(name);

    /// <summary>The property's value; 0 when it was never set.</summary>
    public int GetInt(string name) => _ints.GetValueOrDefault(name);

    public void SetInt(string name, int value) => _ints[name] = value;

    /// <summary>How this material compares the stencil: the stored comparison, else "equal".</summary>
    public StencilComparison StencilComparison =>
        HasProperty(StencilComparisonProperty) ? (StencilComparison)GetInt(StencilComparisonProperty) : StencilComparison.Equal;
}
