using System.Globalization;
using System.Text.Json.Nodes;
using Gatehold.Progress;

namespace Gatehold.Flow;

/// <summary>The spine of the game: start-up, HUD, pause and resume, bottom panels (this file).</summary>
public sealed partial class Gamemanager : Component, IReportContributor
{
    public static Gamemanager? instance;

    public ScreenSwitcher? MainState;
    public ScreenSwitcher? TutorialState;
    public bool startGame;

    public List<GameObject> activeZombie = new(8);
    public float totalCastleHealth = 6f;
    public float castleHealth = 6f;
    public long adx;
    public GameObject? character;
    public GameObject? weapon;
    public Light? directinalLight;
    public GameObject? levelUpButton;
    public GameObject? RageButton;
    public bool ragemode;
    public float totalRageTime = 30f;

    public GameObject? bottomButtons;
    public GameObject? shopContent;
    public GameObject? skillsContent;
    public PagedScrollView? stepScroll;
    public UiText? waveText;
    public UiText? coin;
    public UiText? diamond;
    public UiText? spawnTurretText;
    public UiText? spawnTurretLevelText;
    public UiText? levelText;
    public UiImage? expSlider;
    public UiImage? castleHealthSlider;
    public UiImage? activeZombieHealthSlider;
    public UiText? zombieName;
    public UiText? waveHealth;

    private static PlayerPreferences Prefs => PlayerPreferences.instance ?? throw new InvalidOperationException("PlayerPreferences is not in the scene.");

    protected override void OnCreate()
    {
        instance = this;

        // The spawners' calls, made with the game manager rather than when the first day starts in play.
        spawnTurret2Call = spawnTurret2;
        spawnDropCall = SpawnDrop;
    }

    private Action? spawnTurret2Call;
    private Action? spawnDropCall;

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }

        // The scene ends: a quiet moment for the store.
        Scene.Context.Prefs.Idle();
    }

    protected override void OnStart()
    {
        var prefs = Prefs;
        MendStoredProgress(prefs);
        FollowPauseOwner();
        PrepareKeptCopies();
        if (prefs.GetTutorial() == 1)
        {
            StartSpawners();
        }
        else
        {
            Scene.Context.Prefs.SetFloat("COIN", 1500f);
            UpdateGUI();
            prefs.resetStep();
            prefs.ResetExp();
            prefs.ResetTurretCount();
            prefs.ResetRageExp();
            prefs.ResetMaxTurretLevel();
            TutorialState?.SwitchTo((int)TutorialStage.Welcome);
        }

        prefs.SetRageExp(0);
        Gatehold.Map.MapManager.instance?.Init();
        openBottom(true, false);
        UpdateGUI();
        startGame = true;
        if (coin != null)
        {
            coin.Text = FloatText(prefs.GetTotalCoin());
        }

        if (diamond != null)
        {
            diamond.Text = FloatText(prefs.GetTotalDiamond());
        }

        AssignTurrets(prefs.Load());
        OfferPendingLevelUp(prefs);
    }

    public void StartgameAfterTutorial()
    {
        StartSpawners();
        dailyRewardInterface?.GameStarted();
    }

    /// <summary>
    /// The kept copies that play needs are made with the scene, not in the middle of play (a first run's tutorial
    /// ends with its PLAY press in play): the supply drop and the Rage look. The zombies, turrets, shots and
    /// effects get their stocks with the board (<see cref="PrepareStocks"/>).
    /// </summary>
    private void PrepareKeptCopies()
    {
        if (emergencyDrop != null)
        {
            Scene.PrepareCopies(emergencyDrop, 1);
        }

        if (rageModeEffect != null)
        {
            Scene.PrepareCopies(rageModeEffect, 1);
        }

        PrepareLandings();
    }

    private void StartSpawners()
    {
        InvokeRepeating(spawnTurret2Call ??= spawnTurret2, 2f, 10f);
        InvokeRepeating(spawnDropCall ??= SpawnDrop, FirstDropSeconds, DropPeriodSeconds);
        StartWaves();
    }

    /// <summary>Starts the zombie waves and the supply drops; they come with the waves work.</summary>
    partial void StartWaves();

    public void UpdateGUI()
    {
        var prefs = PlayerPreferences.instance;
        if (prefs == null)
        {
            return;
        }

        // The labels are written as characters into the widgets' own buffers: a new number makes no string.
        Span<char> label = stackalloc char[LabelChars];

        if (activeZombieHealthSlider != null)
        {
            var z = activeZombie.Count > 0 ? activeZombie[0].OrNone()?.GetComponent<Gatehold.Combat.Player>() : null;
            if (z != null)
            {
                activeZombieHealthSlider.FillAmount = z.Health / z.totalHealth;
                SetText(zombieName, z.name);
                var health = (long)z.Health;
                if (Stale(waveHealth, ref shownHealth, health))
                {
                    Show(waveHealth!, ref shownHealth, health, Abbreviated(health, label));
                }
            }
            else
            {
                SetText(zombieName, string.Empty);
                activeZombieHealthSlider.FillAmount = 0f;
                SetText(waveHealth, "0");
            }
        }

        var wave = prefs.GetWave();
        if (Stale(waveText, ref shownWave, wave))
        {
            Show(waveText!, ref shownWave, wave, Counted("Day ", wave, label));
        }

        if (stepScroll != null)
        {
            var s = (int)prefs.GetStep();
            if (s == 1)
            {
                stepScroll.ResetPage();
            }
            else
            {
                stepScroll.ChangePage(s - 1);
            }
        }

        var coins = (long)prefs.GetTotalCoin();
        if (Stale(coin, ref shownCoins, coins))
        {
            Show(coin!, ref shownCoins, coins, Abbreviated(coins, label));
        }

        var diamonds = prefs.GetTotalDiamond();
        if (Stale(diamond, ref shownDiamonds, BitConverter.SingleToInt32Bits(diamonds)))
        {
            Show(diamond!, ref shownDiamonds, BitConverter.SingleToInt32Bits(diamonds), FloatText(diamonds, label));
        }

        if (castleHealthSlider != null)
        {
            castleHealthSlider.FillAmount = castleHealth / totalCastleHealth;
        }

        var m = prefs.GetMaxTurretLevel();
        var price = prefs.getPriceByTurretLevel(m);
        if (Stale(spawnTurretText, ref shownPrice, price))
        {
            Show(spawnTurretText!, ref shownPrice, price, Abbreviated(price, label));
        }

        var sold = Math.Max(m - 4, 1);
        if (Stale(spawnTurretLevelText, ref shownSold, sold))
        {
            Show(spawnTurretLevelText!, ref shownSold, sold, Counted("Level ", sold, label));
        }

        var level = prefs.GetLevel();
        if (Stale(levelText, ref shownLevel, level))
        {
            Show(levelText!, ref shownLevel, level, Counted("Lv ", level, label));
        }

        if (expSlider != null)
        {
            expSlider.FillAmount = prefs.GetExp() / prefs.getExpByLevel();
        }
    }

    /// <summary>Rewrites every HUD label, also those whose value did not change (the number format did).</summary>
    public void RefreshLabels()
    {
        shownHealth = shownWave = shownCoins = shownDiamonds = shownPrice = shownSold = shownLevel = default;
        UpdateGUI();
    }

    // Longer than any label the HUD writes ("Level " and a whole number, or a float's seven digits and exponent).
    private const int LabelChars = 64;

    /// <summary>What a HUD label shows: the value it was made from, and the widget's version after writing it.</summary>
    private struct Shown
    {
        public long Value;
        public int Version;
        public bool Written;
    }

    private Shown shownHealth;
    private Shown shownWave;
    private Shown shownCoins;
    private Shown shownDiamonds;
    private Shown shownPrice;
    private Shown shownSold;
    private Shown shownLevel;

    /// <summary>A label is rebuilt only when its value changed or someone else wrote the widget since.</summary>
    private static bool Stale(UiText? widget, ref Shown shown, long value) =>
        widget != null && (!shown.Written || shown.Value != value || widget.Version != shown.Version);

    private static void Show(UiText widget, ref Shown shown, long value, ReadOnlySpan<char> text)
    {
        widget.SetText(text);
        shown.Value = value;
        shown.Version = widget.Version;
        shown.Written = true;
    }

    private static ReadOnlySpan<char> Abbreviated(long value, Span<char> into) =>
        AbbrevationUtility.TryAbbreviate(value, into, out var n) ? into[..n] : AbbrevationUtility.AbbreviateNumber(value);

    private static ReadOnlySpan<char> Counted(string words, int value, Span<char> into)
    {
        words.CopyTo(into);
        return value.TryFormat(into[words.Length..], out var n, default, CultureInfo.InvariantCulture)
            ? into[..(words.Length + n)]
            : words + value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A float as the game shows plain numbers: general format, at most seven significant digits.</summary>
    public static string FloatText(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    private static ReadOnlySpan<char> FloatText(float value, Span<char> into) =>
        value.TryFormat(into, out var n, "G7", CultureInfo.CurrentCulture) ? into[..n] : FloatText(value);

    private static void SetText(UiText? widget, string text)
    {
        if (widget != null)
        {
            widget.Text = text;
        }
    }

    /// <summary>A panel stops play (time scale 0); a quiet moment in which the store tidies its files.</summary>
    public void pauseGame() => Hold(PauseReason.Panel);

    /// <summary>The panel's hold on play ends; play runs unless something else still holds it.</summary>
    public void ResumeGame() => Release(PauseReason.Panel);

    /// <summary>Stops play for a reason of its own (see <see cref="PauseOwner"/>).</summary>
    public void Hold(PauseReason reason)
    {
        startGame = false;
        if (gameObject?.Scene != null)
        {
            Scene.Pause.Hold(reason);
            Scene.Context.Prefs.Idle();
        }
    }

    public void Release(PauseReason reason)
    {
        if (gameObject?.Scene == null)
        {
            startGame = true;
            return;
        }

        Scene.Pause.Release(reason);
        startGame = !Scene.Pause.Paused;
    }

    public void openBottom(bool buttons, bool shop) => SlideBottom(shopContent, buttons, shop);

    public void openBottomSkills(bool buttons, bool shop) => SlideBottom(skillsContent, buttons, shop);

    private void SlideBottom(GameObject? content, bool buttons, bool shop)
    {
        if (content?.GetComponent<BottomPanel>() is not { frame: { } frame, inner: { } inner })
        {
            return;
        }

        var cam = Scene.MainCamera;
        if (shop)
        {
            content.SetActive(true);
            bottomButtons?.SetActive(buttons);
            frame.LocalPosition = new Vector3(0f, -60f, 0f);
            cam?.Transform.TweenMoveZ(-8.1f, 0.5f).SetEase(Ease.OutSine);
            frame.TweenLocalMove(new Vector3(0f, 60f, 0f), 0.5f).SetEase(Ease.OutSine).OnComplete(SlideEndsOf(content, inner).In);
        }
        else
        {
            inner.SetActive(false);
            frame.LocalPosition = new Vector3(0f, 60f, 0f);
            cam?.Transform.TweenMoveZ(-7.18f, 0.5f).SetEase(Ease.OutSine);
            var ends = SlideEndsOf(content, inner);
            ends.ButtonsAfterOut = buttons;
            frame.TweenLocalMove(new Vector3(0f, -60f, 0f), 0.5f).SetEase(Ease.OutSine).OnComplete(ends.Out);
        }
    }

    // The ends of each bottom panel's slides, made once per panel (not at every opening).
    private readonly List<SlideEnds> slideEnds = new();

    private SlideEnds SlideEndsOf(GameObject content, GameObject inner)
    {
        foreach (var e in slideEnds)
        {
            if (ReferenceEquals(e.Content, content) && ReferenceEquals(e.Inner, inner))
            {
                return e;
            }
        }

        var made = new SlideEnds(this, content, inner);
        slideEnds.Add(made);
        return made;
    }

    private sealed class SlideEnds
    {
        public SlideEnds(Gamemanager gm, GameObject content, GameObject inner)
        {
            Content = content;
            Inner = inner;
            In = () => inner.SetActive(true);
            Out = () =>
            {
                content.SetActive(false);
                gm.bottomButtons?.SetActive(ButtonsAfterOut);
            };
        }

        public GameObject Content { get; }

        public GameObject Inner { get; }

        /// <summary>The frame is in: the panel's content shows.</summary>
        public Action In { get; }

        /// <summary>The frame is out: the panel goes and the bottom buttons show or not.</summary>
        public Action Out { get; }

        public bool ButtonsAfterOut { get; set; }
    }

    public void OpenShop()
    {
        if (Prefs.GetTutorial() == 1)
        {
            openBottom(false, true);
        }
    }

    public void CloseShop() => openBottom(true, false);

    public void OpenSkills()
    {
        if (Prefs.GetTutorial() == 1)
        {
            openBottomSkills(false, true);
        }
    }

    public void CloseSkills() => openBottomSkills(true, false);

    public void Contribute(JsonObject report)
    {
        var hud = new JsonObject();
        void Add(string key, UiText? t)
        {
            if (t != null)
            {
                hud[key] = t.Text;
            }
        }

        Add(nameof(waveText), waveText);
        Add(nameof(coin), coin);
        Add(nameof(diamond), diamond);
        Add(nameof(spawnTurretText), spawnTurretText);
        Add(nameof(spawnTurretLevelText), spawnTurretLevelText);
        Add(nameof(levelText), levelText);
        Add(nameof(zombieName), zombieName);
        Add(nameof(waveHealth), waveHealth);
        report["hud"] = hud;
        report["screen"] = MainState?.CurrentIndex ?? -1;
        report["screenName"] = MainState != null ? MainState.Screen().ToString() : null;
        report["paused"] = !startGame || Time.TimeScale == 0f;
        var prefs = PlayerPreferences.instance;
        if (prefs != null)
        {
            report["day"] = prefs.GetWave();
            report["step"] = prefs.GetStep();
            report["maxTurretLevel"] = prefs.GetMaxTurretLevel();
            report["coins"] = prefs.GetTotalCoin();
            report["diamonds"] = prefs.GetTotalDiamond();
        }

        report["kills"] = Kills;
        report["gameOvers"] = GameOvers;
        report["panelsShown"] = MainState?.ShownOthers ?? 0;
        ContributeProgress(report);
    }
}
