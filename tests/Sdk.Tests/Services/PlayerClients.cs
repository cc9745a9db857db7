using Harness;
using Platform.Services.Country;
using Platform.Services.DeepLinks;
using Platform.Services.Events;
using Platform.Services.Player;
using Platform.Services.Review;
using Platform.Services.Social;
using Platform.Services.Web;
using Platform.Services.WebView;

namespace Sdk.Tests.Services;

/// <summary>
/// The player-service clients a test runs on: web requests bounded at <see cref="RequestSeconds"/> of wall time, the
/// country services it names (none by default, so the look-up asks nobody), a deep-link source with its launch link,
/// the local social service and review flow as their settings say, and web views and reports recording into
/// <see cref="Events"/>.
/// </summary>
public sealed class PlayerClients
{
    public const double RequestSeconds = 0.5;

    private PlayerClients(TestWorld world, ICountryServices? country, string? launchDeepLink, WebViewSettings? webView, SocialSettings? social, ReviewSettings? review)
    {
        var web = new WebRequests(world.Engine.MainThread, new WebRequestSettings { TimeoutSeconds = RequestSeconds });
        world.OnDispose(web.Dispose);
        DeepLinks = new DeepLinkSource(world.Engine.MainThread, launchDeepLink);
        Social = new LocalSocialService(world.Engine, social ?? new SocialSettings { SignIn = SignInAnswer.Accept }, dataDirectory: null, Events);
        Review = new LocalReviewFlow(world.Engine, review ?? new ReviewSettings());
        Set = new PlayerServiceSet
        {
            Web = web,
            Country = country ?? new NoCountryServices(),
            WebViews = new WebViewEnvironment(webView ?? new WebViewSettings(), Events),
            Social = Social,
            Review = Review,
            DeepLinks = DeepLinks,
        };
        PlayerServiceClients.Use(Set);
    }

    public PlayerServiceSet Set { get; }

    public DeepLinkSource DeepLinks { get; }

    public LocalSocialService Social { get; }

    public LocalReviewFlow Review { get; }

    /// <summary>What the web views' pages reported.</summary>
    public MemoryEventStore Events { get; } = new();

    public static PlayerClients Install(
        TestWorld world,
        ICountryServices? country = null,
        string? launchDeepLink = null,
        WebViewSettings? webView = null,
        SocialSettings? social = null,
        ReviewSettings? review = null) => new(world, country, launchDeepLink, webView, social, review);

    private sealed class NoCountryServices : ICountryServices
    {
        public IReadOnlyList<string> Hosts => [];
    }
}
