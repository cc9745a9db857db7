using Platform.Core;
using Platform.Diagnostics;

namespace Corvane.Veyra.Production;

/// <summary>
/// The frame loop's last word on an exception nobody caught: a fatal crash report, on disk before the exception goes
/// on to end the process. The engine already catches what a component, routine or callback throws; what reaches here
/// is a fault of the loop itself. (Exceptions of other threads reach the crash reporter through its process hooks.)
/// </summary>
public static class FatalErrorReporter
{
    /// <summary>Runs one frame; an exception escaping it is reported as fatal and then passed on to the caller.</summary>
    public static void RunFrame(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        try
        {
            engine.RunFrame();
        }
        catch (Exception e)
        {
            Report(e);
            throw;
        }
    }

    /// <summary>Writes the fatal report; never throws, since the process is already going down.</summary>
    public static void Report(Exception exception)
    {
        // The log keeps the whole exception too: the report's copy of the recent lines would otherwise stop before it.
        Log.Exception(exception);
        try
        {
            Veyra.CrashReportManager.ReportFatal(exception);
        }
        catch (Exception reportFailure)
        {
            Log.Error($"The fatal crash report could not be written: {reportFailure.Message}");
        }
    }
}
