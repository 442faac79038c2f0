using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Gatehold.Progress;
using Microsoft.Data.Sqlite;

namespace Gatehold.Tests.Game;

/// <summary>A merge that makes a new highest level, with the game killed at any moment of it.</summary>
public sealed partial class NewLevelPrizeTests
{
    private static Vector3 Over(GameObject slot) => slot.Transform.Position + new Vector3(0f, 0.05f, 0f);

    /// <summary>
    /// The store as a kill leaves it is what was committed: a copy taken with SQLite's backup after every frame of
    /// a level-12 merge, its presentation and the collect. Each copy holds the level and the board as they were
    /// (two level-12 turrets, level 12) or both changed (one level-13 turret, level 13) with the prize owed or
    /// paid; a start on a copy pays an owed prize once, and a second start pays nothing more.
    /// </summary>
    [Fact]
    public void A_kill_at_any_moment_of_a_new_level_merge_leaves_board_and_level_together_and_the_prize_is_paid_once()
    {
        var copies = new List<(Dictionary<string, string> Rows, byte[] File)>();
        long prize;
        float coinsBefore;
        using (var game = GameSession.Start(s => s.SetInt(PlayerPreferences.MAXTURRETLEVEL, 12)))
        {
            var a = game.Place(12, game.GM.Board.Slots[0]);
            game.Place(12, game.GM.Board.ActiveSlots[1]);
            game.GM.Board.SaveAllTurrets();
            game.Host.RunSeconds(0.6f);
            prize = game.Prefs.GetPriceByTurretLevel(13);
            coinsBefore = game.Prefs.GetTotalCoin();

            void Copy() => copies.Add(Rows(game.Dir));
            var to = game.Screen(Over(game.GM.Board.ActiveSlots[1]));
            game.Host.PointerDown(game.Screen(GameSession.Grip(a)));
            game.Host.Step();
            game.Host.PointerMove(to);
            game.Host.Step(10);
            Copy();
            game.Host.PointerUp(to);
            for (var i = 0; i < 100; i++)
            {
                game.Host.Step();
                Copy();
            }

            Assert.Equal(13, game.Prefs.GetMaxTurretLevel());
            game.TapUi("collectButton");
            Copy();
            game.Host.Step();
            game.TapUi("collectButtonDrop");
            for (var i = 0; i < 10; i++)
            {
                game.Host.Step();
                Copy();
            }

            Assert.Equal(coinsBefore + prize, game.Prefs.GetTotalCoin());
        }

        var states = copies.DistinctBy(c => string.Join("\n", c.Rows.OrderBy(kv => kv.Key).Select(kv => kv.Key + "=" + kv.Value))).ToList();
        Assert.Contains(states, c => c.Rows["MAXTURRETLEVEL"] == "12");
        Assert.Contains(states, c => c.Rows.ContainsKey(PlayerPreferences.TURRETPRIZE));
        foreach (var (s, file) in states)
        {
            var levels = BoardLevels(s[PlayerPreferences.TURRETS]);
            // A purse never written holds the first run's 1,500 coins.
            var coins = s.TryGetValue(PlayerPreferences.TOTALCOIN, out var c) ? float.Parse(c, CultureInfo.InvariantCulture) : 1500f;
            var owed = s.TryGetValue(PlayerPreferences.TURRETPRIZE, out var o) ? float.Parse(o, CultureInfo.InvariantCulture) : 0f;
            if (s["MAXTURRETLEVEL"] == "12")
            {
                Assert.Equal([12, 12], levels);
                Assert.Equal((coinsBefore, 0f), (coins, owed));
                continue;
            }

            Assert.Equal("13", s["MAXTURRETLEVEL"]);
            Assert.Equal([13], levels);
            Assert.Equal(coinsBefore + prize, coins + owed);
            if (owed == 0f)
            {
                continue;
            }

            // Killed with the prize owed: the next start pays it, the one after pays nothing more.
            var dir = Directory.CreateTempSubdirectory("gatehold-killed-").FullName;
            File.WriteAllBytes(Path.Combine(dir, "prefs.db"), file);
            using var again = GameSession.Start(dir: dir);
            Assert.Equal(coinsBefore + prize, again.Prefs.GetTotalCoin());
            Assert.Equal(0f, again.Prefs.OwedTurretPrize);
            again.Restart();
            Assert.Equal(coinsBefore + prize, again.Prefs.GetTotalCoin());
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The levels of the turrets on a saved board, in order.</summary>
    private static int[] BoardLevels(string board) =>
        [.. TurretIds().Matches(board).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) + 1).Where(l => l > 0)];

    [GeneratedRegex("\"turretId\":(-?\\d+)")]
    private static partial Regex TurretIds();

    /// <summary>The store's committed rows and file, from a backup copy: as a kill would leave them.</summary>
    private static (Dictionary<string, string> Rows, byte[] File) Rows(string dir)
    {
        var copy = Path.Combine(dir, "kill-copy.db");
        using (var src = new SqliteConnection($"Data Source={Path.Combine(dir, "prefs.db")};Mode=ReadOnly;Pooling=False"))
        using (var dst = new SqliteConnection($"Data Source={copy};Pooling=False"))
        {
            src.Open();
            dst.Open();
            src.BackupDatabase(dst);
        }

        var rows = new Dictionary<string, string>(StringComparer.Ordinal);
        using (var c = new SqliteConnection($"Data Source={copy};Mode=ReadOnly;Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT key, value FROM prefs";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                rows[r.GetString(0)] = Convert.ToString(r.GetValue(1), CultureInfo.InvariantCulture) ?? string.Empty;
            }
        }

        var bytes = File.ReadAllBytes(copy);
        File.Delete(copy);
        return (rows, bytes);
    }
}
