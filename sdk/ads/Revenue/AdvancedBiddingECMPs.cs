using System.Globalization;
using System.Reflection;
using Corvane.Veyra;
using Corvane.Veyra.Scripts.Utilities;

namespace BIToVYOverFirestore;

/// <summary>
/// Per ad format, the value the ad manager counts for an impression whose revenue the network does not disclose.
/// The values can come from one document store document per format and country; until one answers they stay -1,
/// which the lifetime value ignores.
/// </summary>
public static class AdvancedBiddingECMPs
{
    private static ECPMonetisationValuesByNetworkData _interstitialECPMonetisationValues = new();
    private static ECPMonetisationValuesByNetworkData _rewardedECPMonetisationValues = new();
    private static ECPMonetisationValuesByNetworkData _bannerECPMonetisationValues = new();

    public static ECPMonetisationValuesByNetworkData InterstitialECPMonetisationValues => _interstitialECPMonetisationValues;

    public static ECPMonetisationValuesByNetworkData RewardedECPMonetisationValues => _rewardedECPMonetisationValues;

    public static ECPMonetisationValuesByNetworkData BannerECPMonetisationValues => _bannerECPMonetisationValues;

    public static void SetInterstitalECPMs(ECPMonetisationValuesByNetworkData record) => _interstitialECPMonetisationValues = record ?? throw new ArgumentNullException(nameof(record));

    public static void SetRewardedECPMs(ECPMonetisationValuesByNetworkData record) => _rewardedECPMonetisationValues = record ?? throw new ArgumentNullException(nameof(record));

    public static void SetBannerECPMs(ECPMonetisationValuesByNetworkData record) => _bannerECPMonetisationValues = record ?? throw new ArgumentNullException(nameof(record));

    /// <summary>Asks the document store for the three formats' values in the country's collection, from the server.</summary>
    public static void FetchECPMs(string countryCode, string intAdUId, string rvAdUId, string bannerAdUId)
    {
        Veyra.FirestoreManager.GetDocumentFromFireStore(countryCode, intAdUId, "InterstitialECPMs", OnInterstitialResulted, forceServer: true);
        Veyra.FirestoreManager.GetDocumentFromFireStore(countryCode, rvAdUId, "RewardedECPMs", OnRewardedResulted, forceServer: true);
        Veyra.FirestoreManager.GetDocumentFromFireStore(countryCode, bannerAdUId, "BannerECPMs", OnBannerResulted, forceServer: true);
    }

    public static void OnInterstitialResulted(Dictionary<string, object>? resultDict) => SetValuesFor(_interstitialECPMonetisationValues, resultDict);

    public static void OnRewardedResulted(Dictionary<string, object>? resultDict) => SetValuesFor(_rewardedECPMonetisationValues, resultDict);

    public static void OnBannerResulted(Dictionary<string, object>? resultDict) => SetValuesFor(_bannerECPMonetisationValues, resultDict);

    /// <summary>
    /// Each field named in the document becomes its eCPM per thousand impressions as a value per impression (× 0.001);
    /// a value that is not a number becomes 0; a missing name leaves the field as it was.
    /// </summary>
    public static void SetValuesFor(ECPMonetisationValuesByNetworkData targetData, Dictionary<string, object>? resultDict)
    {
        ArgumentNullException.ThrowIfNull(targetData);
        if (resultDict is null)
        {
            VeyraLogger.LogError("ECPM Fetching is failed!");
            return;
        }

        foreach (FieldInfo field in ReflectionUtilities.GetFields(targetData))
        {
            if (!resultDict.TryGetValue(field.Name, out object? value))
            {
                VeyraLogger.LogError("Field named \"" + field.Name + "\" could not be found in Firestore!");
                continue;
            }

            string text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;
            field.SetValue(targetData, float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float ecpm) ? ecpm * 0.001f : 0f);
        }
    }

    internal static void Reset()
    {
        _interstitialECPMonetisationValues = new ECPMonetisationValuesByNetworkData();
        _rewardedECPMonetisationValues = new ECPMonetisationValuesByNetworkData();
        _bannerECPMonetisationValues = new ECPMonetisationValuesByNetworkData();
    }
}
