/*
 * Checks how command-line arguments become launch options, and what those options then mean for a
 * run. Parsing either succeeds with the options filled and no error, or fails with a one-line
 * error and default options. The later tests go one step further and look at values derived from
 * parsed options: the console level, the time after which a run stops, the start card and the
 * purchases mode. The help text and the default data folder are checked last.
 */
using Gatehold.Shell;

namespace Gatehold.Tests.Shell;

public sealed class CommandLineTests
{
    /// <summary>
    /// Each entry pairs arguments with the complete expected options, so an option that changes
    /// without being asked for fails the test too. A value may follow its flag or an equals sign,
    /// and only the first equals sign splits: "--data-dir=a=b" gives "a=b". "OFF" and ".PNG" show
    /// that letter case does not matter in those values.
    /// </summary>
    public static TheoryData<string[], LaunchOptions> GoodLines => new()
    {
        { [], new LaunchOptions() },
        { ["--data-dir", "/tmp/g d", "--seed", "2147483647"], new LaunchOptions { DataDir = "/tmp/g d", Seed = int.MaxValue } },
        { ["--seed=42", "--data-dir=a=b"], new LaunchOptions { Seed = 42, DataDir = "a=b" } },
        { ["--headless", "--seconds", "2.5", "--report", "r.json"], new LaunchOptions { Headless = true, Seconds = 2.5f, ReportPath = "r.json" } },
        { ["--screenshot", "/tmp/shot.PNG", "--seconds", "3"], new LaunchOptions { ScreenshotPath = "/tmp/shot.PNG", Seconds = 3f } },
        { ["--window", "800x900", "--scene", "Gallery"], new LaunchOptions { WindowSize = (800, 900), Scene = "Gallery" } },
        { ["--input", "s.txt", "--record", "r.txt", "--ads", "instant"], new LaunchOptions { InputPath = "s.txt", RecordPath = "r.txt", Ads = AdsMode.Instant } },
        { ["--replay=r.txt", "--ads=none", "--headless"], new LaunchOptions { ReplayPath = "r.txt", Ads = AdsMode.None, Headless = true } },
        { ["--config-dir", "/tmp/conf", "--verbose"], new LaunchOptions { ConfigDir = "/tmp/conf", Verbose = true } },
        { ["--msaa", "OFF", "--no-vsync"], new LaunchOptions { Msaa = false, NoVsync = true } },
        { ["--msaa=on"], new LaunchOptions { Msaa = true } },
        { ["--help"], new LaunchOptions { Help = true } },
        { ["--version"], new LaunchOptions { Version = true } },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Good_command_lines_fill_the_options(string[] args, LaunchOptions expected)
    {
        // The error doubles as the assertion's message, so a failing case shows why the line was
        // refused.
        Assert.True(CommandLine.TryParse(args, out var options, out var error), error);
        Assert.Null(error);
        Assert.Equal(expected, options);
    }

    /// <summary>
    /// The expected text is a fragment of the message. A following "--headless" is not swallowed as
    /// the value of --seed, so the value counts as missing, whereas "-7" is taken as a value and
    /// then fails the range. NaN is refused like a word, and a blank value counts as none.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "-h" }, "unknown option '-h'")]
    [InlineData(new[] { "play" }, "unexpected argument 'play'")]
    [InlineData(new[] { "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "--seed", "--headless" }, "--seed needs a value")]
    [InlineData(new[] { "--seed", "4.5" }, "--seed takes an integer from 0 to 2147483647, not '4.5'")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed takes an integer from 0 to 2147483647")]
    [InlineData(new[] { "--seed", "-7" }, "--seed takes an integer from 0 to 2147483647")]
    [InlineData(new[] { "--seconds", "abc" }, "--seconds needs a number")]
    [InlineData(new[] { "--seconds", "NaN" }, "--seconds needs a number")]
    [InlineData(new[] { "--seconds", "-1" }, "above 0")]
    [InlineData(new[] { "--seconds", "0" }, "above 0")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir needs a value")]
    [InlineData(new[] { "--report", " " }, "--report needs a value")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "more than once")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "ending in .png")]
    [InlineData(new[] { "--headless", "--screenshot", "s.png" }, "cannot be used with --headless")]
    [InlineData(new[] { "--window", "540" }, "--window needs a size")]
    [InlineData(new[] { "--msaa", "yes" }, "--msaa needs on or off")]
    [InlineData(new[] { "--msaa" }, "--msaa needs a value")]
    [InlineData(new[] { "--window", "10x10" }, "from 90x160 to 16384x16384 pixels")]
    [InlineData(new[] { "--window", "16385x900" }, "from 90x160 to 16384x16384 pixels")]
    [InlineData(new[] { "--ads", "sometimes" }, "--ads needs local, instant or none")]
    [InlineData(new[] { "--input", "a", "--replay", "b" }, "--input and --replay cannot be used together")]
    [InlineData(new[] { "--replay", "b", "--autoplay" }, "--autoplay cannot be used with --replay")]
    public void Bad_command_lines_give_one_clear_line(string[] args, string expected)
    {
        Assert.False(CommandLine.TryParse(args, out var options, out var error));
        Assert.NotNull(error);
        Assert.Contains(expected, error);
        // The message has to fit on one line.
        Assert.DoesNotContain('\n', error);
        // Nothing parsed before the mistake may leak out: after "--seed 1 --seed 2" the seed is
        // still unset.
        Assert.Equal(new LaunchOptions(), options);
    }

    [Theory]
    [InlineData(new string[0], LogLevel.Warning)]
    [InlineData(new[] { "--verbose" }, LogLevel.Debug)]
    public void The_console_shows_warnings_unless_verbose(string[] args, LogLevel expected)
    {
        Assert.True(CommandLine.TryParse(args, out var options, out _));
        // The data folder, the windowed flag and the scene catalog are only needed to make the
        // call; the level depends on --verbose.
        Assert.Equal(expected, options.ToHostOptions("/tmp/d", windowed: true, new SceneCatalog("Loading")).ConsoleLevel);
    }

    /// <summary>
    /// An explicit --seconds wins in every case. Without it a headless run ends after 60 seconds
    /// and a screenshot run after 2, but headless with an input script has no limit of its own.
    /// Null means that the run does not stop by itself.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless" }, 60f)]
    [InlineData(new[] { "--headless", "--seconds", "5" }, 5f)]
    [InlineData(new[] { "--screenshot", "s.png" }, 2f)]
    [InlineData(new[] { "--screenshot", "s.png", "--seconds", "0.5" }, 0.5f)]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--headless", "--input", "s.txt" }, null)]
    [InlineData(new[] { "--headless", "--input", "s.txt", "--seconds", "9" }, 9f)]
    public void A_run_stops_by_itself_only_when_asked_or_headless(string[] args, float? expected)
    {
        Assert.True(CommandLine.TryParse(args, out var options, out _));
        Assert.Equal(expected, options.StopAfterSeconds);
    }

    /// <summary>
    /// The card appears in a window unless input, a replay or autoplay drives the game, and a run
    /// without a window skips it. --start-card brings it back in both situations.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true, true)]
    [InlineData(new[] { "--input", "s.txt" }, true, false)]
    [InlineData(new[] { "--replay", "r.txt" }, true, false)]
    [InlineData(new[] { "--autoplay" }, true, false)]
    [InlineData(new[] { "--headless" }, false, false)]
    [InlineData(new[] { "--headless", "--start-card" }, false, true)]
    [InlineData(new[] { "--input", "s.txt", "--start-card" }, true, true)]
    public void A_players_window_opens_on_the_start_card_and_runs_that_play_themselves_start_at_once(string[] args, bool windowed, bool card)
    {
        Assert.True(CommandLine.TryParse(args, out var options, out var error), error);
        // Whether there is a window is passed in separately and not worked out from the arguments,
        // so each case states both.
        Assert.Equal(card, options.ToHostOptions("/tmp/d", windowed, new SceneCatalog("Loading")).StartCard);
    }

    [Theory]
    [InlineData("local", PurchasesMode.Local)]
    [InlineData("none", PurchasesMode.None)]
    public void Purchases_are_local_or_none(string value, PurchasesMode expected)
    {
        Assert.True(CommandLine.TryParse(["--purchases", value], out var options, out _));
        Assert.Equal(expected, options.ToHostOptions("/tmp/d", windowed: false, new SceneCatalog("Loading")).Purchases);
        // Any other word is refused, and the message names the two choices.
        Assert.False(CommandLine.TryParse(["--purchases", "store"], out _, out var error));
        Assert.Contains("--purchases needs local or none", error);
    }

    [Fact]
    public void Help_lists_every_flag_and_the_default_data_folder_is_per_user()
    {
        // The flags are listed by hand, so a new flag is covered only once it is added here.
        foreach (var flag in new[] { "--data-dir", "--seed", "--headless", "--seconds", "--report", "--screenshot", "--input", "--record", "--replay", "--ads", "--purchases", "--start-card", "--help", "--version" })
        {
            Assert.Contains(flag, CommandLine.HelpText);
        }

        var dir = CommandLine.DefaultDataDir();
        // The folder itself differs between machines and users, so only its being an absolute path
        // and its last part are fixed.
        Assert.True(Path.IsPathRooted(dir));
        Assert.Equal("gatehold", Path.GetFileName(dir));
    }
}
