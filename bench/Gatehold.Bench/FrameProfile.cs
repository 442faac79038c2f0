using System.Diagnostics;
using Gatehold.Platform;
using Gatehold.Progress;
using Gatehold.Shell;

namespace Gatehold.Bench;

/// <summary>
/// Where a headless run's time goes: the bot plays a fresh game (seed 1) several times in one process, each
/// frame's update timed and its allocation counted. The first run pays for the first compiles; the later
/// ones show the steady cost. Prints the host's start, the frames' sum, the part in frames over 20 us and the
/// slowest frames (with the game second they fell on), so a costly frame can be found again under a profiler.
/// </summary>
internal static class FrameProfile
{
    public static void Run(float seconds, int runs)
    {
        for (var r = 0; r < runs; r++)
        {
            using var ticks = new AllocationTicks();
            Once(seconds, r);
            if (r > 0)
            {
                Console.WriteLine("  allocation samples (one per ~100 KB), by type: " + ticks.Summary());
            }
        }
    }

    /// <summary>The runtime's allocation samples (about one per 100 KB allocated), counted by type.</summary>
    private sealed class AllocationTicks : System.Diagnostics.Tracing.EventListener
    {
        private readonly Dictionary<string, int> byType = new();

        public string Summary()
        {
            lock (byType)
            {
                return string.Join(", ", byType.OrderByDescending(kv => kv.Value).Take(15).Select(kv => $"{kv.Key} {kv.Value}"));
            }
        }

        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || e.PayloadNames == null)
            {
                return;
            }

            var i = e.PayloadNames.IndexOf("TypeName");
            var name = i >= 0 ? e.Payload![i] as string ?? "?" : "?";
            lock (byType)
            {
                byType[name] = byType.GetValueOrDefault(name) + 1;
            }
        }
    }

    private static void Once(float seconds, int run)
    {
        var dir = Directory.CreateTempSubdirectory("gatehold-frame-profile-").FullName;
        try
        {
            var wall = Stopwatch.StartNew();
            using var host = GameHost.Start(new HostOptions { Scenes = Gatehold.SceneSetup.GameScenes.Catalog(), DataDir = dir, Seed = 1, StillLooks = true });
            var startMs = wall.Elapsed.TotalMilliseconds;
            var bot = new AutoplayBot(host, tapOnly: false);
            var frames = (int)(seconds * 60);
            var ticks = new long[frames];
            var bytes = new long[frames];
            long botTicks = 0;
            for (var i = 0; i < frames; i++)
            {
                var b0 = Stopwatch.GetTimestamp();
                bot.Tick();
                var a = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                botTicks += t0 - b0;
                host.Step(1, 1f / 60);
                ticks[i] = Stopwatch.GetTimestamp() - t0;
                bytes[i] = GC.GetAllocatedBytesForCurrentThread() - a;
            }

            var total = wall.Elapsed.TotalMilliseconds;
            static double Us(long t) => t * 1e6 / Stopwatch.Frequency;
            var sum = ticks.Sum(Us);
            var slow = ticks.Where(t => Us(t) > 20).ToArray();
            var sorted = ticks.Select(Us).Order().ToArray();
            Console.WriteLine($"run {run}: wall {total:F0} ms, host start {startMs:F0} ms, bot {Us(botTicks) / 1000:F0} ms, frames {sum / 1000:F0} ms " +
                $"(median {sorted[frames / 2]:F1} us, p99 {sorted[frames * 99 / 100]:F1} us); {slow.Length} frames over 20 us take {slow.Sum(Us) / 1000:F0} ms; " +
                $"{bytes.Sum() / (double)frames:F0} B/frame, day {host.GetService<PlayerPreferences>()!.GetWave()}, kills {host.Scene.FindAll<Flow.GameManager>().First().Waves.Kills}");
            foreach (var i in Enumerable.Range(0, frames).OrderByDescending(i => ticks[i]).Take(run == 0 ? 12 : 25).Order())
            {
                Console.WriteLine($"   frame {i,7} ({i / 60.0,7:F1} s): {Us(ticks[i]),8:F0} us {bytes[i],8} B");
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
