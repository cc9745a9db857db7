using System.Globalization;
using Corvane.Veyra.Production;
using Corvane.Veyra.Scripts.Utilities;
using Platform.Diagnostics;
using Platform.Services;
using Platform.Services.Analytics;

namespace Corvane.Veyra.Analytics;

/// <summary>
/// The analytics client of the hosted library family. It is usable once the library's dependency check has found it
/// available; until then, and for good after a failed check, its calls are dropped (all but the ad impressions).
/// Consent given before the check ends is held and applied when it succeeds.
/// </summary>
public sealed class FirebaseAnalyticsHandler
{
    public const string ValueParameter = "Value";
    public const string NumberKeyPrefix = "m_";
    public const string NullParameterName = "NotExpectedParameterTypeForKey";

    private static Action? _initializedListeners;

    private bool _initialized;
    private bool initCalled;
    private bool? consentStatus;

    /// <summary>Raised when the client's start-up has ended, successfully or not.</summary>
    public static event Action? Initialized
    {
        add => _initializedListeners += value;
        remove => _initializedListeners -= value;
    }

    private static IFirebaseAnalyticsClient Client => ServiceClients.FirebaseAnalytics;

    public void Initialize()
    {
        if (!initCalled)
        {
            FirebaseManager.OnInitializeFinish += Handle_InitializeFinish;
        }

        switch (FirebaseManager.InitializeStatus)
        {
            case FirebaseInitializeStatus.Initialized or FirebaseInitializeStatus.InitializeError:
                Handle_InitializeFinish(FirebaseManager.InitializeStatus);
                break;
            case FirebaseInitializeStatus.None:
                FirebaseManager.Initialize();
                break;
            default:
                // Initializing: the check's announcement follows.
                break;
        }

        initCalled = true;
    }

    public void Handle_InitializeFinish(FirebaseInitializeStatus status)
    {
        if (status == FirebaseInitializeStatus.Initialized)
        {
            _initialized = true;
            if (consentStatus is { } consent)
            {
                SetConsentStatus(consent);
            }
        }
        else
        {
            _initialized = false;
        }

        Announcement.Run(_initializedListeners);
    }

    public void SendEvent(string eventName)
    {
        if (_initialized)
        {
            Client.LogEvent(eventName);
        }
    }

    /// <summary>The parameters converted, and nothing when there are none to convert.</summary>
    public void SendEvent(string label, Dictionary<string, object>? parameters)
    {
        if (parameters is null)
        {
            Log.Error("FirebaseAnalyticsHandler - SendEvent (string label, Dictionary<string, object> parameters) - parameters can not be null if you use this method. If parameters will be null, then please use FirebaseAnalyticsHandler.SendEvent(string eventName).");
            return;
        }

        LogToClient(label, Convert(parameters, null));
    }

    /// <summary>The parameters converted (none when absent) and "Value" last.</summary>
    public void SendEvent(string label, Dictionary<string, object>? parameters, float value) => LogToClient(label, Convert(parameters, value));

    /// <summary>One ad impression with its revenue: logged at any time, also before the client is ready.</summary>
    public void SendROASEvent(string adPlatform, string adNetwork, string adFormat, string adUnitName, double publisherRevenue, string currency)
    {
        AnalyticsParameter[] parameters =
        [
            new(AdImpressionParameters.AdPlatform, adPlatform),
            new(AdImpressionParameters.AdSource, adNetwork),
            new(AdImpressionParameters.AdUnitName, adUnitName),
            new(AdImpressionParameters.AdFormat, adFormat),
            new(AdImpressionParameters.Value, publisherRevenue),
            new(AdImpressionParameters.Currency, currency),
        ];
        Client.LogEvent(AdImpressionParameters.EventName, parameters);
        Client.LogEvent("custom_ad_impression", parameters);
    }

    /// <summary>Sets <paramref name="label"/> to the key of the bucket <paramref name="value"/> falls in.</summary>
    public void SetCustomDimension(string label, int value, Dictionary<string, int> dimension)
    {
        int? bucket = Bucket(value, [.. dimension.Values]);
        if (bucket is { } index && _initialized)
        {
            Client.SetUserProperty(label, dimension.ElementAt(index).Key);
        }
    }

    /// <summary>Sets <paramref name="label"/> to the threshold of the bucket <paramref name="value"/> falls in.</summary>
    public void SetUserProperty(string label, int value, List<int> valueList)
    {
        int? bucket = Bucket(value, valueList);
        if (bucket is { } index && _initialized)
        {
            Client.SetUserProperty(label, valueList[index].ToString(CultureInfo.InvariantCulture));
        }
    }

    public void SetUserProperty(string label, string? value)
    {
        if (_initialized)
        {
            Client.SetUserProperty(label, value);
        }
    }

    public void SetConsentStatus(bool consent)
    {
        if (_initialized)
        {
            Client.SetAnalyticsCollectionEnabled(consent);
        }
        else
        {
            consentStatus = consent;
        }
    }

    /// <summary>
    /// The position of the bucket for <paramref name="value"/> among ascending thresholds: the last one at or above the
    /// last threshold, otherwise the one before the first threshold above the value, and none below the first.
    /// </summary>
    internal static int? Bucket(int value, IReadOnlyList<int> thresholds)
    {
        if (thresholds.Count == 0)
        {
            VeyraLogger.LogError("FirebaseAnalyticsHandler", "A bucketed user property needs at least one threshold");
            return null;
        }

        if (value >= thresholds[^1])
        {
            return thresholds.Count - 1;
        }

        for (int i = 0; i < thresholds.Count; i++)
        {
            if (thresholds[i] > value)
            {
                return i == 0 ? null : i - 1;
            }
        }

        return null;
    }

    /// <summary>
    /// One parameter per entry in the map's order: keys beginning "m_" keep their number type, every other value goes
    /// as its text; the value form adds "Value" last.
    /// </summary>
    internal static List<AnalyticsParameter> Convert(Dictionary<string, object>? parameters, float? value)
    {
        var list = new List<AnalyticsParameter>((parameters?.Count ?? 0) + 1);
        if (parameters is not null)
        {
            foreach (KeyValuePair<string, object> entry in parameters)
            {
                list.Add(ConvertOne(entry.Key, entry.Value));
            }
        }

        if (value is { } v)
        {
            list.Add(new AnalyticsParameter(ValueParameter, (double)v));
        }

        return list;
    }

    internal void ResetState()
    {
        _initialized = false;
        initCalled = false;
        consentStatus = null;
    }

    internal static void ResetListeners() => _initializedListeners = null;

    private static AnalyticsParameter ConvertOne(string key, object? value)
    {
        if (value is null)
        {
            Platform.Diagnostics.Log.Error(string.Format(CultureInfo.InvariantCulture, "FirebaseAnalyticsHandler - SendEvent (string label, Dictionary<string, object> parameters) - Parameter ({0}) is NULL!", key));
            return new AnalyticsParameter(NullParameterName, key);
        }

        if (key.StartsWith(NumberKeyPrefix, StringComparison.Ordinal))
        {
            switch (value)
            {
                case double d:
                    return new AnalyticsParameter(key, d);
                case long l:
                    return new AnalyticsParameter(key, l);
                case float f:
                    return new AnalyticsParameter(key, (double)f);
                case int i:
                    return new AnalyticsParameter(key, (long)i);
            }
        }

        return new AnalyticsParameter(key, TextForm.Of(value));
    }

    private void LogToClient(string label, List<AnalyticsParameter> parameters)
    {
        if (_initialized)
        {
            Client.LogEvent(label, parameters);
        }
    }
}
