using Platform.Core;
using Platform.Diagnostics;

namespace Corvane.Veyra.Production;

/// <summary>
/// The process's hook for exceptions nobody caught: each leaves a fatal crash report before the process ends. The
/// engine already catches what a component, routine or callback throws; what reaches here is a fault of the loop
/// itself or of another thread.
/// </summary>
public static class FatalErrorReporter
{
    private static bool _installed;

    /// <summary>Reports exceptions that end another thread (or escape every catch) as fatal.</summary>
    public static void Install()
    {
        if (_installed)
        {
            return;
        }

        _installed = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Report(e.ExceptionObject as Exception ?? new InvalidOperationException(Convert.ToString(e.ExceptionObject, System.Globalization.CultureInfo.InvariantCulture)));
    }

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
