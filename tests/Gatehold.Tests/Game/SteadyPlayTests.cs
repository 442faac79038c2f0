using Gatehold.Combat;
using Gatehold.Progress;

namespace Gatehold.Tests.Game;

public sealed class SteadyPlayTests
{
    /// <summary>
    /// A full board at day 8 (sixteen turrets, the four in front firing), warmed up for 20 s, then a minute of
    /// play: no shot, hit number or coin burst is a fresh copy any more, and the frames in which no zombie is hit,
    /// comes or goes allocate nothing, a few a minute aside (the game's own routines and timers starting). A
    /// zombie's own copy and the HUD's new numbers are still made as they happen.
    /// </summary>
    [Fact]
    public void A_minute_of_steady_play_with_a_full_board_reuses_every_shot_and_its_quiet_frames_allocate_nothing()
    {
        using var game = GameSession.Start(s => s.SetInt(PlayerPreferences.WAVE, 8));
        foreach (var slot in game.GM.activeSlots)
        {
            game.Place(8, slot);
        }

        foreach (var slot in game.GM.slots)
        {
            game.Place(6, slot);
        }

        game.Host.RunSeconds(20f);
        var made = game.Scene.Pools.Made;
        var reused = game.Scene.Pools.Reused;
        var kills = game.GM.Kills;
        var quietFrames = 0;
        var allocating = 0;
        var worst = 0L;
        for (var i = 0; i < 3600; i++)
        {
            var before = Events(game);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step();
            var spent = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (Events(game) == before)
            {
                quietFrames++;
                allocating += spent > 0 ? 1 : 0;
                worst = Math.Max(worst, spent);
            }
        }

        Assert.Equal(0, game.GM.MainState!.CurrentIndex);
        Assert.True(game.GM.Kills >= kills + 3, "the front row should kill several zombies in a minute");
        Assert.True(game.Scene.Pools.Reused > reused + 50, "shots should be fired and reused");
        Assert.Equal(made, game.Scene.Pools.Made);
        Assert.True(quietFrames > 3000, $"only {quietFrames} quiet frames");
        // A shot copied afresh would make one frame in twenty allocate.
        Assert.True(allocating * 100 < quietFrames, $"{allocating} of {quietFrames} quiet frames allocated, {worst} bytes in the worst");
    }

    // What changes when a zombie is hit, arrives or dies.
    private static (float Damage, int Zombies, int Kills) Events(GameSession game)
    {
        var damage = 0f;
        foreach (var z in game.GM.activeZombie)
        {
            damage += z.OrNone()?.GetComponent<Player>()?.DamageTaken ?? 0f;
        }

        return (damage, game.GM.activeZombie.Count, game.GM.Kills);
    }
}
