/*
 * Builds a pausing placeholder screen for the given MainScreen: a card with a title, one line of
 * text and an OK button that switches back to the main screen.
 */
using Gatehold.Flow;
using Gatehold.Kit;
using static Gatehold.Kit.Style;

namespace Gatehold.SceneSetup;

/// <summary>A screen whose content comes later: its title, a word on what is coming, one way back.</summary>
internal static class ComingSoonPanel
{
    /// <summary>
    /// The values are text keys for Words.Local, not titles to display. A screen without an entry
    /// keeps the card's "GATEHOLD" title.
    /// </summary>
    private static readonly Dictionary<MainScreen, string> Titles = new()
    {
        [MainScreen.DailyReward] = "soon.daily",
        [MainScreen.UnlockedDrop] = "soon.drop",
        [MainScreen.LevelUp] = "soon.levelup",
        [MainScreen.RateUs] = "soon.rate",
        [MainScreen.TimedReward] = "soon.timed",
        [MainScreen.CoinStore] = "soon.coinstore",
        [MainScreen.EquipmentStore] = "soon.equipment",
    };

    public static void Build(PanelKit kit, MainScreen screen)
    {
        var panel = PanelScreens.Screen(kit.Main, screen, screen.ToString(), pauses: true);
        var card = Card(panel.Transform, "GATEHOLD", new Vector2(880f, 700f));
        if (Titles.TryGetValue(screen, out var title))
        {
            Words.Local(card.Title, title);
        }

        card.Body.Padding = 80f;
        Words.Local(Line(card.Body.Transform, "Soon", "More here soon."), "soon.text");
        var back = Words.Local(Button(card.Foot.Transform, "BackButton", "OK", Blue, new Vector2(360f, 130f), 48f), "soon.ok");
        card.Arrange();
        var gm = kit.Gm;
        // MainState is read at the press, not while the panel is being built.
        back.OnClick.AddListener(() => gm.MainState.SwitchTo(MainScreen.Main));
        panel.MainControl = back;
    }
}
