namespace Platform.Services.Attribution;

public enum AdvertisingIdMode
{
    /// <summary>A stable id derived from the install id.</summary>
    Derived = 0,

    /// <summary>The device shares no id: an empty text.</summary>
    Empty = 1,

    /// <summary>The device shares the all-zero id (tracking limited).</summary>
    Zeros = 2,

    /// <summary>The id given in <see cref="AdvertisingIdSettings.Value"/>.</summary>
    Fixed = 3,
}

/// <summary>What the device answers when asked for its advertising id.</summary>
public sealed class AdvertisingIdSettings
{
    public AdvertisingIdMode Mode { get; init; } = AdvertisingIdMode.Derived;

    public string Value { get; init; } = string.Empty;

    /// <summary>Real seconds until the answer; 0 answers in the next frame.</summary>
    public double DelaySeconds { get; init; }
}

/// <summary>content/services/attribution.json: what the attribution service answers.</summary>
public sealed class AttributionSettings : ICheckedSettings
{
    /// <summary>Real seconds from the start to the attribution being known.</summary>
    public double AttributionDelaySeconds { get; init; } = 1.0;

    public string TrackerToken { get; init; } = "organic";

    public string TrackerName { get; init; } = "Organic";

    public AdvertisingIdSettings AdvertisingId { get; init; } = new();

    string? ICheckedSettings.Problem()
    {
        if (!ServiceSettings.IsDelay(AttributionDelaySeconds))
        {
            return "attributionDelaySeconds must be a number of seconds, 0 or more";
        }

        if (AdvertisingId is null || !ServiceSettings.IsDelay(AdvertisingId.DelaySeconds))
        {
            return "advertisingId.delaySeconds must be a number of seconds, 0 or more";
        }

        if (AdvertisingId.Mode == AdvertisingIdMode.Fixed && string.IsNullOrWhiteSpace(AdvertisingId.Value))
        {
            return "advertisingId.value is needed when the mode is fixed";
        }

        return string.IsNullOrEmpty(TrackerToken) || TrackerName is null ? "trackerToken and trackerName must be given" : null;
    }
}
