using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Platform.Storage;

/// <summary>
/// What every local file store does with a file it cannot read: move it, with its sidecars, to a dated name beside it,
/// never delete it, so a person can still look at what was lost.
/// </summary>
public static class DamagedFile
{
    /// <summary>WAL and the journal are part of a SQLite file's state: a damaged file keeps them, a new one must not inherit them.</summary>
    public static readonly IReadOnlyList<string> SqliteSidecars = ["-wal", "-shm", "-journal"];

    /// <summary>True when <paramref name="ex"/> says the file is not a readable store, as opposed to busy or unreachable.</summary>
    public static bool IsSqliteDamage(Exception ex) =>
        ex is InvalidDataException
        || ex is SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB };

    /// <summary>
    /// Moves <paramref name="path"/> and its <paramref name="sidecars"/> to <c>path.damaged-YYYYMMDD-HHMMSS</c> (a counter
    /// is added when that name is taken). Returns the new path; throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the move fails.
    /// </summary>
    public static string MoveAside(string path, DateTime utcNow, IReadOnlyList<string>? sidecars = null)
    {
        IReadOnlyList<string> extra = sidecars ?? [];
        string stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.damaged-{stamp}";
        for (int n = 2; extra.Append("").Any(s => File.Exists(aside + s)); n++)
        {
            aside = string.Create(CultureInfo.InvariantCulture, $"{path}.damaged-{stamp}-{n}");
        }

        File.Move(path, aside);
        foreach (string sidecar in extra)
        {
            if (File.Exists(path + sidecar))
            {
                File.Move(path + sidecar, aside + sidecar);
            }
        }

        return aside;
    }

    /// <summary>An exception's message without its closing full stop, for one-line reports.</summary>
    public static string Reason(Exception ex) => ex.Message.TrimEnd('.');
}
