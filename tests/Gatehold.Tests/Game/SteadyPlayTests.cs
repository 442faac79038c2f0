using System.Numerics;
using Gatehold.Combat;
using Gatehold.Platform.Storage;
using Gatehold.Progress;

namespace Gatehold.Tests.Game;

[Collection(AllocationCounts.Name)]
public sealed class SteadyPlayTests
{
    /// <summary>
    /// A full board at day 8 (sixteen turrets, the four in front firing). Once warmed up (the game keeps two zombies
    /// of each kind ready from its start; 20 s of play make the shots, numbers and bursts and grow the labels'
    /// buffers), a minute of play allocates nothing in any frame, the frames in which zombies
    /// are hit, killed, removed and brought included: shots, hit numbers, coin bursts and zombies are kept
    /// copies, the HUD writes its numbers into buffers, and the waits after a death are the scheduler's own.
    /// </summary>
    [Fact]
    public void A_minute_of_steady_play_with_a_full_board_allocates_nothing_in_any_frame()
    {
        using var game = DayEightWithAFiringFrontRow();

        foreach (var slot in game.GM.Board.Slots)
        {
            game.Place(6, slot);
        }

        game.Host.RunSeconds(20f);
        var made = game.Scene.Pools.Made;
        var reused = game.Scene.Pools.Reused;
        var kills = game.GM.Waves.Kills;
        var hits = 0;
        var allocating = 0;
        var worst = 0L;
        var worstAt = -1;
        for (var i = 0; i < 3600; i++)
        {
            var before = Damage(game);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step();
            var spent = GC.GetAllocatedBytesForCurrentThread() - bytes;
            hits += Damage(game) != before ? 1 : 0;
            if (spent > 0)
            {
                allocating++;
                if (spent > worst)
                {
                    (worst, worstAt) = (spent, i);
                }
            }
        }

        Assert.True(game.GM.MainState!.CurrentIndex == 0, $"screen {game.GM.MainState!.CurrentIndex}, kills {game.GM.Waves.Kills - kills}, day {game.Prefs.GetWave()}, step {game.Prefs.GetStep()}, allocating {allocating}, worst {worst} at {worstAt}");
        Assert.True(game.GM.Waves.Kills >= kills + 3, "the front row should kill several zombies in a minute");
        Assert.True(hits > 50, $"only {hits} frames with a hit");
        Assert.True(game.Scene.Pools.Reused > reused + 50, "shots should be fired and reused");
        Assert.Equal(made, game.Scene.Pools.Made);
        Assert.True(allocating == 0, $"{allocating} of 3600 frames allocated; the worst, frame {worstAt}, {worst} bytes");
    }

    /// <summary>
    /// A turret moved to another slot during steady play changes the saved board half a second later; the frame
    /// of that save (the board's text written into a kept buffer and handed to the store as bytes) allocates
    /// nothing. Only that frame is measured: a drop may land on the board in the same second.
    /// </summary>
    [Fact]
    public void The_frame_that_saves_a_changed_board_allocates_nothing()
    {
        using var game = DayEightWithAFiringFrontRow();

        var storage = game.GM.Board.Slots;
        var moved = game.Place(3, storage[0]);
        game.Host.RunSeconds(20f);
        var store = game.Scene.Context.Prefs;

        // The first move warms the save up.
        for (var round = 0; round < 3; round++)
        {
            var to = storage[(round + 1) % 2];
            var saved = store.GetString(PlayerPreferences.TURRETS);
            game.Drag(moved, to.Transform.Position);
            Assert.Same(moved, game.TurretOn(to));
            long? spentOnSave = null;
            for (var frame = 0; frame < 60 && spentOnSave == null; frame++)
            {
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                game.Host.Step();
                var spent = GC.GetAllocatedBytesForCurrentThread() - bytes;

                // Read outside the measured frame: the store makes the text's string when it is first read.
                if (!ReferenceEquals(saved, store.GetString(PlayerPreferences.TURRETS)))
                {
                    spentOnSave = spent;
                }
            }

            var text = store.GetString(PlayerPreferences.TURRETS);
            Assert.True(spentOnSave != null, $"move {round} was not saved within a second");
            Assert.Contains("{\"slotId\":" + ((round + 1) % 2) + ",\"turretId\":2,\"isLock\":false}", text, StringComparison.Ordinal);
            if (round > 0)
            {
                Assert.True(spentOnSave == 0, $"the frame that saved move {round} allocated {spentOnSave} bytes");
            }
        }
    }

    /// <summary>
    /// Once a merge has been seen (the turrets' stock is made with the board, the merge's flight is kept), a merge of two turrets
    /// during steady play allocates nothing from the press to the merged turret's appearance: the pick, the
    /// drag, the release, the flight, the new copy (handed out again) and the two destroyed.
    /// </summary>
    [Fact]
    public void A_merge_during_steady_play_allocates_nothing_once_merges_were_seen()
    {
        // Level 4 is known already: an ordinary merge, not the new level's presentation.
        using var game = DayEightWithAFiringFrontRow(s => s.SetInt(PlayerPreferences.MAXTURRETLEVEL, 12));

        var storage = game.GM.Board.Slots;
        var trash = game.Scene.Find("Trash")!.Transform.Position;
        game.Host.RunSeconds(20f);
        for (var round = 0; round < 6; round++)
        {
            var onto = game.Place(3, storage[0]);
            var picked = game.Place(3, storage[1]);
            game.Host.RunSeconds(0.7f);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            game.Drag(picked, onto.Transform.Position);
            var merged = game.TurretOn(storage[0])!;
            for (var frame = 0; frame < 120 && picked.Exists(); frame++)
            {
                game.Host.Step();
            }

            var spent = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Assert.Equal(4, GameSession.Info(merged).Level);
            Assert.True(merged.ActiveSelf && !onto.Exists() && !picked.Exists(), $"merge {round} did not end: {merged.ActiveSelf} {onto.Exists()} {picked.Exists()}");

            // Turret copies and the scheduler's delayed calls are made with the scene; the first merge makes its flight.
            if (round >= 1)
            {
                Assert.True(spent == 0, $"merge {round} allocated {spent} bytes");
            }

            game.Drag(merged, trash, frames: 5);
            game.Host.RunSeconds(1f);
        }
    }

    /// <summary>
    /// Once buys have been seen, a buy during steady play allocates nothing from the tap to the landing: the
    /// button's calls, the copy (a kept turret handed out again), its parachute (a landed one) and the landing's
    /// end (a kept one). Each bought turret goes to the trash, so the next buy reuses it.
    /// </summary>
    [Fact]
    public void A_buy_during_steady_play_allocates_nothing_once_buys_were_seen()
    {
        using var game = DayEightWithAFiringFrontRow(s => s.SetFloat(PlayerPreferences.TOTALCOIN, 1e6f));

        var storage = game.GM.Board.Slots;
        var trash = game.Scene.Find("Trash")!.Transform.Position;
        var button = game.Host.ScreenPointOf(game.Scene.Find("BuyButton")!.GetComponent<Gatehold.Platform.Ui.UiRect>()!);
        game.Host.RunSeconds(20f);
        for (var round = 0; round < 6; round++)
        {
            var before = storage.Select(game.TurretOn).ToArray();
            var coins = game.Prefs.GetTotalCoin();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Tap(button);
            game.Host.Step(75);
            var spent = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // The bought turret has landed (a free one of the timer may still be coming down beside it).
            var landed = Enumerable.Range(0, storage.Length).Count(i => before[i] == null && game.TurretOn(storage[i]) is { } t
                && MathF.Abs(t.Transform.Position.Y - (storage[i].Transform.Position.Y + 0.1f)) < 1e-3f);
            Assert.True(landed >= 1 && game.Prefs.GetTotalCoin() < coins, $"buy {round} did not land or took no coins");
            if (round >= 3)
            {
                Assert.True(spent == 0, $"buy {round} allocated {spent} bytes");
            }

            // The timer's free turrets land here too: the board is cleared, so every copy is a kept one.
            foreach (var slot in storage)
            {
                if (game.TurretOn(slot) is { } t)
                {
                    game.Drag(t, trash, frames: 5);
                }
            }

            game.Host.RunSeconds(1f);
        }
    }

    /// <summary>
    /// The boss's entrance (its banner, its burst of sparks) is a kept copy: on the full board of the minute above,
    /// warmed up as there, played again once the last ones have ended, it allocates nothing from the start to its end, and its first frame is the first copy's
    /// (as many sparks, the banner and its letters at the same size).
    /// </summary>
    [Fact]
    public void A_boss_entrance_played_again_allocates_nothing_and_starts_as_the_first()
    {
        using var game = DayEightWithAFiringFrontRow();

        // A full board: the timer's free turrets find no room (a new one would be a new copy).
        foreach (var slot in game.GM.Board.Slots)
        {
            game.Place(6, slot);
        }

        game.Host.RunSeconds(20f);
        var effects = game.Scene.FindFirst<AnimationManager>()!;
        (int Sparks, float Factor, Vector3 Scale, float Letters)? first = null;
        var stock = new List<GameObject>();
        for (var round = 0; round < 6; round++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var copy = effects.AnimStart(new Vector3(0f, 3f, 0f), new Vector3(0f, 180f, 0f), AnimationManager.AnimType.Boss)!;
            game.Host.Step();
            var sparks = copy.GetComponent<ParticleEmitter>()!.Count;
            var pulse = copy.FindChild("Banner")!.GetComponent<EffectPulse>()!;
            var look = (sparks, pulse.Factor, pulse.Transform.LocalScale, pulse.Label!.Size);
            game.Host.RunSeconds(2.5f);
            var spent = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Assert.False(copy.Exists(), $"entrance {round} did not end");
            first ??= look;
            Assert.Equal(first, look);

            // The copy destroyed in the last round may not be tidied away yet: the first three make the stock.
            if (round < 3)
            {
                stock.Add(copy);
            }
            else
            {
                Assert.Contains(copy, stock);
                Assert.True(spent == 0, $"entrance {round} allocated {spent} bytes");
            }
        }
    }

    /// <summary>
    /// Turret levels come during play that no copy was ever made of (the board's stock of each build is made with
    /// the scene and handed out for any level): with the front row firing, every level from 1 to 30 comes onto the
    /// storage slots for the first time, twelve at once and all twelve again, and nothing is allocated from the copy
    /// to the next frame (started, labelled, drawn parts chosen), nor while they stand a second. Each shows its own
    /// level.
    /// </summary>
    [Fact]
    public void Turret_levels_never_seen_before_come_onto_the_board_without_allocating()
    {
        using var game = DayEightWithAFiringFrontRow();
        game.Host.RunSeconds(20f);
        var storage = game.GM.Board.Slots;
        var made = game.Scene.Pools.Made;
        var placed = new List<(GameObject Turret, int Level)>(storage.Length);
        for (var first = 1; first <= TurretCatalogLevels; first += storage.Length)
        {
            placed.Clear();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < storage.Length; i++)
            {
                var level = ((first + i - 1) % TurretCatalogLevels) + 1;
                placed.Add((game.GM.Board.SpawnTurretObj(game.GM.Board.Turrets[level - 1], storage[i], false)!, level));
            }

            game.Host.Step();
            var spent = GC.GetAllocatedBytesForCurrentThread() - bytes;
            bytes = GC.GetAllocatedBytesForCurrentThread();
            game.Host.RunSeconds(1f);
            var standing = GC.GetAllocatedBytesForCurrentThread() - bytes;
            foreach (var (turret, level) in placed)
            {
                Assert.Equal(level, GameSession.Info(turret).Level);
                var labels = new List<Label3D>();
                turret.GetComponentsInChildren(labels);
                Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), labels.Single(l => l.GameObject.Name == "Text").Text);
            }

            Assert.True(spent == 0, $"levels {first} to {first + storage.Length - 1} allocated {spent} bytes coming");
            Assert.True(standing == 0, $"levels {first} to {first + storage.Length - 1} allocated {standing} bytes standing");
            foreach (var (turret, _) in placed)
            {
                game.Scene.Destroy(turret);
            }

            game.Host.Step(2);
        }

        Assert.Equal(made, game.Scene.Pools.Made);
    }

    private const int TurretCatalogLevels = 30;

    // Changes with every hit on the zombie in play (and when it is killed and the next one comes).
    private static float Damage(GameSession game)
    {
        var damage = 0f;
        foreach (var z in game.GM.Waves.ActiveZombie)
        {
            damage += z.OrNone()?.GetComponent<Player>()?.DamageTaken ?? 0f;
        }

        return damage + game.GM.Waves.Kills;
    }

    // Day 8 with a level-8 turret on every front slot, so the front row fires at each zombie.
    private static GameSession DayEightWithAFiringFrontRow(Action<IPreferenceStore>? seed = null)
    {
        var game = GameSession.Start(s =>
        {
            s.SetInt(PlayerPreferences.WAVE, 8);
            seed?.Invoke(s);
        });
        foreach (var slot in game.GM.Board.ActiveSlots)
        {
            game.Place(8, slot);
        }

        return game;
    }
}
