/*
 * Boots the first scene over the repository's content folder and checks what its ad configuration
 * leads to. One test uses the recording mediation double, which shows the account key and units
 * passed to the client; the other uses the local services, which load ads and store events. The
 * unit ids written out here must match that content, so change both together.
 */
using Corvane.Veyra;
using Corvane.Veyra.Scripts;
using Harness;
using Platform.Assets;
using Platform.Services;
using Platform.Services.Ads;
using Platform.Services.Ads.Local;
using Platform.Services.Events;
using Sdk.Tests.Doubles;
using Sdk.Tests.StartUp;
using VeyraModule.Scripts;

namespace Sdk.Tests.Ads;

/// <summary>The shipped ad configuration: read by the first scene, and accepted by the shipped local mediation service.</summary>
public sealed class AuthoredAdsTests
{
    [Fact]
    public void The_first_scene_starts_the_ads_from_the_authored_configuration_and_the_facade_hears_every_interstitial_close()
    {
        using TestWorld w = SdkWorld.Create();
        w.FrameSeconds = AdsFixture.FrameSeconds;
        var clients = new ClientDoubles();
        var mediation = (AdMediationDouble)clients.Ads;
        w.Engine.Scenes.Register(FirstSceneFixture.MainScene, _ => w.Create("GameRoot"));
        VeyraFirstScene.Register(w.Engine.Scenes, AssetLibrary.Current, RepositoryContent.Folder, FirstSceneFixture.MainScene);
        // Both handlers are attached before Boot, so neither the scene announcement nor the close
        // can be missed.
        bool announced = false;
        VeyraInitializer.MainSceneLoaded += () => announced = true;
        AdResult? closed = null;
        VY_AdUtility.OnInterstitialAdWatched += (_, _, result) => closed = result;

        w.Engine.Scenes.Boot(VeyraFirstScene.Name);
        w.RunUntil(() => announced && mediation.IsInterstitialReady("int-7c1e5a90"), 10f, "the main scene and a loaded interstitial");
        // Waits out the show gap. Inside it the request would still answer true without showing
        // anything, and Close would then throw because no ad is up.
        w.RunUntil(() => w.Engine.Time.UnscaledNow >= 31f, 32f);
        Assert.True(VY_AdUtility.ShowInterstitialAd(string.Empty));
        mediation.Close();
        // The double raises the hidden event a frame after Close, so the result exists only after
        // this step.
        w.Step();

        Assert.Equal(AdResult.CLOSE, closed);
        // Single also proves that the client was started once; the units must come in this order.
        Assert.Equal("start ban-a4d3e81f,int-7c1e5a90,rew-2b9f0463", mediation.CallsOf("start").Single().Call);
        Assert.Equal(LocalMediationKey(), mediation.AccountKey);
    }

    [Fact]
    public void The_shipped_content_starts_the_local_service_with_its_account_and_units_asks_consent_shows_the_banner_and_records_its_activity()
    {
        using TestWorld w = SdkWorld.Create();
        w.Engine.Application.ReadOnlyAssetsPath = RepositoryContent.Folder;
        using LocalServices services = LocalServices.Create(new LocalServiceOptions { Engine = w.Engine, ContentDirectory = RepositoryContent.Folder, Seed = 7 });
        var f = new FirstSceneFixture(w, installClients: () => ServiceClients.Use(services.Clients)).Boot();
        var ads = (LocalAdMediationService)services.Clients.Ads;

        f.RunUntilAnnounced();
        // FindBanner may give null at first, which compares as not true, so the wait goes on until
        // a banner exists and is visible.
        w.RunUntil(() => ads.IsInterstitialReady("int-7c1e5a90") && ads.IsRewardedReady("rew-2b9f0463") && ads.FindBanner("ban-a4d3e81f")?.IsVisible == true,
            70f, "both ads loaded and the banner up");

        Assert.NotNull(ads.ConsentDialog);
        Assert.DoesNotContain(w.Errors, e => e.Contains("does not start", StringComparison.Ordinal));
        var store = (MemoryEventStore)services.Clients.Events;
        Assert.Contains(store.Records, r => r.Name == "ad_impression");
        // One record has to match on kind, client, name and unit together.
        Assert.Contains(store.Records, r => r is { Kind: AdActivityEventSink.Kind, Client: AdActivityEventSink.ClientName, Name: AdActivityKinds.Loaded }
            && r.Parameters.Any(p => p.Key == "ad_unit" && p.Value.TextValue == "int-7c1e5a90"));
    }

    /// <summary>The key the shipped mediation settings accept, read from them, so the two files are checked against each other.</summary>
    private static string? LocalMediationKey() => MediationSettingsReader.Load(RepositoryContent.Folder).AccountKey;
}
