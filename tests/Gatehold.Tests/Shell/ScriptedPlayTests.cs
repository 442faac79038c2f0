/*
 * Drives a headless game with timed text scripts and checks the outcome through the live game
 * objects, the JSON of BuildReport, and the rows saved in prefs.db. Most tests seed a GameSession,
 * pass a script to Play, then read the returned ScriptState with the runner's failure text and
 * exit code. A session keeps its state between two Play calls, so a later script meets what the
 * earlier one left. The replay test calls RunHeadless itself, first with a bot being recorded and
 * then with the recording as the script. The ad test uses no script and presses the game directly.
 */
using System.Text.Json.Nodes;
using Gatehold.Flow;
using Gatehold.Platform.Ads;
using Gatehold.Progress;
using Gatehold.Shell;
using Gatehold.Tests.Game;
using Microsoft.Data.Sqlite;

namespace Gatehold.Tests.Shell;

public sealed class ScriptedPlayTests
{
    /// <summary>
    /// Runs with neither a frame limit nor a bot, so the script alone decides when to stop: Ended
    /// at an "end" line, Done when its lines run out, Failed at a line that can't be carried out.
    /// The name play.txt is what failure messages quote.
    /// </summary>
    private static ScriptState? Play(GameSession game, string text, out ScriptRunner runner)
    {
        runner = new ScriptRunner(game.Host, InputScript.Parse("play.txt", text));
        return ScriptedPlay.RunHeadless(game.Host, null, runner, null, static () => false);
    }

    [Fact]
    public void A_script_buys_merges_by_drag_collects_by_label_and_reads_the_report()
    {
        using var game = GameSession.Start(s => s.SetFloat(PlayerPreferences.TOTALCOIN, 5000f));
        // One level 1 turret in storage and one in front give the drag below an equal pair to
        // merge into level 2.
        game.Place(1, game.GM.Board.Slots[0]);
        game.Place(1, game.GM.Board.ActiveSlots[1]);
        // Read before the run, so the expected coins rest on the price in force at the single
        // purchase.
        var price = (float)game.Prefs.GetPriceByTurretLevel(1);
        var mid = Path.Combine(game.Dir, "out", "mid.json");

        var state = Play(game, $"""
            at 0 tap BuyButton
            at 0.5 drag storage 0 to front 1    # the new highest level: the game pauses to show it
            at 2.5 report "{mid}"
            at 2.5 tap "COLLECT"                # the prize of the new level: COLLECT again takes it
            at 2.7 tap collectButtonDrop
            at 6 end
            """, out var runner);

        Assert.Equal(ScriptState.Ended, state);
        // The end at 6 seconds falls on frame 360, at 60 frames a second.
        Assert.Equal(360, runner.Frame);
        // Lines due at the same time run in the order written: the report at 2.5 is taken before
        // the COLLECT tap at 2.5, so it still shows the upgrade screen.
        var during = JsonNode.Parse(File.ReadAllText(mid))!;
        Assert.Equal("TurretUpgrade", (string?)during["screenName"]);
        Assert.Equal(5000f - price, (float)during["coins"]!);
        var texts = during["texts"]!.AsArray().Select(static t => (string)t!).ToList();
        // IndexOf gives -1 for a missing text, hence the check for >= 0: without it an absent
        // title would count as standing before COLLECT.
        Assert.True(texts.IndexOf("NEW TURRET!") >= 0 && texts.IndexOf("NEW TURRET!") < texts.IndexOf("COLLECT"), string.Join(" | ", texts));
        Assert.Contains("collectButton", during["controls"]!.AsArray().Select(static c => (string)c!));

        var end = game.Host.BuildReport();
        Assert.Equal(("Main", 0, 2), ((string?)end["screenName"], (int)end["screen"]!, (int)end["maxTurretLevel"]!));
        Assert.Equal(2, GameSession.Info(game.TurretOn(game.GM.Board.ActiveSlots[1])!).Level);
        Assert.Null(game.TurretOn(game.GM.Board.Slots[0]));
        // Two placed plus one bought, less one used up by the merge, leaves two.
        Assert.Equal(2, game.GM.Board.Slots.Concat(game.GM.Board.ActiveSlots).Count(s => game.TurretOn(s) != null));

        // The HUD reads top to bottom: the day above the buy button's price.
        var hud = end["texts"]!.AsArray().Select(static t => (string)t!).ToList();
        Assert.True(hud.IndexOf(game.GM.Hud!.WaveText!.Text) < hud.IndexOf(game.GM.Hud!.SpawnTurretText!.Text), string.Join(" | ", hud));
        // Only the last three names ending in Button are compared, in order; earlier ones may
        // vary.
        Assert.Equal(["StoreButton", "BuyButton", "SkillsButton"], end["controls"]!.AsArray().Select(static c => (string)c!).Where(static n => n.EndsWith("Button", StringComparison.Ordinal)).TakeLast(3));
    }

    [Fact]
    public void Tap_drop_takes_the_supply_drop_in_the_air_and_with_none_stops_naming_the_line()
    {
        using var game = GameSession.Start();
        game.GM.SpawnDrop();
        Assert.Equal(ScriptState.Done, Play(game, "at 2.5 tap drop", out _));
        Assert.Equal(MainScreen.UnlockedDrop, game.GM.MainState.Screen());
        Assert.Equal(DropState.Tapped, game.GM.Drop);

        using var empty = GameSession.Start();
        // With "tap?" a missing target is passed over and the script still finishes; the plain tap
        // below fails on the same empty sky.
        Assert.Equal(ScriptState.Done, Play(empty, "at 0.2 tap? drop", out _));
        Assert.Equal(ScriptState.Failed, Play(empty, "at 0.5 tap drop", out var runner));
        Assert.Contains("play.txt line 1", runner.Failure);
        Assert.Contains("supply drop", runner.Failure);
        Assert.Equal(ExitCodes.Usage, runner.FailureExitCode);

        // Under the pause menu no point of the crate can be pressed: the script says so rather than pressing the menu.
        using var covered = GameSession.Start();
        covered.GM.SpawnDrop();
        // Escape opens the menu half a second before the tap. The drop still Flying afterwards
        // shows that the refused tap had no effect.
        Assert.Equal(ScriptState.Failed, Play(covered, "at 1 key Escape\nat 1.5 tap drop", out runner));
        Assert.Contains("play.txt line 2: the supply drop in the air is covered by controls", runner.Failure);
        Assert.Equal(ExitCodes.Usage, runner.FailureExitCode);
        Assert.Equal(DropState.Flying, covered.GM.Drop);
    }

    [Fact]
    public void The_report_tells_the_castle_left_the_light_and_the_last_toast_with_its_age()
    {
        // With no coins the BuyButton tap is refused, which raises the toast read below.
        using var game = GameSession.Start(s => s.SetFloat(PlayerPreferences.TOTALCOIN, 0f));
        Assert.Null(game.Host.BuildReport()["toast"]);
        game.GM.HitCastle(1.5f);
        // The second line presses nothing; it keeps the run going until 0.6, so the toast raised
        // at 0.1 has aged about half a second.
        Assert.Equal(ScriptState.Done, Play(game, "at 0.1 tap BuyButton\nat 0.6 tap? NoSuchButton", out _));
        var r = game.Host.BuildReport();
        // The report gives the castle as a share of full health: (6 - 1.5) / 6 = 0.75.
        Assert.Equal(0.75f, (float)r["castle"]!, 3);
        Assert.Equal(game.GM.DirectionalLight!.Intensity, (float)r["light"]!, 3);
        Assert.Equal("Not enough coins", (string?)r["toast"]!["text"]);
        Assert.InRange((float)r["toast"]!["age"]!, 0.4f, 0.7f);
    }

    [Fact]
    public void A_control_by_its_field_name_and_a_tap_if_shown_that_finds_nothing()
    {
        using var game = GameSession.Start(s => s.SetInt(PlayerPreferences.WAVE, 5));
        // A hit of 6 takes the castle's whole health and ends the game.
        game.GM.HitCastle(6f);
        Assert.Equal(MainScreen.GameOver, game.GM.MainState.Screen());

        // collectButton of the game-over panel is its "Return Day 2" control.
        var state = Play(game, "at 0 tap? NoSuchButton\nat 0.1 tap collectButton", out _);
        Assert.Equal(ScriptState.Done, state);
        Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
        // Returning sets the saved day back from 5 to 2.
        Assert.Equal(2, game.Prefs.GetWave());
    }

    [Fact]
    public void An_unknown_control_at_its_time_stops_the_run_naming_the_line_and_the_stop_saves_nothing()
    {
        using var game = GameSession.Start(s => s.SetFloat(PlayerPreferences.TOTALCOIN, 5000f));
        var state = Play(game, """
            at 0.2 tap BuyButton
            at 1 tap BuyButton
            at 1 tap "COLLECT" #2
            """, out var runner);

        Assert.Equal(ScriptState.Failed, state);
        Assert.StartsWith("play.txt line 3: no shown control labelled \"COLLECT\" (shown: ", runner.Failure);
        Assert.Contains("BuyButton", runner.Failure);
        Assert.Equal(ExitCodes.Usage, runner.FailureExitCode);
        // Taken after the failure but before the host is disposed, so the comparison at the end
        // catches any key that closing the scene would write.
        var bought = Saved(game.Dir);
        Assert.True(float.Parse(bought[PlayerPreferences.TOTALCOIN], System.Globalization.CultureInfo.InvariantCulture) < 5000f);

        // The second buy, due in the frame of the failure, never reached the game; the scene's end writes nothing.
        game.Host.Dispose();
        Assert.Equal(bought, Saved(game.Dir));
    }

    [Fact]
    public void A_recorded_headless_run_replays_to_the_same_report()
    {
        // Both runs start from the same seeded session, and the report is built before that
        // session is disposed.
        static JsonObject Run(Func<GameHost, string> play)
        {
            using var game = GameSession.Start(s => s.SetFloat(PlayerPreferences.TOTALCOIN, 3000f));
            play(game.Host);
            return game.Host.BuildReport();
        }

        // Filled from inside the delegate, because Run hands back only the report.
        string recording = string.Empty;
        var recorded = Run(host =>
        {
            var text = new StringWriter();
            // The recorder is disposed before the text is read, so anything it writes on closing
            // is part of the recording.
            using (var recorder = PointerRecorder.Start(host, text, "9.9.9"))
            {
                // 90 * 60 = 5400 frames, or 90 seconds of play by the bot.
                ScriptedPlay.RunHeadless(host, 90 * 60, null, new AutoplayBot(host), static () => false);
                Assert.True(recorder.Events > 100);
            }

            return recording = text.ToString();
        });
        var script = InputScript.Parse("rec.txt", recording);
        Assert.Equal(("9.9.9", 3, (1080, 1920)), (script.Version, script.Seed, script.View));

        var replayed = Run(host =>
        {
            var state = ScriptedPlay.RunHeadless(host, null, new ScriptRunner(host, script), null, static () => false);
            Assert.Equal(ScriptState.Ended, state);
            return string.Empty;
        });

        // Guards against two nearly idle runs matching trivially.
        Assert.True((int)recorded["kills"]! > 3, recorded.ToJsonString());
        foreach (var key in new[] { "frames", "day", "step", "coins", "diamonds", "kills", "screen", "screenName", "texts", "controls", "maxTurretLevel" })
        {
            Assert.True(JsonNode.DeepEquals(recorded[key], replayed[key]), $"{key}: {recorded[key]?.ToJsonString()} vs {replayed[key]?.ToJsonString()}");
        }
    }

    [Fact]
    public void Instant_ads_pay_a_continue_at_once_and_no_ads_never_load()
    {
        using (var game = GameSession.Start(s => s.SetInt(PlayerPreferences.WAVE, 7), ads: AdsMode.Instant))
        {
            game.GM.HitCastle(6f);
            game.TapUi("ContinueAdButton");
            Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
            // Continuing keeps day 7 and restores full health, unlike the return to an earlier
            // day.
            Assert.Equal(7, game.Prefs.GetWave());
            Assert.Equal(6f, game.GM.CastleHealth);
            Assert.True(game.GM.StartGame);
            Assert.Equal(1, ((InstantAdvertising)game.Host.Context.GetService<IAdvertising>()!).Watched);
        }

        using (var game = GameSession.Start(ads: AdsMode.None))
        {
            // Gives an ad five seconds in which to load before checking that none did.
            game.Host.RunSeconds(5f);
            Assert.False(game.Get<Gatehold.Rewards.AdController>().RewardedLoaded);
            Assert.False(game.Get<Gatehold.Rewards.AdController>().InterstitialLoaded);
        }
    }

    /// <summary>Every saved key and value, read straight from the data folder's file.</summary>
    private static Dictionary<string, string> Saved(string dir)
    {
        // Read-only mode keeps the check from changing the file, and without pooling the file is
        // released on dispose.
        using var db = new SqliteConnection($"Data Source={Path.Combine(dir, "prefs.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs ORDER BY key";
        using var r = cmd.ExecuteReader();
        var all = new Dictionary<string, string>();
        while (r.Read())
        {
            // Invariant text lets values compare and parse alike under any system language; a NULL
            // becomes an empty string.
            all[r.GetString(0)] = Convert.ToString(r.GetValue(1), System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;
        }

        return all;
    }
}
