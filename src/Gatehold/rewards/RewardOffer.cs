using Gatehold.Flow;
using Gatehold.Kit;
using Gatehold.Progress;

namespace Gatehold.Rewards;

/// <summary>
/// A coin prize worth one turret price: collected at once, or multiplied (3 to 7 times) after a
/// rewarded ad. The turret-upgrade panel (a new highest turret level) and the unlocked-drop panel (a
/// tapped supply drop) behave the same; they differ in what brings the offer up and what closing it
/// ends. Play stays paused until the panel pays or hands over to the ad.
/// </summary>
public abstract class RewardOffer : Component
{
    /// <summary>Real seconds between the collect press and the payment.</summary>
    public const float CollectSeconds = 1.4f;

    public GameObject? CollectButtonDrop;
    public GameObject? AdCollectButton;
    public GameObject? ConfettiParticle;
    public UiText? Money;
    public UiText? ButtonText;
    public UiText? AdMoney;
    public long MoneyVal;
    public int Adx;

    /// <summary>The offer is up and not yet taken: the one state in which a press pays.</summary>
    public bool Offered { get; private set; }

    // The controls' handlers and the end of the collect wait, made once (not at every offer).
    private Action? adButtonClick;
    private Action? buttonClick;
    private Action<Component>? afterCollect;

    // Made with the panel, not at its first offer in play.
    protected override void OnCreate()
    {
        adButtonClick = AdButtonClick;
        buttonClick = ButtonClick;
        afterCollect = _ => AfterCollect();
    }

    protected override void OnShow()
    {
        Offered = false;
        CollectButtonDrop?.SetActive(false);
        ConfettiParticle?.SetActive(false);
        AdCollectButton?.SetActive(false);
    }

    protected override void OnHide() => Offered = false;

    /// <summary>Sets up the offer and shows its two controls.</summary>
    public void ShowButton()
    {
        var prefs = GetService<PlayerPreferences>();
        if (prefs == null)
        {
            return;
        }

        Adx = Scene.Random.Range(3, 8);
        MoneyVal = prefs.GetPriceByTurretLevel(prefs.GetMaxTurretLevel());
        CollectButtonDrop?.SetActive(true);
        PanelText.Abbreviated(Money, MoneyVal);
        AdCollectButton?.SetActive(true);
        PanelText.Joined(ButtonText, string.Empty, Adx, " X");
        PanelText.Abbreviated(AdMoney, MoneyVal * Adx);
        Bind(AdCollectButton, adButtonClick ??= AdButtonClick);
        Bind(CollectButtonDrop, buttonClick ??= ButtonClick);
        Offered = true;
        OnOffered();
    }

    /// <summary>Collect: confetti and the plain reward at once (so a game closed in the wait loses nothing),
    /// then the panel closes 1.4 s of real time later.</summary>
    public void ButtonClick()
    {
        if (!Offered)
        {
            return;
        }

        Offered = false;
        DestroyDrop();
        ConfettiParticle?.SetActive(true);
        CollectButtonDrop?.SetActive(false);
        AdCollectButton?.SetActive(false);
        var prefs = GetService<PlayerPreferences>();
        if (prefs != null)
        {
            Pay(prefs, MoneyVal);
        }

        // The close belongs to the game, not to the panel: it runs on even if the screen changes.
        if (GetService<GameManager>() is { } gm)
        {
            gm.Scene.Scheduler.AfterRealSeconds(gm, CollectSeconds, afterCollect ??= _ => AfterCollect());
        }
    }

    /// <summary>The end of the collect wait: play runs again and the panel closes, unless another screen came up meanwhile.</summary>
    private void AfterCollect()
    {
        var gm = GetService<GameManager>();
        gm?.ResumeGame();
        CloseIfShown(gm);
        Closed();
    }

    private void CloseIfShown(GameManager? gm)
    {
        if (gm != null && GetComponent<Panel>() is { } own && gm.MainState.Shows(own.Screen))
        {
            gm.MainState.SwitchTo(MainScreen.Main);
        }
    }

    /// <summary>Watch an ad: the panel closes at once and parks the multiplied reward, which the ad pays when watched.</summary>
    public void AdButtonClick()
    {
        // Without a loaded ad the control is not interactable; a press that still arrives gives nothing up.
        if (!Offered || GetService<AdController>() is not { RewardedLoaded: true } ads)
        {
            return;
        }

        Offered = false;
        DestroyDrop();
        CollectButtonDrop?.SetActive(false);
        AdCollectButton?.SetActive(false);
        var gm = GetService<GameManager>();
        gm?.ResumeGame();
        if (gm != null)
        {
            gm.Adx = MoneyVal * Adx;
        }

        if (GetService<PlayerPreferences>() is { } prefs)
        {
            HandedToAd(prefs);
        }

        CloseIfShown(gm);
        Closed();
        ads.ShowRewardedAd(RewardType.DropRewarded);
    }

    /// <summary>The offer's controls are shown (the panel may point its main control at them).</summary>
    protected virtual void OnOffered()
    {
    }

    /// <summary>Collect: pays the plain prize.</summary>
    protected virtual void Pay(PlayerPreferences prefs, long coins) => prefs.SetTotalCoin(coins);

    /// <summary>The prize goes to a rewarded ad, which pays it multiplied when watched.</summary>
    protected virtual void HandedToAd(PlayerPreferences prefs)
    {
    }

    /// <summary>The reward was taken or handed to the ad and the main screen is back.</summary>
    protected virtual void Closed()
    {
    }

    private void DestroyDrop()
    {
        var gm = GetService<GameManager>();
        if (gm != null && gm.DropItem.Exists())
        {
            gm.Destroy(gm.DropItem);
        }
    }

    private static void Bind(GameObject? control, Action handler)
    {
        var button = control?.GetComponent<UiButton>();
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(handler);
        }
    }
}

/// <summary>Screen 4: the prize of a tapped supply drop.</summary>
public sealed class UnlockedDropCanvas : RewardOffer, IDropOffer
{
}

/// <summary>Screen 3: the prize of a new highest turret level, offered once the new turret has been presented.</summary>
public sealed class TurretUpgradeCanvas : RewardOffer
{
    /// <summary>Ends the new-level presentation (the turret flies back to its slot) once the prize is settled.</summary>
    public Action? EndPresentation;

    /// <summary>The presentation's own control, which brings the offer up.</summary>
    public UiButton? PresentationCollect;

    private bool offeredThisTime;

    /// <summary>The turret the show presents, asked when the panel opens.</summary>
    public Func<Gatehold.Combat.TurretInfo?>? Presented;

    protected override void OnShow()
    {
        base.OnShow();
        if (Presented?.Invoke() is { } turret)
        {
            Present(turret);
        }

        offeredThisTime = false;
        SetMainControl(PresentationCollect);
    }

    /// <summary>The card's line under its title: what the new turret is.</summary>
    public UiText? What;

    /// <summary>The card's picture of the new level (its own model, drawn once by the window).</summary>
    public UiImage? Picture;

    /// <summary>Names the turret shown: "Level 7 Rocket II, 1.2K DPS", and shows its picture.</summary>
    public void Present(Gatehold.Combat.TurretInfo turret)
    {
        if (Picture != null)
        {
            Picture.Icon = TurretCatalog.PictureName(turret.Level);
        }

        if (What == null)
        {
            return;
        }

        // Written into the label's own buffer: a new level shown again makes no string.
        Span<char> line = stackalloc char[96];
        var n = 0;
        Put(line, ref n, this.Tr("hud.level"));
        turret.Level.TryFormat(line[n..], out var digits, default, System.Globalization.CultureInfo.InvariantCulture);
        n += digits;
        if (turret.Name.Length > 0 && turret.Name.Length < 40)
        {
            Put(line, ref n, " ");
            Put(line, ref n, turret.Name);
        }

        Put(line, ref n, ", ");
        if (AbbreviationUtility.TryAbbreviate(turret.DamagePerSecond, line[n..], out var dps))
        {
            n += dps;
        }

        Put(line, ref n, " DPS");
        What.SetText(line[..n]);
    }

    private static void Put(Span<char> into, ref int n, string text)
    {
        text.CopyTo(into[n..]);
        n += text.Length;
    }

    /// <summary>Brings the offer up, once each time a merge opens the panel.</summary>
    public bool TakeOffer()
    {
        if (offeredThisTime)
        {
            return false;
        }

        offeredThisTime = true;
        ShowButton();
        return true;
    }

    protected override void OnOffered() => SetMainControl(CollectButtonDrop?.GetComponent<UiButton>());

    /// <summary>The prize the merge recorded as owed is paid, and the debt closed, in one write.</summary>
    protected override void Pay(PlayerPreferences prefs, long coins) => prefs.PayTurretPrize(coins);

    protected override void HandedToAd(PlayerPreferences prefs) => prefs.ForgoTurretPrize();

    protected override void Closed() => EndPresentation?.Invoke();

    private void SetMainControl(UiButton? control)
    {
        var panel = GetComponent<Panel>();
        if (panel != null && control != null)
        {
            panel.MainControl = control;
        }
    }
}
