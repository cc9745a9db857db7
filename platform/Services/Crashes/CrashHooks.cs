namespace Platform.Services.Crashes;

/// <summary>
/// Hands the process's uncaught exceptions to the crash reporter: an exception that ends the process as a fatal
/// report, a faulted task nobody looked at as a non-fatal one. Dispose to unhook.
/// </summary>
public sealed class CrashHooks : IDisposable
{
    private readonly ICrashReporter _reporter;

    private CrashHooks(ICrashReporter reporter)
    {
        _reporter = reporter;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobserved;
    }

    public static CrashHooks Install(ICrashReporter reporter)
    {
        ArgumentNullException.ThrowIfNull(reporter);
        return new CrashHooks(reporter);
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        TaskScheduler.UnobservedTaskException -= OnUnobserved;
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception exception)
        {
            _reporter.ReportUnhandled(exception, e.IsTerminating);
        }
    }

    private void OnUnobserved(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        _reporter.ReportUnhandled(e.Exception, isFatal: false);
        e.SetObserved();
    }
}
