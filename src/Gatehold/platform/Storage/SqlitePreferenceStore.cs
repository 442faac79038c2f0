using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Gatehold.Platform.Storage;

/// <summary>
/// The preference store of a data folder: the SQLite file "prefs.db", table <c>prefs(key, value)</c>, whose
/// storage class carries the type (INTEGER for int, REAL for float, TEXT for text). Each setter writes its
/// key in its own class; the getters read a number found in another class as described on
/// <see cref="IPreferenceStore"/>, with one log line per key.
/// <para>
/// Every setter is one autocommit transaction in WAL mode with synchronous NORMAL: when it returns, the row
/// is in the write-ahead log in the operating system's cache, so a killed process loses nothing and the file
/// stays readable. (A power cut may lose the last writes, never the file; fsync on every commit would cost
/// about 5x more per setter.) Automatic checkpoints are off: the log is folded back into the database from a
/// second connection on a pool thread when the game is quiet (<see cref="Idle"/>) or after many writes, and
/// in full when the store is closed, so no frame pays for a checkpoint.
/// </para>
/// <para>
/// A log that has been folded back completely starts over at the next write, and SQLite syncs the new
/// log's header to disk before that write goes on (without it, a power cut could mix the old log's frames
/// with the new one's): the one fsync a setter would pay, 0.5-50 ms on a busy disk. So the log is started
/// over ahead, by a write that changes nothing (the file's user version written back as it is): on the
/// opening thread when the store opens and on the pool thread after each checkpoint that folded everything
/// back. A setter's write then appends to the log and returns, as durable as before. (A setter that meets
/// that start waits for it, which takes no longer than starting the log over itself.)
/// </para>
/// <para>
/// A write never waits on the frame thread: when the file is locked by another program, read-only or full,
/// the change stays in the cache, is listed as unsaved, and the unsaved changes are retried together on a
/// pool thread about once a second (and once more when the store closes). The log says so once, then at
/// most once a minute with the number of unsaved changes, and says that saving works again only once a
/// retry has been committed. A run that closes with changes still unsaved says how many are lost and
/// counts them in <see cref="PreferenceStores.ChangesLost"/>.
/// </para>
/// <para>
/// The store checks that the file at its path is still the one it has open (at every checkpoint, at a quiet
/// moment, after a failed write and when it closes). A file deleted with its folder, or another file moved
/// over it, would take every later write with it: the store then closes it, keeps whatever now sits at the
/// path aside, and writes all the values it holds to a fresh store there.
/// </para>
/// <para>
/// All values are held in a write-through cache loaded when the store opens: getters never touch the file.
/// One connection and two prepared statements serve the main thread; the store is not thread-safe besides
/// its own background work.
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

    /// <summary>Milliseconds a background retry or the closing store waits for a lock held by another program.</summary>
    private const int BackgroundBusyMilliseconds = 250;

    private readonly Dictionary<string, Entry> cache = new(StringComparer.Ordinal);

    // Changes not yet on disk, by key (a deleted key is a tombstone entry), and what has been said about them.
    private readonly Dictionary<string, Entry> unsaved = new(StringComparer.Ordinal);
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    // Entries made at the opening for keys written for the first time later (a fresh game writes a dozen in
    // its first minutes), with room for a key's UTF-8; and one buffer for a text set as UTF-8 (the board).
    private const int SpareEntries = 32;
    private const int SpareKeyBytes = 64;
    private const int SpareTextBytes = 4096;
    private readonly Stack<Entry> spareEntries = new(SpareEntries);
    private byte[]? spareText;
    private SqliteConnection connection;
    private sqlite3_stmt upsert;
    private sqlite3_stmt delete;

    // A batch's transaction, prepared once (a batch makes no strings).
    private sqlite3_stmt begin;
    private sqlite3_stmt commit;
    private sqlite3_stmt rollback;

    // The entries of the batch being written, kept for the next.
    private Entry[] batch = new Entry[4];
    private readonly GameLog log;
    private readonly string connectionString;
    private readonly object checkpointGate = new();

    // Held around every write of the frame thread's connection and the pool thread's start of a new log, so
    // that the frame thread waits for that short write (should they ever meet) instead of failing as busy.
    private readonly object writeGate = new();
    private readonly CheckpointWork checkpointWork;
    private readonly RetryWork retryWork;
    private SqliteConnection? backgroundConnection;
    private int checkpointQueued;
    private int writesSinceCheckpoint;
    private int writesSinceForced;
    private long version;
    private RetryBatch? retryInFlight;
    private RetryBatch? retryDone;
    private long nextRetry;
    private long nextFaultLine;
    private long nextCheckpointWarning;
    private string? fault;
    private bool disposed;

    // The file at the path is not the one open (set by the pool thread's checkpoint, acted on by the main thread).
    private int movedSeen;

    // No store on disk: the file moved and a fresh one could not be made yet; every value waits in memory.
    private bool detached;

    // Counts the fresh stores made: a retry taken before one writes nowhere.
    private long generation;

    // The file's creation time, for the systems where SQLite cannot tell whether the file moved.
    private DateTime stamp;

    private static int changesLost;

    private SqlitePreferenceStore(string path, GameLog log)
    {
        Path = path;
        this.log = log;
        checkpointWork = new CheckpointWork(this);
        retryWork = new RetryWork(this);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,

            // A pooled connection would keep the file open after Dispose and could be handed back
            // after the file was moved aside.
            Pooling = false,

            // Seconds a statement of this library (a transaction's start among them) retries a lock.
            DefaultTimeout = 1,
        }.ToString();
        connection = new SqliteConnection(connectionString);
        try
        {
            OpenConnection();
            LoadAll();
            MakeSpares();
            PrepareWrites();
        }
        catch (Exception e) when (IsDamage(e))
        {
            // Closing must not fold the log into the damaged file or delete it: the latest progress lives there.
            if (connection.Handle != null)
            {
                raw.sqlite3_db_config(connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
            }

            connection.Dispose();
            throw;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens <see cref="connection"/> with the store's settings, makes the table when it is absent and checks
    /// the file; then <see cref="PrepareWrites"/>.
    /// </summary>
    private void OpenConnection()
    {
        connection.Open();
        stamp = SqliteFileIdentity.Stamp(Path);
        Exec("PRAGMA busy_timeout = 1000");
        var mode = Scalar("PRAGMA journal_mode = WAL");
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
        {
            log.Warning($"prefs: the file system refused WAL mode for {Path} (journal mode {mode}); writes are slower");
        }

        Exec("PRAGMA synchronous = NORMAL");
        Exec("PRAGMA wal_autocheckpoint = 0");
        Exec("PRAGMA journal_size_limit = 4194304");
        CheckSchema();
        var check = Scalar("PRAGMA quick_check");
        if (!string.Equals(check, "ok", StringComparison.Ordinal))
        {
            throw new DamagedStoreException($"integrity check failed: {check}");
        }
    }

    /// <summary>The setters' statements on the open connection, with the log started over ahead.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(upsert), nameof(delete), nameof(begin), nameof(commit), nameof(rollback))]
    private void PrepareWrites()
    {
        upsert = Prepare(UpsertSql);
        delete = Prepare(DeleteSql);
        begin = Prepare("BEGIN IMMEDIATE");
        commit = Prepare("COMMIT");
        rollback = Prepare("ROLLBACK");
        StartLogOver(connection);

        // From here on a write that meets a lock fails at once and is retried off the frame.
        Exec("PRAGMA busy_timeout = 0");
    }

    private void FinalizeWrites()
    {
        raw.sqlite3_finalize(upsert);
        raw.sqlite3_finalize(delete);
        raw.sqlite3_finalize(begin);
        raw.sqlite3_finalize(commit);
        raw.sqlite3_finalize(rollback);
    }

    /// <summary>Full path of the database file.</summary>
    public string Path { get; }

    /// <summary>Number of keys in the store.</summary>
    public int Count => cache.Count;

    /// <summary>Changes held in memory only, waiting for a write to succeed.</summary>
    public int UnsavedCount => unsaved.Count;

    /// <summary>Changes that stores of this process could not save before they closed: they are lost.</summary>
    internal static int ChangesLost => Volatile.Read(ref changesLost);

    /// <summary>Seconds between retries of unsaved changes (shorter in tests).</summary>
    internal double RetrySeconds { get; set; } = 1.0;

    /// <summary>Seconds between two log lines about the same lasting write fault.</summary>
    internal double FaultLineSeconds { get; set; } = 60.0;

    /// <summary>
    /// Opens (or creates) "prefs.db" in the folder. A file that is not a database, is damaged or holds a
    /// schema that is not the game's, and a "prefs.db" that is no regular file, is renamed with a time stamp
    /// (with its -wal and -shm), logged, and replaced by a fresh store; a -wal without its database is kept
    /// aside the same way. A folder or file that cannot be opened raises <see cref="DataFolderException"/>.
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

        SetAsideOddFiles(path, log);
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

    /// <summary>
    /// Loads the store's library and takes a store in memory through what opening one does (a connection,
    /// pragmas, a table, a transaction, a statement prepared and run): the first time each is done costs the
    /// library's loading and the making of its calls' stubs, tens of milliseconds that the game's start then
    /// finds done. Touches no file; a failure is left for the real opening to meet and report.
    /// </summary>
    internal static void WarmUp()
    {
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = ":memory:", Pooling = false, DefaultTimeout = 1 }.ToString());
            c.Open();
            using (var tx = c.BeginTransaction(deferred: false))
            using (var cmd = c.CreateCommand())
            {
                cmd.Transaction = tx;
                cmd.CommandTimeout = 1;
                cmd.CommandText = "PRAGMA busy_timeout = 1000";
                cmd.ExecuteNonQuery();
                cmd.CommandText = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID";
                cmd.ExecuteNonQuery();
                cmd.CommandText = "PRAGMA user_version";
                Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
                tx.Commit();
            }

            if (raw.sqlite3_prepare_v2(c.Handle, UpsertSql, out var stmt) == raw.SQLITE_OK)
            {
                raw.sqlite3_bind_text(stmt, 1, "warm");
                raw.sqlite3_bind_int64(stmt, 2, 1);
                raw.sqlite3_step(stmt);
                raw.sqlite3_finalize(stmt);
            }
        }
        catch (Exception e) when (e is SqliteException or DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
        }
    }

    public bool HasKey(string key) => cache.ContainsKey(key);

    public int GetInt(string key, int fallback = 0)
    {
        if (!cache.TryGetValue(key, out var e))
        {
            return fallback;
        }

        if (e.Kind == StoredKind.Integer && e.Integer is >= int.MinValue and <= int.MaxValue)
        {
            return (int)e.Integer;
        }

        var read = StoredNumbers.AsInt(e.Kind, e.Integer, e.Real, e.Text, out var value);
        Report(e, read, "an integer", value.ToString(CultureInfo.InvariantCulture));
        return read == NumberRead.Unusable ? fallback : value;
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        if (!cache.TryGetValue(key, out var e))
        {
            return fallback;
        }

        if (e.Kind == StoredKind.Real && Math.Abs(e.Real) <= float.MaxValue)
        {
            return (float)e.Real;
        }

        var read = StoredNumbers.AsFloat(e.Kind, e.Integer, e.Real, e.Text, out var value);
        Report(e, read, "a number", value.ToString("R", CultureInfo.InvariantCulture));
        return read == NumberRead.Unusable ? fallback : value;
    }

    public long GetLong(string key, long fallback = 0L)
    {
        if (!cache.TryGetValue(key, out var e))
        {
            return fallback;
        }

        if (e.Kind == StoredKind.Integer)
        {
            return e.Integer;
        }

        var read = StoredNumbers.AsLong(e.Kind, e.Integer, e.Real, e.Text, out var value);
        Report(e, read, "an integer", value.ToString(CultureInfo.InvariantCulture));
        return read == NumberRead.Unusable ? fallback : value;
    }

    public string GetString(string key, string fallback = "") =>
        cache.TryGetValue(key, out var e) && e.Kind == StoredKind.Text ? e.Text! : fallback;

    public void SetInt(string key, int value)
    {
        var e = EntryFor(key);
        e.Kind = StoredKind.Integer;
        e.Integer = value;
        e.Text = null;
        Write(e);
    }

    public void SetLong(string key, long value)
    {
        var e = EntryFor(key);
        e.Kind = StoredKind.Integer;
        e.Integer = value;
        e.Text = null;
        Write(e);
    }

    public void SetFloat(string key, float value)
    {
        var e = EntryFor(key);
        e.Kind = StoredKind.Real;
        e.Real = value;
        e.Text = null;
        Write(e);
    }

    public void SetString(string key, string value)
    {
        value ??= string.Empty;

        // The same text again (the board saved after a release that changed nothing) is on disk already,
        // or among the unsaved changes.
        if (cache.TryGetValue(key, out var known) && known.Kind == StoredKind.Text && string.Equals(known.Text, value, StringComparison.Ordinal))
        {
            return;
        }

        var e = EntryFor(key);
        e.Kind = StoredKind.Text;
        e.Text = value;
        Write(e);
    }

    /// <summary>
    /// Stores UTF-8 text: the same as <see cref="SetString"/> with the decoded text, but the bytes are kept in
    /// a buffer the key reuses and written as they are, so a text saved again and again (the board) makes no
    /// string; the string is made when the key is read. The same text again writes nothing.
    /// </summary>
    public void SetUtf8String(string key, ReadOnlySpan<byte> utf8)
    {
        if (cache.TryGetValue(key, out var known) && known.HoldsText(utf8))
        {
            return;
        }

        var e = EntryFor(key);
        SetText(e, utf8);
        Write(e);
    }

    /// <summary>Makes the entry a text of these bytes, in the spare buffer a deleted text left when its own is too small.</summary>
    private void SetText(Entry e, ReadOnlySpan<byte> utf8)
    {
        e.Kind = StoredKind.Text;
        if (e.Utf8Room < utf8.Length && spareText != null && spareText.Length >= utf8.Length)
        {
            e.GiveUtf8Room(spareText);
            spareText = null;
        }

        e.SetUtf8(utf8);
    }

    public void DeleteKey(string key)
    {
        ThrowIfDisposed();
        if (!cache.Remove(key, out var e))
        {
            return;
        }

        // The entry leaves the cache and becomes the deletion to write (a later value of the key gets another).
        reported.Remove(key);
        e.Deleted = true;
        Write(e);
    }

    /// <summary>
    /// Writes the changes in one transaction: on disk all of them or none. They are in the cache at once
    /// either way; a batch that cannot be written joins the unsaved changes, which are retried together in one
    /// transaction, so it is never saved in part.
    /// </summary>
    public void SetMany(ReadOnlySpan<PreferenceChange> changes)
    {
        ThrowIfDisposed();
        if (changes.Length == 0)
        {
            return;
        }

        if (batch.Length < changes.Length)
        {
            batch = new Entry[Math.Max(changes.Length, batch.Length * 2)];
        }

        var entries = batch.AsSpan(0, changes.Length);
        for (var i = 0; i < changes.Length; i++)
        {
            entries[i] = Apply(changes[i]);
            entries[i].Version = ++version;
        }

        try
        {
            WriteMany(entries);
        }
        finally
        {
            entries.Clear();
        }
    }

    private void WriteMany(Span<Entry> entries)
    {
        if (Volatile.Read(ref movedSeen) != 0)
        {
            CheckIdentity();
        }

        if (unsaved.Count > 0 || detached)
        {
            Keep(entries);
            Pump();
            return;
        }

        var db = connection.Handle!;
        int rc;
        string? error = null;
        lock (writeGate)
        {
            rc = Once(begin);
            for (var i = 0; i < entries.Length && rc == raw.SQLITE_OK; i++)
            {
                rc = Step(entries[i]);
                rc = rc == raw.SQLITE_DONE ? raw.SQLITE_OK : rc;
            }

            if (rc == raw.SQLITE_OK)
            {
                rc = Once(commit);
            }

            if (rc != raw.SQLITE_OK)
            {
                error = $"{raw.sqlite3_errmsg(db).utf8_to_string()}, code {rc}";
                if (raw.sqlite3_get_autocommit(db) == 0)
                {
                    Once(rollback);
                }
            }
        }

        if (error != null)
        {
            Keep(entries);
            WriteFailed(error, rc);
            return;
        }

        Written(entries.Length);
    }

    /// <summary>Runs a statement without rows (a transaction's start or end): SQLITE_OK or its error.</summary>
    private static int Once(sqlite3_stmt statement)
    {
        var rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        return rc == raw.SQLITE_DONE ? raw.SQLITE_OK : rc;
    }

    /// <summary>A batch's change made in the cache; the entry to write (a deletion's tombstone).</summary>
    private Entry Apply(in PreferenceChange c)
    {
        if (c.IsDelete)
        {
            reported.Remove(c.Key);
            if (cache.Remove(c.Key, out var old))
            {
                old.Deleted = true;
                return old;
            }

            return new Entry(c.Key) { Deleted = true };
        }

        var e = EntryFor(c.Key);
        e.Text = null;
        switch (c.Kind)
        {
            case PreferenceChange.ChangeKind.Utf8:
                SetText(e, c.Utf8.Span);
                break;
            case PreferenceChange.ChangeKind.Int or PreferenceChange.ChangeKind.Long:
                e.Kind = StoredKind.Integer;
                e.Integer = c.Integer;
                break;
            case PreferenceChange.ChangeKind.Float:
                e.Kind = StoredKind.Real;
                e.Real = (float)c.Real;
                break;
            default:
                e.Kind = StoredKind.Text;
                e.Text = c.Text;
                break;
        }

        return e;
    }

    private void Keep(Span<Entry> entries)
    {
        foreach (var e in entries)
        {
            unsaved[e.Key] = e;
        }
    }

    /// <summary>Asks for a checkpoint (or a retry of unsaved changes) on a pool thread; returns at once.</summary>
    public void Idle()
    {
        if (disposed)
        {
            return;
        }

        CheckIdentity();
        if (unsaved.Count > 0)
        {
            Pump();
        }
        else if (writesSinceCheckpoint > 0)
        {
            QueueCheckpoint();
        }
    }

    /// <summary>Folds the whole log back into the database now and empties it (tools, benchmarks, closing).</summary>
    public void Checkpoint()
    {
        ThrowIfDisposed();
        if (CheckIdentity() || detached)
        {
            return;
        }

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

        // The last chance for values whose file went: a fresh store now, or they are lost.
        if (detached)
        {
            Recreate(string.Empty);
        }
        else
        {
            CheckIdentity();
        }

        lock (checkpointGate)
        {
            disposed = true;
            backgroundConnection?.Dispose();
            backgroundConnection = null;
        }

        if (detached)
        {
            Lost(unsaved.Count, "no store could be made there");
            return;
        }

        TakeRetryResult();
        if (unsaved.Count > 0)
        {
            SaveUnsavedOnClose();
            if (detached)
            {
                return;
            }
        }

        FinalizeWrites();
        try
        {
            Exec($"PRAGMA busy_timeout = {BackgroundBusyMilliseconds}");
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
            e = spareEntries.Count > 0 && spareEntries.Peek().TryTakeKey(key) ? spareEntries.Pop() : new Entry(key);
            cache.Add(key, e);
        }

        reported.Remove(key);
        return e;
    }

    private void MakeSpares()
    {
        cache.EnsureCapacity(cache.Count + SpareEntries);
        for (var i = 0; i < SpareEntries; i++)
        {
            spareEntries.Push(new Entry(SpareKeyBytes));
        }

        spareText = new byte[SpareTextBytes];
    }

    private void Write(Entry e)
    {
        e.Version = ++version;
        if (Volatile.Read(ref movedSeen) != 0)
        {
            CheckIdentity();
        }

        if (unsaved.Count > 0 || detached)
        {
            // Unsaved changes go to disk in order, from the retry; this one joins them.
            unsaved[e.Key] = e;
            Pump();
            return;
        }

        int rc;
        lock (writeGate)
        {
            rc = Step(e);
        }

        if (rc != raw.SQLITE_DONE)
        {
            // The value stays in the cache, so the run goes on consistently, and is retried off the frame.
            unsaved[e.Key] = e;
            WriteFailed($"{raw.sqlite3_errmsg(connection.Handle).utf8_to_string()}, code {rc}", rc);
            return;
        }

        Written(1);
    }

    /// <summary>Under the write gate: the entry's upsert or deletion, one statement.</summary>
    private int Step(Entry e)
    {
        if (e.Deleted)
        {
            raw.sqlite3_bind_text(delete, 1, e.KeyUtf8);
            var gone = raw.sqlite3_step(delete);
            raw.sqlite3_reset(delete);
            return gone;
        }

        raw.sqlite3_bind_text(upsert, 1, e.KeyUtf8);
        switch (e.Kind)
        {
            case StoredKind.Integer:
                raw.sqlite3_bind_int64(upsert, 2, e.Integer);
                break;
            case StoredKind.Real:
                raw.sqlite3_bind_double(upsert, 2, e.Real);
                break;
            default:
                // Bytes set as UTF-8 are bound as they are, without a string (an empty span would bind NULL).
                if (e.TryGetUtf8(out var bytes) && bytes.Length > 0)
                {
                    raw.sqlite3_bind_text(upsert, 2, bytes);
                }
                else
                {
                    raw.sqlite3_bind_text(upsert, 2, e.Text ?? string.Empty);
                }

                break;
        }

        var rc = raw.sqlite3_step(upsert);
        raw.sqlite3_reset(upsert);
        return rc;
    }

    /// <summary>A write failed (its changes are among the unsaved): a file that moved is made again, anything else retried.</summary>
    private void WriteFailed(string reason, int rc)
    {
        nextRetry = Stopwatch.GetTimestamp() + Ticks(RetrySeconds);
        if (CheckIdentity())
        {
            return;
        }

        NoteFault(reason, (rc & 0xff) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED);
    }

    private void Written(int writes)
    {
        writesSinceCheckpoint += writes;
        writesSinceForced += writes;
        if (writesSinceForced >= ForcedCheckpointWrites)
        {
            ForcedCheckpoint();
        }
        else if (writesSinceCheckpoint >= BackgroundCheckpointWrites)
        {
            QueueCheckpoint();
        }
    }

    // ---- the file under the store --------------------------------------------------------

    /// <summary>
    /// Main thread: when the file at the path is no longer the one open, makes a fresh store there with every
    /// value held (<see cref="Recreate"/>). True when it found the file moved.
    /// </summary>
    private bool CheckIdentity()
    {
        if (detached)
        {
            return false;
        }

        Volatile.Write(ref movedSeen, 0);
        if (!SqliteFileIdentity.HasMoved(connection.Handle, Path, stamp))
        {
            return false;
        }

        Recreate(File.Exists(Path) ? "was replaced by another file" : "was deleted");
        return true;
    }

    /// <summary>
    /// The file went (deleted, with its folder perhaps, or another file moved over it): the values held in
    /// memory are the player's latest. The old connections are closed, whatever sits at the path now is kept
    /// aside, and a fresh store there gets every value in one transaction. When that fails every value waits in
    /// memory and the fresh store is tried again with the retries. True when the fresh store is written.
    /// <paramref name="what"/> says what happened to the file, for the first try's log line.
    /// </summary>
    private bool Recreate(string what)
    {
        var firstTry = !detached;
        lock (checkpointGate)
        {
            // A retry queued before now must not write to whatever the path holds.
            generation++;
            backgroundConnection?.Dispose();
            backgroundConnection = null;
            Volatile.Write(ref movedSeen, 0);
        }

        CloseConnection();
        detached = true;
        string? aside = null;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);

            // SQLite does not fold a log into a file that moved, so the old file's log stays by name: it must
            // meet neither the fresh store nor the file kept aside.
            KeepOldLog(Path);
            if (File.Exists(Path) || Directory.Exists(Path) || new FileInfo(Path).LinkTarget != null)
            {
                aside = MoveAside(Path, "replaced");
            }

            connection = new SqliteConnection(connectionString);
            OpenConnection();
            var all = new List<Change>(cache.Count);
            foreach (var e in cache.Values)
            {
                all.Add(new Change(e.Key, e.Version, false, e.Kind, e.Integer, e.Real, e.Text));
            }

            WriteBatch(connection, all);
            PrepareWrites();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or DataFolderException or DamagedStoreException or ArgumentException or NotSupportedException)
        {
            CloseConnection();
            unsaved.Clear();
            foreach (var v in cache.Values)
            {
                unsaved[v.Key] = v;
            }

            nextRetry = Stopwatch.GetTimestamp() + Ticks(RetrySeconds);
            if (firstTry)
            {
                fault = e.Message;
                log.Error($"prefs: {Path} {what} while the game ran, and a fresh store cannot be made there ({(e is SqliteException s ? Describe(s) : e.Message)}); the {cache.Count} values are kept in memory and tried again, and are lost if the game ends before they can be written");
            }

            return false;
        }

        detached = false;
        unsaved.Clear();
        fault = null;
        writesSinceCheckpoint = 0;
        writesSinceForced = 0;
        var kept = aside != null ? $" (the file found there was kept as {aside})" : string.Empty;
        log.Warning(firstTry
            ? $"prefs: {Path} {what} while the game ran; the {cache.Count} values held in memory were written to a fresh store there{kept}"
            : $"prefs: a fresh store was made at {Path} after all; the {cache.Count} values held in memory are saved there{kept}");
        return true;
    }

    /// <summary>Closes the main connection and its statements (none open when detached).</summary>
    private void CloseConnection()
    {
        if (detached)
        {
            return;
        }

        FinalizeWrites();
        try
        {
            // Closing folds the old log into the old file and deletes the log by name: it must not meet the fresh store.
            connection.Dispose();
        }
        catch (SqliteException)
        {
        }
    }

    /// <summary>Closing with changes not on disk: said with their number, and counted for the run's exit.</summary>
    private void Lost(int count, string why)
    {
        if (count == 0)
        {
            return;
        }

        Interlocked.Add(ref changesLost, count);
        log.Error($"prefs: {count} changes could not be saved to {Path} before closing ({why}); they are lost");
    }

    /// <summary>A write failed: said once, then at most once a minute while the fault lasts.</summary>
    private void NoteFault(string reason, bool locked)
    {
        var now = Stopwatch.GetTimestamp();
        if (fault == null)
        {
            fault = reason;
            nextFaultLine = now + Ticks(FaultLineSeconds);
            if (locked)
            {
                log.Warning($"prefs: {Path} is locked by another program ({reason}); changes are kept in memory and saved when it lets go");
            }
            else
            {
                log.Error($"prefs: cannot save to {Path} ({reason}); changes are kept in memory and retried, and are lost if the game ends before they can be written");
            }
        }
        else if (now >= nextFaultLine)
        {
            fault = reason;
            nextFaultLine = now + Ticks(FaultLineSeconds);
            log.Error($"prefs: still cannot save to {Path} ({reason}); {unsaved.Count} changes are not saved yet");
        }
    }

    /// <summary>Main thread: takes the result of a finished retry and starts the next one when it is time.</summary>
    private void Pump()
    {
        TakeRetryResult();
        if (unsaved.Count == 0 || retryInFlight != null || disposed)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        if (now < nextRetry)
        {
            return;
        }

        nextRetry = now + Ticks(RetrySeconds);
        if (detached)
        {
            // No file to retry against: the fresh store is tried again on this thread (a rare, short write).
            Recreate(string.Empty);
            return;
        }

        var batch = new RetryBatch { Generation = generation };
        foreach (var e in unsaved.Values)
        {
            batch.Items.Add(new Change(e.Key, e.Version, e.Deleted, e.Kind, e.Integer, e.Real, e.Text));
        }

        retryInFlight = batch;
        ThreadPool.UnsafeQueueUserWorkItem(retryWork, preferLocal: false);
    }

    private void TakeRetryResult()
    {
        var done = Interlocked.Exchange(ref retryDone, null);
        if (done == null)
        {
            return;
        }

        retryInFlight = null;
        if (done.Generation != generation)
        {
            // Taken before a fresh store was made; the fresh store holds it all, or the next retry tries again.
            nextRetry = 0;
            Pump();
            return;
        }

        if (done.Error != null)
        {
            if (!CheckIdentity())
            {
                NoteFault(done.Error, done.Busy);
            }

            return;
        }

        foreach (var c in done.Items)
        {
            // A key changed again since the batch was taken stays unsaved with its newer value.
            if (unsaved.TryGetValue(c.Key, out var e) && e.Version == c.Version)
            {
                unsaved.Remove(c.Key);
            }
        }

        if (unsaved.Count == 0 && fault != null)
        {
            fault = null;
            log.Info($"prefs: saving to {Path} works again; the changes kept in memory are saved");
        }
        else if (unsaved.Count > 0)
        {
            // Newer changes wait for the next retry, which may follow at once.
            nextRetry = 0;
            Pump();
        }
    }

    /// <summary>Pool thread: writes a batch of unsaved changes in one transaction with a connection of its own.</summary>
    private void RetryUnsaved()
    {
        var batch = retryInFlight;
        if (batch == null)
        {
            return;
        }

        lock (checkpointGate)
        {
            if (!disposed && batch.Generation == generation)
            {
                try
                {
                    WriteBatch(BackgroundConnection(), batch.Items);
                }
                catch (Exception e)
                {
                    batch.Error = e is SqliteException s ? Describe(s) : e.Message;
                    batch.Busy = e is SqliteException { SqliteErrorCode: raw.SQLITE_BUSY or raw.SQLITE_LOCKED };
                }
            }
            else
            {
                batch.Error = "the store closed";
            }
        }

        Volatile.Write(ref retryDone, batch);
    }

    /// <summary>Closing: one last attempt for the unsaved changes, on this thread, after any retry has finished.</summary>
    private void SaveUnsavedOnClose()
    {
        var items = new List<Change>(unsaved.Count);
        foreach (var e in unsaved.Values)
        {
            items.Add(new Change(e.Key, e.Version, e.Deleted, e.Kind, e.Integer, e.Real, e.Text));
        }

        try
        {
            Exec($"PRAGMA busy_timeout = {BackgroundBusyMilliseconds}");
            WriteBatch(connection, items);
            log.Info($"prefs: saving to {Path} works again; the {items.Count} changes kept in memory are saved");
            unsaved.Clear();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // A file that went is made again with everything; anything else loses what is unsaved.
            if (!CheckIdentity())
            {
                Lost(items.Count, e is SqliteException s ? Describe(s) : e.Message);
            }
            else if (detached)
            {
                Lost(unsaved.Count, "no store could be made there");
            }
        }
    }

    private static void WriteBatch(SqliteConnection c, List<Change> items)
    {
        using var tx = c.BeginTransaction();
        using var up = c.CreateCommand();
        up.CommandText = UpsertSql.Replace("?1", "$k", StringComparison.Ordinal).Replace("?2", "$v", StringComparison.Ordinal);
        up.CommandTimeout = 1;
        var k = up.Parameters.Add("$k", SqliteType.Text);
        var v = up.Parameters.Add("$v", SqliteType.Blob);
        using var del = c.CreateCommand();
        del.CommandText = DeleteSql.Replace("?1", "$k", StringComparison.Ordinal);
        del.CommandTimeout = 1;
        var dk = del.Parameters.Add("$k", SqliteType.Text);
        foreach (var item in items)
        {
            if (item.Deleted)
            {
                dk.Value = item.Key;
                del.ExecuteNonQuery();
                continue;
            }

            k.Value = item.Key;
            (v.SqliteType, v.Value) = item.Kind switch
            {
                StoredKind.Integer => (SqliteType.Integer, (object)item.Integer),
                StoredKind.Real => (SqliteType.Real, item.Real),
                StoredKind.Text => (SqliteType.Text, item.Text ?? string.Empty),
                _ => (SqliteType.Blob, DBNull.Value),
            };
            up.ExecuteNonQuery();
        }

        tx.Commit();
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
            lock (checkpointGate)
            {
                CheckpointFailed(e);
            }
        }
    }

    /// <summary>Under the gate: a failed checkpoint is said at most once a minute.</summary>
    private void CheckpointFailed(Exception e)
    {
        var now = Stopwatch.GetTimestamp();
        if (now >= nextCheckpointWarning)
        {
            nextCheckpointWarning = now + Ticks(FaultLineSeconds);
            log.Warning($"prefs: checkpoint failed ({e.Message}); the log is folded back later");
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
                using var cmd = BackgroundConnection().CreateCommand();
                cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                cmd.CommandTimeout = 2;
                using var reader = cmd.ExecuteReader();

                // busy, log frames, frames checkpointed: a log that is fully folded back starts over
                // at the next write, so the writer's counter can start over too (a lost increment of
                // that counter only moves the next forced checkpoint a little).
                if (SqliteFileIdentity.HasMoved(BackgroundConnection().Handle, Path, stamp))
                {
                    // The main thread makes the store again at its next write or quiet moment.
                    Volatile.Write(ref movedSeen, 1);
                    return;
                }

                if (reader.Read() && reader.GetInt32(0) == 0 && reader.GetInt64(1) == reader.GetInt64(2))
                {
                    Volatile.Write(ref writesSinceForced, 0);
                    var folded = reader.GetInt64(1);
                    reader.Close();
                    if (folded > 0)
                    {
                        StartLogOver(BackgroundConnection());
                    }
                }
            }
            catch (Exception e)
            {
                // A pool thread must not throw: the checkpoint is tried again at the next quiet moment.
                CheckpointFailed(e);
            }
        }
    }

    /// <summary>
    /// Starts the log over (when it was folded back completely; otherwise appends one page) with a write
    /// that changes nothing, so that the header's sync is paid here and not by the next setter. A failure
    /// is left to the next real write, which reports it.
    /// </summary>
    private void StartLogOver(SqliteConnection c)
    {
        lock (writeGate)
        {
            try
            {
                using var tx = c.BeginTransaction(deferred: false);
                using var cmd = c.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandTimeout = 1;
                cmd.CommandText = "PRAGMA user_version";
                var userVersion = Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
                cmd.CommandText = FormattableString.Invariant($"PRAGMA user_version = {userVersion}");
                cmd.ExecuteNonQuery();
                tx.Commit();
            }
            catch (SqliteException)
            {
                // Read-only, locked or full: the setters meet the same and say so.
            }
        }
    }

    /// <summary>Under the gate: the pool thread's own connection, opened on first use.</summary>
    private SqliteConnection BackgroundConnection()
    {
        if (backgroundConnection == null)
        {
            var c = new SqliteConnection(connectionString);
            c.Open();
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = $"PRAGMA busy_timeout = {BackgroundBusyMilliseconds}";
                cmd.ExecuteNonQuery();
            }

            backgroundConnection = c;
        }

        return backgroundConnection;
    }

    // ---- reading -------------------------------------------------------------------------

    /// <summary>A value read in another class, or not at all: one log line per key until it is written again.</summary>
    private void Report(Entry e, NumberRead read, string wanted, string asRead)
    {
        if (read == NumberRead.Exact || !reported.Add(e.Key))
        {
            return;
        }

        var stored = StoredNumbers.Describe(e.Kind, e.Integer, e.Real, e.Text);
        if (read == NumberRead.Converted)
        {
            log.Info($"prefs: '{e.Key}' holds {stored}; read as {wanted} ({asRead}), written back in its own type at its next change");
        }
        else
        {
            log.Warning($"prefs: '{e.Key}' holds {stored}, which is not {wanted} the game can use; its default is used");
        }
    }

    // ---- opening -------------------------------------------------------------------------

    /// <summary>The store's own table, created when absent; any other object or shape named "prefs" is damage.</summary>
    private void CheckSchema()
    {
        var type = Scalar("SELECT type FROM sqlite_master WHERE name = 'prefs' COLLATE NOCASE");
        if (type.Length == 0)
        {
            Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID");
            return;
        }

        if (!string.Equals(type, "table", StringComparison.OrdinalIgnoreCase))
        {
            throw new DamagedStoreException($"'prefs' is a {type}, not the game's table");
        }

        var columns = new List<string>();
        var keyIsPrimary = false;
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT name, pk FROM pragma_table_info('prefs')";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                var name = r.GetString(0);
                columns.Add(name);
                if (string.Equals(name, "key", StringComparison.OrdinalIgnoreCase) && r.GetInt64(1) == 1)
                {
                    keyIsPrimary = true;
                }
            }
        }

        var shape = string.Join(", ", columns).ToLowerInvariant();
        if (shape != "key, value" || !keyIsPrimary)
        {
            throw new DamagedStoreException($"the table prefs has the columns ({string.Join(", ", columns)}){(keyIsPrimary ? string.Empty : " without key as its primary key")}, not the game's (key, value)");
        }
    }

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
                case long l:
                    e.Kind = StoredKind.Integer;
                    e.Integer = l;
                    break;
                case double d:
                    e.Kind = StoredKind.Real;
                    e.Real = d;
                    break;
                case string s:
                    e.Kind = StoredKind.Text;
                    e.Text = s;
                    break;
                default:
                    // NULL or a blob: present, but no getter's type.
                    e.Kind = StoredKind.Other;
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
        cmd.CommandTimeout = 2;
        cmd.ExecuteNonQuery();
    }

    private string Scalar(string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.CommandTimeout = 2;
        return Convert.ToString(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) ?? string.Empty;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    private static long Ticks(double seconds) => (long)(seconds * Stopwatch.Frequency);

    private static bool IsDamage(Exception e) =>
        e is DamagedStoreException
        || (e is SqliteException s && (s.SqliteErrorCode & 0xff) is raw.SQLITE_NOTADB or raw.SQLITE_CORRUPT);

    private static string Describe(Exception e) => e is SqliteException s ? $"{s.Message.TrimEnd('.')}, code {s.SqliteExtendedErrorCode}" : e.Message;

    private static DataFolderException Unusable(string path, SqliteException e) =>
        new($"the preference store '{path}' cannot be opened ({Describe(e)}); check that the data folder can be written, or choose another with --data-dir", e);

    /// <summary>
    /// A "prefs.db" that is a folder, a link to nothing or not a regular file (a pipe, a socket) is renamed
    /// aside; so is a -wal or -shm whose database is missing, which must never meet a new database.
    /// </summary>
    private static void SetAsideOddFiles(string path, GameLog log)
    {
        string? what = null;
        if (Directory.Exists(path))
        {
            what = "a folder";
        }
        else if (new FileInfo(path) is { LinkTarget: not null } link && !(File.ResolveLinkTarget(path, returnFinalTarget: true)?.Exists ?? false))
        {
            what = $"a link to '{link.LinkTarget}', which does not exist";
        }
        else if (File.Exists(path) && !IsRegularFile(path))
        {
            what = "not a regular file";
        }

        if (what != null)
        {
            var aside = MoveAside(path);
            log.Error($"prefs: {path} is {what}; it was kept as {aside} and the game starts with fresh preferences");
            return;
        }

        if (!File.Exists(path) && (File.Exists(path + "-wal") || File.Exists(path + "-shm")))
        {
            var aside = MoveAside(path);
            log.Error($"prefs: {path} is missing but its log is there; the log was kept as {aside}-wal and the game starts with fresh preferences");
        }
    }

    private static bool IsRegularFile(string path)
    {
        try
        {
            // Read and write: opening a pipe only for reading would wait for a writer.
            using var f = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            return f.CanSeek;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not ours to judge here: opening it reports what is wrong.
            return true;
        }
    }

    /// <summary>Renames the file and its companions to "prefs.db.damaged-STAMP" (or another label; never deletes them).</summary>
    private static string MoveAside(string path, string label = "damaged")
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{path}.{label}-{stamp}";
        for (var n = 2; Taken(aside); n++)
        {
            aside = $"{path}.{label}-{stamp}-{n}";
        }

        try
        {
            // The log goes first: a database renamed without it must not meet an old log on the next open.
            foreach (var suffix in new[] { "-wal", "-shm", string.Empty })
            {
                var from = path + suffix;
                if (Directory.Exists(from))
                {
                    Directory.Move(from, aside + suffix);
                }
                else if (File.Exists(from) || new FileInfo(from).LinkTarget != null)
                {
                    File.Move(from, aside + suffix);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"the preference store '{path}' is damaged and cannot be moved aside ({e.Message}); move it away by hand or choose another folder with --data-dir", e);
        }

        return aside;

        static bool Taken(string a) => File.Exists(a) || Directory.Exists(a) || File.Exists(a + "-wal") || File.Exists(a + "-shm");
    }

    /// <summary>Renames a -wal and -shm found without their file to "prefs.db.old-log-STAMP-wal" (-shm), names no database has.</summary>
    private static void KeepOldLog(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
            {
                var to = $"{path}.old-log-{stamp}{suffix}";
                for (var n = 2; File.Exists(to); n++)
                {
                    to = $"{path}.old-log-{stamp}-{n}{suffix}";
                }

                File.Move(path + suffix, to);
            }
        }
    }

    private sealed class Entry
    {
        public Entry(string key)
        {
            Key = key;
            keyBytes = Encoding.UTF8.GetBytes(key);
            keyLength = keyBytes.Length;
        }

        /// <summary>A deletion of the entry's key: the same key and its bytes.</summary>
        public Entry(Entry of)
        {
            Key = of.Key;
            keyBytes = of.keyBytes;
            keyLength = of.keyLength;
        }

        /// <summary>A spare entry with room for a key of this many UTF-8 bytes; <see cref="TryTakeKey"/> names it.</summary>
        public Entry(int keyRoom)
        {
            Key = string.Empty;
            keyBytes = new byte[keyRoom];
        }

        public string Key { get; private set; }

        private readonly byte[] keyBytes;
        private int keyLength;

        /// <summary>The key as UTF-8, bound without a conversion on every write.</summary>
        public ReadOnlySpan<byte> KeyUtf8 => keyBytes.AsSpan(0, keyLength);

        /// <summary>Names a spare entry, when the key's UTF-8 fits its room.</summary>
        public bool TryTakeKey(string key)
        {
            if (!Encoding.UTF8.TryGetBytes(key, keyBytes, out var n))
            {
                return false;
            }

            Key = key;
            keyLength = n;
            return true;
        }

        public StoredKind Kind;
        public long Integer;
        public double Real;

        private string? text;

        // The text as UTF-8 when it was set that way (Utf8Length >= 0): the buffer is kept and reused, and
        // the string is made only when the text is read.
        private byte[]? utf8;
        private int utf8Length = -1;

        public string? Text
        {
            get => text ??= utf8Length >= 0 ? Encoding.UTF8.GetString(utf8!, 0, utf8Length) : null;
            set
            {
                text = value;
                utf8Length = -1;
            }
        }

        /// <summary>The text's UTF-8 when it was set as UTF-8, else empty with <c>false</c>.</summary>
        public bool TryGetUtf8(out ReadOnlySpan<byte> bytes)
        {
            bytes = utf8Length >= 0 ? utf8.AsSpan(0, utf8Length) : default;
            return utf8Length >= 0;
        }

        /// <summary>Bytes of UTF-8 text the entry holds without a new buffer.</summary>
        public int Utf8Room => utf8?.Length ?? 0;

        /// <summary>A bigger buffer for the UTF-8 text (the text is set again after it).</summary>
        public void GiveUtf8Room(byte[] buffer)
        {
            utf8 = buffer;
            utf8Length = -1;
        }

        public void SetUtf8(ReadOnlySpan<byte> value)
        {
            if (utf8 == null || utf8.Length < value.Length)
            {
                utf8 = new byte[Math.Max(value.Length, (utf8?.Length ?? 0) * 2)];
            }

            value.CopyTo(utf8);
            utf8Length = value.Length;
            text = null;
        }

        /// <summary>Whether the stored text is exactly these UTF-8 bytes.</summary>
        public bool HoldsText(ReadOnlySpan<byte> value)
        {
            if (Kind != StoredKind.Text)
            {
                return false;
            }

            if (TryGetUtf8(out var mine))
            {
                return mine.SequenceEqual(value);
            }

            // Read from the file or set as a string: compare its UTF-8.
            var s = Text ?? string.Empty;
            if (Encoding.UTF8.GetByteCount(s) != value.Length)
            {
                return false;
            }

            var rented = ArrayPool<byte>.Shared.Rent(value.Length);
            try
            {
                var n = Encoding.UTF8.GetBytes(s, rented);
                return rented.AsSpan(0, n).SequenceEqual(value);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(rented);
            }
        }

        /// <summary>Counts changes, so a retry knows whether what it wrote is still the latest.</summary>
        public long Version;

        /// <summary>A deletion waiting among the unsaved changes.</summary>
        public bool Deleted;
    }

    private readonly record struct Change(string Key, long Version, bool Deleted, StoredKind Kind, long Integer, double Real, string? Text);

    private sealed class RetryBatch
    {
        public readonly List<Change> Items = new();
        public long Generation;
        public string? Error;
        public bool Busy;
    }

    private sealed class CheckpointWork(SqlitePreferenceStore store) : IThreadPoolWorkItem
    {
        public void Execute() => store.BackgroundCheckpoint();
    }

    private sealed class RetryWork(SqlitePreferenceStore store) : IThreadPoolWorkItem
    {
        public void Execute() => store.RetryUnsaved();
    }

    private sealed class DamagedStoreException(string message) : Exception(message);
}
