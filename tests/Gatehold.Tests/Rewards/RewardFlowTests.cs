/*
 * Starts a separate game for each test from seeded preferences, then drives it with pointer
 * presses, direct GameManager calls and simulated seconds. The checks read the same few things
 * back: the balance, the current screen, the time scale and the rage or drop state. Successive
 * RunSeconds calls add up, so most timed checks bracket a deadline, with one check just before it
 * and one just after. Rewards that must be paid once are pressed several times before a single
 * frame through PressInOneFrame. Zombies are stopped or removed first where a long wait could
 * otherwise end in a lost castle or an unplanned kill.
 */
using System.Numerics;
using Gatehold.Combat;
using Gatehold.Flow;
using Gatehold.Platform;
using Gatehold.Platform.Ads;
using Gatehold.Platform.Purchases;
using Gatehold.Platform.Ui;
using Gatehold.Progress;
using Gatehold.Rewards;

namespace Gatehold.Tests.Rewards;

/// <summary>The Rage mode, the level-up panel, supply drops and their prizes, played through the pointer on the real scene.</summary>
public sealed class RewardFlowTests
{
    /// <summary>No zombie comes after the one in play (so nothing strikes the castle while a test waits).</summary>
    private static void NoMoreZombies(AdGame game) => game.GM.Waves.Zombies = [];

    /// <summary>
    /// Clears the field for tests that wait minutes. Both halves are needed: destroying the active
    /// zombies leaves the queue, and emptying the queue leaves those already walking. The closing
    /// step lets the scene act on the removals before a test goes on.
    /// </summary>
    private static void RemoveZombies(AdGame game)
    {
        foreach (var z in game.GM.Waves.ActiveZombie)
        {
            game.Scene.Destroy(z);
        }

        // Emptied only after the loop, because clearing inside it would change the collection
        // being enumerated.
        game.GM.Waves.ActiveZombie.Clear();
        NoMoreZombies(game);
        game.Host.Step();
    }

    /// <summary>Taps the zombie in play until it dies (the character's shots alone).</summary>
    private static void KillZombie(AdGame game)
    {
        // The kill counter is the signal, not the zombie's disappearance, so the loop ends on a
        // counted kill. The cap of 600 passes turns a zombie that cannot be killed into a failed
        // assertion instead of an endless test.
        var kills = game.GM.Waves.Kills;
        for (var i = 0; i < 600 && game.GM.Waves.Kills == kills; i++)
        {
            // The count is checked before the index, so an empty list gives null and the pass just
            // steps the game.
            var z = game.GM.Waves.ActiveZombie.Count > 0 ? game.GM.Waves.ActiveZombie[0].OrNone() : null;
            if (z != null && i % 3 == 0)
            {
                // Taps on every third pass and steps on the others, which leaves time between
                // shots. The aim point follows the zombie as it moves and is raised 2.8 units
                // above its position.
                game.Host.Tap(game.Host.ScreenPointOf(z.Transform.Position + new Vector3(0f, 2.8f, 0f)));
            }
            else
            {
                game.Host.Step();
            }
        }

        Assert.True(game.GM.Waves.Kills > kills, "the zombie died");
    }

    /// <summary>Presses and releases on the control <paramref name="times"/> times, all before one frame.</summary>
    private static void PressInOneFrame(AdGame game, string control, int times) => PressInOneFrame(game, game.Scene.Find(control)!, times);

    /// <summary>
    /// The screen point is worked out once, before the first press, so later presses land on the
    /// same spot even if the first one hid the control. With no step between them, a handler that
    /// relied on the next frame to disable itself would run several times.
    /// </summary>
    private static void PressInOneFrame(AdGame game, GameObject control, int times)
    {
        var p = game.Host.ScreenPointOf(control.GetComponent<UiRect>()!);
        for (var i = 0; i < times; i++)
        {
            game.Host.PointerDown(p);
            game.Host.PointerUp(p);
        }

        game.Host.Step();
    }

    /// <summary>
    /// Counts locked slots over storage and the active row together, so a test can see one unlock
    /// without knowing which slot was chosen.
    /// </summary>
    private static int Locked(AdGame game)
    {
        var n = 0;
        foreach (var s in game.GM.Board.Slots.Concat(game.GM.Board.ActiveSlots))
        {
            n += s.GetComponent<Gatehold.Board.SlotInfo>()!.IsLock ? 1 : 0;
        }

        return n;
    }

    /// <summary>
    /// Seeded at 39, so the single kill brings the charge to 40 and fills the bar to 1. Afterwards
    /// the same slider shows the time left.
    /// </summary>
    [Fact]
    public void The_fortieth_step_readies_Rage_which_runs_thirty_seconds_of_play_and_stands_still_while_paused()
    {
        using var game = AdGame.Start(seed: s => s.SetFloat("RAGEEXP", 39f));
        var gm = game.GM;
        var button = gm.RageButton!.GetComponent<UiButton>()!;
        Assert.False(button.Interactable);
        Assert.False(gm.RageModeEffectUI!.ActiveSelf);
        NoMoreZombies(game);

        KillZombie(game);
        Assert.True(button.Interactable);
        Assert.True(gm.RageModeEffectUI.ActiveSelf);
        Assert.Equal(1f, gm.Hud!.RageModeSlider!.FillAmount);

        // Counting flashes shows how often the mode really started: three presses may add only
        // one.
        var flashes = game.Scene.PostEffects.FlashCount;
        PressInOneFrame(game, "RageButton", 3);
        Assert.True(gm.RageMode);
        Assert.Equal(flashes + 1, game.Scene.PostEffects.FlashCount);
        // The stored charge drops to zero when the mode starts, not when it ends.
        Assert.Equal(0f, game.Prefs.GetRageExp());
        Assert.False(button.Interactable);

        // Spent, the button stops glowing as ready: it counts the mode's seconds instead.
        Assert.False(gm.RageModeEffectUI.ActiveSelf);
        Assert.True(gm.RageModeEffectGO.Exists());
        Assert.Same(gm.RageModeMaterial, gm.RageModeMaterialContent!.Overlays[0]);
        game.Host.RunSeconds(0.25f);
        Assert.Equal(0f, game.Scene.PostEffects.WhiteFlash);

        game.Host.RunSeconds(10f);
        // About 10.25 s have run since the press, so roughly 19.75 s remain, inside the 19.5 to 20
        // range.
        var left = gm.RageTimeLeft;
        var fill = gm.Hud!.RageModeSlider!.FillAmount;
        Assert.InRange(left, 19.5f, 20f);
        Assert.InRange(fill, 0.01f, 0.99f);

        // The pause lasts 20 s, longer than the time left, so a timer that kept counting would end
        // the mode here. Exact equality is used because not even one frame may be taken off.
        gm.PauseGame();
        game.Host.RunSeconds(20f);
        Assert.Equal(left, gm.RageTimeLeft);
        Assert.Equal(fill, gm.Hud!.RageModeSlider!.FillAmount);
        gm.ResumeGame();

        // Play time now reaches about 29.75 s, just short of the limit; the next 0.6 s carries it
        // past 30 s.
        game.Host.RunSeconds(19.5f);
        Assert.True(gm.RageMode);
        game.Host.RunSeconds(0.6f);
        Assert.False(gm.RageMode);
        Assert.False(gm.RageModeEffectUI.ActiveSelf);
        Assert.False(gm.RageModeEffectGO.Exists());
        Assert.Null(gm.RageModeMaterialContent.Overlays[0]);
        Assert.False(button.Interactable);
        Assert.Equal(0f, gm.Hud!.RageModeSlider!.FillAmount);
        Assert.Equal(0, game.Host.Exceptions);
    }

    /// <summary>
    /// The rows add one factor at a time: 50 alone, 50 + 20 + 30 = 100 with front turrets, 100 x
    /// 1.5 = 150 with the weapon rate, and 150 x 2 = 300 in Rage. The rate and the doubling
    /// therefore apply to the turret share as well as to the base.
    /// </summary>
    [Theory]
    [InlineData(1f, false, false, 50f)]
    [InlineData(1f, true, false, 100f)]
    [InlineData(1.5f, true, false, 150f)]
    [InlineData(1.5f, true, true, 300f)]
    public void The_characters_shot_carries_fifty_plus_the_front_rows_damage_times_the_weapon_rate_doubled_in_Rage(float rate, bool frontTurrets, bool rage, float expected)
    {
        using var game = AdGame.Start(seed: s => s.SetFloat("WEAPONDAMAGERATE", rate));
        NoMoreZombies(game);
        var gm = game.GM;
        if (frontTurrets)
        {
            foreach (var (slot, dps) in new[] { (gm.Board.ActiveSlots[1], 20), (gm.Board.ActiveSlots[2], 30) })
            {
                // The damage values are set by hand so the sum does not depend on turret data.
                // Firing is switched off because the test later expects exactly one bullet in the
                // scene, the character's own.
                var info = gm.Board.SpawnTurretObj(gm.Board.Turrets[0], slot, false)!.GetComponent<TurretInfo>()!;
                info.DamagePerSecond = dps;
                info.Fire = false;
            }

            // A turret in storage adds nothing.
            gm.Board.SpawnTurretObj(gm.Board.Turrets[5], gm.Board.Slots[0], false)!.GetComponent<TurretInfo>()!.Fire = false;
        }

        if (rage)
        {
            // Started directly, so no charge has to be earned first.
            gm.ChangeRageMode(true);
        }

        game.Host.Step();
        game.Host.Tap(game.Host.ScreenPointOf(new Vector3(0f, 0f, 8f)));
        var shot = Assert.Single(game.Scene.FindAll<Bullet>());
        Assert.Equal(expected, shot.Damage);
    }

    /// <summary>
    /// One kill takes the seeded 39 to a full bar and opens the panel. The prize of 1410 is three
    /// times the 470 turret price that a drop offers at the start of a game.
    /// </summary>
    [Fact]
    public void A_level_up_pauses_on_its_panel_pays_three_turret_prices_once_and_unlocks_a_slot_a_second_later()
    {
        using var game = AdGame.Start(seed: s => s.SetFloat("EXP", 39f));
        NoMoreZombies(game);
        KillZombie(game);
        var gm = game.GM;
        var panel = gm.MainState!.Current!.GetComponent<LevelUpManager>()!;
        Assert.Equal(MainScreen.LevelUp, gm.MainState.Screen());
        Assert.Equal(0f, game.Scene.Time.TimeScale);
        Assert.Equal(2, game.Prefs.GetLevel());
        Assert.Equal(0f, game.Prefs.GetExp());
        Assert.Equal("Level 2", panel.Level!.Text);
        Assert.Equal(1410L, panel.MoneyVal);
        Assert.Equal(AbbreviationUtility.AbbreviateNumber(1410), panel.Money!.Text);
        Assert.InRange(panel.Adx, 3, 7);
        // No interstitial is loaded here, so the log line shows that the level-up asked for one
        // and carried on without it.
        Assert.True(game.Scene.Log.Contains("Interstitial is not ready yet"));

        var coins = game.Coins;
        var locked = Locked(game);
        PressInOneFrame(game, panel.CollectButton!, 3);
        Assert.Equal(coins + 1410f, game.Coins);
        // Play restarts on the press itself, while the panel stays up for another second. The slot
        // unlocks only when that second ends, which is why the locked count is read on both sides
        // of it.
        Assert.Equal(1f, game.Scene.Time.TimeScale);
        Assert.True(panel.ConfettiParticle!.ActiveSelf);
        Assert.False(panel.CollectButton!.ActiveSelf);
        Assert.False(panel.AdButton!.ActiveSelf);

        game.Host.RunSeconds(0.9f);
        Assert.Equal(MainScreen.LevelUp, gm.MainState.Screen());
        Assert.Equal(locked, Locked(game));
        game.Host.RunSeconds(0.2f);
        Assert.Equal(MainScreen.Main, gm.MainState.Screen());
        Assert.Equal(locked - 1, Locked(game));
        Assert.Equal(coins + 1410f, game.Coins);
        Assert.Equal(0, game.Host.Exceptions);
    }

    /// <summary>
    /// Covers the gap between collecting and the panel closing. The castle falls 0.4 s in, and the
    /// next full second runs past the point where the delayed close is due. That close must neither
    /// replace the game over screen nor set the time scale back to 1.
    /// </summary>
    [Fact]
    public void A_game_over_in_the_level_ups_closing_second_stays_up_and_keeps_play_stopped()
    {
        using var game = AdGame.Start(seed: s => s.SetFloat("EXP", 39f));
        NoMoreZombies(game);
        KillZombie(game);
        var gm = game.GM;
        var panel = gm.MainState!.Current!.GetComponent<LevelUpManager>()!;
        PressInOneFrame(game, panel.CollectButton!, 1);
        game.Host.RunSeconds(0.4f);
        gm.HitCastle(100f);
        game.Host.RunSeconds(1f);
        Assert.Equal(MainScreen.GameOver, gm.MainState.Screen());
        Assert.Equal(0f, game.Scene.Time.TimeScale);

        // Its own continue still starts play again.
        game.TapUi("ReturnButton");
        Assert.Equal(MainScreen.Main, gm.MainState.Screen());
        Assert.Equal(1f, game.Scene.Time.TimeScale);
        Assert.True(gm.StartGame);
    }

    /// <summary>
    /// The methods are called directly, so the refusal has to come from GameManager and not from a
    /// disabled button. Experience is set to 45, above the 40 needed, and 130 s goes past the first
    /// drop's 120 s, so only the tutorial can be holding these back.
    /// </summary>
    [Fact]
    public void While_the_tutorial_runs_the_level_up_Rage_and_store_controls_change_nothing()
    {
        using var game = AdGame.Start(tutorialDone: false);
        var gm = game.GM;
        game.Scene.Context.Prefs.SetFloat("EXP", 45f);
        gm.LevelUpButtonClick();
        gm.ChangeRageMode(true);
        gm.OpenCoinStore();
        game.Host.RunSeconds(130f);
        Assert.Equal(1, game.Prefs.GetLevel());
        Assert.False(gm.RageMode);
        Assert.Equal(0, game.Scene.PostEffects.FlashCount);
        Assert.Equal(DropState.None, gm.Drop);
        Assert.Equal(0, gm.DropsShown);
        Assert.NotEqual(MainScreen.LevelUp, gm.MainState.Screen());
        Assert.NotEqual(MainScreen.CoinStore, gm.MainState.Screen());
    }

    /// <summary>
    /// The running total is 119.5 s with no drop, 120.5 s with one, 127.8 s still flying and 128.3
    /// s gone. The second drop is due at 120 + 180 = 300 s, so it is absent at 299.3 s and present
    /// at 300.3 s. The interval thus runs from one appearance to the next, not from the moment the
    /// first drop vanished.
    /// </summary>
    [Fact]
    public void Drops_come_120_s_into_play_then_every_180_s_and_an_untapped_one_is_gone_after_8_s()
    {
        using var game = AdGame.Start();
        RemoveZombies(game);
        var gm = game.GM;
        game.Host.RunSeconds(119.5f);
        Assert.Equal(DropState.None, gm.Drop);
        game.Host.RunSeconds(1f);
        Assert.Equal(DropState.Flying, gm.Drop);
        Assert.Equal(1, gm.DropsShown);
        var drop = gm.DropItem!;
        Assert.Equal("drop", drop.Tag);

        game.Host.RunSeconds(7.3f);
        Assert.True(drop.Exists());
        Assert.True(drop.Transform.Position.X > 4.5f);
        game.Host.RunSeconds(0.5f);
        Assert.False(drop.Exists());
        Assert.Equal(DropState.None, gm.Drop);

        game.Host.RunSeconds(171f);
        Assert.Equal(1, gm.DropsShown);
        game.Host.RunSeconds(1f);
        Assert.Equal(DropState.Flying, gm.Drop);
        Assert.Equal(2, gm.DropsShown);
        Assert.Equal(0, game.Host.Exceptions);
    }

    /// <summary>A drop put in the air and tapped halfway across; returns it and the drop panel.</summary>
    private static (GameObject Drop, UnlockedDropCanvas Panel) TapADrop(AdGame game)
    {
        // The drop is spawned directly to skip the two-minute wait, and the zombies go first so
        // none is in play while it flies.
        RemoveZombies(game);
        game.GM.SpawnDrop();
        game.Host.RunSeconds(1.5f);
        var drop = game.GM.DropItem!;
        var at = game.Host.ScreenPointOf(drop.Transform.Position + new Vector3(0f, 0.6f, 0f));
        // Press and release are split by a step so the checks between them prove that the pause,
        // the panel and the tapped state come from the press alone.
        game.Host.PointerDown(at);
        game.Host.Step();
        Assert.Equal(0f, game.Scene.Time.TimeScale);
        Assert.Equal(MainScreen.UnlockedDrop, game.GM.MainState.Screen());
        Assert.Equal(DropState.Tapped, game.GM.Drop);
        game.Host.PointerUp(at);
        game.Host.Step();
        return (drop, game.GM.MainState!.Current!.GetComponent<UnlockedDropCanvas>()!);
    }

    /// <summary>
    /// Angle in degrees between two rotations, always from 0 to 180. The absolute value is needed
    /// because a quaternion and its negative are the same rotation, and the cap at 1 keeps rounding
    /// from making Acos return NaN. For a quarter turn the dot product is about 0.707, its arc
    /// cosine 45 degrees, doubled to 90; a 270 degree turn also reads as 90.
    /// </summary>
    private static float Turn(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * 180f / MathF.PI;

    /// <summary>
    /// Play is stopped for the whole sequence, so the flight, the delayed buttons and the spin must
    /// all run on real time. With the time scale at 0, anything counted in play time would never
    /// move.
    /// </summary>
    [Fact]
    public void A_tapped_drop_pauses_at_once_flies_before_the_camera_spins_and_offers_one_turret_price_a_second_later()
    {
        using var game = AdGame.Start();
        var (drop, panel) = TapADrop(game);
        Assert.False(panel.CollectButtonDrop!.ActiveSelf);
        game.Host.RunSeconds(0.9f);
        Assert.False(panel.CollectButtonDrop.ActiveSelf);
        game.Host.RunSeconds(0.2f);
        Assert.True(panel.CollectButtonDrop.ActiveSelf);
        Assert.True(panel.AdCollectButton!.ActiveSelf);
        var cam = game.Scene.MainCamera!;
        Assert.True(Vector3.Distance(cam.Transform.Position + (cam.Forward * 4f), drop.Transform.Position) < 0.01f);
        Assert.Equal(470L, panel.MoneyVal);
        Assert.Equal(panel.Adx + " X", panel.ButtonText!.Text);
        Assert.Equal(AbbreviationUtility.AbbreviateNumber(470L * panel.Adx), panel.AdMoney!.Text);

        // A quarter turn every half second of real time, round and round.
        var spin = drop.FindChild(GameManager.DropSpinName)!.Transform;
        var r0 = spin.LocalRotation;
        game.Host.RunSeconds(0.5f);
        Assert.InRange(Turn(r0, spin.LocalRotation), 85f, 95f);
        game.Host.RunSeconds(0.5f);
        Assert.InRange(Turn(r0, spin.LocalRotation), 175f, 180f);
        game.Host.RunSeconds(1f);
        Assert.InRange(Turn(r0, spin.LocalRotation), 0f, 5f);
        // This makes 4.5 s since the first reading, or nine quarter turns: 810 degrees, which is
        // two full turns and 90 more.
        game.Host.RunSeconds(2.5f);
        Assert.InRange(Turn(r0, spin.LocalRotation), 85f, 95f);

        var coins = game.Coins;
        PressInOneFrame(game, "collectButtonDrop", 3);
        Assert.False(drop.Exists());
        Assert.True(panel.ConfettiParticle!.ActiveSelf);

        // Paid once, at once (stored before the panel's wait), and the panel closes 1.4 s later.
        Assert.Equal(coins + 470f, game.Coins);
        // At 1.3 s the panel still holds the game paused; 0.15 s later, at 1.45 s, the 1.4 s wait
        // is over. The balance is read again then to show that closing pays nothing more.
        game.Host.RunSeconds(1.3f);
        Assert.Equal(0f, game.Scene.Time.TimeScale);
        game.Host.RunSeconds(0.15f);
        Assert.Equal(coins + 470f, game.Coins);
        Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
        Assert.True(game.GM.StartGame);
        Assert.Equal(1f, game.Scene.Time.TimeScale);
        Assert.Equal(0, game.Host.Exceptions);
    }

    /// <summary>
    /// Walks the prize through its stages: offered, held in GameManager's Adx while the ad shows,
    /// and paid after the ad closes. The seeded game has no loaded ad until the test reports one.
    /// </summary>
    [Fact]
    public void The_ad_control_waits_for_a_loaded_ad_and_the_multiplied_prize_is_paid_once_when_the_ad_ends()
    {
        using var game = AdGame.Start();
        var (drop, panel) = TapADrop(game);
        game.Host.RunSeconds(1.1f);
        var ad = panel.AdCollectButton!.GetComponent<UiButton>()!;
        var noAd = panel.AdCollectButton.FindChild("NoAd")!;
        Assert.False(ad.Interactable);
        Assert.True(noAd.ActiveSelf);

        // Pressed without an ad, nothing is given up.
        var coins = game.Coins;
        game.TapUi("adcollectButton");
        Assert.Equal(MainScreen.UnlockedDrop, game.GM.MainState.Screen());
        Assert.True(drop.Exists());
        Assert.True(panel.CollectButtonDrop!.ActiveSelf);

        game.Scripted.Rewarded!.ReportLoaded();
        game.Host.Step();
        Assert.True(ad.Interactable);
        Assert.False(noAd.ActiveSelf);
        // The panel closes and the drop goes as soon as the ad starts, so the prize has to be kept
        // outside the panel. Two presses may cause only one show.
        PressInOneFrame(game, "adcollectButton", 2);
        Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
        Assert.False(drop.Exists());
        Assert.True(game.GM.StartGame);
        Assert.Equal(470L * panel.Adx, game.GM.Adx);
        Assert.Equal(1, game.Scripted.Shows);

        // Earning the reward does not change the balance yet; the money arrives once the ad is
        // reported closed. A payment moved to the earlier event would fail the next check.
        game.Scripted.Rewarded.ReportEarnedReward(new AdReward(1, "coins"));
        game.Host.Step();
        Assert.Equal(coins, game.Coins);
        game.Scripted.Rewarded.ReportClosed();
        game.Host.Step(3);
        Assert.Equal(coins + (470f * panel.Adx), game.Coins);
        Assert.Equal(0, game.Host.Exceptions);
    }

    /// <summary>
    /// Each case stores one bad value before the game starts. Loading must give finite,
    /// non-negative charges, a level of at least 1 and slider fills from 0 to 1, without an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("EXP", float.NaN)]
    [InlineData("EXP", -50f)]
    [InlineData("EXP", 1e30f)]
    [InlineData("RAGEEXP", float.NaN)]
    [InlineData("RAGEEXP", -3f)]
    [InlineData("RAGEEXP", float.PositiveInfinity)]
    [InlineData("RAGEEXP", 1e30f)]
    [InlineData("LEVEL", -7f)]
    [InlineData("LEVEL", 2147483647f)]
    public void Damaged_stored_progress_starts_the_game_with_the_bars_in_range(string key, float value)
    {
        using var game = AdGame.Start(seed: s =>
        {
            if (key == "LEVEL")
            {
                s.SetInt(key, (int)Math.Clamp(value, int.MinValue, int.MaxValue));
            }
            else
            {
                s.SetFloat(key, value);
            }
        });
        game.Host.RunSeconds(1f);
        var gm = game.GM;
        Assert.Equal(0, game.Host.Exceptions);
        Assert.InRange(gm.Hud!.ExpSlider!.FillAmount, 0f, 1f);
        Assert.InRange(gm.Hud!.RageModeSlider!.FillAmount, 0f, 1f);
        Assert.True(float.IsFinite(game.Prefs.GetExp()) && game.Prefs.GetExp() >= 0f);
        Assert.True(float.IsFinite(game.Prefs.GetRageExp()) && game.Prefs.GetRageExp() >= 0f);
        Assert.InRange(game.Prefs.GetLevel(), 1, int.MaxValue);
        // Building the report is a check of its own, since JSON numbers cannot hold NaN or
        // infinity.
        var report = game.Host.BuildReport().ToJsonString();
        Assert.Contains("\"rage\":{", report);

        // A huge but real value still works: a full Rage charge is ready, a full bar levels up on the next step.
        if (value == 1e30f)
        {
            // Each equality works both ways: the oversized bar must have its own control ready,
            // and the other bar's control must stay off.
            Assert.Equal(key == "RAGEEXP", gm.RageButton!.GetComponent<UiButton>()!.Interactable);
            Assert.Equal(key == "EXP", gm.LevelUpButton!.ActiveSelf);
        }
    }

    /// <summary>
    /// Follows a purchase from the pack to the sheet, first cancelled and then confirmed. The
    /// balance is compared after each stage, so a payment made on merely opening or cancelling the
    /// sheet would show.
    /// </summary>
    [Fact]
    public void A_diamond_pack_is_paid_only_on_the_test_sheets_confirm_and_only_once_however_often_it_is_pressed()
    {
        using var game = AdGame.Start();
        RemoveZombies(game);
        var diamonds = game.Prefs.GetTotalDiamond();
        game.TapUi("DiamondPanel");
        Assert.Equal(MainScreen.CoinStore, game.GM.MainState.Screen());
        Assert.Equal(0f, game.Scene.Time.TimeScale);
        var first = game.Scene.Find("Pack Pouch")!.FindChild("GetButton")!;
        Assert.Equal("$0.99", first.GetComponentInChildren<UiText>()!.Text);
        // The point is kept because the pack is pressed again at the same place later, when the
        // sheet may already cover it.
        var p = game.Host.ScreenPointOf(first.GetComponent<UiRect>()!);

        // The sheet asks first; CANCEL leaves the store as it was.
        game.Host.Tap(p);
        Assert.Contains(Gatehold.Platform.Texts.InEnglish(LocalPurchases.TestNotice), Texts(game));
        Assert.Contains("$0.99", Texts(game));
        Assert.Equal(diamonds, game.Prefs.GetTotalDiamond());
        game.TapUi(LocalPurchases.CancelButtonName);
        Assert.DoesNotContain(Gatehold.Platform.Texts.InEnglish(LocalPurchases.TestNotice), Texts(game));
        Assert.Equal(diamonds, game.Prefs.GetTotalDiamond());
        Assert.Equal(MainScreen.CoinStore, game.GM.MainState.Screen());

        // Presses on the pack while the sheet is up ask nothing more; BUY pays the pack once and closes the store.
        for (var i = 0; i < 3; i++)
        {
            game.Host.PointerDown(p);
            game.Host.PointerUp(p);
        }

        game.Host.Step();
        game.TapUi(LocalPurchases.ConfirmButtonName);
        game.Host.Step();
        // One confirm after three presses adds 50 in total; a purchase queued for each press could
        // add more.
        Assert.Equal(diamonds + 50f, game.Prefs.GetTotalDiamond());
        Assert.Equal(Gatehold.Flow.GameManager.FloatText(diamonds + 50f), game.GM.Hud!.Diamond!.Text);
        Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
        Assert.Equal(1f, game.Scene.Time.TimeScale);
        Assert.True(game.Scene.Log.Contains("purchase dev.diamonds.50 paid"));

        // Nothing is left open to be paid again at the next start.
        Assert.False(game.Scene.Context.GetService<Gatehold.Platform.Rewards.RewardService>()!.HasUnsettledClaim);
    }

    /// <summary>
    /// With purchases off, each pack's button shows the unavailable text and a tap on it opens no
    /// sheet. The store screen stays open and the diamonds stay the same.
    /// </summary>
    [Fact]
    public void Without_a_store_the_packs_read_unavailable_and_pay_nothing()
    {
        using var game = Gatehold.Tests.Game.GameSession.Start(purchases: PurchasesMode.None);
        var diamonds = game.Prefs.GetTotalDiamond();
        game.TapUi("DiamondPanel");
        foreach (var pack in new[] { "Pack Pouch", "Pack Chest", "Pack Vault" })
        {
            var get = game.Scene.Find(pack)!.FindChild("GetButton")!;
            Assert.Equal(Gatehold.Platform.Texts.InEnglish(Gatehold.Shell.CoinStorePanel.Unavailable), get.GetComponentInChildren<UiText>()!.Text);
            game.Host.Tap(game.Host.ScreenPointOf(get.GetComponent<UiRect>()!));
        }

        Assert.Null(game.Scene.Find(LocalPurchases.CanvasName));
        Assert.Equal(diamonds, game.Prefs.GetTotalDiamond());
        Assert.Equal(MainScreen.CoinStore, game.GM.MainState.Screen());
    }

    /// <summary>
    /// Gathers the texts that ScreenReader finds in the scene, so a test can tell whether the
    /// purchase sheet is up by its wording.
    /// </summary>
    private static List<string> Texts(AdGame game) => ScreenReader.Read(game.Scene).Texts.Select(static t => t.Text).ToList();
}
