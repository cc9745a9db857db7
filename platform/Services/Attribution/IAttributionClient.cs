namespace Platform.Services.Attribution;

/// <summary>
/// The attribution client. <see cref="Start"/> checks the app token; the attribution becomes known a little later (a
/// setting) and is then both readable and announced through the configuration's callback.
/// <para>
/// Contract: events and ad revenue are accepted from <see cref="Start"/> on, before the attribution is known; calls
/// before a successful start are refused with a log line. Tokens are checked (app token 12, event tokens 6 letters or
/// digits); a malformed one refuses the call with a log line. A transaction id seen before in this run refuses the
/// event as a duplicate. Every callback (attribution changed, advertising id) runs on the main thread, in the
/// queued-work phase of a later frame, never inside the call.
/// </para>
/// </summary>
public interface IAttributionClient
{
    void Start(AttributionConfig config);

    bool IsStarted { get; }

    /// <summary>Null until the attribution is known.</summary>
    AttributionInfo? Attribution { get; }

    /// <summary>Answers the device's advertising id; it may be empty or all zeros when the device does not share it.</summary>
    void RequestAdvertisingId(Action<string> onAnswer);

    void TrackEvent(AttributionEvent trackingEvent);

    void TrackAdRevenue(AdRevenue adRevenue);
}
