using System.Collections;
using Corvane.Veyra.Scripts.Utilities;
using Platform.Core;
using Platform.Diagnostics;

namespace Corvane.Veyra.Analytics;

/// <summary>
/// The router: events, user properties, consent and pause notices fanned out to the three analytics clients through
/// one handler each. Names, keys and values pass unchanged; each client applies its own rules.
/// <para>
/// Calls are accepted only while enabled; a call made before that is lost. Accepted calls made before the clients are
/// ready wait in one routine each and run, once each, on the first frame after start-up has finished and the
/// library-family client has reported its start (successful or not).
/// </para>
/// </summary>
public sealed class AnalyticManager : IAnalyticManager
{
    public const string RoutineHostName = "AnalyticManagerRoutines";

    private static GameAnalyticsHandler _gameAnalyticsHandler = new();
    private static FirebaseAnalyticsHandler _firebaseAnalyticsHandler = new();
    private static FacebookAnalyticsHandler _facebookAnalyticsHandler = new();

    private bool isEnabled;
    private bool isInitialized;
    private bool _isfirebaseInited;
    private bool _startUpFinished;
    private RoutineHost? _routineHost;

    /// <summary>Creates the routine host under the hub, starts the three clients and catches up on lifetime-value events.</summary>
    public void Initialize()
    {
        _routineHost = CreateRoutineHost();
        _gameAnalyticsHandler.Initialize();
        _startUpFinished = false;
        FirebaseAnalyticsHandler.Initialized += () =>
        {
            _isfirebaseInited = true;
            isInitialized = _startUpFinished && _isfirebaseInited;
        };
        _facebookAnalyticsHandler.Initialize();
        _firebaseAnalyticsHandler.Initialize();

        // Still disabled here: the catch-up moves its stored progress without sending anything.
        FirebaseUserAnalytics.SendEstLTVUpdatedEvents(0);
        _startUpFinished = true;
        isInitialized = _isfirebaseInited;
    }

    public bool IsInitialized() => isInitialized;

    public void EnableAnalytics() => isEnabled = true;

    public void DisableAnalytics() => isEnabled = false;

    public bool IsEnabled() => isEnabled;

    /// <summary>Applied at once to every client, enabled or not; the library-family client holds it until it is ready.</summary>
    public void SetConsentStatus(bool consentStatus)
    {
        _gameAnalyticsHandler.SetConsentStatus(consentStatus);
        _facebookAnalyticsHandler.SetConsentStatus(consentStatus);
        _firebaseAnalyticsHandler.SetConsentStatus(consentStatus);
    }

    public void SendEvent(string eventName, params AnalyticPlatform[] platforms) => Send(() =>
    {
        if (platforms.Length == 0)
        {
            Log.Error("Veyra - AnalyticManager - SendEvent (string label, params AnalyticPlatform[] platforms) - You should have at least one AnalyticPlatform");
            return;
        }

        foreach (AnalyticPlatform platform in platforms)
        {
            switch (platform)
            {
                case AnalyticPlatform.GameAnalytics:
                    _gameAnalyticsHandler.SendEvent(eventName);
                    break;
                case AnalyticPlatform.Firebase:
                    _firebaseAnalyticsHandler.SendEvent(eventName);
                    break;
                case AnalyticPlatform.Facebook:
                    _facebookAnalyticsHandler.SendEvent(eventName, null, null);
                    break;
            }
        }
    });

    public void SendEvent(string eventName, float value, params AnalyticPlatform[] platforms) => Send(() =>
    {
        if (platforms.Length == 0)
        {
            Log.Error("Veyra - AnalyticManager - SendEvent (string label, float value, params AnalyticPlatform[] platforms) - You should have at least one AnalyticPlatform");
            return;
        }

        foreach (AnalyticPlatform platform in platforms)
        {
            switch (platform)
            {
                case AnalyticPlatform.GameAnalytics:
                    _gameAnalyticsHandler.SendEvent(eventName, value);
                    break;
                case AnalyticPlatform.Firebase:
                    _firebaseAnalyticsHandler.SendEvent(eventName, null, value);
                    break;
                case AnalyticPlatform.Facebook:
                    _facebookAnalyticsHandler.SendEvent(eventName, value, null);
                    break;
            }
        }
    });

    /// <summary>To all three clients; null values are first taken out of the caller's map.</summary>
    public void SendEvent(string label, Dictionary<string, object> parameters) => Send(() =>
    {
        CheckAndRepairDictionary(parameters);
        _gameAnalyticsHandler.SendEvent(label);
        _firebaseAnalyticsHandler.SendEvent(label, parameters);
        _facebookAnalyticsHandler.SendEvent(label, null, parameters);
    });

    public void SendEvent(string label, Dictionary<string, object> parameters, float value) => Send(() =>
    {
        CheckAndRepairDictionary(parameters);
        _gameAnalyticsHandler.SendEvent(label, value);
        _firebaseAnalyticsHandler.SendEvent(label, parameters, value);
        _facebookAnalyticsHandler.SendEvent(label, value, parameters);
    });

    /// <summary>To the listed clients in order; a value outside <see cref="AnalyticPlatform"/> stops the walk with an error.</summary>
    public void SendEvent(string label, Dictionary<string, object> parameters, params AnalyticPlatform[] platforms) => Send(() =>
    {
        CheckAndRepairDictionary(parameters);
        foreach (AnalyticPlatform platform in platforms)
        {
            switch (platform)
            {
                case AnalyticPlatform.GameAnalytics:
                    _gameAnalyticsHandler.SendEvent(label);
                    break;
                case AnalyticPlatform.Firebase:
                    _firebaseAnalyticsHandler.SendEvent(label, parameters);
                    break;
                case AnalyticPlatform.Facebook:
                    _facebookAnalyticsHandler.SendEvent(label, null, parameters);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(platforms), platform, "not an analytics platform");
            }
        }
    });

    /// <summary>One ad impression with its revenue, straight to the library-family client: enabled or not, ready or not.</summary>
    public void SendROASEvent(string adPlatform, string adNetwork, string adFormat, string adUnitName, double publisherRevenue, string currency, string precision) =>
        _firebaseAnalyticsHandler.SendROASEvent(adPlatform, adNetwork, adFormat, adUnitName, publisherRevenue, currency);

    public void SetCustomDimension(string label, int value, Dictionary<string, int> dimension) =>
        Defer(() => _firebaseAnalyticsHandler.SetCustomDimension(label, value, dimension));

    public void SetCustomDimension01(int value, Dictionary<string, int> dimension)
    {
    }

    public void SetCustomDimension02(int value, Dictionary<string, int> dimension)
    {
    }

    public void SetCustomDimension03(int value, Dictionary<string, int> dimension)
    {
    }

    public void SetUserProperty(string propertyLabel, int value, List<int> valueList) =>
        Defer(() => _firebaseAnalyticsHandler.SetUserProperty(propertyLabel, value, valueList));

    public void SetUserProperty(string propertyLabel, string? value) =>
        Defer(() => _firebaseAnalyticsHandler.SetUserProperty(propertyLabel, value));

    /// <summary>One user property per entry, in the map's order.</summary>
    public void SetUserProperties(Dictionary<string, string> dictionary) => Defer(() =>
    {
        foreach (KeyValuePair<string, string> entry in dictionary)
        {
            _firebaseAnalyticsHandler.SetUserProperty(entry.Key, entry.Value);
        }
    });

    public void OnApplicationPause(bool paused) => Defer(() => _facebookAnalyticsHandler.OnApplicationPause(paused));

    /// <summary>Runs <paramref name="action"/> at once when ready, else on the first frame on which the router is.</summary>
    public void DoAfterInit(Action? action)
    {
        if (isInitialized)
        {
            action?.Invoke();
            return;
        }

        DoAfterCondition(IsInitialized, action);
    }

    public void DoAfterCondition(Func<bool> condition, Action? action) =>
        StartRoutine(RoutineUtilities.WaitThenRun(Wait.Until(condition), action));

    public void DoAfterSecs(float secs, Action? action) =>
        StartRoutine(RoutineUtilities.WaitThenRun(Wait.Seconds(secs), action));

    /// <summary>Takes every entry whose value is null out of the caller's map, logging each key.</summary>
    public static void CheckAndRepairDictionary<TKey, TValue>(Dictionary<TKey, TValue> dictionary)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        List<TKey> nullKeys = [.. dictionary.Where(e => e.Value is null).Select(e => e.Key)];
        foreach (TKey key in nullKeys)
        {
            dictionary.Remove(key);
            VeyraLogger.LogErrorFormat("Value for key \"{0}\" is NULL! Extracting from dictionary...", key);
        }
    }

    /// <summary>Forgets the process's handlers. Only the SDK's reset path calls it.</summary>
    internal static void ResetHandlers()
    {
        _gameAnalyticsHandler = new GameAnalyticsHandler();
        _firebaseAnalyticsHandler = new FirebaseAnalyticsHandler();
        _facebookAnalyticsHandler = new FacebookAnalyticsHandler();
        FirebaseAnalyticsHandler.ResetListeners();
    }

    private static RoutineHost CreateRoutineHost() => RoutineHost.CreateUnderHub(RoutineHostName);

    /// <summary>The send frame: dropped while disabled, deferred until ready; a failure of work run at once is logged.</summary>
    private void Send(Action work)
    {
        if (!isEnabled)
        {
            return;
        }

        try
        {
            DoAfterInit(work);
        }
        catch (Exception e)
        {
            VeyraLogger.LogError("Exception in AdManager.SendEvent -> " + e.Message + " " + e.StackTrace);
        }
    }

    private void Defer(Action work)
    {
        if (isEnabled)
        {
            DoAfterInit(work);
        }
    }

    private void StartRoutine(IEnumerator body)
    {
        if (_routineHost is not { IsAlive: true })
        {
            VeyraLogger.LogError("AnalyticManager", "Not initialised: the deferred call is dropped");
            return;
        }

        _routineHost.StartRoutine(body);
    }
}
