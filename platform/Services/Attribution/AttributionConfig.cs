namespace Platform.Services.Attribution;

public enum AttributionEnvironment
{
    Sandbox = 0,
    Production = 1,
}

/// <summary>How the app starts the attribution client.</summary>
public sealed record AttributionConfig(string AppToken, AttributionEnvironment Environment)
{
    /// <summary>Called on the main thread whenever the attribution changes, the first time when it becomes known.</summary>
    public Action<AttributionInfo>? AttributionChanged { get; init; }

    /// <summary>When set the client writes nothing to the log but refusals of malformed input.</summary>
    public bool LogSuppressed { get; init; }
}

/// <summary>What the attribution service knows of this install.</summary>
public sealed record AttributionInfo(string TrackerToken, string TrackerName, string DeviceId);
