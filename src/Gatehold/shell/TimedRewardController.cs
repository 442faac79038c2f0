using System.Globalization;
using Gatehold.Flow;
using Gatehold.Platform.Rewards;
using Gatehold.Progress;
using Gatehold.Rewards;

namespace Gatehold.Shell;

/// <summary>
/// Screen 7, the free chest: how long until it opens, what it holds, an advertisement that brings it
/// nearer, and the reward message once it is opened. Play stops while it is shown.
/// </summary>
public sealed class TimedRewardController : Component
{
    /// <summary>Seconds of waiting an advertisement takes off.</summary>
    public const float AdSeconds = 5f * 60f;

    public GameObject? chestView;
    public GameObject? rewardView;
    public UiButton? openButton;
    public UiButton? adButton;
    public UiButton? closeButton;
    public UiButton? rewardCloseButton;
    public UiText? statusText;
    public UiText? coinText;
    public UiText? diamondText;
    public UiText? rewardText;

    // The controls' handlers, made once (not at every showing).
    private Action? open;
    private Action? watchAd;
    private Action? close;
    private Action? closeReward;

    /// <summary>What a chest holds: one turret's price in coins and a diamond.</summary>
    public static RewardPrize ChestPrize() => new(MathF.Round(Math.Max(RewardHub.CoinUnit(), 1f)), 1f);

    protected override void OnShow()
    {
        DailyRewardController.Wire(openButton, open ??= Open);
        DailyRewardController.Wire(adButton, watchAd ??= WatchAd);
        DailyRewardController.Wire(closeButton, close ??= Close);
        DailyRewardController.Wire(rewardCloseButton, closeReward ??= CloseReward);
        chestView?.SetActive(true);
        rewardView?.SetActive(false);
        Refresh();
    }

    public void Open()
    {
        var hub = RewardHub.instance;
        var prize = ChestPrize();
        if (hub is not { Service: { } service, Wallet: { } wallet } || !service.TryOpenChest(wallet, prize))
        {
            return;
        }

        // Paid: the wallet's coins have sounded already.
        hub.Refresh();
        if (rewardText != null)
        {
            rewardText.Text = "+" + AbbrevationUtility.AbbreviateNumber((long)prize.Coins) + " coins  +" + prize.Diamonds.ToString(CultureInfo.InvariantCulture) + " diamond";
        }

        chestView?.SetActive(false);
        rewardView?.SetActive(true);
        SetMain(rewardCloseButton);
    }

    /// <summary>An interstitial, when one is ready, takes <see cref="AdSeconds"/> off the wait.</summary>
    public void WatchAd()
    {
        var ads = AdController.instance;
        var service = RewardHub.instance?.Service;
        if (ads == null || service == null || !ads.InterstitialLoaded || service.ChestReady)
        {
            ads?.ShowInterstitial();
            return;
        }

        ads.ShowInterstitial();
        service.Shorten(AdSeconds);
        RewardHub.instance?.Refresh();
        Refresh();
    }

    public void Close() => Gamemanager.instance?.MainState.SwitchTo(MainScreen.Main);

    /// <summary>The reward message's close: its views go, an interstitial is asked for, back to the board.</summary>
    public void CloseReward()
    {
        rewardView?.SetActive(false);
        chestView?.SetActive(false);
        AdController.instance?.ShowInterstitial();
        Close();
    }

    private void Refresh()
    {
        var service = RewardHub.instance?.Service;
        var ready = service is { ChestReady: true };
        var prize = ChestPrize();
        PanelText.Abbreviated(coinText, (long)prize.Coins);
        if (diamondText != null)
        {
            new PanelLine(stackalloc char[PanelText.MaxChars]).AddInvariant(prize.Diamonds).ShowOn(diamondText);
        }

        if (statusText != null)
        {
            if (ready)
            {
                statusText.Text = "Your chest is ready!";
            }
            else
            {
                var line = new PanelLine(stackalloc char[PanelText.MaxChars]).Add("Next chest in ");
                RewardHub.AddClock(line, service?.ChestSecondsLeft ?? RewardService.ChestSeconds).Add(" of play").ShowOn(statusText);
            }
        }

        if (openButton != null)
        {
            openButton.Interactable = ready;
        }

        adButton?.GameObject.SetActive(!ready);
        SetMain(ready ? openButton : closeButton);
    }

    private void SetMain(UiButton? control)
    {
        if (GetComponent<Panel>() is { } panel)
        {
            panel.MainControl = control;
        }
    }
}
