/*
 * Holds plain strings with no logic: each property is a separate value for one network on one
 * platform, and none falls back to another. All start as the empty string, so a value left unset
 * reads as empty, not null. The setters check nothing, so an Android id put in an iOS property is
 * kept as given.
 */
using Platform.Assets;

namespace Corvane.Veyra;

/// <summary>
/// Application ids, keys and ad units of further mediated networks, per platform. The mediation client's network
/// adapters read them when the app is built; nothing reads them at run time.
/// </summary>
public sealed class AdditionalNetworkConfig : DataAsset
{
    public string AdMobAppIdAndroid { get; set; } = string.Empty;

    public string AdMobAppIdIOS { get; set; } = string.Empty;

    public string PangleAppIdAndroid { get; set; } = string.Empty;

    public string PangleAppIdIOS { get; set; } = string.Empty;

    /// <summary>
    /// Stored apart from the Pangle ids above; setting one pair leaves the other unchanged.
    /// </summary>
    public string PangleChinaAppIdAndroid { get; set; } = string.Empty;

    public string PangleChinaAppIdIOS { get; set; } = string.Empty;

    /// <summary>
    /// The iOS property comes first in this pair, the reverse of those above, so go by the suffix,
    /// not the position.
    /// </summary>
    public string IronSourceAppKeyIOS { get; set; } = string.Empty;

    public string IronSourceAppKeyAndroid { get; set; } = string.Empty;

    public string FyberAppIdAndroid { get; set; } = string.Empty;

    public string FyberAppIdIOS { get; set; } = string.Empty;

    public string InmobiAppIdAndroid { get; set; } = string.Empty;

    public string InmobiAppIdIOS { get; set; } = string.Empty;

    public string TapjoySDKKeyAndroid { get; set; } = string.Empty;

    public string TapjoySDKKeyIOS { get; set; } = string.Empty;

    public string VungleAppIdAndroid { get; set; } = string.Empty;

    public string VungleAppIdIOS { get; set; } = string.Empty;

    public string AdsNetworkGameIdAndroid { get; set; } = string.Empty;

    public string AdsNetworkGameIdIOS { get; set; } = string.Empty;

    /// <summary>
    /// Mintegral's values span two properties per platform, the app id here and the app key below.
    /// </summary>
    public string MintegralAppIdAndroid { get; set; } = string.Empty;

    public string MintegralAppIdIOS { get; set; } = string.Empty;

    public string MintegralAppKeyAndroid { get; set; } = string.Empty;

    public string MintegralAppKeyIOS { get; set; } = string.Empty;

    public string AdvertyAPIKeyIOS { get; set; } = string.Empty;

    public string AdvertyAPIKeyAndroid { get; set; } = string.Empty;

    public string AmazonAPIKeyAndroid { get; set; } = string.Empty;

    public string AmazonAPIKeyIOS { get; set; } = string.Empty;

    /// <summary>
    /// Amazon has one API key per platform but a separate id for each of three formats, so its
    /// values fill 2 + 3 × 2 = 8 properties.
    /// </summary>
    public string AmazonBannerIdAndroid { get; set; } = string.Empty;

    public string AmazonBannerIdIOS { get; set; } = string.Empty;

    public string AmazonInterstitialIdAndroid { get; set; } = string.Empty;

    public string AmazonInterstitialIdIOS { get; set; } = string.Empty;

    public string AmazonRewardedIdAndroid { get; set; } = string.Empty;

    public string AmazonRewardedIdIOS { get; set; } = string.Empty;
}
