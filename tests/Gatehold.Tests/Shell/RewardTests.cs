/*
 * Checks the daily reward and the timed chest, from the service's saved state up to the HUD
 * buttons and panels. Time is under the tests' control: a manual wall clock decides the day of a
 * claim, while the chest counts seconds of play that are added by hand or by stepping the host.
 * Tests of the whole path run a game session; those about prizes, kills and saved state build the
 * service on a store of their own. What was paid is measured as the difference in the wallet's
 * totals before and after.
 */
using Gatehold.Flow;
using Gatehold.Platform;
using Gatehold.Platform.Rewards;
using Gatehold.Platform.Storage;
using Gatehold.Platform.Ui;
using Gatehold.Shell;
using Gatehold.Tests.Game;

namespace Gatehold.Tests.Shell;

public sealed class RewardTests
{
    /// <summary>
    /// Half an hour before midnight in its own time zone, so that a step of two hours crosses into
    /// Tuesday.
    /// </summary>
    private static readonly DateTimeOffset Monday = new(2025, 3, 10, 23, 30, 0, TimeSpan.FromHours(1));

    /// <summary>
    /// Puts a manual clock into the session and steps once, so the HUD has seen the new day before
    /// the caller looks. A restarted session needs it again.
    /// </summary>
    private static ManualWallClock Clock(GameSession game, DateTimeOffset at)
    {
        var clock = new ManualWallClock(at);
        game.Host.Context.WallClock = clock;
        game.Host.Step();
        return clock;
    }

    private static RewardService Service(GameSession game) => game.Host.Context.GetService<RewardService>()!;

    private static (float Coins, float Diamonds) Totals(GameSession game) => (game.Prefs.GetTotalCoin(), game.Prefs.GetTotalDiamond());

    /// <summary>
    /// Counts since the session's sound output was made, so callers compare two readings. It fails
    /// if the output is not the silent one.
    /// </summary>
    private static int CoinSounds(GameSession game) => Assert.IsType<SilentSoundOut>(game.Scene.Context.GetService<ISoundOut>()).Count(Sfx.Coin);

    /// <summary>Opens the daily panel from the HUD and presses CLAIM if it is shown; returns what it paid
    /// (a payment sounds the coins once, no payment not at all).</summary>
    private static (float Coins, float Diamonds) ClaimThroughHud(GameSession game)
    {
        var before = Totals(game);
        var sounds = CoinSounds(game);
        game.TapUi("DailyButton");
        Assert.Equal(MainScreen.DailyReward, game.GM.MainState.Screen());
        Assert.False(game.GM.StartGame);
        // The claim button is hidden when nothing is due. The panel is then only opened and
        // closed, and the result is (0, 0).
        if (game.Scene.Find("DailyClaimButton")!.ActiveInHierarchy)
        {
            game.TapUi("DailyClaimButton");
        }

        game.TapUi("DailyCloseButton");
        Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
        Assert.True(game.GM.StartGame);
        var after = Totals(game);
        // The sound is tied to the payment: a rise in coins must come with exactly one more coin
        // sound, and no rise with none.
        Assert.Equal(after.Coins > before.Coins ? 1 : 0, CoinSounds(game) - sounds);
        return (after.Coins - before.Coins, after.Diamonds - before.Diamonds);
    }

    [Fact]
    public void The_daily_reward_pays_once_a_day_builds_a_streak_and_never_pays_twice_when_the_clock_goes_back()
    {
        using var game = GameSession.Start();
        var clock = Clock(game, Monday);
        // Prizes are multiples of this unit, and the diamonds grow by day: 1 unit and 1 diamond on
        // day 1, 1.5 units rounded and 2 on day 2, 2 units and 3 on day 3.
        var unit = RewardHub.CoinUnit(game.Prefs);
        Assert.True(game.Scene.Find("DailyBadge")!.ActiveInHierarchy);

        Assert.Equal((unit, 1f), ClaimThroughHud(game));
        Assert.Equal((0f, 0f), ClaimThroughHud(game));
        Assert.False(game.Scene.Find("DailyBadge")!.ActiveInHierarchy);

        // Two hours later it is Tuesday: day 2 of the streak.
        clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal((MathF.Round(1.5f * unit), 2f), ClaimThroughHud(game));

        // The clock set back to Monday, then to Sunday: nothing, also after a restart. (Further back is a
        // clock error, below.)
        clock.Now = Monday;
        Assert.Equal((0f, 0f), ClaimThroughHud(game));
        clock.Now = Monday.AddDays(-1);
        Assert.Equal((0f, 0f), ClaimThroughHud(game));
        game.Restart();
        Clock(game, Monday.AddDays(-1));
        Assert.Equal((0f, 0f), ClaimThroughHud(game));
        // The refused claims at earlier dates have left the streak of Monday and Tuesday as it
        // was.
        Assert.Equal(2, Service(game).Streak);

        // Wednesday carries the streak on; a missed day starts it again at day 1.
        game.Host.Context.WallClock = new ManualWallClock(Monday.AddDays(2));
        // The last paid day is Tuesday, so Wednesday is the next in line and pays as day 3.
        Assert.Equal((2f * unit, 3f), ClaimThroughHud(game));
        game.Host.Context.WallClock = new ManualWallClock(Monday.AddDays(4));
        // Now it is Friday with Thursday unclaimed, so the streak already reads 0 before the claim
        // makes it 1.
        Assert.Equal(0, Service(game).Streak);
        Assert.Equal((unit, 1f), ClaimThroughHud(game));
        Assert.Equal(1, (int)game.Host.BuildReport()["rewards"]!["dailyStreak"]!);
    }

    [Fact]
    public void Seven_days_in_a_row_pay_growing_prizes_then_the_streak_starts_again()
    {
        var store = new MemoryPreferenceStore();
        var clock = new ManualWallClock(Monday);
        // The service gets a function that returns the clock, and this one clock is moved on
        // between claims.
        var service = new RewardService(store, () => clock, new GameLog(null, console: false));
        var wallet = new StoreWallet(store);
        var paid = new List<RewardPrize>();
        // Eight days, one more than the cycle, to show that the day after the seventh pays as day
        // 1 again.
        for (var d = 0; d < 8; d++)
        {
            Assert.True(service.TryClaimDaily(wallet, 100f, out var prize));
            // A second claim on the same day is refused, and the sum below shows that it added no
            // coins.
            Assert.False(service.TryClaimDaily(wallet, 100f, out _));
            paid.Add(prize);
            clock.Advance(TimeSpan.FromDays(1));
        }

        Assert.Equal([100f, 150f, 200f, 300f, 400f, 500f, 800f, 100f], paid.Select(p => p.Coins));
        Assert.Equal([1f, 2f, 3f, 4f, 6f, 8f, 12f, 1f], paid.Select(p => p.Diamonds));
        // The eight prizes come to 2550 coins, so the wallet goes from 1234.5 to 3784.5; a prize
        // reported but not paid would show here.
        Assert.Equal(paid.Sum(p => p.Coins), wallet.Coins - StoreWallet.StartCoins);
    }

    /// <summary>A store that loses power after a number of writes: every write after that fails, as in a killed process.</summary>
    private sealed class DyingStore(IPreferenceStore inner, int writes) : IPreferenceStore
    {
        /// <summary>
        /// Writes that may still succeed. It goes on falling below zero, so the store stays dead
        /// once it has failed.
        /// </summary>
        private int left = writes;

        /// <summary>
        /// Called ahead of the inner write, so a failed write changes nothing on the disk. With
        /// writes = 2 the first two calls see 2 and 1 and pass; the third sees 0 and throws.
        /// </summary>
        private void Write()
        {
            if (left-- <= 0)
            {
                throw new IOException("killed");
            }
        }

        /// <summary>
        /// Reads are not counted and go on working after the kill.
        /// </summary>
        public bool HasKey(string key) => inner.HasKey(key);

        public void DeleteKey(string key)
        {
            Write();
            inner.DeleteKey(key);
        }

        public int GetInt(string key, int fallback = 0) => inner.GetInt(key, fallback);

        public float GetFloat(string key, float fallback = 0) => inner.GetFloat(key, fallback);

        public long GetLong(string key, long fallback = 0) => inner.GetLong(key, fallback);

        public void SetLong(string key, long value)
        {
            Write();
            inner.SetLong(key, value);
        }

        // One transaction: it dies whole.
        public void SetMany(ReadOnlySpan<PreferenceChange> changes)
        {
            // Counts once however many changes the span holds, so the kill points of a claim do
            // not depend on how many keys it writes together.
            Write();
            inner.SetMany(changes);
        }

        public string GetString(string key, string fallback = "") => inner.GetString(key, fallback);

        public void SetInt(string key, int value)
        {
            Write();
            inner.SetInt(key, value);
        }

        public void SetFloat(string key, float value)
        {
            Write();
            inner.SetFloat(key, value);
        }

        public void SetString(string key, string value)
        {
            Write();
            inner.SetString(key, value);
        }

        public void Idle()
        {
        }

        public void Dispose()
        {
        }
    }

    /// <summary>
    /// Keeps the totals in the same store as the claim. Through a DyingStore a payment therefore
    /// uses up a write and can fail, just like the claim's own records.
    /// </summary>
    private sealed class StoreWallet(IPreferenceStore store) : IRewardWallet
    {
        /// <summary>
        /// The total while the key has never been written; reading it writes nothing, so it does
        /// not move the kill points.
        /// </summary>
        public const float StartCoins = 1234.5f;

        public float Coins => store.GetFloat("COIN", StartCoins);

        public float Diamonds => store.GetFloat("TOTALDIAMOND", 20f);

        /// <summary>
        /// One write per payment. Coins and diamonds are separate writes, which is what makes a
        /// kill between them possible.
        /// </summary>
        public void AddCoins(float amount) => store.SetFloat("COIN", Coins + amount);

        public void AddDiamonds(float amount) => store.SetFloat("TOTALDIAMOND", Diamonds + amount);
    }

    [Theory]
    [InlineData(0)] // killed before the claim was written: nothing paid, still claimable
    [InlineData(1)] // after the claim was written
    [InlineData(2)] // after the coins were paid
    [InlineData(3)] // after the diamonds were paid, before the claim was closed
    [InlineData(4)] // not killed
    public void A_daily_claim_killed_at_any_moment_is_paid_exactly_once(int writesBeforeKill)
    {
        // Stands for what survives the kill. The dying store only wraps it, so the second service
        // below starts from whatever was written in time.
        var disk = new MemoryPreferenceStore();
        var clock = new ManualWallClock(Monday);
        var log = new GameLog(null, console: false);
        var dying = new DyingStore(disk, writesBeforeKill);
        try
        {
            // The IOException comes out through the claim as the kill would cut it off. With four
            // writes allowed it is not thrown.
            new RewardService(dying, () => clock, log).TryClaimDaily(new StoreWallet(dying), 100f, out _);
        }
        catch (IOException)
        {
        }

        // The next start settles what was written, then the claim of the day is refused or made.
        var wallet = new StoreWallet(disk);
        var service = new RewardService(disk, () => clock, log);
        // Settling comes before the new claim and pays what is still owed. With 2 writes, the
        // claim and the coins are on disk and the diamonds failed, so only the diamonds are added
        // here.
        service.Settle(wallet);
        Assert.False(service.HasUnsettledClaim);
        // Pays only in the case of 0 writes, where no claim was recorded. In the others the day is
        // already taken, so the result is not checked here.
        service.TryClaimDaily(wallet, 100f, out _);
        Assert.False(service.TryClaimDaily(wallet, 100f, out _));
        // 1234.5 + 100 = 1334.5 in all five cases: less means a lost payment, more a double one.
        Assert.Equal(StoreWallet.StartCoins + 100f, wallet.Coins);
        Assert.Equal(21f, wallet.Diamonds);
    }

    [Fact]
    public void A_last_claim_dated_ahead_of_the_clock_is_a_clock_error_and_a_clock_past_the_calendar_offers_nothing()
    {
        // Claimed on day 4 of a streak at a clock ten days ahead; the clock put right since.
        using (var ahead = GameSession.Start(store => store.SetString(RewardService.StateKey, ClaimedOn(Monday.AddDays(10), streak: 4))))
        {
            Clock(ahead, Monday);
            var unit = RewardHub.CoinUnit(ahead.Prefs);
            // Pays as day 1, not day 5: the streak that came with the wrong date is dropped
            // together with it.
            Assert.Equal((unit, 1f), ClaimThroughHud(ahead));
            Assert.Equal((0f, 0f), ClaimThroughHud(ahead));
            // Logged once although the panel was opened twice, since the first claim replaced the
            // bad date.
            Assert.Single(ahead.Host.Context.Log.Tail, l => l.Contains("taken as a clock error", StringComparison.Ordinal));
            ahead.Host.Context.WallClock = new ManualWallClock(Monday.AddDays(1));
            Assert.Equal((MathF.Round(1.5f * unit), 2f), ClaimThroughHud(ahead));
        }

        // Two days ahead is within what time zones and a clock a little off explain: wait for it.
        using var game = GameSession.Start(store => store.SetString(RewardService.StateKey, ClaimedOn(Monday.AddDays(2), streak: 4)));
        Clock(game, Monday);
        // The saved claim is dated Wednesday and the clock says Monday, so nothing is due and the
        // date is kept.
        Assert.Equal((0f, 0f), ClaimThroughHud(game));

        // A clock in the year 10000 has no date: the panel opens and offers nothing.
        game.Host.Context.WallClock = new PastTheCalendar();
        Assert.Equal((0f, 0f), ClaimThroughHud(game));
        game.Get<RewardHub>().Refresh();
        Assert.False(game.Scene.Find("DailyBadge")!.ActiveInHierarchy);
        // Reading that clock throws, so the count of 0 shows the error was dealt with before it
        // reached the host.
        Assert.Equal(0, game.Host.Exceptions);
    }

    [Fact]
    public void The_chest_counts_play_past_524288_seconds_and_an_old_float_count_goes_on()
    {
        // Uses a real SQLite store in a folder of its own, because the second half has to read
        // back what the first half left on disk.
        var dir = Directory.CreateTempSubdirectory("gatehold-chest-").FullName;
        var log = new GameLog(null, console: false);
        try
        {
            // A save of an earlier version: 2^19 s in the float count, where a float stops counting frames.
            using (var store = SqlitePreferenceStore.Open(dir, log))
            {
                // From 2^19 on, neighbouring floats are 1/16 s apart. A frame of 1/60 s is less
                // than half of that, so adding it to a float gives the same number back.
                store.SetFloat(RewardService.OldPlayKey, 524288f);
                // The chest has been counting since 523900, so 388 of its 900 seconds are already
                // done.
                store.SetString(RewardService.StateKey, """{"LastDay":-1,"Streak":0,"ChestFrom":523900,"Pending":null}""");
                var service = new RewardService(store, () => new ManualWallClock(Monday), log);
                Assert.Equal(524288d, service.PlaySeconds);
                // The old key is removed once its count is carried over, so it cannot be taken
                // over a second time.
                Assert.False(store.HasKey(RewardService.OldPlayKey));
                service.GameStarted();
                // 36000 frames of 1/60 s make 600 s. With the 388 from before that is 988, past
                // the 900 the chest needs.
                for (var i = 0; i < 60 * 60 * 10; i++)
                {
                    service.AddPlay(1f / 60f);
                }

                Assert.Equal(524288d + 600d, service.PlaySeconds, 0.01);
                Assert.True(service.ChestReady);
                Assert.True(service.TryOpenChest(new StoreWallet(store), new RewardPrize(1f, 0f)));
                // Another 300 s after the opening, which should leave 600 of the next 900.
                for (var i = 0; i < 60 * 60 * 5; i++)
                {
                    service.AddPlay(1f / 60f);
                }
            }

            using (var store = SqlitePreferenceStore.Open(dir, log))
            {
                var service = new RewardService(store, () => new ManualWallClock(Monday), log);
                // The test makes no save call before the first store closes, so the service must
                // have stored the play time by itself.
                Assert.Equal(524288d + 900d, service.PlaySeconds, 0.01);
                Assert.Equal(600f, service.ChestSecondsLeft, 0.01f);
            }
        }
        finally
        {
            log.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Builds the saved state of a settled claim: Pending is null and the day is stored as a day
    /// number, taken from the date in the value's own time zone. With $$ only the double braces are
    /// filled in, so the single ones stay as JSON.
    /// </summary>
    private static string ClaimedOn(DateTimeOffset day, int streak) =>
        $$"""{"LastDay":{{DateOnly.FromDateTime(day.DateTime).DayNumber}},"Streak":{{streak}},"ChestFrom":0,"Pending":null}""";

    /// <summary>A clock set past the year 9999: the time has no date the runtime can make.</summary>
    private sealed class PastTheCalendar : IWallClock
    {
        /// <summary>
        /// Throws and returns nothing, since a DateTimeOffset cannot hold a year past 9999.
        /// </summary>
        public DateTimeOffset Now => throw new ArgumentOutOfRangeException(nameof(Now), "The UTC time represented when the offset is applied must be between year 0 and 10,000.");
    }

    [Fact]
    public void An_unreadable_reward_state_is_kept_aside_and_the_rewards_start_afresh()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(RewardService.StateKey, "{not json");
        var log = new GameLog(null, console: false);
        var service = new RewardService(store, () => new ManualWallClock(Monday), log);
        Assert.True(service.DailyClaimable);
        // The text is kept word for word under a second key, so starting afresh does not destroy
        // it.
        Assert.Equal("{not json", store.GetString(RewardService.StateKey + ".unreadable"));
        Assert.True(log.Contains("rewards: the saved reward state cannot be read"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_huds_chest_rattles_only_while_it_is_ready_and_not_with_reduced_motion(bool reduced)
    {
        using var game = GameSession.Start(ads: AdsMode.None);
        // Added after the session has started, so the icon has to look the setting up while it
        // runs.
        game.Scene.Context.AddService(new UserSettings { ReducedMotion = reduced });
        var icon = game.Scene.Find("ChestIcon")!.GetComponent<UiRect>()!;
        var rest = icon.AnchoredPosition;

        // Gives the largest distance from rest over 180 steps. One reading could fall on a moment
        // when the shaking icon passes through its rest position.
        float Swing()
        {
            var most = 0f;
            for (var i = 0; i < 180; i++)
            {
                game.Host.Step(1);
                most = MathF.Max(most, System.Numerics.Vector2.Distance(icon.AnchoredPosition, rest));
            }

            return most;
        }

        Assert.Equal(0f, Swing());
        Service(game).AddPlay(RewardService.ChestSeconds);
        var ready = Swing();
        // Capping at 1 turns any swing of a pixel or more into exactly 1, so one line serves both
        // cases: at least a pixel when ready, none at all with reduced motion.
        Assert.Equal(reduced ? 0f : 1f, MathF.Min(ready, 1f));
        Assert.True(ready < 6f, $"a gentle shake, {ready} px");

        // Opened, the chest waits again and its picture comes back to rest.
        Assert.True(Service(game).TryOpenChest(new Gatehold.Progress.PlayerWallet(game.Prefs), new RewardPrize(1f, 1f)));
        game.Host.Step(2);
        Assert.Equal(rest, icon.AnchoredPosition);
    }

    [Fact]
    public void The_free_chest_comes_after_fifteen_minutes_of_play_not_of_pause()
    {
        using var game = GameSession.Start(ads: AdsMode.None);
        var service = Service(game);
        Assert.Equal(RewardService.ChestSeconds, (float)game.Host.BuildReport()["rewards"]!["nextChestSeconds"]!, 1f);
        // Leaves two seconds to go, so the pause and the play after it decide when the chest gets
        // ready.
        service.AddPlay(RewardService.ChestSeconds - 2f);

        // Paused, the chest's clock stands still.
        game.Host.KeyPress(GameKey.Escape);
        game.Host.Step(600);
        // 600 steps would have been more than enough for two seconds, so the remainder is
        // unchanged only if pausing stops the count.
        Assert.Equal(2f, service.ChestSecondsLeft, 0.1f);
        game.Host.KeyPress(GameKey.Escape);
        game.Host.Step(150);
        Assert.True(service.ChestReady);
        Assert.Equal("OPEN", game.Scene.Find("ChestTime")!.GetComponent<UiText>()!.Text);

        var before = game.Prefs.GetTotalCoin();
        var sounds = CoinSounds(game);
        game.TapUi("ChestButton");
        Assert.Equal(MainScreen.TimedReward, game.GM.MainState.Screen());
        Assert.False(game.Scene.Find("ChestAdButton")!.ActiveInHierarchy);
        // The panel's main control opens the chest on this press and closes the panel on the next
        // one, below.
        game.TapMainControl();
        Assert.Equal(before + RewardHub.CoinUnit(game.Prefs), game.Prefs.GetTotalCoin());
        Assert.Equal(sounds + 1, CoinSounds(game));
        // The wait starts again in full from the moment of opening.
        Assert.Equal(RewardService.ChestSeconds, service.ChestSecondsLeft, 0.1f);
        game.TapMainControl();
        Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
        Assert.True(game.GM.StartGame);

        // A second press of the open control (or a restart) pays nothing more.
        Assert.False(service.TryOpenChest(new Gatehold.Progress.PlayerWallet(game.Prefs), new RewardPrize(1f, 1f)));
        game.Restart();
        Assert.False(Service(game).ChestReady);
    }

    [Fact]
    public void The_chest_advertisement_control_waits_for_an_interstitial_and_takes_five_minutes_off()
    {
        using var game = GameSession.Start();
        game.TapUi("ChestButton");
        var ad = game.Scene.Find("ChestAdButton")!.GetComponent<UiButton>()!;
        Assert.False(ad.Interactable);
        var ads = game.Get<Gatehold.Rewards.AdController>();
        // Bounded at 600 steps, so an advertisement that never loads fails the assertion below and
        // does not loop for ever.
        for (var i = 0; i < 600 && !ads.InterstitialLoaded; i++)
        {
            game.Host.Step();
        }

        Assert.True(ads.InterstitialLoaded);
        // One more step lets the open panel notice that the advertisement has loaded.
        game.Host.Step();
        Assert.True(ad.Interactable);
        var left = Service(game).ChestSecondsLeft;
        game.TapUi("ChestAdButton");
        Assert.Equal(left - TimedRewardController.AdSeconds, Service(game).ChestSecondsLeft, 0.1f);
    }

    [Fact]
    public void Panel_titles_fade_in_on_real_time_while_the_game_is_paused_and_again_each_showing()
    {
        using var game = GameSession.Start();
        // The panel is still closed, so the search has to include inactive objects.
        var title = game.Scene.Find("Screen2 DailyReward")!.Transform.GameObject.GetComponentInChildren<FadeInScript>(includeInactive: true)!.GetComponent<UiText>()!;
        game.TapUi("DailyButton");
        Assert.InRange(title.Alpha, 0f, 0.1f);
        // The open panel holds the game paused, so a fade driven by scaled time would still be at
        // 0 after these steps.
        game.Host.Step(30);
        Assert.InRange(title.Alpha, 0.2f, 0.95f);
        game.Host.Step(35);
        Assert.Equal(1f, title.Alpha);
        game.TapUi("DailyCloseButton");
        // Closing puts the alpha back to 0; otherwise the next showing would start with the title
        // already visible.
        Assert.Equal(0f, title.Alpha);
        game.TapUi("DailyButton");
        Assert.InRange(title.Alpha, 0f, 0.1f);
    }
}
