using Platform.Diagnostics;

namespace Platform.Core;

/// <summary>
/// The clocks as the log reads them: every line says in which frame and at what game time it was written, and a
/// failure that repeats is counted per second of unscaled time, which goes on while game time stands still.
/// </summary>
public sealed partial class EngineTime : ILogClock
{
    long ILogClock.Frame => FrameCount;

    double ILogClock.GameSeconds => _scaledTime;

    double ILogClock.RealSeconds => _unscaledTime;
}
