using System.Runtime.InteropServices;

namespace Gatehold.Desktop;

/// <summary>
/// What the calling thread has used so far, as the kernel counts it: processor time, page faults and
/// context switches (given up while waiting, or taken away by the scheduler). Read with one system call
/// (about a microsecond); only on Linux, elsewhere <see cref="TryRead"/> says no.
/// </summary>
internal static partial class ThreadUsage
{
    private const int RusageThread = 1;
    private static bool failed = !OperatingSystem.IsLinux();

    public readonly record struct Sample(long CpuMicroseconds, long MinorFaults, long MajorFaults, long Waits, long Preemptions)
    {
        public static Sample operator -(Sample a, Sample b) => new(
            a.CpuMicroseconds - b.CpuMicroseconds,
            a.MinorFaults - b.MinorFaults,
            a.MajorFaults - b.MajorFaults,
            a.Waits - b.Waits,
            a.Preemptions - b.Preemptions);
    }

    public static bool Available => !failed;

    public static bool TryRead(out Sample sample)
    {
        sample = default;
        if (failed)
        {
            return false;
        }

        try
        {
            if (getrusage(RusageThread, out var u) != 0)
            {
                failed = true;
                return false;
            }

            sample = new Sample(
                (u.UserSeconds + u.SystemSeconds) * 1_000_000 + u.UserMicroseconds + u.SystemMicroseconds,
                u.MinorFaults,
                u.MajorFaults,
                u.VoluntarySwitches,
                u.InvoluntarySwitches);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            failed = true;
            return false;
        }
    }

    // struct rusage of 64-bit Linux: two timevals, then fourteen longs.
    [StructLayout(LayoutKind.Sequential)]
    private struct Rusage
    {
        public long UserSeconds;
        public long UserMicroseconds;
        public long SystemSeconds;
        public long SystemMicroseconds;
        public long MaxResident;
        public long SharedText;
        public long UnsharedData;
        public long UnsharedStack;
        public long MinorFaults;
        public long MajorFaults;
        public long Swaps;
        public long BlocksIn;
        public long BlocksOut;
        public long MessagesSent;
        public long MessagesReceived;
        public long Signals;
        public long VoluntarySwitches;
        public long InvoluntarySwitches;
    }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int getrusage(int who, out Rusage usage);
}

/// <summary>
/// Taken before each update of the window: after an update found slow, tells what the frame thread did in it
/// (time on the processor, waits, preemptions, methods compiled, collections). Taking it costs one system
/// call; nothing is allocated.
/// </summary>
internal readonly struct UpdateProbe
{
    private readonly ThreadUsage.Sample usage;
    private readonly bool measured;
    private readonly long compiled;
    private readonly int collections;

    private UpdateProbe(bool measured, ThreadUsage.Sample usage)
    {
        this.measured = measured;
        this.usage = usage;
        compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        collections = GC.CollectionCount(0);
    }

    public static UpdateProbe Take()
    {
        var ok = ThreadUsage.TryRead(out var sample);
        return new UpdateProbe(ok, sample);
    }

    /// <summary>The slow update just ended, or none when the thread's times cannot be read.</summary>
    public FrameFigures.SlowUpdate? Finish(double atSeconds, double milliseconds)
    {
        if (!measured || !ThreadUsage.TryRead(out var after))
        {
            return null;
        }

        var used = after - usage;
        return new FrameFigures.SlowUpdate(
            atSeconds,
            milliseconds,
            used.CpuMicroseconds / 1000.0,
            used.Waits,
            used.Preemptions,
            (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiled),
            GC.CollectionCount(0) - collections);
    }
}
