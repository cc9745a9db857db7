namespace Platform.Services.Analytics;

/// <summary>
/// The design-event analytics client. <see cref="Initialize"/> needs a <see cref="GameAnalyticsBehaviour"/> among the
/// loaded objects (the app creates its host object first) and takes effect at once.
/// <para>
/// Contract: events never carry parameters. An event id is one to five parts joined by ':', each of 1 to 64 letters,
/// digits, spaces or <c>-_.()!?</c>; a value must be finite. A refused event is logged with the reason. Before
/// <see cref="Initialize"/> and while event submission is off, events are dropped (logged once per kind).
/// </para>
/// </summary>
public interface IGameAnalyticsClient
{
    void Initialize();

    bool IsInitialized { get; }

    void NewDesignEvent(string eventId);

    void NewDesignEvent(string eventId, float value);

    void SetEnabledEventSubmission(bool enabled);
}
