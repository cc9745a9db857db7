namespace Platform.Services.Crashes;

/// <summary>content/services/crash_reporter.json.</summary>
public sealed class CrashReporterSettings : ICheckedSettings
{
    public bool CollectionEnabled { get; init; } = true;

    /// <summary>How many recent log lines go with each report.</summary>
    public int LogLines { get; init; } = 64;

    string? ICheckedSettings.Problem() => LogLines is >= 0 and <= 10_000 ? null : "logLines must be a whole number from 0 to 10000";
}
