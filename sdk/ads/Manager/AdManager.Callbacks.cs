using BIToVYOverFirestore;
using Corvane.Veyra.Analytics;
using Platform.Services.Ads;

namespace Corvane.Veyra.Production;

/// <summary>
/// The mediation client's callbacks. A loaded ad replaces its format's fill record and ends the back-off; a failed
/// load reports its code and tries again; a closed or failed interstitial reloads and, when closed, starts a new
/// show gap. Revenue reports use the record of the ad that was loaded, not the callback's.
/// </summary>
public sealed partial class AdManager
{
    private void OnBannerLoaded(string adUnitId, MediationAdInfo adInfo) => _onBannerLoadedEvent?.Invoke(adUnitId, 0f);

    /// <summary>The banner loads its next ad by itself; nothing is reloaded here.</summary>
    private void OnBannerLoadFailed(string adUnitId, MediationError error) => SendError("AD_BANNER_REQ_ERROR", error);

    private void OnBannerClicked(string adUnitId, MediationAdInfo adInfo)
    {
    }

    /// <summary>A banner impression counts toward the lifetime value when its revenue is paid.</summary>
    private void OnBannerRevenuePaid(string adUnitId, MediationAdInfo adInfo)
    {
        AdRequestFillData data = AdRequestFillData.FillFrom(adInfo);
        _bannerFillData = data;
        Veyra.AnalyticManager.SendEvent("AD_BANNER_REQ_FILLED", new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["LineItemName"] = "na",
            ["LineItemKey"] = "na",
            ["NetworkName"] = data.networkName,
            ["ValueType"] = data.valueType,
            ["EstValue"] = data.estValue,
            ["Undisclosed"] = data.undisclosed,
            ["FormatIssue"] = data.formatIssue,
        });
        AddLifetimeValue(data, UserProperties.Increase_VY_undisclosed_Banner, UserProperties.Increase_VY_estLTV_Banner, AdvancedBiddingECMPs.BannerECPMonetisationValues);
        FirebaseUserAnalytics.SendEstLTVUpdatedEvents(UserProperties.VY_estLTV_ALL_DOUBLE);
        Veyra.AppTrackingManager.TrackRevenue(adInfo);
        SendRevenueEvent(data, adUnitId);
    }

    private void OnInterstitialLoaded(string adUnitId, MediationAdInfo adInfo)
    {
        _interstitialFillData = AdRequestFillData.FillFrom(adInfo);
        _intReqAttempt = 0;
    }

    private void OnInterstitialLoadFailed(string adUnitId, MediationError error)
    {
        SendError("AD_INT_REQ_ERROR", error);
        LoadInterstitial();
    }

    private void OnInterstitialDisplayed(string adUnitId, MediationAdInfo adInfo)
    {
    }

    private void OnInterstitialClicked(string adUnitId, MediationAdInfo adInfo)
    {
    }

    private void OnInterstitialHidden(string adUnitId, MediationAdInfo adInfo)
    {
        _interstitialGapTimer = Now;
        LoadInterstitial();
        _onInterstitialShowEvent?.Invoke(adUnitId, AdResult.CLOSE);
    }

    private void OnInterstitialDisplayFailed(string adUnitId, MediationError error, MediationAdInfo adInfo)
    {
        SendError("AD_INT_SHOW_ERROR", error);
        LoadInterstitial();
        _onInterstitialShowEvent?.Invoke(adUnitId, AdResult.ERROR);
    }

    private void OnInterstitialRevenuePaid(string adUnitId, MediationAdInfo adInfo) =>
        SendRevenueEvent(_interstitialFillData ?? new AdRequestFillData(null), adUnitId);

    private void OnRewardedLoaded(string adUnitId, MediationAdInfo adInfo)
    {
        _rewardedFillData = AdRequestFillData.FillFrom(adInfo);
        _result = AdResult.NONE;
        _rvReqAttempt = 0;
    }

    private void OnRewardedLoadFailed(string adUnitId, MediationError error)
    {
        SendError("AD_REW_REQ_ERROR", error);
        LoadRewardedAd();
    }

    private void OnRewardedDisplayed(string adUnitId, MediationAdInfo adInfo)
    {
    }

    private void OnRewardedClicked(string adUnitId, MediationAdInfo adInfo)
    {
    }

    private void OnRewardedRewardReceived(string adUnitId, MediationReward reward, MediationAdInfo adInfo) => _result = AdResult.REWARD;

    /// <summary>REWARD when the reward came before the close, otherwise NONE.</summary>
    private void OnRewardedHidden(string adUnitId, MediationAdInfo adInfo)
    {
        LoadRewardedAd();
        _onRewardedVideoShowEvent?.Invoke(adUnitId, _rewardedWatchedFrom, _result);
    }

    private void OnRewardedDisplayFailed(string adUnitId, MediationError error, MediationAdInfo adInfo)
    {
        SendError("AD_REW_SHOW_ERROR", error);
        LoadRewardedAd();
        _onRewardedVideoShowEvent?.Invoke(adUnitId, _rewardedWatchedFrom, AdResult.ERROR);
    }

    private void OnRewardedRevenuePaid(string adUnitId, MediationAdInfo adInfo) =>
        SendRevenueEvent(_rewardedFillData ?? new AdRequestFillData(null), adUnitId);

    private static void SendError(string eventName, MediationError error) =>
        VY_AnalyticsUtility.SendEventWithParameters(eventName, new Dictionary<string, object>(StringComparer.Ordinal) { ["Code"] = error.Code }, false);
}
