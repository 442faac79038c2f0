/*
 * Puts the SQLite preference store, the data folder lock and the log through faults made on
 * purpose in a temporary folder. The store tests share a pattern: Exec or a second connection
 * damages or locks the database, the store is opened or used, and Scalar then reads the file
 * through its own connection, so a value held only in the store's memory cannot pass for a saved
 * one. Log lines are checked in the in-memory Tail, often for appearing exactly once. Timed tests
 * shorten or lengthen the store's retry settings and poll with a deadline, so a fault fails the
 * test instead of hanging it.
 */
using System.Diagnostics;
using Gatehold.Platform;
using Gatehold.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Gatehold.Tests.Progress;

/// <summary>The store against damaged values, damaged and odd files, a lock held elsewhere, and a second copy.</summary>
[Collection(ChildProcesses.Name)]
public sealed class DamagedStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("gatehold-damaged-").FullName;
    private readonly GameLog log = new(null, console: false);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private string DbPath => Path.Combine(dir, "prefs.db");

    /// <summary>
    /// Without pooling, disposing a connection closes the file and gives up its locks, which the
    /// tests depend on.
    /// </summary>
    private string ConnectionString => $"Data Source={DbPath};Pooling=False";

    // stored SQL value, getter, value read, whether the read converts (true), falls back (false) or is exact (null)
    public static TheoryData<string, string, float, bool?> StoredNumbers => new()
    {
        { "37.0", "int", 37f, true },
        { "'37'", "int", 37f, true },
        { "' 12 '", "int", 12f, true },
        { "37.5", "int", -1f, false },
        { "'3e9'", "int", -1f, false },
        { "1099511627776", "int", -1f, false },
        { "'abc'", "int", -1f, false },
        { "NULL", "int", -1f, false },
        { "x'00ff'", "int", -1f, false },
        { "80", "float", 80f, true },
        { "'2.5'", "float", 2.5f, true },
        { "1e308", "float", float.MaxValue, true },
        { "-1e308", "float", -float.MaxValue, true },
        { "9e999", "float", -1f, false },
        { "'NaN'", "float", -1f, false },
        { "'Infinity'", "float", -1f, false },
        { "'-Infinity'", "float", -1f, false },
        { "1500.0", "float", 1500f, null },
        { "7", "int", 7f, null },
    };

    /// <summary>
    /// Numbers convert only when the type can hold them: ' 12 ' reads as 12, but 37.5 is not whole
    /// and 1099511627776 is too large for an int. A finite real beyond float range is held at the
    /// limit, so 1e308 gives float.MaxValue, while 9e999 is infinite in SQLite and gives the
    /// fallback.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredNumbers))]
    public void A_number_in_another_class_is_read_as_the_getters_type_and_anything_else_is_the_fallback_with_one_line(string sql, string getter, float expected, bool? converts)
    {
        // Opening and closing once creates the prefs table that the insert below needs.
        using (SqlitePreferenceStore.Open(dir, log))
        {
        }

        Exec($"INSERT INTO prefs VALUES ('K', {sql})");
        using var store = SqlitePreferenceStore.Open(dir, log);
        // No readable case expects -1, so that result can only be the fallback.
        float Read() => getter == "int" ? store.GetInt("K", -1) : store.GetFloat("K", -1f);
        Assert.Equal(expected, Read());
        // The second read must give the same value without adding a log line, which the count
        // below proves.
        Assert.Equal(expected, Read());
        var lines = log.Tail.Count(l => l.StartsWith("prefs: 'K' holds", StringComparison.Ordinal));
        Assert.Equal(converts == null ? 0 : 1, lines);
        if (converts == true)
        {
            Assert.Contains(log.Tail, l => l.Contains("read as", StringComparison.Ordinal));
        }
        else if (converts == false)
        {
            Assert.Contains(log.Tail, l => l.Contains("its default is used", StringComparison.Ordinal));
        }

        // The next write puts the key back in its own class.
        if (getter == "int")
        {
            // An unreadable value counts as 1 here, so 2 is written; a converted 37 becomes 38.
            store.SetInt("K", store.GetInt("K", 1) + 1);
        }
        else
        {
            store.SetFloat("K", store.GetFloat("K", 1f) + 1f);
        }

        // typeof gives SQLite's storage class, which shows that the row itself was rewritten and
        // not just converted on reading.
        Assert.Equal(getter == "int" ? "integer" : "real", Scalar("SELECT typeof(value) FROM prefs WHERE key = 'K'"));
    }

    public static TheoryData<string> OddFiles => new() { "other columns", "view", "no primary key", "folder", "fifo", "dangling link", "wal without its database" };

    [Theory]
    [MemberData(nameof(OddFiles))]
    public void A_store_of_another_shape_or_an_odd_file_is_kept_aside_and_a_fresh_store_starts(string odd)
    {
        // Each case leaves its odd entry in place before the store is first opened.
        switch (odd)
        {
            case "other columns":
                Exec("CREATE TABLE prefs (key TEXT PRIMARY KEY, value, extra)");
                break;
            case "view":
                Exec("CREATE TABLE t (k, v); CREATE VIEW prefs AS SELECT k AS key, v AS value FROM t");
                break;
            case "no primary key":
                // The column names are right and a row is present, so the count of zero below also
                // shows that the old row is not carried over.
                Exec("CREATE TABLE prefs (key TEXT, value); INSERT INTO prefs VALUES ('LEVEL', 4)");
                break;
            case "folder":
                Directory.CreateDirectory(DbPath);
                break;
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", DbPath))
                {
                    // The fifo must exist before the store looks at the path.
                    mkfifo.WaitForExit();
                }

                break;
            case "dangling link":
                File.CreateSymbolicLink(DbPath, Path.Combine(dir, "gone.db"));
                break;
            default:
                // Only the -wal file exists here, with no database beside it.
                File.WriteAllText(DbPath + "-wal", "the latest progress");
                break;
        }

        using (var store = SqlitePreferenceStore.Open(dir, log))
        {
            Assert.Equal(0, store.Count);
            store.SetInt("LEVEL", 2);
        }

        // The pattern also matches a -wal file set aside, so the number of entries is left open.
        Assert.NotEmpty(Directory.GetFileSystemEntries(dir, "prefs.db.damaged-*"));
        Assert.Single(log.Tail, l => l.StartsWith("prefs: ", StringComparison.Ordinal) && l.Contains("the game starts with fresh preferences", StringComparison.Ordinal));
        if (odd == "wal without its database")
        {
            Assert.Equal("the latest progress", File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "prefs.db.damaged-*-wal"))));
        }

        // A second open finds the value, so the fresh store was really saved and is not itself
        // taken for damaged.
        using var again = SqlitePreferenceStore.Open(dir, log);
        Assert.Equal(2, again.GetInt("LEVEL"));
    }

    [Fact]
    public void A_damaged_file_keeps_its_wal_which_holds_the_latest_progress()
    {
        // A game killed while its last changes live in the -wal, on a file with damaged pages.
        var copy = Path.Combine(dir, "killed");
        Directory.CreateDirectory(copy);
        using (var store = SqlitePreferenceStore.Open(dir, log))
        {
            // 200 values of 300 characters fill many pages, so the bytes overwritten later belong
            // to pages in use.
            for (var i = 0; i < 200; i++)
            {
                store.SetString("K" + i, new string('v', 300));
            }

            // The checkpoint moves the rows so far into the main file, so the LEVEL written next
            // is only in the -wal.
            store.Checkpoint();
            store.SetInt("LEVEL", 77);
            // Copied while the store is open, because closing the last connection normally folds
            // the -wal into the database and deletes it.
            foreach (var suffix in new[] { string.Empty, "-wal" })
            {
                File.Copy(DbPath + suffix, Path.Combine(copy, "prefs.db" + suffix));
            }
        }

        var wal = File.ReadAllBytes(Path.Combine(copy, "prefs.db-wal"));
        Assert.NotEmpty(wal);
        // OpenWrite does not cut the file short. Only bytes 4096 to 7095 change, so the header at
        // the start stays valid and the damage lies deeper.
        using (var f = File.OpenWrite(Path.Combine(copy, "prefs.db")))
        {
            f.Position = 4096;
            f.Write(Enumerable.Repeat((byte)0xA5, 3000).ToArray());
        }

        using (SqlitePreferenceStore.Open(copy, log))
        {
        }

        var asideWal = Assert.Single(Directory.GetFiles(copy, "prefs.db.damaged-*-wal"));
        // Equal bytes show that the -wal was neither replayed nor shortened before it was set
        // aside.
        Assert.Equal(wal, File.ReadAllBytes(asideWal));
    }

    [Fact]
    public void Writes_into_a_store_locked_elsewhere_wait_for_nothing_are_retried_off_the_frame_and_the_log_tells_the_truth()
    {
        using var store = SqlitePreferenceStore.Open(dir, log);
        // Short times let many retries and a repeated fault line fit into the test.
        store.RetrySeconds = 0.01;
        store.FaultLineSeconds = 0.2;
        store.SetInt("N", 0);
        using (var other = new SqliteConnection(ConnectionString))
        {
            other.Open();
            // A transaction that is not deferred takes the write lock at once; a deferred one
            // would leave the store free to write until its own first write.
            using var tx = other.BeginTransaction(deferred: false);
            var clock = Stopwatch.StartNew();
            var slowest = TimeSpan.Zero;
            // With the sleeps the loop lasts at least 1.5 seconds, far longer than the retry time,
            // so retries fall between the writes.
            for (var i = 1; i <= 300; i++)
            {
                var t = clock.Elapsed;
                store.SetInt("N", i);
                store.SetString("S", "text " + i);
                store.SetUtf8String("U", System.Text.Encoding.UTF8.GetBytes("bytes " + i));
                slowest = TimeSpan.FromTicks(Math.Max(slowest.Ticks, (clock.Elapsed - t).Ticks));
                Thread.Sleep(5);
            }

            // A write that waited the lock's timeout (a second) would show here.
            Assert.True(slowest < TimeSpan.FromMilliseconds(500), $"a write took {slowest}");
            // Reads return the newest value although it is not in the file yet.
            Assert.Equal(300, store.GetInt("N"));
            // 900 writes went to three keys, so unsaved changes are counted by key, with a later
            // value replacing the earlier one.
            Assert.Equal(3, store.UnsavedCount);
            Assert.Single(log.Tail, l => l.Contains("is locked by another program", StringComparison.Ordinal));

            // A lasting fault is said again, at most as often as asked, with what is unsaved.
            var still = Stopwatch.StartNew();
            // The line may already be there from the loop above; if not, Idle is called until it
            // comes or ten seconds pass.
            while (!log.Contains("still cannot save") && still.Elapsed < TimeSpan.FromSeconds(10))
            {
                store.Idle();
                Thread.Sleep(5);
            }

            Assert.Contains(log.Tail, l => l.Contains("still cannot save", StringComparison.Ordinal) && l.Contains("3 changes are not saved yet", StringComparison.Ordinal));
            Assert.DoesNotContain(log.Tail, l => l.Contains("works again", StringComparison.Ordinal));
            tx.Rollback();
        }

        var wait = Stopwatch.StartNew();
        // Ending the other transaction saves nothing by itself; the count drops only once a later
        // retry gets through.
        while (store.UnsavedCount > 0 && wait.Elapsed < TimeSpan.FromSeconds(10))
        {
            store.Idle();
            Thread.Sleep(5);
        }

        Assert.Equal(0, store.UnsavedCount);
        Assert.Single(log.Tail, l => l.Contains("works again", StringComparison.Ordinal));
        Assert.Equal("300", Scalar("SELECT value FROM prefs WHERE key = 'N'"));
        Assert.Equal("text 300", Scalar("SELECT value FROM prefs WHERE key = 'S'"));
        Assert.Equal("bytes 300", Scalar("SELECT value FROM prefs WHERE key = 'U'"));

        // Back to writing straight through.
        store.SetInt("N", 301);
        // No Idle call comes between the write and this check, so the value was written directly.
        Assert.Equal("301", Scalar("SELECT value FROM prefs WHERE key = 'N'"));
    }

    [Fact]
    public void Unsaved_changes_are_written_when_the_store_closes_and_a_lasting_fault_says_what_is_lost()
    {
        var other = new SqliteConnection(ConnectionString);
        using (var store = SqlitePreferenceStore.Open(dir, log))
        {
            // A minute between retries rules out a timed one during the test, so only closing the
            // store can write the changes.
            store.RetrySeconds = 60;
            store.SetInt("KEPT", 1);
            other.Open();
            var tx = other.BeginTransaction(deferred: false);
            store.SetInt("LEVEL", 5);
            // KEPT is already in the file, so this checks that a waiting delete is carried out as
            // well as a waiting write.
            store.DeleteKey("KEPT");
            // The lock ends before the using block does, so the store closes on a free database.
            tx.Rollback();
        }

        Assert.Equal("5", Scalar("SELECT value FROM prefs WHERE key = 'LEVEL'"));
        Assert.Equal(string.Empty, Scalar("SELECT count(*) FROM prefs WHERE key = 'KEPT'") == "0" ? string.Empty : "kept");

        using (var store = SqlitePreferenceStore.Open(dir, log))
        {
            using var tx = other.BeginTransaction(deferred: false);
            store.SetInt("LEVEL", 6);
            // Closing while the lock is held makes the last attempt fail. The using block disposes
            // the store again afterwards, so a second Dispose must do no harm.
            store.Dispose();
            tx.Rollback();
        }

        other.Dispose();
        Assert.Contains(log.Tail, l => l.Contains("1 changes could not be saved", StringComparison.Ordinal));
        // The 6 is lost and the earlier 5 stays.
        Assert.Equal("5", Scalar("SELECT value FROM prefs WHERE key = 'LEVEL'"));
    }

    [Fact]
    public void The_data_folder_is_held_by_one_copy_until_it_lets_go()
    {
        var first = DataFolderLock.Acquire(dir);
        var e = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(dir));
        Assert.Contains("another copy of the game", e.Message, StringComparison.Ordinal);
        Assert.Contains("--data-dir", e.Message, StringComparison.Ordinal);
        // Starting the whole host on a held folder must be refused in the same way as taking the
        // lock directly.
        Assert.Throws<DataFolderInUseException>(() => GameHost.Start(new HostOptions { Scenes = Gatehold.SceneSetup.GameScenes.Catalog(), DataDir = dir }));
        first.Dispose();
        // Taking the lock again proves that disposing the first one released it.
        DataFolderLock.Acquire(dir).Dispose();
    }

    [Fact]
    public void The_log_collapses_repeated_lines_and_rotates_at_its_cap()
    {
        var path = Path.Combine(dir, "gatehold.log");
        using (var file = new GameLog(path, console: false, maxFileBytes: 8 * 1024))
        {
            // The first line is written and the other 4999 are only counted; the count is written
            // when a different line arrives.
            for (var i = 0; i < 5000; i++)
            {
                file.Info("Slots is full");
            }

            file.Warning("something else");
            file.Info("Slots is full");
            // No other line follows this repeat, so its count has to be written when the log is
            // disposed.
            file.Info("Slots is full");
        }

        // Cuts off the 25 characters before the level, leaving the part that is compared.
        var lines = File.ReadAllLines(path).Select(l => l[25..]).ToArray();
        Assert.Equal(["INFO  Slots is full", "INFO  ... repeated 4999 times", "WARN  something else", "INFO  Slots is full", "INFO  ... repeated 1 times"], lines);

        using (var file = new GameLog(path, console: false, maxFileBytes: 8 * 1024))
        {
            // These lines differ, so none collapse. They come to nearly 40,000 bytes against a cap
            // of 8192, so the log has to rotate several times.
            for (var i = 0; i < 1000; i++)
            {
                file.Info("line " + i);
            }
        }

        Assert.True(new FileInfo(path).Length <= 8 * 1024);
        Assert.True(new FileInfo(path + ".1").Length <= 8 * 1024);
        Assert.EndsWith("line 999", File.ReadAllLines(path)[^1], StringComparison.Ordinal);
        // However often it rotates, only one older file is kept.
        Assert.False(File.Exists(path + ".2"));
    }

    [Fact]
    public void A_log_file_on_a_full_disk_stops_without_failing_its_caller()
    {
        // /dev/full can be opened, but every write to it fails for lack of space. Where it does
        // not exist, the test passes without checking.
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        using var full = new GameLog("/dev/full", console: false);
        for (var i = 0; i < 100; i++)
        {
            full.Error("line " + i);
        }

        // Counting and the in-memory tail go on although nothing reaches the file.
        Assert.Equal(100, full.ErrorCount);
        Assert.Contains("line 99", full.Tail);
    }

    /// <summary>
    /// Creates the database file if it is missing, which the odd-shape cases use to build a prefs
    /// table or view before any store exists.
    /// </summary>
    private void Exec(string sql)
    {
        using var c = new SqliteConnection(ConnectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Opens read-only, so a check cannot create or change the database. The value comes back as
    /// culture-independent text, with an empty string for a null or for no row.
    /// </summary>
    private string Scalar(string sql)
    {
        using var c = new SqliteConnection(ConnectionString + ";Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;
    }
}
