/*
 * Exercises the board with the pointer: moving, merging, refusing, discarding, buying, opening
 * boxes and restoring after a restart. A test usually places turrets with game.Place, drags them
 * with game.Drag to a point given by Over, and then compares the turret, its slot relation and the
 * saved board. Time matters throughout, because the slot relation changes at the release while
 * animations, removal of the merged turrets and saving come later. Tests that look at the save
 * therefore let the host run before loading it.
 */
using System.Numerics;
using Gatehold.Flow;
using Gatehold.Progress;

namespace Gatehold.Tests.Game;

public sealed class BoardTests
{
    /// <summary>
    /// A point just above the slot's origin, used as the drop target of a drag.
    /// </summary>
    private static Vector3 Over(GameObject slot) => slot.Transform.Position + new Vector3(0f, 0.05f, 0f);

    [Fact]
    public void Moving_a_turret_onto_front_and_storage_slots_sets_its_fire_and_the_board_relation()
    {
        using var game = GameSession.Start();
        var from = game.GM.Board.Slots[0];
        var turret = game.Place(2, from);
        var front = game.GM.Board.ActiveSlots[1];

        game.Drag(turret, Over(front));
        Assert.Same(turret, game.TurretOn(front));
        Assert.Null(game.TurretOn(from));
        Assert.Same(front, GameSession.Info(turret).Slot);
        Assert.True(GameSession.Info(turret).Fire);
        // A resting turret sits 0.1 above its slot; the move has to end at that height and not at
        // the height of the drag.
        Assert.Equal(front.Transform.Position.Y + 0.1f, turret.Transform.Position.Y, 4);

        game.Drag(turret, Over(game.GM.Board.Slots[5]));
        // Storage turrets don't fire, so moving back from the front row must switch Fire off
        // again.
        Assert.False(GameSession.Info(turret).Fire);

        var locked = game.GM.Board.ActiveSlots[0];
        Assert.True(GameSession.SlotOf(locked).IsLock);
        game.Drag(turret, Over(locked));
        // A locked front slot refuses the drop, and the turret returns to slot 5, the last one it
        // held, not to slot 0 where it began.
        Assert.Same(turret, game.TurretOn(game.GM.Board.Slots[5]));
        Assert.Equal(game.GM.Board.Slots[5].Transform.Position.X, turret.Transform.Position.X, 4);
    }

    public enum Refusal
    {
        DifferentLevel,
        Box,
        OwnSlot,
        HighestLevel,
        AnimatingSlot,
    }

    [Theory]
    [InlineData(Refusal.DifferentLevel)]
    [InlineData(Refusal.Box)]
    [InlineData(Refusal.OwnSlot)]
    [InlineData(Refusal.HighestLevel)]
    [InlineData(Refusal.AnimatingSlot)]
    public void A_refused_merge_returns_the_turret_to_its_slot(Refusal why)
    {
        // With the highest level set to 30, no merge here could count as a new level, and level 30
        // turrets are the case that can't go any higher.
        using var game = GameSession.Start(s => s.SetInt(PlayerPreferences.MAXTURRETLEVEL, 30));
        var level = why == Refusal.HighestLevel ? 30 : 3;
        var a = game.Place(level, game.GM.Board.Slots[0]);
        // For OwnSlot the turret is dropped where it already stands, so no second turret is
        // placed.
        var targetSlot = why == Refusal.OwnSlot ? game.GM.Board.Slots[0] : game.GM.Board.Slots[1];
        if (why != Refusal.OwnSlot)
        {
            var b = game.Place(why == Refusal.DifferentLevel ? 4 : level, targetSlot);
            if (why == Refusal.Box)
            {
                GameSession.Info(b).BoxActive = true;
            }
        }

        if (why == Refusal.AnimatingSlot)
        {
            // Marks the target as still playing a merge. The two turrets have equal levels, so
            // this flag alone is the ground for refusing.
            GameSession.SlotOf(targetSlot).ProcessAnim = true;
        }

        game.Drag(a, Over(targetSlot));
        Assert.Same(a, game.TurretOn(game.GM.Board.Slots[0]));
        Assert.Equal(game.GM.Board.Slots[0].Transform.Position.X, a.Transform.Position.X, 4);
        Assert.Equal(level, GameSession.Info(a).Level);
    }

    [Fact]
    public void Merging_two_turrets_of_a_new_highest_level_pauses_for_the_presentation_until_collect()
    {
        // A fresh start has not yet seen level 2, so merging two level 1 turrets counts as a new
        // highest level.
        using var game = GameSession.Start();
        var a = game.Place(1, game.GM.Board.Slots[0]);
        var b = game.Place(1, game.GM.Board.ActiveSlots[1]);

        game.Drag(a, Over(game.GM.Board.ActiveSlots[1]));
        Assert.Equal(2, game.Prefs.GetMaxTurretLevel());
        Assert.Equal(MainScreen.TurretUpgrade, game.GM.MainState!.Screen());
        Assert.Equal(0f, game.Scene.Time.TimeScale);
        Assert.False(game.GM.StartGame);
        Assert.Equal("selectedTurret", a.Tag);
        Assert.Null(game.TurretOn(game.GM.Board.Slots[0]));
        // The slot already belongs to the new turret although it is still hidden. The old pair
        // lives on for the animation, and the dragged one carries another tag, so it no longer
        // counts as a board turret.
        var made = game.TurretOn(game.GM.Board.ActiveSlots[1])!;
        Assert.Equal(2, GameSession.Info(made).Level);
        Assert.False(made.ActiveSelf);
        Assert.False(game.Board.CollectButton!.ActiveSelf);

        // TimeScale is 0 during the presentation, so its steps must run on unscaled time; with
        // scaled time the button would never appear.
        game.Host.RunSeconds(1.4f);
        Assert.False(a.Exists());
        Assert.False(b.Exists());
        Assert.True(made.ActiveSelf);
        Assert.True(game.Board.CollectButton.ActiveSelf);

        // COLLECT of the presentation brings up the prize (once, however often it is pressed); taking
        // the prize pays one turret price 1.4 s later and ends the presentation.
        var coins = game.Prefs.GetTotalCoin();
        game.TapUi("collectButton");
        game.TapUi("collectButton");
        Assert.Equal(MainScreen.TurretUpgrade, game.GM.MainState.Screen());
        var offer = game.Scene.FindFirst<Gatehold.Rewards.TurretUpgradeCanvas>()!;
        Assert.True(offer.CollectButtonDrop!.ActiveSelf);
        Assert.Equal(470L, offer.MoneyVal);
        Assert.Equal(offer.Adx + " X", offer.ButtonText!.Text);
        // The panel's main control has to follow the change from the first button to the prize's,
        // or a key press would act on the wrong one.
        Assert.Same(offer.CollectButtonDrop.GetComponent<Gatehold.Platform.Ui.UiButton>(), Panel.Current(game.GM)!.MainControl);
        game.TapUi("collectButtonDrop");
        game.TapUi("collectButtonDrop");
        // The coins are in the total right after the two taps, and only once. What waits is the
        // end of the pause: still stopped at 1.3 s, over by 1.45 s.
        Assert.Equal(coins + 470f, game.Prefs.GetTotalCoin());
        game.Host.RunSeconds(1.3f);
        Assert.Equal(0f, game.Scene.Time.TimeScale);
        game.Host.RunSeconds(0.15f);
        Assert.Equal(coins + 470f, game.Prefs.GetTotalCoin());
        Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
        // The screen is back to Main before play is: StartGame is checked only after another 1.1
        // s, by when the new turret has settled into its slot and fires.
        game.Host.RunSeconds(1.1f);
        Assert.True(game.GM.StartGame);
        Assert.Equal(1f, game.Scene.Time.TimeScale);
        Assert.Equal("turret", made.Tag);
        Assert.True(GameSession.Info(made).Fire);
        Assert.True(made.FindChild("LevelText")!.ActiveSelf);
        Assert.Equal(game.GM.Board.ActiveSlots[1].Transform.Position.Z, made.Transform.Position.Z, 3);
        Assert.False(GameSession.SlotOf(game.GM.Board.ActiveSlots[1]).ProcessAnim);
    }

    [Fact]
    public void An_ordinary_merge_bumps_for_half_a_second_while_play_goes_on_and_the_save_in_between_is_right()
    {
        using var game = GameSession.Start(s => s.SetInt(PlayerPreferences.MAXTURRETLEVEL, 6));
        var a = game.Place(3, game.GM.Board.Slots[0]);
        var b = game.Place(3, game.GM.Board.Slots[1]);

        // Just two frames of dragging, so that little of the half second is spent before the
        // timing below begins.
        game.Drag(a, Over(game.GM.Board.Slots[1]), frames: 2);
        Assert.True(game.GM.StartGame);
        Assert.Equal(6, game.Prefs.GetMaxTurretLevel());
        var made = game.TurretOn(game.GM.Board.Slots[1])!;
        Assert.True(GameSession.SlotOf(game.GM.Board.Slots[1]).ProcessAnim);

        game.Host.RunSeconds(0.45f);
        // The old pair must last until about half a second after the drop: still there at 0.45 s,
        // gone at 0.55 s.
        Assert.True(a.Exists());
        game.Host.RunSeconds(0.1f);
        Assert.False(a.Exists());
        Assert.False(b.Exists());
        Assert.True(made.ActiveSelf);
        Assert.Equal("turret", made.Tag);
        Assert.Equal(1, game.Scene.PostEffects.ShockWaveCount);
        // The ring's position is stored as a fraction of the view, so the pixel position is
        // divided by the 1080 x 1920 screen.
        var at = game.Screen(made.Transform.Position) / new Vector2(1080f, 1920f);
        Assert.True(Vector2.Distance(at, game.Scene.PostEffects.GetWave(0).ViewPoint) < 1e-3f, "the ring starts at the new turret");
        Assert.False(GameSession.SlotOf(game.GM.Board.Slots[1]).ProcessAnim);

        var saved = game.Prefs.Load()!;
        // Level 4 is saved as 3, one less than the level. The slot the turret was dragged from
        // must be saved as -1, or a restart would bring back a turret already used up.
        Assert.Equal(3, saved.Slotses[1].TurretId);
        Assert.Equal(-1, saved.Slotses[0].TurretId);
    }

    [Fact]
    public void A_turret_dropped_on_the_trash_is_gone_and_its_slot_is_saved_empty()
    {
        using var game = GameSession.Start();
        var t = game.Place(2, game.GM.Board.Slots[2]);
        // The press, move and release are done one by one, as the screen has to be checked in the
        // middle of the drag: while a turret is held, the delete sign takes the place of the buy
        // button.
        game.Host.PointerDown(game.Screen(GameSession.Grip(t)));
        game.Host.Step();
        Assert.True(game.Scene.Find("DeleteTurret")!.ActiveSelf);
        Assert.False(game.Scene.Find("BuyButton")!.ActiveSelf);

        var trash = game.Scene.Find("Trash")!.Transform.Position;
        game.Host.PointerMove(game.Screen(trash));
        game.Host.Step(5);
        game.Host.PointerUp(game.Screen(trash));
        game.Host.Step();
        Assert.False(t.Exists());
        Assert.Null(game.TurretOn(game.GM.Board.Slots[2]));
        Assert.True(game.Scene.Find("BuyButton")!.ActiveSelf);

        game.Host.RunSeconds(0.6f);
        // Read after a wait, because the save follows the change of the board with a delay.
        Assert.Equal(-1, game.Prefs.Load()!.Slotses[2].TurretId);
    }

    public enum LeftPick
    {
        Tapped,
        RefusedMerge,
        DroppedOnOwnSlot,
    }

    [Theory]
    [InlineData(LeftPick.Tapped)]
    [InlineData(LeftPick.RefusedMerge)]
    [InlineData(LeftPick.DroppedOnOwnSlot)]
    public void Tapping_buy_after_leaving_a_pick_never_discards_that_turret(LeftPick how)
    {
        // BUY stands over the trash: its release must not act on the pick of an earlier press.
        using var game = GameSession.Start(s => s.SetFloat(PlayerPreferences.TOTALCOIN, 100000f));
        // The start gives 100000 coins so that BUY can be pressed with effect. Each case below
        // then leaves a turret that was pressed but never moved to another slot.
        var t = game.Place(2, game.GM.Board.Slots[4]);
        switch (how)
        {
            case LeftPick.Tapped:
                game.Tap(GameSession.Grip(t));
                break;
            case LeftPick.RefusedMerge:
                game.Place(3, game.GM.Board.Slots[5]);
                game.Drag(t, Over(game.GM.Board.Slots[5]));
                break;
            case LeftPick.DroppedOnOwnSlot:
                game.Drag(t, Over(game.GM.Board.Slots[4]));
                break;
        }

        game.TapUi("BuyButton");
        game.Host.RunSeconds(0.6f);
        Assert.True(t.Exists());
        Assert.Same(t, game.TurretOn(game.GM.Board.Slots[4]));
        // The save keeps the level minus one, hence the + 1 to compare it with level 2.
        Assert.Equal(2, game.Prefs.Load()!.Slotses[4].TurretId + 1);
    }

    [Fact]
    public void A_restart_restores_the_board_open_and_firing_on_the_front_row()
    {
        using var game = GameSession.Start();
        var t = game.Place(4, game.GM.Board.Slots[0]);
        // Placed in storage and then dragged, so that the front position reaches the save through
        // a real move.
        game.Drag(t, Over(game.GM.Board.ActiveSlots[2]));
        game.Place(2, game.GM.Board.Slots[3]);
        game.TapUi("BuyButton");
        // Gives the save time to be written; the restart rebuilds the board from it.
        game.Host.RunSeconds(0.6f);

        game.Restart();
        var front = game.TurretOn(game.GM.Board.ActiveSlots[2])!;
        Assert.Equal(4, GameSession.Info(front).Level);
        Assert.True(GameSession.Info(front).Fire);
        Assert.Equal(2, GameSession.Info(game.TurretOn(game.GM.Board.Slots[3])!).Level);
        Assert.Null(game.TurretOn(game.GM.Board.Slots[0]));
        Assert.True(GameSession.SlotOf(game.GM.Board.ActiveSlots[0]).IsLock);
        Assert.NotNull(GameSession.SlotOf(game.GM.Board.ActiveSlots[0]).LockObj.OrNone());
        // Empty slots pass, since the pattern only matches an existing turret. A turret that comes
        // back from the save must not be closed in a box.
        Assert.All(game.GM.Board.Slots, s => Assert.False(game.TurretOn(s) is { } x && GameSession.Info(x).BoxActive));
    }

    [Fact]
    public void A_press_that_misses_the_turrets_fires_the_character_and_opens_a_box()
    {
        using var game = GameSession.Start();
        game.GM.SpawnTurret2();
        game.Host.RunSeconds(1.1f);
        var box = game.GM.Board.Slots.Select(game.TurretOn).Single(t => t != null)!;
        Assert.Equal("box", box.Tag);
        var holder = game.GM.Weapon!.Transform.Parent!.GameObject.GetComponent<ProjectileEffect>()!;

        game.Tap(GameSession.Grip(box));
        // One press does both: it counts as a shot because a box isn't a turret that can be picked
        // up, and it also opens the box.
        Assert.Equal(1, holder.ShotCount);
        Assert.Equal("turret", box.Tag);

        game.Tap(new Vector3(0f, 0f, 6f));
        Assert.Equal(2, holder.ShotCount);
    }
}
