using Corvane.Veyra.Scripts.Utilities;
using Platform.Services;
using Platform.Services.RemoteConfig;

namespace Corvane.Veyra.Production;

/// <summary>
/// The remote-config adapter. It keeps a copy of the values that were active when it became ready or when the last
/// applied fetch finished; the SDK reads values only from that copy, so a fetch changes nothing it reads until
/// <see cref="UpdateCurrentConfig"/>.
/// <para>
/// A fetch is judged by the fetch and then by the activation: a fetch that failed is reported as failed without
/// activating, so the remote-config manager retries it instead of taking the old values for fresh ones.
/// </para>
/// </summary>
public sealed class FirebaseRCManager
{
    public const string CONFIG_ID = "ConfigID";

    /// <summary>"ConfigID" when nothing was ever activated.</summary>
    public const string FirstTimeConfigId = "FirstTime";

    /// <summary><see cref="ConfigOrigin"/> of an empty copy.</summary>
    public const string LocalConfigOrigin = "LocalConfig";

    private static readonly Dictionary<string, RemoteConfigValue> _currentConfig = new(StringComparer.Ordinal);
    private static Action? _initialized;

    /// <summary>A listener added once the adapter is ready runs at once and is not stored.</summary>
    public static event Action? Initialized
    {
        add => Announcement.Subscribe(ref _initialized, value, IsInited);
        remove => _initialized -= value;
    }

    /// <summary>A fetch-and-activate has ended; true when fresh values were activated.</summary>
    public static event Action<bool>? FetchCompleted;

    public static bool IsInited { get; set; }

    public static IRemoteConfigClient? Instance { get; set; }

    public static string ConfigID => GetStringValue(CONFIG_ID, FirstTimeConfigId);

    public static bool HasConfigInCache => _currentConfig.Count > 0;

    /// <summary>The source of the copy's first value, or "LocalConfig" for an empty copy.</summary>
    public static string ConfigOrigin => _currentConfig.Count > 0 ? _currentConfig.First().Value.Source.ToString() : LocalConfigOrigin;

    public static string GetStringValue(string key, string defaultValue) =>
        _currentConfig.TryGetValue(key, out RemoteConfigValue value) ? value.StringValue : defaultValue;

    public static double GetDoubleValue(string key, double defaultValue) =>
        _currentConfig.TryGetValue(key, out RemoteConfigValue value) ? value.DoubleValue : defaultValue;

    public static long GetLongValue(string key, long defaultValue) =>
        _currentConfig.TryGetValue(key, out RemoteConfigValue value) ? value.LongValue : defaultValue;

    public static bool GetBooleanValue(string key, bool defaultValue) =>
        _currentConfig.TryGetValue(key, out RemoteConfigValue value) ? value.BooleanValue : defaultValue;

    /// <summary>Becomes ready once the library has started: the copy then holds the values activated in an earlier run.</summary>
    public void Initialize()
    {
        if (IsInited)
        {
            return;
        }

        FirebaseManager.DoAfterInit(() =>
        {
            Instance = ServiceClients.RemoteConfig;
            UpdateCurrentConfig();
            IsInited = true;
            Announcement.Run(_initialized);
        });
    }

    /// <summary>Fetches from the server (no cache) and activates; ends with <see cref="FetchCompleted"/>.</summary>
    public static void FetchConfigAsync() =>
        FirebaseManager.DoAfterInit(
            () =>
            {
                if (!IsInited || Instance is null)
                {
                    ReportNotReady();
                    return;
                }

                IRemoteConfigClient client = Instance;
                client.FetchAsync(TimeSpan.Zero).Then(fetch =>
                {
                    if (!fetch.Succeeded)
                    {
                        ReportFailure();
                        return;
                    }

                    client.ActivateAsync().Then(OnFetchComplete);
                });
            },
            // The library will never start: the fetch fails now rather than waiting for ever.
            ReportNotReady);

    /// <summary>Replaces the copy with every active value of the client.</summary>
    public static void UpdateCurrentConfig()
    {
        _currentConfig.Clear();
        if (Instance is not null)
        {
            DictionaryUtilities.AddRange(_currentConfig, Instance.AllValues, DictionaryUtilities.ConflictMode.OVERWRITE);
        }
    }

    internal static void Reset()
    {
        _currentConfig.Clear();
        _initialized = null;
        FetchCompleted = null;
        IsInited = false;
        Instance = null;
    }

    private static void OnFetchComplete(TaskOutcome<bool> activation)
    {
        // Whether the activation changed anything does not matter: the values activated are the fetched ones.
        if (!activation.Succeeded)
        {
            ReportFailure();
            return;
        }

        FetchCompleted?.Invoke(true);
    }

    private static void ReportFailure()
    {
        FetchCompleted?.Invoke(false);
        VeyraLogger.LogError("FirebaseRCFetching Failed!");
    }

    private static void ReportNotReady()
    {
        VeyraLogger.LogError("FirebaseRCManager is NOT INITIALIZED YET!");
        FetchCompleted?.Invoke(false);
    }
}
