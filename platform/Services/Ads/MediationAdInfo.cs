namespace Platform.Services.Ads;

/// <summary>
/// One ad as the client reports it: which unit and format, which network won the waterfall with which of its
/// placements, what the impression earned and how sure that figure is, and how the waterfall went.
/// </summary>
/// <param name="AdUnitId">The ad unit it was loaded for.</param>
/// <param name="Format">The ad-format text (<see cref="AdFormat"/> as text: "interstitial", "rewarded", "banner").</param>
/// <param name="NetworkName">The winning network's name as the networks are configured.</param>
/// <param name="NetworkPlacement">The winning network's own placement id.</param>
/// <param name="Revenue">USD for the impression; <see cref="UndisclosedRevenue"/> when the network does not say.</param>
/// <param name="RevenuePrecision">"exact", "estimated", "publisher_defined", or another network's own word.</param>
/// <param name="Waterfall">The waterfall that served it.</param>
/// <param name="Placement">The placement the game named when it showed the ad; none before a show.</param>
public sealed record MediationAdInfo(
    string AdUnitId,
    string Format,
    string NetworkName,
    string NetworkPlacement,
    double Revenue,
    string RevenuePrecision,
    MediationWaterfall Waterfall,
    string? Placement = null)
{
    /// <summary>The revenue of a network that does not disclose what an impression earned.</summary>
    public const double UndisclosedRevenue = -1d;

    /// <summary>Milliseconds the whole waterfall took to answer.</summary>
    public long LatencyMillis => Waterfall.LatencyMillis;

    /// <summary>What a failed display reports when no ad was there to fail.</summary>
    public static MediationAdInfo None(string adUnitId, AdFormat format, string? placement) =>
        new(adUnitId, format.ToText(), string.Empty, string.Empty, UndisclosedRevenue, string.Empty, MediationWaterfall.Empty, placement);
}

/// <summary>The networks asked for one ad, in order, and how long the whole round took.</summary>
/// <param name="Name">The waterfall's name.</param>
/// <param name="TestName">The name of the test group the waterfall belongs to.</param>
/// <param name="LatencyMillis">Milliseconds from the load request to the answer.</param>
/// <param name="NetworkResponses">One entry per network asked, in the order asked.</param>
public sealed record MediationWaterfall(string Name, string TestName, long LatencyMillis, IReadOnlyList<MediationNetworkResponse> NetworkResponses)
{
    public static MediationWaterfall Empty { get; } = new(string.Empty, string.Empty, 0, []);
}

/// <summary>One network's answer within a waterfall.</summary>
/// <param name="MediatedNetworkName">The network's name, spelt as in the ad-info record.</param>
/// <param name="LatencyMillis">Milliseconds this network took to answer.</param>
/// <param name="Outcome">Whether it filled, had nothing, or failed.</param>
/// <param name="Error">Why it failed or had nothing, when it did not fill.</param>
public sealed record MediationNetworkResponse(string MediatedNetworkName, long LatencyMillis, MediationNetworkOutcome Outcome, MediationError? Error = null);

public enum MediationNetworkOutcome
{
    Filled,
    NoFill,
    Failed,
}

/// <summary>What a rewarded ad pays once watched to the end.</summary>
public sealed record MediationReward(string Label, int Amount);

/// <summary>The three kinds of ad the client serves.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
}

public static class AdFormatText
{
    /// <summary>The ad-format text of ad-info records.</summary>
    public static string ToText(this AdFormat format) => format switch
    {
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        AdFormat.Banner => "banner",
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, null),
    };
}
