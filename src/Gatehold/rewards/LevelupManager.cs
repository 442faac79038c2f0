using Gatehold.Flow;
using Gatehold.Progress;

namespace Gatehold.Rewards;

/// <summary>
/// Screen 5: the player's level went up. The prize is three turret prices, collected at once or
/// multiplied 3 to 7 times by a rewarded ad; either way play resumes, and a second later the main
/// screen comes back and one locked slot opens.
/// </summary>
public sealed class LevelupManager : Component, ILevelUpRewardPanel
{
    /// <summary>Real seconds between the payment and the return to the board (with the unlock).</summary>
    public const float CloseSeconds = 1f;

    public GameObject? collectButton;

    /// <summary>The control that asks for the multiplied prize; it goes with the collect control.</summary>
    public GameObject? adButton;
    public GameObject? confettiParticle;
    public GameObject? coinImage;
    public UiText? money;
    public UiText? level;
    public long moneyval;
    public int adx;

    private bool paying;

    // The collect handler and the end of the wait after a payment, made once (not at every level-up).
    private Action? buttonClick;
    // Made with the panel, not at its first payment in play.
    private readonly Action<Component> afterPayment = static owner => AfterPayment((Gamemanager)owner);

    protected override void OnShow()
    {
        paying = false;
        coinImage?.SetActive(true);
        collectButton?.SetActive(false);
        adButton?.SetActive(true);
        confettiParticle?.SetActive(false);
        AdController.instance?.ShowInterstitial();
        Init();
    }

    public void Init()
    {
        var prefs = PlayerPreferences.instance;
        if (prefs == null)
        {
            return;
        }

        adx = Scene.Random.Range(3, 8);
        if (level != null)
        {
            PanelText.Joined(level, "Level ", prefs.GetLevel());
        }

        moneyval = prefs.getPriceByTurretLevel(prefs.GetMaxTurretLevel()) * 3L;
        collectButton?.SetActive(true);
        PanelText.Abbreviated(money, moneyval);
        var button = collectButton?.GetComponent<UiButton>();
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(buttonClick ??= ButtonClick);
        }
    }

    public void ButtonClick()
    {
        if (paying)
        {
            return;
        }

        coinImage?.SetActive(false);
        confettiParticle?.SetActive(true);
        collectButton?.SetActive(false);

        // The prize is taken: an ad watched now would pay nothing, so its control goes too.
        adButton?.SetActive(false);
        Pay(1);
    }

    /// <summary>The ad dispatch: the watched ad pays the multiplied prize.</summary>
    public void giverewardedClick()
    {
        if (paying)
        {
            return;
        }

        collectButton?.SetActive(false);
        Pay(adx);
    }

    /// <summary>The panel's ad control: a rewarded ad whose end pays the multiplied prize.</summary>
    public void AdButtonClick()
    {
        if (!paying)
        {
            AdController.instance?.ShowRewardedAd(rewardType.LevelUpRewarded);
        }
    }

    private void Pay(int x)
    {
        paying = true;

        // Pays x times the prize at once, then after a second of real time closes and unlocks a slot. The wait
        // belongs to the game: closing this screen must not cut off the unlock.
        var gm = Gamemanager.instance;
        if (gm == null)
        {
            return;
        }

        gm.ResumeGame();
        PlayerPreferences.instance?.SetTotalCoin((float)(moneyval * x));
        coinImage?.SetActive(false);
        confettiParticle?.SetActive(true);
        gm.Scene.Scheduler.AfterRealSeconds(gm, CloseSeconds, afterPayment);
    }

    private static void AfterPayment(Gamemanager gm)
    {
        // Play ran during that second: a game over or a victory that came up meanwhile stays up.
        if (gm.MainState.Shows(MainScreen.LevelUp))
        {
            gm.MainState.SwitchTo(MainScreen.Main);
        }

        gm.unlockOne();
    }
}
