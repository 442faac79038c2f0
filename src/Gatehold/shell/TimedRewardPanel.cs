/*
 * Builds the free chest screen as one card with two views laid over each other: the chest with its
 * contents and buttons, and the reward message, which starts hidden. Timing and prizes are not
 * decided here. The finished controls are handed to a TimedRewardController on the same panel
 * object, which fills in the texts at each showing and swaps the views when the chest is opened.
 */
using Gatehold.Flow;
using Gatehold.Kit;
using static Gatehold.Kit.Build;
using static Gatehold.Kit.Style;

namespace Gatehold.Shell;

/// <summary>Screen 7: the free chest of every 15 minutes of play.</summary>
public static class TimedRewardPanel
{
    public static void Build(PanelKit kit)
    {
        var panel = PanelScreens.Screen(kit.Main, MainScreen.TimedReward, "TimedReward", pauses: true);
        var card = Card(panel.Transform, "FREE CHEST", new Vector2(900f, 1240f));
        card.Title.GameObject.AddComponent<FadeInScript>();

        // The chest and its content.
        var chestView = Ui.Rect(card.Rect.Transform, "ChestView").Stretch();
        var body = Ui.Column(chestView.Transform, "Body", 20f);
        // The column is 60 narrower and 170 shorter than the view; moving it down by 85, half of
        // 170, takes the whole cut from the top, where the title sits.
        body.GetComponent<UiRect>()!.Stretch().SizeDelta = new Vector2(-60f, -170f);
        body.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0f, -85f);
        body.Padding = 20f;
        var chest = Chest(body.Transform);
        // This text and the two prize numbers are placeholders that the controller's Refresh
        // overwrites at each showing.
        var status = Line(body.Transform, "StatusText", "Next chest in 15:00 of play", 40f, width: 820f);
        var coins = RewardLine(body.Transform, "CoinPrize", CoinIcon, "0");
        var diamonds = RewardLine(body.Transform, "DiamondPrize", DiamondIcon, "1");
        body.Arrange();
        var foot = Ui.Column(chestView.Transform, "Foot", 24f);
        foot.Justify = StackAlign.End;
        foot.Padding = 40f;
        foot.GetComponent<UiRect>()!.Stretch();
        var open = Words.Local(Button(foot.Transform, "ChestOpenButton", "OPEN", Green), "chest.open");
        var rattle = chest.GameObject.AddComponent<ChestRattle>();
        rattle.Chest = chest.Rect;
        rattle.Ready = open.GameObject;
        // The 5 minutes are only words here; the wait is cut by TimedRewardController.AdSeconds,
        // 300 seconds, so change both together.
        var ad = Words.Local(Button(foot.Transform, "ChestAdButton", "WATCH AD  -5 MIN", Blue, new Vector2(560f, 110f), 40f), "chest.ad");
        AdIcon(ad.Transform).Rect!.Place(new Vector2(0f, 0.5f), new Vector2(48f, 4f), new Vector2(52f, 52f));
        // Greys the button until an interstitial is loaded; the controller separately hides it
        // once the chest is ready.
        ad.GameObject.AddComponent<ButtonAd>();
        var close = Words.Local(Button(foot.Transform, "ChestCloseButton", "CLOSE", Red, new Vector2(320f, 100f), 44f), "common.close");
        foot.Arrange();

        // The reward message, shown once the chest is opened.
        var rewardView = Ui.Rect(card.Rect.Transform, "RewardView").Stretch();
        Chest(rewardView.Transform, open: true).Rect!.AnchoredPosition = new Vector2(0f, 170f);
        var rewardText = Ui.Text(rewardView.Transform, "RewardText", string.Empty, 48f, Ink);
        rewardText.Rect!.Place(Center, new Vector2(0f, -40f), new Vector2(840f, 80f));
        var rewardClose = Words.Local(Button(rewardView.Transform, "RewardCloseButton", "COLLECT", Green), "common.collect");
        rewardClose.GetComponent<UiRect>()!.Place(Bottom, new Vector2(0f, 110f), new Vector2(420f, 140f));
        rewardView.GameObject.SetActive(false);

        // The controller's OnShow wires these buttons, so its fields must be filled before the
        // panel is first shown.
        var controller = panel.GameObject.AddComponent<TimedRewardController>();
        controller.ChestView = chestView.GameObject;
        controller.RewardView = rewardView.GameObject;
        controller.OpenButton = open;
        controller.AdButton = ad;
        controller.CloseButton = close;
        controller.RewardCloseButton = rewardClose;
        controller.StatusText = status;
        controller.CoinText = coins;
        controller.DiamondText = diamonds;
        controller.RewardText = rewardText;
        // A starting value: Refresh picks OPEN when the chest is ready, and opening it moves the
        // main control to COLLECT.
        panel.MainControl = close;
    }

    /// <summary>The chest: a picture of its model, closed (it rattles while it is ready) or open over its coins.</summary>
    private static UiImage Chest(Transform parent, bool open = false)
    {
        var box = Ui.Image(parent, "Chest", White, ImageShape.Invisible);
        box.Icon = open ? "chest.open" : "chest.closed";
        box.Rect!.SizeDelta = new Vector2(open ? 360f : 300f, open ? 360f : 300f);
        return box;
    }
}
