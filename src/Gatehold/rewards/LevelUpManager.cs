using Gatehold.Flow;
using Gatehold.Kit;
using Gatehold.Progress;

namespace Gatehold.Rewards;

/// <summary>
/// Screen 5: the player's level went up. The prize is three turret prices, collected at once or
/// multiplied 3 to 7 times by a rewarded ad; either way play resumes, and a second later the main
/// screen comes back and one locked slot opens.
/// </summary>
public sealed class LevelUpManager : Component, ILevelUpRewardPanel
{
    /// <summary>Real seconds between the payment and the return to the board (with the unlock).</summary>
    public const float CloseSeconds = 1f;

    public const string SlotOpensText = "A locked slot opens";

    public GameObject? CollectButton;

    /// <summary>The control that asks for the multiplied prize; it goes with the collect control.</summary>
    public GameObject? AdButton;
    public GameObject? ConfettiParticle;
    public GameObject? CoinImage;
    public UiText? Money;
    public UiText? Level;

    /// <summary>"A locked slot opens", shown only while a slot of the board is still locked.</summary>
    public UiText? SlotText;
    public long MoneyVal;
    public int Adx;

    private bool paying;

    // The collect handler and the end of the wait after a payment, made once (not at every level-up).
    private Action? buttonClick;
    // Made with the panel, not at its first payment in play.
    private readonly Action<Component> afterPayment = static owner => AfterPayment((GameManager)owner);

    protected override void OnShow()
    {
        paying = false;
        CoinImage?.SetActive(true);
        CollectButton?.SetActive(false);
        AdButton?.SetActive(true);
        ConfettiParticle?.SetActive(false);
        GetService<AdController>()?.ShowInterstitial();
        Init();
    }

    public void Init()
    {
        var prefs = GetService<PlayerPreferences>();
        if (prefs == null)
        {
            return;
        }

        Adx = Scene.Random.Range(3, 8);
        if (Level != null)
        {
            PanelText.Joined(Level, this.Tr("hud.level"), prefs.GetLevel());
        }

        // The promise of a slot only while one is left to open; with none, nothing is said about slots.
        SlotText?.GameObject.SetActive(GetService<Gatehold.Board.TurretBoard>()?.HasLockedSlot() == true);
        MoneyVal = prefs.GetPriceByTurretLevel(prefs.GetMaxTurretLevel()) * 3L;
        CollectButton?.SetActive(true);
        PanelText.Abbreviated(Money, MoneyVal);
        var button = CollectButton?.GetComponent<UiButton>();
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

        CoinImage?.SetActive(false);
        ConfettiParticle?.SetActive(true);
        CollectButton?.SetActive(false);

        // The prize is taken: an ad watched now would pay nothing, so its control goes too.
        AdButton?.SetActive(false);
        Pay(1);
    }

    /// <summary>The ad dispatch: the watched ad pays the multiplied prize.</summary>
    public void GiveRewardedClick()
    {
        if (paying)
        {
            return;
        }

        CollectButton?.SetActive(false);
        Pay(Adx);
    }

    /// <summary>The panel's ad control: a rewarded ad whose end pays the multiplied prize.</summary>
    public void AdButtonClick()
    {
        if (!paying)
        {
            GetService<AdController>()?.ShowRewardedAd(RewardType.LevelUpRewarded);
        }
    }

    private void Pay(int x)
    {
        paying = true;

        // Pays x times the prize at once, then after a second of real time closes and unlocks a slot. The wait
        // belongs to the game: closing this screen must not cut off the unlock.
        var gm = GetService<GameManager>();
        if (gm == null)
        {
            return;
        }

        gm.ResumeGame();
        GetService<PlayerPreferences>()?.SetTotalCoin((float)(MoneyVal * x));
        CoinImage?.SetActive(false);
        ConfettiParticle?.SetActive(true);
        gm.Scene.Scheduler.AfterRealSeconds(gm, CloseSeconds, afterPayment);
    }

    private static void AfterPayment(GameManager gm)
    {
        // Play ran during that second: a game over or a victory that came up meanwhile stays up.
        if (gm.MainState.Shows(MainScreen.LevelUp))
        {
            gm.MainState.SwitchTo(MainScreen.Main);
        }

        gm.Board.UnlockOne();
    }
}
