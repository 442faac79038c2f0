using System.Globalization;
using Gatehold.Kit;
using Gatehold.Progress;

namespace Gatehold.Flow;

/// <summary>
/// The HUD: its controls (what the keyboard, the bot and the input scripts press by name) and its labels
/// and bars, each bound to the value it shows (the progress store's coins, diamonds, level, experience,
/// Rage charge, day, step and BUY's price, and the castle's health). A label is written when its value
/// changes, into the widget's own buffer, so a change makes no string. The zombie's bar has no value to
/// bind: the game manager shows the zombie in front with <see cref="ShowZombie"/>.
/// </summary>
public sealed class HudView : Component
{

    public UiButton? BuyButton;
    public UiButton? StoreButton;
    public UiButton? SkillsButton;
    public UiButton? RageButton;
    public UiButton? LevelUpButton;
    public UiButton? CoinStoreButton;
    public UiButton? CoinStorePlus;
    public UiButton? MapButton;

    /// <summary>The shell's round buttons on the left edge: the daily reward, the free chest, rate us.</summary>
    public UiButton? DailyButton;
    public UiButton? ChestButton;
    public UiButton? RateButton;

    /// <summary>The dot on the daily button while a reward is waiting, and the chest button's time left.</summary>
    public GameObject? DailyBadge;
    public UiText? ChestTime;

    /// <summary>The column of controls down the left edge under the level panel (the map, the shell's round
    /// buttons, the hero), top to bottom in the order the HUD's parts add them.</summary>
    public UiStack? LeftColumn;

    /// <summary>Opens the equipment store.</summary>
    public UiButton? EquipmentButton;

    /// <summary>The short message over the buy control.</summary>
    public HudToast? Toast;

    public PagedScrollView? StepScroll;
    public UiText? WaveText;
    public UiText? Coin;
    public UiText? Diamond;
    public UiText? SpawnTurretText;
    public UiText? SpawnTurretLevelText;
    public UiText? LevelText;
    public UiImage? ExpSlider;
    public UiImage? CastleHealthSlider;

    /// <summary>"CASTLE 75%": the castle's health left as a percent.</summary>
    public UiText? CastleLabel;

    /// <summary>Below this share of its health the castle's bar pulses red.</summary>
    public const float CastleLowShare = 0.3f;

    private static readonly Vector4 CastleRed = new(0.95f, 0.18f, 0.15f, 1f);
    private static readonly Vector4 CastleDeepRed = new(0.55f, 0.05f, 0.05f, 1f);
    private Vector4? castleColor;
    private bool castleLow;
    private bool lookOff;
    public UiImage? ActiveZombieHealthSlider;
    public UiText? ZombieName;
    public UiText? WaveHealth;

    /// <summary>The Rage button's charge; while the mode runs it drains by itself.</summary>
    public UiImage? RageModeSlider;

    /// <summary>Over every HUD control while play stands (the map's fade, the hero's walk to the equipment
    /// store): a press then would start a second screen change over the first.</summary>
    public GameObject? Blocker;

    protected override void OnCreate() => Scene.Services.Add(this);

    /// <summary>Puts the blocker over everything the HUD holds; call once its controls are all made.</summary>
    public void AddBlocker()
    {
        var image = Transform.GameObject.Scene!.CreateObject("HudBlocker", Transform).AddComponent<UiImage>();
        image.GameObject.AddComponent<UiRect>().Stretch();
        image.Color = Vector4.Zero;
        image.BlocksPointer = true;
        Blocker = image.GameObject;
        Blocker.SetActive(false);
    }

    protected override void OnUpdate()
    {
        var stands = Scene.Pause.Paused;
        if (Blocker != null && Blocker.ActiveSelf != stands)
        {
            Blocker.SetActive(stands);
        }

        // While the tutorial keeps them switched off, these controls look it.
        var off = GetService<GameManager>() is { } gm && !gm.Tutorial.MayUseEverything;
        if (off != lookOff)
        {
            lookOff = off;
            foreach (var b in (ReadOnlySpan<UiButton?>)[StoreButton, SkillsButton, MapButton, DailyButton, ChestButton, RateButton, CoinStoreButton, CoinStorePlus])
            {
                if (b != null)
                {
                    b.LooksDisabled = off;
                }
            }
        }

        if (castleLow && CastleHealthSlider != null)
        {
            // About twice a second, on real time: the warning goes on while a panel is up.
            var beat = 0.5f + (0.5f * (float)Math.Sin(Time.UnscaledTime * 12.0));
            CastleHealthSlider.Color = Vector4.Lerp(CastleDeepRed, CastleRed, beat);
        }
    }

    protected override void OnDestroyed()
    {
        Scene.Services.Remove(this);
        Detach();
    }

    // ---- the bottom panels (the turret store, the skills) ------------------------------------

    /// <summary>The bottom buttons' row (STORE, BUY, SKILLS), hidden while a bottom panel is in.</summary>
    public GameObject? BottomButtons;

    /// <summary>The turret store's bottom panel.</summary>
    public GameObject? ShopContent;

    /// <summary>The skills' bottom panel.</summary>
    public GameObject? SkillsContent;

    /// <summary>Slides the turret store in (<paramref name="shop"/>) or out, the bottom buttons shown or not.</summary>
    public void OpenBottom(bool buttons, bool shop) => SlideBottom(ShopContent, buttons, shop);

    /// <summary>Slides the skills panel in or out, as <see cref="OpenBottom"/>.</summary>
    public void OpenBottomSkills(bool buttons, bool shop) => SlideBottom(SkillsContent, buttons, shop);

    private void SlideBottom(GameObject? content, bool buttons, bool shop)
    {
        if (content?.GetComponent<BottomPanel>() is not { Frame: { } frame, Inner: { } inner })
        {
            return;
        }

        // A slide still under way (the start-up's, a quick close) ends first, as if it had run out: its end
        // cannot then close the panel opening now, nor its camera move leave the camera pulled back.
        slideCamera.Kill();
        slideFrame.Kill(complete: true);
        var cam = Scene.MainCamera;
        if (shop)
        {
            content.SetActive(true);
            BottomButtons?.SetActive(buttons);
            frame.LocalPosition = new Vector3(0f, -60f, 0f);
            slideCamera = cam?.Transform.TweenMoveZ(-8.1f, 0.5f).SetEase(Ease.OutSine) ?? default;
            slideFrame = frame.TweenLocalMove(new Vector3(0f, 60f, 0f), 0.5f).SetEase(Ease.OutSine).OnComplete(SlideEndsOf(content, inner).In);
        }
        else
        {
            inner.SetActive(false);
            frame.LocalPosition = new Vector3(0f, 60f, 0f);
            slideCamera = cam?.Transform.TweenMoveZ(-7.18f, 0.5f).SetEase(Ease.OutSine) ?? default;
            var ends = SlideEndsOf(content, inner);
            ends.ButtonsAfterOut = buttons;
            slideFrame = frame.TweenLocalMove(new Vector3(0f, -60f, 0f), 0.5f).SetEase(Ease.OutSine).OnComplete(ends.Out);
        }
    }

    // The bottom panels' slide under way, if any: one at a time.
    private Tween slideFrame;
    private Tween slideCamera;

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
        public SlideEnds(HudView hud, GameObject content, GameObject inner)
        {
            Content = content;
            Inner = inner;
            In = () => inner.SetActive(true);
            Out = () =>
            {
                content.SetActive(false);
                hud.BottomButtons?.SetActive(ButtonsAfterOut);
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

    // ---- the bound labels and bars ------------------------------------------------------

    private PlayerPreferences? prefs;
    private GameManager? castle;
    private Action<float, float>? coinsChanged;
    private Action<float, float>? diamondsChanged;
    private Action<int, int>? levelChanged;
    private Action<float, float>? experienceChanged;
    private Action<float, float>? rageChanged;
    private Action<int, int>? dayChanged;
    private Action<float, float>? stepChanged;
    private Action<long, long>? priceChanged;
    private Action<float, float>? castleChanged;

    /// <summary>Shows the values of <paramref name="store"/> (and the castle of <paramref name="gm"/>) from now
    /// on, writing every label once now.</summary>
    public void Attach(PlayerPreferences store, GameManager? gm = null)
    {
        Detach();
        prefs = store;
        castle = gm;
        store.Coins.Bind(coinsChanged ??= OnCoins, runNow: true);
        store.Diamonds.Bind(diamondsChanged ??= (_, _) => ShowDiamonds(), runNow: true);
        store.Level.Bind(levelChanged ??= (_, _) => ShowLevel(), runNow: true);
        store.Experience.Bind(experienceChanged ??= (_, _) => ShowExperience(), runNow: true);
        store.RageCharge.Bind(rageChanged ??= OnRageCharge);
        store.Day.Bind(dayChanged ??= (_, _) => ShowDay(), runNow: true);
        store.Step.Bind(stepChanged ??= (_, _) => ShowStep(), runNow: true);
        store.BuyPrice.Bind(priceChanged ??= (_, _) => ShowPrice(), runNow: true);
        gm?.Castle.Bind(castleChanged ??= (_, _) => ShowCastle(), runNow: true);
        ShowRageCharge();
    }

    private void Detach()
    {
        if (prefs != null)
        {
            prefs.Coins.ValueChanged -= coinsChanged;
            prefs.Diamonds.ValueChanged -= diamondsChanged;
            prefs.Level.ValueChanged -= levelChanged;
            prefs.Experience.ValueChanged -= experienceChanged;
            prefs.RageCharge.ValueChanged -= rageChanged;
            prefs.Day.ValueChanged -= dayChanged;
            prefs.Step.ValueChanged -= stepChanged;
            prefs.BuyPrice.ValueChanged -= priceChanged;
        }

        if (castle != null)
        {
            castle.Castle.ValueChanged -= castleChanged;
        }

        prefs = null;
        castle = null;
    }

    /// <summary>Rewrites every label, also those whose value did not change (the number format did).</summary>
    public void RefreshLabels()
    {
        shownHealth = shownWave = shownCoins = shownDiamonds = shownPrice = shownSold = shownLevel = shownCastle = default;
        ShowAll();
    }

    /// <summary>Writes every label and bar from the values as they are.</summary>
    public void ShowAll()
    {
        if (prefs == null)
        {
            return;
        }

        ShowCoins();
        ShowDiamonds();
        ShowLevel();
        ShowExperience();
        ShowDay();
        ShowStep();
        ShowPrice();
        ShowCastle();
        castle?.UpdateGUI();
    }

    /// <summary>The coins and diamonds in full, their stored number as it stands: the first frame of a run shows
    /// them so, and the counters go back to their short form at the next <see cref="GameManager.UpdateGUI"/>.</summary>
    public void ShowWholeCounters()
    {
        if (prefs == null)
        {
            return;
        }

        if (Coin != null)
        {
            Coin.Text = FloatText(prefs.GetTotalCoin());
        }

        if (Diamond != null)
        {
            Diamond.Text = FloatText(prefs.GetTotalDiamond());
        }
    }

    /// <summary>Writes the counters again where someone else wrote them since (the whole numbers at start).</summary>
    public void ShowCounters()
    {
        if (prefs != null)
        {
            ShowCoins();
            ShowDiamonds();
        }
    }

    private void OnCoins(float before, float after)
    {
        if (after > before)
        {
            this.Sound(Sfx.Coin);
        }

        ShowCoins();
    }

    private void OnRageCharge(float before, float after)
    {
        // A charge spent by the Rage mode drains by itself; only a charge that grows is shown here.
        if (after > before)
        {
            ShowRageCharge();
        }
    }

    public void ShowRageCharge()
    {
        if (prefs != null && RageModeSlider != null)
        {
            RageModeSlider.FillAmount = prefs.GetRageExp() / prefs.GetRageExpByLevel();
        }
    }

    private void ShowCoins()
    {
        var coins = (long)prefs!.GetTotalCoin();
        if (Stale(Coin, ref shownCoins, coins))
        {
            Span<char> label = stackalloc char[LabelChars];
            Show(Coin!, ref shownCoins, coins, Abbreviated(coins, label));
        }
    }

    private void ShowDiamonds()
    {
        var diamonds = prefs!.GetTotalDiamond();
        if (Stale(Diamond, ref shownDiamonds, BitConverter.SingleToInt32Bits(diamonds)))
        {
            Span<char> label = stackalloc char[LabelChars];
            Show(Diamond!, ref shownDiamonds, BitConverter.SingleToInt32Bits(diamonds), FloatText(diamonds, label));
        }
    }

    private void ShowLevel()
    {
        var level = prefs!.GetLevel();
        if (Stale(LevelText, ref shownLevel, level))
        {
            Span<char> label = stackalloc char[LabelChars];
            Show(LevelText!, ref shownLevel, level, Counted(this.Tr("hud.lv"), level, label));
        }
    }

    private void ShowExperience()
    {
        if (ExpSlider != null)
        {
            ExpSlider.FillAmount = prefs!.GetExp() / prefs.GetExpByLevel();
        }
    }

    private void ShowDay()
    {
        var wave = prefs!.GetWave();
        if (Stale(WaveText, ref shownWave, wave))
        {
            Span<char> label = stackalloc char[LabelChars];
            Show(WaveText!, ref shownWave, wave, Counted(this.Tr("hud.day"), wave, label));
        }
    }

    private void ShowStep()
    {
        if (StepScroll != null)
        {
            var s = (int)prefs!.GetStep();
            if (s == 1)
            {
                StepScroll.ResetPage();
            }
            else
            {
                StepScroll.ChangePage(s - 1);
            }
        }
    }

    private void ShowPrice()
    {
        var m = prefs!.GetMaxTurretLevel();
        var price = prefs.BuyPrice.Value;
        Span<char> label = stackalloc char[LabelChars];
        if (Stale(SpawnTurretText, ref shownPrice, price))
        {
            Show(SpawnTurretText!, ref shownPrice, price, Abbreviated(price, label));
        }

        var sold = Math.Max(m - 4, 1);
        if (Stale(SpawnTurretLevelText, ref shownSold, sold))
        {
            Show(SpawnTurretLevelText!, ref shownSold, sold, Counted(this.Tr("hud.level"), sold, label));
        }
    }

    private void ShowCastle()
    {
        if (castle == null || CastleHealthSlider == null)
        {
            return;
        }

        var share = castle.CastleShare;
        CastleHealthSlider.FillAmount = share;
        castleColor ??= CastleHealthSlider.Color;
        var low = share < CastleLowShare;
        if (castleLow && !low)
        {
            CastleHealthSlider.Color = castleColor.Value;
        }

        castleLow = low;
        var percent = CastlePercent(share);
        if (Stale(CastleLabel, ref shownCastle, percent))
        {
            Span<char> label = stackalloc char[LabelChars];
            var text = Counted(this.Tr("hud.castle"), percent, label);
            label[text.Length] = '%';
            Show(CastleLabel!, ref shownCastle, percent, label[..(text.Length + 1)]);
        }
    }

    /// <summary>The percent shown for a share of health: rounded up, so only a fallen castle reads 0%.</summary>
    public static int CastlePercent(float share) => (int)MathF.Ceiling(Math.Clamp(share, 0f, 1f) * 100f - 0.001f);

    /// <summary>The zombie in front: its name, its bar and its health left; none empties the bar.</summary>
    public void ShowZombie(Gatehold.Combat.Player? z)
    {
        if (ActiveZombieHealthSlider == null)
        {
            return;
        }

        if (z != null)
        {
            ActiveZombieHealthSlider.FillAmount = z.Health / z.TotalHealth;
            SetText(ZombieName, this.Tr(z.NameKey));
            var health = (long)z.Health;
            if (Stale(WaveHealth, ref shownHealth, health))
            {
                Span<char> label = stackalloc char[LabelChars];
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
    private Shown shownCastle;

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
}

/// <summary>
/// A panel of the bottom area (the turret store, the skills): the frame that slides in and the part
/// shown once the frame is in place, where the panel's content goes.
/// </summary>
public sealed class BottomPanel : Component
{
    public Transform? Frame;
    public GameObject? Inner;
}
