using Platform.Core;

namespace Corvane.Veyra;

/// <summary>The engine's clocks as the SDK reads them, so tests and headless runs move them.</summary>
internal static class SdkClock
{
    /// <summary>The UTC wall clock: sessions, day changes, the install date.</summary>
    public static DateTime UtcNow => Engine.Current.Time.UtcNow;

    /// <summary>Real seconds since start, sampled at the start of the frame: delays and response times.</summary>
    public static float UnscaledNow => Engine.Current.Time.UnscaledNow;
}
