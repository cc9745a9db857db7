using Platform.Diagnostics;
using Platform.Preferences;

namespace Corvane.Veyra.Analytics;

/// <summary>
/// Ad goals and the attribution events of the other SDK parts. Every interstitial or rewarded ad the game is about to
/// show earns points; each goal's event is sent once per install, when the stored points first reach its threshold.
/// </summary>
public static class VY_AppTrackingAnalyticUtility
{
    public const string AD_GOAL_POINTS_KEY = "AppTrackingAdGoalPoints";
    public const string AD_GOAL_INDEX_KEY = "AppTrackingAdGoalIndex";

    private static Dictionary<AppTrackingAdGoalEventType, string>? _appTrackingAdGoalEventMap;

    private static VY_AppTrackingConfig Config => Veyra.Instance?.VY_AppTrackingConfig ?? new VY_AppTrackingConfig();

    private static Dictionary<AppTrackingAdGoalEventType, string> appTrackingAdGoalEventMap => _appTrackingAdGoalEventMap ??= new()
    {
        [AppTrackingAdGoalEventType.AD_Goal_1] = Config.AdGoal1ID,
        [AppTrackingAdGoalEventType.AD_Goal_2] = Config.AdGoal2ID,
        [AppTrackingAdGoalEventType.AD_Goal_3] = Config.AdGoal3ID,
    };

    public static void SetInterstitialAdCount()
    {
        AddAppTrackingAdGoalPoints(Config.InterstitialPoint);
        CheckAndSendAppTrackingAdGoalEvent();
    }

    public static void SetRewardedAdCount()
    {
        AddAppTrackingAdGoalPoints(Config.RewardedPoint);
        CheckAndSendAppTrackingAdGoalEvent();
    }

    public static void AddAppTrackingAdGoalPoints(int points) => Preferences.SetInt(AD_GOAL_POINTS_KEY, GetAppTrackingAdGoalPoints() + points);

    public static void AddAppTrackingAdGoalIndex() => Preferences.SetInt(AD_GOAL_INDEX_KEY, GetAppTrackingAdGoalIndex() + 1);

    public static int GetAppTrackingAdGoalPoints() => Preferences.GetInt(AD_GOAL_POINTS_KEY, 0);

    public static int GetAppTrackingAdGoalIndex() => Preferences.GetInt(AD_GOAL_INDEX_KEY, 0);

    /// <summary>Sends every goal from the stored index on whose threshold the points have reached; one call may send several.</summary>
    public static void CheckAndSendAppTrackingAdGoalEvent()
    {
        int[] thresholds = Config.GoalThresholdArray;
        for (int goal = GetAppTrackingAdGoalIndex(); goal < thresholds.Length; goal++)
        {
            if (GetAppTrackingAdGoalPoints() >= thresholds[goal])
            {
                AdGoalEvent(goal);
                AddAppTrackingAdGoalIndex();
            }
        }
    }

    public static void AdGoalEvent(int goalIndex)
    {
        if (!appTrackingAdGoalEventMap.TryGetValue((AppTrackingAdGoalEventType)goalIndex, out string? token))
        {
            Log.Error($"Ad goal {goalIndex} has no event token; only three goals exist");
            return;
        }

        Veyra.AppTrackingManager.TrackEvent(new AppTrackingEvent(token), withGameProgressTracing: false);
    }

    /// <summary>An attribution event with its callback pairs in order; an empty token is refused with an error.</summary>
    public static void SendAppTrackingAnalyticEvent(string? eventToken, bool withGameProgressTracing, params (string Key, string Value)[]? parameters)
    {
        if (string.IsNullOrEmpty(eventToken))
        {
            Log.Error("Send App Tracking Analytic error \"EVENT TOKEN IS EMPTY\" - while sending " + eventToken);
            return;
        }

        try
        {
            var record = new AppTrackingEvent(eventToken);
            foreach ((string key, string value) in parameters ?? [])
            {
                record.addCallbackParameter(key, value);
            }

            Veyra.AppTrackingManager.TrackEvent(record, withGameProgressTracing);
        }
        catch (Exception)
        {
            Log.Error("Send App Tracking Analytic exception - while sending " + eventToken);
        }
    }

    public static void IntAttEvent()
    {
    }

    internal static void Reset() => _appTrackingAdGoalEventMap = null;
}
