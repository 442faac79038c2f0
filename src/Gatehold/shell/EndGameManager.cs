using System.Globalization;
using Gatehold.Flow;
using Gatehold.Progress;
using Gatehold.Rewards;

namespace Gatehold.Shell;

/// <summary>The game-over panel: back three days for free, or the same day after an advertisement.</summary>
public sealed class EndGameManager : Component
{
    /// <summary>Returns to an earlier day; its child "Label" shows which.</summary>
    public GameObject? collectButton;

    /// <summary>Continues the same day after a rewarded advertisement.</summary>
    public GameObject? adcollectButton;

    protected override void OnShow()
    {
        collectButton?.SetActive(false);
        adcollectButton?.SetActive(false);
        Init();
    }

    public void Init()
    {
        var day = PlayerPreferences.instance?.GetWave() ?? 1;
        var back = Math.Max(day - 3, 1);
        Wire(collectButton, "Return Day " + back.ToString(CultureInfo.InvariantCulture), ButtonClick);
        Wire(adcollectButton, "Continue Day " + day.ToString(CultureInfo.InvariantCulture), ButtonClickad);
    }

    public void ButtonClick() => Gamemanager.instance?.ContinueGame();

    public void ButtonClickad()
    {
        adcollectButton?.SetActive(false);
        AdController.instance?.ShowRewardedAd(rewardType.endGame);
    }

    internal static void Wire(GameObject? buttonObject, string? label, Action handler)
    {
        if (buttonObject == null)
        {
            return;
        }

        buttonObject.SetActive(true);
        if (label != null && Gatehold.SceneSetup.Ui.LabelOf(buttonObject) is { } text)
        {
            text.Text = label;
        }

        var button = buttonObject.GetComponent<UiButton>();
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(handler);
        }
    }
}
