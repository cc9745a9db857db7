namespace Platform.Services.Analytics;

/// <summary>
/// The analytics client of the hosted library family. It takes calls at once, also before the library's dependency
/// check has ended (ad impressions come that early); once the check has failed it drops them (logged once per kind).
/// <para>
/// Contract: names are 1 to 40 letters, digits or '_' starting with a letter; the prefixes "firebase_", "google_" and
/// "ga_" and the events the service logs itself are reserved. An event with a bad name is refused; a bad parameter
/// (bad name, text over 100 characters, past the 25th) is dropped and the event kept. User properties: name up to 24,
/// value up to 36 characters, at most 25 names; a null value clears the property. While collection is off nothing is
/// stored (logged once per kind). Every refusal is logged with the reason.
/// </para>
/// </summary>
public interface IFirebaseAnalyticsClient
{
    void LogEvent(string name);

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    void SetUserProperty(string name, string? value);

    void SetAnalyticsCollectionEnabled(bool enabled);
}
