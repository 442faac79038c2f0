using Gatehold.Rewards;

namespace Gatehold.Shell;

/// <summary>An advertisement control: disabled each time it is shown, enabled while an interstitial is loaded.</summary>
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

    /// <summary>Follows the loaded ad both ways: after an ad the control greys until the next one is loaded.</summary>
    protected override void OnUpdate()
    {
        var loaded = AdController.instance is { InterstitialLoaded: true };
        if (adButton != null && adButton.Interactable != loaded)
        {
            adButton.Interactable = loaded;
        }
    }
}
