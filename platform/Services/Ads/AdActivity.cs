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
    string? Detail = null);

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
