using Gatehold.Desktop;
using Gatehold.Flow;
using Gatehold.Platform.Ui;
using Gatehold.Progress;
using Gatehold.Shell;
using Gatehold.Tests.Game;

namespace Gatehold.Tests.Shell;

/// <summary>How a desktop session opens and what it does when the window goes to the back or does not fit.</summary>
public sealed class SessionStartTests
{
    [Fact]
    public void A_session_after_the_tutorial_opens_paused_under_the_start_card_and_play_starts_it()
    {
        using var game = GameSession.Start(s => s.SetInt(PlayerPreferences.WAVE, 9), startCard: true);
        var card = game.Get<StartCard>();
        Assert.True(card.IsOpen);
        Assert.Equal("Day 9", card.DayText!.Text);
        Assert.Equal("Castle 100%", card.CastleText!.Text);
        Assert.Equal(0f, game.Scene.Time.TimeScale);

        // Nothing walks while it is up, and the HUD under it takes no press.
        var zombie = game.GM.Waves.ActiveZombie[0];
        var z = zombie.Transform.Position.Z;
        game.Host.RunSeconds(3f);
        Assert.Equal(z, zombie.Transform.Position.Z);
        game.TapUi("BuyButton");
        Assert.True(card.IsOpen);

        Assert.Same(card.PlayButton, Panel.Current(game.GM)!.MainControl);
        game.TapUi("PlayButton");
        Assert.False(card.IsOpen);
        Assert.Equal(1f, game.Scene.Time.TimeScale);
        Assert.True(game.GM.StartGame);
        game.Host.RunSeconds(1f);
        Assert.True(zombie.Transform.Position.Z < z);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void No_start_card_during_the_tutorial_nor_where_the_run_starts_at_once(bool tutorialDone, bool startCard)
    {
        using var game = GameSession.Start(tutorialDone: tutorialDone, startCard: startCard);
        Assert.False(game.Get<StartCard>().IsOpen);
        Assert.Equal(1f, game.Scene.Time.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_the_focus_opens_the_pause_menu_unless_the_setting_is_off(bool pauseOnFocusLoss)
    {
        using var game = GameSession.Start(settings: new UserSettings { PauseOnFocusLoss = pauseOnFocusLoss });
        game.Host.FocusLost();
        game.Host.Step();
        Assert.Equal(pauseOnFocusLoss, game.Get<PauseMenu>().IsOpen);
        Assert.Equal(pauseOnFocusLoss ? 0f : 1f, game.Scene.Time.TimeScale);

        // A second loss while it is open leaves it open.
        game.Host.FocusLost();
        game.Host.Step();
        Assert.Equal(pauseOnFocusLoss, game.Get<PauseMenu>().IsOpen);
    }

    [Theory]
    // Asked 720x1280 on a 1024-pixel-high monitor: the largest 9:16 under the title bar and above the task bar.
    [InlineData(100, 100, 720, 1280, 0, 0, 1280, 1024, 100, 32, 531, 944)]
    // Fits: left as it is.
    [InlineData(200, 60, 540, 960, 0, 0, 1920, 1080, 200, 60, 540, 960)]
    // A saved place hanging off the right and bottom edges is moved back on.
    [InlineData(1700, 900, 540, 960, 0, 0, 1920, 1080, 1380, 72, 540, 960)]
    // A second monitor to the right, short and narrow: shrunk to its height, the place kept on it.
    [InlineData(2000, 0, 1080, 1920, 1920, 0, 800, 600, 2000, 32, 292, 520)]
    // A monitor narrower than 9:16 of its height: shrunk to its width.
    [InlineData(0, 0, 1080, 1920, 0, 0, 400, 1200, 0, 32, 399, 711)]
    public void A_window_that_does_not_fit_its_monitor_is_moved_and_shrunk_onto_it_keeping_9_16(
        int x, int y, int w, int h, int mx, int my, int mw, int mh, int ex, int ey, int ew, int eh)
    {
        var fit = WindowFit.Fit(new WindowPlace(x, y, w, h), new MonitorArea(mx, my, mw, mh));
        Assert.Equal(new WindowPlace(ex, ey, ew, eh), fit);
        Assert.True(fit.Y - WindowFit.TitleBar >= my && fit.Y + fit.Height <= my + mh && fit.X + fit.Width <= mx + mw);
    }
}
