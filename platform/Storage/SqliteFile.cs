using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Platform.Storage;

/// <summary>How the local stores open their SQLite files.</summary>
public static class SqliteFile
{
    /// <summary>
    /// An open connection to <paramref name="path"/> (its folder made first when it may be created). Never pooled: a
    /// pooled handle would outlive Dispose and keep a moved-aside or removed file open. Another process holding the
    /// file costs the caller <paramref name="busySeconds"/>, not the 30 s default.
    /// </summary>
    public static SqliteConnection Open(string path, SqliteOpenMode mode, int busySeconds = 1)
    {
        if (mode == SqliteOpenMode.ReadWriteCreate)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        }

        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false,
            DefaultTimeout = busySeconds,
        }.ToString());
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Throws <see cref="InvalidDataException"/> when the file is damaged. Reading the tables finds most damage; the
    /// check also covers pages a read never visits, which would otherwise surface later as writes that fail for ever.
    /// </summary>
    public static void CheckIntegrity(SqliteConnection connection)
    {
        ArgumentNullException.ThrowIfNull(connection);
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        string check = Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
        if (check != "ok")
        {
            throw new InvalidDataException($"integrity check: {check}");
        }
    }
}
