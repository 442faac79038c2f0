using Gatehold.Flow;
using Gatehold.SceneSetup;
using static Gatehold.SceneSetup.Build;
using static Gatehold.SceneSetup.Style;

namespace Gatehold.Shell;

/// <summary>Screen 8: the day is won; the next one starts when the panel goes.</summary>
public static class VictoryPanel
{
    public static void Build(PanelKit kit)
    {
        var panel = Style.Screen(kit.Main, MainScreen.Victory, "Victory", pauses: false);
        var card = Card(panel.Transform, "VICTORY!", new Vector2(880f, 700f));
        card.Body.Padding = 60f;
        var level = Line(card.Body.Transform, "DayText", "DAY 2", 96f, Rgb(0.85f, 0.55f, 0.1f));
        var money = Line(card.Body.Transform, "MoneyText", "+2 diamonds");
        var next = Button(card.Foot.Transform, "NextDayButton", "NEXT DAY", Green);
        card.Arrange();
        var manager = panel.GameObject.AddComponent<VictoryManager>();
        manager.collectButton = next.GameObject;
        manager.level = level;
        manager.money = money;
        panel.MainControl = next;
    }
}
