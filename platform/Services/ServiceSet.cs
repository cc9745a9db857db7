/*
 * Gathers the service clients in one object that is filled once: each property is required and
 * init-only, so an object initializer that leaves one out does not compile, and none can be
 * swapped afterwards. It only holds the references; creating the clients is left to whoever fills
 * it.
 */
using Platform.Services.Ads;
using Platform.Services.Analytics;
using Platform.Services.Attribution;
using Platform.Services.ClientLibrary;
using Platform.Services.Crashes;
using Platform.Services.Events;
using Platform.Services.RemoteConfig;

namespace Platform.Services;

/// <summary>One client of each outside service the SDK talks to, and the store they record into.</summary>
public sealed class ServiceSet
{
    public required IClientLibrary Library { get; init; }

    public required IRemoteConfigClient RemoteConfig { get; init; }

    public required IAttributionClient Attribution { get; init; }

    public required IGameAnalyticsClient GameAnalytics { get; init; }

    public required IFirebaseAnalyticsClient FirebaseAnalytics { get; init; }

    public required IFacebookClient Facebook { get; init; }

    public required ICrashReporter CrashReporter { get; init; }

    public required IAdMediationClient Ads { get; init; }

    public required IEventStore Events { get; init; }
}
