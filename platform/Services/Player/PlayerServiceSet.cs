using Platform.Services.Country;
using Platform.Services.DeepLinks;
using Platform.Services.Review;
using Platform.Services.Social;
using Platform.Services.Web;
using Platform.Services.WebView;

namespace Platform.Services.Player;

/// <summary>One client of each player service the SDK talks to: the web, the country services, web views, the social service, the review flow, deep links.</summary>
public sealed class PlayerServiceSet
{
    public required IWebRequests Web { get; init; }

    public required ICountryServices Country { get; init; }

    /// <summary>What every web view works with (a view added to an object picks it up by itself).</summary>
    public required WebViewEnvironment WebViews { get; init; }

    public required ISocialService Social { get; init; }

    public required IReviewFlow Review { get; init; }

    public required IDeepLinkSource DeepLinks { get; init; }
}
