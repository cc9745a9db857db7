using Platform.Services.Country;
using Platform.Services.DeepLinks;
using Platform.Services.Review;
using Platform.Services.Social;
using Platform.Services.Web;
using Platform.Services.WebView;

namespace Platform.Services.Player;

/// <summary>
/// The player-service clients as the SDK reaches them. They are held, built by default and forgotten with the other
/// outside clients in <see cref="ServiceClients"/>, the one registry; this only names them.
/// </summary>
public static class PlayerServiceClients
{
    public static PlayerServiceSet Current => ServiceClients.Player;

    public static IWebRequests Web => Current.Web;

    public static ICountryServices Country => Current.Country;

    public static WebViewEnvironment WebViews => Current.WebViews;

    public static ISocialService Social => Current.Social;

    public static IReviewFlow Review => Current.Review;

    public static IDeepLinkSource DeepLinks => Current.DeepLinks;

    /// <summary>Makes <paramref name="services"/> the current clients. The caller keeps ownership and disposes them.</summary>
    public static void Use(PlayerServiceSet services) => ServiceClients.Use(services);
}
