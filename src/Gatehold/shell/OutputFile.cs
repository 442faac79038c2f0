using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Gatehold.Shell;

/// <summary>What a file the game writes for the command line or a script holds.</summary>
public enum OutputKind
{
    Report,
    Recording,
    Screenshot,
}

/// <summary>
/// The files the game writes on the command line's or a script's behalf (reports, recordings,
/// screenshots). Before the run, <see cref="Refusal"/> keeps them off every data folder's own files and
/// off links; a script's lines are held to <see cref="ScriptRefusal"/> too, which never replaces a file
/// that is not a report or a picture the game could have made. Once the run holds its data folder, a file
/// is written to a temporary file beside it and renamed into place, so a failed write leaves the old one
/// (a device or a pipe named as the output is written as it is: it cannot be replaced).
/// </summary>
public static class OutputFile
{
    /// <summary>The files of a data folder that no output may replace: the store and its companions, the
    /// lock and the log with its older half.</summary>
    public static readonly IReadOnlyList<string> DataFolderFiles =
        ["prefs.db", "prefs.db-wal", "prefs.db-shm", "prefs.db-journal", "gatehold.lock", "gatehold.log", "gatehold.log.1"];

    /// <summary>The store's kept-aside copies ("prefs.db.damaged-STAMP") may hold the only copy of a player's progress.</summary>
    private const string DamagedPrefix = "prefs.db.damaged-";

    /// <summary>Reports larger than this are not the game's (they are a few kilobytes).</summary>
    private const long MaxReportBytes = 16 << 20;

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// Why the game must not write <paramref name="path"/>, or null when it may: a file of a data folder
    /// (by its name, in any folder, or the very file of <paramref name="dataDir"/>'s under another name),
    /// a link, a folder, or the script the run plays (<paramref name="playing"/>).
    /// </summary>
    public static string? Refusal(string path, string? dataDir, string? playing = null)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"it is not a usable file name ({e.Message})";
        }

        var name = Path.GetFileName(full);
        if (name.Length == 0)
        {
            return "it names a folder, not a file";
        }

        if (IsDataFolderName(name))
        {
            return $"'{name}' is a file of a game data folder (its store, lock or log)";
        }

        var node = FileNode.Of(full);
        switch (node.Kind)
        {
            case NodeKind.Link:
                return "it is a symbolic link; name the file itself";
            case NodeKind.Folder:
                return "it is a folder";
        }

        if (node.Kind != NodeKind.Missing && dataDir != null)
        {
            foreach (var own in DataFolderFiles)
            {
                if (FileNode.Of(Path.Combine(Path.GetFullPath(dataDir), own)).SameFileAs(node))
                {
                    return $"it is the data folder's '{own}' under another name";
                }
            }
        }

        if (playing != null && SamePath(full, playing, node))
        {
            return "it is the script this run plays";
        }

        return null;
    }

    /// <summary>
    /// Why a script's <c>report</c> or <c>screenshot</c> line must not write <paramref name="path"/>, or
    /// null: what <see cref="Refusal"/> refuses, and any existing file but an empty one, a JSON report of
    /// the game's (<paramref name="kind"/> Report) or a PNG picture (Screenshot).
    /// </summary>
    public static string? ScriptRefusal(string path, string? dataDir, OutputKind kind)
    {
        if (Refusal(path, dataDir) is { } refused)
        {
            return refused;
        }

        var full = Path.GetFullPath(path);
        var node = FileNode.Of(full);
        if (node.Kind == NodeKind.Missing)
        {
            return null;
        }

        var what = kind == OutputKind.Screenshot ? "a PNG picture" : "a report of the game's";
        if (node.Kind != NodeKind.Regular)
        {
            return $"it exists and is not {what} (not a regular file)";
        }

        try
        {
            var info = new FileInfo(full);
            if (info.Length == 0)
            {
                return null;
            }

            var holds = kind == OutputKind.Screenshot ? IsPng(full) : info.Length <= MaxReportBytes && IsReport(full);
            return holds ? null : $"it exists and is not {what}; a script replaces only what it could have written";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it exists and cannot be read to see what it holds ({e.Message})";
        }
    }

    /// <summary>Before the run: the file's folder is made and a file can be created in it (or the existing
    /// device or pipe opened). Null when it can, else why not.</summary>
    public static string? CannotWrite(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (FileNode.Of(full).Kind == NodeKind.Other)
            {
                return null;
            }

            var probe = TemporaryBeside(full);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write))
            {
            }

            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>Writes the text (UTF-8) to a temporary file beside the path and renames it into place.</summary>
    public static void WriteAllText(string path, string text)
    {
        using var pending = Begin(path);
        var bytes = new UTF8Encoding(false).GetBytes(text);
        pending.Stream.Write(bytes);
        pending.Commit();
    }

    /// <summary>Lets <paramref name="write"/> make the file at the temporary name it is given (for writers
    /// that take a name, such as a picture's), then renames it into place; false when it says it failed.</summary>
    public static bool WriteVia(string path, Func<string, bool> write)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (FileNode.Of(full).Kind == NodeKind.Other)
        {
            return write(full);
        }

        var temp = TemporaryBeside(full);
        try
        {
            if (!write(temp))
            {
                return false;
            }

            File.Move(temp, full, overwrite: true);
            return true;
        }
        finally
        {
            TryDelete(temp);
        }
    }

    /// <summary>Opens the output for writing: a new temporary file beside it, renamed into place by
    /// <see cref="PendingFile.Commit"/> (and deleted if the pending file is disposed before).</summary>
    public static PendingFile Begin(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (FileNode.Of(full).Kind == NodeKind.Other)
        {
            return new PendingFile(full, null, new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1));
        }

        var temp = TemporaryBeside(full);
        return new PendingFile(full, temp, new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1));
    }

    private static bool IsDataFolderName(string name)
    {
        foreach (var own in DataFolderFiles)
        {
            if (name.Equals(own, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return name.StartsWith(DamagedPrefix, StringComparison.OrdinalIgnoreCase);
    }

    private static bool SamePath(string full, string other, FileNode node)
    {
        try
        {
            var otherFull = Path.GetFullPath(other);
            return string.Equals(full, otherFull, OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase)
                || (node.Kind != NodeKind.Missing && FileNode.Of(otherFull).SameFileAs(node));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }

    private static bool IsPng(string full)
    {
        using var f = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        Span<byte> head = stackalloc byte[8];
        return f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.SequenceEqual(PngSignature);
    }

    /// <summary>A JSON object with the fields every report of the game's begins with.</summary>
    private static bool IsReport(string full)
    {
        try
        {
            using var f = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var doc = JsonDocument.Parse(f);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("frames", out _)
                && doc.RootElement.TryGetProperty("gameSeconds", out _);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>A new name beside the file, hidden, with the file's own extension (a picture's writer picks
    /// the format by it).</summary>
    private static string TemporaryBeside(string full) =>
        Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileName(full)}.{Environment.ProcessId}-{Random.Shared.Next():x8}.tmp{Path.GetExtension(full)}");

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover hidden temporary file; nothing to lose in it.
        }
    }

    /// <summary>An output being written: <see cref="Stream"/> takes the bytes, <see cref="Commit"/> puts
    /// the file in place.</summary>
    public sealed class PendingFile : IDisposable
    {
        private readonly string full;
        private readonly string? temp;
        private bool done;

        internal PendingFile(string full, string? temp, FileStream stream)
        {
            this.full = full;
            this.temp = temp;
            Stream = stream;
        }

        public FileStream Stream { get; }

        /// <summary>Flushes the bytes to the disk, closes the file and renames it over the output. Throws
        /// <see cref="IOException"/> when the bytes could not be written; the old file then stays.</summary>
        public void Commit()
        {
            if (done)
            {
                return;
            }

            done = true;
            try
            {
                Stream.Flush(flushToDisk: temp != null);
                Stream.Dispose();
                if (temp != null)
                {
                    File.Move(temp, full, overwrite: true);
                }
            }
            catch
            {
                Dispose();
                throw;
            }
        }

        /// <summary>Without a commit: the temporary file is deleted, the output stays as it was.</summary>
        public void Dispose()
        {
            done = true;
            try
            {
                Stream.Dispose();
            }
            catch (IOException)
            {
                // The bytes that could not be written are dropped with the file.
            }

            if (temp != null)
            {
                TryDelete(temp);
            }
        }
    }

    private enum NodeKind
    {
        Missing,
        Regular,
        Folder,
        Link,

        /// <summary>A device, a pipe or a socket.</summary>
        Other,
    }

    /// <summary>What a name is, without following a link in its last part; on Linux with the file's identity.</summary>
    private readonly record struct FileNode(NodeKind Kind, ulong Device, ulong Inode)
    {
        public bool SameFileAs(FileNode other) =>
            Kind != NodeKind.Missing && other.Kind != NodeKind.Missing && Inode != 0 && Device == other.Device && Inode == other.Inode;

        public static FileNode Of(string full)
        {
            if (OperatingSystem.IsLinux())
            {
                try
                {
                    return Statx(full);
                }
                catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
                {
                    // An older C library: the names alone tell.
                }
            }

            var info = new FileInfo(full);
            if (info.LinkTarget != null)
            {
                return new FileNode(NodeKind.Link, 0, 0);
            }

            if (Directory.Exists(full))
            {
                return new FileNode(NodeKind.Folder, 0, 0);
            }

            if (!info.Exists)
            {
                return new FileNode(NodeKind.Missing, 0, 0);
            }

            // Without the file's type: what lives under /dev is taken for a device, never replaced.
            return new FileNode(full.StartsWith("/dev/", StringComparison.Ordinal) ? NodeKind.Other : NodeKind.Regular, 0, 0);
        }

        private static FileNode Statx(string full)
        {
            const int atFdCwd = -100;
            const int atSymlinkNoFollow = 0x100;
            const uint typeAndIdentity = 0x1 | 0x100; // STATX_TYPE | STATX_INO
            if (NativeFiles.statx(atFdCwd, full, atSymlinkNoFollow, typeAndIdentity, out var s) != 0)
            {
                return new FileNode(NodeKind.Missing, 0, 0);
            }

            var kind = (s.Mode & 0xF000) switch
            {
                0x8000 => NodeKind.Regular,
                0x4000 => NodeKind.Folder,
                0xA000 => NodeKind.Link,
                _ => NodeKind.Other,
            };
            return new FileNode(kind, ((ulong)s.DeviceMajor << 32) | s.DeviceMinor, s.Inode);
        }
    }

    private static class NativeFiles
    {
        /// <summary>The kernel's file status with a layout that is the same on every architecture.</summary>
        [StructLayout(LayoutKind.Explicit, Size = 256)]
        public struct StatxBuffer
        {
            [FieldOffset(28)]
            public ushort Mode;

            [FieldOffset(32)]
            public ulong Inode;

            [FieldOffset(136)]
            public uint DeviceMajor;

            [FieldOffset(140)]
            public uint DeviceMinor;
        }

#pragma warning disable SYSLIB1054 // the library is built without unsafe code, which the generated import needs
        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, out StatxBuffer buffer);
#pragma warning restore SYSLIB1054
    }
}
