/*
 * Opens an existing event store read-only and turns its rows back into event records or into
 * counts. Open checks the file and its schema before handing out a reader, and that reader holds
 * the one connection until it is disposed. Read and Count each build a SELECT, and Where adds both
 * the filter text and its bound values to the same command. Read then runs a second query to
 * attach the parameters, which sit in their own table.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Platform.Storage;

namespace Platform.Services.Events;

/// <summary>One record as the store keeps it.</summary>
public sealed record StoredEvent(long Id, long Run, DateTime Utc, long Frame, string Client, string Kind, string Name, double? Value, string? Currency)
{
    public IReadOnlyList<EventParameter> Parameters { get; init; } = [];
}

/// <summary>How many records share a client, kind and name, and when the first and last were made.</summary>
public sealed record EventCount(string Client, string Kind, string Name, long Count, DateTime First, DateTime Last);

/// <summary>Which records to read. Null filters take everything; a name with '*' matches any text in its place.</summary>
public sealed record EventQuery
{
    /// <summary>
    /// Compared exactly, upper and lower case included; so is the client.
    /// </summary>
    public string? Kind { get; init; }

    public string? Client { get; init; }

    public string? Name { get; init; }

    /// <summary>Only the newest this many; null for all.</summary>
    public int? Last { get; init; }
}

/// <summary>
/// Reads an event store without changing it (the inspector runs beside a game that may be writing). Opening a file
/// that is not a store of this version throws <see cref="InvalidDataException"/>; a missing file throws
/// <see cref="FileNotFoundException"/>.
/// </summary>
public sealed class EventStoreReader : IDisposable
{
    private readonly SqliteConnection _connection;

    /// <summary>
    /// Private, so a reader exists only after Open has passed the schema check.
    /// </summary>
    private EventStoreReader(SqliteConnection connection) => _connection = connection;

    public static EventStoreReader Open(string path)
    {
        // Tested first because a read-only open of a missing file would surface as a general
        // SQLite error, not as FileNotFoundException.
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"no event store at {path}", path);
        }

        SqliteConnection? connection = null;
        try
        {
            connection = SqliteFile.Open(path, SqliteOpenMode.ReadOnly, busySeconds: 5);
            // SQLite may notice that a file is no database only when the first statement runs, so
            // this check shares the try block with the open.
            EventStoreSchema.Check(connection);
            return new EventStoreReader(connection);
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode is SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT)
        {
            connection?.Dispose();
            throw new InvalidDataException(ex.Message.TrimEnd('.'), ex);
        }
        catch
        {
            // Other failures, such as a version mismatch, go on unchanged, but the connection must
            // be closed here because no reader exists yet to own it.
            connection?.Dispose();
            throw;
        }
    }

    /// <summary>The matching records, oldest first.</summary>
    public IReadOnlyList<StoredEvent> Read(EventQuery query)
    {
        ArgumentNullException.ThrowIfNull(query);
        var events = new List<StoredEvent>();
        using (SqliteCommand select = _connection.CreateCommand())
        {
            // Descending order lets LIMIT keep the newest rows: with ids 1 to 5 and Last = 2 this
            // yields 5, 4, which the reversal below turns into 4, 5.
            select.CommandText = "SELECT id, run, time_utc, frame, client, kind, name, value, currency FROM events"
                + Where(select, query) + " ORDER BY id DESC LIMIT $limit";
            // SQLite takes a negative limit as no limit, so null becomes -1, while a negative Last
            // is raised to 0 and returns nothing.
            select.Parameters.AddWithValue("$limit", query.Last is { } last ? Math.Max(0, last) : -1);
            using SqliteDataReader reader = select.ExecuteReader();
            while (reader.Read())
            {
                events.Add(new StoredEvent(
                    reader.GetInt64(0), reader.GetInt64(1), EventStoreSchema.ParseTime(reader.GetString(2)), reader.GetInt64(3),
                    reader.GetString(4), reader.GetString(5), reader.GetString(6),
                    reader.IsDBNull(7) ? null : reader.GetDouble(7), reader.IsDBNull(8) ? null : reader.GetString(8)));
            }
        }

        // Besides giving the promised order, this puts the lowest id first, which the id range in
        // WithParameters relies on.
        events.Reverse();
        return events.Count == 0 ? events : WithParameters(events);
    }

    /// <summary>Counts per client, kind and name, the most frequent first.</summary>
    public IReadOnlyList<EventCount> Count(EventQuery query)
    {
        ArgumentNullException.ThrowIfNull(query);
        using SqliteCommand select = _connection.CreateCommand();
        // Times are stored as text, so min and max compare text and rely on a format that sorts in
        // time order. The columns after the count settle ties, so equal counts come out in a fixed
        // order.
        select.CommandText = "SELECT client, kind, name, count(*), min(time_utc), max(time_utc) FROM events"
            + Where(select, query) + " GROUP BY client, kind, name ORDER BY count(*) DESC, name COLLATE NOCASE, name, client, kind";
        var counts = new List<EventCount>();
        using SqliteDataReader reader = select.ExecuteReader();
        while (reader.Read())
        {
            counts.Add(new EventCount(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3),
                EventStoreSchema.ParseTime(reader.GetString(4)), EventStoreSchema.ParseTime(reader.GetString(5))));
        }

        return counts;
    }

    public void Dispose() => _connection.Dispose();

    /// <summary>
    /// Returns the clause with its leading space, or nothing when no filter is set, and binds the
    /// values to the command as a side effect. Kind "event" with name "level*" gives " WHERE kind =
    /// $kind AND name GLOB $name".
    /// </summary>
    private static string Where(SqliteCommand command, EventQuery query)
    {
        var conditions = new List<string>();
        if (query.Kind is { } kind)
        {
            conditions.Add("kind = $kind");
            command.Parameters.AddWithValue("$kind", kind);
        }

        if (query.Client is { } client)
        {
            conditions.Add("client = $client");
            command.Parameters.AddWithValue("$client", client);
        }

        if (query.Name is { } name)
        {
            if (name.Contains('*', StringComparison.Ordinal))
            {
                // Only '*' is a wildcard here: the pattern's other GLOB characters are matched as themselves.
                conditions.Add("name GLOB $name");
                // The bracket is escaped first, since escaping '?' adds brackets of its own that
                // must stay as they are: "a[1]?*" becomes "a[[]1]?*" and then "a[[]1][?]*".
                command.Parameters.AddWithValue("$name", name.Replace("[", "[[]", StringComparison.Ordinal).Replace("?", "[?]", StringComparison.Ordinal));
            }
            else
            {
                conditions.Add("name = $name");
                command.Parameters.AddWithValue("$name", name);
            }
        }

        return conditions.Count == 0 ? "" : " WHERE " + string.Join(" AND ", conditions);
    }

    /// <summary>
    /// Needs a non-empty list in ascending id order. One query covers the whole id range instead of
    /// one per event; for events 3 and 7 it also loads the parameters of 4 to 6, which are then
    /// never looked up.
    /// </summary>
    private List<StoredEvent> WithParameters(List<StoredEvent> events)
    {
        var byEvent = new Dictionary<long, List<EventParameter>>();
        using (SqliteCommand select = _connection.CreateCommand())
        {
            select.CommandText = "SELECT event, section, key, type, value FROM parameters WHERE event BETWEEN $first AND $last ORDER BY event, position";
            select.Parameters.AddWithValue("$first", events[0].Id);
            select.Parameters.AddWithValue("$last", events[^1].Id);
            using SqliteDataReader reader = select.ExecuteReader();
            while (reader.Read())
            {
                long id = reader.GetInt64(0);
                // The type column says what was recorded, the field type what SQLite holds. They
                // differ for NaN and infinity, which the writer stores as text under "floating"
                // and the parse turns back into a double. A value that fits neither number type is
                // kept as text.
                EventValue value = reader.GetString(3) switch
                {
                    "integer" when reader.GetFieldType(4) == typeof(long) => EventValue.Of(reader.GetInt64(4)),
                    "floating" when reader.GetFieldType(4) == typeof(double) => EventValue.Of(reader.GetDouble(4)),
                    "floating" when double.TryParse(Text(reader, 4), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) => EventValue.Of(d),
                    _ => EventValue.Of(Text(reader, 4)),
                };
                if (!byEvent.TryGetValue(id, out List<EventParameter>? list))
                {
                    byEvent[id] = list = [];
                }

                list.Add(new EventParameter(reader.GetString(2), value, EventStoreSchema.ParseSection(reader.GetString(1))));
            }
        }

        // An event without parameters keeps its default empty list; the others are copied with
        // their list filled in.
        return events.ConvertAll(e => byEvent.TryGetValue(e.Id, out List<EventParameter>? p) ? e with { Parameters = p } : e);
    }

    /// <summary>
    /// Reads a column of whatever storage type as invariant text, with NULL as empty text, so an
    /// odd value does not stop the read.
    /// </summary>
    private static string Text(SqliteDataReader reader, int column) =>
        reader.IsDBNull(column) ? string.Empty : Convert.ToString(reader.GetValue(column), CultureInfo.InvariantCulture) ?? string.Empty;
}
