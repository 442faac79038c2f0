using Gatehold.Flow;
using Gatehold.Kit;
using static Gatehold.Kit.Build;
using static Gatehold.Kit.Style;

namespace Gatehold.Rewards;

/// <summary>The controls of a coin prize on a card: collect, the ad control with its multiplier, the confetti.</summary>
internal static class OfferWidgets
{
    public static readonly Vector2 ControlSize = new(390f, 180f);

    /// <summary>A card low on the screen, so what flies before the camera shows above it.</summary>
    public static Card LowCard(Panel panel, string title, string line)
    {
        var card = Card(panel.Transform, title, new Vector2(880f, 560f), raise: -440f, dim: 0.2f);
        Words.Fitted(Line(card.Body.Transform, "Text", line));
        card.Arrange();
        return card;
    }

    /// <summary>Adds the offer component of type <typeparamref name="T"/> to the panel and its controls to the card.</summary>
    public static T Add<T>(Panel panel, Card card)
        where T : RewardOffer, new()
    {
        var offer = panel.GameObject.AddComponent<T>();
        var parent = card.Image.Transform;
        var collect = Control(parent, "collectButtonDrop", "COLLECT", Green, -205f, out offer.Money);
        offer.CollectButtonDrop = collect.GameObject;
        var ad = Control(parent, "adcollectButton", "5 X", Blue, 205f, out offer.AdMoney);
        offer.AdCollectButton = ad.GameObject;
        offer.ButtonText = Ui.LabelOf(ad.GameObject);
        AdMarks(ad);
        offer.ConfettiParticle = ConfettiWidget(parent);
        panel.MainControl = collect;
        return offer;
    }

    /// <summary>A button with its title above and a coin amount below.</summary>
    private static UiButton Control(Transform parent, string name, string title, Vector4 color, float x, out UiText? amount)
    {
        var b = Button(parent, name, title, color, ControlSize, 48f);
        b.GetComponent<UiRect>()!.Place(Bottom, new Vector2(x, 135f), ControlSize);
        Ui.LabelOf(b.GameObject)!.Rect!.Place(Top, new Vector2(0f, -45f), new Vector2(360f, 64f));
        CoinIcon(b.Transform).Rect!.Place(Bottom, new Vector2(-110f, 52f), new Vector2(48f, 48f));
        amount = Ui.Text(b.Transform, "Amount", "0", 48f, White);
        amount.Rect!.Place(Bottom, new Vector2(30f, 52f), new Vector2(240f, 64f));
        return b;
    }

    /// <summary>The small play mark of an ad control and its "no ad" mark, kept in step with the loaded ad.</summary>
    public static void AdMarks(UiButton ad)
    {
        AdIcon(ad.Transform).Rect!.Place(new Vector2(0f, 1f), new Vector2(48f, -42f), new Vector2(56f, 56f));
        var mark = Ui.Image(ad.Transform, "NoAd", Rgb(0.25f, 0.26f, 0.3f, 0.95f));
        mark.Rect!.Place(new Vector2(1f, 1f), new Vector2(10f, 14f), new Vector2(150f, 56f), new Vector2(1f, 1f));
        Words.Local(Ui.Text(mark.Transform, "Label", "no ad", 34f, White), "ad.none").Rect!.Stretch();
        mark.GameObject.SetActive(false);
        var control = ad.GameObject.AddComponent<AdControl>();
        control.Button = ad;
        control.NoAdMark = mark.GameObject;
    }

    /// <summary>Paper pieces over the card, hidden until a prize is taken.</summary>
    public static GameObject ConfettiWidget(Transform parent)
    {
        var root = Ui.Rect(parent, "confettiParticle").Place(Center, new Vector2(0f, 60f), new Vector2(10f, 10f));
        Vector4[] colors = [Gold, Red, Green, Blue, Rgb(0.9f, 0.5f, 0.9f), White];
        var pieces = new UiRect[24];
        for (var i = 0; i < pieces.Length; i++)
        {
            var size = i % 3 == 0 ? new Vector2(26f, 14f) : new Vector2(16f, 22f);
            var img = Ui.Image(root.Transform, $"Piece{i}", colors[i % colors.Length], ImageShape.Rectangle);
            img.Rect!.Place(Center, Vector2.Zero, size);
            pieces[i] = img.Rect;
        }

        root.GameObject.AddComponent<Confetti>().Pieces = pieces;
        root.GameObject.SetActive(false);
        return root.GameObject;
    }
}

/// <summary>Screen 4: a tapped supply drop's prize, offered once the drop has come before the camera.</summary>
public static class UnlockedDropPanel
{
    public static void Build(PanelKit kit)
    {
        var panel = PanelScreens.Screen(kit.Main, MainScreen.UnlockedDrop, "UnlockedDrop", pauses: true);
        var card = OfferWidgets.LowCard(panel, "SUPPLY DROP!", "Coins from the sky");
        Words.Local(card.Title, "drop.title");
        Words.Local(card.Body.GameObject.FindChild("Text")!.GetComponent<UiText>()!, "drop.text");
        OfferWidgets.Add<UnlockedDropCanvas>(panel, card);
    }
}
