using Corvane.Veyra;
using Corvane.Veyra.Analytics;
using Corvane.Veyra.Services;
using Platform.Core;

namespace ABTRConfig;

/// <summary>Applies remote values to the SDK and, after start-up, reports the configuration in cache and in use.</summary>
public sealed class RCClientSetup
{
    public void ApplyConfiguration(bool isStartupApply, bool isAppResumeApply)
    {
        // Parsed at every apply so a malformed list shows in the log; nothing consumes the lists yet.
        _ = Gaps("InterstitialRequestGaps", RCDefaultValues.InterstitialRequestGaps);
        _ = Gaps("RewardedRequestGaps", RCDefaultValues.RewardedRequestGaps);
        RCDefaultValues.InterstitialShowGap = RCManager.GetIntSetting("InterstitialShowGap", RCDefaultValues.InterstitialShowGap);
        if (isStartupApply)
        {
            return;
        }

        UserProperties.SetVY_ConfigInCache(RCManager.InCacheConfigId);
        UserProperties.SetVY_ConfigApplied(RCManager.UsingConfigId);
        VY_AnalyticsUtility.SendEventWithParameters(
            "ConfigTag",
            new Dictionary<string, object>
            {
                ["InCacheConfig"] = RCManager.InCacheConfigId ?? string.Empty,
                ["AppliedConfig"] = RCManager.UsingConfigId ?? string.Empty,
                ["CountryCode"] = CountryCode(),
            },
            withGameProgressTracing: false);
        VY_AppTrackingAnalyticUtility.SendAppTrackingAnalyticEvent(
            Veyra.Instance?.VY_AppTrackingConfig?.RemoteConfigToken,
            false,
            ("CT", RCManager.UsingConfigId ?? string.Empty),
            ("AV", Engine.Current.Application.Version));
    }

    public void ApplySettingsOnApplicationStart()
    {
    }

    public void ApplySettingsOnApplicationResumed()
    {
    }

    private static int[] Gaps(string key, int[] defaults)
    {
        string text = RCManager.GetStringSetting(key, string.Empty);
        return text.Length == 0 ? defaults : Utilities.CSVToIntegerArray(text);
    }

    /// <summary>The country look-up's answer, "-" while it has none.</summary>
    private static string CountryCode() => IPLocation.Data.Country;
}
