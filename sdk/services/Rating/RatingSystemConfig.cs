using Platform.Assets;

namespace Corvane.Veyra.Services;

/// <summary>The rating prompt's settings.</summary>
public sealed class RatingSystemConfig : DataAsset
{
    /// <summary>The app's id in another platform's store; carried per app, not used on this one.</summary>
    public string appleAppID { get; set; } = string.Empty;
}
