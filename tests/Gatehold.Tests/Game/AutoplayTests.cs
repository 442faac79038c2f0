using Gatehold.Shell;

namespace Gatehold.Tests.Game;

/// <summary>The game's pace, played by the bot through the pointer from a fresh start.</summary>
public sealed class AutoplayTests
{
    private static GameSession Play(bool tapOnly, float seconds, Func<GameSession, bool> until)
    {
        // The builder starts from a fresh install and follows the tutorial; the tap-only player never
        // builds a board, so it starts past the tutorial (which would leave it a merged turret in front).
        var game = GameSession.Start(tutorialDone: tapOnly);
        var bot = new AutoplayBot(game.Host, tapOnly);
        // The pace is of game time: panels, advertisements and presentations stop the clock.
        for (var i = 0; game.Host.GameSeconds < seconds && i < seconds * 600 && !until(game); i++)
        {
            bot.Tick();
            game.Host.Step();
        }

        return game;
    }

    [Fact]
    public void A_player_who_builds_the_board_clears_the_first_day_within_three_minutes()
    {
        using var game = Play(tapOnly: false, 180f, g => g.Prefs.GetWave() >= 2);
        Assert.Equal(2, game.Prefs.GetWave());
        Assert.Equal(1, game.Prefs.GetTutorial());
        Assert.True(game.Prefs.GetMaxTurretLevel() >= 2, "the bot merged");
        Assert.Equal(0, game.Host.Exceptions);
    }

    [Fact]
    public void A_player_who_only_taps_loses_the_castle_before_the_end_of_day_three()
    {
        using var game = Play(tapOnly: true, 600f, g => g.GM.GameOvers > 0 || g.Prefs.GetWave() > 3);
        Assert.Equal(1, game.GM.GameOvers);
        Assert.True(game.Prefs.GetWave() <= 3);
    }
}
