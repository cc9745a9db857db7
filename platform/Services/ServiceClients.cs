using Platform.Core;
using Platform.Services.Ads;
using Platform.Services.Analytics;
using Platform.Services.Attribution;
using Platform.Services.ClientLibrary;
using Platform.Services.Crashes;
using Platform.Services.Events;
using Platform.Services.RemoteConfig;

namespace Platform.Services;

/// <summary>
/// The process-wide service clients, handed over by the composition root. Class-level because the SDK's own services
/// are: they reach their outside clients from anywhere, before and across scenes. Until the app hands over its set,
/// the first use builds one on the current engine that keeps everything in memory with every setting at its default
/// (the content folder's server document when the engine knows it), so code and tests never meet a missing client.
/// </summary>
public static class ServiceClients
{
    private static readonly object Gate = new();
    private static volatile ServiceSet? _current;

    public static ServiceSet Current
    {
        get
        {
            if (_current is { } set)
            {
                return set;
            }

            lock (Gate)
            {
                return _current ??= LocalServices.Create(new LocalServiceOptions { Engine = Engine.Current }).Clients;
            }
        }
    }

    public static IClientLibrary Library => Current.Library;

    public static IRemoteConfigClient RemoteConfig => Current.RemoteConfig;

    public static IAttributionClient Attribution => Current.Attribution;

    public static IGameAnalyticsClient GameAnalytics => Current.GameAnalytics;

    public static IFirebaseAnalyticsClient FirebaseAnalytics => Current.FirebaseAnalytics;

    public static IFacebookClient Facebook => Current.Facebook;

    public static ICrashReporter CrashReporter => Current.CrashReporter;

    public static IAdMediationClient Ads => Current.Ads;

    public static IEventStore Events => Current.Events;

    /// <summary>Makes <paramref name="services"/> the current clients. The caller keeps ownership and disposes them.</summary>
    public static void Use(ServiceSet services)
    {
        ArgumentNullException.ThrowIfNull(services);
        _current = services;
    }

    /// <summary>Forgets the current clients. Only the test harness calls this.</summary>
    internal static void Reset() => _current = null;
}
