using Gatehold.Rewards;

namespace Gatehold.Shell;

/// <summary>An advertisement control: disabled each time it is shown, enabled once an interstitial is loaded.</summary>
public sealed class buttonAd : Component
{
    public UiButton? adButton;

    protected override void OnShow()
    {
        adButton = GetComponent<UiButton>();
        if (adButton != null)
        {
            adButton.Interactable = false;
        }
    }

    protected override void OnUpdate()
    {
        if (adButton is { Interactable: false } && AdController.instance is { InterstitialLoaded: true })
        {
            adButton.Interactable = true;
        }
    }
}
