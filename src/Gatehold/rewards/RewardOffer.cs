using Gatehold.Flow;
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

    public GameObject? collectButtonDrop;
    public GameObject? adcollectButton;
    public GameObject? confettiParticle;
    public UiText? money;
    public UiText? buttonText;
    public UiText? admoney;
    public long moneyval;
    public int adx;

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
        collectButtonDrop?.SetActive(false);
        confettiParticle?.SetActive(false);
        adcollectButton?.SetActive(false);
    }

    protected override void OnHide() => Offered = false;

    /// <summary>Sets up the offer and shows its two controls.</summary>
    public void showButton()
    {
        var prefs = PlayerPreferences.instance;
        if (prefs == null)
        {
            return;
        }

        adx = Scene.Random.Range(3, 8);
        moneyval = prefs.getPriceByTurretLevel(prefs.GetMaxTurretLevel());
        collectButtonDrop?.SetActive(true);
        PanelText.Abbreviated(money, moneyval);
        adcollectButton?.SetActive(true);
        PanelText.Joined(buttonText, string.Empty, adx, " X");
        PanelText.Abbreviated(admoney, moneyval * adx);
        Bind(adcollectButton, adButtonClick ??= AdButtonClick);
        Bind(collectButtonDrop, buttonClick ??= ButtonClick);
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
        confettiParticle?.SetActive(true);
        collectButtonDrop?.SetActive(false);
        adcollectButton?.SetActive(false);
        PlayerPreferences.instance?.SetTotalCoin((float)moneyval);

        // The close belongs to the game, not to the panel: it runs on even if the screen changes.
        if (Gamemanager.instance is { } gm)
        {
            gm.Scene.Scheduler.AfterRealSeconds(gm, CollectSeconds, afterCollect ??= _ => AfterCollect());
        }
    }

    /// <summary>The end of the collect wait: play runs again and the panel closes, unless another screen came up meanwhile.</summary>
    private void AfterCollect()
    {
        var gm = Gamemanager.instance;
        gm?.ResumeGame();
        CloseIfShown(gm);
        Closed();
    }

    private void CloseIfShown(Gamemanager? gm)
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
        if (!Offered || AdController.instance is not { RewardedLoaded: true } ads)
        {
            return;
        }

        Offered = false;
        DestroyDrop();
        collectButtonDrop?.SetActive(false);
        adcollectButton?.SetActive(false);
        var gm = Gamemanager.instance;
        gm?.ResumeGame();
        if (gm != null)
        {
            gm.adx = moneyval * adx;
        }

        CloseIfShown(gm);
        Closed();
        ads.ShowRewardedAd(rewardType.dropRewarded);
    }

    /// <summary>The offer's controls are shown (the panel may point its main control at them).</summary>
    protected virtual void OnOffered()
    {
    }

    /// <summary>The reward was taken or handed to the ad and the main screen is back.</summary>
    protected virtual void Closed()
    {
    }

    private static void DestroyDrop()
    {
        var gm = Gamemanager.instance;
        if (gm != null && gm.dropItem.Exists())
        {
            gm.Destroy(gm.dropItem);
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
public sealed class unlockedDropCanvas : RewardOffer
{
}

/// <summary>Screen 3: the prize of a new highest turret level, offered once the new turret has been presented.</summary>
public sealed class TurretUpgradeCanvas : RewardOffer
{
    /// <summary>Ends the new-level presentation (the turret flies back to its slot) once the prize is settled.</summary>
    public Action? endPresentation;

    /// <summary>The presentation's own control, which brings the offer up.</summary>
    public UiButton? presentationCollect;

    private bool offeredThisTime;

    protected override void OnShow()
    {
        base.OnShow();
        offeredThisTime = false;
        SetMainControl(presentationCollect);
    }

    /// <summary>Brings the offer up, once each time a merge opens the panel.</summary>
    public bool TakeOffer()
    {
        if (offeredThisTime)
        {
            return false;
        }

        offeredThisTime = true;
        showButton();
        return true;
    }

    protected override void OnOffered() => SetMainControl(collectButtonDrop?.GetComponent<UiButton>());

    protected override void Closed() => endPresentation?.Invoke();

    private void SetMainControl(UiButton? control)
    {
        var panel = GetComponent<Panel>();
        if (panel != null && control != null)
        {
            panel.MainControl = control;
        }
    }
}
