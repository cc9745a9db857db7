using ABTRConfig;
using BIToVYOverFirestore;
using Corvane.Veyra.Analytics;
using Corvane.Veyra.Production;
using Corvane.Veyra.Scripts;
using Corvane.Veyra.Services;
using VeyraModule.Scripts;

namespace Corvane.Veyra;

/// <summary>
/// The one reset path for the SDK's class-level state (the hub's slots, events, flags and caches). Only the test
/// harness calls it, so every test starts from a fresh process state.
/// </summary>
internal static class SdkStatics
{
    internal static void Reset()
    {
        InGameAnalyticsProvider.Reset();
        AnalyticManager.ResetHandlers();
        UserProperties.Reset();
        FirebaseUserAnalytics.Reset();
        VY_AppTrackingAnalyticUtility.Reset();
        VY_AdUtility.Reset();
        AdManager.ResetStatics();
        AdvancedBiddingECMPs.Reset();
        Veyra.ResetStatics();
        VeyraInitializer.ResetStatics();
        GameModuleRegistry.Reset();
        RCManager.ResetStatics();
        RCDefaultValues.Reset();
        FirebaseManager.Reset();
        FirebaseRCManager.Reset();
        FirebaseAuthManager.Reset();
        SessionCounter.Reset();
        TouchTrackingManager.ResetListeners();
        IPLocation.Reset();
        DeepLinkManager.Reset();
        NotificationManager.Reset();
    }
}
