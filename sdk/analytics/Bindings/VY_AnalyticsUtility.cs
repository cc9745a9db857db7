/*
 * Forwards events and user properties to Veyra.AnalyticManager, which does the sending. Events
 * with tracing first get a snapshot from InGameAnalyticsProvider, either as their whole parameter
 * map or merged into the caller's. The class keeps no state between calls beyond its fixed
 * platform list.
 */
using Corvane.Veyra.Scripts.Utilities;

namespace Corvane.Veyra.Analytics;

/// <summary>
/// The facade through which the game and the SDK send events and user properties. With game-progress tracing, the
/// game-progress parameters join the event; a caller's own value under the same key is kept.
/// </summary>
public static class VY_AnalyticsUtility
{
    private static readonly AnalyticPlatform[] AllPlatforms = [AnalyticPlatform.GameAnalytics, AnalyticPlatform.Firebase, AnalyticPlatform.Facebook];

    /// <summary>
    /// A call that names no platforms binds here, because C# prefers this signature over the params
    /// one with an empty array.
    /// </summary>
    public static void SendEvent(string eventName, bool withGameProgressTracing)
    {
        if (withGameProgressTracing)
        {
            Veyra.AnalyticManager.SendEvent(eventName, InGameAnalyticsProvider.GetGameProgressTracingParameters());
        }
        else
        {
            Veyra.AnalyticManager.SendEvent(eventName, AllPlatforms);
        }
    }

    public static void SendEvent(string eventName, bool withGameProgressTracing, params AnalyticPlatform[] toPlatforms)
    {
        // The try also covers building the progress parameters, which runs the game's registered
        // bindings; an exception there is logged and does not reach the caller.
        try
        {
            if (withGameProgressTracing)
            {
                Veyra.AnalyticManager.SendEvent(eventName, InGameAnalyticsProvider.GetGameProgressTracingParameters(), toPlatforms);
            }
            else
            {
                Veyra.AnalyticManager.SendEvent(eventName, toPlatforms);
            }
        }
        catch (Exception e)
        {
            VeyraLogger.LogError("Exception in VY_AnalyticsUtility.SendEvent -> " + e.Message + " " + e.StackTrace);
        }
    }

    /// <summary>
    /// Carries only the number; game progress is not added on this path.
    /// </summary>
    public static void SendEventWithValue(string eventName, float value) => Veyra.AnalyticManager.SendEvent(eventName, value, AllPlatforms);

    /// <summary>To all three clients; with tracing the game-progress parameters are first added into the caller's map.</summary>
    public static void SendEventWithParameters(string eventName, Dictionary<string, object> parameters, bool withGameProgressTracing)
    {
        AddGameProgress(parameters, withGameProgressTracing);
        Veyra.AnalyticManager.SendEvent(eventName, parameters);
    }

    public static void SendEventWithParameters(string eventName, Dictionary<string, object> parameters, bool withGameProgressTracing, params AnalyticPlatform[] platforms)
    {
        AddGameProgress(parameters, withGameProgressTracing);
        Veyra.AnalyticManager.SendEvent(eventName, parameters, platforms);
    }

    public static void SetUserProperties(Dictionary<string, string> dictionary) => Veyra.AnalyticManager.SetUserProperties(dictionary);

    public static void SetUserProperty(string property, string? value) => Veyra.AnalyticManager.SetUserProperty(property, value);

    private static void AddGameProgress(Dictionary<string, object> parameters, bool withGameProgressTracing)
    {
        // A null map is left alone and goes on to the manager as null, without progress values.
        if (withGameProgressTracing && parameters is not null)
        {
            // SKIP lets existing entries win: a caller's "LevelIndex" of 7 stays 7 when the game
            // reports 3. The caller's own map is changed, so reusing it for a later event would
            // keep the earlier progress values; pass a fresh map each time.
            DictionaryUtilities.AddRange(parameters, InGameAnalyticsProvider.GetGameProgressTracingParameters(), DictionaryUtilities.ConflictMode.SKIP);
        }
    }
}
