using System.Globalization;
using Gatehold.Flow;
using Gatehold.Kit;
using Gatehold.Platform.Rewards;
using static Gatehold.Kit.Build;
using static Gatehold.Kit.Style;

namespace Gatehold.Shell;

/// <summary>Screen 2: the daily reward with its seven days.</summary>
public static class DailyRewardPanel
{
    public static void Build(PanelKit kit)
    {
        var panel = PanelScreens.Screen(kit.Main, MainScreen.DailyReward, "DailyReward", pauses: true);
        var card = Card(panel.Transform, "DAILY REWARD", new Vector2(960f, 1120f));
        card.Title.GameObject.AddComponent<FadeInScript>();
        card.Body.Padding = 30f;
        var status = Line(card.Body.Transform, "StatusText", "Day 1 of 7: claim it!", 40f, width: 860f);

        var row = Ui.Row(card.Body.Transform, "Days", 12f);
        row.Justify = StackAlign.Center;
        // Seven tiles of 114 and six gaps of 12 take 870, which fits this width of 900; a longer
        // streak or wider tiles need it recalculated.
        row.GetComponent<UiRect>()!.SizeDelta = new Vector2(900f, 160f);
        var tiles = new UiImage[RewardService.StreakDays];
        // Tile i stands for day i + 1, the same mapping the controller uses to colour it, so the
        // order must hold. DailyDiamonds needs an entry for each of the StreakDays, or the lookup
        // below throws.
        for (var i = 0; i < tiles.Length; i++)
        {
            var tile = Ui.Image(row.Transform, $"Day{i + 1}", Rgb(0.82f, 0.8f, 0.76f));
            tile.Rect!.SizeDelta = new Vector2(114f, 156f);
            Ui.Text(tile.Transform, "DayLabel", $"DAY {i + 1}", 32f, Ink).Rect!.Place(Top, new Vector2(0f, -30f), new Vector2(110f, 44f));
            DiamondIcon(tile.Transform).Rect!.Place(new Vector2(0.5f, 0f), new Vector2(-22f, 44f), new Vector2(34f, 34f));
            var amount = RewardService.DailyDiamonds[i].ToString(CultureInfo.InvariantCulture);
            Ui.Text(tile.Transform, "Diamonds", amount, 34f, Ink, TextAlign.Left).Rect!.Place(new Vector2(0.5f, 0f), new Vector2(34f, 44f), new Vector2(60f, 44f));
            tiles[i] = tile;
        }

        row.Arrange();
        var prizeLabel = Words.Fitted(Line(card.Body.Transform, "PrizeLabel", "Today's reward", 40f, Rgb(0.45f, 0.45f, 0.5f)));
        var coins = RewardLine(card.Body.Transform, "CoinPrize", CoinIcon, "0");
        var diamonds = RewardLine(card.Body.Transform, "DiamondPrize", DiamondIcon, "0");

        var claim = Button(card.Foot.Transform, "DailyClaimButton", "CLAIM", Green);
        var close = Words.Local(Button(card.Foot.Transform, "DailyCloseButton", "CLOSE", Red, new Vector2(320f, 110f), 44f), "common.close");
        card.Arrange();

        var controller = panel.GameObject.AddComponent<DailyRewardController>();
        controller.ClaimButton = claim;
        controller.CloseButton = close;
        controller.DayTiles = tiles;
        controller.CoinText = coins;
        controller.DiamondText = diamonds;
        controller.StatusText = status;
        controller.PrizeLabel = prizeLabel;
        // Only a starting choice: the controller's Refresh moves it to the close button when no
        // reward is due, because the claim button is then hidden.
        panel.MainControl = claim;
    }
}
