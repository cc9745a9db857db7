using Platform.Assets;

namespace Corvane.Veyra.Analytics;

/// <summary>The app's token at the attribution service and the tokens of the ad manager's and consent events.</summary>
public sealed class AppTrackingManagerConfig : DataAsset
{
    public string appToken { get; set; } = string.Empty;

    public string interstitialEventId { get; set; } = string.Empty;

    public string interstitialOppEventId { get; set; } = string.Empty;

    public string rewardedEventId { get; set; } = string.Empty;

    public string rewardedOppEventId { get; set; } = string.Empty;

    public string ucsId { get; set; } = string.Empty;
}

/// <summary>The three ad goals' tokens and points, and the token of the configuration event.</summary>
public sealed class VY_AppTrackingConfig : DataAsset
{
    public string AdGoal1ID { get; set; } = string.Empty;

    public string AdGoal2ID { get; set; } = string.Empty;

    public string AdGoal3ID { get; set; } = string.Empty;

    public string RemoteConfigToken { get; set; } = string.Empty;

    public int InterstitialPoint { get; set; } = 10;

    public int RewardedPoint { get; set; } = 25;

    public int[] GoalThresholdArray { get; set; } = [250, 400, 600];
}

public enum AppTrackingAdGoalEventType
{
    AD_Goal_1 = 0,
    AD_Goal_2 = 1,
    AD_Goal_3 = 2,
}
