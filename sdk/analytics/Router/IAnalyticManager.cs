/*
 * Callers reach the analytics clients through this contract. Initialize starts them and
 * EnableAnalytics opens the gate; events, properties and pause notices arriving while it is closed
 * are lost.
 */
namespace Corvane.Veyra.Analytics;

/// <summary>The SDK's single entry point for analytics, in slot order.</summary>
public interface IAnalyticManager
{
    void Initialize();

    /// <summary>
    /// Turns true once start-up has ended, even if a client failed to start.
    /// </summary>
    bool IsInitialized();

    void EnableAnalytics();

    void DisableAnalytics();

    bool IsEnabled();

    void SetConsentStatus(bool consentStatus);

    void SendEvent(string eventName, params AnalyticPlatform[] platforms);

    void SendEvent(string eventName, float value, params AnalyticPlatform[] platforms);

    /// <summary>
    /// Entries with null values are removed from the caller's own map.
    /// </summary>
    void SendEvent(string label, Dictionary<string, object> parameters);

    void SendEvent(string label, Dictionary<string, object> parameters, float value);

    void SetCustomDimension(string label, int value, Dictionary<string, int> dimension);

    void SetCustomDimension01(int value, Dictionary<string, int> dimension);

    void SetCustomDimension02(int value, Dictionary<string, int> dimension);

    void SetCustomDimension03(int value, Dictionary<string, int> dimension);

    /// <summary>
    /// Thresholds must ascend: with 0, 10 and 50, a value of 12 sets "10", and -1 sets nothing.
    /// </summary>
    void SetUserProperty(string propertyLabel, int value, List<int> valueList);

    void SetUserProperty(string propertyLabel, string? value);

    /// <summary>The application was paused (true) or resumed (false).</summary>
    void OnApplicationPause(bool paused);
}
