using Platform.Core;

namespace Platform.Services.Ads.Local;

/// <summary>What one load came to: the ad or the error, and how many milliseconds it took to find out.</summary>
internal readonly record struct LoadOutcome(long LatencyMillis, MediationAdInfo? Ad, MediationError? Error);

/// <summary>
/// Runs an ad unit's waterfall: asks its networks in order, each answering after a latency drawn from its range,
/// failing with its error rate and filling with its fill rate, until one fills or the load time-out runs out.
/// Networks that do not serve the format are passed over. Every draw comes from one seeded source, in a fixed
/// order per load, so a seeded run gets the same ads at the same moments.
/// </summary>
internal sealed class WaterfallSimulator(RandomSource random)
{
    /// <summary>Revenue figures are kept to this many decimals, as networks report them.</summary>
    private const int RevenueDecimals = 8;

    public LoadOutcome Run(MediationSettings settings, AdUnitSettings unit)
    {
        WaterfallSettings waterfall = settings.FindWaterfall(unit.Waterfall)
                                      ?? throw new InvalidOperationException($"ad unit \"{unit.Id}\" names no known waterfall");
        bool forceNoFill = settings.For(unit.Format).ForceNoFill;
        var responses = new List<MediationNetworkResponse>(waterfall.Networks.Count);
        long elapsed = 0;
        bool timedOut = false;
        NetworkSettings? winner = null;
        foreach (string name in waterfall.Networks)
        {
            NetworkSettings? network = settings.FindNetwork(name);
            if (network?.Formats.For(unit.Format) is null)
            {
                continue;
            }

            long latency = (long)Math.Round(Draw(network.LatencyMs.Min, network.LatencyMs.Max));
            if (elapsed + latency > settings.LoadTimeoutMs)
            {
                long waited = settings.LoadTimeoutMs - elapsed;
                responses.Add(new MediationNetworkResponse(network.Name, waited, MediationNetworkOutcome.Failed,
                    new MediationError(MediationErrorCodes.Timeout, "Timed out")));
                elapsed = settings.LoadTimeoutMs;
                timedOut = true;
                break;
            }

            elapsed += latency;
            if (random.NextDouble() < network.ErrorRate)
            {
                responses.Add(new MediationNetworkResponse(network.Name, latency, MediationNetworkOutcome.Failed,
                    new MediationError(MediationErrorCodes.NetworkError, "Network error")));
                continue;
            }

            if (forceNoFill || !(random.NextDouble() < network.FillRate))
            {
                responses.Add(new MediationNetworkResponse(network.Name, latency, MediationNetworkOutcome.NoFill,
                    new MediationError(MediationErrorCodes.NoFill, "No fill")));
                continue;
            }

            responses.Add(new MediationNetworkResponse(network.Name, latency, MediationNetworkOutcome.Filled));
            winner = network;
            break;
        }

        var answered = new MediationWaterfall(waterfall.Name, waterfall.TestName, elapsed, responses);
        if (winner is not null)
        {
            return new LoadOutcome(elapsed, MakeAd(unit, winner, answered), null);
        }

        MediationError error = timedOut ? MediationError.Timeout(answered)
            : responses.Count > 0 && responses.TrueForAll(static r => r.Outcome == MediationNetworkOutcome.Failed) ? MediationError.NetworkError(answered)
            : MediationError.NoFill(answered);
        return new LoadOutcome(elapsed, null, error);
    }

    private MediationAdInfo MakeAd(AdUnitSettings unit, NetworkSettings network, MediationWaterfall waterfall)
    {
        NetworkFormatSettings format = network.Formats.For(unit.Format)!;
        double revenue = network.UndisclosedRevenue || format.Revenue is null
            ? MediationAdInfo.UndisclosedRevenue
            : Math.Round(Draw(format.Revenue.Min, format.Revenue.Max), RevenueDecimals);
        return new MediationAdInfo(unit.Id, unit.Format.ToText(), network.Name, format.Placement, revenue, network.RevenuePrecision, waterfall);
    }

    private double Draw(double min, double max) => min + ((max - min) * random.NextDouble());
}
