namespace Platform.Services.Attribution;

/// <summary>One paid ad impression for the attribution service, named by the mediation source that reported it.</summary>
public sealed record AdRevenue(string Source)
{
    public double? Revenue { get; init; }

    public string? Currency { get; init; }

    public string? Network { get; init; }

    public string? Unit { get; init; }

    public string? Placement { get; init; }
}
