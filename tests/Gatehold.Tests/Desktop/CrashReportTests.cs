/*
 * Checks CrashReport.TryWrite against a temporary folder that each test gets for itself and that
 * Dispose removes. The first test lays out a log split over two files, writes two reports for one
 * exception and reads the first back line by line. The second hands over a path that can't serve
 * as a folder and expects null instead of an exception.
 */
using Gatehold.Desktop;

namespace Gatehold.Tests.Desktop;

public sealed class CrashReportTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("gatehold-crash-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void The_report_holds_version_system_stack_and_the_last_200_log_lines_across_the_rotated_log()
    {
        // 150 older lines in the rotated file and 100 in the current one, still open for writing.
        File.WriteAllLines(Path.Combine(dir, "gatehold.log.1"), Enumerable.Range(1, 150).Select(i => $"line {i}"));
        // The stream stays open until the test ends, as a running game's log would. FileShare.Read
        // lets others read but not write, and the report has to cope with a file that still has a
        // writer.
        using var open = new FileStream(Path.Combine(dir, "gatehold.log"), FileMode.Create, FileAccess.Write, FileShare.Read);
        // Disposing the writer flushes the lines to the file, and leaveOpen keeps the stream
        // itself open for the report to meet.
        using (var w = new StreamWriter(open, leaveOpen: true))
        {
            foreach (var i in Enumerable.Range(151, 100))
            {
                w.WriteLine($"line {i}");
            }
        }

        Exception error;
        // The exception is really thrown because its stack trace is filled in by the throw; one
        // merely constructed would have none, and the check for this method's name would fail.
        try
        {
            throw new InvalidOperationException("the board went missing");
        }
        catch (InvalidOperationException e)
        {
            error = e;
        }

        var when = new DateTime(2027, 1, 3, 18, 40, 5, DateTimeKind.Local);
        var path = CrashReport.TryWrite(dir, error, "9.8.7", when);
        // Same folder and same second: the second report must take a new name with -2 instead of
        // overwriting the first.
        var again = CrashReport.TryWrite(dir, error, "9.8.7", when);

        Assert.Equal(Path.Combine(dir, "crash-20270103-184005.txt"), path);
        Assert.Equal(Path.Combine(dir, "crash-20270103-184005-2.txt"), again);
        var text = File.ReadAllLines(path!);
        Assert.Equal("version: 9.8.7", text[1]);
        Assert.StartsWith("system: ", text[3]);
        Assert.Contains(text, l => l.Contains("InvalidOperationException: the board went missing", StringComparison.Ordinal));
        Assert.Contains(text, l => l.Contains(nameof(The_report_holds_version_system_stack_and_the_last_200_log_lines_across_the_rotated_log), StringComparison.Ordinal));
        var tail = text.SkipWhile(l => !l.StartsWith("the last ", StringComparison.Ordinal)).ToList();
        Assert.Equal("the last 200 lines of gatehold.log:", tail[0]);
        Assert.Equal(Enumerable.Range(51, 200).Select(i => $"line {i}"), tail.Skip(1));
    }

    [Fact]
    public void A_folder_that_cannot_take_the_report_gives_no_path_and_no_exception()
    {
        var file = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(file, "x");
        Assert.Null(CrashReport.TryWrite(file, new InvalidOperationException("x"), "1.0.0", DateTime.Now));
    }
}
