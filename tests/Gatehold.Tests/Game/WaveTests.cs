/*
 * Plays sessions in simulated time to pin down when zombies arrive, strike and die, and how a day
 * is won, lost or retried. Each test starts its own session, some seeding the saved day (WAVE) and
 * step first, then reaches the state it wants by running seconds, hitting a zombie or the castle
 * directly, or tapping a button by name. Order matters, because elapsed time adds up across the
 * calls within a test. Many timed checks sit about 0.05 s to either side of the expected moment,
 * so changing a delay in the game means moving the matching pair of waits.
 */
using Gatehold.Combat;
using Gatehold.Flow;
using Gatehold.Platform.Ui;
using Gatehold.Progress;

namespace Gatehold.Tests.Game;

public sealed class WaveTests
{
    /// <summary>
    /// Takes the first live zombie and throws when there is none, so call it only once a spawn is
    /// due. Call it again after a kill, since the earlier result still refers to the dead one.
    /// </summary>
    private static Player Zombie(GameSession game) => game.GM.Waves.ActiveZombie[0].GetComponent<Player>()!;

    [Fact]
    public void A_zombie_walks_to_the_castle_in_seven_seconds_and_the_sixth_blow_ends_the_run()
    {
        using var game = GameSession.Start();
        var z = Zombie(game);
        Assert.Equal(15f, z.Transform.Position.Z, 3);
        Assert.Equal(500f, z.TotalHealth);
        Assert.Equal("Day 1", game.GM.Hud!.WaveText!.Text);

        // The walk is not even: a steady pace from 15 to 1 would stand at 8 halfway, but the
        // expected range is 3 to 6, so more ground is covered early.
        game.Host.RunSeconds(3.5f);
        Assert.InRange(z.Transform.Position.Z, 3f, 6f);
        // This makes 7.05 s in total. The spare 0.05 s carries into the later waits, so the fifth
        // blow, due at 24.5 s, is checked at 24.55 s.
        game.Host.RunSeconds(3.55f);
        Assert.Equal(1f, z.Transform.Position.Z, 3);

        // First blow 3.5 s after arrival, then every 3.5 s: five leave 1, the sixth opens the game-over panel.
        game.Host.RunSeconds(3.5f * 5f);
        Assert.Equal(1f, game.GM.CastleHealth, 3);
        Assert.Equal(5, game.Scene.PostEffects.HitFlashCount);
        Assert.Equal(MainScreen.Main, game.GM.MainState!.Screen());
        game.Host.RunSeconds(3.5f);
        Assert.Equal(0f, game.GM.CastleHealth);
        Assert.Equal(MainScreen.GameOver, game.GM.MainState.Screen());
        Assert.Equal(0f, game.Scene.Time.TimeScale);
    }

    [Fact]
    public void A_zombie_killed_in_its_swing_never_strikes_and_a_hit_to_exactly_zero_kills()
    {
        using var game = GameSession.Start();
        var z = Zombie(game);
        // Stops 2.1 s into the 3.5 s before the first blow, which would land at 10.5 s.
        game.Host.RunSeconds(7f + 2.1f);
        Assert.Equal(0, z.BlowsDelivered);

        z.HitHealth(z.Health);
        Assert.True(z.Dead);
        Assert.Equal(0f, z.Health);
        Assert.DoesNotContain(z.GameObject, game.GM.Waves.ActiveZombie);
        // Runs to 11.1 s, past the moment the blow was due. The successor that arrives meanwhile
        // is still walking, so a castle at 6 shows that neither has struck.
        game.Host.RunSeconds(2f);
        Assert.Equal(0, z.BlowsDelivered);
        Assert.Equal(6f, game.GM.CastleHealth);
        Assert.Equal(2f, game.Prefs.GetStep());
        Assert.Equal(1500f + z.GivenMoney, game.Prefs.GetTotalCoin());
        Assert.True(z.Exists());
        game.Host.RunSeconds(1.1f);
        Assert.False(z.Exists(), "the dead zombie is removed 3 s after its death");
    }

    [Fact]
    public void The_next_zombie_comes_a_second_after_a_kill_and_the_boss_after_a_two_second_announcement()
    {
        // Starting at step 8, the first kill leads to step 9, an ordinary zombie, and the second
        // to step 10, the boss.
        using var game = GameSession.Start(s => s.SetFloat(PlayerPreferences.STEP, 8f));
        Zombie(game).HitHealth(1e9f);
        game.Host.RunSeconds(0.95f);
        Assert.Empty(game.GM.Waves.ActiveZombie);
        game.Host.RunSeconds(0.1f);
        var ninth = Zombie(game);
        Assert.False(ninth.IsBoss);

        var light = game.GM.DirectionalLight!;
        ninth.HitHealth(1e9f);
        game.Host.RunSeconds(1.95f);
        Assert.Empty(game.GM.Waves.ActiveZombie);
        // The light stays dimmed during the announcement; the check near the end of the test
        // expects it back at full strength.
        Assert.Equal(0.2f, light.Intensity, 2);
        game.Host.RunSeconds(0.1f);
        var boss = Zombie(game);
        Assert.True(boss.IsBoss);
        Assert.Equal(ninth.TotalHealth * 6f, boss.TotalHealth);

        boss.HitHealth(1e9f);
        // The day advances at the boss's death, before the victory panel opens 2.5 s later. That
        // is why the panel can show day 2 as next and day 1 as cleared.
        Assert.Equal(2, game.Prefs.GetWave());
        game.Host.RunSeconds(2.45f);
        Assert.Equal(MainScreen.Main, game.GM.MainState!.Screen());
        game.Host.RunSeconds(0.1f);
        Assert.Equal(MainScreen.Victory, game.GM.MainState.Screen());
        Assert.Equal("DAY 2", game.Scene.Find("DayText")!.GetComponent<UiText>()!.Text);
        Assert.Equal("DAY 1 CLEARED", game.Scene.Find("ClearedText")!.GetComponent<UiText>()!.Text);
        Assert.Empty(game.GM.Waves.ActiveZombie);

        game.TapUi("NextDayButton");
        Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
        Assert.Equal(1f, game.Scene.Time.TimeScale);
        game.Host.RunSeconds(0.95f);
        Assert.Empty(game.GM.Waves.ActiveZombie);
        game.Host.RunSeconds(0.1f);
        Assert.Single(game.GM.Waves.ActiveZombie);
        game.Host.RunSeconds(2f);
        Assert.Equal(1f, light.Intensity, 2);
        // More than two seconds on there is still one zombie: the next waits for a kill, not for a
        // timer.
        Assert.Single(game.GM.Waves.ActiveZombie);
    }

    /// <summary>
    /// The day drops by three but not below 1: 5 - 3 = 2, while 3 - 3 = 0 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(5, 7, 2)]
    [InlineData(3, 4, 1)]
    public void The_free_continue_goes_back_three_days_to_step_one_with_a_full_castle(int day, int step, int expected)
    {
        using var game = GameSession.Start(s =>
        {
            s.SetInt(PlayerPreferences.WAVE, day);
            s.SetFloat(PlayerPreferences.STEP, step);
        });
        var first = Zombie(game).GameObject;
        // With 1 health left, a single hit of 1 ends the run without waiting for blows.
        game.GM.CastleHealth = 1f;
        game.GM.HitCastle(1f);
        Assert.Equal(MainScreen.GameOver, game.GM.MainState!.Screen());

        // Showing the panel twice must leave one handler on its button.
        game.GM.MainState.SwitchTo(MainScreen.Main);
        game.GM.MainState.SwitchTo(MainScreen.GameOver);
        Assert.Equal("Return Day " + expected, game.Scene.Find("ReturnButton")!.Transform.GetChild(0).GameObject.GetComponent<UiText>()!.Text);
        Assert.Equal("Continue Day " + day, game.Scene.Find("ContinueAdButton")!.Transform.GetChild(0).GameObject.GetComponent<UiText>()!.Text);
        Assert.Equal(1, game.Scene.Find("ReturnButton")!.GetComponent<UiButton>()!.OnClick.Count);

        game.TapUi("ReturnButton");
        Assert.Equal(expected, game.Prefs.GetWave());
        Assert.Equal(1f, game.Prefs.GetStep());
        Assert.Equal(6f, game.GM.CastleHealth);
        Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
        // The zombie from the lost run must be gone, so the single active one is a fresh spawn.
        Assert.False(first.Exists());
        Assert.Single(game.GM.Waves.ActiveZombie);
    }

    [Fact]
    public void The_advertised_continue_keeps_the_day_and_step_and_brings_the_boss_again()
    {
        using var game = GameSession.Start(s =>
        {
            s.SetInt(PlayerPreferences.WAVE, 7);
            s.SetFloat(PlayerPreferences.STEP, 10f);
        });
        Assert.True(Zombie(game).IsBoss);
        game.GM.HitCastle(6f);
        // Calls the continue directly, so no advertisement is shown; the step after it lets a
        // frame pass before the new boss is read.
        game.GM.ContinueGameAds();
        game.Host.Step();
        Assert.Equal(7, game.Prefs.GetWave());
        Assert.Equal(10f, game.Prefs.GetStep());
        Assert.True(Zombie(game).IsBoss);
        Assert.Equal(6f, game.GM.CastleHealth);
    }
}

public sealed class AdContinueTests
{
    [Fact]
    public void A_lost_day_is_retried_after_watching_the_local_advertisement_to_its_end()
    {
        using var game = GameSession.Start(s => s.SetInt(PlayerPreferences.WAVE, 7));
        game.Host.RunSeconds(2f);
        game.GM.HitCastle(6f);
        Assert.Equal(MainScreen.GameOver, game.GM.MainState!.Screen());

        game.TapUi("ContinueAdButton");
        Assert.False(game.Scene.Find("ContinueAdButton")!.ActiveSelf);
        var ad = game.Scene.Find(Gatehold.Platform.Ads.LocalAdvertising.CanvasName);
        Assert.True(ad is { ActiveInHierarchy: true });

        // The countdown runs on real time while the game stands paused, then the close control pays.
        game.Host.RunSeconds(10.5f);
        // The end of the countdown alone does not resume the game; the panel stays until the close
        // control is tapped.
        Assert.Equal(MainScreen.GameOver, game.GM.MainState.Screen());
        game.TapUi(Gatehold.Platform.Ads.LocalAdvertising.CloseButtonName);
        game.Host.Step(2);
        Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
        Assert.Equal(7, game.Prefs.GetWave());
        Assert.Equal(6f, game.GM.CastleHealth);
        Assert.True(game.GM.StartGame);
    }
}
