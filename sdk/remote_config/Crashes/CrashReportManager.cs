using Platform.Services;

namespace Corvane.Veyra.Production;

/// <summary>
/// Passes calls straight to the crash reporter, which keeps its own reports whether or not the client library has
/// started. <see cref="ReportFatal"/> is the process's last word on an exception nobody caught.
/// </summary>
public sealed class CrashReportManager : ICrashReportManager
{
    public bool IsCrashReportCollectionEnabled
    {
        get => ServiceClients.CrashReporter.IsCollectionEnabled;
        set => ServiceClients.CrashReporter.IsCollectionEnabled = value;
    }

    public void Initialize()
    {
    }

    public void Log(string message) => ServiceClients.CrashReporter.Log(message);

    public void LogException(Exception exception) => ServiceClients.CrashReporter.LogException(exception);

    public void SetCustomKey(string key, string value) => ServiceClients.CrashReporter.SetCustomKey(key, value);

    public void SetUserId(string identifier) => ServiceClients.CrashReporter.SetUserId(identifier);

    public void ConsoleLog(string log)
    {
    }

    /// <summary>Writes a fatal report of <paramref name="exception"/>; it is on disk when this returns.</summary>
    public void ReportFatal(Exception exception) => ServiceClients.CrashReporter.ReportUnhandled(exception, isFatal: true);
}
