using System.Runtime.InteropServices;
using SQLitePCL;

namespace Gatehold.Platform.Storage;

/// <summary>
/// Whether the file a connection has open is still the one at its path. SQLite's Unix file layer compares
/// the file's inode with the one at the path (a file deleted, or another moved over it, has moved); other
/// systems, where that layer cannot tell, compare the file's creation time instead.
/// </summary>
internal static partial class SqliteFileIdentity
{
    // SQLITE_FCNTL_HAS_MOVED
    private const int HasMovedOp = 20;

    private static int unavailable;

    /// <summary>The identity the path has now, for <see cref="HasMoved"/> where the library cannot tell.</summary>
    public static DateTime Stamp(string path)
    {
        try
        {
            return File.Exists(path) ? File.GetCreationTimeUtc(path) : DateTime.MinValue;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A time the runtime cannot represent (a file made with the clock past the year 9999) is no stamp.
            return DateTime.MinValue;
        }
    }

    /// <summary>True when the file at <paramref name="path"/> is gone or is another file than the one open.</summary>
    public static bool HasMoved(sqlite3? db, string path, DateTime stamp)
    {
        if (db != null && !db.IsInvalid && TryAsk(db, out var moved))
        {
            return moved;
        }

        return !File.Exists(path) || Stamp(path) != stamp;
    }

    private static bool TryAsk(sqlite3 db, out bool moved)
    {
        moved = false;
        if (Volatile.Read(ref unavailable) != 0)
        {
            return false;
        }

        try
        {
            var arg = 0;
            if (FileControl(db.DangerousGetHandle(), in MemoryMarshal.GetReference("main\0"u8), HasMovedOp, ref arg) != raw.SQLITE_OK)
            {
                // SQLITE_NOTFOUND: this file layer does not know.
                return false;
            }

            moved = arg != 0;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Volatile.Write(ref unavailable, 1);
            return false;
        }
    }

    [LibraryImport("e_sqlite3", EntryPoint = "sqlite3_file_control")]
    private static partial int FileControl(nint db, in byte name, int op, ref int arg);
}
