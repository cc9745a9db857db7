/*
 * Turns attribution events and ad revenue into records in the event store. A successful Start
 * keeps the configuration, and its presence is what lets TrackEvent and TrackAdRevenue past
 * Refused. Start also sets a timer that later fills Attribution, records it and calls the
 * configuration's callback. RequestAdvertisingId uses the same timers but does not depend on
 * Start. Malformed input is logged and dropped, while null arguments throw.
 */
using System.Globalization;
using Platform.Diagnostics;
using Platform.Services.Device;
using Platform.Services.Events;

namespace Platform.Services.Attribution;

/// <summary>
/// The attribution client over the event store: what it accepts becomes a record there, callback and partner
/// parameters in their own lists and in their order. The attribution it reports is the settings' tracker with the
/// device id derived from the install id.
/// </summary>
public sealed class LocalAttributionClient(ServiceEnvironment env, AttributionSettings settings) : IAttributionClient
{
    public const string ClientName = "attribution";

    /// <summary>
    /// Transaction ids already seen by this instance, compared exactly, so "a1" and "A1" are two
    /// transactions. Entries are never removed.
    /// </summary>
    private readonly HashSet<string> _transactions = new(StringComparer.Ordinal);
    /// <summary>
    /// Doubles as the started flag: null until a Start succeeds, and never set back afterwards.
    /// </summary>
    private AttributionConfig? _config;

    public bool IsStarted => _config is not null;

    public AttributionInfo? Attribution { get; private set; }

    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (_config is not null)
        {
            Log.Warning("Attribution: already started; the second start is ignored.");
            return;
        }

        // Checked before anything is stored, so a refused start leaves the client untouched and
        // Start can be called again with a good token.
        if (!IsToken(config.AppToken, 12))
        {
            Log.Error($"Attribution: malformed app token '{config.AppToken}' (it is 12 letters or digits); the client did not start.");
            return;
        }

        // Has to be set before the Info call below, which reads LogSuppressed from it; otherwise
        // the start line would be written even when the log is suppressed.
        _config = config;
        Info($"Attribution: started in the {config.Environment.ToString().ToLowerInvariant()} environment.");
        env.Events.Record(EventKinds.Session, ClientName, "start",
            EventParameter.Text("app_token", config.AppToken),
            EventParameter.Text("environment", config.Environment.ToString().ToLowerInvariant()));
        // The device id is read when the timer fires, not when Start is called. Attribution is
        // assigned before the record and the callback, so a callback that reads the property
        // already finds the new value.
        env.Timers.After(settings.AttributionDelaySeconds, () =>
        {
            var attribution = new AttributionInfo(settings.TrackerToken, settings.TrackerName, env.Device.DeviceId);
            Attribution = attribution;
            env.Events.Record(EventKinds.Attribution, ClientName, "attribution",
                EventParameter.Text("tracker_token", attribution.TrackerToken),
                EventParameter.Text("tracker_name", attribution.TrackerName),
                EventParameter.Text("adid", attribution.DeviceId));
            config.AttributionChanged?.Invoke(attribution);
        });
    }

    public void RequestAdvertisingId(Action<string> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        AdvertisingIdSettings id = settings.AdvertisingId;
        // The answer is settled at the time of the call and only its delivery waits. The last arm
        // takes Derived and any undefined mode.
        string answer = id.Mode switch
        {
            AdvertisingIdMode.Empty => string.Empty,
            AdvertisingIdMode.Zeros => DeviceIdentity.ZeroAdvertisingId,
            AdvertisingIdMode.Fixed => id.Value,
            _ => env.Device.AdvertisingId,
        };
        env.Timers.After(id.DelaySeconds, () => onAnswer(answer));
    }

    public void TrackEvent(AttributionEvent trackingEvent)
    {
        ArgumentNullException.ThrowIfNull(trackingEvent);
        string token = trackingEvent.EventToken;
        if (Refused($"event '{token}'"))
        {
            return;
        }

        if (!IsToken(token, 6))
        {
            Log.Error($"Attribution: event '{token}' refused: malformed event token (it is 6 letters or digits).");
            return;
        }

        // An event without revenue skips this check, so a currency given alone is not refused; it
        // is left off the record below.
        if (trackingEvent.Revenue is { } revenue && !IsRevenue(revenue, trackingEvent.Currency, out string? why))
        {
            Log.Error($"Attribution: event '{token}' refused: {why}.");
            return;
        }

        // Add both tests and stores the id, so this must stay the last check. If "T1" comes first
        // with a bad currency, that event is refused above without using up the id, and a
        // corrected retry passes; a further "T1" is then refused here. Null and empty ids are not
        // compared, so such events can repeat.
        if (trackingEvent.TransactionId is { Length: > 0 } transaction && !_transactions.Add(transaction))
        {
            Log.Warning($"Attribution: event '{token}' refused: transaction '{transaction}' was tracked already.");
            return;
        }

        // The order of the record's parameters is fixed here: callback pairs, partner pairs, then
        // the transaction and callback ids, which are given no section.
        var parameters = new List<EventParameter>();
        Add(parameters, trackingEvent.CallbackParameters, EventSection.Callback, token);
        Add(parameters, trackingEvent.PartnerParameters, EventSection.Partner, token);
        if (trackingEvent.TransactionId is { Length: > 0 } t)
        {
            parameters.Add(EventParameter.Text("transaction_id", t));
        }

        if (trackingEvent.CallbackId is { Length: > 0 } c)
        {
            parameters.Add(EventParameter.Text("callback_id", c));
        }

        env.Events.Record(new EventRecord(EventKinds.AttributionEvent, ClientName, token)
        {
            Parameters = parameters,
            Value = trackingEvent.Revenue,
            Currency = trackingEvent.Revenue is null ? null : trackingEvent.Currency,
        });
    }

    public void TrackAdRevenue(AdRevenue adRevenue)
    {
        ArgumentNullException.ThrowIfNull(adRevenue);
        if (Refused("ad revenue"))
        {
            return;
        }

        if (string.IsNullOrEmpty(adRevenue.Source))
        {
            Log.Error("Attribution: ad revenue refused: the source is missing.");
            return;
        }

        if (adRevenue.Revenue is { } revenue && !IsRevenue(revenue, adRevenue.Currency, out string? why))
        {
            Log.Error($"Attribution: ad revenue from '{adRevenue.Source}' refused: {why}.");
            return;
        }

        // A null field is left out, while an empty text is still recorded.
        var parameters = new List<EventParameter>(3);
        foreach ((string key, string? value) in new[] { ("network", adRevenue.Network), ("unit", adRevenue.Unit), ("placement", adRevenue.Placement) })
        {
            if (value is not null)
            {
                parameters.Add(EventParameter.Text(key, value));
            }
        }

        env.Events.Record(new EventRecord(EventKinds.AdRevenue, ClientName, adRevenue.Source)
        {
            Parameters = parameters,
            Value = adRevenue.Revenue,
            Currency = adRevenue.Revenue is null ? null : adRevenue.Currency,
        });
    }

    /// <summary>
    /// True means the caller must return at once; the refusal has already been logged, whatever
    /// LogSuppressed says.
    /// </summary>
    private bool Refused(string what)
    {
        if (_config is not null)
        {
            return false;
        }

        Log.Error($"Attribution: {what} refused: the client has not been started.");
        return true;
    }

    /// <summary>
    /// Drops only the faulty pair, so the event is still recorded with the others. An empty value
    /// is kept; an empty key is not. Repeated keys are all added, in their order.
    /// </summary>
    private static void Add(List<EventParameter> into, IReadOnlyList<KeyValuePair<string, string>> pairs, EventSection section, string token)
    {
        foreach ((string key, string value) in pairs)
        {
            if (string.IsNullOrEmpty(key) || value is null)
            {
                Log.Warning($"Attribution: event '{token}': a {section.ToString().ToLowerInvariant()} parameter without {(string.IsNullOrEmpty(key) ? "a key" : "a value")} was left out.");
                continue;
            }

            into.Add(EventParameter.Text(key, value, section));
        }
    }

    /// <summary>
    /// Returns true exactly when why is null. Revenue is judged first, so a NaN with a bad currency
    /// reports the revenue. Zero and negative amounts pass. "USD" passes; "usd", "US" and null do
    /// not.
    /// </summary>
    private static bool IsRevenue(double revenue, string? currency, out string? why)
    {
        why = !double.IsFinite(revenue) ? string.Create(CultureInfo.InvariantCulture, $"revenue {revenue} is not a number")
            : currency is not { Length: 3 } || !currency.All(char.IsAsciiLetterUpper) ? $"currency '{currency}' is not a three-letter code"
            : null;
        return why is null;
    }

    private static bool IsToken(string? token, int length) =>
        token is not null && token.Length == length && token.All(char.IsAsciiLetterOrDigit);

    /// <summary>
    /// Only informational lines go through here; warnings and errors call Log directly and so
    /// ignore LogSuppressed.
    /// </summary>
    private void Info(string message)
    {
        if (_config?.LogSuppressed != true)
        {
            Log.Info(message);
        }
    }
}
