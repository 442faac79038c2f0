using System.Diagnostics;

namespace Gatehold.Tests.Platform;

public sealed class FrameFiguresTests
{
    [Fact]
    public void Updates_over_5_ms_are_counted_after_the_first_second()
    {
        var figures = new FrameFigures();
        var frames = new (double Seconds, double UpdateMs, bool Slow)[]
        {
            (0.5, 9, false), // the first second: scene loads
            (0.5, 9, false),
            (0.5, 1, false),
            (0.5, 6, true),
            (0.5, 4.9, false),
            (0.5, 30, true),
        };
        foreach (var (seconds, ms, slow) in frames)
        {
            figures.Record(seconds, (long)(ms * Stopwatch.Frequency / 1000), 0);
            Assert.Equal(slow, figures.LastSlowMilliseconds != null);
        }

        Assert.Equal(2, figures.FramesOver5ms);
    }
}
