using Platform.Mathematics;

namespace Platform.Services.Ads.Local;

/// <summary>
/// How the local mediation service behaves: its account, the start-up configuration it hands out, the networks it
/// simulates (fill rate, latency, revenue and its precision), the waterfalls that ask them in order, the ad units,
/// and per format the countdowns and the switches that force failures. Read from "ads/mediation.json" under the
/// content folder; tests build one in code. The service reads it at every load and show, so a switch flipped while
/// running takes effect at the next one.
/// </summary>
public sealed class MediationSettings
{
    /// <summary>The content file the settings live in, relative to the content folder.</summary>
    public const string FileName = "ads/mediation.json";

    /// <summary>The account key the service accepts; none accepts any key that is not empty.</summary>
    public string? AccountKey { get; set; }

    /// <summary>Milliseconds between the start call and the started callback.</summary>
    public int StartLatencyMs { get; set; } = 300;

    /// <summary>A waterfall that has not answered after this many milliseconds fails with a time-out.</summary>
    public int LoadTimeoutMs { get; set; } = 8000;

    /// <summary>The start-up configuration's two-letter country code; empty when unknown.</summary>
    public string CountryCode { get; set; } = string.Empty;

    /// <summary>The start-up configuration's consent-dialog state.</summary>
    public ConsentDialogState ConsentDialog { get; set; } = ConsentDialogState.Unknown;

    public FullScreenFormatSettings Interstitial { get; set; } = new() { CountdownSeconds = 5f };

    public RewardedFormatSettings Rewarded { get; set; } = new() { CountdownSeconds = 15f };

    public BannerFormatSettings Banner { get; set; } = new();

    public required IReadOnlyList<NetworkSettings> Networks { get; set; }

    public required IReadOnlyList<WaterfallSettings> Waterfalls { get; set; }

    public required IReadOnlyList<AdUnitSettings> AdUnits { get; set; }

    /// <summary>
    /// What the service runs on without a settings file: one network and no ad units, so every load fails with a
    /// reason naming the missing file rather than serving ads nobody configured.
    /// </summary>
    public static MediationSettings Unconfigured() => new()
    {
        Networks =
        [
            new NetworkSettings
            {
                Name = "Unconfigured",
                LatencyMs = new RangeSettings { Min = 100, Max = 100 },
                Formats = new NetworkFormats
                {
                    Interstitial = new NetworkFormatSettings { Placement = "unconfigured", Revenue = new RangeSettings { Min = 0d, Max = 0d } },
                },
            },
        ],
        Waterfalls = [],
        AdUnits = [],
    };

    public AdUnitSettings? FindAdUnit(string adUnitId)
    {
        foreach (AdUnitSettings unit in AdUnits)
        {
            if (string.Equals(unit.Id, adUnitId, StringComparison.Ordinal))
            {
                return unit;
            }
        }

        return null;
    }

    public NetworkSettings? FindNetwork(string name)
    {
        foreach (NetworkSettings network in Networks)
        {
            if (string.Equals(network.Name, name, StringComparison.Ordinal))
            {
                return network;
            }
        }

        return null;
    }

    public WaterfallSettings? FindWaterfall(string name)
    {
        foreach (WaterfallSettings waterfall in Waterfalls)
        {
            if (string.Equals(waterfall.Name, name, StringComparison.Ordinal))
            {
                return waterfall;
            }
        }

        return null;
    }

    /// <summary>The switches of one format.</summary>
    public FormatSettings For(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        _ => Banner,
    };
}

/// <summary>What every format has: a switch that makes every load answer "no fill".</summary>
public abstract class FormatSettings
{
    public bool ForceNoFill { get; set; }
}

/// <summary>A full-screen format: how long before the ad can be closed, and a switch that makes every show fail.</summary>
public class FullScreenFormatSettings : FormatSettings
{
    /// <summary>Real seconds the ad stays up before its close button works (for rewarded ads: before it pays).</summary>
    public float CountdownSeconds { get; set; }

    public bool ForceDisplayFailure { get; set; }
}

public sealed class RewardedFormatSettings : FullScreenFormatSettings
{
    /// <summary>What a rewarded ad watched to the end pays.</summary>
    public RewardSettings Reward { get; set; } = new();
}

public sealed class RewardSettings
{
    public string Label { get; set; } = "reward";

    public int Amount { get; set; } = 1;
}

public sealed class BannerFormatSettings : FormatSettings
{
    /// <summary>Real seconds after which a banner loads its next ad (or tries again after a failure); 0 never.</summary>
    public float RefreshSeconds { get; set; } = 30f;
}

/// <summary>One simulated ad network.</summary>
public sealed class NetworkSettings
{
    /// <summary>The name reported in ad-info records and drawn on the ad.</summary>
    public required string Name { get; set; }

    /// <summary>The colour of its ads, "#RRGGBB".</summary>
    public string Color { get; set; } = "#39424E";

    /// <summary>Chance, 0 to 1, that it has an ad when asked.</summary>
    public double FillRate { get; set; } = 1d;

    /// <summary>Chance, 0 to 1, that it fails to answer at all.</summary>
    public double ErrorRate { get; set; }

    /// <summary>Milliseconds it takes to answer, drawn evenly from the range.</summary>
    public required RangeSettings LatencyMs { get; set; }

    /// <summary>The revenue-precision text of its ads.</summary>
    public string RevenuePrecision { get; set; } = "exact";

    /// <summary>It does not tell what an impression earned: its ads report revenue -1 and need no revenue range.</summary>
    public bool UndisclosedRevenue { get; set; }

    /// <summary>The formats it serves; a waterfall skips it for the others.</summary>
    public required NetworkFormats Formats { get; set; }

    public Color ParsedColor => Mathematics.Color.FromHex(Color);
}

public sealed class NetworkFormats
{
    public NetworkFormatSettings? Interstitial { get; set; }

    public NetworkFormatSettings? Rewarded { get; set; }

    public NetworkFormatSettings? Banner { get; set; }

    public NetworkFormatSettings? For(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        _ => Banner,
    };
}

/// <summary>What a network does for one format: its own placement id and what an impression earns (USD).</summary>
public sealed class NetworkFormatSettings
{
    public required string Placement { get; set; }

    /// <summary>USD per impression, drawn evenly from the range; none for a network that does not disclose it.</summary>
    public RangeSettings? Revenue { get; set; }
}

public sealed class RangeSettings
{
    public required double Min { get; set; }

    public required double Max { get; set; }
}

/// <summary>The networks an ad unit asks, one after another, until one has an ad.</summary>
public sealed class WaterfallSettings
{
    public required string Name { get; set; }

    public string TestName { get; set; } = string.Empty;

    public required IReadOnlyList<string> Networks { get; set; }
}

public sealed class AdUnitSettings
{
    public required string Id { get; set; }

    public required AdFormat Format { get; set; }

    /// <summary>The name of the waterfall that serves it.</summary>
    public required string Waterfall { get; set; }
}
