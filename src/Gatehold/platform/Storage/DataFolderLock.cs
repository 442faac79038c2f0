using System.Globalization;
using System.Text;

namespace Gatehold.Platform.Storage;

/// <summary>The data folder is held by another copy of the game; the message says so and what to do.</summary>
public sealed class DataFolderInUseException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Holds the data folder for one process: the file "gatehold.lock" open with an exclusive operating-system
/// lock, so two copies of the game never write over each other's progress. The lock ends with
/// <see cref="Dispose"/> and, when the process dies, with it. The file holds the owner's process id. A link
/// in its place is refused, not followed.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "gatehold.lock";

    private FileStream? file;

    private DataFolderLock(FileStream file, string path)
    {
        this.file = file;
        Path = path;
    }

    public string Path { get; }

    /// <summary>Takes the folder's lock, or raises <see cref="DataFolderInUseException"/> when another process has it.</summary>
    public static DataFolderLock Acquire(string dataDir)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataDir), FileName);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(dataDir);
            stream = OpenHeld(path);
        }
        catch (FileLockedException e)
        {
            var owner = ReadOwner(path);
            throw new DataFolderInUseException(
                $"another copy of the game{owner} is using the data folder '{dataDir}'; close it first, or choose another folder with --data-dir", e);
        }
        catch (LinkRefusedException e)
        {
            throw new DataFolderException(LinkInPlaceOf(dataDir, FileName), e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DataFolderException($"the data folder '{dataDir}' cannot be locked ({e.Message}); check that it can be written, or choose another with --data-dir", e);
        }

        try
        {
            var pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            stream.SetLength(0);
            stream.Write(pid);
            stream.Flush();
        }
        catch (IOException)
        {
            // The id is a courtesy for the other copy's message; the lock is what counts.
        }

        return new DataFolderLock(stream, path);
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }

    /// <summary>The one line that refuses a data folder with a link where one of the game's own files goes.</summary>
    public static string LinkInPlaceOf(string dataDir, string fileName) =>
        $"the data folder '{dataDir}' holds a link in place of its file {fileName}, and the game writes no file through a link; remove the link, or choose another folder with --data-dir";

    // How long a lock that this very process let go of may still read as held.
    private const int OwnRetries = 40;
    private const int OwnRetryMilliseconds = 25;

    /// <summary>
    /// Opens the file with its exclusive lock, without following a link (a link in its place would have the pid
    /// written into its target). A lock this process itself let go of a moment ago (a scene started again) can
    /// still read as held while another of its threads starts a program, whose copy of the process's open
    /// files lives until that program begins: such a lock is asked for again for up to a second.
    /// </summary>
    private static FileStream OpenHeld(string path)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return PlainFile.OpenWrite(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (FileLockedException) when (attempt < OwnRetries && OwnerId(path) == Environment.ProcessId)
            {
                Thread.Sleep(OwnRetryMilliseconds);
            }
        }
    }

    private static int OwnerId(string path)
    {
        var read = PlainFile.Read(path, 32);
        var text = read.Read ? Encoding.ASCII.GetString(read.Span).Trim() : string.Empty;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : -1;
    }

    private static string ReadOwner(string path) => OwnerId(path) is >= 0 and var pid ? $" (process {pid})" : string.Empty;
}
