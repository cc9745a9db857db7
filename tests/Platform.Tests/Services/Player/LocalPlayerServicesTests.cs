/*
 * Builds the local player services from a content folder and checks the result: clients that talk
 * to a server on this machine, the defaults a web view works with, and settings files that stop
 * the build. Each test makes its own TestWorld and steps it by hand until a fetch or a page load
 * reports its end. The last test writes one bad file under a "services" folder in a temporary
 * directory and expects Create itself to throw.
 */
using Harness;
using Platform.Services;
using Platform.Services.Events;
using Platform.Services.Player;
using Platform.Services.Web;
using Platform.Services.WebView;
using Platform.Tests.Preferences;

namespace Platform.Tests.Services.Player;

public sealed class LocalPlayerServicesTests
{
    [Fact]
    public void The_shipped_content_builds_every_client_with_the_country_services_on_this_machine()
    {
        using var world = new TestWorld();
        var events = new MemoryEventStore();

        using var services = LocalPlayerServices.Create(new PlayerServiceOptions
        {
            Engine = world.Engine,
            ContentDirectory = RepositoryContent.Folder,
            Events = events,
            LaunchDeepLink = "game://open?{level},{12}",
        });

        PlayerServiceSet clients = services.Clients;
        Assert.Equal(7, clients.Country.Hosts.Count);
        // Each host must begin with the started server's own address, which keeps the country
        // lookup below on this machine.
        Assert.All(clients.Country.Hosts, h => Assert.StartsWith(services.Country.Server!.BaseAddress, h, StringComparison.Ordinal));
        Assert.Same(events, clients.WebViews.Events);
        Assert.Equal("game://open?{level},{12}", clients.DeepLinks.LaunchAddress);
        Assert.Equal("Player", clients.Social.PlayerName);
        Assert.NotNull(clients.Review);
        WebFetch fetch = clients.Web.Get(clients.Country.Hosts[0] + "/v2/free/self/countryCode");
        world.StepUntil(() => fetch.IsDone);
        Assert.Equal("TR", fetch.Text);
    }

    [Fact]
    public void Until_the_app_hands_over_its_set_a_web_view_works_with_the_defaults()
    {
        using var world = new TestWorld();
        using var assets = new TempDirectory();
        File.WriteAllText(assets.File("page.html"), "<script>webView.report('fb', 'PageView', {})</script>");
        world.Engine.Application.ReadOnlyAssetsPath = assets.FullPath;
        string? notice = null;
        LocalWebView view = world.Create("view").AddComponent<LocalWebView>();
        // The handler is attached before Load, so the notice cannot be missed however early it
        // comes.
        view.PageFinished += a => notice = a;

        view.Load(WebViewAddress.Asset("page.html"));
        world.StepUntil(() => notice is not null);

        Assert.Same(PlayerServiceClients.Current.WebViews, view.Environment);
        Assert.Same(ServiceClients.Events, view.Environment.Events);
        // The store is reached through a static, so this test does not own it. Exactly one "pixel"
        // record may be in it, and the cast holds only while the default store is the in-memory
        // one.
        EventRecord report = Assert.Single(((MemoryEventStore)ServiceClients.Events).Records, r => r.Kind == "pixel");
        Assert.Equal("PageView", report.Name);
    }

    [Theory]
    // a time-out that is no time at all
    [InlineData("web.json", "{\"timeoutSeconds\": 0}", "timeoutSeconds")]
    // a field the settings do not have
    [InlineData("web.json", "{\"timeout\": 5}", "timeout")]
    // the sentinel that would switch the statement bound off
    [InlineData("web_view.json", "{\"maxStatements\": 2147483647}", "maxStatements")]
    // a country file with the wrong number of services
    [InlineData("country.json", "{\"services\": []}", "seven services")]
    // a sign-in answer the service does not know
    [InlineData("social.json", "{\"signIn\": \"maybe\"}", "signIn")]
    // an error code the review flow does not have
    [InlineData("review.json", "{\"launchError\": \"broken\"}", "launchError")]
    public void A_settings_file_that_cannot_be_used_stops_the_build_naming_the_file_and_field(string file, string json, string field)
    {
        using var world = new TestWorld();
        using var content = new TempDirectory();
        Directory.CreateDirectory(content.File("services"));
        File.WriteAllText(content.File(Path.Combine("services", file)), json);

        var e = Assert.Throws<ServiceSettingsException>(() =>
            LocalPlayerServices.Create(new PlayerServiceOptions { Engine = world.Engine, ContentDirectory = content.FullPath, Events = new MemoryEventStore() }));

        Assert.Contains(file, e.Message, StringComparison.Ordinal);
        // The expected text is a piece of the message. Mostly it is the field's name, but for
        // country.json it is "seven services", because the fault there is the length of the list.
        Assert.Contains(field, e.Message, StringComparison.Ordinal);
    }
}
