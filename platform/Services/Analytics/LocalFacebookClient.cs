/*
 * Plays the app-events service locally by writing accepted calls to the environment's event store.
 * Init starts a timer, and until it ends successfully, activations and app events are dropped with
 * a notice. After that, LogAppEvent checks the whole event and either records it or refuses it
 * with one warning. The advertiser-id switch works at any time and decides whether later
 * activations and events carry the device's advertising id.
 */
using System.Globalization;
using Platform.Diagnostics;
using Platform.Services.Events;

namespace Platform.Services.Analytics;

/// <summary>The app-events client over the event store; the rules are its service's (see the interface).</summary>
public sealed class LocalFacebookClient(ServiceEnvironment env, FacebookSettings settings) : IFacebookClient
{
    public const string ClientName = "facebook";
    public const string ActivateAppEvent = "fb_mobile_activate_app";
    public const int MaxParameters = 25;
    public const int MaxTextLength = 100;

    /// <summary>
    /// A leading '_' passes this rule on purpose: NameProblem refuses it afterwards with its own
    /// reason, that such names are reserved.
    /// </summary>
    private static readonly NameRule Name = new(40, c => char.IsAsciiLetterOrDigit(c) || c == '_',
        c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or ' ',
        "only letters, digits, '_', '-' and spaces are allowed, and no '-' or space first");

    private readonly DropNotice _drops = new();
    /// <summary>
    /// Callbacks of the initialisation under way; null when none is running, which is how Init
    /// tells a first call from a repeated one.
    /// </summary>
    private List<Action>? _waiting;
    private bool _advertiserIdCollection = true;

    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        if (IsInitialized)
        {
            // Even when already initialised, the callback goes through the timer instead of
            // running inside the caller's Init.
            env.Timers.After(0, onInitComplete);
            return;
        }

        if (_waiting is not null)
        {
            // Joins the running attempt, so several early calls share one timer and one "init"
            // record.
            _waiting.Add(onInitComplete);
            return;
        }

        _waiting = [onInitComplete];
        env.Timers.After(settings.InitDelaySeconds, () =>
        {
            // The list is detached before the callbacks run, so one that calls Init again cannot
            // change the list being looped over. After a failure, such a call starts a new
            // attempt.
            List<Action> callbacks = _waiting;
            _waiting = null;
            if (settings.InitFails)
            {
                Log.Error("Facebook: initialisation failed (set to fail in the client's settings).");
            }
            else
            {
                IsInitialized = true;
                _drops.Cleared();
                env.Events.Record(EventKinds.Session, ClientName, "init");
            }

            foreach (Action callback in callbacks)
            {
                env.Engine.Invoke(callback, this);
            }
        });
    }

    public void ActivateApp()
    {
        if (!IsInitialized)
        {
            _drops.Dropped("activate", "Facebook: ActivateApp before initialisation is dropped.");
            return;
        }

        env.Events.Record(EventKinds.Session, ClientName, ActivateAppEvent, AdvertiserId());
    }

    public void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        if (!IsInitialized)
        {
            _drops.Dropped("events", "Facebook: app events before initialisation are dropped.");
            return;
        }

        var kept = new List<EventParameter>();
        // The first problem found is the one reported. A missing value to sum is fine, but NaN and
        // infinities are refused; 25 parameters pass and 26 do not.
        string? problem = NameProblem(name)
            ?? (valueToSum is { } v && !float.IsFinite(v) ? string.Create(CultureInfo.InvariantCulture, $"the value to sum {v} is not a number") : null)
            ?? (parameters?.Count > MaxParameters ? string.Create(CultureInfo.InvariantCulture, $"{parameters.Count} parameters; at most {MaxParameters}") : null);
        foreach ((string key, object value) in parameters ?? new Dictionary<string, object>())
        {
            EventValue typed = EventValue.From(value);
            problem ??= NameProblem(key) is { } bad ? $"parameter '{key}': {bad}"
                : typed.Type == EventValueType.Text && typed.TextValue!.Length > MaxTextLength
                    ? string.Create(CultureInfo.InvariantCulture, $"parameter '{key}': its text is longer than {MaxTextLength} characters")
                    : null;
            kept.Add(new EventParameter(key, typed));
        }

        if (problem is not null)
        {
            Log.Warning($"Facebook: app event '{name}' refused: {problem}.");
            return;
        }

        // Added after the count check, so an event with 25 parameters of its own is stored with
        // 26.
        kept.AddRange(AdvertiserId());
        env.Events.Record(new EventRecord(EventKinds.Event, ClientName, name) { Parameters = kept, Value = valueToSum });
    }

    public void SetAdvertiserIdCollectionEnabled(bool enabled)
    {
        _advertiserIdCollection = enabled;
        env.Events.Record(EventKinds.Collection, ClientName, "advertiser_id_collection", EventParameter.Integer("enabled", enabled ? 1 : 0));
    }

    /// <summary>What the switch governs: whether an event goes out with the device's advertising id.</summary>
    private EventParameter[] AdvertiserId() =>
        _advertiserIdCollection ? [EventParameter.Text("advertiser_id", env.Device.AdvertisingId)] : [];

    private static string? NameProblem(string? name) =>
        Name.Problem(name) ?? (name!.StartsWith('_') ? "names starting with '_' are reserved" : null);
}
