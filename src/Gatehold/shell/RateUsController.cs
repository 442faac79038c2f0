using Gatehold.Flow;

namespace Gatehold.Shell;

/// <summary>
/// Screen 6, rate us: "rate now" opens the app's store page, "not now" goes back to play. Play stops while
/// the screen is shown. The store link is a setting, opened only when it is an http or https address.
/// </summary>
public sealed class RateUsController : Component
{
    public UiButton? RateButton;
    public UiButton? LaterButton;

    // The controls' handlers, made once (not at every showing).
    private Action? rateUs;
    private Action? later;

    protected override void OnShow()
    {
        DailyRewardController.Wire(RateButton, rateUs ??= RateUsButton);
        DailyRewardController.Wire(LaterButton, later ??= LaterButtonClick);
    }

    public void RateUsButton()
    {
        Close();
        var link = Scene.Context.GetService<GameSettings>()?.RateUs.StoreLink ?? GameSettings.Defaults.RateUs.StoreLink;
        if (!SafeLinks.IsOpenable(link, out _))
        {
            Log.Warning("rate us: the store link is not an absolute http or https address; it is not opened");
            return;
        }

        if (!Scene.Context.Links.Open(link))
        {
            Log.Warning("rate us: the store page could not be opened");
        }
    }

    public void LaterButtonClick() => Close();

    private void Close()
    {
        var gm = GetService<GameManager>();
        gm?.MainState.SwitchTo(MainScreen.Main);
        gm?.ResumeGame();
    }
}
