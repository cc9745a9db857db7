using App.Balance;

namespace App.Tests.Balance;

public sealed class BalancePlanTests
{
    [Theory]
    // Pinned: a change here changes every report made with the same seed before it.
    [InlineData(1, "dunes-01", 0, 1498585133)]
    [InlineData(1, "dunes-01", 1, 1498585314)]
    [InlineData(1, "summit-01", 0, 2136758796)]
    [InlineData(-7, "dunes-01", 0, 2099028939)]
    public void A_chunk_seed_follows_from_the_run_seed_the_level_and_the_chunk_alone(int seed, string level, int chunk, int expected)
    {
        Assert.Equal(expected, ChunkSeeds.Derive(seed, level, chunk));
    }

    [Fact]
    public void Jobs_split_into_chunks_of_five_that_share_their_seeds_across_upgrade_levels()
    {
        BalancePlan plan = BalancePlan.Create(["dunes-01", "canyon-02"], [10, 0], racesPerJob: 12, seed: 3);

        Assert.Equal(["dunes-01/10", "dunes-01/0", "canyon-02/10", "canyon-02/0"], plan.Jobs.Select(j => $"{j.LevelTag}/{j.Upgrade}"));
        Assert.Equal(48, plan.TotalRaces);
        foreach (BalanceJob job in plan.Jobs)
        {
            RaceChunk[] chunks = [.. plan.Chunks.Where(c => c.Job == job)];
            Assert.Equal([5, 5, 2], chunks.Select(c => c.Races));
            Assert.Equal(chunks.Select(c => ChunkSeeds.Derive(3, job.LevelTag, c.Chunk)), chunks.Select(c => c.Seed));
        }

        // First chunks of every job come first, so the traces and the first rows arrive early.
        Assert.Equal([0, 0, 0, 0, 1, 1, 1, 1, 2, 2, 2, 2], plan.Chunks.Select(c => c.Chunk));
        Assert.Equal(Enumerable.Range(0, 12), plan.Chunks.Select(c => c.Index));

        // One traced race per level, at the lowest upgrade level asked.
        Assert.Equal(["dunes-01/0", "canyon-02/0"], plan.Chunks.Where(c => c.TracesOxygen).Select(c => $"{c.Job.LevelTag}/{c.Job.Upgrade}"));
        Assert.All(plan.Chunks.Where(c => c.TracesOxygen), c => Assert.Equal(0, c.Chunk));
    }
}
