/*
 * Gives preference tests a folder of their own, a view of the log limited to that folder, and
 * direct access to the database file. The first two undo their effect on disposal, while the
 * database helpers open a fresh connection for each call.
 */
using Microsoft.Data.Sqlite;
using Platform.Diagnostics;

namespace Platform.Tests.Preferences;

/// <summary>A fresh folder per test, removed afterwards.</summary>
internal sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        // The random part keeps tests that run at the same time out of each other's folders.
        FullPath = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(FullPath);
    }

    public string FullPath { get; }

    public string File(string name) => Path.Combine(FullPath, name);

    public void Dispose() => Directory.Delete(FullPath, recursive: true);
}

/// <summary>Captures log lines that mention one folder, so tests running beside us cannot leak into the count.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly CapturingLogSink _sink = new();
    private readonly string _mention;

    public LogCapture(string mention)
    {
        _mention = mention;
        Log.AddSink(_sink);
    }

    /// <summary>
    /// Filters anew on each read, so a list taken earlier does not grow.
    /// </summary>
    public List<string> Errors => _sink.Errors.Where(m => m.Contains(_mention, StringComparison.Ordinal)).ToList();

    public List<string> Warnings => _sink.Warnings.Where(m => m.Contains(_mention, StringComparison.Ordinal)).ToList();

    public void Dispose() => Log.RemoveSink(_sink);
}

/// <summary>A second, independent connection: sees only what the store has committed.</summary>
internal static class Db
{
    /// <summary>
    /// The caller must dispose the connection. With pooling on, the file could stay open after that
    /// and block deletion of the folder.
    /// </summary>
    public static SqliteConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    public static void Execute(string path, string sql)
    {
        using SqliteConnection connection = Open(path);
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public static long Count(string path)
    {
        using SqliteConnection connection = Open(path);
        using SqliteCommand command = connection.CreateCommand();
        // Throws if the table does not exist yet; otherwise count yields one 64-bit value, even
        // for no rows.
        command.CommandText = "SELECT count(*) FROM preferences";
        return (long)command.ExecuteScalar()!;
    }
}
