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
        body.GetComponent<UiRect>()!.Stretch().SizeDelta = new Vector2(-60f, -170f);
        body.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0f, -85f);
        body.Padding = 20f;
        Chest(body.Transform);
        var status = Line(body.Transform, "StatusText", "Next chest in 15:00 of play", 40f, width: 820f);
        var coins = RewardLine(body.Transform, "CoinPrize", CoinIcon, "0");
        var diamonds = RewardLine(body.Transform, "DiamondPrize", DiamondIcon, "1");
        body.Arrange();
        var foot = Ui.Column(chestView.Transform, "Foot", 24f);
        foot.Justify = StackAlign.End;
        foot.Padding = 40f;
        foot.GetComponent<UiRect>()!.Stretch();
        var open = Button(foot.Transform, "ChestOpenButton", "OPEN", Green);
        var ad = Button(foot.Transform, "ChestAdButton", "WATCH AD  -5 MIN", Blue, new Vector2(560f, 110f), 40f);
        AdIcon(ad.Transform).Rect!.Place(new Vector2(0f, 0.5f), new Vector2(48f, 4f), new Vector2(52f, 52f));
        ad.GameObject.AddComponent<ButtonAd>();
        var close = Button(foot.Transform, "ChestCloseButton", "CLOSE", Red, new Vector2(320f, 100f), 44f);
        foot.Arrange();

        // The reward message, shown once the chest is opened.
        var rewardView = Ui.Rect(card.Rect.Transform, "RewardView").Stretch();
        Chest(rewardView.Transform).Rect!.AnchoredPosition = new Vector2(0f, 160f);
        var rewardText = Ui.Text(rewardView.Transform, "RewardText", string.Empty, 48f, Ink);
        rewardText.Rect!.Place(Center, new Vector2(0f, -40f), new Vector2(840f, 80f));
        var rewardClose = Words.Local(Button(rewardView.Transform, "RewardCloseButton", "COLLECT", Green), "common.collect");
        rewardClose.GetComponent<UiRect>()!.Place(Bottom, new Vector2(0f, 110f), new Vector2(420f, 140f));
        rewardView.GameObject.SetActive(false);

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
        panel.MainControl = close;
    }

    /// <summary>A chest: a brown box with a gold band and lock.</summary>
    private static UiImage Chest(Transform parent)
    {
        var box = Ui.Image(parent, "Chest", Rgb(0.55f, 0.33f, 0.16f));
        box.Rect!.SizeDelta = new Vector2(260f, 190f);
        Ui.Image(box.Transform, "Lid", Rgb(0.66f, 0.4f, 0.2f)).Rect!.Place(Top, Vector2.Zero, new Vector2(260f, 70f), new Vector2(0.5f, 1f));
        Ui.Image(box.Transform, "Band", Gold, ImageShape.Rectangle).Rect!.Place(Center, new Vector2(0f, 25f), new Vector2(260f, 18f));
        Ui.Image(box.Transform, "Lock", Gold).Rect!.Place(Center, new Vector2(0f, 10f), new Vector2(44f, 56f));
        return box;
    }
}
