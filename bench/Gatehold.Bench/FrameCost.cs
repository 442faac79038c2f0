using System.Diagnostics;
using Gatehold.Platform;
using Gatehold.Progress;
using Gatehold.Shell;

namespace Gatehold.Bench;

/// <summary>
/// The game's own frame benchmark: the autoplay bot plays a fresh game headless for a number of game
/// seconds; prints when each day was reached and the run report (frame cost, allocation, speed).
/// </summary>
internal static class FrameCost
{
    public static void Run(float seconds, bool tapOnly)
    {
        var dir = Directory.CreateTempSubdirectory("gatehold-frame-cost-").FullName;
        try
        {
            using (var store = Platform.Storage.SqlitePreferenceStore.Open(dir, new GameLog(null, console: false)))
            {
                store.SetInt(PlayerPreferences.TUTORIAL, 1);
            }

            using var host = GameHost.Start(new HostOptions { Scenes = Gatehold.SceneSetup.GameScenes.Catalog(), DataDir = dir, Seed = 1 });
            var bot = new AutoplayBot(host, tapOnly);
            var day = 1;
            var wall = Stopwatch.StartNew();
            while (host.GameSeconds < seconds)
            {
                bot.Tick();
                host.Step();
                var d = PlayerPreferences.instance!.GetWave();
                if (d != day)
                {
                    Console.WriteLine($"{host.GameSeconds,8:F1} s  day {d,3}  highest turret {PlayerPreferences.instance.GetMaxTurretLevel(),2}");
                    day = d;
                }
            }

            Console.WriteLine($"wall {wall.Elapsed.TotalSeconds:F2} s for {seconds} s of game time; {host.Scene.ComponentCount} components and {host.Scene.Roots.Count} root objects in the scene at the end");
            Console.WriteLine(host.BuildReport().ToJsonString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
