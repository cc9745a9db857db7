using Corvane.Veyra.Analytics;
using Platform.Diagnostics;

namespace Game.Scripts.Analytics;

/// <summary>Where the game's analytics events go.</summary>
public interface IAnalyticsEventSink
{
    void SendEventWithParameters(string eventName, Dictionary<string, object> parameters, bool withGameProgressTracing);
}

/// <summary>
/// The game's one door to analytics: the SDK's analytics facade, which adds the game-progress parameters when asked
/// and fans the event out to every analytics client. Tests of the game's own rules put a recorder in its place.
/// </summary>
public static class AnalyticsEvents
{
    private static IAnalyticsEventSink _sink = new SdkFacade();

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

    internal static void Reset() => _sink = new SdkFacade();

    private sealed class SdkFacade : IAnalyticsEventSink
    {
        public void SendEventWithParameters(string eventName, Dictionary<string, object> parameters, bool withGameProgressTracing) =>
            VY_AnalyticsUtility.SendEventWithParameters(eventName, parameters, withGameProgressTracing);
    }
}
