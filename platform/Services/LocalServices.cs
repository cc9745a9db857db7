using Platform.Core;
using Platform.Diagnostics;
using Platform.Services.Ads;
using Platform.Services.Ads.Local;
using Platform.Services.Analytics;
using Platform.Services.Attribution;
using Platform.Services.ClientLibrary;
using Platform.Services.Crashes;
using Platform.Services.Device;
using Platform.Services.Events;
using Platform.Services.RemoteConfig;

namespace Platform.Services;

/// <summary>What the local services are built from.</summary>
public sealed record LocalServiceOptions
{
    public required Engine Engine { get; init; }

    /// <summary>The content folder: services/*.json settings, ads/mediation.json and remote_config/server.json. Null: every setting at its default.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Where the services keep their state (events.db, install-id, remote_config/, crashes/, ads/). Null: memory only.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The run's seed; the services draw from their own source seeded from it.</summary>
    public int? Seed { get; init; }

    /// <summary>Another server document than the content folder's (for example from the command line).</summary>
    public string? ServerDocumentPath { get; init; }
}

/// <summary>
/// Builds every local service client from the content folder and the data directory, and owns what they share: the
/// event store (flushed once per frame by the engine), the timers, the install's ids, the crash reporter's place in
/// the log. Dispose flushes and closes the store. A settings file that cannot be used stops the build with
/// <see cref="ServiceSettingsException"/>, naming the file and the field.
/// </summary>
public sealed class LocalServices : IDisposable
{
    public const string EventStoreFileName = "events.db";

    /// <summary>Keeps the services' draws apart from the game's when both come from one seed.</summary>
    private const int SeedSalt = 0x5E41CE5;

    /// <summary>The ads draw from a source of their own, so a load at another moment shifts no other service's draws.</summary>
    private const int AdsSeedSalt = 0x0AD5EED;

    private readonly SqliteEventStore? _sqliteStore;
    private readonly LocalCrashReporter _crashReporter;
    private readonly LocalAdMediationService _ads;
    private bool _disposed;

    private LocalServices(LocalServiceOptions options)
    {
        string? content = options.ContentDirectory is { } c ? Path.GetFullPath(c) : null;
        var librarySettings = ServiceSettings.Read<ClientLibrarySettings>(ServiceSettings.PathIn(content, "client_library.json"));
        var attributionSettings = ServiceSettings.Read<AttributionSettings>(ServiceSettings.PathIn(content, "attribution.json"));
        var facebookSettings = ServiceSettings.Read<FacebookSettings>(ServiceSettings.PathIn(content, "facebook.json"));
        var crashSettings = ServiceSettings.Read<CrashReporterSettings>(ServiceSettings.PathIn(content, "crash_reporter.json"));
        string serverDocument = options.ServerDocumentPath
            ?? Path.Combine(content ?? options.Engine.Application.ReadOnlyAssetsPath, "remote_config", "server.json");

        Engine engine = options.Engine;
        RandomSource random = options.Seed is { } seed ? new RandomSource(seed ^ SeedSalt) : new RandomSource();
        string? data = options.DataDirectory is { } d ? Path.GetFullPath(d) : null;
        string installId = InstallId.Load(data, options.Seed is null ? null : random, () => engine.Time.UtcNow);

        IEventStore store;
        if (data is null)
        {
            store = new MemoryEventStore();
        }
        else
        {
            _sqliteStore = new SqliteEventStore(Path.Combine(data, EventStoreFileName), () => engine.Time.UtcNow, () => engine.Time.FrameCount);
            store = _sqliteStore;
        }

        engine.AddSystem(new EventStoreFlusher(store));
        Environment = new ServiceEnvironment
        {
            Engine = engine,
            Timers = ServiceTimers.For(engine),
            Random = random,
            Events = store,
            Device = new DeviceIdentity(installId),
            DataDirectory = data,
        };

        _ads = new LocalAdMediationService(engine, ReadMediationSettings(content ?? engine.Application.ReadOnlyAssetsPath), data,
            options.Seed is { } adsSeed ? new RandomSource(adsSeed ^ AdsSeedSalt) : null)
        {
            ActivitySink = new AdActivityEventSink(store),
        };
        var library = new LocalClientLibrary(librarySettings, Environment.Timers);
        _crashReporter = new LocalCrashReporter(Environment, crashSettings);
        Clients = new ServiceSet
        {
            Library = library,
            RemoteConfig = new LocalRemoteConfigClient(Environment, serverDocument),
            Attribution = new LocalAttributionClient(Environment, attributionSettings),
            GameAnalytics = new LocalGameAnalyticsClient(Environment),
            FirebaseAnalytics = new LocalFirebaseAnalyticsClient(Environment, library),
            Facebook = new LocalFacebookClient(Environment, facebookSettings),
            CrashReporter = _crashReporter,
            Ads = _ads,
            Events = store,
        };
        Log.AddSink(_crashReporter);
    }

    public ServiceSet Clients { get; }

    public ServiceEnvironment Environment { get; }

    /// <summary>"ads/mediation.json" under <paramref name="contentRoot"/>; without one, a service that has no ad units.</summary>
    private static MediationSettings ReadMediationSettings(string contentRoot)
    {
        if (string.IsNullOrEmpty(contentRoot) || !File.Exists(Path.Combine(contentRoot, MediationSettings.FileName)))
        {
            return MediationSettings.Unconfigured();
        }

        try
        {
            return MediationSettingsReader.Load(contentRoot);
        }
        catch (MediationSettingsException e)
        {
            throw new ServiceSettingsException($"{Path.Combine(contentRoot, MediationSettings.FileName)}: {e.Message}", e);
        }
    }

    public static LocalServices Create(LocalServiceOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new LocalServices(options);
    }

    /// <summary>Flushes the event store and closes it; the crash reporter stops listening to the log.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Log.RemoveSink(_crashReporter);
        _ads.Dispose();
        Clients.Events.Flush();
        _sqliteStore?.Dispose();
    }
}
