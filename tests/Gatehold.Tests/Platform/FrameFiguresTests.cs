/*
 * Checks how FrameFigures turns recorded frames into the counts and lists of a performance report.
 * Frames go in through Record, AddToLastFrame adds bytes to the frame just recorded, and
 * NoteSlowUpdate takes a measured slow update. Results come out as properties or through AddTo,
 * which writes them into a JSON object. Frames within the warm-up are left out of the steady
 * figures, so the tests get past it first.
 */
using System.Diagnostics;

namespace Gatehold.Tests.Platform;

public sealed class FrameFiguresTests
{
    [Fact]
    public void Updates_over_5_ms_are_counted_after_the_first_second()
    {
        var figures = new FrameFigures();
        // The first two frames add up to exactly one second and are still exempt, so 9 ms is not
        // slow there. Of the later ones only 6 and 30 ms exceed 5 ms, which gives the final count
        // of 2.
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
            // Record takes stopwatch ticks, whose rate differs between machines, so milliseconds
            // are scaled by Frequency: at 10,000,000 ticks a second, 4.9 ms becomes 49,000.
            figures.Record(seconds, (long)(ms * Stopwatch.Frequency / 1000), 0);
            // The value describes the last frame alone: it must fall back to null at 4.9 ms
            // although the frame before was slow.
            Assert.Equal(slow, figures.LastSlowMilliseconds != null);
        }

        Assert.Equal(2, figures.FramesOver5ms);
    }

    [Fact]
    public void Slow_updates_spent_off_the_processor_are_counted_apart_and_all_stay_listed()
    {
        var figures = new FrameFigures();
        var headless = new System.Text.Json.Nodes.JsonObject();
        figures.AddTo(headless);
        // Without a slow update the key is absent rather than zero, so a reader of the report must
        // allow for its absence.
        Assert.False(headless.ContainsKey("framesOver5msOffProcessor"));

        var updates = new FrameFigures.SlowUpdate[]
        {
            new(16.7, 48.9, 0.9, 3, 0, 0, 0), // waited on a disk
            new(20.0, 6.5, 0.1, 0, 5, 0, 0), // preempted
            new(17.7, 5.7, 5.4, 0, 0, 6, 0), // compiling: on the processor throughout
            new(78.0, 17.6, 17.3, 0, 3, 0, 1), // a collection
        };
        foreach (var u in updates)
        {
            figures.NoteSlowUpdate(u);
        }

        var report = new System.Text.Json.Nodes.JsonObject();
        figures.AddTo(report);
        Assert.Equal(4, (int)report["framesOver5msMeasured"]!);
        // Only the first two spent most of their time off the processor: 48.9 ms with 0.9 on it,
        // and 6.5 with 0.1. The others, 5.7 with 5.4 and 17.6 with 17.3, were busy throughout.
        Assert.Equal(2, (int)report["framesOver5msOffProcessor"]!);
        var listed = report["slowUpdates"]!.AsArray();
        Assert.Equal([48.9, 6.5, 5.7, 17.6], listed.Select(u => (double)u!["milliseconds"]!));
        Assert.Equal(6, (int)listed[2]!["compiles"]!);
        Assert.Equal(1, (int)listed[3]!["collections"]!);
    }

    [Fact]
    public void A_windows_bytes_around_the_update_count_in_the_steady_frame_they_belong_to()
    {
        var figures = new FrameFigures();

        // (update bytes, the window's bytes around it): a frame allocating in both counts once.
        var frames = new (long Update, long Window)[] { (0, 500), (0, 0), (0, 40), (16, 8), (24, 0) };
        figures.Record(FrameFigures.WarmUpSeconds, 0, 100); // the warm-up: left out, and so is its drawing
        figures.AddToLastFrame(900);
        foreach (var (update, window) in frames)
        {
            figures.Record(1.0 / 60, 0, update);
            // Must follow the Record of the same frame, since the bytes go to whichever frame was
            // recorded last.
            figures.AddToLastFrame(window);
        }

        var report = new System.Text.Json.Nodes.JsonObject();
        figures.AddTo(report);
        // 500 + 0 + 40 + 24 + 24 = 588. Only the second frame allocates nothing, which leaves 4,
        // and the average divides by all 5 steady frames.
        Assert.Equal(588, (long)report["allocatedBytesSteadyTotal"]!);
        Assert.Equal(4, (long)report["framesAllocatingSteady"]!);
        Assert.Equal(588.0 / 5, figures.AllocatedBytesSteady, 6);
    }
}
