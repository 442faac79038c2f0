using System.Globalization;
using System.Text.Json.Nodes;
using Gatehold.Progress;

namespace Gatehold.Flow;

/// <summary>The spine of the game: start-up, HUD, pause and resume, bottom panels (this file).</summary>
public sealed partial class GameManager : Component, IReportContributor
{
    public static GameManager? Instance;

    public ScreenSwitcher? MainState;
    public ScreenSwitcher? TutorialState;
    public bool StartGame;

    public List<GameObject> ActiveZombie = new(8);
    public float TotalCastleHealth = 6f;
    public float CastleHealth = 6f;
    public long Adx;
    public GameObject? Character;
    public GameObject? Weapon;
    public Light? DirectionalLight;
    public GameObject? LevelUpButton;
    public GameObject? RageButton;
    public bool RageMode;
    public float TotalRageTime = 30f;

    public GameObject? BottomButtons;
    public GameObject? ShopContent;
    public GameObject? SkillsContent;
    public PagedScrollView? StepScroll;
    public UiText? WaveText;
    public UiText? Coin;
    public UiText? Diamond;
    public UiText? SpawnTurretText;
    public UiText? SpawnTurretLevelText;
    public UiText? LevelText;
    public UiImage? ExpSlider;
    public UiImage? CastleHealthSlider;
    public UiImage? ActiveZombieHealthSlider;
    public UiText? ZombieName;
    public UiText? WaveHealth;

    private static PlayerPreferences Prefs => PlayerPreferences.Instance ?? throw new InvalidOperationException("PlayerPreferences is not in the scene.");

    protected override void OnCreate()
    {
        Instance = this;

        // The spawners' calls, made with the game manager rather than when the first day starts in play.
        spawnTurret2Call = SpawnTurret2;
        spawnDropCall = SpawnDrop;
    }

    private Action? spawnTurret2Call;
    private Action? spawnDropCall;

    protected override void OnDestroyed()
    {
        if (Instance == this)
        {
            Instance = null;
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
            prefs.ResetStep();
            prefs.ResetExp();
            prefs.ResetTurretCount();
            prefs.ResetRageExp();
            prefs.ResetMaxTurretLevel();
            TutorialState?.SwitchTo((int)TutorialStage.Welcome);
        }

        prefs.SetRageExp(0);
        Gatehold.Map.MapManager.Instance?.Init();
        OpenBottom(true, false);
        UpdateGUI();
        StartGame = true;
        if (Coin != null)
        {
            Coin.Text = FloatText(prefs.GetTotalCoin());
        }

        if (Diamond != null)
        {
            Diamond.Text = FloatText(prefs.GetTotalDiamond());
        }

        AssignTurrets(prefs.Load());
        OfferPendingLevelUp(prefs);
    }

    public void StartgameAfterTutorial()
    {
        StartSpawners();
        DailyRewardInterface?.GameStarted();
    }

    /// <summary>
    /// The kept objects that play needs are built with the scene, not in the middle of play (a first run's tutorial
    /// ends with its PLAY press in play): the supply drop and the Rage look. The zombies, turrets, shots and
    /// effects get their stocks with the board (<see cref="PrepareStocks"/>).
    /// </summary>
    private void PrepareKeptCopies()
    {
        if (EmergencyDrop != null)
        {
            Scene.Factories.Prepare(EmergencyDrop, 1);
        }

        if (RageModeEffect != null)
        {
            Scene.Factories.Prepare(RageModeEffect, 1);
        }

        PrepareLandings();
    }

    private void StartSpawners()
    {
        InvokeRepeating(spawnTurret2Call ??= SpawnTurret2, 2f, 10f);
        InvokeRepeating(spawnDropCall ??= SpawnDrop, FirstDropSeconds, DropPeriodSeconds);
        StartWaves();
    }

    /// <summary>Starts the zombie waves and the supply drops; they come with the waves work.</summary>
    partial void StartWaves();

    public void UpdateGUI()
    {
        var prefs = PlayerPreferences.Instance;
        if (prefs == null)
        {
            return;
        }

        // The labels are written as characters into the widgets' own buffers: a new number makes no string.
        Span<char> label = stackalloc char[LabelChars];

        if (ActiveZombieHealthSlider != null)
        {
            var z = ActiveZombie.Count > 0 ? ActiveZombie[0].OrNone()?.GetComponent<Gatehold.Combat.Player>() : null;
            if (z != null)
            {
                ActiveZombieHealthSlider.FillAmount = z.Health / z.TotalHealth;
                SetText(ZombieName, z.Name);
                var health = (long)z.Health;
                if (Stale(WaveHealth, ref shownHealth, health))
                {
                    Show(WaveHealth!, ref shownHealth, health, Abbreviated(health, label));
                }
            }
            else
            {
                SetText(ZombieName, string.Empty);
                ActiveZombieHealthSlider.FillAmount = 0f;
                SetText(WaveHealth, "0");
            }
        }

        var wave = prefs.GetWave();
        if (Stale(WaveText, ref shownWave, wave))
        {
            Show(WaveText!, ref shownWave, wave, Counted("Day ", wave, label));
        }

        if (StepScroll != null)
        {
            var s = (int)prefs.GetStep();
            if (s == 1)
            {
                StepScroll.ResetPage();
            }
            else
            {
                StepScroll.ChangePage(s - 1);
            }
        }

        var coins = (long)prefs.GetTotalCoin();
        if (Stale(Coin, ref shownCoins, coins))
        {
            Show(Coin!, ref shownCoins, coins, Abbreviated(coins, label));
        }

        var diamonds = prefs.GetTotalDiamond();
        if (Stale(Diamond, ref shownDiamonds, BitConverter.SingleToInt32Bits(diamonds)))
        {
            Show(Diamond!, ref shownDiamonds, BitConverter.SingleToInt32Bits(diamonds), FloatText(diamonds, label));
        }

        if (CastleHealthSlider != null)
        {
            CastleHealthSlider.FillAmount = CastleHealth / TotalCastleHealth;
        }

        var m = prefs.GetMaxTurretLevel();
        var price = prefs.GetPriceByTurretLevel(m);
        if (Stale(SpawnTurretText, ref shownPrice, price))
        {
            Show(SpawnTurretText!, ref shownPrice, price, Abbreviated(price, label));
        }

        var sold = Math.Max(m - 4, 1);
        if (Stale(SpawnTurretLevelText, ref shownSold, sold))
        {
            Show(SpawnTurretLevelText!, ref shownSold, sold, Counted("Level ", sold, label));
        }

        var level = prefs.GetLevel();
        if (Stale(LevelText, ref shownLevel, level))
        {
            Show(LevelText!, ref shownLevel, level, Counted("Lv ", level, label));
        }

        if (ExpSlider != null)
        {
            ExpSlider.FillAmount = prefs.GetExp() / prefs.GetExpByLevel();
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
        AbbreviationUtility.TryAbbreviate(value, into, out var n) ? into[..n] : AbbreviationUtility.AbbreviateNumber(value);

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
    public void PauseGame() => Hold(PauseReason.Panel);

    /// <summary>The panel's hold on play ends; play runs unless something else still holds it.</summary>
    public void ResumeGame() => Release(PauseReason.Panel);

    /// <summary>Stops play for a reason of its own (see <see cref="PauseOwner"/>).</summary>
    public void Hold(PauseReason reason)
    {
        StartGame = false;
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
            StartGame = true;
            return;
        }

        Scene.Pause.Release(reason);
        StartGame = !Scene.Pause.Paused;
    }

    public void OpenBottom(bool buttons, bool shop) => SlideBottom(ShopContent, buttons, shop);

    public void OpenBottomSkills(bool buttons, bool shop) => SlideBottom(SkillsContent, buttons, shop);

    private void SlideBottom(GameObject? content, bool buttons, bool shop)
    {
        if (content?.GetComponent<BottomPanel>() is not { Frame: { } frame, Inner: { } inner })
        {
            return;
        }

        var cam = Scene.MainCamera;
        if (shop)
        {
            content.SetActive(true);
            BottomButtons?.SetActive(buttons);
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
        public SlideEnds(GameManager gm, GameObject content, GameObject inner)
        {
            Content = content;
            Inner = inner;
            In = () => inner.SetActive(true);
            Out = () =>
            {
                content.SetActive(false);
                gm.BottomButtons?.SetActive(ButtonsAfterOut);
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
            OpenBottom(false, true);
        }
    }

    public void CloseShop() => OpenBottom(true, false);

    public void OpenSkills()
    {
        if (Prefs.GetTutorial() == 1)
        {
            OpenBottomSkills(false, true);
        }
    }

    public void CloseSkills() => OpenBottomSkills(true, false);

    public void Contribute(JsonObject report)
    {
        // The report keeps the labels' names that scripts and tools read.
        var hud = new JsonObject();
        void Add(string key, UiText? t)
        {
            if (t != null)
            {
                hud[key] = t.Text;
            }
        }

        Add("waveText", WaveText);
        Add("coin", Coin);
        Add("diamond", Diamond);
        Add("spawnTurretText", SpawnTurretText);
        Add("spawnTurretLevelText", SpawnTurretLevelText);
        Add("levelText", LevelText);
        Add("zombieName", ZombieName);
        Add("waveHealth", WaveHealth);
        report["hud"] = hud;
        report["screen"] = MainState?.CurrentIndex ?? -1;
        report["screenName"] = MainState != null ? MainState.Screen().ToString() : null;
        report["paused"] = !StartGame || Time.TimeScale == 0f;
        var prefs = PlayerPreferences.Instance;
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
