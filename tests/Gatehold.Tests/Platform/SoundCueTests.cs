/*
 * Plays short stretches of the game and counts how often each cue reaches the sound output. Each
 * test starts its own session, two of them with stored progress set first, and drives it by taps,
 * drags, direct hits and simulated time. Counts add up over a session, so an expected number
 * includes what came before, and an unchanged one shows that a step stayed silent.
 */
using System.Numerics;
using Gatehold.Combat;
using Gatehold.Progress;
using Gatehold.Tests.Game;

namespace Gatehold.Tests.Platform;

/// <summary>The real game raises each sound cue where its event happens (counted by the headless host's silent sound).</summary>
public sealed class SoundCueTests
{
    private static SilentSoundOut Sound(GameSession game) => Assert.IsType<SilentSoundOut>(game.Scene.Context.GetService<ISoundOut>());

    private static Player Zombie(GameSession game) => game.GM.Waves.ActiveZombie[0].GetComponent<Player>()!;

    private static Vector3 Over(GameObject slot) => slot.Transform.Position + new Vector3(0f, 0.05f, 0f);

    [Fact]
    public void A_fight_sounds_its_shots_hits_coins_level_up_castle_blows_and_game_over()
    {
        // With 39 stored as EXP, the kill below brings the level-up that is counted along with its
        // coin.
        using var game = GameSession.Start(s => s.SetFloat(PlayerPreferences.EXP, 39f));
        var sound = Sound(game);
        Assert.Equal(0, sound.Total);

        game.Place(1, game.GM.Board.ActiveSlots[0]);
        game.Host.RunSeconds(3f);
        var shots = sound.Count(Sfx.Shot);
        // The exact number of shots in three seconds is left open, so the later checks count on
        // from the number found.
        Assert.InRange(shots, 1, 2);
        Assert.Equal(shots, game.GM.Board.ActiveSlots[0].GetComponent<Gatehold.Board.SlotInfo>()!.Item!.GetComponent<TurretInfo>()!.ShotsFired);
        // A shot need not have landed yet, so hits may lag behind shots but not exceed them.
        Assert.InRange(sound.Count(Sfx.Hit), 1, shots);

        game.Tap(new Vector3(0f, 0f, 8f));
        Assert.Equal(shots + 1, sound.Count(Sfx.Shot));

        Assert.Equal(0, sound.Count(Sfx.Coin));
        Zombie(game).HitHealth(1e9f);
        Assert.Equal(1, sound.Count(Sfx.Coin));
        Assert.Equal(1, sound.Count(Sfx.LevelUp));

        game.GM.HitCastle(1f);
        Assert.Equal(1, sound.Count(Sfx.CastleHit));
        Assert.Equal(0, sound.Count(Sfx.GameOver));
        // The blow that ends the game sounds as game over only; the castle-hit count stays at 1.
        game.GM.HitCastle(99f);
        Assert.Equal(1, sound.Count(Sfx.CastleHit));
        Assert.Equal(1, sound.Count(Sfx.GameOver));
        Assert.Equal(0, sound.Count(Sfx.BossHorn) + sound.Count(Sfx.Victory));
    }

    [Fact]
    public void Buying_drops_a_turret_with_a_click_then_a_thud_and_merges_sound_by_kind()
    {
        using var game = GameSession.Start();
        var sound = Sound(game);

        game.TapUi("BuyButton");
        Assert.Equal(1, sound.Count(Sfx.Button));
        Assert.Equal(0, sound.Count(Sfx.Coin));
        Assert.Equal(0, sound.Count(Sfx.Drop));
        // The thud comes later than the purchase: none at once, one after 1.1 seconds.
        game.Host.RunSeconds(1.1f);
        Assert.Equal(1, sound.Count(Sfx.Drop));

        // A new highest level: its own sound, not the ordinary merge's.
        var a = game.Place(1, game.GM.Board.Slots[4]);
        game.Place(1, game.GM.Board.Slots[5]);
        game.Drag(a, Over(game.GM.Board.Slots[5]));
        Assert.Equal(1, sound.Count(Sfx.NewLevel));
        Assert.Equal(0, sound.Count(Sfx.Merge));

        game.Host.RunSeconds(1.4f);
        game.TapUi("collectButton");
        game.TapUi("collectButtonDrop");
        game.Host.RunSeconds(2.6f);
        // The same kind of pair merged again no longer gives a new highest level, so it takes the
        // ordinary merge sound.
        var b = game.Place(1, game.GM.Board.Slots[6]);
        game.Place(1, game.GM.Board.Slots[7]);
        game.Drag(b, Over(game.GM.Board.Slots[7]), frames: 2);
        game.Host.RunSeconds(0.6f);
        Assert.Equal(1, sound.Count(Sfx.Merge));
        Assert.Equal(1, sound.Count(Sfx.NewLevel));
    }

    [Fact]
    public void The_boss_arrives_with_its_horn_and_its_fall_brings_the_victory()
    {
        // With 9 stored as STEP, killing the first zombie brings on the boss.
        using var game = GameSession.Start(s => s.SetFloat(PlayerPreferences.STEP, 9f));
        var sound = Sound(game);
        Zombie(game).HitHealth(1e9f);
        Assert.Equal(0, sound.Count(Sfx.BossHorn));
        // The horn waits for the boss: silent right after the kill, sounded once within 2.1
        // seconds.
        game.Host.RunSeconds(2.1f);
        Assert.True(Zombie(game).IsBoss);
        Assert.Equal(1, sound.Count(Sfx.BossHorn));

        // The first active zombie is now the boss, so the same call brings it down.
        Zombie(game).HitHealth(1e9f);
        game.Host.RunSeconds(2.6f);
        Assert.Equal(8, game.GM.MainState!.CurrentIndex);
        Assert.Equal(1, sound.Count(Sfx.Victory));
        Assert.Equal(1, sound.Count(Sfx.BossHorn));
    }
}
