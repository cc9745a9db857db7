using Corvane.Veyra;
using Corvane.Veyra.Analytics;
using Harness;
using Platform.Services.Ads;
using Sdk.Tests.Doubles;
using Sdk.Tests.Hub;

namespace Sdk.Tests.Analytics;

/// <summary>A hub with the recording clients and the analytics start-up as the hub runs it.</summary>
public sealed class AnalyticsFixture
{
    public AnalyticsFixture(TestWorld world, Action<ClientDoubles>? arrange = null, IAdMediationClient? ads = null)
    {
        World = world;
        Clients = new ClientDoubles(ads);
        arrange?.Invoke(Clients);
        Hub = HubFixture.CreateHub(world);
        Hub.AppTrackingManagerConfig = new AppTrackingManagerConfig { appToken = "abcdefghijkl", ucsId = "ucs001" };
        Hub.VY_AppTrackingConfig = new VY_AppTrackingConfig { AdGoal1ID = "goal01", AdGoal2ID = "goal02", AdGoal3ID = "goal03", RemoteConfigToken = "rcfg01" };
    }

    public TestWorld World { get; }

    public ClientDoubles Clients { get; }

    public Veyra Hub { get; }

    public static AnalyticManager Router => Veyra.AnalyticManager;

    /// <summary>Starts analytics as the hub does (started, then enabled) without waiting for the clients.</summary>
    public AnalyticsFixture StartAnalytics()
    {
        Hub.InitializeAnalytics();
        return this;
    }

    /// <summary>Starts analytics and runs frames until every client is ready.</summary>
    public AnalyticsFixture StartAndWait()
    {
        StartAnalytics();
        World.RunUntil(() => Router.IsInitialized() && Clients.Facebook.IsInitialized, 2f, "analytics ready");
        Clients.Calls.Clear();
        return this;
    }
}
