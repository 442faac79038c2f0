/*
 * Builds the diamond store screen in one pass: a card, a row for each entry of
 * GameManager.DiamondPacks, then the close button in the foot. Whether purchases are available and
 * what they cost is read once during the build, so each row's button is wired either to buy or as
 * a disabled notice. Clicks are handed to the GameManager, which handles both the purchase and the
 * closing.
 */
using System.Globalization;
using Gatehold.Flow;
using Gatehold.Kit;
using static Gatehold.Kit.Build;
using static Gatehold.Kit.Style;

namespace Gatehold.Shell;

/// <summary>Screen 9: diamond packs, each bought through the run's store at its price (or "Unavailable"
/// when the run has no store), and a way back.</summary>
public static class CoinStorePanel
{

    /// <summary>What a pack's button reads when the run has no store.</summary>
    public const string Unavailable = "store.unavailable";

    public static void Build(PanelKit kit)
    {
        var gm = kit.Gm;
        var panel = PanelScreens.Screen(kit.Main, MainScreen.CoinStore, "CoinStore", pauses: false);
        panel.GameObject.AddComponent<DiamondController>();
        var card = Card(panel.Transform, "DIAMONDS", new Vector2(900f, 1040f));
        Words.Local(card.Title, "coinstore.title");
        card.Body.Padding = 20f;
        card.Body.Spacing = 24f;
        var available = gm.PurchasesAvailable;
        // Without a GameSettings service the default price list is used, so the price lookup below
        // has a list either way.
        var prices = kit.Gm.Scene.Context.GetService<GameSettings>()?.Purchases ?? GameSettings.Defaults.Purchases;
        // The index ties three things together: the pack shown, its price and the purchase
        // request. The price list must therefore keep the order of DiamondPacks.
        for (var pack = 0; pack < GameManager.DiamondPacks.Length; pack++)
        {
            var (name, diamonds) = GameManager.DiamondPacks[pack];
            var row = Ui.Image(card.Body.Transform, "Pack " + name, Rgb(1f, 1f, 1f, 0.7f));
            row.Rect!.SizeDelta = new Vector2(800f, 170f);
            DiamondIcon(row.Transform).Rect!.Place(new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(70f, 70f));
            Words.Local(Ui.Text(row.Transform, "Name", name, 40f, Ink, TextAlign.Left), GameManager.PackKey(name)).Rect!.Place(new Vector2(0f, 0.5f), new Vector2(130f, 30f), new Vector2(300f, 56f), new Vector2(0f, 0.5f));
            Ui.Text(row.Transform, "Amount", diamonds.ToString(CultureInfo.InvariantCulture), 56f, Ink, TextAlign.Left).Rect!.Place(new Vector2(0f, 0.5f), new Vector2(130f, -30f), new Vector2(300f, 70f), new Vector2(0f, 0.5f));
            var get = Button(row.Transform, "GetButton", available ? prices.Price(pack) : string.Empty, available ? Green : Rgb(0.55f, 0.57f, 0.62f), new Vector2(300f, 120f), available ? 48f : 40f);
            get.GetComponent<UiRect>()!.Place(new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(300f, 120f), new Vector2(1f, 0.5f));
            if (available)
            {
                // A for loop's variable is shared by the lambdas made in it; without this copy,
                // every button would ask for index DiamondPacks.Length, past the last pack.
                var which = pack;
                get.OnClick.AddListener(() => gm.PurchaseDiamond(which));
            }
            else
            {
                Words.Local(get, Unavailable);
                get.Interactable = false;
                get.LooksDisabled = true;
            }
        }

        var close = Words.Local(Button(card.Foot.Transform, "closeButton", "CLOSE", Red, new Vector2(360f, 130f), 48f), "common.close");
        close.OnClick.AddListener(gm.CloseCoinStore);
        card.Arrange();
        // Closing is the main control, so whatever presses a panel's main control leaves the store
        // instead of buying.
        panel.MainControl = close;
    }
}
