using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Gatehold.Platform;

/// <summary>Why a file was not read.</summary>
public enum FileRefusal
{
    None,

    /// <summary>Nothing by that name.</summary>
    Missing,

    /// <summary>A link (never followed).</summary>
    Link,

    /// <summary>A fifo, a device, a socket or a folder.</summary>
    NotAFile,

    /// <summary>More bytes than the reader takes.</summary>
    TooLarge,

    /// <summary>The system would not open or read it.</summary>
    Unreadable,
}

/// <summary>What <see cref="PlainFile.Read"/> found: the bytes, or why there are none.</summary>
public readonly struct FileBytes
{
    internal FileBytes(byte[] bytes, int length)
    {
        Bytes = bytes;
        Length = length;
        Why = string.Empty;
    }

    internal FileBytes(FileRefusal refusal, string why)
    {
        Bytes = [];
        Refusal = refusal;
        Why = why;
    }

    public byte[] Bytes { get; }

    public int Length { get; }

    public FileRefusal Refusal { get; }

    /// <summary>The reason in words ("a link, not a file", "a fifo, not a file", ...), empty when read.</summary>
    public string Why { get; }

    public bool Read => Refusal == FileRefusal.None;

    public ReadOnlySpan<byte> Span => Bytes.AsSpan(0, Length);
}

/// <summary>A link stands where the game would write a file of its own.</summary>
public sealed class LinkRefusedException(string path)
    : IOException($"'{path}' is a link; the game writes no file through a link")
{
    public string Path { get; } = path;
}

/// <summary>Another process holds the file's exclusive lock.</summary>
public sealed class FileLockedException(string path) : IOException($"'{path}' is locked by another process");

/// <summary>
/// Files of the game's own and files from outside, opened the careful way: never through a link (on Unix
/// the open itself refuses one, O_NOFOLLOW), never blocking (a fifo or a device is not opened for good:
/// its type is looked at by name first and then on the open handle), regular files only, and read up to a
/// set size. Elsewhere (Windows) the name is looked at before and after the open: links and folders are
/// refused, and the system has no fifos in folders.
/// </summary>
public static partial class PlainFile
{
    private const int TypeMask = 0xF000;
    private const int TypeFifo = 0x1000;
    private const int TypeCharDevice = 0x2000;
    private const int TypeDirectory = 0x4000;
    private const int TypeBlockDevice = 0x6000;
    private const int TypeRegular = 0x8000;
    private const int TypeLink = 0xA000;
    private const int TypeSocket = 0xC000;

    private static readonly bool Unix = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();
    private static readonly bool Linux = OperatingSystem.IsLinux();

    /// <summary>
    /// Reads the file at <paramref name="path"/> when it is a regular file (not a link) of at most
    /// <paramref name="maxBytes"/> bytes; else says why not. Never throws for the file's sake, never blocks.
    /// </summary>
    public static FileBytes Read(string path, int maxBytes)
    {
        SafeFileHandle handle;
        try
        {
            if (KindByName(path) is { } kind)
            {
                return kind;
            }

            handle = Unix ? OpenUnix(path, write: false, create: false, createNew: false) : File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (FileNotFoundException)
        {
            return new FileBytes(FileRefusal.Missing, "not found");
        }
        catch (DirectoryNotFoundException)
        {
            return new FileBytes(FileRefusal.Missing, "not found");
        }
        catch (LinkRefusedException)
        {
            return new FileBytes(FileRefusal.Link, "a link, not a file");
        }
        catch (NotAFileException e)
        {
            return new FileBytes(FileRefusal.NotAFile, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new FileBytes(FileRefusal.Unreadable, $"cannot be read: {e.Message}");
        }

        using (handle)
        {
            try
            {
                if (!Unix && (File.GetAttributes(path) & (FileAttributes.ReparsePoint | FileAttributes.Directory)) != 0)
                {
                    return new FileBytes(FileRefusal.Link, "a link, not a file");
                }

                var bytes = new byte[Math.Max(0, maxBytes) + 1];
                var length = 0;
                int n;
                while (length < bytes.Length && (n = RandomAccess.Read(handle, bytes.AsSpan(length), length)) > 0)
                {
                    length += n;
                }

                return length > maxBytes
                    ? new FileBytes(FileRefusal.TooLarge, $"more than {maxBytes} bytes")
                    : new FileBytes(bytes, length);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return new FileBytes(FileRefusal.Unreadable, $"cannot be read: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Opens a file of the game's own for writing (made when missing, or only made with
    /// <see cref="FileMode.CreateNew"/>), without following a link: a link in its place raises
    /// <see cref="LinkRefusedException"/>, anything but a regular file an <see cref="IOException"/>.
    /// <see cref="FileShare.None"/> takes the file's exclusive lock (<see cref="FileLockedException"/> when
    /// another process has it). <see cref="FileMode.Append"/> starts at the end.
    /// </summary>
    public static FileStream OpenWrite(string path, FileMode mode, FileAccess access = FileAccess.Write, FileShare share = FileShare.Read)
    {
        if (mode is not (FileMode.OpenOrCreate or FileMode.Append or FileMode.CreateNew))
        {
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "only OpenOrCreate, Append and CreateNew");
        }

        FileStream stream;
        if (Unix)
        {
            var handle = OpenUnix(path, write: true, create: true, createNew: mode == FileMode.CreateNew, access == FileAccess.ReadWrite);
            try
            {
                if (share == FileShare.None && Flock(handle, LockExclusive | LockNoWait) != 0)
                {
                    throw new FileLockedException(path);
                }

                stream = new FileStream(handle, access, 1);
            }
            catch
            {
                handle.Dispose();
                throw;
            }
        }
        else
        {
            if (KindByName(path) is { } kind)
            {
                throw kind.Refusal == FileRefusal.Link ? new LinkRefusedException(path) : new NotAFileException(kind.Why);
            }

            try
            {
                stream = new FileStream(path, mode == FileMode.Append ? FileMode.OpenOrCreate : mode, access, share);
            }
            catch (IOException) when (share == FileShare.None && File.Exists(path))
            {
                throw new FileLockedException(path);
            }

            if ((File.GetAttributes(path) & FileAttributes.ReparsePoint) != 0)
            {
                stream.Dispose();
                throw new LinkRefusedException(path);
            }
        }

        if (mode == FileMode.Append)
        {
            stream.Seek(0, SeekOrigin.End);
        }

        return stream;
    }

    /// <summary>Whether a link stands at <paramref name="path"/> (not followed; false when nothing does).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>Whether <paramref name="path"/> names a real folder: one that exists and is not a link.</summary>
    public static bool IsPlainFolder(string path)
    {
        try
        {
            var info = new DirectoryInfo(path);
            return info.Exists && info.LinkTarget == null && (info.Attributes & FileAttributes.ReparsePoint) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>The refusal that the name alone shows (a link, a fifo, a folder), or null.</summary>
    private static FileBytes? KindByName(string path)
    {
        if (Unix)
        {
            var mode = StatMode(path);
            return mode switch
            {
                null => null,
                int m when (m & TypeMask) == TypeRegular => null,
                int m when (m & TypeMask) == TypeLink => new FileBytes(FileRefusal.Link, "a link, not a file"),
                int m => new FileBytes(FileRefusal.NotAFile, KindText(m)),
            };
        }

        var info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            return new FileBytes(FileRefusal.Link, "a link, not a file");
        }

        return Directory.Exists(path) ? new FileBytes(FileRefusal.NotAFile, "a folder, not a file") : null;
    }

    private static string KindText(int mode) => (mode & TypeMask) switch
    {
        TypeFifo => "a fifo, not a file",
        TypeCharDevice or TypeBlockDevice => "a device, not a file",
        TypeDirectory => "a folder, not a file",
        TypeSocket => "a socket, not a file",
        TypeLink => "a link, not a file",
        _ => "not a regular file",
    };

    /// <summary>Raised for a fifo, a device, a socket or a folder where a file was wanted.</summary>
    private sealed class NotAFileException(string why) : IOException(why);

    // ---- Unix: open(2) with O_NOFOLLOW | O_NONBLOCK, and the file's type from (l)stat(2).
    private static SafeFileHandle OpenUnix(string path, bool write, bool create, bool createNew, bool readWrite = false)
    {
        var flags = (readWrite ? 2 : write ? 1 : 0) | Flags.NoFollow | Flags.NonBlock | Flags.CloseOnExec | Flags.NoTty;
        if (create)
        {
            flags |= Flags.Create;
        }

        if (createNew)
        {
            flags |= Flags.Exclusive;
        }

        var fd = Open(path, flags, 0b110_110_110);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            var message = Marshal.GetLastPInvokeErrorMessage();
            if ((StatMode(path) & TypeMask) == TypeLink)
            {
                throw new LinkRefusedException(path);
            }

            throw errno switch
            {
                2 => new FileNotFoundException($"'{path}' not found", path),
                13 or 1 => new UnauthorizedAccessException($"'{path}': {message}"),
                6 or 21 => new NotAFileException((StatMode(path) is int m ? KindText(m) : "not a regular file")),
                _ => new IOException($"'{path}': {message}", errno),
            };
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var type = StatMode(handle);
        if (type is int t && (t & TypeMask) != TypeRegular)
        {
            handle.Dispose();
            throw new NotAFileException(KindText(t));
        }

        return handle;
    }

    /// <summary>The st_mode of the file at <paramref name="path"/> (a link not followed), or null when unknown.</summary>
    private static int? StatMode(string path)
    {
        var buffer = new byte[256];
        int r;
        try
        {
            r = StatLayout.Entry switch
            {
                StatEntry.Plain => LStat(path, buffer),
                StatEntry.Inode64 => LStatInode64(path, buffer),
                StatEntry.Versioned => LxStat(StatLayout.Version, path, buffer),
                _ => -1,
            };
        }
        catch (EntryPointNotFoundException) when (StatLayout.Entry == StatEntry.Plain && Linux)
        {
            StatLayout.Entry = StatEntry.Versioned;
            return StatMode(path);
        }

        return r == 0 ? StatLayout.Mode(buffer) : null;
    }

    /// <summary>The st_mode of the open file, or null when unknown.</summary>
    private static int? StatMode(SafeFileHandle handle)
    {
        var buffer = new byte[256];
        int r;
        try
        {
            r = StatLayout.Entry switch
            {
                StatEntry.Plain => FStat(handle, buffer),
                StatEntry.Inode64 => FStatInode64(handle, buffer),
                StatEntry.Versioned => FxStat(StatLayout.Version, handle, buffer),
                _ => -1,
            };
        }
        catch (EntryPointNotFoundException) when (StatLayout.Entry == StatEntry.Plain && Linux)
        {
            StatLayout.Entry = StatEntry.Versioned;
            return StatMode(handle);
        }

        return r == 0 ? StatLayout.Mode(buffer) : null;
    }

    private enum StatEntry
    {
        Unknown,
        Plain,
        Inode64,
        Versioned,
    }

    /// <summary>Where this system's struct stat keeps st_mode, and which entry fills it.</summary>
    private static class StatLayout
    {
        private static readonly int Offset;
        private static readonly bool Short;

        static StatLayout()
        {
            var arch = RuntimeInformation.ProcessArchitecture;
            if (OperatingSystem.IsLinux())
            {
                // x86-64 has its own layout (st_nlink before st_mode); the 64-bit ones after it share the generic one.
                (Entry, Offset, Version) = arch switch
                {
                    Architecture.X64 => (StatEntry.Plain, 24, 1),
                    Architecture.Arm64 or Architecture.RiscV64 or Architecture.LoongArch64 => (StatEntry.Plain, 16, 0),
                    _ => (StatEntry.Unknown, 0, 0),
                };
            }
            else if (OperatingSystem.IsMacOS())
            {
                (Entry, Offset, Short) = (arch == Architecture.X64 ? StatEntry.Inode64 : StatEntry.Plain, 4, true);
            }
            else if (OperatingSystem.IsFreeBSD() && Environment.Is64BitProcess)
            {
                (Entry, Offset, Short) = (StatEntry.Plain, 24, true);
            }
        }

        public static StatEntry Entry { get; set; }

        /// <summary>The version argument of the older C library's __fxstat and __lxstat.</summary>
        public static int Version { get; }

        public static int Mode(byte[] stat) => Short ? BitConverter.ToUInt16(stat, Offset) : BitConverter.ToInt32(stat, Offset);
    }

    private static class Flags
    {
        public static readonly int NoFollow = OperatingSystem.IsLinux()
            ? (RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000)
            : 0x100;

        public static readonly int NonBlock = OperatingSystem.IsLinux() ? 0x800 : 0x4;

        public static readonly int CloseOnExec = OperatingSystem.IsLinux() ? 0x80000 : OperatingSystem.IsMacOS() ? 0x1000000 : 0x100000;

        public static readonly int NoTty = OperatingSystem.IsLinux() ? 0x100 : OperatingSystem.IsMacOS() ? 0x20000 : 0x8000;

        public static readonly int Create = OperatingSystem.IsLinux() ? 0x40 : 0x200;

        public static readonly int Exclusive = OperatingSystem.IsLinux() ? 0x80 : 0x800;
    }

    private const int LockExclusive = 2;
    private const int LockNoWait = 4;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(SafeFileHandle fd, int operation);

    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static partial int FStat(SafeFileHandle fd, [Out] byte[] stat);

    [LibraryImport("libc", EntryPoint = "fstat$INODE64", SetLastError = true)]
    private static partial int FStatInode64(SafeFileHandle fd, [Out] byte[] stat);

    [LibraryImport("libc", EntryPoint = "__fxstat", SetLastError = true)]
    private static partial int FxStat(int version, SafeFileHandle fd, [Out] byte[] stat);

    [LibraryImport("libc", EntryPoint = "lstat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int LStat(string path, [Out] byte[] stat);

    [LibraryImport("libc", EntryPoint = "lstat$INODE64", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int LStatInode64(string path, [Out] byte[] stat);

    [LibraryImport("libc", EntryPoint = "__lxstat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int LxStat(int version, string path, [Out] byte[] stat);
}
