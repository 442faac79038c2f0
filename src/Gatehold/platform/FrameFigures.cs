using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Gatehold.Platform;

/// <summary>
/// The steady figures of a run: the frames after the first <see cref="WarmUpSeconds"/> of real time (scene
/// loads and first compiles fall before), their update times as a histogram (median and 99th percentile to
/// about 1%), their allocation, and the garbage collections of the whole run. Recording a frame allocates nothing.
/// </summary>
public sealed class FrameFigures
{
    public const double WarmUpSeconds = 2.0;

    // Buckets grow by 1% from 0.05 us; the last one holds everything slower than about 12 s.
    private const double Smallest = 0.05;
    private const double Growth = 1.01;
    private static readonly double LogGrowth = Math.Log(Growth);
    private readonly long[] buckets = new long[2400];
    private readonly int[] collectionsAtStart = new int[3];
    private double realSeconds;
    private long steadyFrames;
    private long steadyBytes;
    private long steadyFramesAllocating;

    // The last recorded frame, for the bytes a window adds to it.
    private bool lastSteady;
    private long lastBytes;

    public FrameFigures()
    {
        for (var g = 0; g < 3; g++)
        {
            collectionsAtStart[g] = GC.CollectionCount(g);
        }
    }

    /// <summary>Frames counted in the steady figures.</summary>
    public long SteadyFrames => steadyFrames;

    /// <summary>Bytes allocated per steady frame, on average.</summary>
    public double AllocatedBytesSteady => steadyFrames == 0 ? 0 : (double)steadyBytes / steadyFrames;

    /// <summary>Milliseconds from the process's start to the first frame shown in a window (none headless).</summary>
    public double? StartMilliseconds { get; set; }

    /// <summary>An update above this is a visible stall (a third of a 60 Hz frame).</summary>
    public const double SlowFrameMilliseconds = 5.0;

    /// <summary>Slow updates are counted from this much fed real time on (the start's scene loads fall before).</summary>
    public const double SlowFramesAfterSeconds = 1.0;

    /// <summary>Updates after the first second that took over <see cref="SlowFrameMilliseconds"/> (the drawing
    /// is not in it: a software renderer takes longer than that for every frame).</summary>
    public long FramesOver5ms { get; private set; }

    /// <summary>The last recorded frame was one of <see cref="FramesOver5ms"/>; its update took this long.</summary>
    public double? LastSlowMilliseconds { get; private set; }

    /// <summary>Slow updates whose thread was measured (<see cref="NoteSlowUpdate"/>), the first
    /// <see cref="MaxSlowUpdatesListed"/> of them listed in the report.</summary>
    public const int MaxSlowUpdatesListed = 20;

    private readonly List<SlowUpdate> slowUpdates = [];

    /// <summary>What the frame thread did in one slow update, as the window measured it.</summary>
    /// <param name="AtSeconds">Game time at the update's end.</param>
    /// <param name="Milliseconds">The update's wall time.</param>
    /// <param name="ProcessorMilliseconds">Of it, the time the thread ran on a processor.</param>
    /// <param name="Waits">Times the thread gave up the processor to wait (a lock, a disk, a sleep).</param>
    /// <param name="Preemptions">Times the scheduler took the processor away for another thread.</param>
    /// <param name="Compiles">Methods compiled on the thread during the update.</param>
    /// <param name="Collections">Garbage collections during the update.</param>
    public readonly record struct SlowUpdate(double AtSeconds, double Milliseconds, double ProcessorMilliseconds, long Waits, long Preemptions, int Compiles, int Collections)
    {
        /// <summary>On the processor alone the update would not have been slow: the thread waited or was preempted.</summary>
        public bool OffProcessor => ProcessorMilliseconds <= SlowFrameMilliseconds;
    }

    /// <summary>Slow updates measured so far.</summary>
    public int SlowUpdatesMeasured { get; private set; }

    /// <summary>Of the measured slow updates, those made slow by time off the processor (see <see cref="SlowUpdate.OffProcessor"/>).</summary>
    public int FramesOver5msOffProcessor { get; private set; }

    /// <summary>Adds what the thread did in the update just recorded as slow (windowed runs that can read the thread's times).</summary>
    public void NoteSlowUpdate(SlowUpdate update)
    {
        SlowUpdatesMeasured++;
        if (update.OffProcessor)
        {
            FramesOver5msOffProcessor++;
        }

        if (slowUpdates.Count < MaxSlowUpdatesListed)
        {
            slowUpdates.Add(update);
        }
    }

    public void Record(double frameSeconds, long ticks, long bytes)
    {
        var steady = realSeconds >= WarmUpSeconds;
        lastSteady = steady;
        lastBytes = bytes;
        var us = ticks * 1e6 / Stopwatch.Frequency;
        LastSlowMilliseconds = null;
        if (realSeconds >= SlowFramesAfterSeconds && us > SlowFrameMilliseconds * 1000)
        {
            FramesOver5ms++;
            LastSlowMilliseconds = us / 1000;
        }

        realSeconds += frameSeconds;
        if (!steady)
        {
            return;
        }

        steadyFrames++;
        steadyBytes += bytes;
        if (bytes != 0)
        {
            steadyFramesAllocating++;
        }

        var i = us <= Smallest ? 0 : (int)Math.Min(buckets.Length - 1, 1 + (Math.Log(us / Smallest) / LogGrowth));
        buckets[i]++;
    }

    /// <summary>Adds what a window allocated in the last recorded frame around its update (the input, the audio,
    /// the drawing): a window's frame is its update and its drawing, and both count in the steady figures.</summary>
    public void AddToLastFrame(long bytes)
    {
        if (!lastSteady || bytes == 0)
        {
            return;
        }

        if (lastBytes == 0)
        {
            steadyFramesAllocating++;
        }

        lastBytes += bytes;
        steadyBytes += bytes;
    }

    /// <summary>The update time (microseconds) below which the fraction <paramref name="q"/> of steady frames fall.</summary>
    public double UpdateMicrosecondsQuantile(double q)
    {
        if (steadyFrames == 0)
        {
            return 0;
        }

        var rank = (long)Math.Ceiling(q * steadyFrames);
        long seen = 0;
        for (var i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= rank)
            {
                // The bucket's upper edge: a figure never reads faster than it was.
                return Smallest * Math.Pow(Growth, i);
            }
        }

        return Smallest * Math.Pow(Growth, buckets.Length - 1);
    }

    /// <summary>Collections of each generation since the figures began.</summary>
    public int Collections(int generation) => GC.CollectionCount(generation) - collectionsAtStart[generation];

    public void AddTo(JsonObject report)
    {
        report["updateMicrosecondsMedian"] = Math.Round(UpdateMicrosecondsQuantile(0.5), 2);
        report["updateMicrosecondsP99"] = Math.Round(UpdateMicrosecondsQuantile(0.99), 2);
        report["allocatedBytesSteady"] = Math.Round(AllocatedBytesSteady, 1);

        // The exact figures behind the rounded one: all bytes of the steady frames, and how many of them allocated.
        report["allocatedBytesSteadyTotal"] = steadyBytes;
        report["framesAllocatingSteady"] = steadyFramesAllocating;
        report["framesOver5ms"] = FramesOver5ms;
        if (SlowUpdatesMeasured > 0 || StartMilliseconds != null)
        {
            // Counted apart, not taken out: framesOver5ms keeps every slow update.
            report["framesOver5msMeasured"] = SlowUpdatesMeasured;
            report["framesOver5msOffProcessor"] = FramesOver5msOffProcessor;
            var list = new JsonArray();
            foreach (var u in slowUpdates)
            {
                list.Add(new JsonObject
                {
                    ["atSeconds"] = Math.Round(u.AtSeconds, 2),
                    ["milliseconds"] = Math.Round(u.Milliseconds, 2),
                    ["processorMilliseconds"] = Math.Round(u.ProcessorMilliseconds, 2),
                    ["waits"] = u.Waits,
                    ["preemptions"] = u.Preemptions,
                    ["compiles"] = u.Compiles,
                    ["collections"] = u.Collections,
                });
            }

            report["slowUpdates"] = list;
        }

        report["gcCollections"] = new JsonObject
        {
            ["gen0"] = Collections(0),
            ["gen1"] = Collections(1),
            ["gen2"] = Collections(2),
        };
        if (StartMilliseconds is { } ms)
        {
            report["startMilliseconds"] = Math.Round(ms, 1);
        }
    }
}
