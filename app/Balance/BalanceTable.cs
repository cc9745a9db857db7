using App.Race;

namespace App.Balance;

/// <summary>One row of the report: a level at one upgrade level, over all its races.</summary>
/// <param name="MedianWonRaceSeconds">Null when no race was won.</param>
/// <param name="WallSeconds">The wall time of the row's worker processes, start-up included, added up.</param>
internal sealed record BalanceRow(string LevelTag, int Upgrade, int Races, int Wins, double MedianRaceSeconds, double? MedianWonRaceSeconds,
    double BotsFinishedPerRace, double BotsDiedPerRace, double MoneyPerRace, double WallSeconds)
{
    public double WinRate => (double)Wins / Races;
}

/// <summary>Turns the workers' race lines into the report's rows.</summary>
internal static class BalanceTable
{
    /// <summary>One row per job, in the plan's order; the chunks are taken in their own order, so rows never depend on timing.</summary>
    public static IReadOnlyList<BalanceRow> Rows(BalancePlan plan, IReadOnlyList<ChunkResult> results)
    {
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(results);
        return [.. plan.Jobs.Select(job =>
        {
            ChunkResult[] chunks = [.. results.Where(r => r.Chunk.Job == job).OrderBy(r => r.Chunk.Chunk)];
            return Row(job.LevelTag, job.Upgrade, [.. chunks.SelectMany(c => c.Races)], chunks.Sum(c => c.WallSeconds));
        })];
    }

    public static BalanceRow Row(string levelTag, int upgrade, IReadOnlyList<RaceReport> races, double wallSeconds)
    {
        ArgumentNullException.ThrowIfNull(races);
        ArgumentOutOfRangeException.ThrowIfZero(races.Count);
        RaceReport[] won = [.. races.Where(r => r.Success)];
        return new BalanceRow(
            levelTag,
            upgrade,
            races.Count,
            won.Length,
            Median(races.Select(r => r.SimSeconds)) ?? 0,
            Median(won.Select(r => r.SimSeconds)),
            races.Average(r => r.BotsFinished),
            races.Average(r => r.BotsDied),
            races.Average(r => r.EarnedMoney),
            wallSeconds);
    }

    /// <summary>The middle value, or the mean of the two middle ones; null for no values.</summary>
    public static double? Median(IEnumerable<double> values)
    {
        double[] sorted = [.. values.Order()];
        if (sorted.Length == 0)
        {
            return null;
        }

        int middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }
}
