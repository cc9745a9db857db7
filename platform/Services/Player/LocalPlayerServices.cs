using Platform.Core;
using Platform.Services.Country;
using Platform.Services.DeepLinks;
using Platform.Services.Events;
using Platform.Services.Review;
using Platform.Services.Social;
using Platform.Services.Web;
using Platform.Services.WebView;

namespace Platform.Services.Player;

/// <summary>What the player services are built from.</summary>
public sealed record PlayerServiceOptions
{
    public required Engine Engine { get; init; }

    /// <summary>The content folder: services/web.json, web_view.json, country.json, social.json, review.json. Null: every setting at its default.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Where the services keep their state (social/profile.json). Null: memory only.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The store reports are recorded in; null: the current service clients' store.</summary>
    public IEventStore? Events { get; init; }

    /// <summary>The address the app was started with (the --deep-link option); null or empty when none.</summary>
    public string? LaunchDeepLink { get; init; }
}

/// <summary>
/// Builds the player-service clients from the content folder and the data directory and owns what must stop: the web
/// client and the local country server. The social service and the review flow draw on canvases of their own, made
/// when first shown. A settings file that cannot be used stops the build with
/// <see cref="ServiceSettingsException"/>, naming the file and the field.
/// </summary>
public sealed class LocalPlayerServices : IDisposable
{
    private readonly WebRequests _web;
    private bool _disposed;

    private LocalPlayerServices(PlayerServiceOptions options)
    {
        string? content = options.ContentDirectory is { } c ? Path.GetFullPath(c) : null;
        var webSettings = ServiceSettings.Read<WebRequestSettings>(ServiceSettings.PathIn(content, "web.json"));
        var webViewSettings = ServiceSettings.Read<WebViewSettings>(ServiceSettings.PathIn(content, "web_view.json"));
        var countrySettings = ServiceSettings.Read<CountrySettings>(ServiceSettings.PathIn(content, "country.json"));
        var socialSettings = ServiceSettings.Read<SocialSettings>(ServiceSettings.PathIn(content, "social.json"));
        var reviewSettings = ServiceSettings.Read<ReviewSettings>(ServiceSettings.PathIn(content, "review.json"));

        Engine engine = options.Engine;
        string? data = options.DataDirectory is { } d ? Path.GetFullPath(d) : null;
        IEventStore events = options.Events ?? ServiceClients.Events;
        _web = new WebRequests(engine.MainThread, webSettings);
        Country = new LocalCountryServices(countrySettings);
        DeepLinks = new DeepLinkSource(engine.MainThread, options.LaunchDeepLink);
        Clients = new PlayerServiceSet
        {
            Web = _web,
            Country = Country,
            WebViews = new WebViewEnvironment(webViewSettings, events),
            Social = new LocalSocialService(engine, socialSettings, data, events),
            Review = new LocalReviewFlow(engine, reviewSettings),
            DeepLinks = DeepLinks,
        };
    }

    public PlayerServiceSet Clients { get; }

    /// <summary>The country services, with the server that plays them.</summary>
    public LocalCountryServices Country { get; }

    /// <summary>The deep-link source, through which the window host hands over addresses that reach the running app.</summary>
    public DeepLinkSource DeepLinks { get; }

    public static LocalPlayerServices Create(PlayerServiceOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new LocalPlayerServices(options);
    }

    /// <summary>Ends the requests in flight and stops the country server.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _web.Dispose();
        Country.Dispose();
    }
}
