/*
 * Contract for crash reporting; CrashReportManager forwards these members to the crash reporter,
 * except Initialize, which does nothing there.
 */
namespace Corvane.Veyra.Production;

public interface ICrashReportManager
{
    bool IsCrashReportCollectionEnabled { get; set; }

    void Initialize();

    void Log(string message);

    void LogException(Exception exception);

    void SetCustomKey(string key, string value);

    void SetUserId(string identifier);
}
