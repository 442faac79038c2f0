/*
 * Exercises SqlitePreferenceStore on a real prefs.db in a temporary folder: what its getters
 * return, what SQLite holds in the table, and what happens to the write-ahead log. Tests usually
 * close the store in a nested using block before they read rows or open the folder again, so the
 * close is part of what is checked. RawRows reads the table over its own read-only connection and
 * so does not depend on the store's getters. The kill test runs this same assembly as a child
 * process that writes into the test's folder until it is killed, then opens what was left.
 */
using System.Diagnostics;
using Gatehold.Platform;
using Gatehold.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Gatehold.Tests.Progress;

/// <summary>
/// xUnit runs the classes of one collection one after another, so the child process started here
/// does not compete with tests of other classes that join the collection.
/// </summary>
[Collection(ChildProcesses.Name)]
public sealed class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own folder and log and
    /// starts without a store.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("gatehold-prefs-").FullName;
    private readonly GameLog log = new(null, console: false);

    /// <summary>
    /// The recursive delete also takes the log files and the damaged stores moved aside, which lie
    /// in the same folder.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The store is given the folder alone, so this name has to match the one it uses: RawRows,
    /// WalHeader and the damage test go to the file directly.
    /// </summary>
    private string DbPath => Path.Combine(dir, "prefs.db");

    [Fact]
    public void Values_keep_their_types_across_a_reopen_and_the_column_carries_them()
    {
        using (var store = SqlitePreferenceStore.Open(dir, log))
        {
            store.SetInt("LEVEL", 3);
            store.SetFloat("COIN", 1030.25f);
            store.SetFloat("RATE", 2.4f);
            store.SetString("TURRETS", "{\"slotses\":[]} é");
            store.SetInt("GONE", 1);
            // GONE is written and deleted in the same session, so the row must be missing from the
            // file as well as from the getters.
            store.DeleteKey("GONE");
            // LEVEL2 goes from real to integer, which shows that the later setter decides the
            // stored type as well as the value.
            store.SetFloat("LEVEL2", 1f);
            store.SetInt("LEVEL2", 2);
        }

        // A float is widened to a double for the column: 2.4f has no exact binary form and shows
        // as 2.4000000953674316, while 1030.25 is exact and shows unchanged.
        Assert.Equal(
            ["COIN real 1030.25", "LEVEL integer 3", "LEVEL2 integer 2", "RATE real 2.4000000953674316", "TURRETS text {\"slotses\":[]} é"],
            RawRows());

        using var again = SqlitePreferenceStore.Open(dir, log);
        Assert.Equal(3, again.GetInt("LEVEL"));
        Assert.Equal(1030.25f, again.GetFloat("COIN"));
        Assert.Equal(2.4f, again.GetFloat("RATE"));
        Assert.Equal("{\"slotses\":[]} é", again.GetString("TURRETS"));
        Assert.False(again.HasKey("GONE"));
        Assert.Equal(7, again.GetInt("GONE", 7));

        // The text getter reads texts only.
        Assert.Equal("x", again.GetString("LEVEL", "x"));
        // The reverse holds too: the integer getter does not parse a text row but gives back the
        // caller's default.
        Assert.Equal(-1, again.GetInt("TURRETS", -1));
    }

    /// <summary>
    /// Keys written for the first time after the opening (as a fresh game does in play) take entries made at the
    /// opening, and the board's text a buffer made then: no allocation, and every key reads back after a reopen,
    /// past the entries made ahead and with keys too long for their room or not ASCII.
    /// </summary>
    [Fact]
    public void Keys_first_written_in_play_allocate_nothing_and_all_read_back_after_a_reopen()
    {
        // Keys 0 to 19 are written under the allocation count and 20 to 41 after it, with the
        // 90-character key at index 40 and the non-ASCII one at 41.
        string[] keys = [.. Enumerable.Range(0, 40).Select(i => $"TURRETCOUNT{i}"), new string('K', 90), "ÉTAPE_é"];
        var board = System.Text.Encoding.UTF8.GetBytes(new string('b', 3000));
        using (var store = SqlitePreferenceStore.Open(dir, log))
        {
            // One call of each number setter before the count starts keeps what a first call may
            // allocate out of the measurement.
            store.SetInt("WARM", 1);
            store.SetFloat("WARM", 2f);
            // The counter covers the current thread alone, so work done meanwhile on pool threads
            // does not disturb it; the keys and the board bytes were built earlier for the same
            // reason.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++)
            {
                store.SetInt(keys[i], i);
            }

            store.SetUtf8String("TURRETS", board);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            for (var i = 20; i < keys.Length; i++)
            {
                store.SetFloat(keys[i], i + 0.5f);
            }

            // Key 3 was first written in the measured loop, so this checks that a key added in
            // play can also be removed again.
            store.DeleteKey(keys[3]);
        }

        using var again = SqlitePreferenceStore.Open(dir, log);
        for (var i = 0; i < keys.Length; i++)
        {
            if (i == 3)
            {
                Assert.False(again.HasKey(keys[i]));
            }
            else if (i < 20)
            {
                // The default of -1 tells a missing key from a stored zero, since keys[0] holds 0.
                Assert.Equal(i, again.GetInt(keys[i], -1));
            }
            else
            {
                Assert.Equal(i + 0.5f, again.GetFloat(keys[i], -1f));
            }
        }

        Assert.Equal(new string('b', 3000), again.GetString("TURRETS"));
    }

    /// <summary>
    /// Text handed over as UTF-8 is stored as text, reads back as the decoded string (across a reopen too) and
    /// mixes with the other setters: whichever was set last is what is read and written.
    /// </summary>
    [Fact]
    public void Text_set_as_utf8_is_stored_as_text_and_the_last_setter_wins()
    {
        static byte[] U(string s) => System.Text.Encoding.UTF8.GetBytes(s);
        using (var store = SqlitePreferenceStore.Open(dir, log))
        {
            store.SetUtf8String("A", U("{\"a\":1} é"));
            // Read before any reopen, so the getter has to decode the bytes that were just set.
            Assert.Equal("{\"a\":1} é", store.GetString("A"));

            // A longer text grows the kept buffer; a shorter one must not read the old tail.
            store.SetUtf8String("A", U(new string('x', 5000)));
            store.SetUtf8String("A", U("short"));
            Assert.Equal("short", store.GetString("A"));

            // A string after bytes, bytes after a string, a number after bytes.
            store.SetUtf8String("B", U("bytes"));
            store.SetString("B", "string");
            store.SetString("C", "string");
            store.SetUtf8String("C", U("bytes"));
            store.SetUtf8String("D", U("bytes"));
            store.SetInt("D", 4);
            store.SetUtf8String("E", U("same"));
            store.SetUtf8String("E", U("same"));
            store.SetUtf8String("F", U(string.Empty));
        }

        // D was set as text first and then as a number, so its row must have changed type to
        // integer; B and C show the same rule between the two text setters.
        Assert.Equal(["A text short", "B text string", "C text bytes", "D integer 4", "E text same", "F text "], RawRows());
        using var again = SqlitePreferenceStore.Open(dir, log);
        Assert.Equal("short", again.GetString("A"));
        Assert.Equal("bytes", again.GetString("C"));

        // The text read from the file is compared as UTF-8: the same bytes change nothing, others replace it.
        again.SetUtf8String("C", U("bytes"));
        again.SetUtf8String("A", U("é"));
        Assert.Equal("é", again.GetString("A"));
        Assert.Equal(4, again.GetInt("D"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("damaged pages")]
    public void A_file_that_is_not_a_readable_store_is_moved_aside_and_a_fresh_one_starts(string damage)
    {
        if (damage == "garbage")
        {
            File.WriteAllText(DbPath, new string('x', 10000));
        }
        else
        {
            // The store has to be closed before the file is damaged, so that its log is folded
            // back and prefs.db holds the pages.
            using (var store = SqlitePreferenceStore.Open(dir, log))
            {
                // 200 values of 300 characters make 60,000 bytes of text, so the file reaches well
                // past the bytes overwritten below.
                for (var i = 0; i < 200; i++)
                {
                    store.SetString("K" + i, new string('v', 300));
                }
            }

            using var f = File.OpenWrite(DbPath);
            // Bytes 4096 to 7095 are overwritten. SQLite's header at the start of the file stays
            // intact, so the damage cannot be seen from the header alone.
            f.Position = 4096;
            f.Write(Enumerable.Repeat((byte)0xA5, 3000).ToArray());
        }

        // Read before the store is opened, because opening moves the file; the copy set aside must
        // match it byte for byte.
        var before = File.ReadAllBytes(DbPath);
        using (var fresh = SqlitePreferenceStore.Open(dir, log))
        {
            Assert.Equal(0, fresh.Count);
            fresh.SetInt("LEVEL", 2);
        }

        // Log and shared-memory files moved along with the store would match the same pattern, so
        // they are filtered out before one file is required.
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.db.damaged-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(aside));
        Assert.Contains(log.Tail, l => l.Contains("is not a readable preference store", StringComparison.Ordinal) && l.Contains(Path.GetFileName(aside), StringComparison.Ordinal));
        // A second opening has to accept the fresh store, which shows that the damage was not
        // carried over into it.
        using var reopened = SqlitePreferenceStore.Open(dir, log);
        Assert.Equal(2, reopened.GetInt("LEVEL"));
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_store_raises_a_data_folder_error()
    {
        // A folder below a plain file cannot be created whatever rights the account has, so the
        // failure does not depend on who runs the test.
        var file = Path.Combine(dir, "plain-file");
        File.WriteAllText(file, "x");
        var e = Assert.Throws<DataFolderException>(() => SqlitePreferenceStore.Open(Path.Combine(file, "sub"), log));
        Assert.Contains("--data-dir", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_log_is_folded_back_and_removed_when_the_store_closes()
    {
        using (var store = SqlitePreferenceStore.Open(dir, log))
        {
            // The loop passes the store's checkpoint threshold by ten writes, so the log is used
            // both before and after that point.
            for (var i = 0; i < SqlitePreferenceStore.BackgroundCheckpointWrites + 10; i++)
            {
                store.SetFloat("COIN", i);
            }

            store.Idle();
            // Idle may fold the log back but leaves the file in place while the store is open;
            // removing it belongs to the close.
            Assert.True(File.Exists(DbPath + "-wal"));
        }

        Assert.False(File.Exists(DbPath + "-wal") && new FileInfo(DbPath + "-wal").Length > 0);
        // The last value is BackgroundCheckpointWrites + 9, so 1009.0 holds for a threshold of
        // 1000 and has to change with it.
        Assert.Equal(["COIN real 1009.0"], RawRows());
    }

    /// <summary>
    /// A log folded back completely starts over at its next write, which syncs the new header to disk: the
    /// store starts it over itself off the frame, so the setter after a quiet moment only appends.
    /// </summary>
    [Fact]
    public void After_a_quiet_moment_the_log_is_started_over_off_the_frame_and_the_next_setter_appends()
    {
        using var store = SqlitePreferenceStore.Open(dir, log);
        for (var round = 0; round < 3; round++)
        {
            store.SetFloat("COIN", round);
            store.SetString("TURRETS", "board " + round);
            // The header is taken before Idle, since the restart happens on another thread and
            // could be over before a later read.
            var before = WalHeader();
            store.Idle();
            var started = WaitFor(() => WalHeader() is var h && !h.SequenceEqual(before) ? h : null);
            Assert.True(started != null, $"round {round}: the log was not started over after the checkpoint");

            store.SetFloat("COIN", round + 0.5f);
            // A setter that started the log over would change the salts. An unchanged header means
            // it just added to the log.
            Assert.Equal(started, WalHeader());
            Assert.Equal(0, store.UnsavedCount);
        }

        // RawRows needs the closed store's file, so the store is closed by hand; the using
        // declaration closes it once more at the end, so Dispose has to accept a second call.
        store.Dispose();
        Assert.Equal(["COIN real 2.5", "TURRETS text board 2"], RawRows());
    }

    /// <summary>Setters that meet the pool thread starting the log over wait for it; none fails as busy.</summary>
    [Fact]
    public void Setters_beside_the_log_being_started_over_are_all_written_at_once()
    {
        using (var store = SqlitePreferenceStore.Open(dir, log))
        {
            for (var i = 0; i < 1000; i++)
            {
                store.SetInt("N", i);
                Assert.Equal(0, store.UnsavedCount);
                // Idle on every fourth write makes 250 quiet moments in 1000 writes, so many
                // setters come right after a restart was asked for.
                if (i % 4 == 0)
                {
                    store.Idle();
                }
            }
        }

        Assert.DoesNotContain(log.Tail, line => line.Contains("prefs:", StringComparison.Ordinal));
        Assert.Equal(["N integer 999"], RawRows());
    }

    // The log's header (magic, version, page size, checkpoint sequence, salts); the salts change when it starts over.
    private byte[] WalHeader()
    {
        // The store still holds the log open for writing, so the reader has to share reading,
        // writing and deletion or the open could be refused.
        using var f = new FileStream(DbPath + "-wal", FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // The six fields are four bytes each, 24 in all; the two checksum words that end SQLite's
        // 32-byte log header are left out.
        var header = new byte[24];
        return f.Read(header, 0, header.Length) == header.Length ? header : [];
    }

    /// <summary>
    /// Probes at once and then about every 5 ms. A null from the probe means not yet, and a null
    /// result means ten seconds passed without success.
    /// </summary>
    private static T? WaitFor<T>(Func<T?> probe)
        where T : class
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (probe() is { } found)
            {
                return found;
            }

            Thread.Sleep(5);
        }

        return null;
    }

    [Fact]
    public void A_writer_killed_at_any_moment_loses_no_returned_setter_and_leaves_a_readable_file()
    {
        // The fixed seed repeats the same steps between targets, though the exact moment of each
        // kill still varies.
        var random = new Random(7);
        var acknowledged = 0;
        for (var round = 0; round < 4; round++)
        {
            var target = acknowledged + random.Next(20, 400);
            acknowledged = RunWriterUntil(target);
            Assert.True(acknowledged >= target, $"the writer stopped at {acknowledged}");

            using var store = SqlitePreferenceStore.Open(dir, log);
            var n = store.GetInt("N");
            var f = store.GetFloat("F");
            var s = store.GetString("S");

            // Everything printed had returned from its setter; the writer may have got further.
            Assert.True(n >= acknowledged, $"N {n} lost acknowledged {acknowledged}");
            // The writer sets N, then F, then S, so a kill in between leaves the later ones at
            // most one behind: after N = 51 alone, F is still 50 and S is "text 50".
            Assert.True(f >= acknowledged && f <= n && f >= n - 1, $"F {f} with N {n}");
            Assert.True(s == "text " + n || s == "text " + (n - 1), $"S '{s}' with N {n}");
            // The next writer goes on from the stored N, not from the last printed number, so the
            // next target is counted from n.
            acknowledged = n;
        }

        Assert.Empty(Directory.GetFiles(dir, "prefs.db.damaged-*"));
    }

    /// <summary>Runs the writer in a child process and kills it once it has acknowledged <paramref name="target"/>.</summary>
    private int RunWriterUntil(int target)
    {
        var assembly = typeof(TestProgram).Assembly.Location;
        // The .NET SDK sets this variable to the host it runs under; without it, dotnet is looked
        // up on the path.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(assembly);
        info.ArgumentList.Add(TestProgram.PrefsWriterMode);
        info.ArgumentList.Add(dir);
        using var child = Process.Start(info)!;
        var last = 0;
        try
        {
            var deadline = Stopwatch.StartNew();
            while (last < target && deadline.Elapsed < TimeSpan.FromSeconds(20))
            {
                // A null line means the child closed its output before reaching the target; the
                // check after the kill then fails with the child's error text.
                var line = child.StandardOutput.ReadLine();
                if (line == null)
                {
                    break;
                }

                last = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        finally
        {
            // The kill gives the child no chance to close its store, which is the case under test.
            // Waiting for the exit makes sure it no longer holds the files when the caller opens
            // them.
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }

        if (last < target)
        {
            Assert.Fail($"the writer acknowledged {last} of {target}: {child.StandardError.ReadToEnd()}");
        }

        return last;
    }

    /// <summary>
    /// Gives each row as key, SQLite storage type and value, in key order. Pooling is off so that
    /// disposing the connection really closes the file.
    /// </summary>
    private List<string> RawRows()
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False;Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, typeof(value), value FROM prefs ORDER BY key";
        using var r = cmd.ExecuteReader();
        var rows = new List<string>();
        while (r.Read())
        {
            var v = r.GetValue(2);
            // A whole double prints without a fraction, so ".0" is added: 1009 becomes "1009.0",
            // while 2.5 stays as it is.
            var text = v is double d ? d.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + (d == Math.Floor(d) ? ".0" : string.Empty) : Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture);
            rows.Add($"{r.GetString(0)} {r.GetString(1)} {text}");
        }

        return rows;
    }

    private void Exec(string sql)
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
