using Gatehold.Combat;
using Gatehold.Tests.Game;

namespace Gatehold.Tests.Shell;

public sealed class RestartWhileTheNextZombieWaitsTests
{
    /// <summary>
    /// The next zombie comes a second after a kill (or after a day's end); the day restarted from the pause menu in
    /// that second brings its own zombie, and the one asked for before does not come as well.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_day_restarted_while_the_next_zombie_waits_brings_one_zombie(bool dayEnded)
    {
        using var game = GameSession.Start();
        game.Host.RunSeconds(1f);
        var zombie = game.GM.Waves.ActiveZombie[0].GetComponent<Player>()!;
        if (dayEnded)
        {
            // The day's last zombie (no next one after it), then the next day's first asked for.
            zombie.IsBoss = true;
            zombie.HitHealth(1e12f);
            game.GM.Waves.SpawnNextZombie();
        }
        else
        {
            zombie.HitHealth(1e12f);
        }

        game.Host.RunSeconds(0.3f);
        Assert.Empty(game.GM.Waves.ActiveZombie);
        game.Host.KeyPress(GameKey.Escape);
        game.Host.Step();
        game.TapUi("RestartButton");
        game.Host.RunSeconds(2f);

        var live = game.GM.Waves.ActiveZombie.Where(z => z.Exists()).ToList();
        Assert.True(live.Count == 1, $"{live.Count} zombies on the road");
        Assert.Single(game.Scene.FindAllWithTag("Player"), z => !z.GetComponent<Player>()!.Dead);
    }
}
