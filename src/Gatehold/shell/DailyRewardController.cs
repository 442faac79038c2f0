using System.Globalization;
using Gatehold.Flow;
using Gatehold.Kit;
using Gatehold.Platform.Rewards;
using Gatehold.Progress;

namespace Gatehold.Shell;

/// <summary>
/// Screen 2, the daily reward: the seven days of the streak, today's prize and its claim. Play stops while
/// it is shown (its <see cref="Panel"/> holds the pause) and runs again when it goes.
/// </summary>
public sealed class DailyRewardController : Component
{
    private static readonly Vector4 Claimed = new(0.45f, 0.78f, 0.4f, 1f);
    private static readonly Vector4 Due = new(1f, 0.82f, 0.25f, 1f);
    private static readonly Vector4 Later = new(0.82f, 0.8f, 0.76f, 1f);

    public UiButton? ClaimButton;
    public UiButton? CloseButton;
    public UiImage[] DayTiles = [];
    public UiText? CoinText;
    public UiText? DiamondText;
    public UiText? StatusText;
    public UiText? PrizeLabel;

    // The controls' handlers, made once (not at every showing).
    private Action? claim;
    private Action? close;

    protected override void OnShow()
    {
        Wire(ClaimButton, claim ??= Claim);
        Wire(CloseButton, close ??= Close);
        Refresh();
    }

    /// <summary>Pays today's reward when it is due.</summary>
    public void Claim()
    {
        var hub = GetService<RewardHub>();
        if (hub is not { Service: { } service, Wallet: { } wallet })
        {
            return;
        }

        // The coins' sound comes with the payment itself (the wallet's coins), once.
        if (service.TryClaimDaily(wallet, RewardHub.CoinUnit(GetService<PlayerPreferences>()), out _))
        {
            hub.Refresh();
        }

        Refresh();
    }

    public void Close() => GetService<GameManager>()?.MainState.SwitchTo(MainScreen.Main);

    private void Refresh()
    {
        var service = GetService<RewardHub>()?.Service;
        var panel = GetComponent<Panel>();
        var due = service is { DailyClaimable: true };
        var day = service?.NextDay ?? 1;
        var streak = service?.Streak ?? 0;
        for (var i = 0; i < DayTiles.Length; i++)
        {
            var d = i + 1;
            DayTiles[i].Color = due ? (d < day ? Claimed : d == day ? Due : Later) : (d <= streak ? Claimed : Later);
        }

        // Today's prize while it is due; tomorrow's once it is claimed.
        var prize = RewardService.DailyPrize(day, RewardHub.CoinUnit(GetService<PlayerPreferences>()));
        PanelText.Abbreviated(CoinText, (long)prize.Coins);
        if (DiamondText != null)
        {
            new PanelLine(stackalloc char[PanelText.MaxChars]).AddInvariant(prize.Diamonds).ShowOn(DiamondText);
        }

        SetText(PrizeLabel, this.Tr(due ? "daily.today" : "daily.tomorrow"));
        if (StatusText != null)
        {
            var culture = CultureInfo.CurrentCulture;
            var line = new PanelLine(stackalloc char[PanelText.MaxChars]);
            line = due
                ? line.Add(this.Tr("daily.day")).Add(day, null, culture).Add(this.Tr("daily.of")).Add(RewardService.StreakDays, null, culture).Add(this.Tr("daily.claim"))
                : line.Add(this.Tr("daily.later")).Add(day, null, culture);
            line.ShowOn(StatusText);
        }
        if (ClaimButton != null)
        {
            ClaimButton.Interactable = due;
            ClaimButton.GameObject.SetActive(due);
        }

        if (panel != null)
        {
            panel.MainControl = due ? ClaimButton : CloseButton;
        }
    }

    private static void SetText(UiText? t, string text)
    {
        if (t != null)
        {
            t.Text = text;
        }
    }

    internal static void Wire(UiButton? button, Action handler)
    {
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(handler);
        }
    }
}
