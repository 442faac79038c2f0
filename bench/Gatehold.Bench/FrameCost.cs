/*
 * Runs two headless games in turn, a bot-played one and then a board filled by code, and prints
 * wall time and the host's report for each. Each run writes its starting preferences into a
 * temporary folder, starts a host with seed 1 on that folder and steps it. The runs share no
 * state, and each deletes its folder even when it throws.
 */
using System.Diagnostics;
using Gatehold.Platform;
using Gatehold.Progress;
using Gatehold.Shell;

namespace Gatehold.Bench;

/// <summary>
/// The game's own frame benchmark: the autoplay bot plays a fresh game headless for a number of game
/// seconds; prints when each day was reached and the run report (frame cost, allocation, speed). Then a
/// full board at day 8 (sixteen turrets, the four in front firing) plays without the bot for 90 s.
/// </summary>
internal static class FrameCost
{
    /// <summary>
    /// Both arguments shape the bot's game alone; the full board has a fixed length.
    /// </summary>
    public static void Run(float seconds, bool tapOnly)
    {
        FreshGame(seconds, tapOnly);
        FullBoard(90f);
    }

    private static void FullBoard(float seconds)
    {
        var dir = Directory.CreateTempSubdirectory("gatehold-frame-cost-").FullName;
        try
        {
            // The block disposes the store before the host starts on the same folder, so the host
            // begins from these saved values.
            using (var store = Platform.Storage.SqlitePreferenceStore.Open(dir, new GameLog(null, console: false)))
            {
                store.SetInt(PlayerPreferences.TUTORIAL, 1);
                store.SetInt(PlayerPreferences.WAVE, 8);
            }

            using var host = GameHost.Start(new HostOptions { Scenes = Gatehold.SceneSetup.GameScenes.Catalog(), DataDir = dir, Seed = 1 });
            var gm = host.GetService<Flow.GameManager>()!;
            foreach (var slot in gm.Board.ActiveSlots)
            {
                // A null turret or a missing TurretInfo throws here, whereas the loop over Slots
                // ignores the spawn's result.
                gm.Board.SpawnTurretObj(gm.Board.Turrets[7], slot, false)!.GetComponent<Combat.TurretInfo>()!.Fire = true;
                host.Step();
            }

            foreach (var slot in gm.Board.Slots)
            {
                gm.Board.SpawnTurretObj(gm.Board.Turrets[5], slot, false);
                host.Step();
            }

            // Started after the spawning steps, so the wall time covers only the timed play.
            var wall = Stopwatch.StartNew();
            host.RunSeconds(seconds);
            Console.WriteLine($"full board at day 8: wall {wall.Elapsed.TotalSeconds:F2} s for {seconds} s of game time; {gm.Waves.Kills} kills, day {host.GetService<PlayerPreferences>()!.GetWave()}");
            Console.WriteLine(host.BuildReport().ToJsonString());
        }
        finally
        {
            // The host is scoped to the try block, so it is disposed before its folder is deleted.
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void FreshGame(float seconds, bool tapOnly)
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
            // Time is checked before each step, so play ends on the first step that reaches the
            // limit; with 0 seconds nothing is played, yet the report is still printed.
            while (host.GameSeconds < seconds)
            {
                bot.Tick();
                host.Step();
                var d = host.GetService<PlayerPreferences>()!.GetWave();
                // Starting from 1, a line appears only when the day differs from the last one
                // seen, so a jump from 2 to 4 within one step prints only 4.
                if (d != day)
                {
                    Console.WriteLine($"{host.GameSeconds,8:F1} s  day {d,3}  highest turret {host.GetService<PlayerPreferences>()!.GetMaxTurretLevel(),2}");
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
