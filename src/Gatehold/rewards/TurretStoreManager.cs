using Gatehold.Flow;
using Gatehold.Kit;
using Gatehold.Progress;

namespace Gatehold.Rewards;

/// <summary>
/// The turret store: one row per level below the highest one made, filled each time the store is shown and
/// hidden when it is hidden. A row is made once and shown again at the next showing (more are made only when
/// the store offers more levels than ever before). The levels the HUD's buy button sells are bought for coins,
/// the next for a rewarded ad, the two after it for diamonds.
/// </summary>
public sealed class TurretStoreManager : Component, ITurretStore
{
    /// <summary>Name of the row's factory in the scene's factories.</summary>
    public const string RowTemplate = "shopItem";

    /// <summary>How many levels below the highest the store reaches.</summary>
    private const int Reach = 8;


    /// <summary>Entry L is the picture of a level-L turret (entry 0 is never read).</summary>
    public Picture[] TurretImages = [];

    /// <summary>The container of the rows.</summary>
    public GameObject? Content;

    /// <summary>Shown while the store has no rows (nothing older than the highest level yet).</summary>
    public GameObject? EmptyNote;

    /// <summary>The list the rows scroll in, when the store has one.</summary>
    public UiScrollView? Scroll;

    private readonly List<ShopItem> rows = new();

    // Every row made so far, in their order under the content; the first rows.Count of them are shown.
    private readonly List<ShopItem> made = new();
    private int builtFor = int.MinValue;
    private bool adLoaded;

    /// <summary>The rows now shown, lowest level first.</summary>
    public IReadOnlyList<ShopItem> Rows => rows;

    protected override void OnCreate() => Scene.Services.Add(this);

    protected override void OnDestroyed()
    {
        Scene.Services.Remove(this);
    }

    protected override void OnShow() => Init();

    protected override void OnHide() => Clear();

    /// <summary>The highest level the offers are worked out from: a stored level beyond the turrets that
    /// exist reads as the highest that exists, so the store shows its top rows.</summary>
    public int HighestLevel()
    {
        var h = GetService<PlayerPreferences>()?.GetMaxTurretLevel() ?? 1;
        var known = GetService<Gatehold.Board.TurretBoard>()?.Turrets.Length ?? 0;
        return Math.Min(h, known);
    }

    /// <summary>Rebuilds the rows from the highest level: levels max(0, H - 8) + 1 to H - 1.</summary>
    public void Init()
    {
        Clear();
        var h = HighestLevel();
        builtFor = h;
        if (Content == null || !Scene.Factories.Contains(RowTemplate))
        {
            EmptyNote?.SetActive(true);
            if (h > 1)
            {
                Log.Warning($"turret store: no row factory \"{RowTemplate}\" or no content; the store stays empty");
            }

            return;
        }

        for (var level = Math.Max(0, h - Reach) + 1; level <= h - 1; level++)
        {
            var row = TakeRow();
            if (row != null)
            {
                rows.Add(row);
                row.Init(level);
            }
        }

        adLoaded = AdReady();
        ShowAdState();
        EmptyNote?.SetActive(rows.Count == 0);
        Content!.GetComponent<UiStack>()?.Arrange();
        Scroll?.ScrollTo(0f);
    }

    /// <summary>Fills the rows again in place (after a purchase); rebuilds them when the highest level moved.</summary>
    public void UpdateGUI()
    {
        var h = HighestLevel();
        if (h != builtFor)
        {
            if (GameObject.ActiveInHierarchy)
            {
                Init();
            }

            return;
        }

        var first = Math.Max(0, h - Reach) + 1;
        for (var i = 0; i < rows.Count && first + i <= h - 1; i++)
        {
            if (rows[i].Exists())
            {
                rows[i].Init(first + i);
            }
        }

        ShowAdState();
    }

    protected override void OnUpdate()
    {
        // A merge while the store is open: the offers move with the new highest level.
        if (HighestLevel() != builtFor)
        {
            Init();
            return;
        }

        var ready = AdReady();
        if (ready != adLoaded)
        {
            adLoaded = ready;
            ShowAdState();
        }
    }

    // Asked every frame the store is open: the scene's ad controller, kept once found.
    private AdController? ads;

    private bool AdReady() => (ads is { IsDestroyed: false } ? ads : ads = GetService<AdController>()) is { } a && a.Exists() && a.RewardedLoaded;

    private void ShowAdState()
    {
        foreach (var row in rows)
        {
            if (row.Exists())
            {
                row.ShowAdState(adLoaded);
            }
        }
    }

    /// <summary>The next row to fill: a row made before, shown again, or a new one after the others.</summary>
    private ShopItem? TakeRow()
    {
        var next = rows.Count;
        while (next < made.Count && !made[next].Exists())
        {
            made.RemoveAt(next);
        }

        if (next < made.Count)
        {
            var kept = made[next];
            kept.GameObject.SetActive(true);
            return kept;
        }

        var row = Scene.Factories.Make(RowTemplate, Content!.Transform)?.GetComponent<ShopItem>();
        if (row != null)
        {
            made.Add(row);
        }

        return row;
    }

    private void Clear()
    {
        rows.Clear();
        builtFor = int.MinValue;
        if (Content == null)
        {
            return;
        }

        // Hidden at once, so a layout made before the end of the frame leaves them out; the rows wait for the
        // next showing, anything else under the content goes.
        var t = Content.Transform;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).GameObject;
            if (child.IsDestroyed)
            {
                continue;
            }

            child.SetActive(false);
            if (!IsRow(child))
            {
                Destroy(child);
            }
        }
    }

    private bool IsRow(GameObject child)
    {
        foreach (var row in made)
        {
            if (ReferenceEquals(row.GameObject, child))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>One row of the turret store: the turret's picture, its damage, its level and the one offer it has.</summary>
public sealed class ShopItem : Component
{
    public const string NoAdText = "NO AD";
    public const string AdText = "WATCH AD";

    public int LevelInt;
    public UiImage? TurretImage;
    public UiText? Dps;
    public UiText? LevelText;

    /// <summary>[0] buy for coins, [1] watch an ad, [2] buy for diamonds; [0] and [2] carry their price in their first child.</summary>
    public GameObject[] Buttons = [];

    /// <summary>The offer shown: 0 coins, 1 ad, 2 diamonds, -1 none.</summary>
    public int Offer { get; private set; } = -1;

    private PlayerPreferences? Prefs => GetService<PlayerPreferences>();

    // The offers' handlers, made once (a row is filled again at every showing of the store).
    private Action? coinClick;
    private Action? adsClick;
    private Action? diamondClick;

    public void Init(int level)
    {
        var prefs = Prefs;
        var gm = GetService<GameManager>();
        var store = GetService<TurretStoreManager>();
        if (prefs == null || gm == null)
        {
            return;
        }

        LevelInt = level;
        if (TurretImage != null && store != null && level > 0 && level < store.TurretImages.Length)
        {
            store.TurretImages[level].ShowOn(TurretImage);
        }

        var kind = level >= 1 && level <= gm.Board.Turrets.Length ? gm.Board.Turrets[level - 1] : default;
        if (Dps != null)
        {
            new PanelLine(stackalloc char[PanelText.MaxChars]).Add(this.Tr("store.dps")).AddAbbreviated(kind.DamagePerSecond).ShowOn(Dps);
        }

        PanelText.Joined(LevelText, this.Tr("hud.level"), level);

        var h = prefs.GetMaxTurretLevel();
        if (store != null)
        {
            h = store.HighestLevel();
        }

        var a = Math.Max(1, h - 4);
        if (level <= a && a != h)
        {
            ChangeButton(0);
            PanelText.Abbreviated(PriceLabel(0), prefs.GetPriceByTurretLevel(level + 4));
            Bind(0, coinClick ??= CoinButtonClick);
        }
        else if (level == a + 1 && a + 1 != h)
        {
            ChangeButton(1);
            Bind(1, adsClick ??= AdsButtonClick);
        }
        else if ((level == a + 2 && a + 2 != h) || (level == a + 3 && a + 3 != h))
        {
            ChangeButton(2);
            PanelText.Joined(PriceLabel(2), string.Empty, (level * 5) - 10);
            Bind(2, diamondClick ??= DiamondButtonClick);
        }
        else
        {
            ChangeButton(-1);
        }
    }

    /// <summary>Shows buttons[val] and hides the others; -1 hides all three.</summary>
    public void ChangeButton(int val)
    {
        Offer = val is >= 0 and <= 2 ? val : -1;
        for (var i = 0; i < Buttons.Length; i++)
        {
            Buttons[i].OrNone()?.SetActive(i == val);
        }
    }

    /// <summary>The ad offer is pressable only once a rewarded ad is loaded, and says so.</summary>
    public void ShowAdState(bool loaded)
    {
        var ad = Button(1);
        if (ad == null)
        {
            return;
        }

        ad.Interactable = loaded;
        SetText(ad.GameObject.FindChild("Label")?.GetComponent<UiText>(), this.Tr(loaded ? "store.ad" : "store.noad"));
    }

    public void CoinButtonClick()
    {
        var prefs = Prefs;
        var gm = GetService<GameManager>();
        if (prefs == null || gm == null)
        {
            return;
        }

        var k = Math.Max(1, LevelInt);
        var price = (float)prefs.GetPriceByTurretLevel(k + 4);
        GameObject? placed = null;
        if (price > prefs.GetTotalCoin())
        {
            Refuse(HudToast.NotEnoughCoins);
        }
        else if (!gm.Board.HasFreeStorageSlot())
        {
            Log.Info("Slots is full");
            Refuse(HudToast.BoardFull);
        }
        else if (k <= gm.Board.Turrets.Length)
        {
            placed = gm.Board.SpawnTurretObj(gm.Board.Turrets[k - 1], null, true);
        }

        if (placed != null)
        {
            prefs.SetTotalCoin(-price);
            prefs.SetTurretCount(k);
            gm.UpdateGUI();
            GetService<TurretStoreManager>()?.UpdateGUI();
        }
    }

    public void DiamondButtonClick()
    {
        var prefs = Prefs;
        var gm = GetService<GameManager>();
        if (prefs == null || gm == null)
        {
            return;
        }

        var cost = (LevelInt * 5) - 10;
        GameObject? placed = null;
        if (prefs.GetTotalDiamond() < cost)
        {
            Refuse(HudToast.NotEnoughDiamonds);
        }
        else if (!gm.Board.HasFreeStorageSlot())
        {
            Log.Info("Slots is full");
            Refuse(HudToast.BoardFull);
        }
        else if (LevelInt >= 1 && LevelInt <= gm.Board.Turrets.Length)
        {
            placed = gm.Board.SpawnTurretObj(gm.Board.Turrets[LevelInt - 1], null, true);
        }

        if (placed != null)
        {
            prefs.SetTotalDiamond(10 - (LevelInt * 5));
            GetService<TurretStoreManager>()?.UpdateGUI();
        }
    }

    /// <summary>Why nothing was bought, in the toast over BUY.</summary>
    private void Refuse(string why) => GetService<HudView>()?.Toast?.Say(why);

    public void AdsButtonClick()
    {
        var gm = GetService<GameManager>();
        gm?.ResumeGame();
        gm?.MainState.SwitchTo(MainScreen.Main);
        var ads = GetService<AdController>();
        if (ads != null)
        {
            ads.Level = LevelInt - 1;
            ads.ShowRewardedAd(RewardType.TurretRewarded);
        }

        ChangeButton(1);
    }

    private UiButton? Button(int i) => i < Buttons.Length ? Buttons[i].OrNone()?.GetComponent<UiButton>() : null;

    private UiText? PriceLabel(int i) =>
        i < Buttons.Length && Buttons[i].OrNone() is { } b && b.Transform.ChildCount > 0 ? b.Transform.GetChild(0).GameObject.GetComponent<UiText>() : null;

    private void Bind(int i, Action handler)
    {
        var b = Button(i);
        if (b != null)
        {
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(handler);
        }
    }

    private static void SetText(UiText? widget, string text)
    {
        if (widget != null)
        {
            widget.Text = text;
        }
    }
}
