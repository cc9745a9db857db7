/*
 * Plays the analytics service locally, writing accepted events, user properties and collection
 * switches to the environment's event store. LogEvent and SetUserProperty first ask Dropped
 * whether the library's status and the collection switch let the call through, then apply the
 * naming and size rules. A bad event name or user property refuses the whole call, while a bad
 * parameter costs only itself. The set of user property names lives in this object and backs the
 * limit on how many an app may have.
 */
using System.Globalization;
using Platform.Diagnostics;
using Platform.Services.ClientLibrary;
using Platform.Services.Events;

namespace Platform.Services.Analytics;

/// <summary>The analytics client of the hosted library family, over the event store; the rules are its service's (see the interface).</summary>
public sealed class LocalFirebaseAnalyticsClient(ServiceEnvironment env, IClientLibrary library) : IFirebaseAnalyticsClient
{
    public const string ClientName = "firebase";
    public const int MaxParameters = 25;
    public const int MaxTextLength = 100;
    public const int MaxUserProperties = 25;
    public const int MaxUserPropertyValueLength = 36;

    private static readonly NameRule EventOrParameterName = new(40, char.IsAsciiLetter, c => char.IsAsciiLetterOrDigit(c) || c == '_',
        "it must start with a letter and hold only letters, digits and '_'");

    /// <summary>
    /// Copies the event rule and changes only the length, so a change to the allowed characters
    /// there applies here too.
    /// </summary>
    private static readonly NameRule UserPropertyName = EventOrParameterName with { MaxLength = 24 };

    private static readonly string[] ReservedPrefixes = ["firebase_", "google_", "ga_"];

    /// <summary>Events the service logs by itself; an app may not log them.</summary>
    private static readonly HashSet<string> ReservedEvents = new(StringComparer.Ordinal)
    {
        "ad_activeview", "ad_click", "ad_exposure", "ad_query", "ad_reward", "adunit_exposure", "app_background",
        "app_clear_data", "app_exception", "app_remove", "app_store_refund", "app_store_subscription_cancel",
        "app_store_subscription_convert", "app_store_subscription_renew", "app_update", "app_upgrade", "error",
        "first_open", "first_visit", "in_app_purchase", "notification_dismiss", "notification_foreground",
        "notification_open", "notification_receive", "os_update", "screen_view", "session_start", "user_engagement",
    };

    private static readonly HashSet<string> ReservedUserProperties = new(StringComparer.Ordinal)
    {
        "first_open_after_install", "first_open_time", "first_visit_time", "last_deep_link_referrer", "user_id",
    };

    private readonly DropNotice _drops = new();
    /// <summary>
    /// Names currently holding a value; clearing a property removes its name and frees a place.
    /// </summary>
    private readonly HashSet<string> _userProperties = new(StringComparer.Ordinal);
    private bool _collectionEnabled = true;

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (Dropped("events"))
        {
            return;
        }

        // The rule comes first, so the lookup in the reserved set sees only well-formed names. The
        // match is case-sensitive: "error" is refused, "Error" is not.
        string? problem = NameProblem(EventOrParameterName, name) ?? (ReservedEvents.Contains(name) ? "the service logs this event itself" : null);
        if (problem is not null)
        {
            Log.Warning($"Firebase: event '{name}' refused: {problem}.");
            return;
        }

        var kept = new List<EventParameter>(Math.Min(parameters.Count, MaxParameters));
        foreach (AnalyticsParameter p in parameters)
        {
            string? why = NameProblem(EventOrParameterName, p.Name)
                ?? (p.Value.Type == EventValueType.Text && p.Value.TextValue!.Length > MaxTextLength
                    ? string.Create(CultureInfo.InvariantCulture, $"its text is longer than {MaxTextLength} characters") : null);
            // Looked up before the limit check, because a repeated name replaces an entry and
            // needs no new place. With 25 kept, a 26th new name is dropped but a repeat of a kept
            // one still updates it. Dropped parameters use up no place, and a bad repeat leaves
            // the earlier value standing.
            int same = kept.FindIndex(k => k.Key == p.Name);
            if (why is null && same < 0 && kept.Count == MaxParameters)
            {
                why = string.Create(CultureInfo.InvariantCulture, $"an event carries at most {MaxParameters} parameters");
            }

            if (why is not null)
            {
                Log.Warning($"Firebase: event '{name}': parameter '{p.Name}' dropped: {why}.");
                continue;
            }

            // A name given twice keeps its place and its last value, as the service's parameter bundle does.
            var parameter = new EventParameter(p.Name, p.Value);
            if (same >= 0)
            {
                kept[same] = parameter;
            }
            else
            {
                kept.Add(parameter);
            }
        }

        env.Events.Record(new EventRecord(EventKinds.Event, ClientName, name) { Parameters = kept });
    }

    public void SetUserProperty(string name, string? value)
    {
        if (Dropped("user properties"))
        {
            return;
        }

        // The limit applies only to a new name being given a value: with 25 names held, changing
        // or clearing one of them still works. A value of 36 characters passes, 37 is refused.
        string? problem = NameProblem(UserPropertyName, name)
            ?? (ReservedUserProperties.Contains(name) ? "the service sets this property itself" : null)
            ?? (value is { Length: > MaxUserPropertyValueLength } ? string.Create(CultureInfo.InvariantCulture, $"its value is longer than {MaxUserPropertyValueLength} characters") : null)
            ?? (!_userProperties.Contains(name) && _userProperties.Count == MaxUserProperties && value is not null
                ? string.Create(CultureInfo.InvariantCulture, $"an app has at most {MaxUserProperties} user properties") : null);
        if (problem is not null)
        {
            Log.Warning($"Firebase: user property '{name}' refused: {problem}.");
            return;
        }

        if (value is null)
        {
            _userProperties.Remove(name);
            // A record without a "value" parameter marks the clearing; it is written even if the
            // name was never set.
            env.Events.Record(EventKinds.UserProperty, ClientName, name);
            return;
        }

        _userProperties.Add(name);
        env.Events.Record(EventKinds.UserProperty, ClientName, name, EventParameter.Text("value", value));
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        _collectionEnabled = enabled;
        // Notices are reset only on switching on, so repeated calls to switch off do not reset
        // them.
        if (enabled)
        {
            _drops.Cleared();
        }

        // The switch itself is recorded in both directions, without asking Dropped.
        env.Events.Record(EventKinds.Collection, ClientName, "analytics_collection", EventParameter.Integer("enabled", enabled ? 1 : 0));
    }

    private bool Dropped(string what)
    {
        // A null status means the dependency check has not ended, and calls then pass. Only a
        // known status other than Available drops them.
        if (library.Status is { } status && status != DependencyStatus.Available)
        {
            _drops.Dropped("unavailable " + what, $"Firebase: the client library is unavailable ({status}); {what} are dropped.");
            return true;
        }

        if (!_collectionEnabled)
        {
            // The key joins reason and kind, so events and user properties, or an unavailable
            // library and switched-off collection, are noticed separately.
            _drops.Dropped("collection off " + what, $"Firebase: analytics collection is off; {what} are dropped until it is on again.");
            return true;
        }

        return false;
    }

    /// <summary>
    /// Prefixes are tested only once the rule has passed, and by exact case: "ga_level" is refused
    /// for "ga_", while "GA_level" gets through.
    /// </summary>
    private static string? NameProblem(NameRule rule, string? name) =>
        rule.Problem(name) ?? (ReservedPrefixes.FirstOrDefault(p => name!.StartsWith(p, StringComparison.Ordinal)) is { } prefix
            ? $"the prefix '{prefix}' is reserved" : null);
}
