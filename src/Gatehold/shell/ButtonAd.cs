using Gatehold.Rewards;

namespace Gatehold.Shell;

/// <summary>An advertisement control: disabled each time it is shown, enabled while an interstitial is loaded.</summary>
public sealed class ButtonAd : Component
{
    public UiButton? AdButton;

    protected override void OnShow()
    {
        AdButton = GetComponent<UiButton>();
        if (AdButton != null)
        {
            AdButton.Interactable = false;
        }
    }

    // Read every frame: the scene's ad controller, kept once found.
    private AdController? ads;

    /// <summary>Follows the loaded ad both ways: after an ad the control greys until the next one is loaded.</summary>
    protected override void OnUpdate()
    {
        var loaded = (ads is { IsDestroyed: false } ? ads : ads = GetService<AdController>()) is { InterstitialLoaded: true };
        if (AdButton != null && AdButton.Interactable != loaded)
        {
            AdButton.Interactable = loaded;
        }
    }
}
