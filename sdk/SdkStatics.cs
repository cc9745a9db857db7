using Corvane.Veyra.Analytics;
using Corvane.Veyra.Production;
using Corvane.Veyra.Scripts;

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
        Veyra.ResetStatics();
        FirebaseManager.Reset();
        FirebaseRCManager.Reset();
        FirebaseAuthManager.Reset();
        SessionCounter.Reset();
        TouchTrackingManager.ResetListeners();
    }
}
