using Gatehold.Flow;
using Gatehold.Progress;
using Gatehold.Kit;

namespace Gatehold.Shell;

/// <summary>The victory panel: shows the next day and starts it when the panel goes away.</summary>
public sealed class VictoryManager : Component
{
    public GameObject? CollectButton;
    public UiText? Money;
    public long MoneyVal;
    public UiText? Level;
    public long LevelVal;

    /// <summary>The day just won (the stored day has already moved on to the next).</summary>
    public UiText? Cleared;

    // The control's handler, made once (not at every victory).
    private Action? buttonClick;

    protected override void OnShow()
    {
        GetService<GameManager>()?.PauseGame();
        this.Sound(Sfx.Victory);
        CollectButton?.SetActive(false);
        Init();
    }

    public void Init()
    {
        var wave = GetService<PlayerPreferences>()?.GetWave() ?? 1;
        PanelText.Joined(Level, this.Tr("victory.day"), wave);
        PanelText.Joined(Cleared, this.Tr("victory.day"), Math.Max(1, wave - 1), this.Tr("victory.cleared"));
        EndGameManager.Wire(CollectButton, buttonClick ??= ButtonClick);
    }

    public void ButtonClick()
    {
        CollectButton?.SetActive(false);
        var gm = GetService<GameManager>();
        gm?.ResumeGame();
        gm?.MainState?.SwitchTo(MainScreen.Main);
    }

    protected override void OnHide()
    {
        var gm = GetService<GameManager>();
        if (gm == null || GameObject.IsDestroyed)
        {
            return;
        }

        gm.Rules.VictoryHidden();
        gm.ResumeGame();
        gm.OpenLight();
        gm.Waves.SpawnNextZombie();
    }
}
