/*
 * Boots the first scene over LocalServices in place of the recording doubles and reads back from
 * the event store what the SDK sent. The services are created first, because the fixture's
 * installClients callback puts them in use before the content is loaded and the scene boots.
 */
using ABTRConfig;
using Harness;
using Platform.Services;
using Platform.Services.Events;

namespace Sdk.Tests.StartUp;

/// <summary>The first scene over the real local services and the repository's content, as a run starts it.</summary>
public sealed class LocalServicesStartUpTests
{
    [Fact]
    public void A_first_run_applies_a_fetched_configuration_and_every_service_accepts_what_the_sdk_sends()
    {
        using TestWorld w = SdkWorld.Create();
        w.Engine.Application.ReadOnlyAssetsPath = RepositoryContent.Folder;
        using LocalServices services = LocalServices.Create(new LocalServiceOptions { Engine = w.Engine, ContentDirectory = RepositoryContent.Folder, Seed = 7 });
        var f = new FirstSceneFixture(w, installClients: () => ServiceClients.Use(services.Clients)).Boot();

        f.RunUntilAnnounced();
        w.RunFor(2f);

        var store = (MemoryEventStore)services.Clients.Events;
        // The defaults would leave "FirstTime" here, so the "gap" prefix shows that a fetched
        // configuration was applied.
        Assert.StartsWith("gap", RCManager.UsingConfigId, StringComparison.Ordinal);
        Assert.Contains(store.Records, r => r.Name == "ConfigTag");
        Assert.Contains(store.Records, r => r.Name == "RC_ResponseTime");
        Assert.Contains(store.Records, r => r is { Kind: EventKinds.AttributionEvent, Name: "rcfgap" });
        Assert.Contains(store.Records, r => r is { Kind: EventKinds.UserProperty, Name: "VY_Tracker" });
        // A refusal is looked for among the logged errors, whatever its letter case.
        Assert.DoesNotContain(w.Errors, e => e.Contains("refused", StringComparison.OrdinalIgnoreCase));
    }
}
