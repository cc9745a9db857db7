using System.Globalization;
using ABTRConfig;
using BIToVYOverFirestore;
using Corvane.Veyra.Analytics;

namespace Corvane.Veyra.Production;

/// <summary>
/// Show requests. Each one that is not a repeat (one second or less after the last of its format) is an
/// opportunity, reported to attribution and analytics; an interstitial inside the show gap stops there. A loaded ad
/// then starts: counters and lifetime value first, the start reports, the revenue event, the threshold events, and
/// last the show itself. A show with nothing loaded sends only the opportunity ("notFilled").
/// </summary>
public sealed partial class AdManager
{
    public void ShowInterstitialAd(string adUnitId, string placement)
    {
        float now = Now;
        if (IsRepeat(_interstitialSpamPreventTimer, now))
        {
            return;
        }

        bool gapNotReached = now - _interstitialGapTimer < RCDefaultValues.InterstitialShowGap;
        bool ready = IsInterstitialReady(adUnitId);
        (string key, float value) = Opportunity(ref _interstitialSpamPreventTimer, ref _intBackgroundAtAttempt, now);
        string status = gapNotReached ? "gapNotReached" : ready ? "showed" : "notFilled";
        Veyra.AppTrackingManager.TrackEvent(Veyra.AppTrackingManager.GetInterstitialOpportunityEventId(), OpportunityParameters(key, value, status), true);
        VY_AnalyticsUtility.SendEventWithParameters("AD_INT_OPP", new Dictionary<string, object> { [key] = value }, true);
        if (!gapNotReached)
        {
            VY_AnalyticsUtility.SendEvent("AD_INT_EOPP", true);
            if (ready)
            {
                StartInterstitial(adUnitId, placement);
            }
        }

        InGameAnalyticsProvider.UpdateLastLevelIndex();
        _interstitialSpamPreventTimer = now;
    }

    public void ShowRewardedVideo(string adUnitId, string from, string placement)
    {
        float now = Now;
        if (IsRepeat(_rewardedSpamPreventTimer, now))
        {
            return;
        }

        bool ready = HasRewardedVideo(adUnitId);
        (string key, float value) = Opportunity(ref _rewardedSpamPreventTimer, ref _rvBackgroundAtAttempt, now);
        Veyra.AppTrackingManager.TrackEvent(Veyra.AppTrackingManager.GetRewardedOpportunityEventId(), OpportunityParameters(key, value, ready ? "showed" : "notFilled"), true);
        VY_AnalyticsUtility.SendEventWithParameters("AD_REW_OPP", new Dictionary<string, object> { [key] = value, ["from"] = from ?? string.Empty }, true);
        if (ready)
        {
            StartRewarded(adUnitId, from ?? string.Empty, placement);
        }

        InGameAnalyticsProvider.UpdateLastLevelIndex();
    }

    /// <summary>Within one second of the last attempt (inclusive); the first attempt of a format is never a repeat.</summary>
    private static bool IsRepeat(float lastAttempt, float now) => lastAttempt >= 0f && now - lastAttempt <= 1f;

    /// <summary>
    /// "first" with the seconds since start, or "gap" with the seconds since the last attempt, less the background
    /// time within them. (Taking all background time so far off every gap would count a stay before the last attempt
    /// again at every later one, and after a few ads give gaps below zero.)
    /// </summary>
    private (string Key, float Value) Opportunity(ref float lastAttempt, ref float backgroundAtLastAttempt, float now)
    {
        (string, float) opportunity = lastAttempt < 0f
            ? ("first", now - _totalBackgroundTime)
            : ("gap", now - lastAttempt - (_totalBackgroundTime - backgroundAtLastAttempt));
        lastAttempt = now;
        backgroundAtLastAttempt = _totalBackgroundTime;
        return opportunity;
    }

    private static Dictionary<string, string> OpportunityParameters(string key, float value, string status) => new(StringComparer.Ordinal)
    {
        [key] = value.ToString("0.00", CultureInfo.InvariantCulture),
        ["status"] = status,
    };

    private void StartInterstitial(string adUnitId, string placement)
    {
        UserProperties.Increase_VY_count_INT(1);
        AdRequestFillData data = _interstitialFillData ?? new AdRequestFillData(null);
        AddLifetimeValue(data, UserProperties.Increase_VY_undisclosed_INT, UserProperties.Increase_VY_estLTV_INT, AdvancedBiddingECMPs.InterstitialECPMonetisationValues);

        _sessionStartedIntCount++;
        ReportStart("AD_INT_START", null, Veyra.AppTrackingManager.GetInterstitialEventId(), adUnitId, data, _sessionStartedIntCount);
        Client.ShowInterstitial(adUnitId, placement);
    }

    private void StartRewarded(string adUnitId, string from, string placement)
    {
        UserProperties.Increase_VY_count_RV(1);
        AdRequestFillData data = _rewardedFillData ?? new AdRequestFillData(null);
        _rewardedWatchedFrom = from;
        AddLifetimeValue(data, UserProperties.Increase_VY_undisclosed_RV, UserProperties.Increase_VY_estLTV_RV, AdvancedBiddingECMPs.RewardedECPMonetisationValues);

        _sessionStartedRVCount++;
        ReportStart("AD_REW_START", from, Veyra.AppTrackingManager.GetRewardedEventId(), adUnitId, data, _sessionStartedRVCount);
        Client.ShowRewarded(adUnitId, placement);
    }

    /// <summary>
    /// An impression's part of the lifetime value: an undisclosed one is counted and valued at its format's eCPM for
    /// the undisclosed network (ignored while that is -1), any other at its estimated value when above 0. A failure
    /// here is logged and the show goes on.
    /// </summary>
    private static void AddLifetimeValue(AdRequestFillData data, Action<int> countUndisclosed, Action<double> addValue, ECPMonetisationValuesByNetworkData ecpms)
    {
        try
        {
            if (data.isUndisclosed)
            {
                countUndisclosed(1);
                addValue(ecpms.Facebook);
            }
            else if (data.estValue > 0)
            {
                addValue(data.estValue);
            }
        }
        catch (Exception e)
        {
            VeyraLogger.LogError(e.Message);
        }
    }

    /// <summary>The show-start analytics and attribution events, the revenue event and the threshold events, in that order.</summary>
    private static void ReportStart(string eventName, string? from, string attributionToken, string adUnitId, AdRequestFillData data, int showCount)
    {
        SendAdStartAnalyticEvent(eventName, from, data.responseTime, data.waterfallName, data.waterfallTestName, data.networkName, data.networkPlacement,
            data.valueType, data.estValue, data.undisclosed, data.formatIssue, showCount);
        SendAppTrackingAnalyticEvent(attributionToken, adUnitId, data.networkPlacement, data.responseTime, data.waterfallName, data.waterfallTestName,
            data.networkResponseTime, data.precision, data.revenue, Veyra.ConversionValuesManager.CurrentConversionValue, data.estValue, data.undisclosed,
            data.formatIssue, showCount, data.AdInfo);
        SendRevenueEvent(data, adUnitId);
        FirebaseUserAnalytics.SendEstLTVUpdatedEvents(UserProperties.VY_estLTV_ALL_DOUBLE);
    }

    /// <summary>The impression's revenue event; an undisclosed revenue counts as 0.</summary>
    private static void SendRevenueEvent(AdRequestFillData data, string adUnitId) =>
        Veyra.AnalyticManager.SendROASEvent(MediationPlatform, data.networkName, data.format ?? string.Empty, adUnitId, Math.Max(data.rawRevenue, 0d), data.currency, data.valueType);
}
