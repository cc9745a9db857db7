/*
 * Replaces the outside services with in-memory clients that tests can steer and read back.
 * Creating ClientDoubles builds one double per service and installs the set for the whole process,
 * so it has to exist before the SDK code under test asks for a client. A test sets answers,
 * failures or holds on a double, runs the SDK and steps frames, because delayed answers are posted
 * through Later to the engine's main thread. The attribution and analytics doubles write to one
 * shared list, which gives the order of calls across clients; the others keep only their own
 * records.
 */
using Platform.Core;
using Platform.Services;
using Platform.Services.Ads;
using Platform.Services.Analytics;
using Platform.Services.Attribution;
using Platform.Services.ClientLibrary;
using Platform.Services.Crashes;
using Platform.Services.Events;
using Platform.Services.RemoteConfig;

namespace Sdk.Tests.Doubles;

/// <summary>
/// Recording stand-ins for every outside client, installed as the process's service clients. Their answers arrive as
/// the real ones do: on the main thread, in the queued-work phase of a later frame, never inside the call. Every call
/// is also written, in order, to <see cref="Calls"/>.
/// </summary>
public sealed class ClientDoubles
{
    /// <param name="ads">The mediation client; by default a recording one that fills every load.</param>
    public ClientDoubles(IAdMediationClient? ads = null)
    {
        Library = new LibraryDouble();
        RemoteConfig = new RemoteConfigDouble();
        // The doubles that log calls get the same list instance. It is created by its property
        // initializer, which runs before this constructor body.
        Attribution = new AttributionDouble(Calls);
        GameAnalytics = new GameAnalyticsDouble(Calls);
        Firebase = new FirebaseAnalyticsDouble(Calls);
        Facebook = new FacebookDouble(Calls);
        Crashes = new CrashReporterDouble();
        // After new, Ads is looked up as a namespace or type, so it does not mean the Ads property
        // being assigned.
        Ads = ads ?? new Ads.AdMediationDouble();
        // This replaces the set for the whole process, so the latest ClientDoubles is the one in
        // force.
        ServiceClients.Use(new ServiceSet
        {
            Library = Library,
            RemoteConfig = RemoteConfig,
            Attribution = Attribution,
            GameAnalytics = GameAnalytics,
            FirebaseAnalytics = Firebase,
            Facebook = Facebook,
            CrashReporter = Crashes,
            Ads = Ads,
            Events = new NoEventStore(),
        });
    }

    /// <summary>Every analytics and attribution call in order, as "client: what".</summary>
    public List<string> Calls { get; } = [];

    public LibraryDouble Library { get; }

    public RemoteConfigDouble RemoteConfig { get; }

    public AttributionDouble Attribution { get; }

    public GameAnalyticsDouble GameAnalytics { get; }

    public FirebaseAnalyticsDouble Firebase { get; }

    public FacebookDouble Facebook { get; }

    public CrashReporterDouble Crashes { get; }

    /// <summary>
    /// Typed as the interface because a test may pass in its own client; a test that needs the
    /// recording members keeps its own reference.
    /// </summary>
    public IAdMediationClient Ads { get; }

    /// <summary>Posts <paramref name="answer"/> to the main thread: it runs in the next frame's queued-work phase.</summary>
    internal static void Later(Action answer) => Engine.Current.MainThread.Post(answer);

    /// <summary>
    /// Accepts event records and drops them, so nothing is kept between tests.
    /// </summary>
    private sealed class NoEventStore : IEventStore
    {
        public void Record(EventRecord record)
        {
        }

        public void Flush()
        {
        }
    }
}

/// <summary>
/// Answers the dependency check in one of three ways: in the next frame, on release, or not at all
/// when Answer is null. Code waiting on the returned task can so be tested at each stage of the
/// start.
/// </summary>
public sealed class LibraryDouble : IClientLibrary
{
    /// <summary>
    /// Has room for one check; a further held check takes its place.
    /// </summary>
    private TaskCompletionSource<DependencyStatus>? _held;

    /// <summary>What the dependency check answers; null: it never answers.</summary>
    public DependencyStatus? Answer { get; set; } = DependencyStatus.Available;

    /// <summary>The check waits until <see cref="ReleaseAnswer"/>.</summary>
    public bool HoldAnswer { get; set; }

    public int Checks { get; private set; }

    /// <summary>Gives the held check its <see cref="Answer"/> in the next frame.</summary>
    public void ReleaseAnswer()
    {
        // Both a waiting check and an answer are needed. With a null Answer the check stays held
        // and can be released later. The answer is captured here, so changing the property before
        // the next frame has no effect.
        if (_held is { } check && Answer is { } answer)
        {
            // Cleared at once, so a second release before the next frame finds nothing. Completing
            // the same task twice would throw.
            _held = null;
            ClientDoubles.Later(() =>
            {
                // Set before the task completes, because code awaiting it may run inside SetResult
                // and read Status there.
                Status = answer;
                check.SetResult(answer);
            });
        }
    }

    /// <summary>
    /// Null until a check has been answered.
    /// </summary>
    public DependencyStatus? Status { get; private set; }

    public ClientLogLevel LogLevel { get; set; } = ClientLogLevel.Info;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Checks++;
        var check = new TaskCompletionSource<DependencyStatus>();
        // Holding comes first, so Answer is not looked at until the release. If nothing is held
        // and Answer is null, the returned task never completes.
        if (HoldAnswer)
        {
            _held = check;
        }
        else if (Answer is { } answer)
        {
            ClientDoubles.Later(() =>
            {
                Status = answer;
                check.SetResult(answer);
            });
        }

        return check.Task;
    }
}

/// <summary>Fetches answer in the next frame unless held; <see cref="ReleaseFetches"/> answers held ones.</summary>
public sealed class RemoteConfigDouble : IRemoteConfigClient
{
    private readonly List<TaskCompletionSource> _held = [];
    /// <summary>
    /// Values fetched but not yet activated; null when there is nothing to activate.
    /// </summary>
    private Dictionary<string, string>? _fetched;

    /// <summary>The values active at start: those activated in an earlier run.</summary>
    public Dictionary<string, string> Active { get; } = new(StringComparer.Ordinal);

    /// <summary>What the server answers a fetch with.</summary>
    public Dictionary<string, string> Server { get; } = new(StringComparer.Ordinal);

    /// <summary>How many of the next fetches fail.</summary>
    public int FailNextFetches { get; set; }

    /// <summary>
    /// Affects only fetches made while it is set. Turning it off does not answer those already
    /// held; that takes ReleaseFetches.
    /// </summary>
    public bool HoldFetches { get; set; }

    public int Fetches { get; private set; }

    /// <summary>
    /// Built anew on each read, so a caller keeps a snapshot that later activations do not change.
    /// </summary>
    public IReadOnlyDictionary<string, RemoteConfigValue> AllValues =>
        Active.ToDictionary(e => e.Key, e => new RemoteConfigValue(e.Value, ValueSource.Remote), StringComparer.Ordinal);

    /// <summary>
    /// The cache time is ignored: each call counts as a fetch and gets its own answer.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        Fetches++;
        var fetch = new TaskCompletionSource();
        if (HoldFetches)
        {
            _held.Add(fetch);
        }
        else
        {
            // The outcome is decided when the answer runs, so Server and FailNextFetches may still
            // be changed until the next frame.
            ClientDoubles.Later(() => Answer(fetch));
        }

        return fetch.Task;
    }

    public void ReleaseFetches()
    {
        // The list is copied and emptied first, so fetches held after this call wait for the next
        // release.
        TaskCompletionSource[] held = [.. _held];
        _held.Clear();
        foreach (TaskCompletionSource fetch in held)
        {
            ClientDoubles.Later(() => Answer(fetch));
        }
    }

    public Task<bool> ActivateAsync()
    {
        var activation = new TaskCompletionSource<bool>();
        ClientDoubles.Later(() =>
        {
            // True whenever a fetch is waiting, even if its values equal the active ones. A second
            // activation without a new fetch answers false.
            bool changed = _fetched is not null;
            if (_fetched is not null)
            {
                // The fetched set replaces the active one: with a and b active and only a fetched,
                // b is gone afterwards.
                Active.Clear();
                foreach (KeyValuePair<string, string> e in _fetched)
                {
                    Active[e.Key] = e.Value;
                }

                _fetched = null;
            }

            activation.SetResult(changed);
        });
        return activation.Task;
    }

    /// <summary>
    /// An unknown key gives None, not an exception, and an active one is marked as remote.
    /// </summary>
    public RemoteConfigValue GetValue(string key) =>
        Active.TryGetValue(key, out string? text) ? new RemoteConfigValue(text, ValueSource.Remote) : RemoteConfigValue.None;

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
    }

    private void Answer(TaskCompletionSource fetch)
    {
        // Each failure uses up one count: with 2 set, two fetches fail and the third succeeds. A
        // failed fetch leaves earlier fetched values waiting for activation.
        if (FailNextFetches > 0)
        {
            FailNextFetches--;
            fetch.SetException(new InvalidOperationException("the server did not answer"));
            return;
        }

        // Copied, so later edits to Server show only after another fetch.
        _fetched = new Dictionary<string, string>(Server, StringComparer.Ordinal);
        fetch.SetResult();
    }
}

/// <summary>
/// Keeps the full objects in lists for detailed checks and writes a short line to the shared list
/// for order checks.
/// </summary>
public sealed class AttributionDouble(List<string> calls) : IAttributionClient
{
    private AttributionConfig? _config;

    /// <summary>The advertising id answered; null: the request is never answered.</summary>
    public string? AdvertisingId { get; set; } = "38400000-8cf0-11bd-b23e-10b96e40000d";

    public int AdvertisingIdRequests { get; private set; }

    public AttributionConfig? Config => _config;

    public bool IsStarted { get; private set; }

    /// <summary>
    /// Null until a test calls Learn.
    /// </summary>
    public AttributionInfo? Attribution { get; private set; }

    public List<AttributionEvent> Events { get; } = [];

    public List<AdRevenue> Revenues { get; } = [];

    public void Start(AttributionConfig config)
    {
        _config = config;
        IsStarted = true;
        calls.Add($"attribution: start {config.AppToken}");
    }

    /// <summary>The service learns the install's attribution and calls back, as the client does.</summary>
    public void Learn(AttributionInfo info)
    {
        Attribution = info;
        // The attribution is readable at once, but the callback comes in a later frame. The
        // configuration is read at that time, and without one nobody is called.
        ClientDoubles.Later(() => _config?.AttributionChanged?.Invoke(info));
    }

    public void RequestAdvertisingId(Action<string> onAnswer)
    {
        // Counted before the answer is decided, so requests that are never answered show up too.
        AdvertisingIdRequests++;
        if (AdvertisingId is { } id)
        {
            ClientDoubles.Later(() => onAnswer(id));
        }
    }

    public void TrackEvent(AttributionEvent trackingEvent)
    {
        Events.Add(trackingEvent);
        // Parameters are listed in brackets, as in "[a=1, b=2]"; an event without any still ends
        // in "[]".
        calls.Add($"attribution: {trackingEvent.EventToken} [{string.Join(", ", trackingEvent.CallbackParameters.Select(p => $"{p.Key}={p.Value}"))}]");
    }

    public void TrackAdRevenue(AdRevenue adRevenue)
    {
        Revenues.Add(adRevenue);
        // Only the source goes into the line; the other details are read from Revenues.
        calls.Add($"attribution: revenue {adRevenue.Source}");
    }
}

public sealed class GameAnalyticsDouble(List<string> calls) : IGameAnalyticsClient
{
    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Null means never set, which tests tell apart from an explicit false.
    /// </summary>
    public bool? EventSubmission { get; private set; }

    public void Initialize() => IsInitialized = true;

    public void NewDesignEvent(string eventId) => calls.Add($"gameanalytics: {eventId}");

    /// <summary>
    /// Invariant formatting keeps the decimal point on every machine, so 2.5 is written as "Scored
    /// = 2.5".
    /// </summary>
    public void NewDesignEvent(string eventId, float value) => calls.Add(FormattableString.Invariant($"gameanalytics: {eventId} = {value}"));

    public void SetEnabledEventSubmission(bool enabled) => EventSubmission = enabled;
}

public sealed class FirebaseAnalyticsDouble(List<string> calls) : IFirebaseAnalyticsClient
{
    public List<(string Name, IReadOnlyList<AnalyticsParameter> Parameters)> Events { get; } = [];

    /// <summary>
    /// Keeps the whole history, not just current values, so repeated sendings of one property can
    /// be counted.
    /// </summary>
    public List<(string Name, string? Value)> UserProperties { get; } = [];

    public bool? Collection { get; private set; }

    /// <summary>
    /// Goes through the full form with an empty list, so each event is recorded in one place and
    /// never has null parameters.
    /// </summary>
    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        Events.Add((name, parameters));
        // The brackets are left out when there are no parameters, so a plain event reads
        // "firebase: Level".
        calls.Add($"firebase: {name}{(parameters.Count == 0 ? string.Empty : $" [{string.Join(", ", parameters.Select(p => $"{p.Name}={p.Value}"))}]")}");
    }

    public void SetUserProperty(string name, string? value)
    {
        UserProperties.Add((name, value));
        calls.Add($"firebase: property {name}={value}");
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => Collection = enabled;

    /// <summary>The last value the property was given.</summary>
    public string? Property(string name) => UserProperties.LastOrDefault(p => p.Name == name).Value;
}

public sealed class FacebookDouble(List<string> calls) : IFacebookClient
{
    /// <summary>Whether a start succeeds; the callback comes in the next frame either way.</summary>
    public bool StartSucceeds { get; set; } = true;

    public bool IsInitialized { get; private set; }

    public int Starts { get; private set; }

    public int Activations { get; private set; }

    public bool? AdvertiserIdCollection { get; private set; }

    public List<(string Name, float? ValueToSum, IReadOnlyDictionary<string, object>? Parameters)> Events { get; } = [];

    public void Init(Action onInitComplete)
    {
        Starts++;
        ClientDoubles.Later(() =>
        {
            // Set before the callback, so the callback can tell a successful start from a failed
            // one. StartSucceeds is read only now and may be changed until this frame.
            IsInitialized = StartSucceeds;
            onInitComplete();
        });
    }

    public void ActivateApp() => Activations++;

    public void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        Events.Add((name, valueToSum, parameters));
        // A value of 0 is written as " = 0", while a missing one adds nothing. Parameters are not
        // part of the line and are read from Events.
        calls.Add($"facebook: {name}{(valueToSum is { } v ? FormattableString.Invariant($" = {v}") : string.Empty)}");
    }

    public void SetAdvertiserIdCollectionEnabled(bool enabled) => AdvertiserIdCollection = enabled;
}

public sealed class CrashReporterDouble : ICrashReporter
{
    public bool IsCollectionEnabled { get; set; } = true;

    public List<string> Lines { get; } = [];

    /// <summary>
    /// Holds handled and unhandled exceptions in the order they came; those from LogException are
    /// always marked as not fatal.
    /// </summary>
    public List<(Exception Exception, bool Fatal)> Reports { get; } = [];

    public Dictionary<string, string> CustomKeys { get; } = [];

    public string? UserId { get; private set; }

    public void Log(string message) => Lines.Add(message);

    public void LogException(Exception exception) => Reports.Add((exception, false));

    /// <summary>
    /// Setting a key again replaces its value, so only the latest one can be checked.
    /// </summary>
    public void SetCustomKey(string key, string value) => CustomKeys[key] = value;

    public void SetUserId(string identifier) => UserId = identifier;

    public void ReportUnhandled(Exception exception, bool isFatal) => Reports.Add((exception, isFatal));
}
