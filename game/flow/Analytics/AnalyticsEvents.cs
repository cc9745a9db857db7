using Platform.Diagnostics;

namespace Game.Scripts.Analytics;

/// <summary>Where the game's analytics events go: the SDK's analytics facade in the running program.</summary>
public interface IAnalyticsEventSink
{
    void SendEventWithParameters(string eventName, Dictionary<string, object> parameters, bool withGameProgressTracing);
}

/// <summary>
/// The game's one door to analytics. The composition root connects it to the SDK; until then, and in tests that
/// do not care, events are written to the log so nothing is lost silently.
/// </summary>
public static class AnalyticsEvents
{
    private static IAnalyticsEventSink _sink = new LogSink();

    public static void Use(IAnalyticsEventSink sink) => _sink = sink ?? throw new ArgumentNullException(nameof(sink));

    public static void SendEventWithParameters(string eventName, Dictionary<string, object> parameters, bool withGameProgressTracing)
    {
        try
        {
            _sink.SendEventWithParameters(eventName, parameters, withGameProgressTracing);
        }
        catch (Exception e)
        {
            // Analytics must never stop a race.
            Log.Exception(e);
        }
    }

    internal static void Reset() => _sink = new LogSink();

    private sealed class LogSink : IAnalyticsEventSink
    {
        public void SendEventWithParameters(string eventName, Dictionary<string, object> parameters, bool withGameProgressTracing)
        {
            string values = string.Join(", ", parameters.Select(p => $"{p.Key}={Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture)}"));
            Log.Info($"Analytics event {eventName} ({values}){(withGameProgressTracing ? " with game progress" : string.Empty)}");
        }
    }
}
