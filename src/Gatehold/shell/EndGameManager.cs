using Gatehold.Flow;
using Gatehold.Kit;
using Gatehold.Progress;
using Gatehold.Rewards;

namespace Gatehold.Shell;

/// <summary>The game-over panel: back three days for free, or the same day after an advertisement.</summary>
public sealed class EndGameManager : Component
{
    /// <summary>Returns to an earlier day; its child "Label" shows which.</summary>
    public GameObject? CollectButton;

    /// <summary>Continues the same day after a rewarded advertisement.</summary>
    public GameObject? AdCollectButton;

    // The controls' handlers, made once (not at every game over).
    private Action? buttonClick;
    private Action? buttonClickAd;

    protected override void OnShow()
    {
        CollectButton?.SetActive(false);
        AdCollectButton?.SetActive(false);
        Init();
    }

    public void Init()
    {
        var day = GetService<PlayerPreferences>()?.GetWave() ?? 1;
        var back = Math.Max(day - 3, 1);
        Wire(CollectButton, this.Tr("gameover.return"), back, buttonClick ??= ButtonClick);
        Wire(AdCollectButton, this.Tr("gameover.continue"), day, buttonClickAd ??= ButtonClickad);
    }

    public void ButtonClick() => GetService<GameManager>()?.ContinueGame();

    public void ButtonClickad()
    {
        AdCollectButton?.SetActive(false);
        GetService<AdController>()?.ShowRewardedAd(RewardType.EndGame);
    }

    /// <summary>Shows the control, labelled with the words and the day, and makes the handler its only one.</summary>
    internal static void Wire(GameObject? buttonObject, string words, int day, Action handler)
    {
        if (buttonObject == null)
        {
            return;
        }

        buttonObject.SetActive(true);
        PanelText.Joined(Gatehold.Kit.Ui.LabelOf(buttonObject), words, day);
        Bind(buttonObject, handler);
    }

    /// <summary>Shows the control and makes the handler its only one.</summary>
    internal static void Wire(GameObject? buttonObject, Action handler)
    {
        if (buttonObject == null)
        {
            return;
        }

        buttonObject.SetActive(true);
        Bind(buttonObject, handler);
    }

    private static void Bind(GameObject buttonObject, Action handler)
    {
        var button = buttonObject.GetComponent<UiButton>();
        if (button != null)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(handler);
        }
    }
}
