namespace App.Balance;

/// <summary>
/// Keeps <c>workers</c> worker processes going until every chunk has run, each in a fresh data directory holding
/// its upgrade levels. The first failure stops the rest: a report with a hole in it would read as a real result.
/// </summary>
internal static class WorkerPool
{
    /// <returns>The results in the plan's chunk order, whatever order the workers ended in.</returns>
    /// <exception cref="WorkerFailedException">A worker failed; the others were stopped.</exception>
    /// <exception cref="OperationCanceledException">The run was cancelled; the workers were stopped.</exception>
    public static async Task<IReadOnlyList<ChunkResult>> RunAsync(BalancePlan plan, int workers, WorkerCommand command, UpgradeSeeding upgrades,
        string workDirectory, Func<RaceChunk, string?> oxygenTracePath, BalanceProgress progress, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(upgrades);
        ArgumentNullException.ThrowIfNull(oxygenTracePath);
        ArgumentNullException.ThrowIfNull(progress);
        var results = new ChunkResult?[plan.Chunks.Count];
        int next = -1;
        Exception? failure = null;
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancellation);

        async Task TakeChunksAsync()
        {
            while (!stop.IsCancellationRequested)
            {
                int i = Interlocked.Increment(ref next);
                if (i >= results.Length)
                {
                    return;
                }

                RaceChunk chunk = plan.Chunks[i];
                string dataDirectory = Path.Combine(workDirectory, $"chunk-{chunk.Index:000}");
                try
                {
                    try
                    {
                        upgrades.Write(dataDirectory, chunk.Job.Upgrade);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
                    {
                        throw new WorkerFailedException(chunk, $"could not be given its upgrade levels: {e.Message}", []);
                    }

                    ChunkResult result = await ChunkWorker.RunAsync(command, chunk, dataDirectory, oxygenTracePath(chunk), progress.RaceEnded, stop.Token)
                        .ConfigureAwait(false);
                    results[i] = result;
                    progress.ChunkEnded(result);
                }
                catch (OperationCanceledException) when (stop.IsCancellationRequested)
                {
                    return;
                }
                catch (Exception e)
                {
                    // A fault of this process (not only a worker's) must stop the other workers too.
                    Interlocked.CompareExchange(ref failure, e, null);
                    await stop.CancelAsync().ConfigureAwait(false);
                    return;
                }
            }
        }

        await Task.WhenAll(Enumerable.Range(0, Math.Min(workers, results.Length)).Select(_ => Task.Run(TakeChunksAsync))).ConfigureAwait(false);
        cancellation.ThrowIfCancellationRequested();
        if (failure is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        }

        return [.. results.Select(r => r ?? throw new InvalidOperationException("a chunk was left without a result"))];
    }
}
