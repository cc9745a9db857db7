/*
 * Follows a banner from creation through loading, showing, refreshing and destruction, using the
 * journal of AdsWorld to count its callbacks. A banner becomes visible only when it has been shown
 * and its ad has arrived, which takes 400 ms with the default network. The waits in these tests
 * are chosen around that latency and the 30 second refresh.
 */
using Platform.Mathematics;
using Platform.Services.Ads;
using Platform.Services.Ads.Local.Overlay;
using Platform.UI;

namespace Platform.Tests.Services.Ads;

/// <summary>Banners: on screen once loaded and shown, one impression per ad, refreshed, destroyed.</summary>
public sealed class BannerTests
{
    [Fact]
    public void A_banner_sits_across_the_bottom_once_loaded_and_shown_with_its_background_and_network_and_counts_each_ad_once()
    {
        using var ads = new AdsWorld();
        ads.Start();
        ads.ClearJournal();
        Color background = Color.FromHex("#20304080");

        ads.Service.CreateBanner(AdsWorld.Banner, BannerPosition.BottomCenter);
        ads.Service.SetBannerBackgroundColor(AdsWorld.Banner, background);
        ads.Service.ShowBanner(AdsWorld.Banner);
        BannerView view = ads.Service.FindBanner(AdsWorld.Banner)!;
        // At 0.3 s the 400 ms load is still running, so the banner stays hidden although it was
        // already shown. The next 0.2 s take it past the answer.
        ads.World.RunFor(0.3f);
        Assert.False(view.IsVisible);
        ads.World.RunFor(0.2f);

        Assert.True(view.IsVisible);
        Rect strip = view.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal((0f, 0f, 540f, 75f), (strip.X, strip.Y, strip.Width, strip.Height));
        Assert.Equal(background, view.Background.Color);
        Assert.Contains(view.SceneObject.GetComponentsInChildren<Text>(), t => t.Value.Contains("Meridian", StringComparison.Ordinal));
        Assert.Equal(["BannerLoaded ban-1", "BannerRevenuePaid ban-1"], ads.Journal);

        // Hiding and showing the same ad again is no new impression; the refresh brings one.
        ads.Service.HideBanner(AdsWorld.Banner);
        Assert.False(view.IsVisible);
        ads.Service.ShowBanner(AdsWorld.Banner);
        ads.World.RunFor(1f);
        Assert.Equal(2, ads.Journal.Count);
        // About 31.5 s have now passed since creation. That covers the first load, the 30 s
        // refresh interval and the second load, but not a third.
        ads.World.RunFor(30f);
        Assert.Equal(["BannerLoaded ban-1", "BannerRevenuePaid ban-1", "BannerLoaded ban-1", "BannerRevenuePaid ban-1"], ads.Journal);
    }

    [Fact]
    public void Presses_on_a_banner_reach_only_the_banner()
    {
        using var ads = new AdsWorld();
        Canvas hud = ads.World.Create("HUD").AddComponent<Canvas>();
        // A game button at the bottom centre, where the banner will lie over it.
        RectTransform under = RectTransform.CreateChild(hud.Transform, "Under", new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 0f), new(0f, 0f), new(1080f, 150f));
        under.SceneObject.AddComponent<Image>();
        int presses = 0;
        under.SceneObject.AddComponent<Button>().AddClickListener(() => presses++);
        ads.Start();
        ads.Service.CreateBanner(AdsWorld.Banner, BannerPosition.BottomCenter);
        ads.Service.ShowBanner(AdsWorld.Banner);
        ads.World.RunFor(0.6f);
        ads.ClearJournal();

        ads.Tap(ads.Service.FindBanner(AdsWorld.Banner)!.Creative);
        // The point (4, 4) is inside the strip but near its corner, away from the creative. The
        // press must reach neither the game's button nor count as a second banner click.
        ads.World.Press(4f, 4f);
        ads.World.Step();
        ads.World.Release();
        ads.World.Step(2);

        Assert.Equal(0, presses);
        Assert.Equal(["BannerClicked ban-1"], ads.Journal);
    }

    [Fact]
    public void A_banner_destroyed_while_it_loads_never_reports_that_load()
    {
        using var ads = new AdsWorld();
        ads.Start();
        ads.ClearJournal();
        ads.Service.CreateBanner(AdsWorld.Banner, BannerPosition.BottomCenter);
        ads.Service.ShowBanner(AdsWorld.Banner);
        // One frame lets the load begin but is far too short for its answer, so the destroy hits a
        // load in progress.
        ads.World.Step();

        ads.Service.DestroyBanner(AdsWorld.Banner);
        // Forty seconds outlast both the pending load and a refresh, so a late report of either
        // would show up in the journal.
        ads.World.RunFor(40f);

        Assert.Empty(ads.Journal);
        Assert.Null(ads.Service.FindBanner(AdsWorld.Banner));
        // Inactive objects are included, so a view that was merely hidden would fail the test.
        Assert.Empty(ads.Service.Overlay.SceneObject.GetComponentsInChildren<BannerView>(includeInactive: true));
    }
}
