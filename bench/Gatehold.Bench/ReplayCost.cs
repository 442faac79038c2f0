using System.Diagnostics;
using Gatehold.Platform;
using Gatehold.Progress;
using Gatehold.Shell;

namespace Gatehold.Bench;

/// <summary>
/// Scripted play at speed: the bot plays SECONDS of game time while its pointer events are recorded,
/// then the recording is replayed on a copy of the starting data folder. Prints both wall times and
/// whether the replay ended on the same figures. Target: 40 minutes of script in under 2.4 s.
/// </summary>
internal static class ReplayCost
{
    public static void Run(float seconds)
    {
        var root = Directory.CreateTempSubdirectory("gatehold-replay-cost-").FullName;
        try
        {
            var first = Path.Combine(root, "recorded");
            var second = Path.Combine(root, "replayed");
            foreach (var dir in new[] { first, second })
            {
                using var store = Platform.Storage.SqlitePreferenceStore.Open(dir, new GameLog(null, console: false));
                store.SetInt(PlayerPreferences.TUTORIAL, 1);
            }

            var text = new StringWriter();
            string recorded;
            using (var host = Start(first))
            {
                var wall = Stopwatch.StartNew();
                using (PointerRecorder.Start(host, text, "bench"))
                {
                    ScriptedPlay.RunHeadless(host, (long)Math.Round(seconds * 60.0), null, new AutoplayBot(host), static () => false);
                }

                Console.WriteLine($"recorded: wall {wall.Elapsed.TotalSeconds:F2} s for {seconds} s of game time");
                recorded = Figures(host);
            }

            var script = InputScript.Parse("bench", text.ToString());
            using (var host = Start(second))
            {
                var wall = Stopwatch.StartNew();
                var state = ScriptedPlay.RunHeadless(host, null, new ScriptRunner(host, script), null, static () => false);
                Console.WriteLine($"replayed: wall {wall.Elapsed.TotalSeconds:F2} s for {script.Steps.Count} lines ({state})");
                var replayed = Figures(host);
                Console.WriteLine(recorded == replayed ? $"same end: {replayed}" : $"DIFFERENT END:\n  {recorded}\n  {replayed}");
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static GameHost Start(string dir) =>
        GameHost.Start(new HostOptions { Scenes = Gatehold.SceneSetup.GameScenes.Catalog(), DataDir = dir, Seed = 1 });

    private static string Figures(GameHost host)
    {
        var r = host.BuildReport();
        return $"day {r["day"]} step {r["step"]} coins {r["coins"]} diamonds {r["diamonds"]} kills {r["kills"]} screen {r["screenName"]}";
    }
}
