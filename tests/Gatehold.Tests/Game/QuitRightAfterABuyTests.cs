namespace Gatehold.Tests.Game;

public sealed class QuitRightAfterABuyTests
{
    /// <summary>
    /// The board is written half a second after it changes, but a buy is paid at once: a game that ends within
    /// that half second writes the board as it ends, so the turret paid for is on the board after a restart.
    /// </summary>
    [Fact]
    public void A_turret_bought_just_before_the_game_ends_is_on_the_board_after_a_restart()
    {
        using var game = GameSession.Start();
        game.Host.RunSeconds(1f);
        var coins = game.Prefs.GetTotalCoin();
        game.TapUi("BuyButton");
        game.Host.Step(5);
        var bought = game.GM.Board.Slots.Select(game.TurretOn).Where(t => t != null).Select(t => GameSession.Info(t!).Level).ToList();
        Assert.Single(bought);
        Assert.True(game.Prefs.GetTotalCoin() < coins, "the buy is paid at once");
        var paid = game.Prefs.GetTotalCoin();

        game.Restart();
        Assert.Equal(paid, game.Prefs.GetTotalCoin());
        Assert.Equal(bought, game.GM.Board.Slots.Select(game.TurretOn).Where(t => t != null).Select(t => GameSession.Info(t!).Level).ToList());
    }
}
