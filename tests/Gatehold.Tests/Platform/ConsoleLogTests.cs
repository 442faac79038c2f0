/*
 * Checks that GameLog writes every level to its file but only lines at or above ConsoleLevel to
 * the console, and there to standard error rather than standard output.
 */
namespace Gatehold.Tests.Platform;

public sealed class ConsoleLogTests
{
    [Fact]
    public void Lines_below_the_console_level_reach_only_the_file()
    {
        var path = Path.GetTempFileName();
        // Console writers belong to the whole process, so the real ones are kept and put back in
        // the finally block even if the log throws.
        var (stdout, stderr) = (Console.Out, Console.Error);
        var outText = new StringWriter();
        var errText = new StringWriter();
        try
        {
            Console.SetOut(outText);
            Console.SetError(errText);
            // Disposing the log before the file is read ends its hold on the file, so the text can
            // be read back and the file deleted.
            using (var log = new GameLog(path) { ConsoleLevel = LogLevel.Warning })
            {
                log.Info("starting up");
                log.Warning("the settings file is damaged");
                log.Error("cannot write the report");
            }
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }

        Assert.Equal(string.Empty, outText.ToString());
        var console = errText.ToString();
        Assert.Contains("the settings file is damaged", console);
        Assert.Contains("cannot write the report", console);
        Assert.DoesNotContain("starting up", console);

        var file = File.ReadAllText(path);
        File.Delete(path);
        Assert.Contains("INFO  starting up", file);
        Assert.Contains("WARN  the settings file is damaged", file);
    }
}
