/*
 * Plays whole game sessions headless and checks the opening screen, the buy button, the timed free
 * turret, the parachute landing, the choice of a free slot, a turret's first shots and the store
 * panel. A test starts a GameSession, in some cases seeding stored preferences through the
 * callback, then acts by taps or direct calls and lets game time pass with RunSeconds or Step.
 * Results are read back from the HUD labels, the preferences and the board's slots. Time counts
 * from the session's start, so the order and length of the runs decide what has already happened
 * when a check is made.
 */
using System.Globalization;
using Gatehold.Combat;
using Gatehold.Flow;
using Gatehold.Progress;

namespace Gatehold.Tests.Game;

public sealed class StartAndBuyTests
{
    [Fact]
    public void A_fresh_install_shows_the_first_day_and_the_tutorial_s_first_step()
    {
        using var game = GameSession.Start(tutorialDone: false);
        Assert.Equal("1500", game.GM.Hud!.Coin!.Text);
        Assert.Equal("Day 1", game.GM.Hud!.WaveText!.Text);
        Assert.Equal("Lv 1", game.GM.Hud!.LevelText!.Text);
        Assert.Equal("Level 1", game.GM.Hud!.SpawnTurretLevelText!.Text);
        Assert.Equal("470", game.GM.Hud!.SpawnTurretText!.Text);
        Assert.Equal(TutorialStage.Welcome, game.GM.TutorialState!.Stage());
        Assert.Equal(string.Empty, game.GM.Hud!.ZombieName!.Text);
        Assert.Equal("0", game.GM.Hud!.WaveHealth!.Text);

        // The start-up text is the plain number; a refresh through UpdateGUI rewrites the same
        // 1500 coins in the shortened form, so the plain form has to be checked first.
        game.GM.UpdateGUI();
        Assert.Equal("1.500K", game.GM.Hud!.Coin!.Text);

        game.TapMainControl();
        // The tap moves the stage on from Welcome to Board, while the stored tutorial value still
        // reads 0.
        Assert.Equal(0, game.Prefs.GetTutorial());
        Assert.Equal(TutorialStage.Board, game.GM.TutorialState.Stage());
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(12, 8)]
    public void The_buy_button_sells_four_levels_below_the_highest_for_its_price(int highest, int sold)
    {
        using var game = GameSession.Start(s =>
        {
            s.SetInt(PlayerPreferences.MAXTURRETLEVEL, highest);
            s.SetFloat(PlayerPreferences.TOTALCOIN, 1e12f);
        });
        // The price is looked up by the highest level, not by the level sold: with highest 12, a
        // level 8 turret costs what the lookup gives for 12. Price, coins and count are read
        // before the tap because the buy changes the last two.
        var price = (float)game.Prefs.GetPriceByTurretLevel(highest);
        var coins = game.Prefs.GetTotalCoin();
        var count = game.Prefs.GetTurretCount(sold);
        Assert.Equal("Level " + sold, game.GM.Hud!.SpawnTurretLevelText!.Text);

        game.TapUi("BuyButton");

        // Game time is still short of the two seconds at which the free turret drops, so the
        // single turret found here is the bought one.
        var placed = game.GM.Board.Slots.Select(game.TurretOn).Where(t => t != null).Select(t => GameSession.Info(t!)).ToList();
        var turret = Assert.Single(placed);
        Assert.Equal(sold, turret.Level);
        Assert.True(turret.BoxActive);
        Assert.Equal(coins - price, game.Prefs.GetTotalCoin());
        Assert.Equal(count + 1f, game.Prefs.GetTurretCount(sold));
    }

    [Fact]
    public void The_buy_button_with_a_full_board_takes_nothing_and_logs_it()
    {
        // A billion coins rule out a lack of money as the reason for the refusal.
        using var game = GameSession.Start(s => s.SetFloat(PlayerPreferences.TOTALCOIN, 1e9f));
        foreach (var slot in game.GM.Board.Slots)
        {
            // Locked slots stay empty, so a full board here means that no unlocked slot is free.
            if (!GameSession.SlotOf(slot).IsLock)
            {
                game.Place(1, slot);
            }
        }

        var coins = game.Prefs.GetTotalCoin();
        game.TapUi("BuyButton");
        Assert.Equal(coins, game.Prefs.GetTotalCoin());
        // The count for level 1 still reads 1: neither the turrets put down by Place nor the
        // refused buy raised it.
        Assert.Equal(1f, game.Prefs.GetTurretCount(1));
        Assert.True(game.Host.Context.Log.Contains("Slots is full"));
    }

    /// <summary>
    /// The cases follow highest minus 6, but not below 1: 7 gives 1, 8 gives 2, 12 gives 6, and 1
    /// stays at 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 1)]
    [InlineData(8, 2)]
    [InlineData(12, 6)]
    public void The_free_turret_drops_two_seconds_in_as_a_box_of_its_level(int highest, int level)
    {
        using var game = GameSession.Start(s => s.SetInt(PlayerPreferences.MAXTURRETLEVEL, highest));
        // 1.9 s and then 0.2 s more put the two checks on either side of the two-second mark.
        game.Host.RunSeconds(1.9f);
        Assert.All(game.GM.Board.Slots, s => Assert.Null(game.TurretOn(s)));

        game.Host.RunSeconds(0.2f);
        var box = Assert.Single(game.GM.Board.Slots.Select(game.TurretOn), t => t != null);
        Assert.Equal(level, GameSession.Info(box!).Level);
        Assert.True(GameSession.Info(box!).BoxActive);
        Assert.Equal("box", box!.Tag);
    }

    [Fact]
    public void A_parachuted_turret_starts_high_above_its_slot_and_lands_in_a_second()
    {
        using var game = GameSession.Start(s => s.SetFloat(PlayerPreferences.TOTALCOIN, 5000f));
        game.TapUi("BuyButton");
        var slot = game.GM.Board.Slots.First(s => game.TurretOn(s) != null);
        var turret = game.TurretOn(slot)!;
        // A landed turret rests 0.1 above its slot's position.
        var rest = slot.Transform.Position.Y + 0.1f;
        Assert.True(turret.Transform.Position.Y > rest + 2f);
        var landing = turret.FindChild("Parachute");
        Assert.NotNull(landing);

        game.Host.RunSeconds(1.05f);
        Assert.Equal(rest, turret.Transform.Position.Y, 3);
        Assert.Null(turret.FindChild("Parachute"));

        // The landed parachute is kept for the next drop: it comes back shown, under the new turret, in place,
        // and lands again.
        game.TapUi("BuyButton");
        // The first turret still stands on the board, so it is excluded by reference to find the
        // newly bought one.
        var next = game.GM.Board.Slots.Select(game.TurretOn).First(t => t != null && t != turret)!;
        var chute = next.FindChild("Parachute")!;
        Assert.Same(landing, chute);
        Assert.True(chute.ActiveInHierarchy);
        Assert.Equal(next.Transform.Position, chute.Transform.Position);
        Assert.Equal(System.Numerics.Vector3.One, chute.Transform.LocalScale);
        game.Host.RunSeconds(1.05f);
        Assert.Null(next.FindChild("Parachute"));
        Assert.False(chute.ActiveSelf);
    }

    [Fact]
    public void The_random_free_slot_falls_back_to_the_highest_free_index_and_never_a_locked_one()
    {
        using var game = GameSession.Start();
        var free = new[] { 0, 3 };
        for (var i = 0; i < game.GM.Board.Slots.Length; i++)
        {
            // Locked slots are skipped and so remain empty as well; a pick that ignored the lock
            // could return one and fail the check below.
            if (!free.Contains(i) && !GameSession.SlotOf(game.GM.Board.Slots[i]).IsLock)
            {
                game.Place(1, game.GM.Board.Slots[i]);
            }
        }

        // The pick is random, so it is repeated 40 times, and each result must be slot 0 or 3. A
        // slot from outside the board would give index -1 and fail too.
        for (var n = 0; n < 40; n++)
        {
            var chosen = game.GM.Board.GetNullSlot();
            Assert.Contains(Array.IndexOf(game.GM.Board.Slots, chosen), free);
        }
    }

    [Fact]
    public void A_turret_on_a_front_slot_shoots_two_seconds_after_it_stands_there_with_the_turret_damage_rate()
    {
        using var game = GameSession.Start(s => s.SetFloat(PlayerPreferences.TURRETDAMAGERATE, 1.5f));
        var zombie = game.Scene.CreateObject("Target");
        zombie.Tag = "Player";
        zombie.Transform.Position = new System.Numerics.Vector3(0f, 0f, 8f);
        var player = zombie.AddComponent<Player>();
        // The health is far above what the shots take off, so the target outlasts the test and its
        // damage can be added up.
        player.Health = player.TotalHealth = 1e9f;
        var body = zombie.AddComponent<Gatehold.Platform.BoxCollider>();
        // Centred at height 1 with a height of 2, the box reaches from the target's feet at 0 up
        // to 2.
        body.Center = new System.Numerics.Vector3(0f, 1f, 0f);
        body.Size = new System.Numerics.Vector3(1f, 2f, 1f);
        game.GM.Waves.ActiveZombie.Add(zombie);

        var turret = game.Place(3, game.GM.Board.ActiveSlots[1]);
        var info = GameSession.Info(turret);
        game.Host.RunSeconds(1.95f);
        Assert.Equal(0, info.ShotsFired);
        // Five frames carry the time from 1.95 s just past 2 s, when the first shot is due.
        game.Host.Step(5);
        Assert.Equal(1, info.ShotsFired);

        game.Host.RunSeconds(1.5f);
        // The 1.5 is the seeded damage rate, so one shot takes 1.5 * 2 = 3 times DamagePerSecond.
        // The second shot only shows in the count a second later, about 4.5 s after placing.
        Assert.Equal(1.5f * 2f * info.DamagePerSecond, player.DamageTaken);
        game.Host.RunSeconds(1f);
        Assert.Equal(2, info.ShotsFired);
    }
}

public sealed class BottomPanelTests
{
    [Fact]
    public void The_store_slides_in_with_the_camera_and_shows_its_inside_only_once_in_place()
    {
        using var game = GameSession.Start();
        var shop = game.GM.Hud!.ShopContent!;
        // The panel's parts are taken by child order: the sliding frame first, the inside second.
        var frame = shop.Transform.GetChild(0);
        var inner = shop.Transform.GetChild(1).GameObject;
        var cam = game.Scene.MainCamera!.Transform;

        // The start-up's closing slide runs its half second first.
        game.Host.RunSeconds(0.6f);
        game.TapUi("StoreButton");
        Assert.True(shop.ActiveSelf);
        Assert.False(game.GM.Hud!.BottomButtons!.ActiveSelf);
        // 0.4 s is still within the half-second slide; the further 0.15 s takes it past the end,
        // where frame and camera must have reached their places.
        game.Host.RunSeconds(0.4f);
        Assert.False(inner.ActiveSelf);
        game.Host.RunSeconds(0.15f);
        Assert.True(inner.ActiveSelf);
        Assert.Equal(60f, frame.LocalPosition.Y, 3);
        Assert.Equal(-8.1f, cam.Position.Z, 3);

        game.TapUi("CloseButton");
        // Closing hides the inside at once, before any time runs, whereas the panel itself goes
        // and the bottom buttons return only after the slide back.
        Assert.False(inner.ActiveSelf);
        game.Host.RunSeconds(0.55f);
        Assert.False(shop.ActiveSelf);
        Assert.True(game.GM.Hud!.BottomButtons.ActiveSelf);
        Assert.Equal(-7.18f, cam.Position.Z, 3);
    }

    [Fact]
    public void The_store_stays_shut_during_the_tutorial()
    {
        using var game = GameSession.Start(tutorialDone: false);
        // OpenShop is called directly, so the refusal is tested in the method itself and not in
        // the button; 0.6 s is longer than a slide, so a late opening would show.
        game.GM.OpenShop();
        game.Host.RunSeconds(0.6f);
        Assert.False(game.GM.Hud!.ShopContent!.ActiveSelf);
    }
}
