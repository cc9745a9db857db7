/*
 * Turns a configuration file into an AdManagerConfig. Read names the expected fields, then takes
 * the account key and calls Units once per ad format; Units builds one AdInfo from each object in
 * that format's array.
 */
using Corvane.Veyra.Scripts;

namespace Corvane.Veyra;

/// <summary>Reads an ad configuration file: the account key and, per format, the ad units as {"name", "id"}.</summary>
internal static class AdManagerConfigReader
{
    public static AdManagerConfig Read(SdkContentFile file)
    {
        file.Only("SDKKey", "InterstitialAdUnits", "RewardedAdUnits", "RichMediaAdUnits", "BannerAdUnits");
        return new AdManagerConfig
        {
            SDKKey = file.String("SDKKey"),
            InterstitialAdUnits = Units(file, "InterstitialAdUnits"),
            RewardedAdUnits = Units(file, "RewardedAdUnits"),
            RichMediaAdUnits = Units(file, "RichMediaAdUnits"),
            BannerAdUnits = Units(file, "BannerAdUnits"),
        };
    }

    private static List<AdManagerConfig.AdInfo> Units(SdkContentFile file, string field)
    {
        // Units keep the order of the file, which matters because VY_AdUtility uses the entry at
        // index 0. An empty array gives an empty list, not null.
        var units = new List<AdManagerConfig.AdInfo>();
        foreach (SdkContentFile unit in file.ObjectArray(field))
        {
            unit.Only("name", "id");
            // The label may be empty; the id is read without that allowance.
            units.Add(new AdManagerConfig.AdInfo(unit.String("name", allowEmpty: true), unit.String("id")));
        }

        return units;
    }
}
