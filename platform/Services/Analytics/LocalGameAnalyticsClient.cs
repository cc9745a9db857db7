/*
 * Checks design events and writes the accepted ones to the environment's event store. Both
 * NewDesignEvent overloads meet in Design, which asks in turn whether Initialize has succeeded,
 * whether submission is on and whether the id and value are well formed; the first "no" ends the
 * call without a record. Initialize succeeds only once the engine finds a GameAnalyticsBehaviour,
 * so that object has to exist first.
 */
using System.Globalization;
using Platform.Diagnostics;
using Platform.Services.Events;

namespace Platform.Services.Analytics;

/// <summary>The design-event client over the event store; the rules are its service's (see the interface).</summary>
public sealed class LocalGameAnalyticsClient(ServiceEnvironment env) : IGameAnalyticsClient
{
    public const string ClientName = "gameanalytics";

    /// <summary>
    /// The same test serves the first character and the rest, so a part may begin with a space or a
    /// punctuation mark.
    /// </summary>
    private static readonly NameRule Part = new(64, IsPartCharacter, IsPartCharacter,
        "only letters, digits, spaces and -_.()!? are allowed");

    private readonly DropNotice _drops = new();
    private bool _submissionEnabled = true;

    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        // A failed look-up leaves IsInitialized false, so Initialize can be called again once the
        // host object exists.
        if (env.Engine.FindFirst<GameAnalyticsBehaviour>() is null)
        {
            Log.Error("GameAnalytics: no GameAnalyticsBehaviour among the loaded objects; create its host object before initialising.");
            return;
        }

        IsInitialized = true;
        env.Events.Record(EventKinds.Session, ClientName, "start");
    }

    public void NewDesignEvent(string eventId) => Design(eventId, null);

    public void NewDesignEvent(string eventId, float value) => Design(eventId, value);

    /// <summary>
    /// Works before Initialize too, and records every call, even one that repeats the current
    /// setting.
    /// </summary>
    public void SetEnabledEventSubmission(bool enabled)
    {
        _submissionEnabled = enabled;
        if (enabled)
        {
            _drops.Cleared();
        }

        env.Events.Record(EventKinds.Collection, ClientName, "event_submission", EventParameter.Integer("enabled", enabled ? 1 : 0));
    }

    /// <summary>Why the design event id breaks the service's rules, or null.</summary>
    public static string? EventIdProblem(string? eventId)
    {
        if (string.IsNullOrEmpty(eventId))
        {
            return "the event id is empty";
        }

        // Split keeps empty pieces: "a::b" gives three parts and is refused with "part 2: the name
        // is empty".
        string[] parts = eventId.Split(':');
        if (parts.Length > 5)
        {
            return "more than 5 parts";
        }

        for (int i = 0; i < parts.Length; i++)
        {
            if (Part.Problem(parts[i]) is { } problem)
            {
                return string.Create(CultureInfo.InvariantCulture, $"part {i + 1}: {problem}");
            }
        }

        return null;
    }

    private void Design(string eventId, float? value)
    {
        if (!IsInitialized)
        {
            _drops.Dropped("not initialised", "GameAnalytics: design events before Initialize are dropped.");
            return;
        }

        if (!_submissionEnabled)
        {
            _drops.Dropped("submission off", "GameAnalytics: event submission is off; design events are dropped until it is on again.");
            return;
        }

        // The value is looked at only when the id is good; NaN and the infinities are refused, a
        // missing value passes.
        string? problem = EventIdProblem(eventId)
            ?? (value is { } v && !float.IsFinite(v) ? string.Create(CultureInfo.InvariantCulture, $"the value {v} is not a number") : null);
        if (problem is not null)
        {
            Log.Warning($"GameAnalytics: design event '{eventId}' refused: {problem}.");
            return;
        }

        // Value stays null for the overload without one, which keeps "no value" apart from 0.
        env.Events.Record(new EventRecord(EventKinds.Event, ClientName, eventId) { Value = value });
    }

    private static bool IsPartCharacter(char c) => char.IsAsciiLetterOrDigit(c) || c is ' ' or '-' or '_' or '.' or '(' or ')' or '!' or '?';
}
