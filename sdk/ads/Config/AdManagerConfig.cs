using Platform.Assets;

namespace Corvane.Veyra;

/// <summary>
/// One platform's ad set-up: the mediation account key and the ad units per format. Only the first unit of each list
/// is loaded or shown; every unit of every list is registered with the mediation client at start.
/// </summary>
public sealed class AdManagerConfig : DataAsset
{
    /// <summary>The mediation client's account key. Never logged.</summary>
    public string SDKKey { get; set; } = string.Empty;

    public List<AdInfo> InterstitialAdUnits { get; set; } = [];

    public List<AdInfo> RewardedAdUnits { get; set; } = [];

    /// <summary>Registered with the client only; nothing shows them.</summary>
    public List<AdInfo> RichMediaAdUnits { get; set; } = [];

    public List<AdInfo> BannerAdUnits { get; set; } = [];

    /// <summary>One ad unit: a label for people and the mediation client's identifier.</summary>
    public readonly record struct AdInfo(string name, string id);
}
