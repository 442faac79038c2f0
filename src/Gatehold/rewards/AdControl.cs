namespace Gatehold.Rewards;

/// <summary>
/// An ad control that can be pressed only while a rewarded ad is loaded; until then it is greyed and
/// shows its "no ad" mark, so no one gives up a plain reward for an ad that cannot come.
/// </summary>
public sealed class AdControl : Component
{
    public UiButton? Button;

    /// <summary>Shown while no rewarded ad is loaded.</summary>
    public GameObject? NoAdMark;

    // Asked every frame: the scene's ad controller, kept once found.
    private AdController? ads;

    public bool AdReady => (ads is { IsDestroyed: false } ? ads : ads = GetService<AdController>()) is { IsDestroyed: false } a && a.RewardedLoaded;

    protected override void OnShow() => Refresh();

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        var ready = AdReady;
        if (Button != null && Button.Interactable != ready)
        {
            Button.Interactable = ready;
        }

        if (NoAdMark != null && NoAdMark.ActiveSelf == ready)
        {
            NoAdMark.SetActive(!ready);
        }
    }
}
