using System.Collections;
using Corvane.Veyra.Scripts.Utilities;
using Platform.Core;
using Platform.Services;
using Platform.Services.Ads;
using Platform.Services.Attribution;

namespace Corvane.Veyra.Analytics;

/// <summary>
/// The attribution client adapter: starts the client with the app's token, copies the attribution it reports into
/// the user properties, and turns event records into client events. Events are tracked at once, whether or not the
/// attribution is known yet.
/// </summary>
public sealed class AppTrackingManager : IAppTrackingManager
{
    public const string ClientObjectName = "Adjust";
    public const string RoutineRunnerName = "AnalyticsRoutineRunner";

    /// <summary>The mediation source that ad revenue is reported under.</summary>
    public const string AdRevenueSource = "applovin_max_sdk";

    /// <summary>Game-progress parameters an attribution event carries, in this order, when present.</summary>
    private static readonly string[] GameProgressKeys = ["LevelIndex", "LevelTag", "TriggerAction", "PrevOppLevelIndex"];

    private bool isInitilized;
    private AppTrackingManagerConfig? appTrackingManagerConfig;
    private RoutineHost? _routineHost;

    private static IAttributionClient Client => ServiceClients.Attribution;

    public void Initialize(AppTrackingManagerConfig? appTrackingManagerConfig)
    {
        if (isInitilized)
        {
            return;
        }

        this.appTrackingManagerConfig = appTrackingManagerConfig;
        SceneObject.Create(ClientObjectName).KeepAcrossLoads();
        Client.Start(new AttributionConfig(appTrackingManagerConfig?.appToken ?? string.Empty, AttributionEnvironment.Production)
        {
            AttributionChanged = OnAttributionChanged,
            LogSuppressed = true,
        });

        AttributionInfo? attribution = null;
        DoAfterCondition(() => (attribution = Client.Attribution) is not null, () =>
        {
            ApplyAttribution(attribution!);
            isInitilized = true;
            Log("AppTrackingManager initialized");
        });
    }

    public void OnAttributionChanged(AttributionInfo attribution) => ApplyAttribution(attribution);

    /// <summary>The consent event: "ok" is "1" when personal data may be collected.</summary>
    public void TrackUCS(bool status)
    {
        if (string.IsNullOrEmpty(appTrackingManagerConfig?.ucsId))
        {
            return;
        }

        var record = new AppTrackingEvent(appTrackingManagerConfig.ucsId);
        record.addCallbackParameter("ok", status ? "1" : "0");
        TrackEvent(record, withGameProgressTracing: false);
    }

    public void TrackEvent(string eventName, Dictionary<string, string> callbackParams, bool withGameProgressTracing)
    {
        try
        {
            var record = new AppTrackingEvent(eventName);
            foreach (KeyValuePair<string, string> entry in callbackParams)
            {
                record.addCallbackParameter(entry.Key, entry.Value);
            }

            TrackEvent(record, withGameProgressTracing);
        }
        catch (Exception e)
        {
            VeyraLogger.LogError("Exception in AppTrackingManager.TrackEvent -> " + e.Message + " " + e.StackTrace);
        }
    }

    /// <summary>Game progress first (when asked), then revenue, the record's callback and partner pairs, and its ids.</summary>
    public void TrackEvent(AppTrackingEvent trackingEvent, bool withGameProgressTracing)
    {
        ArgumentNullException.ThrowIfNull(trackingEvent);
        var clientEvent = new AttributionEvent(trackingEvent.eventToken);
        if (withGameProgressTracing)
        {
            Dictionary<string, object> progress = InGameAnalyticsProvider.GetGameProgressTracingParameters();
            foreach (string key in GameProgressKeys)
            {
                if (progress.TryGetValue(key, out object? value))
                {
                    clientEvent.AddCallbackParameter(key, TextForm.Of(value));
                }
            }
        }

        if (!string.IsNullOrEmpty(trackingEvent.currency) && trackingEvent.revenue is { } revenue)
        {
            clientEvent.SetRevenue(revenue, trackingEvent.currency);
        }

        AddPairs(trackingEvent.callbackList, clientEvent.AddCallbackParameter);
        AddPairs(trackingEvent.partnerList, clientEvent.AddPartnerParameter);
        if (!string.IsNullOrEmpty(trackingEvent.transactionId))
        {
            clientEvent.TransactionId = trackingEvent.transactionId;
        }

        if (!string.IsNullOrEmpty(trackingEvent.callbackId))
        {
            clientEvent.CallbackId = trackingEvent.callbackId;
        }

        Client.TrackEvent(clientEvent);
    }

    /// <summary>
    /// One paid ad impression as the mediation reported it. An impression whose network does not disclose what it
    /// earned (revenue below 0) is tracked without an amount, so the attribution revenue is not lowered by it.
    /// </summary>
    public void TrackRevenue(MediationAdInfo? info)
    {
        if (info is null)
        {
            Veyra.AnalyticManager.SendEvent("AdInfo is NULL!", new Dictionary<string, object>());
            return;
        }

        Client.TrackAdRevenue(new AdRevenue(AdRevenueSource)
        {
            Revenue = info.Revenue >= 0d ? info.Revenue : null,
            Currency = "USD",
            Network = info.NetworkName,
            Unit = info.AdUnitId,
            Placement = info.Placement,
        });
    }

    public string GetInterstitialEventId() => appTrackingManagerConfig?.interstitialEventId ?? string.Empty;

    public string GetRewardedEventId() => appTrackingManagerConfig?.rewardedEventId ?? string.Empty;

    public string GetInterstitialOpportunityEventId() => appTrackingManagerConfig?.interstitialOppEventId ?? string.Empty;

    public string GetRewardedOpportunityEventId() => appTrackingManagerConfig?.rewardedOppEventId ?? string.Empty;

    /// <summary>Discards its text: the adapter reports nothing of its own.</summary>
    public void Log(string log)
    {
    }

    /// <summary>Runs <paramref name="action"/> on the first frame, from the next on, on which the condition holds.</summary>
    public void DoAfterCondition(Func<bool> condition, Action? action)
    {
        if (_routineHost is not { IsAlive: true })
        {
            _routineHost = RoutineHost.CreateUnderHub(RoutineRunnerName);
        }

        _routineHost.StartRoutine(WaitFor(condition, action));
    }

    private static IEnumerator WaitFor(Func<bool> condition, Action? action) => RoutineUtilities.WaitThenRun(Wait.Until(condition), action);

    private static void ApplyAttribution(AttributionInfo attribution)
    {
        UserProperties.SetVY_Tracker(attribution.TrackerToken);
        UserProperties.SetVY_TrackerName(attribution.TrackerName);
        UserProperties.SetVY_UID(attribution.DeviceId);
    }

    private static void AddPairs(IReadOnlyList<string> pairs, Action<string, string> add)
    {
        for (int i = 0; i + 1 < pairs.Count; i += 2)
        {
            add(pairs[i], pairs[i + 1]);
        }
    }
}
