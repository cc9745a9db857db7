namespace Platform.Services.WebView;

/// <summary>content/services/web_view.json: what a page's scripts may spend, and how the view behaves.</summary>
public sealed class WebViewSettings : ICheckedSettings
{
    /// <summary>Wall-clock seconds one script (a page's script element, or one evaluation) may run.</summary>
    public double ScriptTimeoutSeconds { get; init; } = 1.0;

    /// <summary>Bytes one script may allocate.</summary>
    public long MemoryLimitBytes { get; init; } = 16L * 1024 * 1024;

    /// <summary>Statements one script may run.</summary>
    public int MaxStatements { get; init; } = 10_000_000;

    /// <summary>How deep one script's calls may nest.</summary>
    public int MaxRecursionDepth { get; init; } = 200;

    /// <summary>Real seconds a page takes at least from the load to its finished notice, as a real view does.</summary>
    public double PageLoadSeconds { get; init; } = 0.25;

    /// <summary>The largest page or script file read.</summary>
    public int MaxPageBytes { get; init; } = 1024 * 1024;

    /// <summary>Console lines one script may write to the log; the rest are counted in one line.</summary>
    public int MaxConsoleLines { get; init; } = 50;

    /// <summary>Reports one script may record; the rest are dropped with one warning.</summary>
    public int MaxReports { get; init; } = 50;

    string? ICheckedSettings.Problem()
    {
        if (!(double.IsFinite(ScriptTimeoutSeconds) && ScriptTimeoutSeconds > 0 && ScriptTimeoutSeconds <= 60))
        {
            return "scriptTimeoutSeconds must be a number of seconds above 0 and at most 60";
        }

        if (MemoryLimitBytes is < 64 * 1024 or > 1L << 30)
        {
            return "memoryLimitBytes must be a whole number from 65536 to 1073741824";
        }

        // The script engine reads the largest whole number as "no limit at all", so it is refused here.
        if (MaxStatements is < 1 or >= int.MaxValue)
        {
            return "maxStatements must be a whole number from 1 to 2147483646";
        }

        if (MaxRecursionDepth is < 1 or > 10_000)
        {
            return "maxRecursionDepth must be a whole number from 1 to 10000";
        }

        if (!ServiceSettings.IsDelay(PageLoadSeconds))
        {
            return "pageLoadSeconds must be a number of seconds, 0 or more";
        }

        if (MaxPageBytes is < 1 or > 64 * 1024 * 1024)
        {
            return "maxPageBytes must be a whole number from 1 to 67108864";
        }

        return MaxConsoleLines < 0 || MaxReports < 0 ? "maxConsoleLines and maxReports must be 0 or more" : null;
    }
}

/// <summary>What every web view works with: its settings and the store its pages' reports are recorded in.</summary>
public sealed record WebViewEnvironment(WebViewSettings Settings, Events.IEventStore Events);
