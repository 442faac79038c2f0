using Gatehold.Flow;
using Gatehold.Kit;
using static Gatehold.Kit.Style;

namespace Gatehold.SceneSetup;

/// <summary>A screen whose content comes later: its title, a word on what is coming, one way back.</summary>
internal static class ComingSoonPanel
{
    private static readonly Dictionary<MainScreen, string> Titles = new()
    {
        [MainScreen.DailyReward] = "DAILY REWARD",
        [MainScreen.UnlockedDrop] = "SUPPLY DROP",
        [MainScreen.LevelUp] = "LEVEL UP!",
        [MainScreen.RateUs] = "ENJOYING GATEHOLD?",
        [MainScreen.TimedReward] = "TIMED REWARD",
        [MainScreen.CoinStore] = "COINS AND DIAMONDS",
        [MainScreen.EquipmentStore] = "EQUIPMENT",
    };

    public static void Build(PanelKit kit, MainScreen screen)
    {
        var panel = PanelScreens.Screen(kit.Main, screen, screen.ToString(), pauses: true);
        var card = Card(panel.Transform, Titles.GetValueOrDefault(screen, "GATEHOLD"), new Vector2(880f, 700f));
        card.Body.Padding = 80f;
        Line(card.Body.Transform, "Soon", "More here soon.");
        var back = Button(card.Foot.Transform, "BackButton", "OK", Blue, new Vector2(360f, 130f), 48f);
        card.Arrange();
        var gm = kit.Gm;
        back.OnClick.AddListener(() => gm.MainState.SwitchTo(MainScreen.Main));
        panel.MainControl = back;
    }
}
