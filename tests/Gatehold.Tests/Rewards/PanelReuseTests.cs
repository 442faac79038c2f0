using System.Numerics;
using System.Text;
using Gatehold.Flow;
using Gatehold.Platform;
using Gatehold.Platform.Ads;
using Gatehold.Platform.Storage;
using Gatehold.Platform.Ui;
using Gatehold.Progress;
using Gatehold.Rewards;
using Gatehold.Tests.Game;

namespace Gatehold.Tests.Rewards;

/// <summary>
/// What the panels and taps outside the board keep from one showing to the next (the ad's card, the supply drop,
/// the Rage look, the prize panels' texts and handlers): played through the pointer on the real scene, a second
/// showing looks as the first did and, once the first has been seen, allocates nothing.
/// </summary>
[Collection(AllocationCounts.Name)]
public sealed class PanelReuseTests
{
    [Fact]
    public void The_ad_card_shown_again_starts_as_a_new_one_and_a_second_continue_after_an_ad_allocates_nothing()
    {
        // A first interstitial, on a card never shown before.
        string freshInterstitial;
        using (var fresh = GameSession.Start())
        {
            WaitForAds(fresh);
            fresh.TapUi("ChestButton");
            fresh.TapUi("ChestAdButton");
            fresh.Host.Step();
            freshInterstitial = Card(fresh.Scene);
        }

        using var game = GameSession.Start(s => s.SetInt(PlayerPreferences.WAVE, 7));

        // A full board: the timer's free turrets find no room (a new one would be a new copy).
        foreach (var slot in game.GM.Board.Slots)
        {
            game.Place(1, slot);
        }

        WaitForAds(game);
        game.GM.HitCastle(6f);
        game.TapUi("ContinueAdButton");
        var freshRewarded = Card(game.Scene);
        Assert.Contains("AdCountdown on '10'", freshRewarded, StringComparison.Ordinal);

        // Skipped early: the card says SKIP in grey. The interstitial after it reads as a first one.
        game.Host.RunSeconds(2f);
        Assert.Contains("Label on 'SKIP'", Card(game.Scene), StringComparison.Ordinal);
        game.TapUi(LocalAdvertising.CloseButtonName);
        game.Host.Step();
        Assert.False(game.Scene.Find(LocalAdvertising.CanvasName)!.ActiveSelf);
        game.TapUi("ReturnButton");
        WaitForAds(game);
        game.TapUi("ChestButton");
        game.TapUi("ChestAdButton");
        game.Host.Step();
        Assert.Equal(freshInterstitial, Card(game.Scene));
        game.Host.RunSeconds(5.5f);
        game.TapUi(LocalAdvertising.CloseButtonName);
        game.TapUi("ChestCloseButton");

        // Watched to the end twice: from the second game over's continue to the end of its countdown (the card
        // shown, counting down, the reward earned) nothing is allocated. The close loads the next ad (a new ad
        // object) and the paid continue brings a zombie back; neither is measured.
        for (var round = 0; round < 2; round++)
        {
            WaitForAds(game);
            game.GM.HitCastle(6f);
            game.Host.Step();
            Assert.Equal(MainScreen.GameOver, game.GM.MainState!.Screen());
            var day = game.Prefs.GetWave();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            game.TapUi("ContinueAdButton");
            var spent = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var card = Card(game.Scene);
            bytes = GC.GetAllocatedBytesForCurrentThread();
            game.Host.RunSeconds(10.5f);
            spent += GC.GetAllocatedBytesForCurrentThread() - bytes;
            Assert.Contains("AdHint on 'Reward earned!'", Card(game.Scene), StringComparison.Ordinal);
            game.TapUi(LocalAdvertising.CloseButtonName);
            game.Host.Step(2);
            Assert.Equal(freshRewarded, card);
            Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
            Assert.Equal(day, game.Prefs.GetWave());
            Assert.False(game.Scene.Find(LocalAdvertising.CanvasName)!.ActiveSelf);
            if (round == 1)
            {
                Assert.True(spent == 0, $"the second continue after an ad allocated {spent} bytes");
            }
        }

        Assert.Single(game.Scene.Ui.Canvases, c => c.GameObject.Name == LocalAdvertising.CanvasName);
        Assert.Equal(0, game.Host.Exceptions);
    }

    /// <summary>
    /// A supply drop is a kept copy: tapped, spun before the camera and collected, it comes back as a later drop,
    /// turned and placed as the template is, and its panel reads as before. From the third round on (the first
    /// ones make the copies, the labels' buffers and the confetti's tweens) a whole round allocates nothing: the
    /// drop, its flight to the camera, the offer, the collect, the confetti and the panel's close.
    /// </summary>
    [Fact]
    public void A_supply_drop_collected_comes_back_as_the_next_drop_and_a_whole_round_allocates_nothing()
    {
        using var game = GameSession.Start();
        FullBoardAndNoZombies(game);
        game.Host.RunSeconds(2f);
        var copies = new List<GameObject>();
        string? firstMoney = null;
        for (var round = 0; round < 5; round++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            game.GM.SpawnDrop();
            var drop = game.GM.DropItem!;
            var spin = drop.FindChild(GameManager.DropSpinName)!.Transform;
            var start = (drop.Transform.LocalRotation, spin.LocalRotation, drop.Transform.LocalScale, drop.Tag, drop.ActiveSelf);
            game.Host.RunSeconds(1.5f);
            var at = game.Host.ScreenPointOf(drop.Transform.Position + new Vector3(0f, 0.6f, 0f));
            game.Host.Tap(at);
            game.Host.RunSeconds(2.5f);
            var panel = game.GM.MainState!.Current!.GetComponent<UnlockedDropCanvas>()!;
            var offered = panel.Offered;
            game.TapUi("collectButtonDrop");
            game.Host.RunSeconds(1.5f);
            var spent = GC.GetAllocatedBytesForCurrentThread() - bytes;

            Assert.Equal((Quaternion.Identity, Quaternion.Identity, Vector3.One, "drop", true), start);
            Assert.True(offered, $"round {round}: the drop's prize was not offered");
            Assert.False(drop.Exists());
            Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
            firstMoney ??= panel.Money!.Text;
            Assert.Equal(firstMoney, panel.Money!.Text);
            Assert.Equal(panel.Adx + " X", panel.ButtonText!.Text);
            Assert.Equal(AbbreviationUtility.AbbreviateNumber(panel.MoneyVal * panel.Adx), panel.AdMoney!.Text);
            if (round < 2)
            {
                copies.Add(drop);
            }
            else
            {
                Assert.Contains(drop, copies);
                Assert.True(spent == 0, $"drop round {round} allocated {spent} bytes");
            }
        }

        Assert.Equal(0, game.Host.Exceptions);
    }

    /// <summary>
    /// The level-up panel opened again (with the interstitial it asks for) shows its new level and prize and, once
    /// the first ones have been seen, allocates nothing from the HUD's press to the collect and the wait after it:
    /// its texts are written as characters, its handlers and the wait's end are made once, the ad's card is kept.
    /// The slot it unlocks at the end is the board's business and is not measured.
    /// </summary>
    [Fact]
    public void A_level_up_opened_again_reads_its_new_level_and_allocates_nothing_up_to_the_unlock()
    {
        using var game = GameSession.Start();
        FullBoardAndNoZombies(game);
        WaitForAds(game);
        var gm = game.GM;
        var panel = gm.MainState!.GetScreen((int)MainScreen.LevelUp).GetComponent<LevelUpManager>()!;
        for (var round = 0; round < 4; round++)
        {
            WaitForAds(game);
            game.Scene.Context.Prefs.SetFloat("EXP", game.Prefs.GetExpByLevel());
            gm.ShowOrHideLevelUpButton(true);
            game.Host.Step();
            var coins = game.Prefs.GetTotalCoin();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            game.TapUi("levelUpButton");
            game.Host.RunSeconds(5.5f);
            var spent = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Assert.Equal(MainScreen.LevelUp, gm.MainState.Screen());
            Assert.True(game.Scene.Find(LocalAdvertising.CanvasName) is { ActiveSelf: true }, "the level-up asks for an interstitial");
            game.TapUi(LocalAdvertising.CloseButtonName);
            Assert.Equal("Level " + game.Prefs.GetLevel(), panel.Level!.Text);
            Assert.Equal(AbbreviationUtility.AbbreviateNumber(panel.MoneyVal), panel.Money!.Text);

            bytes = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Tap(game.Host.ScreenPointOf(panel.CollectButton!.GetComponent<UiRect>()!));
            game.Host.RunSeconds(0.9f);
            spent += GC.GetAllocatedBytesForCurrentThread() - bytes;
            Assert.Equal(coins + panel.MoneyVal, game.Prefs.GetTotalCoin());
            Assert.Equal(MainScreen.LevelUp, gm.MainState.Screen());
            game.Host.RunSeconds(0.2f);
            Assert.Equal(MainScreen.Main, gm.MainState.Screen());
            if (round >= 2)
            {
                Assert.True(spent == 0, $"level-up {round} allocated {spent} bytes");
            }
        }

        Assert.Equal(0, game.Host.Exceptions);
    }

    /// <summary>
    /// The Rage mode's aura is a kept copy: the next Rage wears the last one's again, hung on the character where a
    /// new copy would be, with no embers left from before (its first frame is the first Rage's), and it goes with
    /// the mode.
    /// </summary>
    [Fact]
    public void The_next_Rage_wears_the_last_ones_aura_again_starting_as_the_first()
    {
        using var game = GameSession.Start();
        FullBoardAndNoZombies(game);
        var gm = game.GM;
        var copies = new List<GameObject>();
        (Vector3 Place, Vector3 Scale, int Embers, bool Playing)? first = null;
        for (var round = 0; round < 4; round++)
        {
            gm.ShowOrHideRageButton(true);
            game.TapUi("RageButton");
            var aura = gm.RageModeEffectGO!;
            var embers = aura.GetComponent<ParticleEmitter>()!;
            Assert.True(gm.RageMode);
            Assert.Same(gm.Character!.Transform, aura.Transform.Parent);
            Assert.Same(gm.RageModeMaterial, gm.RageModeMaterialContent!.Overlays[0]);
            var look = (aura.Transform.LocalPosition, aura.Transform.LocalScale, embers.Count, embers.Playing);
            first ??= look;
            Assert.Equal(first, look);

            game.Host.RunSeconds(30.5f);
            Assert.False(gm.RageMode);
            Assert.False(aura.Exists());
            Assert.Null(gm.RageModeEffectGO);
            Assert.Null(gm.RageModeMaterialContent.Overlays[0]);
            if (round < 2)
            {
                copies.Add(aura);
            }
            else
            {
                Assert.Contains(aura, copies);
            }
        }

        Assert.Equal(0, game.Host.Exceptions);
    }

    /// <summary>
    /// The turret store's rows are made once: shown again for a new highest level they read as the rows of a store
    /// never opened before (levels, offers, prices, pictures, places), and a store opened again and closed allocates
    /// nothing (its slide's ends, the rows' texts and handlers are kept).
    /// </summary>
    [Fact]
    public void The_turret_store_shows_its_rows_again_as_new_ones_and_a_second_opening_allocates_nothing()
    {
        static void Seed(IPreferenceStore s, int highest)
        {
            s.SetInt(PlayerPreferences.MAXTURRETLEVEL, highest);
            s.SetFloat(PlayerPreferences.TOTALCOIN, 1e6f);
            s.SetFloat(PlayerPreferences.TOTALDIAMOND, 20f);
        }

        string fresh;
        using (var first = GameSession.Start(s => Seed(s, 6)))
        {
            WaitForAds(first);
            OpenStore(first);
            fresh = StoreRows(first);
        }

        using var game = GameSession.Start(s => Seed(s, 3));
        FullBoardAndNoZombies(game);
        WaitForAds(game);
        OpenStore(game);
        var before = game.Get<TurretStoreManager>().Rows.ToList();
        Assert.Equal(2, before.Count);
        CloseStore(game);
        game.Prefs.SetMaxTurretLevel(6);

        OpenStore(game);
        Assert.Equal(fresh, StoreRows(game));
        Assert.Same(before[0], game.Get<TurretStoreManager>().Rows[0]);
        Assert.Same(before[1], game.Get<TurretStoreManager>().Rows[1]);
        CloseStore(game);
        Assert.DoesNotContain(game.Get<TurretStoreManager>().Content!.Transform.Children, c => c.GameObject.ActiveSelf);

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        OpenStore(game);
        var open = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var rows = StoreRows(game);
        bytes = GC.GetAllocatedBytesForCurrentThread();
        CloseStore(game);
        var close = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(fresh, rows);
        Assert.True(open == 0 && close == 0, $"the store opened again allocated {open} bytes, its close {close}");
    }

    /// <summary>
    /// The chest's and the daily reward's panels, written as characters, read as their strings did (the clock,
    /// the prize, the day of the streak), and opened again they allocate nothing.
    /// </summary>
    [Fact]
    public void The_chest_and_daily_panels_read_as_before_and_opened_again_allocate_nothing()
    {
        using var game = GameSession.Start();
        FullBoardAndNoZombies(game);
        game.Host.RunSeconds(1f);
        var chest = game.GM.MainState!.GetScreen((int)MainScreen.TimedReward).GetComponent<Gatehold.Shell.TimedRewardController>()!;
        var daily = game.GM.MainState.GetScreen((int)MainScreen.DailyReward).GetComponent<Gatehold.Shell.DailyRewardController>()!;
        var service = game.Get<Gatehold.Shell.RewardHub>().Service!;
        for (var round = 0; round < 3; round++)
        {
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            game.TapUi("ChestButton");
            var spent = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var prize = Gatehold.Shell.TimedRewardController.ChestPrize(game.Prefs);
            Assert.Equal("Next chest in " + Gatehold.Shell.RewardHub.Clock(service.ChestSecondsLeft) + " of play", chest.StatusText!.Text);
            Assert.Equal(AbbreviationUtility.AbbreviateNumber((long)prize.Coins), chest.CoinText!.Text);
            Assert.Equal(prize.Diamonds.ToString(System.Globalization.CultureInfo.InvariantCulture), chest.DiamondText!.Text);
            game.TapUi("ChestCloseButton");

            bytes = GC.GetAllocatedBytesForCurrentThread();
            game.TapUi("DailyButton");
            spent += GC.GetAllocatedBytesForCurrentThread() - bytes;
            var day = service.NextDay;
            Assert.Equal(service.DailyClaimable ? $"Day {day} of 7: claim it!" : $"Come back tomorrow for day {day}", daily.StatusText!.Text);
            game.TapUi("DailyCloseButton");
            if (round > 0)
            {
                Assert.True(spent == 0, $"opening {round} of the chest and the daily reward allocated {spent} bytes");
            }

            game.Host.RunSeconds(61f);
        }
    }

    /// <summary>
    /// The hero's equipment store fills its owned list again from entries made before: after a piece is bought, a
    /// reopened store reads as the store of a game started with that record and never opened (entries, places,
    /// pictures, prices, what can be pressed), its first entries are the same objects, and opened again and closed
    /// it allocates nothing.
    /// </summary>
    [Fact]
    public void The_equipment_store_opened_again_reads_as_a_new_one_and_allocates_nothing()
    {
        string again;
        (string Owned, string Worn) saved;
        using (var game = GameSession.Start(s => s.SetFloat(PlayerPreferences.TOTALDIAMOND, 50f)))
        {
            FullBoardAndNoZombies(game);
            var shop = game.Scene.FindFirst<Gatehold.Character.ShopController>()!;
            OpenEquipment(game);
            var before = Entries(shop);
            Assert.Equal(4, before.Count);
            game.TapUi("Buy weapon 2");
            game.TapUi("Owned weapon 0");
            CloseEquipment(game);
            OpenEquipment(game);
            Assert.Equal(MainScreen.EquipmentStore, game.GM.MainState!.Screen());
            again = EquipmentStore(game);
            var entries = Entries(shop);
            Assert.Equal(5, entries.Count);
            Assert.Equal(before, entries.Take(4));
            Assert.Equal("Owned weapon 2", entries[4].Name);

            CloseEquipment(game);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            OpenEquipment(game);
            var open = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var shown = EquipmentStore(game);
            bytes = GC.GetAllocatedBytesForCurrentThread();
            CloseEquipment(game);
            var close = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Assert.Equal(MainScreen.Main, game.GM.MainState.Screen());
            Assert.True(game.GM.StartGame);
            Assert.Equal(again, shown);
            Assert.True(open == 0 && close == 0, $"the equipment store opened again allocated {open} bytes, its close {close}");
            Assert.Equal(0, game.Host.Exceptions);
            saved = (game.Scene.Context.Prefs.GetString(PlayerPreferences.MY_ITEMS_DATAS), game.Scene.Context.Prefs.GetString(PlayerPreferences.PROFILE_DATAS));
        }

        using var fresh = GameSession.Start(s =>
        {
            s.SetFloat(PlayerPreferences.TOTALDIAMOND, 10f);
            s.SetString(PlayerPreferences.MY_ITEMS_DATAS, saved.Owned);
            s.SetString(PlayerPreferences.PROFILE_DATAS, saved.Worn);
        });
        FullBoardAndNoZombies(fresh);
        OpenEquipment(fresh);
        Assert.Equal(MainScreen.EquipmentStore, fresh.GM.MainState!.Screen());
        Assert.Equal(EquipmentStore(fresh), again);
    }

    /// <summary>
    /// A new highest level's presentation, four in a row through the pointer: the two turrets fly before the camera
    /// and meet, the new one turns there until COLLECT, its prize is taken and it flies back to its slot, and play
    /// goes on. Each ends as the first did, and from the third on, everything
    /// from the drag to play going on allocates nothing: the presentation's steps and its parachute are kept, and
    /// the prize's confetti finds its tweens made with the scene.
    /// </summary>
    [Fact]
    public void A_new_levels_presentation_played_again_starts_as_the_first_and_allocates_nothing()
    {
        using var game = GameSession.Start(s => s.SetFloat(PlayerPreferences.TOTALCOIN, 1e9f));
        FullBoardAndNoZombies(game);
        WaitForAds(game);
        var gm = game.GM;
        var (one, two) = (gm.Board.Slots[0], gm.Board.ActiveSlots[1]);
        for (var round = 0; round < 4; round++)
        {
            // The rest of the board stays full, so the timer's free turrets find no room while play goes on.
            var level = round + 1;
            foreach (var slot in (GameObject[])[one, two])
            {
                if (game.TurretOn(slot) is { } t)
                {
                    game.Scene.Destroy(t);
                }
            }

            game.Host.Step();
            var a = game.Place(level, one);
            game.Place(level, two);
            var coins = game.Prefs.GetTotalCoin();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            game.Drag(a, two.Transform.Position + new Vector3(0f, 0.05f, 0f));
            var screen = gm.MainState!.Screen();
            var made = game.TurretOn(two)!;
            // The new turret is shown alone, without a parachute.
            var chute = made.FindChild(Gatehold.Kit.FactoryNames.Parachute);
            game.Place(1, one);
            game.Host.RunSeconds(1.4f);
            var shown = game.Board.CollectButton!.ActiveSelf && made.ActiveSelf && game.Board.PresentationOpen;
            game.TapUi("collectButton");
            game.Host.Step();
            game.TapUi("collectButtonDrop");

            // Up to the frame play goes on in; the next is the new turret's first (its own first showing).
            for (var frame = 0; frame < 300 && !gm.StartGame; frame++)
            {
                game.Host.Step();
            }

            var spent = GC.GetAllocatedBytesForCurrentThread() - bytes;
            game.Host.RunSeconds(1f);
            Assert.Equal(MainScreen.TurretUpgrade, screen);
            Assert.Null(chute);
            Assert.True(shown, "the new turret turns before the camera with COLLECT");
            Assert.Equal(level + 1, game.Prefs.GetMaxTurretLevel());
            Assert.Equal(MainScreen.Main, gm.MainState.Screen());
            Assert.True(gm.StartGame);
            Assert.True(game.Prefs.GetTotalCoin() > coins);
            Assert.Same(made, game.TurretOn(two));
            Assert.Equal(two.Transform.Position.Z, made.Transform.Position.Z, 3);
            Assert.True(made.FindChild("LevelText")!.ActiveSelf);
            Assert.True(GameSession.Info(made).Enabled);
            Assert.False(game.Board.PresentationOpen);
            if (round >= 2)
            {
                Assert.True(spent == 0, $"new level {level + 1}'s merge and presentation allocated {spent} bytes");
            }
        }

        Assert.Equal(0, game.Host.Exceptions);
    }

    /// <summary>
    /// The confetti's first burst in a scene (a level-up shown for the first time, with its interstitial) starts two
    /// tweens a piece on storage made with the scene: it allocates nothing.
    /// </summary>
    [Fact]
    public void The_confettis_first_burst_finds_its_tweens_made_with_the_scene()
    {
        using var game = GameSession.Start();
        FullBoardAndNoZombies(game);
        WaitForAds(game);
        var gm = game.GM;
        var panel = gm.MainState!.GetScreen((int)MainScreen.LevelUp).GetComponent<LevelUpManager>()!;
        game.Scene.Context.Prefs.SetFloat("EXP", game.Prefs.GetExpByLevel());
        gm.ShowOrHideLevelUpButton(true);
        game.Host.Step();
        game.TapUi("levelUpButton");
        game.Host.RunSeconds(5.5f);
        game.TapUi(LocalAdvertising.CloseButtonName);
        Assert.Equal(MainScreen.LevelUp, gm.MainState.Screen());

        // The burst the collect starts, on its own.
        var confetti = panel.ConfettiParticle!;
        Assert.False(confetti.ActiveSelf);
        var running = game.Scene.Tweens.RunningCount;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        confetti.SetActive(true);
        var spent = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Assert.Equal(running + (2 * confetti.GetComponent<Confetti>()!.Pieces.Length), game.Scene.Tweens.RunningCount);
        Assert.True(spent == 0, $"the first burst allocated {spent} bytes");
    }

    // Measured around: the checks of the screen shown come after.
    private static void OpenEquipment(GameSession game)
    {
        game.TapUi("EquipmentButton");
        game.Host.RunSeconds(1.1f);
    }

    private static void CloseEquipment(GameSession game)
    {
        game.TapMainControl();
        game.Host.RunSeconds(1.1f);
    }

    private static List<GameObject> Entries(Gatehold.Character.ShopController shop) =>
        shop.Content!.Transform.Children.Select(c => c.GameObject).Where(g => g.ActiveInHierarchy).ToList();

    // The equipment store as a player sees it: every shown node's text, picture, colour and whether it can be
    // pressed, and each owned entry's place.
    private static string EquipmentStore(GameSession game)
    {
        var text = new StringBuilder();
        DescribeShown(game.GM.MainState!.GetScreen((int)MainScreen.EquipmentStore), 0, text);
        foreach (var entry in Entries(game.Scene.FindFirst<Gatehold.Character.ShopController>()!))
        {
            text.Append(entry.Name).Append(" at ").Append(entry.GetComponent<UiRect>()!.AnchoredPosition).AppendLine();
        }

        return text.ToString();
    }

    private static void OpenStore(GameSession game)
    {
        // The start-up's closing slide ends first (its end would hide a panel opened before).
        game.Host.RunSeconds(0.6f);
        game.TapUi("StoreButton");
        game.Host.RunSeconds(0.6f);
    }

    private static void CloseStore(GameSession game)
    {
        game.TapUi("CloseButton");
        game.Host.RunSeconds(0.6f);
    }

    // The rows shown, as a player sees them: each shown node's place, text, picture and colour.
    private static string StoreRows(GameSession game)
    {
        var text = new StringBuilder();
        foreach (var row in game.Get<TurretStoreManager>().Rows)
        {
            text.Append(row.LevelInt).Append(" offer ").Append(row.Offer).Append(" at ").Append(row.GetComponent<UiRect>()!.AnchoredPosition).AppendLine();
            DescribeShown(row.GameObject, 1, text);
        }

        return text.ToString();
    }

    private static void DescribeShown(GameObject go, int depth, StringBuilder into)
    {
        if (!go.ActiveSelf)
        {
            return;
        }

        into.Append(' ', depth).Append(go.Name);
        if (go.GetComponent<UiText>() is { } t)
        {
            into.Append(" '").Append(t.Text).Append('\'');
        }

        if (go.GetComponent<UiImage>() is { } i)
        {
            into.Append(' ').Append(i.Icon).Append(' ').Append(i.Color);
        }

        if (go.GetComponent<UiButton>() is { } b)
        {
            into.Append(b.Interactable ? " pressable" : " not pressable");
        }

        into.AppendLine();
        foreach (var child in go.Transform.Children)
        {
            DescribeShown(child.GameObject, depth + 1, into);
        }
    }

    private static void FullBoardAndNoZombies(GameSession game)
    {
        // The timer's free turrets find no room (a new one would be a new copy), and nothing strikes the castle.
        foreach (var slot in game.GM.Board.Slots)
        {
            game.Place(1, slot);
        }

        foreach (var z in game.GM.Waves.ActiveZombie)
        {
            game.Scene.Destroy(z);
        }

        game.GM.Waves.ActiveZombie.Clear();
        game.GM.Waves.Zombies = [];
        game.Host.Step();
    }

    private static void WaitForAds(GameSession game)
    {
        for (var i = 0; i < 20 && !(game.GM.Scene.FindFirst<AdController>() is { RewardedLoaded: true, InterstitialLoaded: true }); i++)
        {
            game.Host.RunSeconds(0.5f);
        }

        Assert.True(game.Get<AdController>() is { RewardedLoaded: true, InterstitialLoaded: true }, "the ads did not load");
    }

    // The ad's card as a player sees it: every node, shown or not, its text and colour, and whether it is on top.
    private static string Card(Scene scene)
    {
        var root = scene.Find(LocalAdvertising.CanvasName)!;
        var text = new StringBuilder();
        Describe(root, 0, text);
        text.Append("on top ").Append(ReferenceEquals(scene.Ui.Canvases[^1].GameObject, root));
        return text.ToString();
    }

    private static void Describe(GameObject go, int depth, StringBuilder into)
    {
        into.Append(' ', depth).Append(go.Name).Append(go.ActiveSelf ? " on" : " off");
        if (go.GetComponent<UiText>() is { } t)
        {
            into.Append(" '").Append(t.Text).Append('\'');
        }

        if (go.GetComponent<UiGraphic>() is { } g)
        {
            into.Append(' ').Append(g.Color);
        }

        into.AppendLine();
        foreach (var child in go.Transform.Children)
        {
            Describe(child.GameObject, depth + 1, into);
        }
    }
}
