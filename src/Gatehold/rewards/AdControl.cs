namespace Gatehold.Rewards;

/// <summary>
/// An ad control that can be pressed only while a rewarded ad is loaded; until then it is greyed and
/// shows its "no ad" mark, so no one gives up a plain reward for an ad that cannot come.
/// </summary>
public sealed class AdControl : Component
{
    public UiButton? button;

    /// <summary>Shown while no rewarded ad is loaded.</summary>
    public GameObject? noAdMark;

    public static bool AdReady => AdController.instance is { IsDestroyed: false } ads && ads.RewardedLoaded;

    protected override void OnShow() => Refresh();

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        var ready = AdReady;
        if (button != null && button.Interactable != ready)
        {
            button.Interactable = ready;
        }

        if (noAdMark != null && noAdMark.ActiveSelf == ready)
        {
            noAdMark.SetActive(!ready);
        }
    }
}
