using System.Globalization;
using Gatehold.Flow;
using Gatehold.Kit;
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

    public GameObject? ChestView;
    public GameObject? RewardView;
    public UiButton? OpenButton;
    public UiButton? AdButton;
    public UiButton? CloseButton;
    public UiButton? RewardCloseButton;
    public UiText? StatusText;
    public UiText? CoinText;
    public UiText? DiamondText;
    public UiText? RewardText;

    // The controls' handlers, made once (not at every showing).
    private Action? open;
    private Action? watchAd;
    private Action? close;
    private Action? closeReward;

    /// <summary>What a chest holds: one turret's price in coins and a diamond.</summary>
    public static RewardPrize ChestPrize(PlayerPreferences? prefs) => new(MathF.Round(Math.Max(RewardHub.CoinUnit(prefs), 1f)), 1f);

    protected override void OnShow()
    {
        DailyRewardController.Wire(OpenButton, open ??= Open);
        DailyRewardController.Wire(AdButton, watchAd ??= WatchAd);
        DailyRewardController.Wire(CloseButton, close ??= Close);
        DailyRewardController.Wire(RewardCloseButton, closeReward ??= CloseReward);
        ChestView?.SetActive(true);
        RewardView?.SetActive(false);
        Refresh();
    }

    public void Open()
    {
        var hub = GetService<RewardHub>();
        var prize = ChestPrize(GetService<PlayerPreferences>());
        if (hub is not { Service: { } service, Wallet: { } wallet } || !service.TryOpenChest(wallet, prize))
        {
            return;
        }

        // Paid: the wallet's coins have sounded already.
        hub.Refresh();
        if (RewardText != null)
        {
            RewardText.Text = "+" + AbbreviationUtility.AbbreviateNumber((long)prize.Coins) + this.Tr("chest.coins") + "+" + prize.Diamonds.ToString(CultureInfo.InvariantCulture) + this.Tr("chest.diamond");
        }

        ChestView?.SetActive(false);
        RewardView?.SetActive(true);
        SetMain(RewardCloseButton);
    }

    /// <summary>An interstitial, when one is ready, takes <see cref="AdSeconds"/> off the wait.</summary>
    public void WatchAd()
    {
        var ads = GetService<AdController>();
        var service = GetService<RewardHub>()?.Service;
        if (ads == null || service == null || !ads.InterstitialLoaded || service.ChestReady)
        {
            ads?.ShowInterstitial();
            return;
        }

        ads.ShowInterstitial();
        service.Shorten(AdSeconds);
        GetService<RewardHub>()?.Refresh();
        Refresh();
    }

    public void Close() => GetService<GameManager>()?.MainState.SwitchTo(MainScreen.Main);

    /// <summary>The reward message's close: its views go, an interstitial is asked for, back to the board.</summary>
    public void CloseReward()
    {
        RewardView?.SetActive(false);
        ChestView?.SetActive(false);
        GetService<AdController>()?.ShowInterstitial();
        Close();
    }

    private void Refresh()
    {
        var service = GetService<RewardHub>()?.Service;
        var ready = service is { ChestReady: true };
        var prize = ChestPrize(GetService<PlayerPreferences>());
        PanelText.Abbreviated(CoinText, (long)prize.Coins);
        if (DiamondText != null)
        {
            new PanelLine(stackalloc char[PanelText.MaxChars]).AddInvariant(prize.Diamonds).ShowOn(DiamondText);
        }

        if (StatusText != null)
        {
            if (ready)
            {
                StatusText.Text = this.Tr("chest.ready");
            }
            else
            {
                var line = new PanelLine(stackalloc char[PanelText.MaxChars]).Add(this.Tr("chest.next"));
                RewardHub.AddClock(line, service?.ChestSecondsLeft ?? RewardService.ChestSeconds).Add(this.Tr("chest.play")).ShowOn(StatusText);
            }
        }

        if (OpenButton != null)
        {
            OpenButton.Interactable = ready;
        }

        AdButton?.GameObject.SetActive(!ready);
        SetMain(ready ? OpenButton : CloseButton);
    }

    private void SetMain(UiButton? control)
    {
        if (GetComponent<Panel>() is { } panel)
        {
            panel.MainControl = control;
        }
    }
}
