/*
 * Proves that a day can be won without a pointer. The test puts two turrets into storage, writes a
 * script of key lines, parses it and lets ScriptRunner feed it to the host through a headless run.
 * Afterwards it reads the saved wave and the front slots to see what the keys achieved.
 */
using System.Globalization;
using System.Text;
using Gatehold.Progress;
using Gatehold.Shell;
using Gatehold.Tests.Game;

namespace Gatehold.Tests.Shell;

/// <summary>A whole day played with the keys alone.</summary>
public sealed class KeyboardDayTests
{
    [Fact]
    public void A_script_of_keys_only_places_two_turrets_in_front_and_wins_day_one()
    {
        using var game = GameSession.Start(s => s.SetInt(PlayerPreferences.MAXTURRETLEVEL, 6));
        game.Place(4, game.GM.Board.Slots[0]);
        game.Place(4, game.GM.Board.Slots[1]);
        Assert.Equal(1, game.Prefs.GetWave());

        // The cursor starts on storage 1: storage 0 to front 1, storage 1 to front 2; then fire and take
        // whatever panel comes up with Enter.
        var script = new StringBuilder("""
            at 0.5 key Up
            at 0.6 key Left
            at 0.7 key Enter
            at 0.8 key W
            at 0.9 key Right
            at 1.0 key Space
            at 1.1 key Down
            at 1.2 key Enter
            at 1.3 key Up
            at 1.4 key D
            at 1.5 key Enter

            """);
        // Half seconds are exact in binary, so t does not drift and t % 4 is exactly 0 at 4, 8, 12
        // and so on. Those times get Enter, the others F, and the last key is at 149.5, before the
        // end at 150.
        for (var t = 2.0; t < 150; t += 0.5)
        {
            // The invariant culture keeps the decimal point, so a system that writes 2,5 still
            // gives 'at 2.5'.
            script.Append(CultureInfo.InvariantCulture, $"at {t:0.0} key {(t % 4 < 0.1 ? "Enter" : "F")}\n");
        }

        script.Append("at 150 end\n");
        var runner = new ScriptRunner(game.Host, InputScript.Parse("keys.txt", script.ToString()));
        var front1 = game.GM.Board.ActiveSlots[1];
        ScriptedPlay.RunHeadless(game.Host, null, runner, null, static () => false);

        Assert.Equal(0, game.Scene.ExceptionCount);
        Assert.True(game.Prefs.GetWave() >= 2, $"day {game.Prefs.GetWave()}, step {game.Prefs.GetStep()}");
        Assert.NotNull(game.TurretOn(front1));
        Assert.NotNull(game.TurretOn(game.GM.Board.ActiveSlots[2]));
    }
}
