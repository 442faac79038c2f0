using Gatehold.Flow;
using Gatehold.Progress;

namespace Gatehold.Shell;

/// <summary>The victory panel: shows the next day and starts it when the panel goes away.</summary>
public sealed class VictoryManager : Component
{
    public GameObject? collectButton;
    public UiText? money;
    public long moneyval;
    public UiText? level;
    public long levelval;

    /// <summary>The day just won (the stored day has already moved on to the next).</summary>
    public UiText? cleared;

    // The control's handler, made once (not at every victory).
    private Action? buttonClick;

    protected override void OnShow()
    {
        Gamemanager.instance?.pauseGame();
        this.Sound(Sfx.Victory);
        collectButton?.SetActive(false);
        Init();
    }

    public void Init()
    {
        var wave = PlayerPreferences.instance?.GetWave() ?? 1;
        PanelText.Joined(level, "DAY ", wave);
        PanelText.Joined(cleared, "DAY ", Math.Max(1, wave - 1), " CLEARED");
        EndGameManager.Wire(collectButton, buttonClick ??= ButtonClick);
    }

    public void ButtonClick()
    {
        collectButton?.SetActive(false);
        var gm = Gamemanager.instance;
        gm?.ResumeGame();
        gm?.MainState?.SwitchTo(MainScreen.Main);
    }

    protected override void OnHide()
    {
        var gm = Gamemanager.instance;
        if (gm == null || GameObject.IsDestroyed)
        {
            return;
        }

        gm.ResumeGame();
        gm.OpenLight();
        gm.spawnzombiee();
    }
}
