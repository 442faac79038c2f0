/*
 * Times single-key writes to SQLite and prints the median, 99th percentile and slowest write for
 * each setup. Run first goes through six pairs of journal mode and synchronous level, each on a
 * raw connection to a new database, then drives the game's own preference store for comparison.
 * Every measurement has its own temp folder, deleted afterwards, so no run inherits another's
 * data.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Gatehold.Bench;

/// <summary>
/// Measures a one-key transaction (the shape of every preference setter) under the journal modes and
/// synchronous levels SQLite offers, and the cost of a checkpoint: <c>-- --journal-modes</c>.
/// </summary>
public static class JournalModes
{
    public static void Run()
    {
        Console.WriteLine("mode      sync    p50 us   p99 us   max us   checkpoint ms");
        foreach (var mode in new[] { "DELETE", "TRUNCATE", "WAL" })
        {
            foreach (var sync in new[] { "NORMAL", "FULL" })
            {
                Measure(mode, sync);
            }
        }

        MeasureStore();
    }

    /// <summary>The store itself, as a game drives it: bursts of setters, a quiet moment every 40 of them.</summary>
    private static void MeasureStore()
    {
        var dir = Directory.CreateTempSubdirectory("gatehold-journal-").FullName;
        try
        {
            using var log = new Gatehold.Platform.GameLog(null, console: false);
            using var store = Gatehold.Platform.Storage.SqlitePreferenceStore.Open(dir, log);
            const int n = 20000;
            var times = new double[n];
            for (var i = 0; i < n; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                store.SetFloat("COIN", i);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                // True at i = 39, 79 and so on, 500 times in all. The write's time is already
                // taken, so neither Idle nor the sleep is counted directly.
                if (i % 40 == 39)
                {
                    store.Idle();
                    Thread.Sleep(1);
                }
            }

            // Sorting turns positions into percentiles: of 20000 times, index 10000 is the median,
            // 19800 the 99th percentile and 19999 the slowest.
            Array.Sort(times);
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"store     NORMAL {times[n / 2],8:F1} {times[n * 99 / 100],8:F1} {times[n - 1],8:F1}   (Idle every 40 writes, checkpoints in the background)"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void Measure(string mode, string sync)
    {
        var dir = Directory.CreateTempSubdirectory("gatehold-journal-").FullName;
        try
        {
            // Without pooling, disposing the connection really closes the database file, which
            // must happen before the folder is deleted.
            using var c = new SqliteConnection($"Data Source={Path.Combine(dir, "prefs.db")};Pooling=False");
            c.Open();
            Exec(c, $"PRAGMA journal_mode = {mode}");
            Exec(c, $"PRAGMA synchronous = {sync}");
            // Turns off automatic checkpoints, which would otherwise land inside some of the timed
            // writes in WAL mode; the checkpoint is timed separately below.
            Exec(c, "PRAGMA wal_autocheckpoint = 0");
            Exec(c, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID");
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO prefs(key, value) VALUES($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
            var k = cmd.Parameters.Add("$k", SqliteType.Text);
            var v = cmd.Parameters.Add("$v", SqliteType.Real);
            cmd.Prepare();
            const int n = 3000;
            var times = new double[n];
            for (var i = 0; i < n; i++)
            {
                // Twenty keys in rotation: the first 20 writes insert rows and the other 2980 take
                // the update path.
                k.Value = "KEY" + (i % 20).ToString(CultureInfo.InvariantCulture);
                v.Value = (double)i;
                var t0 = Stopwatch.GetTimestamp();
                // No transaction is open, so each call commits by itself and the time includes
                // that commit.
                cmd.ExecuteNonQuery();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }

            var cp = Stopwatch.GetTimestamp();
            // Only WAL has a log to copy back into the database; the other modes run a trivial
            // query whose time is printed as a dash.
            Exec(c, mode == "WAL" ? "PRAGMA wal_checkpoint(TRUNCATE)" : "SELECT 1");
            var cpMs = Stopwatch.GetElapsedTime(cp).TotalMilliseconds;
            Array.Sort(times);
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{mode,-9} {sync,-6} {times[n / 2],8:F1} {times[n * 99 / 100],8:F1} {times[n - 1],8:F1} {(mode == "WAL" ? cpMs.ToString("F2", CultureInfo.InvariantCulture) : "-"),14}"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteScalar();
    }
}
