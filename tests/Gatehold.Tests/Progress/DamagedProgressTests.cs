/*
 * Starts whole game sessions on stores prepared with values that normal play would not leave
 * behind. Each test writes its preferences first, through the store, raw SQL or the session's
 * setup callback, then lets the game load them. It then checks what the player keeps and, where
 * something was repaired or skipped, that one log line says so.
 */
using Gatehold.Combat;
using Gatehold.Platform;
using Gatehold.Platform.Storage;
using Gatehold.Progress;
using Gatehold.Tests.Game;
using Microsoft.Data.Sqlite;

namespace Gatehold.Tests.Progress;

/// <summary>The real game started on a store with damaged or extreme progress.</summary>
public sealed class DamagedProgressTests
{
    /// <summary>
    /// Each value is an SQL literal: a null, an integer and a text, none of which reads as a usable
    /// flag.
    /// </summary>
    [Theory]
    [InlineData("NULL")]
    [InlineData("2")]
    [InlineData("'done'")]
    public void An_unreadable_tutorial_flag_beside_progress_keeps_the_coins_and_skips_the_welcome(string flag)
    {
        var dir = Directory.CreateTempSubdirectory("gatehold-flag-").FullName;
        // Closed before the raw connection opens, so the table exists and nothing holds the file.
        using (var store = SqlitePreferenceStore.Open(dir, new GameLog(null, console: false)))
        {
            store.SetInt(PlayerPreferences.LEVEL, 5);
            store.SetInt(PlayerPreferences.MAXTURRETLEVEL, 8);
            store.SetFloat(PlayerPreferences.TOTALCOIN, 90000f);
        }

        // Without pooling, disposing really closes the file before the game opens it.
        using (var c = new SqliteConnection($"Data Source={Path.Combine(dir, "prefs.db")};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Raw SQL can store a value of any type. The plain INSERT relies on there being no
            // TUTORIAL row yet.
            cmd.CommandText = $"INSERT INTO prefs VALUES ('TUTORIAL', {flag})";
            cmd.ExecuteNonQuery();
        }

        using var game = GameSession.Start(tutorialDone: false, dir: dir);
        game.Host.Step(30);
        Assert.Equal(90000f, game.Prefs.GetTotalCoin());
        Assert.Equal(8, game.Prefs.GetMaxTurretLevel());
        // The flag has been put right to done, judged by the progress beside it.
        Assert.Equal(1, game.Prefs.GetTutorial());
        Assert.Single(game.Host.Context.Log.Tail, l => l.StartsWith("TUTORIAL: the flag is unreadable but the store holds progress", StringComparison.Ordinal));
        game.Restart();
        Assert.Equal(90000f, game.Prefs.GetTotalCoin());
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void The_largest_day_and_turret_level_play_a_minute_like_any_other()
    {
        // Adding one to any of these would wrap round to a negative number.
        using var game = GameSession.Start(s =>
        {
            s.SetInt(PlayerPreferences.WAVE, int.MaxValue);
            s.SetInt(PlayerPreferences.MAXTURRETLEVEL, int.MaxValue);
            s.SetInt(PlayerPreferences.LEVEL, int.MaxValue);
        });
        game.Host.RunSeconds(60f);
        Assert.Equal(0, game.Host.Exceptions);
        Assert.Equal(int.MaxValue, game.Prefs.GetLevel());
        // A level up at the top must leave the level there.
        game.GM.LevelUpButtonClick();
        Assert.Equal(int.MaxValue, game.Prefs.GetLevel());
        // A minute of play may change the wave, so only its lower bound is checked.
        Assert.True(game.Prefs.GetWave() >= 1);
    }

    [Fact]
    public void A_saved_board_that_names_a_slot_many_times_restores_one_turret_there_with_one_line()
    {
        var board = new TurretData();
        // The first entry has TurretId 0 and the later ones cycle through 0, 1 and 2, so the level
        // found below tells which entry won.
        for (var i = 0; i < 1000; i++)
        {
            board.Slotses.Add(new Slots { SlotId = 0, TurretId = i % 3 });
        }

        board.Slotses.Add(new Slots { SlotId = 1, TurretId = 2 });
        board.ActiveSlotses.Add(new ActiveSlots { SlotId = 0, TurretId = 4 });
        board.ActiveSlotses.Add(new ActiveSlots { SlotId = 0, TurretId = 1 });
        using var game = GameSession.Start(s => s.SetString(PlayerPreferences.TURRETS, SavedRecordsJson.Write(board)));
        // The first entry for a slot wins. Level is TurretId plus one: 0 gives 1, 2 gives 3 and 4
        // gives 5.
        Assert.Equal(1, GameSession.Info(game.TurretOn(game.GM.Board.Slots[0])!).Level);
        Assert.Equal(3, GameSession.Info(game.TurretOn(game.GM.Board.Slots[1])!).Level);
        Assert.Equal(5, GameSession.Info(game.TurretOn(game.GM.Board.ActiveSlots[0])!).Level);
        Assert.Equal(3, game.Scene.FindAll<TurretInfo>().Count(t => t.Slot != null));
        var line = Assert.Single(game.Host.Context.Log.Tail, l => l.StartsWith("TURRETS: skipped", StringComparison.Ordinal));
        // 999 repeats of board slot 0 and one repeat of active slot 0 make 1000.
        Assert.Contains("skipped 1000 saved entries", line, StringComparison.Ordinal);
    }
}
