/*
 * Forces other panels and events into the time between a day's last kill and the next day's first
 * zombie, and checks the order in which they come. The theory kills the zombies with KillAll,
 * opens the interruption with Start, then steps frame by frame while Resolve closes whatever is on
 * top. The other tests hold a turret with the pointer during the kill or the castle's fall, since
 * panels have to wait for the release. VictoryPending, the shown screen and ActiveZombie tell how
 * far the day has come.
 */
using System.Numerics;
using Gatehold.Combat;
using Gatehold.Flow;
using Gatehold.Platform.Ads;
using Gatehold.Progress;
using Gatehold.Rewards;
using Gatehold.Shell;

namespace Gatehold.Tests.Game;

/// <summary>
/// The end of a day comes in one order, whatever opens in between: the next day's first zombie walks only
/// once the victory panel of the day won has been shown and sent away, and it is shown once.
/// </summary>
public sealed class EndOfDayOrderTests
{
    public enum Between
    {
        Nothing,
        LevelUpAtTheLastKill,
        RateUsOfDaySix,
        Advertisement,
        LevelUpButton,
        PauseMenu,
        SupplyDrop,
    }

    /// <summary>
    /// Gives 11 cases: each of the seven values right after the kill, and the last four once more
    /// during the wait.
    /// </summary>
    public static TheoryData<Between, bool> Interleavings()
    {
        var data = new TheoryData<Between, bool>();
        foreach (var between in Enum.GetValues<Between>())
        {
            data.Add(between, false);

            // The level-up of the last kill and day six's rate-us come with the kill itself.
            if (between is not (Between.Nothing or Between.LevelUpAtTheLastKill or Between.RateUsOfDaySix))
            {
                data.Add(between, true);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Interleavings))]
    public void The_next_day_waits_for_the_victory_panel_whatever_opens_in_between(Between between, bool duringTheWait)
    {
        using var game = GameSession.Start(s =>
        {
            s.SetInt(PlayerPreferences.WAVE, between == Between.RateUsOfDaySix ? 5 : 3);
            s.SetFloat(PlayerPreferences.STEP, 10f);
        });
        var gm = game.GM;
        game.Host.RunSeconds(2f); // the ads load
        if (between == Between.LevelUpAtTheLastKill)
        {
            // Half a point short of the next level, so that the experience of the coming kill
            // crosses the line.
            game.Scene.Context.Prefs.SetFloat(PlayerPreferences.EXP, game.Prefs.GetExpByLevel() - 0.5f);
        }

        KillAll(game);
        // A precondition for the rest: without a pending victory there would be no wait to
        // interrupt.
        Assert.True(gm.Rules.VictoryPending);
        if (duringTheWait)
        {
            // Well inside the 2.5 s between the kill and the victory panel, so the interruption
            // cuts a wait that has already begun.
            game.Host.RunSeconds(1.2f);
        }

        Start(game, between);

        // The player deals with what came, as a player would; the victory panel is sent away a second after it shows.
        var victories = 0;
        var victoryFor = 0;
        // Ends once the victory has been shown and is no longer pending. The limit of 2400 frames,
        // 40 s at 60 frames a second, keeps a stuck game from hanging the test.
        for (var frame = 0; frame < 60 * 40 && (victories == 0 || gm.Rules.VictoryPending); frame++)
        {
            game.Host.Step();
            var victory = gm.MainState.Shows(MainScreen.Victory);
            if (victory && victoryFor++ == 0)
            {
                victories++;
            }

            // Checked on each frame, since a zombie that came too early could be missed by a check
            // at the end.
            Assert.True(gm.Waves.ActiveZombie.Count == 0, $"a zombie of the next day walks at frame {frame} ({gm.MainState.Screen()}, victory shown {victories} times)");
            if (frame % 30 == 29)
            {
                // Acts twice a second. The victory panel is sent away at the first such moment
                // after it has been up for more than 60 frames; other panels go at once.
                Resolve(game, victory && victoryFor > 60);
            }
        }

        Assert.Equal(1, victories);
        Assert.False(gm.Rules.VictoryPending);
        // The next day may begin only now, and it begins with a single zombie.
        game.Host.RunSeconds(1.5f);
        Assert.Single(gm.Waves.ActiveZombie);
        Assert.Equal(MainScreen.Main, gm.MainState.Screen());
        Assert.Equal(0, game.Host.Exceptions);
    }

    private static void KillAll(GameSession game)
    {
        // Iterates over a copy, because a kill can change the list of active zombies. The step
        // afterwards lets the game act on the deaths.
        foreach (var z in game.GM.Waves.ActiveZombie.ToList())
        {
            z.GetComponent<Player>()!.HitHealth(1e12f);
        }

        game.Host.Step();
    }

    /// <summary>
    /// Each interruption is checked to have really opened or been ready, so that a case can't pass
    /// because nothing came in between. Nothing needs no branch.
    /// </summary>
    private static void Start(GameSession game, Between between)
    {
        switch (between)
        {
            case Between.Advertisement:
                // Loading takes play time, which is why the test ran two seconds before the kill.
                Assert.True(game.Get<AdController>().InterstitialLoaded);
                game.Get<AdController>().ShowInterstitial();
                break;
            case Between.LevelUpButton:
                game.Scene.Context.Prefs.SetFloat(PlayerPreferences.EXP, game.Prefs.GetExpByLevel());
                game.GM.ShowOrHideLevelUpButton(true);
                game.Host.Step();
                game.TapUi("levelUpButton");
                Assert.Equal(MainScreen.LevelUp, game.GM.MainState.Screen());
                break;
            case Between.PauseMenu:
                game.Host.KeyPress(GameKey.Escape);
                game.Host.Step();
                Assert.True(game.Get<PauseMenu>().IsOpen);
                // Restarting from the pause menu must not be possible while the victory of the
                // finished day is still due.
                Assert.False(game.Get<PauseMenu>().RestartButton!.Interactable);
                break;
            case Between.SupplyDrop:
                game.GM.SpawnDrop();
                game.Host.Step(20);
                // Aims 0.6 above the drop's origin, after 20 frames that let it arrive.
                game.Host.Tap(game.Host.ScreenPointOf(game.GM.DropItem!.Transform.Position + new Vector3(0f, 0.6f, 0f)));
                Assert.Equal(MainScreen.UnlockedDrop, game.GM.MainState.Screen());
                break;
            case Between.LevelUpAtTheLastKill:
                Assert.Equal(MainScreen.LevelUp, game.GM.MainState.Screen());
                break;
            case Between.RateUsOfDaySix:
                // The rate-us panel comes a frame later than the kill, unlike the level-up above,
                // which is already open.
                game.Host.Step();
                Assert.Equal(MainScreen.RateUs, game.GM.MainState.Screen());
                break;
        }
    }

    /// <summary>Closes the ad when it can be closed, else presses the main control of the panel on top.</summary>
    private static void Resolve(GameSession game, bool sendVictoryAway)
    {
        // The advertisement is dealt with first, as it lies over the panels; pressing a panel
        // beneath it is left for a later call.
        if (game.Scene.Find(LocalAdvertising.CloseButtonName) is { ActiveInHierarchy: true })
        {
            game.TapUi(LocalAdvertising.CloseButtonName);
            return;
        }

        var panel = Panel.Current(game.GM);
        // A panel whose main control can't be pressed yet is left alone and tried again half a
        // second later.
        if (panel?.PressableMainControl != null && (panel.Screen != MainScreen.Victory || sendVictoryAway))
        {
            game.TapMainControl();
        }
    }

    [Fact]
    public void A_panel_that_comes_while_a_turret_is_held_waits_for_the_release_and_the_victory_for_the_board()
    {
        using var game = GameSession.Start(s =>
        {
            s.SetInt(PlayerPreferences.WAVE, 3);
            s.SetFloat(PlayerPreferences.STEP, 10f);
        }, ads: AdsMode.None);
        var gm = game.GM;
        var turret = game.Place(2, gm.Board.Slots[0]);
        // The first front slot that is neither locked nor taken, so the drop later is a plain
        // move.
        var to = gm.Board.ActiveSlots.First(a => !GameSession.SlotOf(a).IsLock && game.TurretOn(a) == null);
        game.Scene.Context.Prefs.SetFloat(PlayerPreferences.EXP, game.Prefs.GetExpByLevel() - 0.5f);

        // Held: the kill's level-up and the victory wait stand by.
        game.Host.PointerDown(game.Screen(GameSession.Grip(turret)));
        game.Host.Step();
        game.Host.PointerMove(game.Screen(to.Transform.Position));
        game.Host.Step(5);
        KillAll(game);
        // Longer than the 2.5 s victory delay, so both panels would have come by now if the held
        // turret didn't keep them back.
        game.Host.RunSeconds(4f);
        Assert.Equal(MainScreen.Main, gm.MainState.Screen());
        Assert.True(game.Board.Dragging);

        // Let go on an empty slot: the drag is played out, then the level-up opens.
        game.Host.PointerUp(game.Screen(to.Transform.Position));
        game.Host.Step(2);
        // The move has to be completed before the level-up opens; a panel that came first could
        // leave the turret without a slot.
        Assert.Same(turret, game.TurretOn(to));
        Assert.Equal(MainScreen.LevelUp, gm.MainState.Screen());

        // After it, the victory comes 2.5 s of play later, not at once.
        game.TapMainControl();
        game.Host.RunSeconds(LevelUpManager.CloseSeconds + 0.2f);
        // The four seconds spent holding don't count towards the delay, or the victory would
        // already be showing here.
        Assert.Equal(MainScreen.Main, gm.MainState.Screen());
        game.Host.RunSeconds(PlayerPreferences.VictoryDelay);
        Assert.Equal(MainScreen.Victory, gm.MainState.Screen());
    }

    [Fact]
    public void A_game_over_while_a_turret_is_held_comes_at_the_release()
    {
        using var game = GameSession.Start();
        var turret = game.Place(1, game.GM.Board.Slots[0]);
        game.Host.PointerDown(game.Screen(GameSession.Grip(turret)));
        game.Host.Step(3);
        // Enough damage to bring the castle down while the turret is held, yet the screen must
        // stay on Main.
        game.GM.HitCastle(100f);
        game.Host.Step(3);
        Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
        // Released where it was picked up, so the turret changes nothing on the board and the game
        // over is free to come within two frames.
        game.Host.PointerUp(game.Screen(GameSession.Grip(turret)));
        game.Host.Step(2);
        Assert.Equal(MainScreen.GameOver, game.GM.MainState.Screen());
        Assert.Equal(1, game.GM.GameOvers);
    }

    [Fact]
    public void A_game_over_while_a_turret_is_held_waits_for_the_new_level_show_its_release_starts()
    {
        using var game = GameSession.Start();
        var held = game.Place(1, game.GM.Board.Slots[0]);
        // Both are level 1, so the release over this one merges them into a first level 2 and
        // starts the presentation.
        var other = game.Place(1, game.GM.Board.Slots[1]);
        game.Host.PointerDown(game.Screen(GameSession.Grip(held)));
        game.Host.Step(3);
        game.GM.HitCastle(100f);
        game.Host.PointerMove(game.Screen(other.Transform.Position + new Vector3(0f, 0.05f, 0f)));
        game.Host.Step(3);
        game.Host.PointerUp(game.Screen(other.Transform.Position + new Vector3(0f, 0.05f, 0f)));

        // The merge made level 2: its show runs to its COLLECT, and the game over comes after it.
        game.Host.RunSeconds(1.5f);
        Assert.Equal(MainScreen.TurretUpgrade, game.GM.MainState.Screen());
        // The castle has fallen but the game over isn't counted yet: it waits behind the show.
        Assert.Equal(0, game.GM.GameOvers);
        game.TapUi("collectButton");
        // The first button brings up the prize and this one takes it; both are needed to end the
        // show and let the game over through.
        game.TapUi("collectButtonDrop");
        game.Host.RunSeconds(3f);
        Assert.Equal(MainScreen.GameOver, game.GM.MainState.Screen());
        Assert.Equal(1, game.GM.GameOvers);

        // Going back leaves a game that plays: no pause of the show is left behind.
        game.TapUi("ReturnButton");
        game.Host.RunSeconds(2f);
        Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
        // The show and the game over both stop play, so each must have given back its own hold
        // before time runs at 1 again.
        Assert.False(game.Scene.Pause.Paused);
        Assert.Equal(1f, game.Scene.Time.TimeScale);
    }
}
