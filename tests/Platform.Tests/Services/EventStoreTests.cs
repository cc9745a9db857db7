/*
 * Exercises SqliteEventStore on a real file in a temporary directory, then opens a second
 * connection to check with SQL what reached the disk. Records queue in memory and are written by a
 * flush, by the engine's frame through EventStoreFlusher, or on disposal, so the order of record,
 * flush and read decides what a test sees. The cases cover batching, runs, damaged files and a
 * file that is locked for a while.
 */
using Microsoft.Data.Sqlite;
using Platform.Services.Events;
using Platform.Tests.Preferences;

namespace Platform.Tests.Services;

public sealed class EventStoreTests : IDisposable
{
    /// <summary>
    /// The fixed clock makes the name of a damaged file predictable: this time becomes
    /// 20260314-092653.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 14, 9, 26, 53, DateTimeKind.Utc);

    private readonly TempDirectory _dir = new();

    private string StorePath => _dir.File("events.db");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Opening the same path again after disposal starts a new run in the same file.
    /// </summary>
    private SqliteEventStore Open(Func<long>? frame = null) => new(StorePath, () => Now, frame);

    [Fact]
    public void A_frame_of_records_is_one_transaction_and_keeps_order_and_types()
    {
        using var world = new ServiceWorld();
        // The store takes its time and frame number from the engine, so records can be checked
        // against the frames stepped here.
        using var store = new SqliteEventStore(StorePath, () => world.World.Engine.Time.UtcNow, () => world.World.Engine.Time.FrameCount);
        world.World.Engine.AddSystem(new EventStoreFlusher(store));

        for (int i = 0; i < 40; i++)
        {
            // The text "5" looks like a number on purpose: it must be stored as text and not
            // turned into an integer.
            store.Record("event", "firebase", "e" + i, EventParameter.Integer("n", i), EventParameter.Floating("x", i + 0.5), EventParameter.Text("t", "5"));
        }

        // The frame hands its records to a worker; a flush waits for that write and finds nothing left to do.
        world.World.Step();
        store.Flush();
        // Forty records make one transaction, and the extra flush must not add an empty second
        // one.
        Assert.Equal((1, 0), (store.TransactionCount, store.PendingCount));
        world.World.Step();
        store.Record(new EventRecord("ad_revenue", "attribution", "mediation") { Value = 0.0125, Currency = "USD" });
        world.World.Step();
        store.Flush();

        Assert.Equal(2, store.TransactionCount);
        using SqliteConnection db = Db.Open(StorePath);
        Assert.Equal(41L, Scalar(db, "SELECT count(*) FROM events"));
        // The inner query sorts first, because group_concat alone does not promise an order.
        Assert.Equal("e0,e1,e2", Scalar(db, "SELECT group_concat(name) FROM (SELECT name FROM events ORDER BY id LIMIT 3)"));
        // Compares the declared type with SQLite's own storage class. Event 1 is the first record,
        // where x is 0.5 and so must be stored as real.
        Assert.Equal("integer:integer,floating:real,text:text",
            Scalar(db, "SELECT group_concat(type || ':' || typeof(value)) FROM (SELECT type, value FROM parameters WHERE event = 1 ORDER BY position)"));
        // Recorded between frames 2 and 3: it carries the last frame begun.
        Assert.Equal("2:1", Scalar(db, "SELECT frame || ':' || run FROM events WHERE name = 'mediation'"));
        Assert.Equal(0.0125, Scalar(db, "SELECT value FROM events WHERE name = 'mediation'"));
    }

    [Fact]
    public void A_reader_beside_a_live_store_sees_every_flushed_record_and_none_still_queued()
    {
        // What a run killed here leaves behind: the open store is never disposed.
        SqliteEventStore store = Open();
        store.Record("event", "gameanalytics", "flushed");
        store.Flush();
        store.Record("event", "gameanalytics", "still queued");

        using (SqliteConnection db = Db.Open(StorePath))
        {
            Assert.Equal("flushed", Scalar(db, "SELECT group_concat(name) FROM events"));
        }

        // Disposal comes after the reading, since it would write the queued record and the reader
        // would then see both.
        store.Dispose();
    }

    [Fact]
    public void A_second_run_appends_under_its_own_run()
    {
        using (SqliteEventStore first = Open())
        {
            // There is no flush here: disposing the store has to write what is still queued.
            first.Record("event", "firebase", "first run");
        }

        using (SqliteEventStore second = Open())
        {
            second.Record("event", "firebase", "second run");
        }

        using SqliteConnection db = Db.Open(StorePath);
        Assert.Equal("1:first run,2:second run", Scalar(db, "SELECT group_concat(run || ':' || name) FROM (SELECT run, name FROM events ORDER BY id)"));
        Assert.Equal(2L, Scalar(db, "SELECT count(*) FROM runs"));
    }

    /// <summary>
    /// Each row gives a label, a way to spoil the file before the store opens it, and words the
    /// logged error must contain. The last row has a version the store accepts but a runs table
    /// without the started_utc column, so checking the version number alone would not catch it.
    /// </summary>
    public static TheoryData<string, Action<string>, string> DamagedFiles => new()
    {
        { "not a database", path => File.WriteAllText(path, "this is not SQLite at all, just text that fills a page or so"), "not a database" },
        { "another program's tables", path => Db.Execute(path, "CREATE TABLE scores (player TEXT, points INTEGER)"), "not an event store" },
        { "a newer store", path => Db.Execute(path, "PRAGMA user_version = 9"), "version 9" },
        { "our version, a table changed", path => Db.Execute(path, "CREATE TABLE runs (id INTEGER PRIMARY KEY); PRAGMA user_version = 1"), "another layout" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_file_that_is_not_a_readable_store_is_moved_aside_and_replaced(string what, Action<string> damage, string reason)
    {
        damage(StorePath);
        // Read before the store opens the path, to compare with the moved file and show that its
        // content was kept.
        string original = File.ReadAllText(StorePath);
        using var log = new LogCapture(StorePath);

        using (SqliteEventStore store = Open())
        {
            store.Record("event", "firebase", "after " + what);
        }

        string aside = StorePath + ".damaged-20260314-092653";
        Assert.Equal(original, File.ReadAllText(aside));
        string error = Assert.Single(log.Errors);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.Contains(aside, error, StringComparison.Ordinal);
        using SqliteConnection db = Db.Open(StorePath);
        Assert.Equal("after " + what, Scalar(db, "SELECT name FROM events"));
    }

    [Fact]
    public void Records_wait_in_memory_while_the_file_cannot_be_written_and_go_out_in_order_later()
    {
        using var log = new LogCapture(StorePath);
        using SqliteEventStore store = Open();
        store.Record("event", "firebase", "one");
        // An open write transaction on a second connection holds SQLite's write lock, so both
        // flushes in this block fail without throwing. Leaving the block disposes the uncommitted
        // transaction, which rolls its row back and frees the lock.
        using (SqliteConnection blocker = Db.Open(StorePath))
        {
            using SqliteTransaction hold = blocker.BeginTransaction();
            using (SqliteCommand write = blocker.CreateCommand())
            {
                write.Transaction = hold;
                write.CommandText = "INSERT INTO runs (started_utc) VALUES ('x')";
                write.ExecuteNonQuery();
            }

            store.Flush();
            store.Record("event", "firebase", "two");
            store.Flush();
        }

        store.Record("event", "firebase", "three");
        store.Flush();

        // Two flushes failed but one error is logged, so a lasting block does not fill the log.
        Assert.Single(log.Errors);
        using SqliteConnection db = Db.Open(StorePath);
        Assert.Equal("one,two,three", Scalar(db, "SELECT group_concat(name) FROM (SELECT name FROM events ORDER BY id)"));
    }

    /// <summary>
    /// Returns the first column of the first row, boxed as SQLite's type. Counts therefore arrive
    /// as long, which is why they are compared with 41L and 2L.
    /// </summary>
    private static object? Scalar(SqliteConnection db, string sql)
    {
        using SqliteCommand command = db.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
