/*
 * Builds the victory card with its stars, the cleared day, the castle's health, the next day and
 * the button that leads there. The texts for the days and the castle are placeholders: a
 * VictoryManager on the same panel object rewrites them and colours the stars at each showing. Its
 * OnHide, not the button itself, starts the next day.
 */
using Gatehold.Flow;
using Gatehold.Kit;
using static Gatehold.Kit.Build;
using static Gatehold.Kit.Style;

namespace Gatehold.Shell;

/// <summary>Screen 8: the day is won: which day was cleared and which comes next, which starts when the panel goes.</summary>
public static class VictoryPanel
{
    public static void Build(PanelKit kit)
    {
        // The screen does not ask for a pause because VictoryManager pauses play in OnShow and
        // resumes it in OnHide.
        var panel = PanelScreens.Screen(kit.Main, MainScreen.Victory, "Victory", pauses: false);
        var card = Card(panel.Transform, "VICTORY!", new Vector2(880f, 1080f), ribbon: Green);
        Words.Local(card.Title, "victory.title");
        card.Body.Padding = 30f;
        var stars = Ui.Row(card.Body.Transform, "Stars", 10f);
        stars.Justify = StackAlign.Center;
        stars.GetComponent<UiRect>()!.SizeDelta = new Vector2(600f, 130f);
        // Order matters: VictoryManager lights stars from index 0, so a castle share of 0.5 earns
        // two and leaves the right one dim.
        var starIcons = new UiImage[3];
        var sizes = (float[])[96f, 128f, 96f];
        for (var i = 0; i < starIcons.Length; i++)
        {
            starIcons[i] = StarIcon(stars.Transform);
            starIcons[i].Rect!.SizeDelta = new Vector2(sizes[i], sizes[i]);
        }

        stars.Arrange();
        var cleared = Words.Fitted(Line(card.Body.Transform, "ClearedText", "DAY 1 CLEARED", 56f));
        var castle = Words.Fitted(Line(card.Body.Transform, "CastleLeft", "Castle 100%", 40f, Rgb(0.3f, 0.3f, 0.36f)));
        Words.Local(Line(card.Body.Transform, "NextLabel", "Next", 40f, Rgb(0.45f, 0.45f, 0.5f)), "victory.next");
        var level = Line(card.Body.Transform, "DayText", "DAY 2", 96f, Rgb(0.92f, 0.52f, 0.08f));
        var money = RewardLine(card.Body.Transform, "Money", DiamondIcon, "+2 diamonds", 52f);
        money.GameObject.Name = "MoneyText";
        var next = Words.Local(Button(card.Foot.Transform, "NextDayButton", "NEXT DAY", Green), "victory.nextday");
        card.Arrange();
        var manager = panel.GameObject.AddComponent<VictoryManager>();
        manager.CollectButton = next.GameObject;
        manager.Level = level;
        manager.Cleared = cleared;
        manager.Money = money;
        manager.Stars = starIcons;
        manager.CastleLeft = castle;
        panel.MainControl = next;
    }
}
