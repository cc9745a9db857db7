using System.Diagnostics;
using System.Globalization;
using App.Race;

namespace App.Balance;

/// <summary>
/// How far the run has come: jobs (level × upgrade level) and chunks done, races done, time spent and an estimate
/// of the time left from the pace of the races so far. On a terminal one bar redrawn in place, a few times a second;
/// elsewhere (a log, a pipe) a plain line each time a chunk ends. Workers report from many threads; one lock keeps
/// the counts and the lines whole.
/// </summary>
internal sealed class BalanceProgress
{
    private const int BarWidth = 24;
    private static readonly TimeSpan RedrawEvery = TimeSpan.FromMilliseconds(100);

    private readonly TextWriter _output;
    private readonly bool _terminal;
    private readonly Stopwatch _elapsed = Stopwatch.StartNew();
    private readonly int[] _chunksLeftPerJob;
    private readonly int _totalChunks;
    private readonly int _totalRaces;
    private readonly object _gate = new();
    private int _jobsDone;
    private int _chunksDone;
    private int _racesDone;
    private TimeSpan? _lastDrawn;

    public BalanceProgress(BalancePlan plan, TextWriter output, bool terminal)
    {
        ArgumentNullException.ThrowIfNull(plan);
        _output = output;
        _terminal = terminal;
        _chunksLeftPerJob = new int[plan.Jobs.Count];
        foreach (RaceChunk chunk in plan.Chunks)
        {
            _chunksLeftPerJob[chunk.Job.Index]++;
        }

        _totalChunks = plan.Chunks.Count;
        _totalRaces = plan.TotalRaces;
    }

    public TimeSpan Elapsed => _elapsed.Elapsed;

    public void RaceEnded(RaceReport race)
    {
        lock (_gate)
        {
            _racesDone++;
            if (_terminal && (_lastDrawn is not { } drawn || _elapsed.Elapsed - drawn >= RedrawEvery))
            {
                Draw();
            }
        }
    }

    public void ChunkEnded(ChunkResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        lock (_gate)
        {
            _chunksDone++;
            if (--_chunksLeftPerJob[result.Chunk.Job.Index] == 0)
            {
                _jobsDone++;
            }

            Draw();
        }
    }

    /// <summary>Ends the bar's line, so what follows starts on a line of its own.</summary>
    public void Finish()
    {
        lock (_gate)
        {
            if (_terminal && _lastDrawn is not null)
            {
                _output.WriteLine();
            }
        }
    }

    private void Draw()
    {
        TimeSpan elapsed = _elapsed.Elapsed;
        _lastDrawn = elapsed;
        string left = _racesDone == 0
            ? "estimating"
            : "about " + Clock(elapsed * ((_totalRaces - _racesDone) / (double)_racesDone)) + " left";
        string counts = string.Create(CultureInfo.InvariantCulture,
            $"jobs {_jobsDone}/{_chunksLeftPerJob.Length}, chunks {_chunksDone}/{_totalChunks}, races {_racesDone}/{_totalRaces}, {Clock(elapsed)} elapsed, {left}");
        if (_terminal)
        {
            int filled = _totalRaces == 0 ? BarWidth : _racesDone * BarWidth / _totalRaces;
            _output.Write($"\r[{new string('#', filled)}{new string('.', BarWidth - filled)}] {counts}\u001b[K");
            _output.Flush();
        }
        else
        {
            _output.WriteLine($"balance: {counts}");
        }
    }

    private static string Clock(TimeSpan t) => t.TotalHours >= 1
        ? t.ToString(@"h\:mm\:ss", CultureInfo.InvariantCulture)
        : t.ToString(@"m\:ss", CultureInfo.InvariantCulture);
}
