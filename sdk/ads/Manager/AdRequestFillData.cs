using Platform.Services.Ads;

namespace Corvane.Veyra;

/// <summary>
/// One loaded ad as the mediation client reported it: the winning network and its placement, the waterfall, the
/// revenue and how sure that figure is. Every revenue figure the ad manager reports comes from here. A record made
/// from no ad-info record keeps its initial values ("na", -1), which are what the reports then carry.
/// </summary>
public sealed class AdRequestFillData
{
    /// <summary>The network whose impressions report no revenue; its revenue is then counted from the eCPM table.</summary>
    public const string UndisclosedNetwork = "facebook";

    public AdRequestFillData(MediationAdInfo? adInfo)
    {
        AdInfo = adInfo;
    }

    public string currency { get; set; } = "na";

    public string? format { get; set; }

    /// <summary>Not set by any operation.</summary>
    public bool readyToUse { get; set; }

    /// <summary>Milliseconds the whole waterfall took.</summary>
    public float responseTime { get; set; } = -1f;

    /// <summary>Milliseconds the winning network took, or -1 when the waterfall does not list it.</summary>
    public float networkResponseTime { get; set; } = -1f;

    public string networkPlacement { get; set; } = "na";

    public string waterfallName { get; set; } = string.Empty;

    public string waterfallTestName { get; set; } = string.Empty;

    public MediationAdInfo? AdInfo { get; }

    /// <summary>USD for the impression as reported; -1 when the network does not disclose it.</summary>
    public double rawRevenue { get; set; } = -1d;

    /// <summary>Not set by any operation, so precisions that read it give -1.</summary>
    public float _parsedEstValue { get; set; } = -1f;

    /// <summary>Lower-cased with invariant rules.</summary>
    public string networkName { get; set; } = "na";

    public string valueType { get; set; } = "na";

    /// <summary>Not set by any operation.</summary>
    public int formatIssue { get; set; }

    /// <summary>0 publisher defined, 1 exact, 2 estimated, 3 anything else.</summary>
    public int precision => valueType switch
    {
        "publisher_defined" => 0,
        "exact" => 1,
        "estimated" => 2,
        _ => 3,
    };

    /// <summary>The raw revenue when it is exact or of an unknown precision; otherwise the parsed estimate (-1).</summary>
    public double estValue => precision == 1 || precision > 2 ? rawRevenue : _parsedEstValue;

    public int undisclosed => networkName.Contains(UndisclosedNetwork, StringComparison.Ordinal) && rawRevenue == -1d ? 1 : 0;

    public bool isUndisclosed => undisclosed == 1;

    public bool isExact => precision == 1;

    /// <summary>The raw revenue in units of 0.00001 USD, as attribution events carry it.</summary>
    public int revenue => ToRevenueUnits(rawRevenue);

    /// <summary>USD × 100 000, narrowed to single precision and rounded half to even.</summary>
    public static int ToRevenueUnits(double usd) => (int)MathF.Round((float)(usd * 100_000d), MidpointRounding.ToEven);

    /// <summary>The record of one ad-info record, the same way for every format.</summary>
    public static AdRequestFillData FillFrom(MediationAdInfo? adInfo)
    {
        var data = new AdRequestFillData(adInfo);
        if (adInfo is null)
        {
            return data;
        }

        data.currency = "USD";
        data.waterfallName = adInfo.Waterfall.Name;
        data.waterfallTestName = adInfo.Waterfall.TestName;
        data.rawRevenue = adInfo.Revenue;
        data.format = adInfo.Format;
        data.valueType = adInfo.RevenuePrecision;
        data.networkName = adInfo.NetworkName.ToLowerInvariant();
        data.responseTime = adInfo.LatencyMillis;
        data.networkPlacement = adInfo.NetworkPlacement;
        data.networkResponseTime = -1f;
        foreach (MediationNetworkResponse response in adInfo.Waterfall.NetworkResponses)
        {
            if (string.Equals(response.MediatedNetworkName, adInfo.NetworkName, StringComparison.Ordinal))
            {
                data.networkResponseTime = response.LatencyMillis;
                break;
            }
        }

        return data;
    }
}
