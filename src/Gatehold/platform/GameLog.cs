using System.Text;

namespace Gatehold.Platform;

public enum LogLevel
{
    /// <summary>Frequent detail (every bullet contact): kept in memory only, see <see cref="GameLog.Debug"/>.</summary>
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>
/// The diagnostic log: lines go to the console (unless quiet), to a log file in the data folder when
/// one is given, and to a short in-memory tail that tests and tools read.
/// </summary>
public sealed class GameLog : IDisposable
{
    private const int TailSize = 512;
    private readonly Queue<string> tail = new();
    private readonly object gate = new();
    private readonly string?[] details = new string?[TailSize];
    private int detailNext;
    private StreamWriter? file;

    public GameLog(string? filePath = null, bool console = true)
    {
        Console = console;
        if (filePath != null)
        {
            try
            {
                file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                System.Console.Error.WriteLine($"gatehold: cannot write the log file {filePath}: {e.Message}");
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
    public void Debug(string message)
    {
        details[detailNext] = message;
        detailNext = (detailNext + 1) % details.Length;
    }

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

    public void Write(LogLevel level, string message)
    {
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

            if (file == null && !Console)
            {
                return;
            }

            var line = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {Tag(level)} {message}";
            if (Console && level != LogLevel.Debug && level >= ConsoleLevel)
            {
                (level == LogLevel.Info ? System.Console.Out : System.Console.Error).WriteLine(line);
            }

            try
            {
                file?.WriteLine(line);
                file?.Flush();
            }
            catch (IOException)
            {
                file = null;
            }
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
            file?.Dispose();
            file = null;
        }
    }
}
