namespace Platform.Services.Crashes;

/// <summary>
/// The crash reporter. Every report is one JSON file under the data directory's crashes folder: time, fatal or
/// non-fatal, the exception with its stack and inner exceptions, the recent log lines, the custom keys, the user id.
/// <para>
/// Contract: <see cref="ReportUnhandled"/> is the process's hook for exceptions nobody caught; its report is on disk
/// (flushed) when it returns, so a fatal one survives the exit that follows. While collection is off no report is
/// written (logged once). Custom keys: at most 64, keys and values cut at 1,024 characters. Never throws.
/// </para>
/// </summary>
public interface ICrashReporter
{
    bool IsCollectionEnabled { get; set; }

    /// <summary>Adds a line to the log that goes with the next reports.</summary>
    void Log(string message);

    /// <summary>Writes a non-fatal report of <paramref name="exception"/>.</summary>
    void LogException(Exception exception);

    void SetCustomKey(string key, string value);

    void SetUserId(string identifier);

    void ReportUnhandled(Exception exception, bool isFatal);
}
