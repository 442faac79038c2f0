using Gatehold.Flow;
using Gatehold.SceneSetup;
using static Gatehold.SceneSetup.Style;

namespace Gatehold.Rewards;

/// <summary>Screen 3: a merge made a new highest level; the turret spins before the camera above the card.</summary>
public static class TurretUpgradePanel
{
    public static void Build(PanelKit kit)
    {
        var board = kit.Board;
        var panel = Style.Screen(kit.Main, MainScreen.TurretUpgrade, "TurretUpgrade", pauses: false);

        // The world is dimmed only a little, so the turret before the camera shows.
        var card = Card(panel.Transform, "NEW TURRET!", new Vector2(880f, 460f), raise: -420f, dim: 0.2f);
        Line(card.Body.Transform, "Text", "A new level is yours");
        var collect = Button(card.Foot.Transform, "collectButton", "COLLECT", Green);
        card.Arrange();
        collect.OnClick.AddListener(() =>
        {
            if (board.PresentationOpen)
            {
                board.EndAnim();
            }
        });
        board.collectButton = collect.GameObject;
        panel.MainControl = collect;
    }
}
