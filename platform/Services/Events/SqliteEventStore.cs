using System.Globalization;
using Microsoft.Data.Sqlite;
using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Services.Events;

/// <summary>
/// The event store in its own SQLite file. Records queue in memory and a flush writes the queue in one transaction,
/// so a frame's records cost one commit; at the end of a frame the engine hands the queue to a worker
/// (<see cref="BeginFlush"/>), so the writing never shows in the frame time. WAL with synchronous NORMAL: a commit
/// survives the process being killed (what the store must outlive) without a sync to disk per frame. Each open adds
/// a run, so the records of one launch can be told from the next. A file that is not a readable store is moved aside
/// (never deleted) and replaced.
/// </summary>
public sealed class SqliteEventStore : IEventStore, IDisposable
{
    /// <summary>Records kept while the disk refuses them; past this the oldest go, so a dead disk cannot eat the memory.</summary>
    internal const int MaxPending = 100_000;

    private readonly Func<DateTime> _utcNow;
    private readonly Func<long> _frame;
    private readonly object _queueGate = new();
    private readonly object _writeGate = new();
    private List<Stamped> _pending = [];
    private List<Stamped> _spare = [];
    private SqliteConnection? _connection;
    private long _run;
    private bool _failing;
    private long _dropped;
    private bool _disposed;
    private int _writing;

    /// <param name="path">The store's file; created with its folder when missing.</param>
    /// <param name="utcNow">Clock for the records' times and a damaged file's new name.</param>
    /// <param name="frame">The engine's frame counter, written beside each record.</param>
    public SqliteEventStore(string path, Func<DateTime> utcNow, Func<long>? frame = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(utcNow);
        FilePath = Path.GetFullPath(path);
        _utcNow = utcNow;
        _frame = frame ?? (() => 0);
        lock (_writeGate)
        {
            Open();
        }
    }

    public string FilePath { get; }

    /// <summary>Transactions committed so far; batching is measured by it.</summary>
    internal int TransactionCount { get; private set; }

    /// <summary>Records waiting for the next flush.</summary>
    public int PendingCount
    {
        get
        {
            lock (_queueGate)
            {
                return _pending.Count;
            }
        }
    }

    public void Record(EventRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var stamped = new Stamped(record, _utcNow(), _frame());
        lock (_queueGate)
        {
            if (_disposed)
            {
                return;
            }

            if (_pending.Count >= MaxPending)
            {
                // A tenth at a time, so a store that cannot write does not make every record cost a shift of the queue.
                int drop = MaxPending / 10;
                _pending.RemoveRange(0, drop);
                _dropped += drop;
            }

            _pending.Add(stamped);
        }
    }

    /// <summary>
    /// Writes what is queued on a worker and returns at once. While an earlier write is still going, the records wait
    /// and go out with the next one. <see cref="Flush"/> waits for a write in progress before it writes.
    /// </summary>
    public void BeginFlush()
    {
        if (PendingCount == 0 || Interlocked.CompareExchange(ref _writing, 1, 0) != 0)
        {
            return;
        }

        _ = Task.Run(() =>
        {
            try
            {
                Flush();
            }
            finally
            {
                Volatile.Write(ref _writing, 0);
            }
        });
    }

    public void Flush()
    {
        lock (_writeGate)
        {
            List<Stamped> batch;
            lock (_queueGate)
            {
                // A worker's write that comes after the close must not open the file again.
                if (_disposed || _pending.Count == 0)
                {
                    return;
                }

                batch = _pending;
                _pending = _spare;
                _spare = batch;
            }

            try
            {
                EnsureConnection();
                Write(_connection!, batch);
                TransactionCount++;
                if (_failing)
                {
                    _failing = false;
                    Log.Info(_dropped == 0
                        ? $"Event store: writing to {FilePath} again."
                        : string.Create(CultureInfo.InvariantCulture, $"Event store: writing to {FilePath} again; {_dropped} records were dropped meanwhile."));
                    _dropped = 0;
                }

                batch.Clear();
            }
            catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                // The batch goes back in front of what came meanwhile, in order, for the next flush.
                CloseConnection();
                lock (_queueGate)
                {
                    batch.AddRange(_pending);
                    _pending.Clear();
                    (_pending, _spare) = (batch, _pending);
                }

                if (!_failing)
                {
                    _failing = true;
                    Log.Error($"Event store: could not write to {FilePath} ({DamagedFile.Reason(ex)}); records wait for the next flush.");
                }
            }
        }
    }

    /// <summary>Flushes what is queued, then closes the file.</summary>
    public void Dispose()
    {
        lock (_writeGate)
        {
            Flush();
            lock (_queueGate)
            {
                _disposed = true;
            }

            CloseConnection();
        }
    }

    private void Open()
    {
        try
        {
            _connection = Connect();
        }
        catch (Exception ex) when (DamagedFile.IsSqliteDamage(ex))
        {
            CloseConnection();
            try
            {
                string aside = DamagedFile.MoveAside(FilePath, _utcNow(), DamagedFile.SqliteSidecars);
                Log.Error($"Event store: {FilePath} is not a readable store ({DamagedFile.Reason(ex)}); moved it to {aside} and started an empty store.");
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Event store: {FilePath} is not a readable store ({DamagedFile.Reason(ex)}) and could not be moved aside ({DamagedFile.Reason(move)}); records stay in memory.");
                return;
            }

            TryConnectAgain();
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Busy or unreachable is not damage: leave the file alone and try again at the next flush.
            CloseConnection();
            Log.Error($"Event store: cannot open {FilePath} ({DamagedFile.Reason(ex)}); records stay in memory until a flush can write them.");
        }
    }

    private void TryConnectAgain()
    {
        try
        {
            _connection = Connect();
        }
        catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            CloseConnection();
            Log.Error($"Event store: cannot create {FilePath} ({DamagedFile.Reason(again)}); records stay in memory until a flush can write them.");
        }
    }

    private void EnsureConnection()
    {
        if (_connection is not null && !File.Exists(FilePath))
        {
            // On Linux a handle on a removed file keeps writing into nothing.
            CloseConnection();
        }

        _connection ??= Connect();
    }

    private SqliteConnection Connect()
    {
        // An inspector reading at the same moment costs the frame a second at most.
        SqliteConnection connection = SqliteFile.Open(FilePath, SqliteOpenMode.ReadWriteCreate);
        try
        {
            SqliteFile.CheckIntegrity(connection);

            // Checked before anything is written, so a file that is not ours leaves exactly as it came.
            EventStoreSchema.Ensure(connection);
            EventStoreSchema.Execute(connection, null, "PRAGMA journal_mode = WAL");
            EventStoreSchema.Execute(connection, null, "PRAGMA synchronous = NORMAL");
            _run = StartRun(connection);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private long StartRun(SqliteConnection connection)
    {
        using SqliteCommand insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO runs (started_utc) VALUES ($t) RETURNING id";
        insert.Parameters.AddWithValue("$t", EventStoreSchema.TimeText(_utcNow()));
        return Convert.ToInt64(insert.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private void Write(SqliteConnection connection, List<Stamped> batch)
    {
        using SqliteTransaction transaction = connection.BeginTransaction();
        using SqliteCommand insertEvent = connection.CreateCommand();
        insertEvent.Transaction = transaction;
        insertEvent.CommandText =
            "INSERT INTO events (run, time_utc, frame, client, kind, name, value, currency) "
            + "VALUES ($run, $time, $frame, $client, $kind, $name, $value, $currency) RETURNING id";
        SqliteParameter run = insertEvent.Parameters.Add("$run", SqliteType.Integer);
        SqliteParameter time = insertEvent.Parameters.Add("$time", SqliteType.Text);
        SqliteParameter frame = insertEvent.Parameters.Add("$frame", SqliteType.Integer);
        SqliteParameter client = insertEvent.Parameters.Add("$client", SqliteType.Text);
        SqliteParameter kind = insertEvent.Parameters.Add("$kind", SqliteType.Text);
        SqliteParameter name = insertEvent.Parameters.Add("$name", SqliteType.Text);
        SqliteParameter value = insertEvent.Parameters.Add("$value", SqliteType.Real);
        SqliteParameter currency = insertEvent.Parameters.Add("$currency", SqliteType.Text);
        insertEvent.Prepare();

        using SqliteCommand insertParameter = connection.CreateCommand();
        insertParameter.Transaction = transaction;
        insertParameter.CommandText =
            "INSERT INTO parameters (event, position, section, key, type, value) VALUES ($event, $position, $section, $key, $type, $value)";
        SqliteParameter eventId = insertParameter.Parameters.Add("$event", SqliteType.Integer);
        SqliteParameter position = insertParameter.Parameters.Add("$position", SqliteType.Integer);
        SqliteParameter section = insertParameter.Parameters.Add("$section", SqliteType.Text);
        SqliteParameter key = insertParameter.Parameters.Add("$key", SqliteType.Text);
        SqliteParameter type = insertParameter.Parameters.Add("$type", SqliteType.Text);
        SqliteParameter parameterValue = insertParameter.Parameters.Add(new SqliteParameter { ParameterName = "$value" });

        run.Value = _run;
        foreach (Stamped s in batch)
        {
            EventRecord r = s.Record;
            time.Value = EventStoreSchema.TimeText(s.Utc);
            frame.Value = s.Frame;
            client.Value = r.Client;
            kind.Value = r.Kind;
            name.Value = r.Name;
            value.Value = r.Value is { } v && double.IsFinite(v) ? v : DBNull.Value;
            currency.Value = (object?)r.Currency ?? DBNull.Value;
            long id = Convert.ToInt64(insertEvent.ExecuteScalar(), CultureInfo.InvariantCulture);

            for (int i = 0; i < r.Parameters.Count; i++)
            {
                EventParameter p = r.Parameters[i];
                eventId.Value = id;
                position.Value = i;
                section.Value = EventStoreSchema.SectionName(p.Section);
                key.Value = p.Key;
                type.Value = EventStoreSchema.TypeName(p.Value.Type);
                (parameterValue.SqliteType, parameterValue.Value) = p.Value.Type switch
                {
                    EventValueType.Integer => (SqliteType.Integer, (object)p.Value.Integer),
                    // SQLite has no NaN or infinity: keep their text rather than lose the row.
                    EventValueType.Floating when !double.IsFinite(p.Value.Floating) => (SqliteType.Text, p.Value.ToString()),
                    EventValueType.Floating => (SqliteType.Real, p.Value.Floating),
                    _ => (SqliteType.Text, p.Value.TextValue ?? string.Empty),
                };
                insertParameter.ExecuteNonQuery();
            }
        }

        transaction.Commit();
    }

    private void CloseConnection()
    {
        _connection?.Dispose();
        _connection = null;
    }

    private readonly record struct Stamped(EventRecord Record, DateTime Utc, long Frame);
}
