/*
 * Lays out the game-over card and gives its two buttons to an EndGameManager on the same panel.
 * The manager labels them, shows them and attaches their handlers at each showing.
 */
using Gatehold.Flow;
using Gatehold.Kit;
using static Gatehold.Kit.Build;
using static Gatehold.Kit.Style;

namespace Gatehold.Shell;

/// <summary>Screen 1: the castle has fallen; back three days for free, or the same day after an advertisement.</summary>
public static class GameOverPanel
{
    public static void Build(PanelKit kit)
    {
        var panel = PanelScreens.Screen(kit.Main, MainScreen.GameOver, "GameOver", pauses: false);
        var card = Card(panel.Transform, "THE GATE HAS FALLEN", new Vector2(880f, 700f), ribbon: Red);
        Words.Local(card.Title, "gameover.title");
        Words.Local(Line(card.Body.Transform, "Text", "The zombies broke through."), "gameover.text");
        // Both day numbers are rewritten from the saved wave: on day 10 the buttons offer days 7
        // and 10, on day 2 they offer 1 and 2.
        var free = Button(card.Foot.Transform, "ReturnButton", "Return Day 1", Blue, new Vector2(560f, 130f), 48f);
        var ad = Button(card.Foot.Transform, "ContinueAdButton", "Continue Day 1", Green, new Vector2(560f, 130f), 48f);
        Gatehold.Rewards.OfferWidgets.AdMarks(ad);
        card.Arrange();
        var manager = panel.GameObject.AddComponent<EndGameManager>();
        manager.CollectButton = free.GameObject;
        manager.AdCollectButton = ad.GameObject;
        panel.MainControl = free;
    }
}
