/*
 * Checks the rate-us screen and the rule for which store links may be opened. The link rule is
 * tested directly; the screen is tested in a game session whose link opener is swapped for a
 * recording one, so no browser starts and the opened addresses can be read back. In the cases
 * shown, leaving the screen returns to play whether a link was opened, refused or not asked for.
 */
using Gatehold.Flow;
using Gatehold.Platform;
using Gatehold.Tests.Game;

namespace Gatehold.Tests.Shell;

public sealed class RateUsTests
{
    /// <summary>
    /// Only http and https with a full address pass. Other schemes, addresses without a scheme,
    /// spaces, line breaks and the empty string are refused.
    /// </summary>
    [Theory]
    [InlineData("https://gatehold.example/store", true)]
    [InlineData("http://example.com/app?id=7", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://x; rm -rf ~", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\nx", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("//example.com/store", false)]
    [InlineData("store", false)]
    [InlineData("", false)]
    public void Only_absolute_web_addresses_are_opened(string link, bool opens)
    {
        Assert.Equal(opens, SafeLinks.IsOpenable(link, out _));
        // The opener has to apply the same rule itself, so a caller that skips the check still
        // cannot open a refused link.
        Assert.Equal(opens, new RecordingLinkOpener().Open(link));
    }

    /// <summary>
    /// Call after the session has started and before the button is tapped: it replaces the opener
    /// and the settings on the live context. The settings are copied with only the rate-us part
    /// changed.
    /// </summary>
    private static RecordingLinkOpener Links(GameSession game, string storeLink)
    {
        var links = new RecordingLinkOpener();
        game.Host.Context.Links = links;
        var settings = game.Host.Context.GetService<GameSettings>()!;
        game.Host.Context.AddService(settings with { RateUs = new RateUsSettings { StoreLink = storeLink } });
        return links;
    }

    [Fact]
    public void Rate_now_returns_to_play_then_opens_the_store_page()
    {
        using var game = GameSession.Start();
        var links = Links(game, "https://gatehold.example/store");
        game.TapUi("RateButton");
        Assert.Equal(MainScreen.RateUs, game.GM.MainState.Screen());
        Assert.False(game.GM.StartGame);
        Assert.Equal(0f, game.Scene.Time.TimeScale);

        game.TapUi("RateUsButton");
        Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
        Assert.True(game.GM.StartGame);
        Assert.Equal(1f, game.Scene.Time.TimeScale);
        Assert.Equal(["https://gatehold.example/store"], links.Opened);
    }

    [Fact]
    public void A_store_link_that_is_not_a_web_address_is_refused_with_a_log_line()
    {
        using var game = GameSession.Start();
        var links = Links(game, "file:///etc/passwd");
        game.GM.OpenRateUs();
        game.Host.Step();
        game.TapUi("RateUsButton");
        Assert.Empty(links.Opened);
        Assert.True(game.Host.Context.Log.Contains("rate us: the store link is not an absolute http or https address"));
        // A refused link must not leave the player stuck on a paused screen.
        Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
        Assert.True(game.GM.StartGame);
    }

    [Fact]
    public void Not_now_resumes_and_the_tutorial_keeps_the_screen_shut()
    {
        using (var game = GameSession.Start())
        {
            game.GM.OpenRateUs();
            game.Host.Step();
            game.TapMainControl();
            Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
            Assert.True(game.GM.StartGame);
        }

        // With the tutorial unfinished, all three calls must leave the main screen showing; one
        // check after them covers the three.
        using var fresh = GameSession.Start(tutorialDone: false);
        fresh.GM.OpenRateUs();
        fresh.GM.OpenDailyReward();
        fresh.GM.OpenTimedReward();
        fresh.Host.Step();
        Assert.Equal(MainScreen.Main, fresh.GM.MainState.Screen());
    }
}
