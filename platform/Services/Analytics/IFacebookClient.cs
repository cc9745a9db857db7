namespace Platform.Services.Analytics;

/// <summary>
/// The app-events client. <see cref="Init"/> starts it; it is initialised a little later (a setting; it can be set to
/// fail), and the callback then runs on the main thread in the queued-work phase of a later frame, also when it failed.
/// <para>
/// Contract: names are 1 to 40 letters, digits, '_', '-' or spaces, starting with a letter, digit or '_'; names
/// starting with '_' are reserved; at most 25 parameters, text values up to 100 characters, a finite value to sum. An
/// event breaking a rule is refused whole and logged with the reason. Calls before initialisation are refused (logged
/// once per kind). Advertiser-id collection off keeps the events but without the device's advertising id.
/// </para>
/// </summary>
public interface IFacebookClient
{
    bool IsInitialized { get; }

    void Init(Action onInitComplete);

    void ActivateApp();

    void LogAppEvent(string name, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null);

    void SetAdvertiserIdCollectionEnabled(bool enabled);
}
