using System.Globalization;
using Platform.Diagnostics;
using Platform.Services.Events;
using Platform.Storage;

namespace Platform.Services.RemoteConfig;

/// <summary>A fetch that did not bring values; its message says why.</summary>
public sealed class RemoteConfigFetchException(string message) : Exception(message);

/// <summary>
/// The remote-config client over the local server document. The document is read when the client is made and again
/// at a fetch whenever the file has changed (so it may be edited while the game runs); a fetch draws its outcome and
/// latency from the services' seeded source when it is asked for and answers after that latency through the service
/// timers, so the wait never holds a frame and a seeded run answers in the same frames every time. Activation writes
/// the set to the data directory before it takes effect: what is active is what the next run will start with.
/// </summary>
public sealed class LocalRemoteConfigClient : IRemoteConfigClient
{
    public const string ClientName = "remote_config";

    private readonly ServiceEnvironment _env;
    private readonly string _serverDocumentPath;
    private readonly string? _activatedPath;
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private ActivatedValues _active;
    private ActivatedValues? _fetched;
    private ActivatedValues? _activating;
    private double _fetchedAt;
    private ServerDocument? _document;
    private string? _documentProblem;
    private (bool Exists, DateTime Written, long Length) _documentStamp;
    private System.Collections.ObjectModel.ReadOnlyDictionary<string, RemoteConfigValue> _all = System.Collections.ObjectModel.ReadOnlyDictionary<string, RemoteConfigValue>.Empty;

    /// <param name="serverDocumentPath">The server document; read at every fetch.</param>
    public LocalRemoteConfigClient(ServiceEnvironment env, string serverDocumentPath)
    {
        ArgumentNullException.ThrowIfNull(env);
        ArgumentException.ThrowIfNullOrEmpty(serverDocumentPath);
        _env = env;
        _serverDocumentPath = Path.GetFullPath(serverDocumentPath);
        _activatedPath = env.DataDirectory is { } dir ? Path.Combine(Path.GetFullPath(dir), "remote_config", "activated.json") : null;
        _active = _activatedPath is null ? ActivatedValues.None : ActivatedValues.Load(_activatedPath, () => env.UtcNow);
        Rebuild();
        CurrentDocument();
    }

    public IReadOnlyDictionary<string, RemoteConfigValue> AllValues => _all;

    /// <summary>The group that served the active values; empty when none are active.</summary>
    public string ActiveGroup => _active.Group;

    public RemoteConfigValue GetValue(string key) => _all.TryGetValue(key, out RemoteConfigValue v) ? v : RemoteConfigValue.None;

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        _defaults.Clear();
        foreach ((string key, object value) in defaults)
        {
            if (value is not null)
            {
                _defaults[key] = value switch
                {
                    bool b => b ? "true" : "false",
                    IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                    _ => value.ToString() ?? string.Empty,
                };
            }
        }

        Rebuild();
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var done = new TaskCompletionSource();
        Observe(done.Task);
        if (cacheExpiration > TimeSpan.Zero && _fetched is not null && _env.RealNow - _fetchedAt < cacheExpiration.TotalSeconds)
        {
            _env.Timers.After(0, done.SetResult);
            return done.Task;
        }

        // Drawn now, in call order, so a seeded run repeats.
        double failureDraw = _env.Random.NextDouble();
        double latencyDraw = _env.Random.NextDouble();
        (ServerDocument? document, string? problem) = CurrentDocument();
        double latency = document is null ? 0 : document.LatencySeconds + (document.LatencyJitterSeconds * latencyDraw);
        _env.Timers.After(latency, () => FinishFetch(document, problem, failureDraw, done));
        return done.Task;
    }

    public Task<bool> ActivateAsync()
    {
        var done = new TaskCompletionSource<bool>();
        Observe(done.Task);
        ActivatedValues? fetched = _fetched;
        if (fetched is null || ReferenceEquals(fetched, _active) || ReferenceEquals(fetched, _activating))
        {
            _env.Timers.After(0, () => done.SetResult(false));
            return done.Task;
        }

        _activating = fetched;
        _env.Timers.After(0, () =>
        {
            _activating = null;
            try
            {
                if (_activatedPath is not null)
                {
                    fetched.Write(_activatedPath);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Not kept means not active: the next run must not start with other values than this one has.
                Log.Error($"Remote config: could not keep the fetched values in {_activatedPath} ({DamagedFile.Reason(ex)}); the active values stay as they were.");
                done.SetException(new IOException($"the activated values could not be written to {_activatedPath}", ex));
                return;
            }

            done.SetResult(Apply(fetched));
        });
        return done.Task;
    }

    private void FinishFetch(ServerDocument? document, string? problem, double failureDraw, TaskCompletionSource done)
    {
        if (document is null)
        {
            Fail(done, $"{_serverDocumentPath} is not a usable server document ({problem})", problem ?? "unreadable");
            return;
        }

        if (failureDraw < document.FailureRate)
        {
            Fail(done, string.Create(CultureInfo.InvariantCulture, $"the server did not answer (the document's failure rate is {document.FailureRate})"), "failure rate");
            return;
        }

        ServerGroup group = GroupAssignment.Pick(document.Groups, _env.Device.InstallId);
        _fetched = new ActivatedValues(group.Name, _env.UtcNow, group.Values);
        _fetchedAt = _env.RealNow;
        _env.Events.Record(EventKinds.RemoteConfig, ClientName, "fetch", Describe(_fetched));
        done.SetResult();
    }

    /// <summary>The document as the file now is: read again only when its time or length changed.</summary>
    private (ServerDocument? Document, string? Problem) CurrentDocument()
    {
        var file = new FileInfo(_serverDocumentPath);
        (bool, DateTime, long) stamp = file.Exists ? (true, file.LastWriteTimeUtc, file.Length) : (false, default, 0);
        if (_documentStamp != stamp || (_document is null && _documentProblem is null))
        {
            _documentStamp = stamp;
            try
            {
                _document = ServerDocument.Read(_serverDocumentPath);
                _documentProblem = null;
            }
            catch (InvalidDataException ex)
            {
                _document = null;
                _documentProblem = DamagedFile.Reason(ex);
            }
        }

        return (_document, _documentProblem);
    }

    private void Fail(TaskCompletionSource done, string message, string reason)
    {
        Log.Warning($"Remote config: the fetch failed: {message}.");
        _env.Events.Record(EventKinds.RemoteConfig, ClientName, "fetch_failed", EventParameter.Text("reason", reason));
        done.SetException(new RemoteConfigFetchException(message));
    }

    private bool Apply(ActivatedValues fetched)
    {
        _active = fetched with { ActivatedUtc = _env.UtcNow };
        _fetched = _active;
        Rebuild();
        _env.Events.Record(EventKinds.RemoteConfig, ClientName, "activate", Describe(_active));
        return true;
    }

    private static EventParameter[] Describe(ActivatedValues set) =>
    [
        EventParameter.Text("group", set.Group),
        EventParameter.Text("ConfigID", set.Values.GetValueOrDefault("ConfigID", "")),
        EventParameter.Integer("values", set.Values.Count),
    ];

    /// <summary>Remote values first, in the document's order, then defaults the remote set does not have.</summary>
    private void Rebuild()
    {
        var all = new Dictionary<string, RemoteConfigValue>(StringComparer.Ordinal);
        foreach ((string key, string value) in _active.Values)
        {
            all[key] = new RemoteConfigValue(value, ValueSource.Remote);
        }

        foreach ((string key, string value) in _defaults)
        {
            all.TryAdd(key, new RemoteConfigValue(value, ValueSource.Default));
        }

        _all = all.AsReadOnly();
    }

    /// <summary>A fetch failure is an answer, not a crash: nobody has to look at the task for it to stay quiet.</summary>
    private static void Observe(Task task) =>
        task.ContinueWith(t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
}
