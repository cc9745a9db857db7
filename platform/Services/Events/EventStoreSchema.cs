/*
 * Defines the event store's layout and the text forms of sections, value types and times, so that
 * writing and reading agree. A writer calls Ensure, which builds the tables in an empty file and
 * otherwise verifies them; a reader calls Check, which only verifies. Both compare the version
 * first and then the columns through CheckTables, and report a mismatch as InvalidDataException.
 * The class keeps no state and works on the connection it is given.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Platform.Services.Events;

/// <summary>
/// The event store's tables, shared by the writer and the inspector. The version lives in SQLite's user_version; a
/// file of another version, or with tables that are not ours, is refused rather than written into.
/// </summary>
internal static class EventStoreSchema
{
    /// <summary>
    /// Must match exactly: after a change here, files carrying the earlier number are refused, as
    /// nothing in this class converts them.
    /// </summary>
    public const long Version = 1;

    /// <summary>
    /// Names and order must agree with the CREATE TABLE text in Ensure. A new file is not compared
    /// when it is created, so a difference would show only at the next open.
    /// </summary>
    private static readonly (string Table, string[] Columns)[] Tables =
    [
        ("runs", ["id", "started_utc"]),
        ("events", ["id", "run", "time_utc", "frame", "client", "kind", "name", "value", "currency"]),
        ("parameters", ["event", "position", "section", "key", "type", "value"]),
    ];

    /// <summary>Creates the tables in an empty file; throws <see cref="InvalidDataException"/> for a file that is not a store of this version.</summary>
    public static void Ensure(SqliteConnection connection)
    {
        long version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        // Counts indexes, views and triggers as well as tables, so zero means the file holds no
        // schema at all.
        long tables = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture);
        // Both tests are needed: a new file has version 0, but so does another program's database
        // that never set one.
        if (version == 0 && tables == 0)
        {
            using SqliteTransaction transaction = connection.BeginTransaction();
            Execute(connection, transaction, """
                CREATE TABLE runs (id INTEGER PRIMARY KEY, started_utc TEXT NOT NULL);
                CREATE TABLE events (
                    id INTEGER PRIMARY KEY,
                    run INTEGER NOT NULL REFERENCES runs (id),
                    time_utc TEXT NOT NULL,
                    frame INTEGER NOT NULL,
                    client TEXT NOT NULL,
                    kind TEXT NOT NULL,
                    name TEXT NOT NULL,
                    value REAL,
                    currency TEXT);
                CREATE INDEX events_by_kind ON events (kind, id);
                CREATE INDEX events_by_name ON events (name, id);
                -- no type on value: SQLite then keeps each value as the integer, real or text it was written as
                CREATE TABLE parameters (
                    event INTEGER NOT NULL REFERENCES events (id),
                    position INTEGER NOT NULL,
                    section TEXT NOT NULL,
                    key TEXT NOT NULL,
                    type TEXT NOT NULL,
                    value,
                    PRIMARY KEY (event, position)) WITHOUT ROWID;
                """);
            Execute(connection, transaction, string.Create(CultureInfo.InvariantCulture, $"PRAGMA user_version = {Version}"));
            transaction.Commit();
            return;
        }

        if (version != Version)
        {
            // Version 0 gets here only when the file already holds something.
            throw new InvalidDataException(version == 0
                ? "a SQLite file that is not an event store"
                : string.Create(CultureInfo.InvariantCulture, $"event store version {version}; this program reads version {Version}"));
        }

        CheckTables(connection);
    }

    /// <summary>For readers: the same checks without creating anything.</summary>
    public static void Check(SqliteConnection connection)
    {
        // An empty file reads as version 0 and is refused here, where Ensure would fill it.
        long version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version != Version)
        {
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"event store version {version}; this program reads version {Version}"));
        }

        CheckTables(connection);
    }

    /// <summary>
    /// These names are stored in the file and must stay paired with ParseSection, which reads an
    /// unknown name as a plain parameter.
    /// </summary>
    public static string SectionName(EventSection section) => section switch
    {
        EventSection.Callback => "callback",
        EventSection.Partner => "partner",
        _ => "parameter",
    };

    public static EventSection ParseSection(string text) => text switch
    {
        "callback" => EventSection.Callback,
        "partner" => EventSection.Partner,
        _ => EventSection.Parameter,
    };

    /// <summary>
    /// EventStoreReader matches these same words when it restores a value; a number type renamed
    /// only here would come back as text.
    /// </summary>
    public static string TypeName(EventValueType type) => type switch
    {
        EventValueType.Integer => "integer",
        EventValueType.Floating => "floating",
        _ => "text",
    };

    public static string TimeText(DateTime utc) => UtcText.Of(utc);

    /// <summary>
    /// Text that does not parse becomes DateTime.MinValue, so one bad time does not fail the whole
    /// read.
    /// </summary>
    public static DateTime ParseTime(string text) =>
        UtcText.TryParse(text, out DateTime t) ? t : DateTime.MinValue;

    private static void CheckTables(SqliteConnection connection)
    {
        foreach ((string table, string[] expected) in Tables)
        {
            var columns = new List<string>();
            using SqliteCommand info = connection.CreateCommand();
            info.CommandText = "SELECT name FROM pragma_table_info($table)";
            info.Parameters.AddWithValue("$table", table);
            using SqliteDataReader reader = info.ExecuteReader();
            while (reader.Read())
            {
                columns.Add(reader.GetString(0));
            }

            // Order counts and letter case does not; an extra column is refused too. Column types
            // and indexes are not compared.
            if (!columns.SequenceEqual(expected, StringComparer.OrdinalIgnoreCase))
            {
                throw new InvalidDataException(columns.Count == 0 ? $"the {table} table is missing" : $"the {table} table has another layout");
            }
        }
    }

    /// <summary>
    /// Gives the first column of the first row, or null when there is no row.
    /// </summary>
    internal static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// Pass the connection's open transaction, or null when none is open: Microsoft.Data.Sqlite
    /// refuses a command whose transaction is not the current one. The text may hold several
    /// statements.
    /// </summary>
    internal static void Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
