/*
 * Checks the pause menu by driving a whole game session: keys go in through the host, buttons are
 * tapped by name, and results are read from the menu, the time scale and the StartGame flag. A
 * time scale of 0 with StartGame false means play is stopped; 1 with true means it runs. The tests
 * start their own sessions, so nothing one of them changes reaches another.
 */
using Gatehold.Flow;
using Gatehold.Shell;
using Gatehold.Tests.Game;

namespace Gatehold.Tests.Shell;

public sealed class PauseMenuTests
{
    /// <summary>
    /// Steps the host after handing it the key, so the key has been acted on before the caller's
    /// next assertion.
    /// </summary>
    private static void Press(GameSession game, GameKey key)
    {
        game.Host.KeyPress(key);
        game.Host.Step();
    }

    [Fact]
    public void Escape_pauses_play_and_resumes_it_and_space_presses_resume()
    {
        using var game = GameSession.Start();
        Press(game, GameKey.Escape);
        Assert.True(game.Get<PauseMenu>().IsOpen);
        Assert.Equal(0f, game.Scene.Time.TimeScale);
        Assert.False(game.GM.StartGame);
        Assert.Same(game.Get<PauseMenu>().ResumeButton, Panel.Current(game.GM)!.MainControl);

        // P closes an open menu just as Escape does in the other tests.
        Press(game, GameKey.P);
        Assert.False(game.Get<PauseMenu>().IsOpen);
        Assert.Equal(1f, game.Scene.Time.TimeScale);
        Assert.True(game.GM.StartGame);

        Press(game, GameKey.Escape);
        Press(game, GameKey.Space);
        Assert.False(game.Get<PauseMenu>().IsOpen);
        Assert.True(game.GM.StartGame);
    }

    [Fact]
    public void The_menu_over_a_paused_panel_resumes_to_the_panel_not_to_play()
    {
        using var game = GameSession.Start();
        game.GM.GameOver();
        game.Host.Step();
        // GameOver has already stopped play, so the menu opens over a panel and has to give back
        // that state, not a running game.
        Press(game, GameKey.Escape);
        Assert.False(game.Get<PauseMenu>().RestartButton!.Interactable);
        game.TapUi("ResumeButton");
        Assert.False(game.Get<PauseMenu>().IsOpen);
        Assert.Equal(MainScreen.GameOver, game.GM.MainState.Screen());
        Assert.Equal(0f, game.Scene.Time.TimeScale);
        Assert.False(game.GM.StartGame);

        // And the panel closed under the menu leaves play stopped until the menu goes.
        Press(game, GameKey.Escape);
        // Takes the panel away while the menu is still up. The time scale stays 0 until the Escape
        // below removes the last thing that holds play.
        game.GM.ContinueGameAds();
        Assert.Equal(0f, game.Scene.Time.TimeScale);
        Press(game, GameKey.Escape);
        Assert.Equal(1f, game.Scene.Time.TimeScale);
        Assert.True(game.GM.StartGame);
    }

    [Fact]
    public void Restart_day_starts_the_same_day_from_its_first_step()
    {
        // Progress is seeded before the session starts: day 4 at step 6. The restart keeps the 4,
        // puts the step back to 1 and brings the castle from 2 up to 6.
        using var game = GameSession.Start(s =>
        {
            s.SetInt(Gatehold.Progress.PlayerPreferences.WAVE, 4);
            s.SetFloat(Gatehold.Progress.PlayerPreferences.STEP, 6f);
        });
        game.GM.CastleHealth = 2f;
        Press(game, GameKey.Escape);
        game.TapUi("RestartButton");
        Assert.False(game.Get<PauseMenu>().IsOpen);
        Assert.Equal(4, game.Prefs.GetWave());
        Assert.Equal(1f, game.Prefs.GetStep());
        Assert.Equal(6f, game.GM.CastleHealth);
        Assert.True(game.GM.StartGame);
    }

    [Theory]
    [InlineData(GameKey.B, "BuyButton")]
    [InlineData(GameKey.T, "StoreButton")]
    [InlineData(GameKey.K, "SkillsButton")]
    public void A_shortcut_presses_its_hud_control_but_not_while_the_menu_is_open(GameKey key, string control)
    {
        using var game = GameSession.Start();
        var button = game.Scene.Find(control)!.GetComponent<Gatehold.Platform.Ui.UiButton>()!;
        Press(game, key);
        Assert.Equal(1, button.ClickCount);

        Press(game, GameKey.Escape);
        Press(game, key);
        // The count is cumulative, so a 1 here means the second press of the same key never
        // reached the button.
        Assert.Equal(1, button.ClickCount);
    }

    [Fact]
    public void Quit_asks_the_host_to_end_its_loop()
    {
        using var game = GameSession.Start();
        Press(game, GameKey.Escape);
        game.TapUi("QuitButton");
        Assert.True(game.Host.Context.QuitRequested);
    }

    [Fact]
    public void Settings_change_at_once_are_announced_for_saving_and_the_number_format_rewrites_the_labels()
    {
        // The test keeps the object it hands to the session, so the taps below can be read back
        // from it directly.
        var settings = new UserSettings();
        var changes = 0;
        settings.Changed += () => changes++;
        using var game = GameSession.Start(s => s.SetFloat(Gatehold.Progress.PlayerPreferences.TOTALCOIN, 2345678f), settings: settings);
        game.GM.UpdateGUI();
        // The figure is cut, not rounded: 2345678 would round to 2.346M.
        Assert.Equal("2.345M", game.GM.Hud!.Coin!.Text);

        Press(game, GameKey.Escape);
        game.TapUi("SettingsButton");
        game.TapUi("VolumeDown");
        game.TapUi("SoundToggle");
        game.TapUi("MotionToggle");
        game.TapUi("NumbersToggle");
        Assert.Equal(0.7f, settings.MasterVolume, 4);
        Assert.True(settings.Mute);
        Assert.True(settings.ReducedMotion);
        Assert.Equal(",", settings.NumberSeparator);
        Assert.Equal(4, changes);
        // The test does not call UpdateGUI again, so the label has to follow the new separator
        // without it.
        Assert.Equal("2,345M", game.GM.Hud!.Coin!.Text);
        Assert.Equal("Volume: 70%", game.Scene.Find("VolumeValue")!.GetComponent<Gatehold.Platform.Ui.UiText>()!.Text);

        // The menu keeps the game paused while the settings are open; resuming closes both.
        Assert.Equal(0f, game.Scene.Time.TimeScale);
        Press(game, GameKey.Escape);
        Assert.False(game.Get<PauseMenu>().Settings!.IsOpen);
        Assert.True(game.GM.StartGame);
    }
}
