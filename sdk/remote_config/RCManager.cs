using System.Collections;
using System.Globalization;
using BIToVYOverFirestore;
using Corvane.Veyra;
using Corvane.Veyra.Analytics;
using Corvane.Veyra.Production;
using Corvane.Veyra.Scripts.Utilities;
using Corvane.Veyra.Services;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Preferences;
using Platform.Services;

namespace ABTRConfig;

/// <summary>
/// Runs remote configuration's fetch cycle: cached or default values apply at once, a fetch and the acceptable-delay
/// timer run side by side, and <see cref="FetchingCompleted"/> is raised when fresh values were applied, when the delay
/// ran out, or when the retries are spent, whichever comes first. A process whose start-up stopped waiting applies no
/// fresh values; those it fetched take effect in the next run.
/// <para>
/// Start-up never waits longer than the acceptable delay plus <see cref="StartUpMarginSeconds"/> of real time from
/// <see cref="BoundStartUpWait"/>: a library that never becomes ready, or an advertising id that never comes, would
/// keep the delay timer from starting, so past that point start-up goes on as if the delay had run out. The advertising
/// id is itself waited for at most the acceptable delay, so later fetches do not hang on it either.
/// </para>
/// </summary>
public sealed class RCManager : Component
{
    public const string FIRST_SESSION_FLAG_KEY = "_VY_RC__FIRST_SESSION_FLAG__";

    /// <summary>"ConfigID" after a fetch whose configuration has none.</summary>
    public const string FailedConfigId = "FAILED";

    public const float StartUpMarginSeconds = 0.5f;

    private const string NoAdvertisingId = "00000000-0000-0000-0000-000000000000";

    private static Action<bool>? _fetchingCompleted;
    private static bool _isFetchingCompleted;

    internal int _tryFetchingAgainOnFailCount = 5;
    internal float _acceptableDelayTimeForFetchingConfig = 2f;
    internal bool _setDefaultOrCachedOnStartAlways = true;

    private Action? _fetchConfigs;
    private Action<bool>? _applySettings;
    private bool _isFirstSessionValue;
    private int _tryCount;
    private bool _delayed;
    private bool _isAppStartFetch = true;
    private float _delayTrackingStartTime;
    private bool _notificationsInitialized;
    private RCClientSetup? _clientSetup;
    private bool _startUpWaitEnded;
    private bool _delayTimerStarted;
    private bool _advertisingIdAnswered;

    /// <summary>Fetching is over for start-up purposes; true when fresh values were applied.</summary>
    public static event Action<bool>? FetchingCompleted
    {
        add => _fetchingCompleted += value;
        remove => _fetchingCompleted -= value;
    }

    /// <summary>"ConfigID" of the values active at start, cached from an earlier run.</summary>
    public static string? InCacheConfigId { get; set; }

    /// <summary>"ConfigID" of the values applied now.</summary>
    public static string? UsingConfigId { get; set; }

    /// <summary><see cref="FetchingCompleted"/> has been raised since the last fetch request.</summary>
    public static bool IsFetchingCompleted
    {
        get => _isFetchingCompleted;
        set => _isFetchingCompleted = value;
    }

    /// <summary>True throughout the first process after installation, false in every later one.</summary>
    public bool IsFirstSession
    {
        get
        {
            if (Preferences.GetInt(FIRST_SESSION_FLAG_KEY, -1) >= 0)
            {
                return _isFirstSessionValue;
            }

            Preferences.SetInt(FIRST_SESSION_FLAG_KEY, 1);
            _isFirstSessionValue = true;
            return true;
        }
    }

    public static string GetStringSetting(string key, string defaultValue) => FirebaseRCManager.GetStringValue(key, defaultValue);

    /// <summary>
    /// The value as a 32-bit integer. One outside that range (a typing slip in the console) would wrap into a
    /// meaningless number, negative or huge, so it is reported and the default kept.
    /// </summary>
    public static int GetIntSetting(string key, int defaultValue)
    {
        long value = FirebaseRCManager.GetLongValue(key, defaultValue);
        if (value is < int.MinValue or > int.MaxValue)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Remote value \"{key}\" = {value} does not fit a 32-bit integer; {defaultValue} is kept"));
            return defaultValue;
        }

        return (int)value;
    }

    public static long GetLongSetting(string key, long defaultValue) => FirebaseRCManager.GetLongValue(key, defaultValue);

    public static float GetFloatSetting(string key, float defaultValue) => (float)FirebaseRCManager.GetDoubleValue(key, defaultValue);

    public static double GetDoubleSetting(string key, double defaultValue) => FirebaseRCManager.GetDoubleValue(key, defaultValue);

    public static bool GetBoolSetting(string key, bool defaultValue) => FirebaseRCManager.GetBooleanValue(key, defaultValue);

    /// <summary>Starts the cycle; the hub calls it once the remote-config adapter is ready.</summary>
    public void Initialize(RCClientSetup clientSetup)
    {
        ListenForNotificationReadiness();
        _clientSetup = clientSetup;
        FetchingCompleted += static _ => IsFetchingCompleted = true;
        _applySettings = ApplySettings;
        InCacheConfigId = UsingConfigId = FirebaseRCManager.ConfigID;
        OverrideAttributes(() =>
        {
            if (_setDefaultOrCachedOnStartAlways)
            {
                _applySettings(true);
            }

            FirebaseRCManager.FetchCompleted += ReportResponseTime;
            FirebaseRCManager.FetchCompleted += OnFetchCompleted;
            _fetchConfigs = FetchConfigs;
            if (!_startUpWaitEnded)
            {
                StartRoutine(AcceptableDelay());
            }

            _fetchConfigs();
        });
    }

    public void OnNotificationsInitialized() => _notificationsInitialized = true;

    /// <summary>A later fetch, for a new session; failures use what is left of the process's retries.</summary>
    public void InGameFetch()
    {
        if (_fetchConfigs is null)
        {
            Log.Warning("Remote configuration never became ready in this run; the in-game fetch is skipped");
            return;
        }

        OverrideAttributes(() =>
        {
            FirebaseRCManager.FetchCompleted += OnFetchCompleted;
            _fetchConfigs();
        });
    }

    /// <summary>
    /// Starts the bound on start-up's wait; the hub calls it when it starts remote configuration. It stands in for
    /// the acceptable delay when that delay never gets to start (the library never becomes ready) or started only
    /// because the advertising id never came; once the delay runs after a real answer, the delay alone decides, as
    /// it is counted from its own start.
    /// </summary>
    public void BoundStartUpWait() =>
        RoutineUtilities.DoAfterSecondsRealtime(this, _acceptableDelayTimeForFetchingConfig + StartUpMarginSeconds, () =>
        {
            if (_startUpWaitEnded || (_delayTimerStarted && _advertisingIdAnswered))
            {
                return;
            }

            Log.Warning("Remote configuration is not ready after the acceptable delay; start-up goes on with cached or default values");
            if (_applySettings is null)
            {
                _clientSetup = new RCClientSetup();
                _applySettings = ApplySettings;
                InCacheConfigId = UsingConfigId = FirebaseRCManager.ConfigID;
            }

            _delayed = true;
            _applySettings(false);
            Raise(false);
        });

    /// <summary>Runs <paramref name="action"/> at once, in a routine on this component.</summary>
    public Routine WaitUntilUseConfigAndDo(Action? action) => StartRoutine(RunAtOnce(action));

    /// <summary>Runs <paramref name="action"/> now when the condition holds, else on the first later frame on which it does.</summary>
    public void DoAfterCondition(Func<bool> condition, Action? action)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (condition())
        {
            action?.Invoke();
            return;
        }

        RoutineUtilities.DoAfterCondition(this, condition, action);
    }

    internal static void ResetStatics()
    {
        _fetchingCompleted = null;
        _isFetchingCompleted = false;
        InCacheConfigId = null;
        UsingConfigId = null;
    }

    private static IEnumerator RunAtOnce(Action? action)
    {
        action?.Invoke();
        yield break;
    }

    private void Raise(bool freshValuesApplied)
    {
        _startUpWaitEnded = true;
        _fetchingCompleted?.Invoke(freshValuesApplied);
    }

    /// <summary>Notifications are ready before remote configuration starts, so this runs at once.</summary>
    private void ListenForNotificationReadiness() => NotificationManager.Initialized += OnNotificationsInitialized;

    private void FetchConfigs()
    {
        IsFetchingCompleted = false;
        FirebaseRCManager.FetchConfigAsync();
    }

    private void ApplySettings(bool isApplyOnStart)
    {
        _clientSetup!.ApplyConfiguration(isApplyOnStart, !_isAppStartFetch);
        if (!isApplyOnStart)
        {
            _isAppStartFetch = false;
        }
    }

    /// <summary>Reports the advertising id's availability and the build number, then goes on; an id that never comes counts as none.</summary>
    private void OverrideAttributes(Action onComplete)
    {
        bool answered = false;
        void Continue(string gaid)
        {
            if (answered)
            {
                return;
            }

            answered = true;
            bool canGetInformation = !string.IsNullOrEmpty(gaid) && gaid != NoAdvertisingId;
            UserProperties.SetVY_CGI(canGetInformation);
            UserProperties.SetVY_BuildNumber((Veyra.Instance?.EditorRetrievedDataAsset ?? new VY.Scripts.EditorRetrievedData()).BuildNumber);
            Veyra.ConversionValuesManager.UpdateUserTrackingStatus();
            onComplete();
        }

        ServiceClients.Attribution.RequestAdvertisingId(gaid =>
        {
            _advertisingIdAnswered |= !answered;
            Continue(gaid);
        });
        RoutineUtilities.DoAfterSecondsRealtime(this, _acceptableDelayTimeForFetchingConfig, () => Continue(string.Empty));
    }

    private IEnumerator AcceptableDelay()
    {
        yield return Wait.Until(() => _notificationsInitialized);
        if (_startUpWaitEnded)
        {
            yield break;
        }

        _delayTrackingStartTime = SdkClock.UnscaledNow;
        _delayTimerStarted = true;
        _delayed = false;
        yield return Wait.RealSeconds(_acceptableDelayTimeForFetchingConfig);

        // Once start-up has stopped waiting, a later fetch (a new session's) clears IsFetchingCompleted; the start-up
        // timer must not then expire into it and shut fresh values out for the rest of the run.
        if (IsFetchingCompleted || _startUpWaitEnded)
        {
            yield break;
        }

        _delayed = true;
        _applySettings!(false);
        Raise(false);
    }

    private void OnFetchCompleted(bool successful)
    {
        if (successful)
        {
            StartRoutine(ApplyFetched());
        }
        else if (_tryCount < _tryFetchingAgainOnFailCount)
        {
            _tryCount++;
            _fetchConfigs!();
            return;
        }
        else
        {
            Raise(false);
        }

        FirebaseRCManager.FetchCompleted -= OnFetchCompleted;
    }

    private IEnumerator ApplyFetched()
    {
        if (_delayed)
        {
            yield break;
        }

        FirebaseRCManager.UpdateCurrentConfig();
        UsingConfigId = GetStringSetting(FirebaseRCManager.CONFIG_ID, FailedConfigId);
        _applySettings!(false);
        Raise(true);
    }

    private void ReportResponseTime(bool successful)
    {
        if (!successful)
        {
            return;
        }

        FirebaseRCManager.FetchCompleted -= ReportResponseTime;
        float elapsed = SdkClock.UnscaledNow - _delayTrackingStartTime;
        string segment = elapsed > 0 ? ((char)(49 + (int)MathF.Floor(elapsed * 4))).ToString() : "0";
        VY_AnalyticsUtility.SendEventWithParameters(
            "RC_ResponseTime",
            new Dictionary<string, object> { ["rsp_time"] = elapsed, ["segment_0_25"] = segment },
            withGameProgressTracing: false);
    }
}
