using Gatehold.Flow;
using Gatehold.Kit;
using static Gatehold.Kit.Build;
using static Gatehold.Kit.Style;

namespace Gatehold.Rewards;

/// <summary>
/// Screen 3: a merge made a new highest level. The new turret spins before the camera above the card;
/// COLLECT of the presentation brings up the prize, and settling the prize ends the presentation.
/// </summary>
public static class TurretUpgradePanel
{
    public static void Build(PanelKit kit)
    {
        var board = kit.Board;
        var panel = PanelScreens.Screen(kit.Main, MainScreen.TurretUpgrade, "TurretUpgrade", pauses: false);

        // The world is dimmed only a little, so the turret before the camera shows.
        var card = OfferWidgets.LowCard(panel, "NEW TURRET!", "A new level is yours");
        Words.Local(card.Title, "upgrade.title");
        // The line names the level shown (the offer writes it at each showing, in the language in use).
        var offer = OfferWidgets.Add<TurretUpgradeCanvas>(panel, card);
        offer.What = Words.Fitted(card.Body.GameObject.FindChild("Text")!.GetComponent<UiText>()!);
        offer.Presented = () => board.NewTurret?.GetComponent<Gatehold.Combat.TurretInfo>();

        // The new level's own picture, as on its turret store row, beside the line that names it.
        var frame = Ui.Image(card.Image.Transform, "PictureBack", Rgb(0.86f, 0.88f, 0.92f));
        frame.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(105f, 62f), new Vector2(136f, 136f));
        frame.Outline = Rgb(1f, 1f, 1f, 0.9f);
        offer.Picture = Ui.Image(frame.Transform, "turretImage", White, ImageShape.Invisible);
        offer.Picture.Rect!.Stretch(6f);
        var collect = Words.Local(Button(card.Image.Transform, "collectButton", "COLLECT", Green, OfferWidgets.ControlSize), "common.collect");
        collect.GetComponent<UiRect>()!.Place(Bottom, new Vector2(0f, 135f), OfferWidgets.ControlSize);
        collect.OnClick.AddListener(() =>
        {
            if (board.PresentationOpen && offer.TakeOffer())
            {
                collect.GameObject.SetActive(false);
            }
        });
        offer.PresentationCollect = collect;
        offer.EndPresentation = () =>
        {
            if (board.PresentationOpen)
            {
                board.EndAnim();
            }
        };
        board.CollectButton = collect.GameObject;
        panel.MainControl = collect;
    }
}
