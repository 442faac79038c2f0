using System.Text;

namespace Gatehold.Platform;

public enum LogLevel
{
    /// <summary>For the developer: on the console only with <c>--verbose</c> (see <see cref="GameLog.Debug"/>).</summary>
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>
/// The diagnostic log: lines go to the console (unless quiet), to a log file in the data folder when
/// one is given, and to a short in-memory tail that tests and tools read. A line that repeats the one
/// before is counted, not written again, and the count follows as "... repeated N times" (at once when
/// another line comes, and once a minute while it goes on). The file is capped: past its size it moves
/// to "NAME.1" (replacing the older one) and starts again. A file that cannot be written any more (a full
/// disk) says so on the console and is tried again a minute later, with the number of lines it missed.
/// Every message has its control characters escaped (see <see cref="Escape"/>), so a value from outside
/// (a settings value, a message's sender, a file name) cannot end its line and forge another. The file is
/// opened without following a link (<see cref="PlainFile"/>): a link in its place is not written through.
/// </summary>
public sealed class GameLog : IDisposable
{
    /// <summary>Size at which the log file is rotated.</summary>
    public const long DefaultMaxFileBytes = 1024 * 1024;

    private const int TailSize = 512;
    private const double RepeatSummarySeconds = 60;
    private const double ReopenSeconds = 60;
    // Made at its full size, so that adding a line never grows it.
    private readonly Queue<string> tail = new(TailSize + 1);
    private readonly object gate = new();
    private readonly string?[] details = new string?[TailSize];
    private readonly string? filePath;
    private readonly long maxFileBytes;
    private int detailNext;
    private StreamWriter? file;
    private long fileBytes;
    private string? lastMessage;
    private LogLevel lastLevel;
    private int repeats;
    private DateTime repeatsSince;
    private string? stoppedReason;
    private DateTime stoppedAt;
    private int missedLines;

    /// <summary>Where the console's information lines go instead of the process's standard output (tests).</summary>
    public TextWriter? ConsoleOut { get; init; }

    /// <summary>Where the console's warnings and errors go instead of the process's standard error (tests).</summary>
    public TextWriter? ConsoleError { get; init; }

    public GameLog(string? filePath = null, bool console = true, long maxFileBytes = DefaultMaxFileBytes)
    {
        Console = console;
        this.filePath = filePath;
        this.maxFileBytes = Math.Max(1024, maxFileBytes);
        if (filePath != null)
        {
            try
            {
                OpenFile();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                System.Console.Error.WriteLine(Escape($"gatehold: cannot write the log file {filePath}: {e.Message}"));
            }
        }
    }
    public bool Console { get; set; }

    /// <summary>The least level of the lines the console shows; the file and the tail keep every line.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>The most recent lines, oldest first, without time stamps.</summary>
    public IReadOnlyCollection<string> Tail
    {
        get
        {
            lock (gate)
            {
                return tail.ToArray();
            }
        }
    }

    public int ErrorCount { get; private set; }

    /// <summary>A detail line (many a second, main thread only): kept in a ring of recent details, no lock, no clock.</summary>
    public void Detail(string message)
    {
        details[detailNext] = message;
        detailNext = (detailNext + 1) % details.Length;
    }

    /// <summary>A line for the developer: in the file and the tail tagged DEBUG, on the console only when it shows
    /// DEBUG lines (<c>--verbose</c>).</summary>
    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public bool Contains(string fragment)
    {
        foreach (var d in details)
        {
            if (d != null && d.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        lock (gate)
        {
            foreach (var l in tail)
            {
                if (l.Contains(fragment, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// The text with every control character and line or paragraph separator written as an escape
    /// (<c>\n</c>, <c>\r</c>, <c>\t</c>, else <c>\u001B</c>), so that it stays on one log line; the
    /// same string when there is none to escape (nothing is made).
    /// </summary>
    public static string Escape(string text)
    {
        var first = 0;
        while (first < text.Length && !NeedsEscape(text[first]))
        {
            first++;
        }

        if (first == text.Length)
        {
            return text;
        }

        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (var i = first; i < text.Length; i++)
        {
            var c = text[i];
            if (!NeedsEscape(c))
            {
                sb.Append(c);
                continue;
            }

            switch (c)
            {
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                default:
                    sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }
        }

        return sb.ToString();
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    public void Write(LogLevel level, string message)
    {
        message = Escape(message);
        lock (gate)
        {
            if (level == LogLevel.Error)
            {
                ErrorCount++;
            }

            tail.Enqueue(message);
            while (tail.Count > TailSize)
            {
                tail.Dequeue();
            }

            if (filePath == null && !Console)
            {
                return;
            }

            var now = DateTime.UtcNow;
            if (level == lastLevel && string.Equals(message, lastMessage, StringComparison.Ordinal))
            {
                if (repeats++ == 0)
                {
                    repeatsSince = now;
                }
                else if ((now - repeatsSince).TotalSeconds >= RepeatSummarySeconds)
                {
                    WriteRepeats(now);
                }

                return;
            }

            WriteRepeats(now);
            lastLevel = level;
            lastMessage = message;
            Emit(level, message, now);
        }
    }

    /// <summary>Under the gate: the count of the repeats of the last line, if any.</summary>
    private void WriteRepeats(DateTime now)
    {
        if (repeats == 0)
        {
            return;
        }

        var n = repeats;
        repeats = 0;
        Span<char> note = stackalloc char[48];
        "... repeated ".CopyTo(note);
        n.TryFormat(note[13..], out var digits, default, System.Globalization.CultureInfo.CurrentCulture);
        " times".CopyTo(note[(13 + digits)..]);
        Emit(lastLevel, note[..(13 + digits + 6)], now);
    }

    // The line being written (time, level, message), reused: writing a line makes no string.
    private char[] lineBuffer = new char[256];

    /// <summary>Under the gate: the line of a message, composed in the reused buffer.</summary>
    private ReadOnlySpan<char> Compose(LogLevel level, ReadOnlySpan<char> message, DateTime now)
    {
        var tag = Tag(level);
        while (true)
        {
            var b = lineBuffer.AsSpan();
            if (now.TryFormat(b, out var n, "yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.CurrentCulture)
                && b.Length >= n + tag.Length + message.Length + 2)
            {
                b[n++] = ' ';
                tag.CopyTo(b[n..]);
                n += tag.Length;
                b[n++] = ' ';
                message.CopyTo(b[n..]);
                return b[..(n + message.Length)];
            }

            lineBuffer = new char[Math.Max(lineBuffer.Length * 2, message.Length + 64)];
        }
    }

    /// <summary>Under the gate: one line to the console and the file.</summary>
    private void Emit(LogLevel level, ReadOnlySpan<char> message, DateTime now)
    {
        var line = Compose(level, message, now);
        if (Console && level >= ConsoleLevel)
        {
            (level <= LogLevel.Info ? ConsoleOut ?? System.Console.Out : ConsoleError ?? System.Console.Error).WriteLine(line);
        }

        if (filePath == null)
        {
            return;
        }

        if (file == null)
        {
            if (stoppedReason == null || (now - stoppedAt).TotalSeconds < ReopenSeconds || !TryReopen(now))
            {
                missedLines++;
                return;
            }
        }

        try
        {
            var bytes = Encoding.UTF8.GetByteCount(line) + 1;
            if (fileBytes + bytes > maxFileBytes && fileBytes > 0)
            {
                Rotate();
            }

            file!.WriteLine(line);
            file.Flush();
            fileBytes += bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Stop(e, now);
        }
    }

    private void OpenFile()
    {
        var stream = PlainFile.OpenWrite(filePath!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        fileBytes = stream.Length;
        file = new StreamWriter(stream, new UTF8Encoding(false));
    }

    private void Rotate()
    {
        file?.Dispose();
        file = null;
        File.Move(filePath!, filePath + ".1", overwrite: true);
        OpenFile();
    }

    /// <summary>The file failed: it is closed, and the console says that the log stopped and why.</summary>
    private void Stop(Exception e, DateTime now)
    {
        try
        {
            file?.Dispose();
        }
        catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // Its buffer cannot reach the disk either.
        }

        file = null;
        stoppedReason = e.Message;
        stoppedAt = now;
        missedLines++;
        System.Console.Error.WriteLine(Escape($"gatehold: the log file {filePath} stopped ({e.Message}); it is tried again in a minute"));
    }

    private bool TryReopen(DateTime now)
    {
        try
        {
            OpenFile();
            var note = Escape($"{now:yyyy-MM-ddTHH:mm:ss.fffZ} {Tag(LogLevel.Warning)} log: the file stopped at {stoppedAt:yyyy-MM-ddTHH:mm:ssZ} ({stoppedReason}); {missedLines} lines are missing");
            file!.WriteLine(note);
            file.Flush();
            fileBytes += Encoding.UTF8.GetByteCount(note) + 1;
            stoppedReason = null;
            missedLines = 0;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                file?.Dispose();
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                // Still failing: tried again in a minute.
            }

            file = null;
            stoppedAt = now;
            return false;
        }
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };

    public void Dispose()
    {
        lock (gate)
        {
            WriteRepeats(DateTime.UtcNow);
            try
            {
                file?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk: the last lines are lost, as the console said.
            }

            file = null;
        }
    }
}
