/*
 * Replays situations from early play on the real scene: light after a replayed day, an untouched
 * free turret, slots opened by a level-up, a panel opened during start-up, and a map that must
 * wait for an ad. Each test brings the session into the needed state through preferences or direct
 * calls, then acts mostly through named buttons and lets simulated time pass. The waits decide
 * which animation or ad is under way at each check, so they belong to the scenario.
 */
using System.Numerics;
using Gatehold.Flow;
using Gatehold.Map;
using Gatehold.Platform.Ads;
using Gatehold.Platform.Ui;
using Gatehold.Progress;
using Gatehold.Rewards;
using Gatehold.Shell;

namespace Gatehold.Tests.Game;

/// <summary>Faults a player met in the first hour, each played through the pointer on the real scene.</summary>
public sealed class PlayMendsTests
{
    /// <summary>
    /// The ways a day can be played again. The two continues follow a lost castle, while the
    /// restart is chosen from the screen that Escape brings up.
    /// </summary>
    public enum Replay
    {
        FreeContinue,
        AdContinue,
        RestartDay,
    }

    [Theory]
    [InlineData(Replay.FreeContinue)]
    [InlineData(Replay.AdContinue)]
    [InlineData(Replay.RestartDay)]
    public void The_light_a_boss_dimmed_comes_back_when_the_day_is_played_again(Replay how)
    {
        using var game = GameSession.Start(s =>
        {
            s.SetInt(PlayerPreferences.WAVE, 4);
            // The ad mode follows the case: the ad continue uses instant ads, so the wait after
            // the tap need not cover a watched one.
            s.SetInt(PlayerPreferences.STEP, 10);
        }, ads: how == Replay.AdContinue ? AdsMode.Instant : AdsMode.Local);
        var light = game.GM.DirectionalLight!;
        // Set by hand in place of a boss, so the test covers only the way back to full intensity.
        light.Intensity = 0.2f;
        game.Host.RunSeconds(2f);
        if (how == Replay.RestartDay)
        {
            game.Host.KeyPress(GameKey.Escape);
            game.Host.Step();
            game.TapUi("RestartButton");
        }
        else
        {
            game.GM.HitCastle(100f);
            // One frame passes between the castle's fall and the tap, so the buttons of the
            // resulting screen can be there to press.
            game.Host.Step();
            game.TapUi(how == Replay.FreeContinue ? "ReturnButton" : "ContinueAdButton");
        }

        game.Host.RunSeconds(2.5f);
        Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
        Assert.Equal(1f, light.Intensity, 3);
    }

    [Fact]
    public void A_free_box_nobody_taps_is_still_there_after_a_restart()
    {
        using var game = GameSession.Start();
        // The board must start empty; otherwise the Single below could find a turret that did not
        // come from the drop.
        Assert.All(game.GM.Board.Slots, s => Assert.Null(game.TurretOn(s)));

        // The free turret drops at 2 s and lands a second later; no press, no release.
        game.Host.RunSeconds(3.3f);
        var landed = game.GM.Board.Slots.Single(s => game.TurretOn(s) != null);
        // The index is carried over the restart, and the slot is looked up again on the board the
        // restarted session holds.
        var index = Array.IndexOf(game.GM.Board.Slots, landed);
        game.Restart();
        Assert.NotNull(game.TurretOn(game.GM.Board.Slots[index]));
    }

    /// <summary>
    /// The first array indexes ActiveSlots, the front row, and the second indexes Slots, the
    /// storage row.
    /// </summary>
    public static TheoryData<int[], int[]> LockedGroups() => new()
    {
        { [], [3, 7, 11] },   // only storage slots are locked: a draw of the front still opens one
        { [2, 3], [] },       // only front slots
        { [3], [10, 11] },
        { [], [] },           // nothing left to open: the panel promises nothing
    };

    [Theory]
    [MemberData(nameof(LockedGroups))]
    public void The_level_up_opens_a_locked_slot_of_either_row_and_says_so_only_while_one_is_locked(int[] front, int[] storage)
    {
        // Which slot opens depends on a random draw, so each group is played with four fixed
        // seeds.
        for (var seed = 1; seed <= 4; seed++)
        {
            using var game = GameSession.Start();
            game.Scene.Random.Reseed(seed);
            // Gives exactly the experience the current level asks for, which is enough to level
            // up.
            game.Scene.Context.Prefs.SetFloat(PlayerPreferences.EXP, game.Prefs.GetExpByLevel());
            game.GM.ShowOrHideLevelUpButton(true);
            game.Host.Step();
            // Every slot of both rows is forced to locked or open, so the number of locks is known
            // whatever the start gave.
            for (var i = 0; i < game.GM.Board.ActiveSlots.Length; i++)
            {
                SetLock(game, game.GM.Board.ActiveSlots[i], front.Contains(i));
            }

            for (var i = 0; i < game.GM.Board.Slots.Length; i++)
            {
                SetLock(game, game.GM.Board.Slots[i], storage.Contains(i));
            }

            var before = front.Length + storage.Length;
            game.TapUi("levelUpButton");
            Assert.Equal(MainScreen.LevelUp, game.GM.MainState.Screen());
            var texts = ScreenReader.Read(game.Scene).Texts.Select(static t => t.Text).ToList();
            // The promise must appear exactly when something is locked: missing it with a lock
            // left fails, and so does showing it with none.
            Assert.Equal(before > 0, texts.Contains(LevelUpManager.SlotOpensText));
            game.TapMainControl();
            game.Host.RunSeconds(LevelUpManager.CloseSeconds + 0.6f);
            Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
            var after = game.GM.Board.Slots.Concat(game.GM.Board.ActiveSlots).Count(s => GameSession.SlotOf(s).IsLock);
            // One level-up opens one slot: three locks leave two, and zero stays zero instead of
            // going to -1.
            Assert.Equal(Math.Max(0, before - 1), after);
        }
    }

    private static void SetLock(GameSession game, GameObject slot, bool locked)
    {
        var info = GameSession.SlotOf(slot);
        // A turret on the slot is removed first, both from the scene and from the slot's Item, so
        // the slot keeps no reference to a destroyed object.
        if (game.TurretOn(slot) is { } t)
        {
            game.GM.Destroy(t);
            info.Item = null;
        }

        if (locked)
        {
            info.ShowLock();
        }
        else
        {
            info.DeleteLock();
        }
    }

    [Theory]
    [InlineData("StoreButton", "ShopContent")]
    [InlineData("SkillsButton", "SkillsContent")]
    public void A_bottom_panel_opened_during_the_start_up_slide_stays_open(string button, string content)
    {
        using var game = GameSession.Start();
        // Six frames in, the start-up slide is still running, which is when the tap has to arrive.
        game.Host.Step(6);
        game.TapUi(button);
        game.Host.RunSeconds(1.5f);
        var panel = content == "ShopContent" ? game.GM.Hud!.ShopContent! : game.GM.Hud!.SkillsContent!;
        Assert.True(panel.ActiveSelf);
        // The camera must end at the open panel's position, which shows that the slide did not
        // pull it back after the tap.
        Assert.Equal(-8.1f, game.Scene.MainCamera!.Transform.Position.Z, 2);
        Assert.False(game.GM.Hud!.BottomButtons!.ActiveSelf);
    }

    [Fact]
    public void The_map_of_a_new_zone_arrives_after_the_new_turrets_ad_has_closed()
    {
        using var game = GameSession.Start(s => s.SetInt(PlayerPreferences.MAXTURRETLEVEL, 9));
        var a = game.Place(9, game.GM.Board.Slots[0]);
        game.Place(9, game.GM.Board.Slots[1]);
        game.Host.RunSeconds(2f); // the rewarded ad loads
        game.Drag(a, game.GM.Board.Slots[1].Transform.Position + new Vector3(0f, 0.05f, 0f));
        game.Host.RunSeconds(1.4f);
        game.TapUi("collectButton");
        // The ad has to be loaded before the tap; without it the rest of the test would not
        // exercise the wait.
        Assert.True(game.Get<AdController>().RewardedLoaded);
        game.TapUi("adcollectButton");
        game.Host.RunSeconds(4f);
        Assert.True(game.Get<AdController>().AdOnScreen);
        Assert.NotEqual(MainScreen.Map, game.GM.MainState.Screen());
        // The zone itself waits too: it is still 0 behind the ad, although the merge to level 10
        // has already earned zone 1.
        Assert.Equal(0, game.Get<MapManager>().ActiveZoneId);

        game.Host.RunSeconds(7f); // watched to its end
        game.TapUi(LocalAdvertising.CloseButtonName);
        // Closing the ad is what releases the map, so a short wait is enough for both screen and
        // zone to change.
        game.Host.RunSeconds(0.4f);
        Assert.False(game.Get<AdController>().AdOnScreen);
        Assert.Equal(MainScreen.Map, game.GM.MainState.Screen());
        Assert.Equal(1, game.Get<MapManager>().ActiveZoneId);
    }
}
