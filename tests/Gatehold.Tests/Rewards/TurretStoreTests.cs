/*
 * Drives the turret store the way a player does: a session starts on a chosen highest level, coins
 * and diamonds, the store is opened by a tap, and row buttons are pressed at their screen
 * positions. Results are read from three places that must agree: the row texts, the stored
 * balances and counters, and the turrets standing on the board. A row carries three buttons, 0 for
 * coins, 1 for an ad and 2 for diamonds, and shows the one that matches its offer. New turrets are
 * found by comparing the board before and after a press.
 */
using System.Globalization;
using System.Numerics;
using Gatehold.Board;
using Gatehold.Combat;
using Gatehold.Flow;
using Gatehold.Kit;
using Gatehold.Platform.Storage;
using Gatehold.Platform.Ui;
using Gatehold.Progress;
using Gatehold.Rewards;
using Gatehold.Tests.Game;

namespace Gatehold.Tests.Rewards;

/// <summary>The turret store in its bottom panel, opened and used through the pointer.</summary>
public sealed class TurretStoreTests
{
    /// <summary>
    /// The values are stored in the callback handed to the session's start. The default balances
    /// cover the tests that only look at the rows.
    /// </summary>
    private static GameSession StartAt(int highest, float coins = 1_000_000f, float diamonds = 20f) => GameSession.Start(s =>
    {
        s.SetInt(PlayerPreferences.MAXTURRETLEVEL, highest);
        s.SetFloat(PlayerPreferences.TOTALCOIN, coins);
        s.SetFloat(PlayerPreferences.TOTALDIAMOND, diamonds);
    });

    private static IReadOnlyList<ShopItem> Open(GameSession game)
    {
        // The start-up's closing slide ends first (its end would hide a panel opened before).
        game.Host.RunSeconds(0.6f);
        game.TapUi("StoreButton");
        game.Host.RunSeconds(0.6f);
        return game.Get<TurretStoreManager>().Rows;
    }

    /// <summary>A row as "level:offer": c coins, a ad, d and the diamond price, - nothing.</summary>
    private static string Describe(ShopItem row) => row.LevelInt.ToString(CultureInfo.InvariantCulture) + ":" + row.Offer switch
    {
        0 => "c",
        1 => "a",
        2 => "d" + PriceOf(row, 2),
        _ => "-",
    };

    /// <summary>
    /// Relies on the price label being the first child of the button; another child placed before
    /// it would break every price check here.
    /// </summary>
    private static string PriceOf(ShopItem row, int button) => row.Buttons[button].Transform.GetChild(0).GameObject.GetComponent<UiText>()!.Text;

    private static void Press(GameSession game, GameObject control) =>
        game.Host.Tap(game.Host.ScreenPointOf(control.GetComponent<UiRect>()!));

    private static int TurretsOnBoard(GameSession game) => Turrets(game).Count;

    /// <summary>
    /// Builds a new list on each call, so a list taken before a press can be set against one taken
    /// after it. OfType drops the slots that hold nothing.
    /// </summary>
    private static List<GameObject> Turrets(GameSession game) =>
        game.GM.Board.Slots.Concat(game.GM.Board.ActiveSlots).Select(s => s.GetComponent<SlotInfo>()!.Item.OrNone()).OfType<GameObject>().ToList();

    /// <summary>
    /// The rows end one level below the highest and number seven at most. From highest level 5 up,
    /// the top two cost diamonds, the third is the ad and the rest cost coins; shorter lists keep
    /// level 1 for coins and level 2 for the ad. The diamond price is 5 for each level above 2, so
    /// level 8 costs 30. A stored 45 gives the rows that 30 would, and 1 or less gives none.
    /// </summary>
    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "1:c")]
    [InlineData(3, "1:c 2:a")]
    [InlineData(4, "1:c 2:a 3:d5")]
    [InlineData(5, "1:c 2:a 3:d5 4:d10")]
    [InlineData(6, "1:c 2:c 3:a 4:d10 5:d15")]
    [InlineData(9, "2:c 3:c 4:c 5:c 6:a 7:d25 8:d30")]
    [InlineData(10, "3:c 4:c 5:c 6:c 7:a 8:d30 9:d35")]
    [InlineData(12, "5:c 6:c 7:c 8:c 9:a 10:d40 11:d45")]
    [InlineData(0, "")]
    [InlineData(-4, "")]
    [InlineData(45, "23:c 24:c 25:c 26:c 27:a 28:d130 29:d135")]
    public void The_rows_and_their_offers_follow_the_highest_level(int highest, string expected)
    {
        using var game = StartAt(highest);
        var rows = Open(game);
        Assert.Equal(expected, string.Join(" ", rows.Select(Describe)));
        foreach (var row in rows)
        {
            Assert.Equal("Level " + row.LevelInt.ToString(CultureInfo.InvariantCulture), row.LevelText!.Text);
            Assert.Equal("DPS:" + AbbreviationUtility.AbbreviateNumber(Info(game, row.LevelInt).DamagePerSecond), row.Dps!.Text);
            Assert.Equal("turret.level." + row.LevelInt.ToString(CultureInfo.InvariantCulture), row.TurretImage!.Icon);
            // Describe reads only the offer number; this makes sure that a single button is really
            // visible.
            Assert.Equal(1, row.Buttons.Count(b => b.ActiveSelf));
        }

        Assert.Equal(0, game.Host.Exceptions);
    }

    /// <summary>
    /// Levels count from 1, the list from 0.
    /// </summary>
    private static TurretKind Info(GameSession game, int level) => game.GM.Board.Turrets[level - 1];

    [Fact]
    public void A_coin_purchase_drops_the_turret_takes_the_price_and_raises_the_price_the_buy_button_shares()
    {
        // With 6 as the highest level, levels 1 and 2 are both sold for coins, so two separate
        // price counters can be watched.
        using var game = StartAt(6, coins: 5000f);
        var rows = Open(game);
        var level1 = rows[0];
        var level2 = rows[1];
        Assert.Equal("470", PriceOf(level1, 0));
        Assert.Equal("1.010K", PriceOf(level2, 0));
        Assert.Equal("1.010K", game.GM.Hud!.SpawnTurretText!.Text);

        var before = Turrets(game);
        Press(game, level2.Buttons[0]);
        Assert.Equal(5000f - 1010f, game.Prefs.GetTotalCoin());
        // The counter starts at 1, so one purchase makes it 2. Each purchase multiplies the price
        // by 1.2: 1010 becomes 1212, and 470 becomes 564.
        Assert.Equal(2f, game.Prefs.GetTurretCount(2));
        var dropped = Assert.Single(Turrets(game).Except(before));
        Assert.Equal(2, GameSession.Info(dropped).Level);
        // Looked at right after the press, while the turret is still in the air.
        Assert.True(dropped.Transform.Position.Y > 1f, "it comes down by parachute");

        // A fifth more, in the row and on the HUD's buy button alike; the level-1 row keeps its own counter.
        Assert.Equal("1.212K", PriceOf(level2, 0));
        Assert.Equal("1.212K", game.GM.Hud!.SpawnTurretText!.Text);
        Assert.Equal("470", PriceOf(level1, 0));
        Press(game, level1.Buttons[0]);
        Assert.Equal("564", PriceOf(level1, 0));
        Assert.Equal(5000f - 1010f - 470f, game.Prefs.GetTotalCoin());
    }

    [Fact]
    public void With_the_board_full_a_purchase_takes_nothing_and_counts_nothing()
    {
        using var game = StartAt(6, coins: 5000f);
        // Fills every unlocked empty slot, so that the purchases below have nowhere to put a
        // turret.
        foreach (var s in game.GM.Board.Slots.Where(s => !GameSession.SlotOf(s).IsLock && !GameSession.SlotOf(s).Item.Exists()))
        {
            game.Place(1, s);
        }

        var rows = Open(game);
        var before = TurretsOnBoard(game);
        // Both presses are affordable, 1010 of 5000 coins and 15 of 20 diamonds, so only the full
        // board can refuse them.
        Press(game, rows[1].Buttons[0]);
        Press(game, rows[4].Buttons[2]);
        Assert.Equal(5000f, game.Prefs.GetTotalCoin());
        Assert.Equal(20f, game.Prefs.GetTotalDiamond());
        // Still the starting value of 1: a refused purchase must not raise the next price either.
        Assert.Equal(1f, game.Prefs.GetTurretCount(2));
        Assert.Equal(before, TurretsOnBoard(game));
        Assert.True(game.Scene.Log.Contains("Slots is full"));
        Assert.Equal(Texts.InEnglish(HudToast.BoardFull), (string?)game.Host.BuildReport()["toast"]!["text"]);
    }

    [Fact]
    public void Clicks_faster_than_frames_pay_once_for_every_turret_and_stop_at_the_last_coin_and_diamond()
    {
        // Coins for two level-1 turrets (470 + 564) and diamonds for exactly two level-3 ones.
        using var game = StartAt(4, coins: 1034f, diamonds: 10f);
        var rows = Open(game);
        var before = Turrets(game);
        foreach (var (row, button, refused) in new[] { (rows[0], 0, HudToast.NotEnoughCoins), (rows[2], 2, HudToast.NotEnoughDiamonds) })
        {
            // One point serves all five clicks, since no frame runs between them that could move
            // the row.
            var p = game.Host.ScreenPointOf(row.Buttons[button].GetComponent<UiRect>()!);
            for (var i = 0; i < 5; i++)
            {
                // Down and up follow each other without a step, so each click has to check and
                // charge the balance itself and cannot leave that to the next frame. Two of the
                // five are paid and three are refused.
                game.Host.PointerDown(p);
                game.Host.PointerUp(p);
            }

            game.Host.Step();

            // The presses past the last coin or diamond say why, in the toast over BUY.
            Assert.Equal(Texts.InEnglish(refused), (string?)game.Host.BuildReport()["toast"]!["text"]);
        }

        Assert.Equal(0f, game.Prefs.GetTotalCoin());
        Assert.Equal(0f, game.Prefs.GetTotalDiamond());
        Assert.Equal(3f, game.Prefs.GetTurretCount(1));
        // The ids are sorted because the board's order depends on which slots the turrets landed
        // in.
        Assert.Equal([1, 1, 3, 3], Turrets(game).Except(before).Select(t => GameSession.Info(t).Level).OrderBy(l => l));
    }

    [Fact]
    public void The_rows_are_rebuilt_when_a_new_highest_level_is_made_while_the_store_is_open()
    {
        using var game = StartAt(3);
        Assert.Equal("1:c 2:a", string.Join(" ", Open(game).Select(Describe)));
        game.Prefs.SetMaxTurretLevel(6);
        // One frame is enough for the open store to notice the new level. The rows are fetched
        // again afterwards, since the earlier list may describe the old ones.
        game.Host.Step();
        Assert.Equal("1:c 2:c 3:a 4:d10 5:d15", string.Join(" ", game.Get<TurretStoreManager>().Rows.Select(Describe)));

        game.TapUi("CloseButton");
        game.Host.RunSeconds(0.6f);
        // Closing must leave no row active in the list, including those from before the rebuild.
        Assert.Equal(0, game.Get<TurretStoreManager>().Content!.Transform.Children.Count(c => c.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_list_scrolls_with_the_wheel_and_by_dragging_and_a_drag_buys_nothing()
    {
        using var game = StartAt(9, coins: 100_000f, diamonds: 40f);
        var rows = Open(game);
        var scroll = game.Get<TurretStoreManager>().Scroll!;
        Assert.True(scroll.MaxOffset > 0f, "seven rows do not fit");
        // A fixed screen point, taken before any scrolling; it stays the same while the rows move
        // beneath it.
        var first = game.Host.ScreenPointOf(rows[0].Buttons[0].GetComponent<UiRect>()!);

        game.Host.PointerWheel(first, -2f);
        game.Host.Step();
        // Two notches down give 240, so a notch is 120. The ten notches back would go far past the
        // top, and the offset has to stop at 0.
        Assert.Equal(240f, scroll.Offset);
        game.Host.PointerWheel(first, 10f);
        game.Host.Step();
        Assert.Equal(0f, scroll.Offset);

        // Pull the list up from a buy button and let go over it: the list moved, nothing was bought.
        var coins = game.Prefs.GetTotalCoin();
        // A step follows each move so that the list sees the drag frame by frame. The last move is
        // far longer than the list can scroll, which brings the offset to its maximum.
        game.Host.PointerDown(first);
        game.Host.Step();
        game.Host.PointerMove(first + new Vector2(0f, 80f));
        game.Host.Step();
        game.Host.PointerMove(first);
        game.Host.Step();
        game.Host.PointerMove(first + new Vector2(0f, 1000f));
        game.Host.Step();
        game.Host.PointerUp(first + new Vector2(0f, 1000f));
        game.Host.Step();
        Assert.Equal(scroll.MaxOffset, scroll.Offset);
        Assert.Equal(coins, game.Prefs.GetTotalCoin());

        // A row scrolled out of the view takes no press; the last one, now in view, does.
        var hidden = game.Host.ScreenPointOf(rows[0].Buttons[0].GetComponent<UiRect>()!);
        game.Host.Tap(hidden);
        Assert.Equal(coins, game.Prefs.GetTotalCoin());
        // The last row is level 8 at 30 diamonds, which leaves 10 of the 40.
        Press(game, rows[6].Buttons[2]);
        Assert.Equal(10f, game.Prefs.GetTotalDiamond());
    }

    [Fact]
    public void The_ad_offer_waits_for_a_loaded_ad_then_pays_a_turret_of_its_level_and_stays()
    {
        using var game = AdGame.Start();
        // Set before the store is opened, so that level 2, at index 1, is the ad row.
        game.Prefs.SetMaxTurretLevel(3);
        game.Host.RunSeconds(0.6f);
        game.TapUi("StoreButton");
        game.Host.RunSeconds(0.6f);
        var row = game.Get<TurretStoreManager>().Rows[1];
        var ad = row.Buttons[1].GetComponent<UiButton>()!;
        Assert.Equal(1, row.Offer);
        Assert.False(ad.Interactable);
        Assert.Equal(ShopItem.NoAdText, Ui.LabelOf(ad.GameObject)!.Text);
        // With no ad loaded the button is off, and a tap on it must not start a show.
        game.Host.Tap(game.Host.ScreenPointOf(ad.GetComponent<UiRect>()!));
        Assert.Equal(0, game.Scripted.Shows);

        game.Scripted.Rewarded!.ReportLoaded();
        // The button follows the ad's state on the next frame, not inside the callback.
        game.Host.Step();
        Assert.True(ad.Interactable);
        Assert.Equal(ShopItem.AdText, Ui.LabelOf(ad.GameObject)!.Text);
        var before = game.StorageTurrets();
        game.Host.Tap(game.Host.ScreenPointOf(ad.GetComponent<UiRect>()!));
        Assert.Equal(1, game.Scripted.Shows);
        // The ad side holds 1 for the level-2 row, one less than the level of the turret paid out
        // below.
        Assert.Equal(1, game.Ads.Level);
        // The reward is reported before the close, and the turret is looked for only after both
        // and one more frame.
        game.Scripted.Rewarded.ReportEarnedReward(new Gatehold.Platform.Ads.AdReward(1, "turret"));
        game.Scripted.Rewarded.ReportClosed();
        game.Host.Step();

        var paid = Assert.Single(game.StorageTurrets().Except(before));
        Assert.Equal(2, GameSession.Info(paid).Level);
        Assert.Equal(1, game.Get<TurretStoreManager>().Rows[1].Offer);
        Assert.Equal(0, game.Host.Exceptions);
    }
}
