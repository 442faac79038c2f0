/*
 * Builds the HUD once in code and wires it to the game. MainHud.Build creates the controls top to
 * bottom on the main screen, stores those that change later in a HudView, and hands that view to
 * the game manager and the buy and discard objects to the board. The private helpers make the
 * repeated pieces (bars, counters, step pages, toast, flying coins), and BottomArea makes the
 * sliding panels. Presses go straight to game manager methods. After that, BuyButtonLook keeps the
 * buy control's look in line with the game manager's BuyBlocked answer on each update.
 */
using Gatehold.Kit;
using static Gatehold.Kit.Build;
using static Gatehold.Kit.Style;

namespace Gatehold.Flow;

/// <summary>Screen 0: the HUD over the board: level and experience, day and steps, coins and diamonds, the
/// zombie's bar, the castle's bar, the bottom buttons and the two bottom panels.</summary>
public static class MainHud
{
    /// <summary>The gap between two controls of the left column.</summary>
    public const float LeftColumnGap = 14f;

    /// <summary>The bottom row's gap between two controls, and its inset from either end.</summary>
    private const float BottomGap = 70f;
    private const float BottomInset = 40f;

    /// <summary>The coin and diamond counters down the top right corner, and the gap between them.</summary>
    private static readonly Vector2 CounterSize = new(300f, 76f);
    private const float CounterGap = 8f;

    /// <summary>STORE and SKILLS, either side of the buy control.</summary>
    private static readonly Vector2 SideButton = new(220f, 180f);

    /// <summary>
    /// Needs kit.Gm, kit.Board, kit.Main and kit.Scene in place, as all four are used without a
    /// null check. Each call creates a new set of controls and adds new listeners, and points
    /// gm.Hud and the board's two objects at the new set, so it is meant to run once per scene.
    /// </summary>
    public static void Build(PanelKit kit)
    {
        var gm = kit.Gm;
        var board = kit.Board;
        var t = PanelScreens.Screen(kit.Main, MainScreen.Main, "Main", pauses: false).Transform;
        var view = t.GameObject.AddComponent<HudView>();
        // The manager gets the view while its fields are still empty, and they fill in as the
        // method goes down. Nothing may read a control through gm.Hud before Build has returned.
        gm.Hud = view;

        var lvPanel = Ui.Image(t, "LevelPanel", HudPanel);
        // Offsets count from the anchored corner with y upwards, so (30, -30) is 30 in and 30
        // down. The last argument puts the panel's own top left corner on that point, which lets
        // the size change without shifting the corner.
        lvPanel.Rect!.Place(TopLeft, new Vector2(30f, -30f), new Vector2(420f, 100f), new Vector2(0f, 1f));
        StarIcon(lvPanel.Transform).Rect!.Place(new Vector2(0f, 0.5f), new Vector2(46f, 2f), new Vector2(84f, 84f));
        view.LevelText = Ui.Text(lvPanel.Transform, "levelText", "Lv 1", 44f, Gold, TextAlign.Left);
        view.LevelText.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(94f, 0f), new Vector2(120f, 70f), new Vector2(0f, 0.5f));
        var expBack = Ui.Image(lvPanel.Transform, "ExpBack", Rgb(0f, 0f, 0f, 0.45f));
        expBack.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(190f, 34f), new Vector2(1f, 0.5f));
        view.ExpSlider = Bar(expBack.Transform, "expSlider", Rgb(0.35f, 0.8f, 1f));

        view.WaveText = Ui.Text(t, "waveText", "Day 1", 80f, White);
        view.WaveText.Rect!.Place(Top, new Vector2(0f, -80f), new Vector2(300f, 100f));

        var counters = Ui.Column(t, "Counters", CounterGap);
        counters.Align = StackAlign.End;
        // The height is the sum of the children: 2 * 76 + 8 = 160. A third counter needs this sum
        // extended as well.
        counters.GetComponent<UiRect>()!.Place(TopRight, new Vector2(-30f, -30f), new Vector2(CounterSize.X, (2f * CounterSize.Y) + CounterGap), new Vector2(1f, 1f));
        // The coin counter's icon is kept because the flying coins, made at the end of Build, use
        // it as their target. The diamond's icon has no such use and is dropped.
        view.Coin = Counter(counters.Transform, "CoinPanel", CoinIcon, "coin", out var coinIcon);
        view.Diamond = Counter(counters.Transform, "DiamondPanel", DiamondIcon, "diamond", out _);
        // Comes after both counters are added, since the column can only place children it already
        // has.
        counters.Arrange();

        view.StepScroll = Steps(t);

        view.LeftColumn = Ui.Column(t, "LeftColumn", LeftColumnGap);
        view.LeftColumn.Align = StackAlign.Start;
        // The level panel ends 130 below the top edge (30 + 100), so starting at 165 leaves 35
        // clear beneath it. Build puts no controls in this column; they are added through
        // view.LeftColumn.
        view.LeftColumn.GetComponent<UiRect>()!.Place(TopLeft, new Vector2(30f, -165f), new Vector2(124f, 700f), new Vector2(0f, 1f));

        var zPanel = Ui.Image(t, "ZombiePanel", HudPanel);
        zPanel.Rect!.Place(Top, new Vector2(0f, -285f), new Vector2(760f, 76f));
        view.ZombieName = Ui.Text(zPanel.Transform, "zombieName", string.Empty, 36f, Rgb(1f, 0.9f, 0.85f), TextAlign.Left);
        view.ZombieName.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(200f, 50f), new Vector2(0f, 0.5f));
        var zBack = Ui.Image(zPanel.Transform, "ZombieBack", Rgb(0f, 0f, 0f, 0.5f));
        zBack.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(500f, 44f), new Vector2(1f, 0.5f));
        view.ActiveZombieHealthSlider = Bar(zBack.Transform, "activeZombieHealthSlider", Rgb(0.9f, 0.25f, 0.2f));
        // The number is a sibling of the bar and is stretched over the same back, so it stays
        // centred on the whole width however far the bar is filled.
        view.WaveHealth = Ui.Text(zBack.Transform, "waveHealth", "0", 34f, White);
        view.WaveHealth.Rect!.Stretch();

        var castleBack = Ui.Image(t, "CastleBar", HudPanel);
        // The bottom row reaches 270 above the lower edge (40 + 230), so 300 keeps the castle's
        // bar clear of it. The toast, at 370, sits above this bar in turn. Moving one of the three
        // means checking the others.
        castleBack.Rect!.Place(Bottom, new Vector2(0f, 300f), new Vector2(640f, 48f));
        view.CastleHealthSlider = Bar(castleBack.Transform, "castleHealthSlider", Rgb(0.35f, 0.85f, 0.35f));
        view.CastleLabel = Words.Fitted(Ui.Text(castleBack.Transform, "CastleLabel", "CASTLE 100%", 32f, White));
        view.CastleLabel.Rect!.Stretch();

        // The bottom row: STORE, the buy control (or, while a turret is dragged, the discard target in its
        // place) and SKILLS, inset from the ends.
        var bottom = Ui.Row(t, "BottomButtons", BottomGap);
        // The widths fill the row exactly: 40 + 220 + 70 + 420 + 70 + 220 + 40 = 1080. Widening a
        // button or a gap therefore has to be paid for elsewhere in the row.
        bottom.Padding = BottomInset;
        bottom.Justify = StackAlign.Center;
        bottom.GetComponent<UiRect>()!.Place(Bottom, new Vector2(0f, 40f), new Vector2(1080f, 230f), new Vector2(0.5f, 0f));
        view.BottomButtons = bottom.GameObject;
        view.StoreButton = Words.Local(Ui.Button(bottom.Transform, "StoreButton", "STORE", Rgb(0.55f, 0.35f, 0.8f), 44f), "hud.store");
        // Just the size is set here, because the row's Arrange call gives the button its position.
        view.StoreButton.GetComponent<UiRect>()!.SizeDelta = SideButton;
        view.StoreButton.OnClick.AddListener(gm.OpenShop);
        IconAndLabel(view.StoreButton, "StoreIcon", "stall");

        // An empty slot is the row's child, and the buy control and the discard target both
        // stretch to fill it. Swapping one for the other then leaves STORE and SKILLS where they
        // are.
        var buySlot = Ui.Rect(bottom.Transform, "BuySlot");
        buySlot.SizeDelta = new Vector2(420f, 200f);
        var buyImg = Ui.Image(buySlot.Transform, "BuyButton", Rgb(0.95f, 0.6f, 0.15f));
        buyImg.Rect!.Stretch();
        view.BuyButton = buyImg.GameObject.AddComponent<UiButton>();
        // The toast has a canvas of its own over the panels and the tutorial: a purchase refused in a store
        // says why there too.
        var toastCanvas = kit.Scene.Create<UiCanvas>("ToastCanvas");
        toastCanvas.SortOrder = 15;
        view.Toast = Toast(Ui.Rect(toastCanvas.Transform, "ToastLayer").Stretch().Transform);
        var toast = view.Toast;
        // Registered ahead of SpawnTurret so that the reason is read before the purchase changes
        // coins or board; in the other order, a purchase that succeeds could be followed by a
        // message about the next one. SayWhy is called on each press, so it also receives
        // BuyBlock.None.
        view.BuyButton.OnClick.AddListener(() => toast.SayWhy(gm.BuyBlocked()));
        view.BuyButton.OnClick.AddListener(gm.SpawnTurret);
        buyImg.GameObject.AddComponent<BuyButtonLook>().Button = view.BuyButton;
        Words.Local(Ui.Text(buyImg.Transform, "BuyLabel", "BUY", 52f, White), "hud.buy").Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(400f, 64f));
        CoinIcon(buyImg.Transform).Rect!.Place(Center, new Vector2(-100f, -4f), new Vector2(54f, 54f));
        view.SpawnTurretText = Ui.Text(buyImg.Transform, "spawnTurretText", "0", 48f, Rgb(1f, 0.97f, 0.85f), TextAlign.Left);
        view.SpawnTurretText.Rect!.Place(Center, new Vector2(70f, -8f), new Vector2(280f, 60f));
        view.SpawnTurretLevelText = Ui.Text(buyImg.Transform, "spawnTurretLevelText", "Level 1", 36f, Rgb(0.35f, 0.18f, 0.05f));
        view.SpawnTurretLevelText.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 32f), new Vector2(400f, 44f));
        board.SpawnTurretButton = buyImg.GameObject;

        var delete = Ui.Image(buySlot.Transform, "DeleteTurret", Rgb(0.85f, 0.2f, 0.2f));
        delete.Rect!.Stretch();
        Words.Local(Ui.Text(delete.Transform, "DeleteLabel", "DROP HERE\nTO DISCARD", 44f, White), "hud.discard").Rect!.Stretch();
        // Starts hidden, leaving the buy control visible in the slot. The board holds both objects
        // and so can swap them during a drag.
        delete.GameObject.SetActive(false);
        board.DeleteTurretButton = delete.GameObject;

        view.SkillsButton = Words.Local(Ui.Button(bottom.Transform, "SkillsButton", "SKILLS", Rgb(0.2f, 0.6f, 0.55f), 44f), "hud.skills");
        view.SkillsButton.GetComponent<UiRect>()!.SizeDelta = SideButton;
        view.SkillsButton.OnClick.AddListener(gm.OpenSkills);
        IconAndLabel(view.SkillsButton, "SkillsIcon", "arrow.up");
        // Runs once STORE, the slot and SKILLS are all in the row; a control added after this line
        // would need another call.
        bottom.Arrange();

        // The title is given as a text key and the close action as a game manager method. Both
        // panels come back hidden, and the view keeps just their root objects.
        view.ShopContent = BottomArea(t, "ShopContent", "hud.turretstore", gm.CloseShop).GameObject;
        view.SkillsContent = BottomArea(t, "SkillsContent", "hud.skillstitle", gm.CloseSkills).GameObject;
        Flight(t, coinIcon);
    }

    /// <summary>A bottom button's drawn icon over its label, which moves down to make room.</summary>
    private static void IconAndLabel(UiButton button, string name, string icon)
    {
        Icon(button.Transform, name, icon).Rect!.Place(Center, new Vector2(0f, 28f), new Vector2(92f, 92f));
        // The label is found by type, so the button must already have one, and a second text
        // inside the button could be picked up instead. With no label at all this line throws.
        button.GameObject.GetComponentInChildren<UiText>()!.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 46f), new Vector2(220f, 56f));
    }

    /// <summary>The coins that fly from a kill to the coin counter, hidden until sent.</summary>
    private static void Flight(Transform parent, UiRect counterIcon)
    {
        // All twelve coins are made up front and left inactive, so CoinFlight gets a complete
        // array with no null entries. The array's length is the one place that sets the count.
        var coins = new UiRect[12];
        for (var i = 0; i < coins.Length; i++)
        {
            var coin = CoinIcon(parent);
            coin.GameObject.Name = "FlyingCoin";
            coins[i] = coin.Rect!.Place(Vector2.Zero, Vector2.Zero, new Vector2(60f, 60f));
            coin.GameObject.SetActive(false);
        }

        var flight = parent.GameObject.AddComponent<Gatehold.Combat.CoinFlight>();
        flight.Coins = coins;
        flight.Target = counterIcon;
    }

    /// <summary>The message over the buy control, hidden until there is something to say.</summary>
    private static HudToast Toast(Transform parent)
    {
        var back = Ui.Image(parent, "Toast", Rgb(0.1f, 0.1f, 0.14f, 0.85f));
        back.Rect!.Place(Bottom, new Vector2(0f, 370f), new Vector2(560f, 90f));
        var label = Ui.Text(back.Transform, "ToastText", string.Empty, 44f, White);
        label.Rect!.Stretch();
        var toast = back.GameObject.AddComponent<HudToast>();
        toast.Text = label;
        toast.Back = back;
        // HudToast sits on the same object as the background, so switching that object off hides
        // message and background together. The text and background are assigned first, so the
        // component is complete before it is first shown.
        back.GameObject.SetActive(false);
        return toast;
    }

    /// <summary>A counter of the column at the top right: an icon and an amount.</summary>
    private static UiText Counter(Transform parent, string name, Func<Transform, UiImage> icon, string field, out UiRect iconRect)
    {
        var panel = Ui.Image(parent, name, HudPanel);
        // No position is set, as the column places the panel. The size has to stay CounterSize,
        // from which the column's height is worked out.
        panel.Rect!.SizeDelta = CounterSize;
        iconRect = icon(panel.Transform).Rect!.Place(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(66f, 66f));
        var text = Ui.Text(panel.Transform, field, "0", 44f, White, TextAlign.Right);
        text.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(210f, 60f), new Vector2(1f, 0.5f));
        return text;
    }

    /// <summary>
    /// Returns the moving fill itself, not its back: the caller draws the back and the holder of
    /// the returned image sets how full it is. The margin of 4 on each side leaves the back showing
    /// as a border, so the castle's 640 by 48 back holds a 632 by 40 bar.
    /// </summary>
    private static UiImage Bar(Transform parent, string name, Vector4 color)
    {
        var bar = Ui.Image(parent, name, color, ImageShape.Rectangle);
        bar.Rect!.Stretch(4f);
        bar.FillMethod = FillMethod.Horizontal;
        return bar;
    }

    /// <summary>Ten pages, one per step of the day: page p marks steps 1..p+1 done, step 10 is the boss.</summary>
    private static PagedScrollView Steps(Transform parent)
    {
        var view = Ui.Rect(parent, "stepScroll").Place(Top, new Vector2(0f, -218f), new Vector2(560f, 70f));
        var scroll = view.GameObject.AddComponent<PagedScrollView>();
        scroll.PageCount = 10;
        var content = Ui.Rect(view.Transform, "Content");
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = Vector2.Zero;
        // Ten pages side by side, each as wide as the 560 view. This width, the view's width,
        // PageCount and the tenths in the page anchors must change together.
        content.SizeDelta = new Vector2(560f * 10f, 0f);
        scroll.Content = content;
        for (var p = 0; p < 10; p++)
        {
            var page = Ui.Rect(content.Transform, $"Page{p + 1}");
            // Page p spans the tenth of the content from p/10 to (p + 1)/10. With a zero SizeDelta
            // it fills that span exactly, 560 wide.
            page.AnchorMin = new Vector2(p / 10f, 0f);
            page.AnchorMax = new Vector2((p + 1) / 10f, 1f);
            page.SizeDelta = Vector2.Zero;
            for (var s = 0; s < 10; s++)
            {
                var boss = s == 9;
                // Steps before the page's own are green, its own is gold and later ones are faint
                // white. On page index 3, circles 1 to 3 are green, circle 4 is gold and circles 5
                // to 9 are faint.
                var color = s < p ? Rgb(0.45f, 0.85f, 0.4f) : s == p ? Rgb(1f, 0.85f, 0.3f) : Rgb(1f, 1f, 1f, 0.35f);
                // The boss circle is red until its own page, where the gold chosen above stays, so
                // the last page shows nine green circles and a gold one.
                if (boss && s != p)
                {
                    color = Rgb(0.9f, 0.3f, 0.25f, s < p ? 1f : 0.7f);
                }

                // The boss test comes first, so that circle stays at 54 even on its own page. Each
                // step has 560 / 10 = 56 of width, so 54 is close to the largest size that does
                // not touch a neighbour.
                var size = boss ? 54f : s == p ? 48f : 36f;
                Ui.Image(page.Transform, $"Step{s + 1}", color, ImageShape.Circle).Rect!.Place(new Vector2((s + 0.5f) / 10f, 0.5f), Vector2.Zero, new Vector2(size, size));
            }
        }

        return scroll;
    }

    /// <summary>A bottom panel: the sliding frame with its title, and the inner part with the close control.</summary>
    public static BottomPanel BottomArea(Transform parent, string name, string titleKey, Action close)
    {
        var root = Ui.Rect(parent, name).Stretch();
        var panel = root.GameObject.AddComponent<BottomPanel>();
        var frame = Ui.Image(root.Transform, "Frame", Rgb(0.97f, 0.94f, 0.86f));
        // The frame's lower edge lies 120 below the screen's, so 640 of its 760 height shows in
        // this position. It covers the bottom row, which is why it blocks the pointer.
        frame.Rect!.Place(Bottom, new Vector2(0f, -120f), new Vector2(1040f, 760f), new Vector2(0.5f, 0f));
        frame.Rect.PositionUnit = 4f;
        frame.BlocksPointer = true;
        Words.Local(Ui.Text(frame.Transform, "Title", string.Empty, 56f, Ink), titleKey).Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(900f, 80f));
        // The close control hangs on Inner rather than on Frame, so it does not slide with the
        // frame and can be shown or hidden separately.
        var inner = Ui.Rect(root.Transform, "Inner").Stretch();
        var closeButton = Words.Local(Ui.Button(inner.Transform, "CloseButton", "CLOSE", Red, 44f), "hud.close");
        closeButton.GetComponent<UiRect>()!.Place(Bottom, new Vector2(0f, 160f), new Vector2(320f, 120f));
        // A press does nothing here beyond calling the given action, which has to bring about the
        // closing itself.
        closeButton.OnClick.AddListener(close);
        Words.Local(Ui.Text(inner.Transform, "Soon", "Coming soon", 44f, Ink), "hud.soon").Rect!.Place(Bottom, new Vector2(0f, 420f), new Vector2(800f, 70f));
        inner.GameObject.SetActive(false);
        root.GameObject.SetActive(false);
        panel.Frame = frame.Transform;
        panel.Inner = inner.GameObject;
        return panel;
    }
}

/// <summary>Shows the buy control as unusable while a press would place nothing (it still takes the press, to say why).</summary>
[OnlyLooks]
public sealed class BuyButtonLook : Component
{
    /// <summary>
    /// Set by Build right after the component is added; until then the update leaves things alone.
    /// </summary>
    public UiButton? Button;

    // Read every frame: the scene's game manager, kept once found.
    private GameManager? game;

    protected override void OnUpdate()
    {
        // The pattern fails for null as well as for a destroyed manager, and either case asks for
        // the service again. While none is found, the lookup repeats on each update and the button
        // keeps its last look.
        var gm = game is { IsDestroyed: false } ? game : game = GetService<GameManager>();
        if (Button != null && gm != null)
        {
            // Uses the same BuyBlocked answer as the toast, so the greyed look and the message
            // given on a press agree.
            Button.LooksDisabled = gm.BuyBlocked() != BuyBlock.None;
        }
    }
}
