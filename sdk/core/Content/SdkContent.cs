using ABTRConfig;
using Corvane.Veyra.Analytics;
using Platform.Assets;
using Platform.Mathematics;
using VY.Scripts;

namespace Corvane.Veyra.Scripts;

/// <summary>
/// The SDK's designers' data, read and checked from the content folder before anything starts:
/// <list type="bullet">
/// <item>"sdk/FirstScene.json": the first scene's own fields: the splash ("title", "caption"), the banner's background
/// "bannerBackgroundColor" [r, g, b, a], and remote configuration's start values ("remoteConfig":
/// "tryFetchingAgainOnFailCount", "acceptableDelayTimeForFetchingConfig" in seconds, "setDefaultOrCachedOnStartAlways").</item>
/// <item>"sdk/AppTrackingManagerConfig.json": the attribution app token and event tokens.</item>
/// <item>"sdk/VY_AppTrackingConfig.json": the ad goals' tokens, points and thresholds, and the configuration event's token.</item>
/// <item>"sdk/EditorRetrievedData.json": the build number.</item>
/// <item>"sdk/AdManagerConfig_Android.json": the mediation account key and the ad units per format.</item>
/// <item>"RCDefault/RCDefaultValues.json": the remote-config defaults, a packaged resource under "RCDefault/".</item>
/// </list>
/// A broken file stops start-up with one <see cref="SdkContentException"/> naming it and its field.
/// </summary>
public sealed partial class SdkContent
{
    public const string AppTrackingManagerConfigPath = "sdk/AppTrackingManagerConfig";
    public const string VYAppTrackingConfigPath = "sdk/VY_AppTrackingConfig";
    public const string EditorRetrievedDataPath = "sdk/EditorRetrievedData";
    public const string AndroidAdManagerConfigPath = "sdk/AdManagerConfig_Android";
    public const string RCDefaultValuesPath = RCDefaultValues.ResourceFolder + "RCDefaultValues";

    private SdkContent()
    {
    }

    public string SplashTitle { get; private init; } = string.Empty;

    public string SplashCaption { get; private init; } = string.Empty;

    public Color BannerBackgroundColor { get; private init; }

    public int TryFetchingAgainOnFailCount { get; private init; }

    public float AcceptableDelayTimeForFetchingConfig { get; private init; }

    public bool SetDefaultOrCachedOnStartAlways { get; private init; }

    /// <summary>Reads every SDK file under <paramref name="contentRoot"/> and registers its assets in <paramref name="library"/>.</summary>
    /// <exception cref="SdkContentException">A file is missing, is not JSON, or has a field the SDK cannot use.</exception>
    public static SdkContent Load(string contentRoot, AssetLibrary library)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentRoot);
        ArgumentNullException.ThrowIfNull(library);

        SdkContentFile scene = SdkContentFile.Open(contentRoot, "sdk/FirstScene.json");
        scene.Only("splash", "bannerBackgroundColor", "remoteConfig");
        SdkContentFile splash = scene.Object("splash");
        splash.Only("title", "caption");
        SdkContentFile remote = scene.Object("remoteConfig");
        remote.Only("tryFetchingAgainOnFailCount", "acceptableDelayTimeForFetchingConfig", "setDefaultOrCachedOnStartAlways");
        var content = new SdkContent
        {
            SplashTitle = splash.String("title"),
            SplashCaption = splash.String("caption", allowEmpty: true),
            BannerBackgroundColor = scene.Color("bannerBackgroundColor"),
            TryFetchingAgainOnFailCount = remote.Int("tryFetchingAgainOnFailCount", min: 0),
            AcceptableDelayTimeForFetchingConfig = remote.Float("acceptableDelayTimeForFetchingConfig", min: 0f),
            SetDefaultOrCachedOnStartAlways = remote.Bool("setDefaultOrCachedOnStartAlways"),
        };

        LoadPlayerServices(contentRoot, library);
        AppTrackingManagerConfig tracking = ReadAppTracking(SdkContentFile.Open(contentRoot, AppTrackingManagerConfigPath + ".json"));
        VY_AppTrackingConfig goals = ReadGoals(SdkContentFile.Open(contentRoot, VYAppTrackingConfigPath + ".json"));
        EditorRetrievedData build = ReadBuild(SdkContentFile.Open(contentRoot, EditorRetrievedDataPath + ".json"));
        RCDefaultValues defaults = ReadDefaults(SdkContentFile.Open(contentRoot, RCDefaultValuesPath + ".json"));
        AdManagerConfig ads = AdManagerConfigReader.Read(SdkContentFile.Open(contentRoot, AndroidAdManagerConfigPath + ".json"));
        library.Register(AppTrackingManagerConfigPath, () => tracking);
        library.Register(VYAppTrackingConfigPath, () => goals);
        library.Register(EditorRetrievedDataPath, () => build);
        library.Register(RCDefaultValuesPath, () => defaults);
        library.Register(AndroidAdManagerConfigPath, () => ads);
        return content;
    }

    private static AppTrackingManagerConfig ReadAppTracking(SdkContentFile file)
    {
        file.Only("appToken", "interstitialEventId", "interstitialOppEventId", "rewardedEventId", "rewardedOppEventId", "ucsId");
        return new AppTrackingManagerConfig
        {
            appToken = file.String("appToken"),
            interstitialEventId = file.String("interstitialEventId"),
            interstitialOppEventId = file.String("interstitialOppEventId"),
            rewardedEventId = file.String("rewardedEventId"),
            rewardedOppEventId = file.String("rewardedOppEventId"),
            ucsId = file.String("ucsId", allowEmpty: true),
        };
    }

    private static VY_AppTrackingConfig ReadGoals(SdkContentFile file)
    {
        file.Only("AdGoal1ID", "AdGoal2ID", "AdGoal3ID", "RemoteConfigToken", "InterstitialPoint", "RewardedPoint", "GoalThresholdArray");
        int[] thresholds = file.IntArray("GoalThresholdArray", min: 0);
        if (thresholds.Length > Enum.GetValues<AppTrackingAdGoalEventType>().Length)
        {
            throw file.Error("GoalThresholdArray", "has more thresholds than there are ad goals (three)");
        }

        return new VY_AppTrackingConfig
        {
            AdGoal1ID = file.String("AdGoal1ID"),
            AdGoal2ID = file.String("AdGoal2ID"),
            AdGoal3ID = file.String("AdGoal3ID"),
            RemoteConfigToken = file.String("RemoteConfigToken"),
            InterstitialPoint = file.Int("InterstitialPoint", min: 0),
            RewardedPoint = file.Int("RewardedPoint", min: 0),
            GoalThresholdArray = thresholds,
        };
    }

    private static EditorRetrievedData ReadBuild(SdkContentFile file)
    {
        file.Only("buildNumber");
        var build = new EditorRetrievedData();
        build.SetBuildNumber(file.Int("buildNumber", min: 0));
        return build;
    }

    private static RCDefaultValues ReadDefaults(SdkContentFile file)
    {
        file.Only("InterstitalRequestGaps", "RewardedRequestGaps", "InterstitialShowGap", "IsMopubEnabled");
        return new RCDefaultValues
        {
            _data = new RCDefaultValues.Data
            {
                InterstitalRequestGaps = file.IntArray("InterstitalRequestGaps", min: 0),
                RewardedRequestGaps = file.IntArray("RewardedRequestGaps", min: 0),
                InterstitialShowGap = file.Int("InterstitialShowGap", min: 0),
                IsMopubEnabled = file.Bool("IsMopubEnabled"),
            },
        };
    }
}
