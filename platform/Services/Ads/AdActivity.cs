namespace Platform.Services.Ads;

/// <summary>
/// One thing the mediation service did, for the run's records: a load and its outcome, a show, a failed display, a
/// click, a reward, a close, a revenue report or a consent answer. The service logs every one and hands it to its
/// <see cref="IAdActivitySink"/> when one is set.
/// </summary>
/// <param name="Kind">What happened; one of <see cref="AdActivityKinds"/>.</param>
/// <param name="AtUtc">When, on the engine's UTC clock.</param>
/// <param name="Format">The ad format, or none for consent.</param>
/// <param name="AdUnitId">The ad unit, or empty for consent.</param>
/// <param name="Ad">The ad concerned, when there is one.</param>
/// <param name="Error">Why a load or display failed.</param>
/// <param name="Detail">Anything else worth keeping (the reward, the consent answer, a skipped reward).</param>
public sealed record AdActivity(
    string Kind,
    DateTime AtUtc,
    AdFormat? Format,
    string AdUnitId,
    MediationAdInfo? Ad = null,
    MediationError? Error = null,
    string? Detail = null)
{
    /// <summary>
    /// The record as flat named values, the empty ones left out, for a store that keeps typed parameters: text,
    /// whole numbers (latency, error code) and the revenue as a double (-1 when undisclosed).
    /// </summary>
    public IEnumerable<KeyValuePair<string, object>> Fields()
    {
        if (Format is { } format)
        {
            yield return new("format", format.ToText());
            yield return new("ad_unit", AdUnitId);
        }

        if (Ad is { } ad)
        {
            yield return new("network", ad.NetworkName);
            yield return new("network_placement", ad.NetworkPlacement);
            if (!string.IsNullOrEmpty(ad.Placement))
            {
                yield return new("placement", ad.Placement);
            }

            yield return new("revenue", ad.Revenue);
            yield return new("revenue_precision", ad.RevenuePrecision);
            yield return new("waterfall", ad.Waterfall.Name);
            yield return new("latency_ms", ad.LatencyMillis);
        }

        if (Error is { } error)
        {
            yield return new("error_code", (long)error.Code);
            yield return new("error_message", error.Message);
            if (Ad is null && error.Waterfall is { } tried)
            {
                yield return new("latency_ms", tried.LatencyMillis);
            }
        }

        if (Detail is not null)
        {
            yield return new("detail", Detail);
        }
    }
}

public static class AdActivityKinds
{
    public const string Loaded = "loaded";
    public const string LoadFailed = "load_failed";
    public const string Shown = "shown";
    public const string DisplayFailed = "display_failed";
    public const string Clicked = "clicked";
    public const string Rewarded = "rewarded";
    public const string Closed = "closed";
    public const string Revenue = "revenue";
    public const string Consent = "consent";
}

/// <summary>Where the service's records go besides the log: the run's event store, once the composition root wires one.</summary>
public interface IAdActivitySink
{
    void Record(AdActivity activity);
}
