/*
 * Builds the level-up screen once: a card with the level, the slot line, the prize row and two
 * buttons, plus confetti over it. It then adds a LevelUpManager to the panel and hands it these
 * widgets. From there the manager drives them: each time the screen shows, it draws the
 * multiplier, fills in the texts and decides which controls are visible.
 */
using Gatehold.Flow;
using Gatehold.Kit;
using static Gatehold.Kit.Build;
using static Gatehold.Kit.Style;

namespace Gatehold.Rewards;

/// <summary>Screen 5: the new level and its prize; collect it, or watch an ad for several times as much.</summary>
public static class LevelUpPanel
{
    public static void Build(PanelKit kit)
    {
        var panel = PanelScreens.Screen(kit.Main, MainScreen.LevelUp, "LevelUp", pauses: true);
        var card = Card(panel.Transform, "LEVEL UP!", new Vector2(880f, 900f));
        Words.Local(card.Title, "levelup.title");
        card.Body.Padding = 30f;
        // "Level 2" here and "0" in the prize row are only starting texts; the manager's Init
        // overwrites both from the player's progress.
        var level = Line(card.Body.Transform, "level", "Level 2", 96f, Rgb(0.85f, 0.55f, 0.1f));
        var slotText = Line(card.Body.Transform, "Text", LevelUpManager.SlotOpensText, 40f);
        var row = Ui.Row(card.Body.Transform, "Reward", 16f);
        row.Justify = StackAlign.Center;
        row.GetComponent<UiRect>()!.SizeDelta = new Vector2(800f, 90f);
        var coin = CoinIcon(row.Transform);
        coin.Rect!.SizeDelta = new Vector2(64f, 64f);
        var money = Ui.Text(row.Transform, "money", "0", 64f, Ink);
        money.Rect!.SizeDelta = new Vector2(320f, 90f);
        row.Arrange();
        var collect = Words.Local(Button(card.Foot.Transform, "collectButton", "COLLECT", Green, new Vector2(520f, 130f)), "common.collect");
        var ad = Words.Local(Button(card.Foot.Transform, "adButton", "MORE COINS", Blue, new Vector2(520f, 130f), 44f), "levelup.more");
        OfferWidgets.AdMarks(ad);
        card.Arrange();
        var confetti = OfferWidgets.ConfettiWidget(card.Image.Transform);

        var manager = panel.GameObject.AddComponent<LevelUpManager>();
        manager.CollectButton = collect.GameObject;
        manager.AdButton = ad.GameObject;
        // Bound here because the manager never binds this button itself. Collect gets no listener
        // here, since Init clears and rebinds that one at each show.
        ad.OnClick.AddListener(manager.AdButtonClick);
        manager.ConfettiParticle = confetti;
        manager.CoinImage = coin.GameObject;
        manager.Money = money;
        manager.Level = level;
        manager.SlotText = slotText;
        panel.MainControl = collect;
    }
}
