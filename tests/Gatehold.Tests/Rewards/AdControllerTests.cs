/*
 * Plays the game scene with an exchangeable advertising SDK and checks when an ad pays, what it
 * pays and how the next one is requested. AdGame.Start prepares a temporary data folder, starts a
 * host on a scene with the ad controller and runs one frame. Tests then report SDK events by hand
 * through ScriptedAdvertising, or let host time pass with LocalAdvertising. A reward needs both
 * the earned and the closed report and is paid in a following frame, so tests step the host
 * between a report and its check. The remaining tests load GameSettings from written files and
 * check defaults, overrides and log lines.
 */
using System.Numerics;
using Gatehold.Board;
using Gatehold.Flow;
using Gatehold.Platform.Ads;
using Gatehold.Platform.Storage;
using Gatehold.Platform.Ui;
using Gatehold.Progress;
using Gatehold.Rewards;
using Gatehold.SceneSetup;

namespace Gatehold.Tests.Rewards;

/// <summary>The game scene with the ad controller, on a fresh data folder, with the SDK the test picks.</summary>
internal sealed class AdGame : IDisposable
{
    public const string SceneName = "AdsTest";
    // The scenes of one game: the ad scene's first load puts the test's SDK in the context before it builds.
    private static SceneCatalog Scenes(Func<GameContext, IAdvertising> sdk)
    {
        // The captured variable is cleared after the first use, so a later load of the scene keeps
        // the SDK already in the context instead of making a second one.
        var pending = sdk;
        return GameScenes.Catalog().Register(SceneName, scene =>
        {
            if (pending != null)
            {
                scene.Context.AddService(pending(scene.Context));
                pending = null;
            }

            GameScene.Build(scene);
            Gatehold.SceneSetup.Ads.Build(scene);
        });
    }

    private AdGame(string dir, GameHost host)
    {
        Dir = dir;
        Host = host;
    }

    public string Dir { get; }

    public GameHost Host { get; }

    public Scene Scene => Host.Scene;

    public GameManager GM => Get<GameManager>();

    public PlayerPreferences Prefs => Get<PlayerPreferences>();

    public AdController Ads => Get<AdController>();

    /// <summary>The running scene's <typeparamref name="T"/>; the test fails when there is none.</summary>
    public T Get<T>()
        where T : class => Host.GetService<T>() ?? throw new InvalidOperationException($"{typeof(T).Name} is not in the scene.");

    /// <summary>
    /// The cast throws when the test started the game with another SDK, so this is for games
    /// started with the default one.
    /// </summary>
    public ScriptedAdvertising Scripted => (ScriptedAdvertising)Host.Context.GetService<IAdvertising>()!;

    public float Coins => Prefs.GetTotalCoin();

    /// <summary>
    /// The seed callback writes saved values before the game exists. Without an SDK factory the
    /// game gets a new ScriptedAdvertising, whose ads change state when the test reports it.
    /// </summary>
    public static AdGame Start(Func<GameContext, IAdvertising>? sdk = null, Action<IPreferenceStore>? seed = null, bool tutorialDone = true)
    {
        var dir = Directory.CreateTempSubdirectory("gatehold-ads-").FullName;
        // This store is closed before the host starts, so the host opens the folder with the
        // seeded values on disk and no second writer.
        using (var store = SqlitePreferenceStore.Open(dir, new GameLog(null, console: false)))
        {
            if (tutorialDone)
            {
                store.SetInt(PlayerPreferences.TUTORIAL, 1);
            }

            seed?.Invoke(store);
        }

        // The fixed seed makes the host's random numbers the same in every run.
        var host = GameHost.Start(new HostOptions { Scenes = Scenes(sdk ?? (_ => new ScriptedAdvertising())), DataDir = dir, Seed = 3, Scene = SceneName });
        // One frame runs before the test gets the game, so tests begin with a scene that has
        // already been stepped.
        host.Step();
        return new AdGame(dir, host);
    }

    /// <summary>
    /// Taps the element's place on the screen, so the press goes through the input and UI layers as
    /// a player's would; a name missing from the scene makes the call throw.
    /// </summary>
    public void TapUi(string name) => Host.Tap(Host.ScreenPointOf(Scene.Find(name)!.GetComponent<UiRect>()!));

    /// <summary>
    /// Builds a new list on each call and leaves out slots without an existing item, so a test can
    /// compare the turrets before and after with Except.
    /// </summary>
    public List<GameObject> StorageTurrets()
    {
        var list = new List<GameObject>();
        foreach (var s in GM.Board.Slots)
        {
            var item = s.GetComponent<SlotInfo>()!.Item;
            if (item.Exists())
            {
                list.Add(item);
            }
        }

        return list;
    }

    /// <summary>
    /// The host goes first so that it lets go of its files. A folder that still cannot be deleted
    /// is left behind and does not fail the test.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed class AdControllerTests
{
    /// <summary>
    /// The amount reported by the SDK is 1, yet the tests expect payments taken from the game's own
    /// values: the reward says that an ad was earned, not how much it pays.
    /// </summary>
    private static readonly AdReward Coins = new(1, "coins");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_watched_rewarded_ad_pays_once_in_the_frame_after_the_later_of_earned_and_closed(bool earnedFirst)
    {
        using var game = AdGame.Start();
        var sdk = game.Scripted;
        Assert.True(sdk.Initialized);
        Assert.Equal("dev-app-0000", sdk.AppId);
        Assert.Equal("dev-rewarded-0000", sdk.Rewarded!.AdUnitId);
        Assert.Equal(["dev-device-0000"], sdk.Rewarded.LastRequest!.TestDevices);

        var ad = sdk.Rewarded;
        ad.ReportLoaded();
        // Adx sets what a DropRewarded ad pays, so 700 here must turn up as exactly 700 more
        // coins.
        game.GM.Adx = 700;
        var before = game.Coins;
        game.Ads.ShowRewardedAd((int)RewardType.DropRewarded);
        Assert.Equal(1, sdk.Shows);
        ad.ReportOpened();

        // The same two reports in either order, because an SDK may report the reward before or
        // after the close.
        Action first = earnedFirst ? () => ad.ReportEarnedReward(Coins) : ad.ReportClosed;
        Action second = earnedFirst ? ad.ReportClosed : () => ad.ReportEarnedReward(Coins);
        first();
        // Three frames with one report alone: waiting longer must not pay.
        game.Host.Step(3);
        Assert.Equal(before, game.Coins);
        second();
        // The second report itself pays nothing; it leaves the payment to the next frame, which
        // the Step below runs.
        Assert.Equal(before, game.Coins);
        game.Host.Step();
        Assert.Equal(before + 700f, game.Coins);
        // Both marks are cleared with the payment. Left set, they would pay again in the next
        // frame.
        Assert.False(game.Ads.AdsisEnd);
        Assert.False(game.Ads.Close);

        game.Host.Step(2);
        Assert.Equal(before + 700f, game.Coins);
        Assert.Equal(1, game.Ads.Dispatches);
        // Paying reads Adx without using it up. The close also requested a second ad, which is
        // still loading.
        Assert.Equal(700, game.GM.Adx);
        Assert.Equal(2, sdk.RewardedAds.Count);
        Assert.Equal(AdState.Loading, sdk.Rewarded.State);
        Assert.Equal(0, game.Host.Exceptions);
    }

    [Theory]
    [InlineData("closed early")]
    [InlineData("failed to show")]
    [InlineData("never loaded")]
    [InlineData("load failed")]
    [InlineData("kind that pays nothing")]
    [InlineData("kind without a name")]
    public void No_coins_without_an_ad_watched_to_the_end(string path)
    {
        using var game = AdGame.Start();
        var sdk = game.Scripted;
        game.GM.Adx = 900;
        var before = game.Coins;
        var ad = sdk.Rewarded!;
        var kind = RewardType.DropRewarded;
        // Each path leaves out something a payment needs: the earned report, the show itself, a
        // loaded ad, or a kind that pays coins.
        switch (path)
        {
            case "closed early":
                ad.ReportLoaded();
                game.Ads.ShowRewardedAd(kind);
                ad.ReportOpened();
                ad.ReportClosed();
                break;
            case "failed to show":
                ad.ReportLoaded();
                game.Ads.ShowRewardedAd(kind);
                ad.ReportFailedToShow("internal error");
                Assert.True(game.Scene.Log.Contains("HandleRewardedAdFailedToShow event received with message: internal error"));
                break;
            case "never loaded":
                game.Ads.ShowRewardedAd(kind);
                Assert.Equal(0, sdk.Shows);
                break;
            case "load failed":
                ad.ReportFailedToLoad("no fill");
                // A failed load requests a new ad at once, with no frame in between; that one is
                // still loading, so the show below is refused.
                Assert.Equal(2, sdk.RewardedAds.Count);
                game.Ads.ShowRewardedAd(kind);
                Assert.Equal(0, sdk.Shows);
                break;
            case "kind that pays nothing":
                ad.ReportLoaded();
                game.Ads.ShowRewardedAd(RewardType.TurretUpdateRewarded);
                Assert.Equal(1, sdk.Shows);
                ad.ReportEarnedReward(Coins);
                ad.ReportClosed();
                break;
            case "kind without a name":
                ad.ReportLoaded();
                // 99 has no named RewardType. The ad is still shown and watched like any other,
                // but no reward belongs to it.
                game.Ads.ShowRewardedAd(99);
                Assert.Equal(1, sdk.Shows);
                ad.ReportEarnedReward(Coins);
                ad.ReportClosed();
                break;
        }

        game.Host.Step(3);
        Assert.Equal(before, game.Coins);
        Assert.Equal(900, game.GM.Adx);
        // A dispatch is counted when an ad was both earned and closed, even if its kind pays no
        // coins; in the other four cases it stays at zero.
        Assert.Equal(path is "kind that pays nothing" or "kind without a name" ? 1 : 0, game.Ads.Dispatches);
        Assert.False(game.Ads.AdsisEnd);
        Assert.Equal(0, game.Host.Exceptions);
    }

    [Fact]
    public void After_a_failed_show_the_next_ad_pays_only_its_own_kind_a_turret_then_the_continue()
    {
        using var game = AdGame.Start();
        var sdk = game.Scripted;
        var before = game.Coins;
        game.GM.Adx = 500;
        sdk.Rewarded!.ReportLoaded();
        game.Ads.ShowRewardedAd(RewardType.DropRewarded);
        // The failed show must also forget the DropRewarded kind, or the 500 coins would come with
        // the next ad that is watched.
        sdk.Rewarded.ReportFailedToShow("gone");
        game.Host.Step();

        var turretsBefore = game.StorageTurrets();
        sdk.Rewarded.ReportLoaded();
        // The turret given is one level above this value: 2 here gives the level 3 checked below.
        game.Ads.Level = 2;
        game.Ads.ShowRewardedAd(RewardType.TurretRewarded);
        sdk.Rewarded.ReportEarnedReward(Coins);
        sdk.Rewarded.ReportClosed();
        game.Host.Step();
        // What was in storage before is taken out, so exactly one new turret must remain.
        var added = game.StorageTurrets().Except(turretsBefore).ToList();
        var turret = Assert.Single(added).GetComponent<Gatehold.Combat.TurretInfo>()!;
        Assert.Equal(3, turret.Level);
        Assert.True(turret.BoxActive);
        Assert.Equal(before, game.Coins);
        Assert.False(game.Scene.Log.Contains("no turret store in the scene"));

        game.GM.GameOver();
        Assert.Equal(MainScreen.GameOver, game.GM.MainState!.Screen());
        sdk.Rewarded.ReportLoaded();
        game.Ads.ShowRewardedAd(RewardType.EndGame);
        sdk.Rewarded.ReportClosed();
        // The close has already requested the next ad, so the one just watched is now second from
        // last; its late reward report must still count.
        sdk.RewardedAds[^2].ReportEarnedReward(Coins);
        game.Host.Step();
        // The continue leads from the game-over screen back to the main one, with time running and
        // the castle at 6 health.
        Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
        Assert.Equal(1f, game.Scene.Time.TimeScale);
        Assert.Equal(6f, game.GM.CastleHealth);
        Assert.Equal(before, game.Coins);
        // The turret and the continue make two; the ad that failed to show adds none.
        Assert.Equal(2, game.Ads.Dispatches);
    }

    [Fact]
    public void An_interstitial_is_shown_only_when_loaded_and_a_new_one_is_requested_after_each_close_or_failed_load()
    {
        using var game = AdGame.Start();
        var sdk = game.Scripted;
        var first = sdk.Interstitial!;
        Assert.Equal("dev-interstitial-0000", first.AdUnitId);

        // The first ad is still loading, so the request is logged and does not reach the SDK.
        game.Ads.ShowInterstitial();
        Assert.Equal(0, sdk.Shows);
        Assert.True(game.Scene.Log.Contains("Interstitial is not ready yet"));

        first.ReportLoaded();
        Assert.True(game.Ads.InterstitialLoaded);
        // Two requests for the same loaded ad give one show, so a double call cannot put the ad up
        // twice.
        game.Ads.ShowInterstitial();
        game.Ads.ShowInterstitial();
        Assert.Equal(1, sdk.Shows);

        first.ReportClosed();
        Assert.Equal(AdState.Destroyed, first.State);
        var second = sdk.Interstitial!;
        Assert.NotSame(first, second);
        Assert.Equal(AdState.Loading, second.State);
        // The replacement is still loading, so the count of shows stays at 1.
        game.Ads.ShowInterstitial();
        Assert.Equal(1, sdk.Shows);

        second.ReportFailedToLoad("timeout");
        Assert.Equal(3, sdk.Interstitials.Count);
        sdk.Interstitial!.ReportLoaded();
        game.Ads.ShowInterstitial();
        Assert.Equal(2, sdk.Shows);
        // Two interstitials were shown and no reward was handed out: they do not go through the
        // reward path.
        Assert.Equal(0, game.Ads.Dispatches);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_up_reward_goes_to_the_panel_on_the_current_screen_and_without_one_does_nothing(bool panelShown)
    {
        using var game = AdGame.Start();
        var sdk = game.Scripted;
        // The panel is fetched whether or not it is shown, because the expected payment is worked
        // out from its values.
        var panel = game.GM.MainState!.GetScreen(5).GetComponent<LevelUpManager>()!;
        if (panelShown)
        {
            game.GM.MainState.SwitchTo(MainScreen.LevelUp);
        }

        var before = game.Coins;
        sdk.Rewarded!.ReportLoaded();
        game.Ads.ShowRewardedAd(RewardType.LevelUpRewarded);
        sdk.Rewarded.ReportEarnedReward(Coins);
        sdk.Rewarded.ReportClosed();
        game.Host.Step(2);

        Assert.Equal(panelShown ? MainScreen.LevelUp : MainScreen.Main, game.GM.MainState.Screen());
        Assert.Equal(panelShown, !game.Scene.Log.Contains("no level-up panel"));
        // The panel pays MoneyVal times its own Adx, not the game manager's. Without the panel the
        // coins stay as they were.
        Assert.Equal(panelShown ? before + (panel.MoneyVal * panel.Adx) : before, game.Coins);
        Assert.Equal(0, game.Host.Exceptions);
    }

    /// <summary>
    /// Fixed timings for the local SDK: a load takes 1.5 s, which is why tests run 1.6 s before
    /// they expect an ad, and a fill rate of 1 makes each load succeed.
    /// </summary>
    private static AdSettings LocalSettings(float fill = 1f) => GameSettings.Defaults.Ads with
    {
        LoadSeconds = 1.5f,
        FillRate = fill,
        RewardedSeconds = 10f,
        InterstitialSeconds = 5f,
    };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_local_ad_covers_the_screen_and_counts_down_on_real_time_while_the_game_is_paused(bool watchToEnd)
    {
        using var game = AdGame.Start(ctx => new LocalAdvertising(LocalSettings(), ctx.Random, ctx.Log));
        var sdk = (LocalAdvertising)game.Host.Context.GetService<IAdvertising>()!;
        // The pause stops game time, so anything that still moves below is counted on real time.
        game.GM.PauseGame();
        game.Host.RunSeconds(1f);
        // After 1 s the 1.5 s load is not finished; the next 0.6 s take it past the end.
        Assert.False(game.Ads.RewardedLoaded);
        game.Host.RunSeconds(0.6f);
        Assert.True(game.Ads.RewardedLoaded);
        Assert.True(game.Ads.InterstitialLoaded);

        game.GM.Adx = 400;
        var before = game.Coins;
        game.Ads.ShowRewardedAd(RewardType.DropRewarded);
        game.Host.Step();
        var canvas = game.Scene.Find(LocalAdvertising.CanvasName)!.GetComponent<UiCanvas>()!;
        Assert.Same(canvas, game.Scene.Ui.Canvases[^1]);
        // The ad's canvas must sort strictly above the next highest one, as a tie would leave the
        // order in doubt.
        Assert.True(canvas.SortOrder > game.Scene.Ui.Canvases[^2].SortOrder);
        Assert.Equal("Advertisement", game.Scene.Find("AdTitle")!.GetComponent<UiText>()!.Text);
        Assert.Equal("10", game.Scene.Find("AdCountdown")!.GetComponent<UiText>()!.Text);

        // A press anywhere on the ad, the board under it included, is the UI's.
        var board = game.Host.ScreenPointOf(game.GM.Board.Slots[0].Transform.Position);
        game.Host.PointerDown(board);
        game.Host.Step();
        Assert.True(game.Scene.Input.PressTakenByUi);
        Assert.False(game.Scene.Input.Pressed);
        game.Host.PointerUp(board);
        game.Host.Step();

        game.Host.RunSeconds(4f);
        Assert.Equal(0f, game.Scene.Time.TimeScale);
        // The countdown shows seconds rounded up: after 4 s and a few single frames slightly less
        // than 6 s are left, and it reads 6.
        Assert.Equal("6", game.Scene.Find("AdCountdown")!.GetComponent<UiText>()!.Text);
        Assert.False(game.Ads.AdsisEnd);
        if (watchToEnd)
        {
            game.Host.RunSeconds(6f);
            Assert.True(sdk.RewardEarned);
            // The reward is earned when the countdown ends, but the coins wait until the ad is
            // closed.
            Assert.True(game.Ads.AdsisEnd);
            Assert.Equal(before, game.Coins);
        }

        game.TapUi(LocalAdvertising.CloseButtonName);
        game.Host.Step();
        Assert.False(game.Scene.Find(LocalAdvertising.CanvasName)!.ActiveSelf);
        Assert.Equal(watchToEnd ? before + 400f : before, game.Coins);
        Assert.Equal(watchToEnd ? 1 : 0, game.Ads.Dispatches);
        // The game was paused before the ad, so closing the ad must leave it paused and not start
        // time again.
        Assert.Equal(0f, game.Scene.Time.TimeScale);

        game.Host.RunSeconds(1.6f);
        Assert.True(game.Ads.RewardedLoaded);
        Assert.Equal(0, game.Host.Exceptions);
    }

    /// <summary>
    /// Rewarded ads watched one after another with the local SDK: each pays once, and from the third on the ad object
    /// is one made before (destroyed when it was replaced after its reward) with none of its old listeners. An ad
    /// closed before its reward is not destroyed: some SDKs report the reward after the close.
    /// </summary>
    [Fact]
    public void Local_ad_objects_are_made_new_again_only_after_they_paid_and_each_ad_pays_once()
    {
        using var game = AdGame.Start(ctx => new LocalAdvertising(LocalSettings(), ctx.Random, ctx.Log));
        game.GM.Adx = 100;
        var seen = new List<IRewardedAd>();
        void Watch(bool toEnd)
        {
            game.Host.RunSeconds(1.6f);
            Assert.True(game.Ads.RewardedLoaded);
            seen.Add(game.Ads.RewardedAd!);
            game.Ads.ShowRewardedAd(RewardType.DropRewarded);
            // 10.2 s passes the 10 s countdown and earns the reward; 2 s closes the ad well before
            // it.
            game.Host.RunSeconds(toEnd ? 10.2f : 2f);
            game.TapUi(LocalAdvertising.CloseButtonName);
            game.Host.Step(2);
        }

        var before = game.Coins;
        Watch(toEnd: true);
        Assert.Equal(AdState.Destroyed, ((AdHandle)seen[0]).State);
        Watch(toEnd: true);
        Watch(toEnd: true);
        Watch(toEnd: true);
        Assert.Equal(before + 400f, game.Coins);
        Assert.Equal(4, game.Ads.Dispatches);
        // Two objects take turns: the third ad is the first object again and the fourth is the
        // second.
        Assert.Same(seen[0], seen[2]);
        Assert.Same(seen[1], seen[3]);

        // Closed before its reward: left as it was, and the next ad is a new object.
        Watch(toEnd: false);
        // The last entry in seen is the ad that was just closed early.
        var skipped = (AdHandle)seen[^1];
        Assert.Equal(AdState.Closed, skipped.State);
        Watch(toEnd: true);
        Watch(toEnd: true);
        // Two more ads have been watched since, and the skipped object is still just closed: it
        // was neither destroyed nor handed out again.
        Assert.Equal(AdState.Closed, skipped.State);
        Assert.NotSame(skipped, seen[^1]);
        Assert.NotSame(skipped, seen[^2]);
        // Six ads were watched to the end at 100 coins each; the skipped one adds nothing.
        Assert.Equal(before + 600f, game.Coins);
        Assert.Equal(0, game.Host.Exceptions);
    }

    /// <summary>
    /// Rates of 1 and 0 make the outcome certain, so the test does not depend on the random
    /// numbers.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void A_local_load_fills_at_the_configured_rate(float fill, bool loads)
    {
        using var game = AdGame.Start(ctx => new LocalAdvertising(LocalSettings(fill), ctx.Random, ctx.Log));
        game.Host.RunSeconds(1.6f);
        Assert.Equal(loads, game.Ads.RewardedLoaded);
        Assert.Equal(loads, game.Ads.InterstitialLoaded);
        Assert.Equal(!loads, game.Scene.Log.Contains("HandleRewardedAdFailedToLoad event received with message: "));
        game.Ads.ShowInterstitial();
        // With no ad shown the canvas may not exist at all, which counts as not active.
        Assert.Equal(loads, game.Scene.Find(LocalAdvertising.CanvasName)?.ActiveSelf ?? false);
    }

    /// <summary>
    /// The limits themselves are allowed: 30 is kept for loadSeconds, while 30.5 gives the default
    /// 1.5. An interstitial may last 0 s, but a rewarded ad may not.
    /// </summary>
    [Theory]
    [InlineData("loadSeconds", 30f, 30f)]
    [InlineData("loadSeconds", 30.5f, 1.5f)]
    [InlineData("interstitialSeconds", 0f, 0f)]
    [InlineData("interstitialSeconds", 60f, 60f)]
    [InlineData("interstitialSeconds", 600000f, 5f)]
    [InlineData("rewardedSeconds", 120f, 120f)]
    [InlineData("rewardedSeconds", 121f, 10f)]
    [InlineData("rewardedSeconds", 0f, 10f)]
    [InlineData("rewardedSeconds", -1f, 10f)]
    public void Ad_timings_outside_their_ranges_give_the_default_and_one_line(string name, float value, float expected)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("gatehold-settings-").FullName, GameSettings.FileName);
        // The invariant culture keeps the point in 30.5; a comma from the machine's own culture
        // would break the JSON.
        File.WriteAllText(path, $$"""{ "ads": { "{{name}}": {{value.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } }""");
        using var log = new GameLog(null, console: false);
        var ads = GameSettings.Load(path, log).Ads;
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);

        var read = name switch
        {
            "loadSeconds" => ads.LoadSeconds,
            "interstitialSeconds" => ads.InterstitialSeconds,
            _ => ads.RewardedSeconds,
        };
        Assert.Equal(expected, read);
        // None of the rejected values equals its default, so value and expected being the same
        // means that the value was accepted and no line is due.
        Assert.Equal(value == expected ? 0 : 1, log.Tail.Count(l => l.Contains("is not a duration of", StringComparison.Ordinal)));
    }

    /// <summary>
    /// An interstitial far longer than any setting allows (given to the SDK directly, past the settings' check)
    /// still ends: its countdown is held to the longest interstitial and counted in double precision, where a
    /// single-precision count of 600,000 s stood still under a frame's sixtieth of a second.
    /// </summary>
    [Fact]
    public void An_interstitial_longer_than_its_range_still_ends_and_play_goes_on()
    {
        // The settings record goes straight to the SDK, so the range check in GameSettings.Load
        // does not see the 600,000.
        using var game = AdGame.Start(ctx => new LocalAdvertising(LocalSettings() with { InterstitialSeconds = 600000f }, ctx.Random, ctx.Log));
        var sdk = (LocalAdvertising)game.Host.Context.GetService<IAdvertising>()!;
        game.Host.RunSeconds(1.6f);
        game.Ads.ShowInterstitial();
        game.Host.Step();
        Assert.True(game.Scene.Find(LocalAdvertising.CanvasName)!.ActiveSelf);
        // 600,000 s is cut to 60 s, so the first number shown is already the limit.
        Assert.Equal("60", game.Scene.Find("AdCountdown")!.GetComponent<UiText>()!.Text);
        Assert.Equal(0f, game.Scene.Time.TimeScale);

        game.Host.RunSeconds(30f);
        Assert.Equal("30", game.Scene.Find("AdCountdown")!.GetComponent<UiText>()!.Text);
        // Together with the 30 s before, this runs just past the 60 s limit, so nothing may
        // remain.
        game.Host.RunSeconds(30.1f);
        Assert.Equal(0, sdk.RemainingSeconds);
        Assert.True(game.Scene.Find(LocalAdvertising.CloseButtonName)!.ActiveSelf);

        game.TapUi(LocalAdvertising.CloseButtonName);
        game.Host.Step();
        Assert.False(game.Scene.Find(LocalAdvertising.CanvasName)!.ActiveSelf);
        // Unlike in the paused case, play was running before this ad, so closing it must set time
        // going again.
        Assert.Equal(1f, game.Scene.Time.TimeScale);
        Assert.Equal(0, game.Host.Exceptions);
    }

    /// <summary>
    /// A null text means that no file is written. The text "null" is valid JSON that yields no
    /// object, so it gets a message of its own.
    /// </summary>
    [Theory]
    [InlineData(null, "not found")]
    [InlineData("", "is not valid settings JSON")]
    [InlineData("{ \"ads\": { \"appId\": ", "is not valid settings JSON")]
    [InlineData("{ \"ads\": { \"fillRate\": \"high\" } }", "is not valid settings JSON")]
    [InlineData("null", "holds no settings")]
    public void A_missing_or_unreadable_settings_file_gives_the_development_defaults_with_a_log_line(string? text, string why)
    {
        var dir = Directory.CreateTempSubdirectory("gatehold-settings-").FullName;
        try
        {
            var path = Path.Combine(dir, GameSettings.FileName);
            if (text != null)
            {
                File.WriteAllText(path, text);
            }

            using var log = new GameLog(null, console: false);
            var settings = GameSettings.Load(path, log);
            // Compares the whole settings object, so a single value kept from a half-read file
            // would fail the test.
            Assert.Equal(GameSettings.Defaults, settings);
            Assert.True(log.Contains($"settings: {path} {why}"), string.Join("\n", log.Tail));
            Assert.True(log.Contains("using the development defaults"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The build's file beside the executable is never moved: what is not a plain small file is ignored with one line.</summary>
    [Theory]
    [InlineData("fifo", "is a fifo, not a file")]
    [InlineData("oversized", "is more than 1048576 bytes")]
    [InlineData("link to /dev/zero", "is a link, not a file")]
    public async Task A_build_settings_file_that_is_not_a_plain_small_file_is_ignored_where_it_is(string kind, string why)
    {
        // The cases need a named pipe and /dev/zero, so on other systems the test ends here
        // without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var dir = Directory.CreateTempSubdirectory("gatehold-settings-").FullName;
        try
        {
            var path = Path.Combine(dir, GameSettings.FileName);
            switch (kind)
            {
                case "fifo":
                    Platform.PlainFileTests.MakeFifo(path);
                    break;
                case "oversized":
                    // Two braces around MaxBytes spaces make valid JSON two bytes over the limit,
                    // so the size is the sole reason to refuse it.
                    File.WriteAllText(path, "{" + new string(' ', GameSettings.MaxBytes) + "}");
                    break;
                default:
                    File.CreateSymbolicLink(path, "/dev/zero");
                    break;
            }

            using var log = new GameLog(null, console: false);
            // Opening a pipe without a writer can block and /dev/zero has no end, so the load runs
            // on another thread and a hang becomes a failure after ten seconds.
            var settings = await Task.Run(() => GameSettings.Load(path, log)).WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal(GameSettings.Defaults, settings);
            Assert.Equal([$"settings: {path} {why}; using the development defaults"], log.Tail);
            // The folder must still hold this one entry under its old name: nothing was moved
            // aside and nothing was added.
            Assert.Equal([path], Directory.GetFileSystemEntries(dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Settings_values_override_the_defaults_and_bad_ones_fall_back_with_a_log_line()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("gatehold-settings-").FullName, GameSettings.FileName);
        // The text also has a comment and a section that the expected settings do not use; neither
        // may stop the valid values from being read.
        File.WriteAllText(path, """
            {
              // a build for the test lab
              "ads": { "appId": "lab-app-1", "interstitialAdUnitId": "", "fillRate": 1.7, "loadSeconds": -2, "rewardedSeconds": 3 },
              "store": { "link": "ignored for now" }
            }
            """);
        using var log = new GameLog(null, console: false);
        var ads = GameSettings.Load(path, log).Ads;
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);

        var d = GameSettings.Defaults.Ads;
        // A fill rate of 1.7 becomes 1, the negative load time and the empty ad unit id go back to
        // their defaults, and the 3 s rewarded ad is in range and stays.
        Assert.Equal(d with { AppId = "lab-app-1", FillRate = 1f, RewardedSeconds = 3f }, ads);
        Assert.True(log.Contains("ads.FillRate = 1.7 lies outside 0..1"));
        Assert.True(log.Contains("ads.LoadSeconds = -2 is not a duration"));
        Assert.True(log.Contains("ads.InterstitialAdUnitId is empty"));
    }

    /// <summary>A file that names a few values keeps every other value's default, in each section, without a line.</summary>
    [Fact]
    public void Settings_left_out_of_the_file_keep_their_defaults()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("gatehold-settings-").FullName, GameSettings.FileName);
        // The three sections are named with one value or none, so each has to fill in the rest by
        // itself; the empty rateUs keeps all its defaults.
        File.WriteAllText(path, """{ "ads": { "appId": "lab-app-1" }, "purchases": { "storeId": "lab-store" }, "rateUs": {} }""");
        using var log = new GameLog(null, console: false);
        var settings = GameSettings.Load(path, log);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);

        var d = GameSettings.Defaults;
        Assert.Equal(d with { Ads = d.Ads with { AppId = "lab-app-1" }, Purchases = d.Purchases with { StoreId = "lab-store" } }, settings);
        // The line about reading the file is the sole one: values left out are not reported.
        Assert.Equal([$"settings: read {path}"], log.Tail);
    }

    [Fact]
    public void The_shipped_settings_file_sits_beside_the_executable_and_the_host_gets_the_local_sdk()
    {
        using var log = new GameLog(null, console: false);
        Assert.True(File.Exists(GameSettings.DefaultPath));
        // The shipped file has to carry the same values as GameSettings.Defaults, so a change to
        // one needs the same change to the other.
        Assert.Equal(GameSettings.Defaults, GameSettings.LoadBesideExecutable(log));
        // A failed load would give the same defaults, so the missing fallback line is what shows
        // that the file was really read.
        Assert.False(log.Contains("using the development defaults"));

        // No SDK is registered here, so the host has to put in the advertising service and the
        // settings itself.
        using var host = GameHost.Start(new HostOptions { Scenes = GameScenes.Catalog() });
        Assert.IsType<LocalAdvertising>(host.Context.GetService<IAdvertising>());
        Assert.Equal(GameSettings.Defaults, host.Context.GetService<GameSettings>());
    }
}
