/*
 * Checks a typed key-value preference store by writing through it, closing it and opening a new
 * one over the same path. A set is visible to reads at once, while only a flush carries it into
 * the file, so most tests follow set, flush, dispose, reopen and read. The fixture gives the tests
 * one path inside a temporary directory and a clock that stands still. Db changes or counts rows
 * in the same file behind the store's back, and LogCapture collects the warnings and errors that
 * the failure tests count.
 */
using Platform.Preferences;

namespace Platform.Tests.Preferences;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The fixed clock makes the name of a set-aside file predictable: 23:15:00 on 22 December 2026
    /// becomes the suffix 20261222-231500.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 22, 23, 15, 0, DateTimeKind.Utc);

    private readonly TempDirectory _dir = new();

    private string StorePath => _dir.File("prefs.db");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Builds a new store over the same path at each call, so a second call after a dispose acts as
    /// a restart of the program.
    /// </summary>
    private SqlitePreferenceStore OpenStore() => new(StorePath, () => Now);

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void ReadsSeeWritesAtOnceAndTypesDoNotMix(string kind)
    {
        IPreferenceStore store = kind == "memory" ? new MemoryPreferenceStore() : OpenStore();
        try
        {
            store.SetInt("n", 7);
            store.SetFloat("f", 0.5f);
            store.SetString("s", "text");

            Assert.Equal(7, store.GetInt("n"));
            Assert.Equal(0.5f, store.GetFloat("f"));
            Assert.Equal("text", store.GetString("s"));
            Assert.Equal(-1, store.GetInt("missing", -1));

            // A key read as another type counts as absent and yields the caller's default. The int
            // 7 under "n" is not converted to 7f either; the read gives 2f.
            Assert.Equal(-1, store.GetInt("s", -1));
            Assert.Equal(2f, store.GetFloat("n", 2f));
            Assert.Equal("none", store.GetString("f", "none"));

            // Writing a key with a new type replaces the old entry, so the int 7 must be gone and
            // not linger beside the string.
            store.SetString("n", "now a string");
            Assert.Equal(-1, store.GetInt("n", -1));
            Assert.Equal("now a string", store.GetString("n"));
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    [Fact]
    public void OnlyFlushedWritesSurviveAReopen()
    {
        using (SqlitePreferenceStore store = OpenStore())
        {
            store.SetInt("CompletedLevelCount", 1);
            store.Flush();
            // These two writes come after the flush, so they live only in memory and must be lost
            // with this store. The next session sees 1, not 2, and no date.
            store.SetInt("CompletedLevelCount", 2);
            store.SetString("LastSessionDate", "12/22/2026 23:15:00");
        }

        // Closing without a flush stands for the process dying here.
        using (SqlitePreferenceStore store = OpenStore())
        {
            Assert.Equal(1, store.GetInt("CompletedLevelCount"));
            Assert.Equal("None", store.GetString("LastSessionDate", "None"));
            // A value that was loaded from the file, not set in this session, must also be
            // replaceable, which the third opening confirms.
            store.SetInt("CompletedLevelCount", 3);
            store.Flush();
        }

        using (SqlitePreferenceStore store = OpenStore())
        {
            Assert.Equal(3, store.GetInt("CompletedLevelCount"));
        }
    }

    /// <summary>
    /// The first column is used as the key and the second as the value, so the last four rows test
    /// awkward keys: quotes, SQL text, a parameter-like name and an empty string. The long document
    /// repeats 19 characters 20,000 times, which makes a value of more than 380,000 characters.
    /// </summary>
    public static TheoryData<string, object> StoredValues => new()
    {
        { "int max", int.MaxValue },
        { "int min", int.MinValue },
        { "float tenth", 0.1f },
        { "float tiny", -float.Epsilon },
        { "float max", float.MaxValue },
        { "float nan", float.NaN },
        { "float -inf", float.NegativeInfinity },
        { "digits kept as text", "12" },
        { "empty", "" },
        { "embedded nul", "a\0b" },
        { "unicode", "Grüße ✓ 🚀" },
        { "long document", "{\"items\":[" + string.Concat(Enumerable.Repeat("{\"id\":1,\"count\":2},", 20_000)) + "]}" },
        { "it's \"quoted\"", "a 'b' \"c\"" },
        { "'); DROP TABLE preferences; --", 5 },
        { "$value", "$key" },
        { "", "empty key" },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void ValuesAndKeysComeBackExactlyAfterReopen(string key, object value)
    {
        using (SqlitePreferenceStore store = OpenStore())
        {
            // A second, ordinary entry shows whether an odd key or value disturbs its neighbours.
            store.SetString("neighbour", "kept");
            Set(store, key, value);
            store.Flush();
        }

        using (SqlitePreferenceStore store = OpenStore())
        {
            switch (value)
            {
                case int i:
                    // The default has to differ from the expected number, or a lost entry would
                    // pass as a stored one.
                    Assert.Equal(i, store.GetInt(key, i == 0 ? 1 : 0));
                    break;
                case float f:
                    // Comparing bit patterns leaves no room for rounding, so 0.1f, the tiniest
                    // negative float and NaN must come back with the very same 32 bits.
                    Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(store.GetFloat(key, 42f)));
                    break;
                default:
                    Assert.Equal((string)value, store.GetString(key, "absent"));
                    // Text stays text: the stored "12" must not be readable as the int 12, so the
                    // default -7 comes back.
                    Assert.Equal(-7, store.GetInt(key, -7));
                    break;
            }

            Assert.Equal("kept", store.GetString("neighbour"));
        }

        // Two rows are the neighbour and the tested key. This also proves that the key holding a
        // DROP TABLE statement was stored as data and not run.
        Assert.Equal(2, Db.Count(StorePath));
    }

    [Fact]
    public void AFlushIsAllOrNothingAndAFailedOneIsRetried()
    {
        using var log = new LogCapture(_dir.FullPath);
        using SqlitePreferenceStore store = OpenStore();
        store.SetInt("before", 1);
        store.Flush();

        // Stands for a disk error half-way through the batch.
        Db.Execute(StorePath, "CREATE TRIGGER refuse BEFORE INSERT ON preferences WHEN NEW.key = 'k050' BEGIN SELECT RAISE(ABORT, 'write refused'); END");
        // Writes k000 to k099. The padded format makes i = 50 produce exactly "k050", the key the
        // trigger refuses, so the failure falls in the middle of the batch.
        for (int i = 0; i < 100; i++)
        {
            store.SetInt($"k{i:000}", i);
        }

        // The failing flush does not throw. It reports through the log and FlushError, which is
        // why the test can simply carry on.
        store.Flush();

        Assert.Single(log.Errors);
        Assert.Contains("write refused", store.FlushError, StringComparison.Ordinal);
        // Only "before" is in the file, so rows written ahead of the refused one were rolled back
        // with it. Reads still give the new values from memory.
        Assert.Equal(1, Db.Count(StorePath));
        Assert.Equal(50, store.GetInt("k050"));

        Db.Execute(StorePath, "DROP TRIGGER refuse");
        // Nothing is set again before this flush, so the 100 writes must have stayed pending.
        // Success clears FlushError and gives 1 + 100 = 101 rows.
        store.Flush();

        Assert.Single(log.Errors);
        Assert.Null(store.FlushError);
        Assert.Equal(101, Db.Count(StorePath));
    }

    [Fact]
    public void AFileRemovedUnderTheStoreIsWrittenAgainInFull()
    {
        using SqlitePreferenceStore store = OpenStore();
        store.SetInt("a", 1);
        store.Flush();
        // At this point "a" is already flushed and only "b" is pending. Once the file is gone,
        // writing just the pending entry would lose "a".
        store.SetInt("b", 2);

        foreach (string file in Directory.GetFiles(_dir.FullPath))
        {
            File.Delete(file);
        }

        store.Flush();
        // The store must be closed before the path is reopened. The using declaration disposes it
        // again at the end of the method, so a second Dispose has to be harmless.
        store.Dispose();

        using SqlitePreferenceStore reopened = OpenStore();
        Assert.Equal(1, reopened.GetInt("a"));
        Assert.Equal(2, reopened.GetInt("b"));
    }

    [Fact]
    public void UnreadableEntriesAreSkippedWithAWarningAndLeftInTheFile()
    {
        using (SqlitePreferenceStore store = OpenStore())
        {
            store.SetInt("good", 1);
            store.Flush();
        }

        // Adds two rows the store cannot read: one whose text does not fit its type number, and
        // one with a type number, 99, that it does not know.
        Db.Execute(StorePath, "INSERT INTO preferences VALUES ('bad', 1, 'not a number'), ('odd', 99, 'x')");
        using var log = new LogCapture(_dir.FullPath);
        using (SqlitePreferenceStore store = OpenStore())
        {
            Assert.Equal(1, store.GetInt("good"));
            Assert.Equal(-1, store.GetInt("bad", -1));
            Assert.Equal("none", store.GetString("odd", "none"));
            store.SetInt("good", 2);
            store.Flush();
        }

        // One warning for each unreadable row. The three rows counted below are good, bad and odd,
        // so flushing "good" did not clear out the other two.
        Assert.Equal(2, log.Warnings.Count);
        Assert.Empty(log.Errors);
        Assert.Equal(3, Db.Count(StorePath));
    }

    /// <summary>
    /// Each name must match a case in MakeDamagedFile; an unmatched one would create no file and
    /// fail there on reading it back.
    /// </summary>
    public static TheoryData<string> DamageKinds => ["random bytes", "foreign database", "our table name, other layout", "truncated store"];

    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void ADamagedFileIsMovedAsideKeptAndReplaced(string damage)
    {
        // The bytes are taken before the store opens, so they can be compared with the file that
        // was moved aside.
        byte[] original = MakeDamagedFile(damage);
        string aside = StorePath + ".damaged-20261222-231500";
        using var log = new LogCapture(_dir.FullPath);

        using (SqlitePreferenceStore store = OpenStore())
        {
            Assert.Equal(-1, store.GetInt("k", -1));
            store.SetInt("k", 9);
            store.Flush();
        }

        Assert.Equal(original, File.ReadAllBytes(aside));
        string error = Assert.Single(log.Errors);
        // The store path is a prefix of the set-aside path. Removing the longer one first makes
        // sure the message names the store path in its own right.
        Assert.Contains(StorePath, error.Replace(aside, "", StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.Contains(aside, error, StringComparison.Ordinal);

        using (SqlitePreferenceStore store = OpenStore())
        {
            Assert.Equal(9, store.GetInt("k"));
        }

        Assert.Single(log.Errors);
        Assert.Single(Directory.GetFiles(_dir.FullPath, "*.damaged-*"));
    }

    [Fact]
    public void ASecondDamagedFileInTheSameSecondGetsItsOwnName()
    {
        File.WriteAllBytes(StorePath, [1, 2, 3]);
        // Opening alone moves the damaged file away, which frees the path for the next three
        // bytes. The clock has not moved, so both files ask for the same name.
        OpenStore().Dispose();
        File.WriteAllBytes(StorePath, [4, 5, 6]);
        OpenStore().Dispose();

        Assert.Equal([1, 2, 3], File.ReadAllBytes(StorePath + ".damaged-20261222-231500"));
        // The pattern needs two more hyphens after "damaged-", while the plain time stamp has one,
        // so it matches only the name that was given an extra suffix.
        string second = Assert.Single(Directory.GetFiles(_dir.FullPath, "*.damaged-*-*-*"));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(second));
    }

    private byte[] MakeDamagedFile(string damage)
    {
        switch (damage)
        {
            case "random bytes":
                byte[] noise = new byte[8192];
                // A fixed seed gives the same noise in each run.
                new Random(1234).NextBytes(noise);
                File.WriteAllBytes(StorePath, noise);
                break;
            case "foreign database":
                Db.Execute(StorePath, "CREATE TABLE scores (id INTEGER PRIMARY KEY, name TEXT); INSERT INTO scores (name) VALUES ('x')");
                break;
            case "our table name, other layout":
                Db.Execute(StorePath, "CREATE TABLE preferences (id INTEGER PRIMARY KEY, data BLOB); INSERT INTO preferences (data) VALUES (x'00')");
                break;
            case "truncated store":
                // Starts from a real store with at least 30,000 characters of values, closes it,
                // then cuts the file in half, so the beginning is genuine but the rest is missing.
                using (SqlitePreferenceStore store = OpenStore())
                {
                    for (int i = 0; i < 300; i++)
                    {
                        store.SetString($"key{i}", new string('v', 100));
                    }

                    store.Flush();
                }

                using (FileStream file = File.Open(StorePath, FileMode.Open))
                {
                    file.SetLength(file.Length / 2);
                }

                break;
        }

        return File.ReadAllBytes(StorePath);
    }

    /// <summary>
    /// Picks the setter by the runtime type of the value. Anything that is neither int nor float
    /// must be a string, or the cast throws.
    /// </summary>
    private static void Set(SqlitePreferenceStore store, string key, object value)
    {
        switch (value)
        {
            case int i:
                store.SetInt(key, i);
                break;
            case float f:
                store.SetFloat(key, f);
                break;
            default:
                store.SetString(key, (string)value);
                break;
        }
    }
}
