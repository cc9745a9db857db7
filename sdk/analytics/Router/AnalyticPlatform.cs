/*
 * Selects which of the three client handlers receives an event.
 */
namespace Corvane.Veyra.Analytics;

/// <summary>An analytics destination.</summary>
public enum AnalyticPlatform
{
    GameAnalytics = 0,
    Firebase = 1,
    Facebook = 2,
}
