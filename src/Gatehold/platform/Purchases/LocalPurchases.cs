/*
 * Sells offers through a confirmation sheet drawn in the game's own scene. Attach supplies the
 * scene, and Buy stores the offer with its callback and opens the sheet. The sheet's buttons, or a
 * script, then call Confirm or Cancel, and both end in Finish, which hides the sheet and reports
 * the outcome. The stored callback is the one mark of a purchase under way. Until a live scene is
 * attached, Buy answers Unavailable.
 */
namespace Gatehold.Platform.Purchases;

/// <summary>
/// Our own test store: a purchase shows a sheet above every other canvas with the product, its price and
/// the words "Test purchase: nothing is charged"; it is paid only when the player confirms, and nothing
/// happens when the player cancels. No money ever changes hands.
/// </summary>
public sealed class LocalPurchases : IPurchases
{
    public const string CanvasName = "PurchaseCanvas";

    /// <summary>The sheet's controls, as scripts name them.</summary>
    public const string ConfirmButtonName = "PurchaseConfirm";

    public const string CancelButtonName = "PurchaseCancel";

    /// <summary>
    /// A key into the game's texts, not the words shown.
    /// </summary>
    public const string TestNotice = "purchase.test";

    private static readonly Vector4 Backdrop = new(0.05f, 0.06f, 0.1f, 0.75f);
    private static readonly Vector4 Cream = new(0.98f, 0.95f, 0.88f, 1f);
    private static readonly Vector4 Ink = new(0.16f, 0.17f, 0.22f, 1f);
    private static readonly Vector4 Green = new(0.3f, 0.72f, 0.35f, 1f);
    private static readonly Vector4 Red = new(0.85f, 0.3f, 0.28f, 1f);

    private readonly GameLog log;
    private Scene? scene;
    /// <summary>
    /// Built by the first purchase that needs it, then reused while its root lives in the attached
    /// scene.
    /// </summary>
    private Sheet? sheet;
    /// <summary>
    /// Keeps its last value after a purchase ends, so it counts as current only while pending is
    /// set.
    /// </summary>
    private PurchaseOffer offer;
    private Action<PurchaseOffer, PurchaseOutcome>? pending;

    public LocalPurchases(GameLog log) => this.log = log;

    public bool Available => true;

    public bool Busy => pending != null;

    /// <summary>The offer on the sheet, while one is asked.</summary>
    public PurchaseOffer? Asking => pending == null ? null : offer;

    /// <summary>
    /// Attaching the same live scene again changes nothing, so a purchase being asked there stays
    /// open. Any other call forgets the sheet, and the next Buy builds one in the new scene.
    /// </summary>
    public void Attach(Scene scene)
    {
        if (this.scene == scene && !scene.IsEnded)
        {
            return;
        }

        this.scene = scene;
        sheet = null;
        pending = null;
    }

    public void Buy(PurchaseOffer offer, Action<PurchaseOffer, PurchaseOutcome> done)
    {
        // A refusal is answered before Buy returns and leaves the stored offer and callback alone,
        // so a second request cannot disturb the first.
        if (pending != null || scene == null || scene.IsEnded)
        {
            log.Info($"purchases: {offer.ProductId} not asked: {(pending != null ? "another purchase is under way" : "no scene to ask in")}");
            done(offer, PurchaseOutcome.Unavailable);
            return;
        }

        this.offer = offer;
        pending = done;
        if (sheet == null || sheet.Root.IsDestroyed || sheet.Root.Scene != scene)
        {
            sheet = Sheet.Build(scene, this);
        }

        sheet.Open(scene, offer);
        log.Info($"purchases: asking for {offer.ProductId} at {offer.Price}");
    }

    /// <summary>The sheet's BUY: the (test) payment is taken and the game is told it is owed the product.</summary>
    public void Confirm() => Finish(PurchaseOutcome.Paid);

    public void Cancel() => Finish(PurchaseOutcome.Cancelled);

    /// <summary>
    /// Without a pending purchase this does nothing, so a second click or a stray script call
    /// cannot report an outcome twice.
    /// </summary>
    private void Finish(PurchaseOutcome outcome)
    {
        var done = pending;
        if (done == null)
        {
            return;
        }

        // Cleared, and the sheet hidden, before the callback runs: the callback then sees Busy as
        // false and may call Buy again without its new sheet being closed here.
        pending = null;
        sheet?.Root.SetActive(false);
        log.Info($"purchases: {offer.ProductId} {(outcome == PurchaseOutcome.Paid ? "paid (test purchase)" : "cancelled")}");
        done(offer, outcome);
    }

    /// <summary>The confirmation sheet: title, price, the test notice, BUY and CANCEL.</summary>
    private sealed class Sheet
    {
        private UiCanvas canvas = null!;
        private UiText title = null!;
        private UiText price = null!;
        private UiText notice = null!;
        private UiText buy = null!;
        private UiText cancel = null!;

        public GameObject Root { get; private set; } = null!;

        /// <summary>
        /// The root stays inactive until Open. The English words set here are only initial ones,
        /// which Open replaces.
        /// </summary>
        public static Sheet Build(Scene scene, LocalPurchases store)
        {
            var s = new Sheet();
            s.Root = scene.CreateObject(CanvasName);
            s.Root.SetActive(false);
            s.canvas = s.Root.AddComponent(new UiCanvas { SortOrder = scene.Ui.TopOrder() });
            var root = s.Root.Transform;
            var back = Image(root, "PurchaseBackdrop", Backdrop);
            back.Rect!.Stretch(-4000f);
            back.BlocksPointer = true;

            var card = Image(root, "PurchaseSheet", Cream);
            card.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 380f), new Vector2(960f, 700f));
            card.BlocksPointer = true;
            s.title = Text(card.Transform, "PurchaseTitle", string.Empty, 64f, Ink);
            s.title.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(900f, 90f));
            s.price = Text(card.Transform, "PurchasePrice", string.Empty, 80f, Ink);
            s.price.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -210f), new Vector2(900f, 110f));
            s.notice = Text(card.Transform, "PurchaseNotice", Texts.InEnglish(TestNotice), 42f, Ink);
            s.notice.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -320f), new Vector2(900f, 70f));

            // The click handlers belong to the store, not to one offer, so a reused sheet acts on
            // whichever purchase is pending. At x 230 and -230 the buttons are 460 apart and 400
            // wide, leaving a gap of 60.
            s.buy = Button(card.Transform, ConfirmButtonName, Texts.InEnglish("purchase.buy"), Green, new Vector2(230f, 120f), store.Confirm);
            s.cancel = Button(card.Transform, CancelButtonName, Texts.InEnglish("purchase.cancel"), Red, new Vector2(-230f, 120f), store.Cancel);
            return s;
        }

        public void Open(Scene scene, PurchaseOffer offer)
        {
            // Repeated at each opening, since other canvases may have gone on top since the sheet
            // was built.
            scene.Ui.BringToTop(canvas);

            // The sheet's words follow the language in use when it opens.
            var texts = scene.Context.Texts;
            notice.Text = texts[TestNotice];
            buy.Text = texts["purchase.buy"];
            cancel.Text = texts["purchase.cancel"];
            title.Text = offer.Title;
            price.Text = offer.Price;
            Root.SetActive(true);
        }


        /// <summary>
        /// Returns the label rather than the button, because Open has to rewrite its words.
        /// </summary>
        private static UiText Button(Transform parent, string name, string label, Vector4 color, Vector2 at, Action click)
        {
            var img = Image(parent, name, color);
            img.Rect!.Place(new Vector2(0.5f, 0f), at, new Vector2(400f, 140f));
            img.GameObject.AddComponent<UiButton>().OnClick.AddListener(click);
            var text = Text(img.Transform, "Label", label, 56f, Vector4.One);
            text.Rect!.Stretch();
            return text;
        }

        private static UiImage Image(Transform parent, string name, Vector4 color)
            => OverlayParts.Image(parent, name, color);

        private static UiText Text(Transform parent, string name, string text, float size, Vector4 color)
            => OverlayParts.Text(parent, name, text, size, color);
    }
}
