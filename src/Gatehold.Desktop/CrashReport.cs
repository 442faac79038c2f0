using System.Globalization;
using System.Runtime.InteropServices;

namespace Gatehold.Desktop;

/// <summary>
/// What an unexpected error leaves behind: crash-&lt;time&gt;.txt in the data folder with the version, the
/// system, the error with its stack and the last lines of the log, so that a player has something to send.
/// </summary>
internal static class CrashReport
{
    public const int LogLines = 200;

    /// <summary>Writes the report and returns its path; null when it could not be written (the console says why).</summary>
    public static string? TryWrite(string dataDir, Exception error, string version, DateTime now)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var path = Path.Combine(dataDir, $"crash-{stamp}.txt");
            for (var n = 2; File.Exists(path); n++)
            {
                path = Path.Combine(dataDir, $"crash-{stamp}-{n}.txt");
            }

            using var w = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write));
            w.WriteLine("Gatehold crash report");
            w.WriteLine($"version: {version}");
            w.WriteLine($"time: {now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)}");
            w.WriteLine($"system: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}, {RuntimeInformation.RuntimeIdentifier}");
            w.WriteLine($"folder: {AppContext.BaseDirectory}");
            w.WriteLine();
            w.WriteLine("error:");
            w.WriteLine(error.ToString());
            w.WriteLine();
            var lines = LastLogLines(dataDir, LogLines);
            w.WriteLine($"the last {lines.Count} lines of gatehold.log:");
            foreach (var line in lines)
            {
                w.WriteLine(line);
            }

            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Console.Error.WriteLine($"gatehold: the crash report could not be written in '{dataDir}' ({e.Message})");
            return null;
        }
    }

    /// <summary>The log's last <paramref name="count"/> lines, reaching into the rotated gatehold.log.1 when the current file is short.</summary>
    internal static List<string> LastLogLines(string dataDir, int count)
    {
        var kept = new Queue<string>(count + 1);
        foreach (var name in new[] { "gatehold.log.1", "gatehold.log" })
        {
            var path = Path.Combine(dataDir, name);
            if (!File.Exists(path))
            {
                continue;
            }

            // The game may still hold the log open for writing.
            using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            while (reader.ReadLine() is { } line)
            {
                kept.Enqueue(line);
                if (kept.Count > count)
                {
                    kept.Dequeue();
                }
            }
        }

        return [.. kept];
    }
}
