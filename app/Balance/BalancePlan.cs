namespace App.Balance;

/// <summary>One cell of the report: a level played at one upgrade level.</summary>
internal sealed record BalanceJob(int Index, string LevelTag, int Upgrade);

/// <summary>One worker process's share of a job: a run of races with its own seed.</summary>
/// <param name="TracesOxygen">Whether the worker writes its racers' oxygen for the level's curve.</param>
internal sealed record RaceChunk(int Index, BalanceJob Job, int Chunk, int Races, int Seed, bool TracesOxygen);

/// <summary>
/// Splits level × upgrade level into chunks of at most <see cref="ChunkRaces"/> races, so that a few slow levels
/// do not leave cores idle at the end. The split depends on the race count alone, never on the worker count, so the
/// same seed gives the same races on any machine.
/// </summary>
internal sealed class BalancePlan
{
    /// <summary>
    /// A worker takes about half a second to start and compile before its first race, and a race takes a few tenths;
    /// five races a chunk keeps start-up to a fraction of the work and still gives every core several chunks.
    /// </summary>
    public const int ChunkRaces = 5;

    private BalancePlan(IReadOnlyList<string> levels, IReadOnlyList<int> upgrades, int racesPerJob, int seed, List<BalanceJob> jobs, List<RaceChunk> chunks)
    {
        Levels = levels;
        Upgrades = upgrades;
        RacesPerJob = racesPerJob;
        Seed = seed;
        Jobs = jobs;
        Chunks = chunks;
    }

    public IReadOnlyList<string> Levels { get; }

    public IReadOnlyList<int> Upgrades { get; }

    public int RacesPerJob { get; }

    public int Seed { get; }

    /// <summary>Level by level, each at every upgrade level in the order asked.</summary>
    public IReadOnlyList<BalanceJob> Jobs { get; }

    /// <summary>
    /// First chunks of every job, then second chunks and so on: the oxygen traces and the first rows come in early,
    /// and the last round mixes levels rather than leaving one slow level to finish alone.
    /// </summary>
    public IReadOnlyList<RaceChunk> Chunks { get; }

    public int TotalRaces => Jobs.Count * RacesPerJob;

    /// <summary>The upgrade level of the oxygen curves: the lowest one asked.</summary>
    public int TraceUpgrade => Upgrades.Min();

    public static BalancePlan Create(IReadOnlyList<string> levels, IReadOnlyList<int> upgrades, int racesPerJob, int seed)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(upgrades);
        ArgumentOutOfRangeException.ThrowIfZero(levels.Count);
        ArgumentOutOfRangeException.ThrowIfZero(upgrades.Count);
        ArgumentOutOfRangeException.ThrowIfLessThan(racesPerJob, 1);

        var jobs = new List<BalanceJob>();
        foreach (string level in levels)
        {
            foreach (int upgrade in upgrades)
            {
                jobs.Add(new BalanceJob(jobs.Count, level, upgrade));
            }
        }

        int traceUpgrade = upgrades.Min();
        int chunksPerJob = (racesPerJob + ChunkRaces - 1) / ChunkRaces;
        var chunks = new List<RaceChunk>();
        for (int c = 0; c < chunksPerJob; c++)
        {
            int races = Math.Min(ChunkRaces, racesPerJob - (c * ChunkRaces));
            foreach (BalanceJob job in jobs)
            {
                bool trace = c == 0 && job.Upgrade == traceUpgrade;
                chunks.Add(new RaceChunk(chunks.Count, job, c, races, ChunkSeeds.Derive(seed, job.LevelTag, c), trace));
            }
        }

        return new BalancePlan(levels, upgrades, racesPerJob, seed, jobs, chunks);
    }
}
