using System.Collections;
using Corvane.Veyra.Analytics;
using Platform.Core;
using Platform.Diagnostics;
using Platform.Services.Country;
using Platform.Services.Player;
using Platform.Services.Web;

namespace Corvane.Veyra.Services;

/// <summary>
/// Finds the player's country from the device's public address by asking seven IP-to-country services strictly one
/// at a time, in order, until one answers with a code. The result lives for the run; nothing of it is kept.
/// <para>
/// The services' hosts come from the configuration (<see cref="ICountryServices"/>); their paths and fields are fixed
/// here. No time-out is set on a request by the look-up itself, yet one service that never answered would stop it for
/// good, since the next is asked only after the current one has failed: the web-request layer bounds every request
/// in time, size and redirects, and a broken bound is a network error like any other, so the next service is asked.
/// </para>
/// <para>
/// A code is usable when it is two or three letters. Services have been seen to answer a rate-limit page with a
/// success status; taking that page for the country would put it in every event that carries the country, so such an
/// answer counts as no code. The plain-text service's answer is trimmed of white space before it is judged.
/// </para>
/// </summary>
public static class IPLocation
{
    /// <summary>Path and country field of each service, in the order asked; an empty field means a plain-text answer.</summary>
    public static IReadOnlyList<(string Path, string CountryField)> Services { get; } =
    [
        ("/v2/free/self/countryCode", string.Empty),
        ("/json/", "countryCode"),
        ("/json/", "country_code"),
        ("/json/", "country_code"),
        ("/json", "country"),
        ("/json/", "country_code"),
        ("/json/", "country_code"),
    ];

    private static readonly IPLocationData Initial = new(IPLocationData.StatusType.NotFetched, IPLocationData.NoCountry);

    private static Routine? _runningLookup;
    private static List<(string Address, string CountryField)> _possibleServices = [];

    /// <summary>Raised once, when a country has been obtained; a listener added afterwards is not called.</summary>
    public static event Action<IPLocationData>? LocationObtained;

    public static IPLocationData Data { get; private set; } = Initial;

    /// <summary>Starts the look-up; <paramref name="host"/> hosts its waiting routine.</summary>
    public static void FetchCountry(Component host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _possibleServices = ServiceAddresses();
        int position = 0;
        void OnSuccess(string code) => OnCountryObtained(code);
        void OnFailure()
        {
            position++;
            if (position < _possibleServices.Count)
            {
                (string address, string field) = _possibleServices[position];
                AskCountry(host, address, field, OnSuccess, OnFailure);
            }
            else
            {
                Data = new IPLocationData(IPLocationData.StatusType.Failed, IPLocationData.NoCountry);
            }
        }

        if (_possibleServices.Count == 0)
        {
            return;
        }

        (string first, string firstField) = _possibleServices[0];
        AskCountry(host, first, firstField, OnSuccess, OnFailure);
    }

    /// <summary>Asks one service in a routine on <paramref name="host"/>, remembered as the running look-up.</summary>
    public static void AskCountry(Component host, string service, string countryFieldName, Action<string> onSuccess, Action onFailure)
    {
        ArgumentNullException.ThrowIfNull(host);
        _runningLookup = host.StartRoutine(Ask(service, countryFieldName, onSuccess, onFailure));
    }

    /// <summary>Runs <paramref name="action"/> once a country is obtained; at once when it already is.</summary>
    public static void DoAfterCountyObtained(Action action)
    {
        void Once(IPLocationData data)
        {
            LocationObtained -= Once;
            action?.Invoke();
        }

        LocationObtained += Once;
        if (Data.Status == IPLocationData.StatusType.Obtained)
        {
            Once(Data);
        }
    }

    /// <summary>
    /// What the look-up does once the ad mediation service has started and knows its own country: take it when the
    /// look-up has none yet, or report a difference. Nothing subscribes it to the mediation's start in this game.
    /// </summary>
    internal static void OnMediationCountryKnown(string? mediationCountry)
    {
        if (Data.Status != IPLocationData.StatusType.Obtained)
        {
            if (!string.IsNullOrEmpty(mediationCountry))
            {
                OnCountryObtained(mediationCountry);
            }
        }
        else if (Data.Country != mediationCountry)
        {
            VY_AnalyticsUtility.SendEventWithParameters(
                "CountryDiff",
                new Dictionary<string, object> { ["ServicesCountry"] = Data.Country, ["MediationCountry"] = mediationCountry ?? string.Empty },
                withGameProgressTracing: false);
        }
    }

    internal static void Reset()
    {
        _runningLookup?.Stop();
        _runningLookup = null;
        _possibleServices = [];
        LocationObtained = null;
        Data = Initial;
    }

    private static List<(string Address, string CountryField)> ServiceAddresses()
    {
        IReadOnlyList<string> hosts = PlayerServiceClients.Country.Hosts;
        return [.. hosts.Take(Services.Count).Select((host, i) => (host.TrimEnd('/') + Services[i].Path, Services[i].CountryField))];
    }

    private static IEnumerator Ask(string service, string countryFieldName, Action<string> onSuccess, Action onFailure)
    {
        WebFetch request = PlayerServiceClients.Web.Get(service);
        yield return Wait.For(request);
        if (request.HasNetworkError || request.HasErrorStatus)
        {
            Log.Error(request.Error);
            _runningLookup = null;
            onFailure();
            yield break;
        }

        string? code = CodeIn(request.Text, countryFieldName);
        _runningLookup = null;
        if (code is null)
        {
            // An answer without a usable code is no error worth a line: the next service is simply asked.
            onFailure();
        }
        else
        {
            onSuccess(code);
        }
    }

    private static string? CodeIn(string text, string countryFieldName)
    {
        string? code;
        try
        {
            code = countryFieldName.Length == 0 ? text.Trim() : JsonText.TopLevelString(text, countryFieldName);
        }
        catch (Exception)
        {
            code = null;
        }

        return code is { Length: 2 or 3 } && code.All(char.IsAsciiLetter) ? code : null;
    }

    private static void OnCountryObtained(string code)
    {
        if (_runningLookup is not null)
        {
            _runningLookup.Stop();
            _runningLookup = null;
        }

        Data = new IPLocationData(IPLocationData.StatusType.Obtained, code);
        LocationObtained?.Invoke(Data);
    }
}
