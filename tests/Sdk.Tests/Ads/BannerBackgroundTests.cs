/*
 * Checks that the strip behind a banner takes the hub's colour and stays invisible until a load is
 * reported.
 */
using Corvane.Veyra;
using Harness;
using Platform.Core;
using Platform.Mathematics;
using Platform.UI;
using Sdk.Tests.Hub;

namespace Sdk.Tests.Ads;

public sealed class BannerBackgroundTests
{
    [Fact]
    public void The_banner_background_starts_hidden_in_the_hubs_colour_and_shows_once_a_banner_loads()
    {
        using TestWorld w = SdkWorld.Create();
        Veyra hub = HubFixture.CreateHub(w);
        // Set before the component is added, so the colour is there whenever it is read.
        hub.BannerBackgroundColor = new Color(0.1f, 0.2f, 0.3f, 1f);
        SceneObject strip = w.Create("BannerBackground");
        strip.AddComponent<RectTransform>();
        Image image = strip.AddComponent<Image>();
        BannerBackground background = strip.AddComponent<BannerBackground>();

        w.Step();
        Assert.False(image.Enabled);
        Assert.Equal(hub.BannerBackgroundColor, image.Color);

        // Called directly, so no client is needed; the image is enabled within the call.
        background.OnAdLoaded("ban-1", 0f);
        Assert.True(image.Enabled);
    }
}
