/*
 * Writes three levels to a log whose console starts at Warning, then compares what reached the
 * console writers with what reached the file.
 */
namespace Gatehold.Tests.Platform;

public sealed class ConsoleLogTests
{
    [Fact]
    public void Lines_below_the_console_level_reach_only_the_file()
    {
        var path = Path.GetTempFileName();
        var outText = new StringWriter();
        var errText = new StringWriter();
        using (var log = new GameLog(path) { ConsoleLevel = LogLevel.Warning, ConsoleOut = outText, ConsoleError = errText })
        {
            log.Info("starting up");
            log.Warning("the settings file is damaged");
            log.Error("cannot write the report");
        }

        // Warnings and errors both go to the error writer, so the output writer stays empty.
        Assert.Equal(string.Empty, outText.ToString());
        var console = errText.ToString();
        Assert.Contains("the settings file is damaged", console);
        Assert.Contains("cannot write the report", console);
        Assert.DoesNotContain("starting up", console);

        // Read after the using block, once disposing the log has ended its writing.
        var file = File.ReadAllText(path);
        File.Delete(path);
        Assert.Contains("INFO  starting up", file);
        Assert.Contains("WARN  the settings file is damaged", file);
    }
}
