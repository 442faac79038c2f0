using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Gatehold.Platform.Storage;

/// <summary>
/// The preference store of a data folder: the SQLite file "prefs.db", table <c>prefs(key, value)</c>, whose
/// storage class carries the type (INTEGER for int, REAL for float, TEXT for text).
/// <para>
/// Every setter is one autocommit transaction in WAL mode with synchronous NORMAL: when it returns, the row
/// is in the write-ahead log in the operating system's cache, so a killed process loses nothing and the file
/// stays readable. (A power cut may lose the last writes, never the file; fsync on every commit would cost
/// about 5x more per setter.) Automatic checkpoints are off: the log is folded back into the database from a
/// second connection on a pool thread when the game is quiet (<see cref="Idle"/>) or after many writes, and
/// in full when the store is closed, so no frame pays for a checkpoint.
/// </para>
/// <para>
/// All values are held in a write-through cache loaded when the store opens: getters never touch the file.
/// One connection and two prepared statements serve the main thread; the store is not thread-safe besides
/// its own background checkpoint.
/// </para>
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string FileName = "prefs.db";

    /// <summary>Writes after which the log is checkpointed in the background even without a quiet moment.</summary>
    internal const int BackgroundCheckpointWrites = 1_000;

    /// <summary>Writes without any completed checkpoint after which the writer folds the log back itself:
    /// only a stream of writes that never pauses gets here; it bounds the size of the log.</summary>
    internal const int ForcedCheckpointWrites = 10_000;

    private const string UpsertSql = "INSERT INTO prefs(key, value) VALUES(?1, ?2) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
    private const string DeleteSql = "DELETE FROM prefs WHERE key = ?1";

    private readonly Dictionary<string, Entry> cache = new(StringComparer.Ordinal);
    private readonly SqliteConnection connection;
    private readonly sqlite3_stmt upsert;
    private readonly sqlite3_stmt delete;
    private readonly GameLog log;
    private readonly string connectionString;
    private readonly object checkpointGate = new();
    private readonly CheckpointWork checkpointWork;
    private SqliteConnection? checkpointConnection;
    private int checkpointQueued;
    private int writesSinceCheckpoint;
    private int writesSinceForced;
    private bool writeFailing;
    private bool disposed;

    private SqlitePreferenceStore(string path, GameLog log)
    {
        Path = path;
        this.log = log;
        checkpointWork = new CheckpointWork(this);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,

            // A pooled connection would keep the file open after Dispose and could be handed back
            // after the file was moved aside.
            Pooling = false,
        }.ToString();
        connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            Exec("PRAGMA busy_timeout = 1000");
            var mode = Scalar("PRAGMA journal_mode = WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                log.Warning($"prefs: the file system refused WAL mode for {path} (journal mode {mode}); writes are slower");
            }

            Exec("PRAGMA synchronous = NORMAL");
            Exec("PRAGMA wal_autocheckpoint = 0");
            Exec("PRAGMA journal_size_limit = 4194304");
            Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID");
            var check = Scalar("PRAGMA quick_check");
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
            {
                throw new DamagedStoreException($"integrity check failed: {check}");
            }

            LoadAll();
            upsert = Prepare(UpsertSql);
            delete = Prepare(DeleteSql);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Full path of the database file.</summary>
    public string Path { get; }

    /// <summary>Number of keys in the store.</summary>
    public int Count => cache.Count;

    /// <summary>
    /// Opens (or creates) "prefs.db" in the folder. A file that is not a database or is damaged is renamed
    /// with a time stamp, logged, and replaced by a fresh store; a folder or file that cannot be opened
    /// raises <see cref="DataFolderException"/>.
    /// </summary>
    public static SqlitePreferenceStore Open(string dataDir, GameLog log)
    {
        string path;
        try
        {
            Directory.CreateDirectory(dataDir);
            path = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataDir), FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DataFolderException($"the data folder '{dataDir}' cannot be used ({e.Message}); choose another with --data-dir", e);
        }

        try
        {
            return new SqlitePreferenceStore(path, log);
        }
        catch (Exception e) when (IsDamage(e))
        {
            var aside = MoveAside(path);
            log.Error($"prefs: {path} is not a readable preference store ({Describe(e)}); it was kept as {aside} and the game starts with fresh preferences");
        }
        catch (SqliteException e)
        {
            throw Unusable(path, e);
        }

        try
        {
            return new SqlitePreferenceStore(path, log);
        }
        catch (SqliteException e)
        {
            throw Unusable(path, e);
        }
    }

    public bool HasKey(string key) => cache.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        cache.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Integer : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        cache.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Real : fallback;

    public string GetString(string key, string fallback = "") =>
        cache.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text! : fallback;

    public void SetInt(string key, int value)
    {
        var e = EntryFor(key);
        e.Kind = Kind.Int;
        e.Integer = value;
        e.Text = null;
        Write(e);
    }

    public void SetFloat(string key, float value)
    {
        var e = EntryFor(key);
        e.Kind = Kind.Float;
        e.Real = value;
        e.Text = null;
        Write(e);
    }

    public void SetString(string key, string value)
    {
        value ??= string.Empty;

        // The same text again (the board saved after a release that changed nothing) is already on disk.
        if (!writeFailing && cache.TryGetValue(key, out var known) && known.Kind == Kind.Text && string.Equals(known.Text, value, StringComparison.Ordinal))
        {
            return;
        }

        var e = EntryFor(key);
        e.Kind = Kind.Text;
        e.Text = value ?? string.Empty;
        Write(e);
    }

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        if (!cache.Remove(key, out var e))
        {
            return;
        }

        raw.sqlite3_bind_text(delete, 1, e.KeyUtf8);
        var rc = raw.sqlite3_step(delete);
        raw.sqlite3_reset(delete);
        AfterWrite(rc, key);
    }

    /// <summary>Asks for a checkpoint on a pool thread; returns at once.</summary>
    public void Idle()
    {
        if (!disposed && writesSinceCheckpoint > 0)
        {
            QueueCheckpoint();
        }
    }

    /// <summary>Folds the whole log back into the database now and empties it (tools, benchmarks, closing).</summary>
    public void Checkpoint()
    {
        ThrowIfDisposed();
        lock (checkpointGate)
        {
            Exec("PRAGMA wal_checkpoint(TRUNCATE)");
        }

        writesSinceCheckpoint = 0;
        writesSinceForced = 0;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        lock (checkpointGate)
        {
            disposed = true;
            checkpointConnection?.Dispose();
            checkpointConnection = null;
        }

        raw.sqlite3_finalize(upsert);
        raw.sqlite3_finalize(delete);
        try
        {
            Exec("PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException e)
        {
            // The log stays beside the file and is folded back on the next open.
            log.Warning($"prefs: final checkpoint failed ({e.Message})");
        }

        connection.Dispose();
    }

    // ---- writing -------------------------------------------------------------------------

    private Entry EntryFor(string key)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(key);
        if (!cache.TryGetValue(key, out var e))
        {
            e = new Entry(key);
            cache.Add(key, e);
        }

        return e;
    }

    private void Write(Entry e)
    {
        raw.sqlite3_bind_text(upsert, 1, e.KeyUtf8);
        switch (e.Kind)
        {
            case Kind.Int:
                raw.sqlite3_bind_int64(upsert, 2, e.Integer);
                break;
            case Kind.Float:
                raw.sqlite3_bind_double(upsert, 2, e.Real);
                break;
            default:
                raw.sqlite3_bind_text(upsert, 2, e.Text ?? string.Empty);
                break;
        }

        var rc = raw.sqlite3_step(upsert);
        raw.sqlite3_reset(upsert);
        AfterWrite(rc, e.Key);
    }

    private void AfterWrite(int rc, string key)
    {
        if (rc != raw.SQLITE_DONE)
        {
            // The value stays in the cache, so the run goes on consistently; it is not on disk.
            if (!writeFailing)
            {
                writeFailing = true;
                log.Error($"prefs: cannot save '{key}' to {Path} ({raw.sqlite3_errmsg(connection.Handle).utf8_to_string()}, code {rc}); progress of this run may be lost");
            }

            return;
        }

        if (writeFailing)
        {
            writeFailing = false;
            log.Info($"prefs: saving to {Path} works again");
        }

        writesSinceCheckpoint++;
        writesSinceForced++;
        if (writesSinceForced >= ForcedCheckpointWrites)
        {
            ForcedCheckpoint();
        }
        else if (writesSinceCheckpoint >= BackgroundCheckpointWrites)
        {
            QueueCheckpoint();
        }
    }

    private void ForcedCheckpoint()
    {
        try
        {
            Checkpoint();
        }
        catch (SqliteException e)
        {
            writesSinceForced = 0;
            log.Warning($"prefs: checkpoint failed ({e.Message})");
        }
    }

    // ---- background checkpoint -----------------------------------------------------------

    private void QueueCheckpoint()
    {
        writesSinceCheckpoint = 0;
        if (Interlocked.Exchange(ref checkpointQueued, 1) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(checkpointWork, preferLocal: false);
        }
    }

    /// <summary>Runs on a pool thread with a connection of its own; the writer's connection is never touched here.</summary>
    private void BackgroundCheckpoint()
    {
        lock (checkpointGate)
        {
            Volatile.Write(ref checkpointQueued, 0);
            if (disposed)
            {
                return;
            }

            try
            {
                if (checkpointConnection == null)
                {
                    checkpointConnection = new SqliteConnection(connectionString);
                    checkpointConnection.Open();
                }

                using var cmd = checkpointConnection.CreateCommand();
                cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                using var reader = cmd.ExecuteReader();

                // busy, log frames, frames checkpointed: a log that is fully folded back starts over
                // at the next write, so the writer's counter can start over too (a lost increment of
                // that counter only moves the next forced checkpoint a little).
                if (reader.Read() && reader.GetInt32(0) == 0 && reader.GetInt64(1) == reader.GetInt64(2))
                {
                    Volatile.Write(ref writesSinceForced, 0);
                }
            }
            catch (SqliteException e)
            {
                log.Warning($"prefs: background checkpoint failed ({e.Message})");
            }
        }
    }

    // ---- opening -------------------------------------------------------------------------

    private void LoadAll()
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0))
            {
                continue;
            }

            var key = reader.GetString(0);
            var e = new Entry(key);
            switch (reader.GetValue(1))
            {
                case long l when l is >= int.MinValue and <= int.MaxValue:
                    e.Kind = Kind.Int;
                    e.Integer = l;
                    break;
                case double d:
                    e.Kind = Kind.Float;
                    e.Real = (float)d;
                    break;
                case string s:
                    e.Kind = Kind.Text;
                    e.Text = s;
                    break;
                default:
                    // NULL, a blob or an integer beyond 32 bits: present, but no getter's type.
                    e.Kind = Kind.Other;
                    break;
            }

            cache[key] = e;
        }
    }

    private sqlite3_stmt Prepare(string sql)
    {
        var rc = raw.sqlite3_prepare_v2(connection.Handle, sql, out var stmt);
        if (rc != raw.SQLITE_OK)
        {
            throw new SqliteException(raw.sqlite3_errmsg(connection.Handle).utf8_to_string(), rc);
        }

        return stmt;
    }

    private void Exec(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private string Scalar(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? string.Empty;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    private static bool IsDamage(Exception e) =>
        e is DamagedStoreException
        || (e is SqliteException s && (s.SqliteErrorCode & 0xff) is raw.SQLITE_NOTADB or raw.SQLITE_CORRUPT);

    private static string Describe(Exception e) => e is SqliteException s ? $"{s.Message.TrimEnd('.')}, code {s.SqliteExtendedErrorCode}" : e.Message;

    private static DataFolderException Unusable(string path, SqliteException e) =>
        new($"the preference store '{path}' cannot be opened ({Describe(e)}); check that the data folder can be written, or choose another with --data-dir", e);

    /// <summary>Renames the file and its companions to "prefs.db.damaged-STAMP" (never deletes them).</summary>
    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++)
        {
            aside = $"{path}.damaged-{stamp}-{n}";
        }

        try
        {
            // The log goes first: a database renamed without it must not meet an old log on the next open.
            foreach (var suffix in new[] { "-wal", "-shm", string.Empty })
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, aside + suffix);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"the preference store '{path}' is damaged and cannot be moved aside ({e.Message}); move it away by hand or choose another folder with --data-dir", e);
        }

        return aside;
    }

    private enum Kind : byte
    {
        Other,
        Int,
        Float,
        Text,
    }

    private sealed class Entry
    {
        public Entry(string key)
        {
            Key = key;
            KeyUtf8 = Encoding.UTF8.GetBytes(key);
        }

        public string Key { get; }

        /// <summary>The key as UTF-8, bound without a conversion on every write.</summary>
        public byte[] KeyUtf8 { get; }

        public Kind Kind;
        public long Integer;
        public float Real;
        public string? Text;
    }

    private sealed class CheckpointWork(SqlitePreferenceStore store) : IThreadPoolWorkItem
    {
        public void Execute() => store.BackgroundCheckpoint();
    }

    private sealed class DamagedStoreException(string message) : Exception(message);
}
