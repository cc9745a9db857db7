using Platform.Core;
using Platform.Services.Ads;
using Platform.Services.Analytics;
using Platform.Services.Attribution;
using Platform.Services.ClientLibrary;
using Platform.Services.Crashes;
using Platform.Services.Events;
using Platform.Services.Player;
using Platform.Services.RemoteConfig;

namespace Platform.Services;

/// <summary>
/// The process-wide outside clients, handed over by the composition root: the services' set, and the player
/// services' set that <see cref="PlayerServiceClients"/> gives the SDK. Class-level because the SDK's own services
/// are: they reach their outside clients from anywhere, before and across scenes. Until the app hands over a set, the
/// first use builds one on the current engine that keeps everything in memory with every setting at its default (the
/// content folder's server document when the engine knows it; the player services record into this registry's
/// store), so code and tests never meet a missing client.
/// </summary>
public static class ServiceClients
{
    // What the services' default build holds lives in memory and goes with its engine: nothing to stop. The player
    // services' own build runs a web client and the local country server, which must stop.
    private static readonly ClientSlot<ServiceSet> Services =
        new(() => (LocalServices.Create(new LocalServiceOptions { Engine = Engine.Current }).Clients, null));

    private static readonly ClientSlot<PlayerServiceSet> PlayerServices = new(() =>
    {
        LocalPlayerServices built = LocalPlayerServices.Create(new PlayerServiceOptions { Engine = Engine.Current });
        return (built.Clients, built);
    });

    public static ServiceSet Current => Services.Current;

    /// <summary>The player services' clients (the SDK reaches them as <see cref="PlayerServiceClients"/>).</summary>
    public static PlayerServiceSet Player => PlayerServices.Current;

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
    public static void Use(ServiceSet services) => Services.Use(services);

    /// <summary>Makes <paramref name="services"/> the current player-service clients. The caller keeps ownership and disposes them.</summary>
    public static void Use(PlayerServiceSet services) => PlayerServices.Use(services);

    /// <summary>
    /// Forgets every current client, stopping those the registry built itself. Only the test harness calls this. The
    /// player services go first: their default build records into the services' store.
    /// </summary>
    internal static void Reset()
    {
        PlayerServices.Reset();
        Services.Reset();
    }
}
