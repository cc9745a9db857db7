using System.Globalization;
using Microsoft.Data.Sqlite;
using Platform.Diagnostics;
using Platform.Storage;

namespace Platform.Preferences;

/// <summary>
/// Preferences in a SQLite file. Every value is held in memory from the moment the store opens, so reads never
/// touch the disk; <see cref="Flush"/> writes the keys changed since the last successful flush in one transaction.
/// Anything not flushed is lost when the process ends, exactly as after a crash: <see cref="Dispose"/> does not flush.
/// A file that is not a readable store is moved aside (never deleted) and replaced by an empty store.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    private readonly Func<DateTime> _utcNow;
    private readonly PreferenceValues _values = new();
    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private SqliteConnection? _connection;
    private bool _disposed;

    /// <param name="path">The store's file; created with its folder when missing.</param>
    /// <param name="utcNow">Clock for naming a damaged file when it is moved aside.</param>
    public SqlitePreferenceStore(string path, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FilePath = Path.GetFullPath(path);
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        Open();
    }

    public string FilePath { get; }

    /// <summary>Why the last flush failed, or null when it wrote everything (or there was nothing to write).</summary>
    public string? FlushError { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            return _values.GetInt(key, defaultValue);
        }
    }

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            return _values.GetFloat(key, defaultValue);
        }
    }

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            return _values.GetString(key, defaultValue);
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    public void Flush()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                Log.Error($"Preferences: flush of {FilePath} after the store was closed; nothing written.");
                return;
            }

            if (_dirty.Count == 0)
            {
                return;
            }

            try
            {
                EnsureConnection();
                WriteDirty(_connection!);
                _dirty.Clear();
                FlushError = null;
            }
            catch (Exception ex)
            {
                // A failed save must never take the game down: the changes stay dirty for the next flush.
                // Drop the handle: after a disk error or a removed file the next flush starts from a fresh open.
                CloseConnection();
                FlushError = Reason(ex);
                Log.Error($"Preferences: could not write {_dirty.Count} changed values to {FilePath} ({Reason(ex)}); they stay pending for the next flush.");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            CloseConnection();
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        lock (_gate)
        {
            _values.Set(key, value);
            _dirty.Add(key);
        }
    }

    private void Open()
    {
        try
        {
            _connection = Connect();
            foreach ((string key, PreferenceValue value) in Load(_connection))
            {
                _values.Set(key, value);
            }
        }
        catch (Exception ex) when (DamagedFile.IsSqliteDamage(ex))
        {
            CloseConnection();
            if (!MoveAside(Reason(ex)))
            {
                return;
            }

            try
            {
                _connection = Connect();
            }
            catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences: cannot create {FilePath} ({Reason(again)}); values stay in memory until a flush can write them.");
            }
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Busy, locked or unreadable is not damage: leave the file alone and try again at the next flush.
            CloseConnection();
            Log.Error($"Preferences: cannot open {FilePath} ({Reason(ex)}); values stay in memory until a flush can write them.");
        }
    }

    private void EnsureConnection()
    {
        if (_connection is not null && !File.Exists(FilePath))
        {
            // On Linux a handle on a removed file keeps writing into nothing.
            CloseConnection();
        }

        if (_connection is null)
        {
            bool existed = File.Exists(FilePath);
            _connection = Connect();
            if (!existed)
            {
                Log.Warning($"Preferences: {FilePath} was missing; writing every value again.");
                _dirty.UnionWith(_values.Keys);
            }
        }
    }

    private SqliteConnection Connect()
    {
        SqliteConnection connection = SqliteFile.Open(FilePath, SqliteOpenMode.ReadWriteCreate);
        try
        {
            SqliteFile.CheckIntegrity(connection);
            EnsureLayout(connection);

            // Durability: WAL with synchronous FULL makes each flush one commit with one sync of the log, so a
            // flush that returned survives a power cut as well as a crash; the key count only adds page writes.
            // NORMAL would skip that sync, and a power cut could then undo the flush made as the app was sent away.
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Creates the table in an empty file; refuses a file whose tables are not ours rather than writing into it.</summary>
    private static void EnsureLayout(SqliteConnection connection)
    {
        var columns = new Dictionary<string, long>(StringComparer.OrdinalIgnoreCase);
        using (SqliteCommand info = connection.CreateCommand())
        {
            info.CommandText = "SELECT name, pk FROM pragma_table_info('preferences')";
            using SqliteDataReader reader = info.ExecuteReader();
            while (reader.Read())
            {
                columns[reader.GetString(0)] = reader.GetInt64(1);
            }
        }

        if (columns.Count == 0)
        {
            if (Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture) != 0)
            {
                throw new InvalidDataException("a SQLite file without a preferences table");
            }

            Execute(connection, "CREATE TABLE preferences (key TEXT NOT NULL PRIMARY KEY, type INTEGER NOT NULL, value TEXT NOT NULL) WITHOUT ROWID");
            return;
        }

        bool ours = columns.Count == 3
            && columns.GetValueOrDefault("key", -1) == 1
            && columns.GetValueOrDefault("type", -1) == 0
            && columns.GetValueOrDefault("value", -1) == 0;
        if (!ours)
        {
            throw new InvalidDataException("the preferences table has another layout");
        }
    }

    /// <summary>Reads everything before touching the map, so a file that fails half-way leaves no half of it behind.</summary>
    private List<(string Key, PreferenceValue Value)> Load(SqliteConnection connection)
    {
        var loaded = new List<(string, PreferenceValue)>();
        using SqliteCommand select = connection.CreateCommand();
        select.CommandText = "SELECT key, type, value FROM preferences";
        using SqliteDataReader reader = select.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.IsDBNull(0) ? "" : reader.GetString(0);
            if (!reader.IsDBNull(1) && !reader.IsDBNull(2)
                && PreferenceValue.TryParse(reader.GetInt64(1), reader.GetString(2), out PreferenceValue value))
            {
                loaded.Add((key, value));
            }
            else
            {
                // Left in the file untouched; only a new write of the key replaces it.
                Log.Warning($"Preferences: ignoring unreadable entry '{key}' in {FilePath}.");
            }
        }

        return loaded;
    }

    private void WriteDirty(SqliteConnection connection)
    {
        using SqliteTransaction transaction = connection.BeginTransaction();
        using SqliteCommand upsert = connection.CreateCommand();
        upsert.Transaction = transaction;
        upsert.CommandText =
            "INSERT INTO preferences (key, type, value) VALUES ($key, $type, $value) "
            + "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
        SqliteParameter key = upsert.Parameters.Add("$key", SqliteType.Text);
        SqliteParameter type = upsert.Parameters.Add("$type", SqliteType.Integer);
        SqliteParameter text = upsert.Parameters.Add("$value", SqliteType.Text);
        upsert.Prepare();
        foreach (string dirtyKey in _dirty)
        {
            PreferenceValue value = _values[dirtyKey];
            key.Value = dirtyKey;
            type.Value = (long)value.Kind;
            text.Value = value.ToText();
            upsert.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    /// <summary>Moves the file and its sidecars to a dated name beside it and reports both paths in one line.</summary>
    private bool MoveAside(string reason)
    {
        try
        {
            string aside = DamagedFile.MoveAside(FilePath, _utcNow(), DamagedFile.SqliteSidecars);
            Log.Error($"Preferences: {FilePath} is not a readable store ({reason}); moved it to {aside} and started an empty store.");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: {FilePath} is not a readable store ({reason}) and could not be moved aside ({Reason(ex)}); values stay in memory only.");
            return false;
        }
    }

    private static string Reason(Exception ex) => ex.Message.TrimEnd('.');

    private void CloseConnection()
    {
        _connection?.Dispose();
        _connection = null;
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
