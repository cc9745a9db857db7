using Platform.Core;
using Platform.Services.Country;
using Platform.Services.DeepLinks;
using Platform.Services.Review;
using Platform.Services.Social;
using Platform.Services.Web;
using Platform.Services.WebView;

namespace Platform.Services.Player;

/// <summary>
/// The process-wide player-service clients, handed over by the composition root, as <see cref="ServiceClients"/> does
/// for the other services. Until the app hands over its set, the first use builds one on the current engine with every
/// setting at its default, recording into the current event store, so code and tests never meet a missing client.
/// </summary>
public static class PlayerServiceClients
{
    private static readonly object Gate = new();
    private static volatile PlayerServiceSet? _current;
    private static LocalPlayerServices? _built;

    public static PlayerServiceSet Current
    {
        get
        {
            if (_current is { } set)
            {
                return set;
            }

            lock (Gate)
            {
                if (_current is null)
                {
                    _built = LocalPlayerServices.Create(new PlayerServiceOptions { Engine = Engine.Current });
                    _current = _built.Clients;
                }

                return _current;
            }
        }
    }

    public static IWebRequests Web => Current.Web;

    public static ICountryServices Country => Current.Country;

    public static WebViewEnvironment WebViews => Current.WebViews;

    public static ISocialService Social => Current.Social;

    public static IReviewFlow Review => Current.Review;

    public static IDeepLinkSource DeepLinks => Current.DeepLinks;

    /// <summary>Makes <paramref name="services"/> the current clients. The caller keeps ownership and disposes them.</summary>
    public static void Use(PlayerServiceSet services)
    {
        ArgumentNullException.ThrowIfNull(services);
        lock (Gate)
        {
            _current = services;
        }
    }

    /// <summary>Forgets the current clients, stopping those it built itself. Only the test harness calls this.</summary>
    internal static void Reset()
    {
        lock (Gate)
        {
            _current = null;
            _built?.Dispose();
            _built = null;
        }
    }
}
