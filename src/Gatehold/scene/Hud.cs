using Gatehold.Board;
using Gatehold.Flow;
using Gatehold.Tutorial;
using static Gatehold.SceneSetup.Build;

namespace Gatehold.SceneSetup;

/// <summary>The HUD (screen 0 of the main switcher), the panels, the bottom panels and the tutorial canvas.</summary>
internal static class Hud
{
    private static readonly Vector4 Panel = Rgb(0.1f, 0.12f, 0.18f, 0.78f);
    private static readonly Vector4 Gold = Rgb(1f, 0.82f, 0.25f);
    private static readonly Vector4 Ink = Rgb(0.16f, 0.17f, 0.22f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static void Build(Scene scene, Gamemanager gm, DragAndDrop board, TutorialManager tutorial)
    {
        var canvas = scene.Create<UiCanvas>("Canvas");
        var main = scene.CreateObject("MainState", canvas.Transform);
        main.AddComponent<UiRect>().Stretch();
        var switcher = main.AddComponent<ScreenSwitcher>();
        switcher.StartIndex = 0;
        gm.MainState = switcher;

        MainScreen(main.Transform, gm, board);
        for (var i = 1; i <= 11; i++)
        {
            if (i == 1)
            {
                GameOverPanel(main.Transform);
            }
            else if (i == 3)
            {
                UpgradePanel(main.Transform, board);
            }
            else if (i == 8)
            {
                VictoryPanel(main.Transform);
            }
            else
            {
                Placeholder(main.Transform, i, gm);
            }
        }

        var tutCanvas = scene.Create<UiCanvas>("TutorialCanvas");
        tutCanvas.SortOrder = 10;
        var tut = scene.CreateObject("TutorialState", tutCanvas.Transform);
        tut.AddComponent<UiRect>().Stretch();
        var tutSwitcher = tut.AddComponent<ScreenSwitcher>();
        tutSwitcher.StartIndex = -1;
        gm.TutorialState = tutSwitcher;
        WelcomeStep(tut.Transform, tutorial);
    }

    private static void MainScreen(Transform parent, Gamemanager gm, DragAndDrop board)
    {
        var screen = Ui.Rect(parent, "Screen0 Main").Stretch();
        var t = screen.Transform;

        var lvPanel = Ui.Image(t, "LevelPanel", Panel);
        lvPanel.Rect!.Place(TopLeft, new Vector2(30f, -30f), new Vector2(420f, 110f), new Vector2(0f, 1f));
        gm.levelText = Ui.Text(lvPanel.Transform, "levelText", "Lv 1", 48f, Gold, TextAlign.Left);
        gm.levelText.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(130f, 70f), new Vector2(0f, 0.5f));
        var expBack = Ui.Image(lvPanel.Transform, "ExpBack", Rgb(0f, 0f, 0f, 0.45f));
        expBack.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(240f, 34f), new Vector2(1f, 0.5f));
        gm.expSlider = Bar(expBack.Transform, "expSlider", Rgb(0.35f, 0.8f, 1f));

        gm.waveText = Ui.Text(t, "waveText", "Day 1", 72f, Rgb(1f, 1f, 1f));
        gm.waveText.Rect!.Place(Top, new Vector2(0f, -80f), new Vector2(360f, 96f));

        var coinPanel = Ui.Image(t, "CoinPanel", Panel);
        coinPanel.Rect!.Place(TopRight, new Vector2(-30f, -30f), new Vector2(300f, 80f), new Vector2(1f, 1f));
        Ui.Image(coinPanel.Transform, "CoinIcon", Gold, ImageShape.Circle).Rect!.Place(new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(52f, 52f));
        gm.coin = Ui.Text(coinPanel.Transform, "coin", "0", 44f, Rgb(1f, 1f, 1f), TextAlign.Right);
        gm.coin.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(210f, 60f), new Vector2(1f, 0.5f));

        var gemPanel = Ui.Image(t, "DiamondPanel", Panel);
        gemPanel.Rect!.Place(TopRight, new Vector2(-30f, -124f), new Vector2(300f, 80f), new Vector2(1f, 1f));
        Ui.Image(gemPanel.Transform, "DiamondIcon", Rgb(0.4f, 0.85f, 1f), ImageShape.Circle).Rect!.Place(new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(48f, 48f));
        gm.diamond = Ui.Text(gemPanel.Transform, "diamond", "0", 44f, Rgb(1f, 1f, 1f), TextAlign.Right);
        gm.diamond.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(210f, 60f), new Vector2(1f, 0.5f));

        gm.stepScroll = Steps(t);

        var zPanel = Ui.Image(t, "ZombiePanel", Panel);
        zPanel.Rect!.Place(Top, new Vector2(0f, -285f), new Vector2(760f, 76f));
        gm.zombieName = Ui.Text(zPanel.Transform, "zombieName", string.Empty, 36f, Rgb(1f, 0.9f, 0.85f), TextAlign.Left);
        gm.zombieName.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(200f, 50f), new Vector2(0f, 0.5f));
        var zBack = Ui.Image(zPanel.Transform, "ZombieBack", Rgb(0f, 0f, 0f, 0.5f));
        zBack.Rect!.Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(500f, 44f), new Vector2(1f, 0.5f));
        gm.activeZombieHealthSlider = Bar(zBack.Transform, "activeZombieHealthSlider", Rgb(0.9f, 0.25f, 0.2f));
        gm.waveHealth = Ui.Text(zBack.Transform, "waveHealth", "0", 34f, Rgb(1f, 1f, 1f));
        gm.waveHealth.Rect!.Stretch();

        var castleBack = Ui.Image(t, "CastleBar", Panel);
        castleBack.Rect!.Place(Bottom, new Vector2(0f, 300f), new Vector2(640f, 48f));
        gm.castleHealthSlider = Bar(castleBack.Transform, "castleHealthSlider", Rgb(0.35f, 0.85f, 0.35f));
        Ui.Text(castleBack.Transform, "CastleLabel", "CASTLE", 32f, Rgb(1f, 1f, 1f)).Rect!.Stretch();

        var bottom = Ui.Rect(t, "BottomButtons").Place(Bottom, new Vector2(0f, 40f), new Vector2(1080f, 230f), new Vector2(0.5f, 0f));
        gm.bottomButtons = bottom.GameObject;
        var store = Ui.Button(bottom.Transform, "StoreButton", "STORE", Rgb(0.55f, 0.35f, 0.8f), 44f);
        store.GetComponent<UiRect>()!.Place(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(220f, 180f), new Vector2(0f, 0.5f));
        store.OnClick.AddListener(gm.OpenShop);
        var skills = Ui.Button(bottom.Transform, "SkillsButton", "SKILLS", Rgb(0.2f, 0.6f, 0.55f), 44f);
        skills.GetComponent<UiRect>()!.Place(new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(220f, 180f), new Vector2(1f, 0.5f));
        skills.OnClick.AddListener(gm.OpenSkills);

        var buyImg = Ui.Image(bottom.Transform, "BuyButton", Rgb(0.95f, 0.6f, 0.15f));
        buyImg.Rect!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 200f));
        var buy = buyImg.GameObject.AddComponent<UiButton>();
        buy.OnClick.AddListener(gm.spawnTurret);
        Ui.Text(buyImg.Transform, "BuyLabel", "BUY", 52f, Rgb(1f, 1f, 1f)).Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(400f, 64f));
        gm.spawnTurretText = Ui.Text(buyImg.Transform, "spawnTurretText", "0", 48f, Rgb(1f, 0.97f, 0.85f));
        gm.spawnTurretText.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -8f), new Vector2(400f, 60f));
        gm.spawnTurretLevelText = Ui.Text(buyImg.Transform, "spawnTurretLevelText", "Level 1", 36f, Rgb(0.35f, 0.18f, 0.05f));
        gm.spawnTurretLevelText.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 32f), new Vector2(400f, 44f));
        board.spawnTurretButton = buyImg.GameObject;

        var delete = Ui.Image(bottom.Transform, "DeleteTurret", Rgb(0.85f, 0.2f, 0.2f));
        delete.Rect!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 200f));
        Ui.Text(delete.Transform, "DeleteLabel", "DROP HERE\nTO DISCARD", 44f, Rgb(1f, 1f, 1f)).Rect!.Stretch();
        delete.GameObject.SetActive(false);
        board.deleteTurretButton = delete.GameObject;

        gm.shopContent = BottomPanel(t, "ShopContent", "TURRET STORE", gm.CloseShop);
        gm.skillsContent = BottomPanel(t, "SkillsContent", "SKILLS", gm.CloseSkills);
    }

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
        var view = Ui.Rect(parent, "stepScroll").Place(Top, new Vector2(0f, -200f), new Vector2(620f, 70f));
        var scroll = view.GameObject.AddComponent<PagedScrollView>();
        scroll.PageCount = 10;
        var content = Ui.Rect(view.Transform, "Content");
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = Vector2.Zero;
        content.SizeDelta = new Vector2(620f * 10f, 0f);
        scroll.Content = content;
        for (var p = 0; p < 10; p++)
        {
            var page = Ui.Rect(content.Transform, $"Page{p + 1}");
            page.AnchorMin = new Vector2(p / 10f, 0f);
            page.AnchorMax = new Vector2((p + 1) / 10f, 1f);
            page.SizeDelta = Vector2.Zero;
            for (var s = 0; s < 10; s++)
            {
                var boss = s == 9;
                var color = s < p ? Rgb(0.45f, 0.85f, 0.4f) : s == p ? Rgb(1f, 0.85f, 0.3f) : Rgb(1f, 1f, 1f, 0.35f);
                if (boss && s != p)
                {
                    color = Rgb(0.9f, 0.3f, 0.25f, s < p ? 1f : 0.7f);
                }

                var size = boss ? 54f : s == p ? 48f : 36f;
                Ui.Image(page.Transform, $"Step{s + 1}", color, ImageShape.Circle).Rect!.Place(new Vector2((s + 0.5f) / 10f, 0.5f), Vector2.Zero, new Vector2(size, size));
            }
        }

        return scroll;
    }

    /// <summary>A bottom panel: child 0 the sliding frame, child 1 the inner part shown once the frame is in place.</summary>
    private static GameObject BottomPanel(Transform parent, string name, string title, Action close)
    {
        var root = Ui.Rect(parent, name).Stretch();
        var frame = Ui.Image(root.Transform, "Frame", Rgb(0.97f, 0.94f, 0.86f));
        frame.Rect!.Place(Bottom, new Vector2(0f, -120f), new Vector2(1040f, 760f), new Vector2(0.5f, 0f));
        frame.Rect.PositionUnit = 4f;
        frame.BlocksPointer = true;
        Ui.Text(frame.Transform, "Title", title, 56f, Ink).Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(900f, 80f));
        var inner = Ui.Rect(root.Transform, "Inner").Stretch();
        var closeButton = Ui.Button(inner.Transform, "CloseButton", "CLOSE", Rgb(0.85f, 0.3f, 0.25f), 44f);
        closeButton.GetComponent<UiRect>()!.Place(Bottom, new Vector2(0f, 160f), new Vector2(320f, 120f));
        closeButton.OnClick.AddListener(close);
        Ui.Text(inner.Transform, "Soon", "Coming soon", 44f, Ink).Rect!.Place(Bottom, new Vector2(0f, 420f), new Vector2(800f, 70f));
        inner.GameObject.SetActive(false);
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    private static (UiRect Card, Transform Screen) Card(Transform parent, string name, string title, bool pauses, Gamemanager? gm)
    {
        var screen = Ui.Rect(parent, name).Stretch();
        var dim = Ui.Image(screen.Transform, "Dim", Rgb(0f, 0f, 0f, 0.55f), ImageShape.Rectangle);
        dim.Rect!.Stretch();
        dim.BlocksPointer = true;
        var card = Ui.Image(screen.Transform, "Card", Rgb(0.98f, 0.95f, 0.88f));
        card.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(880f, 700f));
        Ui.Text(card.Transform, "Title", title, 64f, Ink).Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(820f, 90f));
        if (pauses && gm != null)
        {
            screen.GameObject.AddComponent<PausingPanel>();
        }

        return (card.Rect, screen.Transform);
    }

    private static void UpgradePanel(Transform parent, DragAndDrop board)
    {
        var (card, screen) = Card(parent, "Screen3 TurretUpgrade", "NEW TURRET!", false, null);

        // The new turret spins before the camera above the card: dim the world only a little.
        screen.GameObject.FindChild("Dim")!.GetComponent<UiImage>()!.Alpha = 0.2f;
        card.AnchoredPosition = new Vector2(0f, -420f);
        card.SizeDelta = new Vector2(880f, 460f);
        Ui.Text(card.Transform, "Text", "A new level is yours", 44f, Ink).Rect!.Place(new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(800f, 60f));
        var collect = Ui.Button(card.Transform, "collectButton", "COLLECT", Rgb(0.3f, 0.72f, 0.35f), 52f);
        collect.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(420f, 140f));
        collect.OnClick.AddListener(() =>
        {
            if (board.PresentationOpen)
            {
                board.EndAnim();
            }
        });
        board.collectButton = collect.GameObject;
    }

    private static void GameOverPanel(Transform parent)
    {
        var (card, screen) = Card(parent, "Screen1 GameOver", "THE GATE HAS FALLEN", false, null);
        Ui.Text(card.Transform, "Text", "The zombies broke through.", 44f, Ink).Rect!.Place(new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(800f, 60f));
        var free = Ui.Button(card.Transform, "ReturnButton", "Return Day 1", Rgb(0.3f, 0.55f, 0.85f), 48f);
        free.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(560f, 130f));
        var ad = Ui.Button(card.Transform, "ContinueAdButton", "Continue Day 1", Rgb(0.3f, 0.72f, 0.35f), 48f);
        ad.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(560f, 130f));
        Ui.Image(ad.Transform, "AdIcon", Rgb(1f, 1f, 1f, 0.9f), ImageShape.Circle).Rect!.Place(new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(56f, 56f));
        var panel = screen.GameObject.AddComponent<Gatehold.Shell.EndGameManager>();
        panel.collectButton = free.GameObject;
        panel.adcollectButton = ad.GameObject;
    }

    private static void VictoryPanel(Transform parent)
    {
        var (card, screen) = Card(parent, "Screen8 Victory", "VICTORY!", false, null);
        var level = Ui.Text(card.Transform, "DayText", "DAY 2", 96f, Rgb(0.85f, 0.55f, 0.1f));
        level.Rect!.Place(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(800f, 120f));
        var money = Ui.Text(card.Transform, "MoneyText", "+2 diamonds", 44f, Ink);
        money.Rect!.Place(new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(800f, 60f));
        var next = Ui.Button(card.Transform, "NextDayButton", "NEXT DAY", Rgb(0.3f, 0.72f, 0.35f), 52f);
        next.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(420f, 140f));
        var panel = screen.GameObject.AddComponent<Gatehold.Shell.VictoryManager>();
        panel.collectButton = next.GameObject;
        panel.level = level;
        panel.money = money;
    }

    /// <summary>The panels whose content comes later: their title, a word on what is coming, one way back.</summary>
    private static readonly Dictionary<int, string> PanelTitles = new()
    {
        [2] = "DAILY REWARD",
        [4] = "SUPPLY DROP",
        [5] = "LEVEL UP!",
        [6] = "ENJOYING GATEHOLD?",
        [7] = "TIMED REWARD",
        [9] = "COINS AND DIAMONDS",
        [10] = "THE MAP",
        [11] = "EQUIPMENT",
    };

    private static void Placeholder(Transform parent, int index, Gamemanager gm)
    {
        var (card, _) = Card(parent, $"Screen{index}", PanelTitles.GetValueOrDefault(index, "GATEHOLD"), true, gm);
        Ui.Text(card.Transform, "Soon", "More here soon.", 44f, Ink).Rect!.Place(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(800f, 60f));
        var back = Ui.Button(card.Transform, "BackButton", "OK", Rgb(0.3f, 0.55f, 0.85f), 48f);
        back.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(360f, 130f));
        back.OnClick.AddListener(() => gm.MainState?.SwitchTo(0));
    }

    private static void WelcomeStep(Transform parent, TutorialManager tutorial)
    {
        var step = Ui.Rect(parent, "Step0 Welcome").Stretch();
        var card = Ui.Image(step.Transform, "Card", Rgb(0.98f, 0.95f, 0.88f, 0.96f));
        card.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 200f), new Vector2(900f, 620f));
        Ui.Text(card.Transform, "Title", "Defend the gate!", 64f, Ink).Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(840f, 90f));
        Ui.Text(card.Transform, "Text", "Buy turrets, drag equal ones\ntogether to merge them, and put\nthe strongest on the front row.", 40f, Ink).Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(840f, 200f));
        var go = Ui.Button(card.Transform, "ContinueButton", "PLAY", Rgb(0.3f, 0.72f, 0.35f), 56f);
        go.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(400f, 140f));
        go.OnClick.AddListener(tutorial.FinishTutorial);
    }
}

/// <summary>A panel that pauses the game while shown.</summary>
public sealed class PausingPanel : Component
{
    protected override void OnShow() => Gamemanager.instance?.pauseGame();

    protected override void OnHide() => Gamemanager.instance?.ResumeGame();
}
