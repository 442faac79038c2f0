/*
 * Checks how the store copes when its file or folder is deleted or replaced while it is open, and
 * that a batch of changes reaches the disk whole or not at all. Each test writes through the
 * store, puts an obstacle in its way from outside with Break, a direct file operation or a
 * trigger, and then lets the store notice at Idle or at close. Results are read from the log
 * lines, from a second opening, or from the table itself through Rows and Scalar. The data folder
 * lies one level below the temporary root, so it can be removed or replaced while the root stays.
 */
using System.Diagnostics;
using Gatehold.Platform;
using Gatehold.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Gatehold.Tests.Progress;

/// <summary>The store's file deleted or replaced under it, and writes of several keys at once.</summary>
public sealed class StoreFileAndBatchTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("gatehold-store-").FullName;
    private readonly GameLog log = new(null, console: false);

    /// <summary>
    /// The folder exists before a store is opened, so a later deletion is something that happens to
    /// the store and not its starting state.
    /// </summary>
    public StoreFileAndBatchTests() => Directory.CreateDirectory(Dir);

    public void Dispose()
    {
        log.Dispose();
        // File.Exists is false for a folder, so this removes just the plain file that a test may
        // have left at the folder's path.
        if (File.Exists(Dir))
        {
            File.Delete(Dir);
        }

        Directory.Delete(root, recursive: true);
    }

    private string Dir => Path.Combine(root, "data");

    private string DbPath => Path.Combine(Dir, "prefs.db");

    /// <summary>What happens to the file while the game runs, and whether the store meets it at a quiet moment (else when it closes).</summary>
    public static TheoryData<string, bool> Faults => new()
    {
        { "file deleted", true },
        { "folder deleted", true },
        { "folder deleted", false },
        { "replaced", true },
        { "replaced", false },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_store_whose_file_went_writes_everything_it_holds_to_a_fresh_store_at_its_path(string fault, bool atIdle)
    {
        using (var store = SqlitePreferenceStore.Open(Dir, log))
        {
            store.SetInt("LEVEL", 12);
            store.SetFloat("COIN", 5000f);
            store.SetString("TURRETS", "board");
            Break(fault);

            // Written after the file went: into the old file, which nobody will ever open again.
            store.SetInt("LEVEL", 13);
            // The deletion also comes after the fault, so the fresh store must lack TURRETS
            // although the old file once held it.
            store.DeleteKey("TURRETS");
            if (atIdle)
            {
                store.Idle();
                Assert.Single(log.Tail, l => l.Contains("written to a fresh store", StringComparison.Ordinal));
                // Written after the recovery, so it shows that the store goes on working with the
                // fresh file.
                store.SetInt("WAVE", 4);
            }
        }

        // One line in all, even after Idle has already recovered: the close must not find the
        // fresh store missing and write it a second time.
        Assert.Single(log.Tail, l => l.Contains("written to a fresh store", StringComparison.Ordinal) && l.Contains(fault == "replaced" ? "was replaced" : "was deleted", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Tail, l => l.Contains("lost", StringComparison.Ordinal));
        using var again = SqlitePreferenceStore.Open(Dir, log);
        Assert.Equal(13, again.GetInt("LEVEL"));
        Assert.Equal(5000f, again.GetFloat("COIN"));
        Assert.False(again.HasKey("TURRETS"));
        // The replacing file holds FOREIGN and LEVEL 1; neither may get into the recovered store,
        // where LEVEL is 13.
        Assert.False(again.HasKey("FOREIGN"));
        // WAVE is set in the Idle cases alone; in the others the getter gives its default of 0.
        Assert.Equal(atIdle ? 4 : 0, again.GetInt("WAVE"));
        if (fault == "replaced")
        {
            // The file found there is kept, whole.
            var aside = Assert.Single(Directory.GetFiles(Dir, "prefs.db.replaced-*"));
            Assert.Equal("theirs", Scalar(aside, "SELECT value FROM prefs WHERE key = 'FOREIGN'"));
        }
    }

    [Fact]
    public void When_no_fresh_store_can_be_made_the_values_wait_in_memory_and_are_saved_once_it_can_else_counted_as_lost()
    {
        using (var store = SqlitePreferenceStore.Open(Dir, log))
        {
            // Ten milliseconds between attempts is shorter than the 15 ms sleep below, so each
            // later Idle can try again.
            store.RetrySeconds = 0.01;
            store.SetInt("LEVEL", 12);
            Directory.Delete(Dir, recursive: true);
            // A plain file at this path keeps the folder from being created again, so a fresh
            // store has nowhere to go.
            File.WriteAllText(Dir, "a file where the folder was");
            store.Idle();
            Assert.Single(log.Tail, l => l.Contains("a fresh store cannot be made there", StringComparison.Ordinal));
            store.SetInt("LEVEL", 13);
            Assert.Equal(1, store.UnsavedCount);

            File.Delete(Dir);
            var wait = Stopwatch.StartNew();
            // The store recovers inside Idle, so the loop has to keep calling it; the ten-second
            // limit turns a missing recovery into a failed assertion.
            while (store.UnsavedCount > 0 && wait.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(15);
                store.Idle();
            }

            Assert.Equal(0, store.UnsavedCount);
            Assert.Contains(log.Tail, l => l.Contains("a fresh store was made", StringComparison.Ordinal));
            store.SetInt("WAVE", 3);
        }

        using (var again = SqlitePreferenceStore.Open(Dir, log))
        {
            // LEVEL is 13, the value set while nothing could be saved, and not the 12 written
            // before the folder went.
            Assert.Equal((13, 3), (again.GetInt("LEVEL"), again.GetInt("WAVE")));
        }

        // An obstacle that stays to the end: what is held is lost, said and counted for the run's exit.
        var lostBefore = PreferenceStores.ChangesLost;
        using (var store = SqlitePreferenceStore.Open(Dir, log))
        {
            // One key is changed here, but the store also holds WAVE from before, and with the
            // folder gone neither has a file: hence the 2 changes reported.
            store.SetInt("LEVEL", 14);
            Directory.Delete(Dir, recursive: true);
            File.WriteAllText(Dir, "a file where the folder was");
        }

        Assert.Contains(log.Tail, l => l.Contains("2 changes could not be saved", StringComparison.Ordinal) && l.Contains("they are lost", StringComparison.Ordinal));
        Assert.True(PreferenceStores.ChangesLost >= lostBefore + 2);
    }

    [Fact]
    public void A_batch_is_on_disk_whole_or_not_at_all_and_a_failed_one_is_saved_whole_later()
    {
        using var store = SqlitePreferenceStore.Open(Dir, log);
        store.RetrySeconds = 0.01;
        // The trigger below fires on updates, so A and B need rows first; GONE gives the later
        // batch something to delete.
        store.SetMany([PreferenceChange.Int("A", 1), PreferenceChange.Int("B", 1), PreferenceChange.String("GONE", "x")]);
        Assert.Equal(["A=1", "B=1", "GONE=x"], Rows());

        // The second row of the next batch is refused by the file: the first, already stepped, must not stay.
        Exec("CREATE TRIGGER refuse BEFORE UPDATE ON prefs WHEN NEW.key = 'B' BEGIN SELECT RAISE(ABORT, 'refused'); END");
        PreferenceChange[] batch =
        [
            PreferenceChange.Int("A", 2), PreferenceChange.Int("B", 2), PreferenceChange.Long("T", 5_000_000_000L),
            PreferenceChange.Float("F", 2.5f), PreferenceChange.Delete("GONE"),
        ];
        store.SetMany(batch);
        // A = 2 was accepted before B was refused, so the file still showing A=1 proves that the
        // whole batch was rolled back.
        Assert.Equal(["A=1", "B=1", "GONE=x"], Rows());
        // The getters already give the new values, deletion included: memory runs ahead of the
        // file until the batch is saved.
        Assert.Equal((2, 2, 5_000_000_000L, 2.5f, false), (store.GetInt("A"), store.GetInt("B"), store.GetLong("T"), store.GetFloat("F"), store.HasKey("GONE")));
        // All five changes count as unsaved, not just the refused one, because they have to be
        // written together.
        Assert.Equal(5, store.UnsavedCount);

        Exec("DROP TRIGGER refuse");
        var wait = Stopwatch.StartNew();
        while (store.UnsavedCount > 0 && wait.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(15);
            store.Idle();
        }

        Assert.Equal(["A=2", "B=2", "F=2.5", "T=5000000000"], Rows());

        // A count past the int range reads whole as a long and as no int.
        Assert.Equal(-1, store.GetInt("T", -1));
    }

    /// <summary>
    /// Acts on the files directly while the store has them open; an unknown name is treated as
    /// "replaced".
    /// </summary>
    private void Break(string fault)
    {
        switch (fault)
        {
            case "file deleted":
                // The pattern also takes the log and shared-memory files beside the database, so
                // nothing of the old store stays at the path.
                foreach (var f in Directory.GetFiles(Dir, "prefs.db*"))
                {
                    File.Delete(f);
                }

                break;
            case "folder deleted":
                Directory.Delete(Dir, recursive: true);
                break;
            default:
                // The other file is a valid store with the same table, so the store has to notice
                // that it is a different file and cannot rely on it being unreadable. It is closed
                // before it is moved into place.
                var other = Path.Combine(root, "other.db");
                using (var c = new SqliteConnection($"Data Source={other};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID; INSERT INTO prefs VALUES ('FOREIGN', 'theirs'), ('LEVEL', 1)";
                    cmd.ExecuteNonQuery();
                }

                File.Move(other, DbPath, overwrite: true);
                break;
        }
    }

    /// <summary>
    /// Joins key and value in SQL, so types are not visible here: the integer 1 and the text 1 both
    /// give "A=1".
    /// </summary>
    private string[] Rows()
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key || '=' || value FROM prefs ORDER BY key";
        using var r = cmd.ExecuteReader();
        var rows = new List<string>();
        while (r.Read())
        {
            rows.Add(r.GetString(0));
        }

        return [.. rows];
    }

    private void Exec(string sql)
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Takes the path as an argument because it reads the file moved aside, not the current store;
    /// a null result becomes an empty string.
    /// </summary>
    private static string Scalar(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;
    }
}
