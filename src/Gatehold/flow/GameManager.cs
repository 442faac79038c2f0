using Gatehold.Progress;

namespace Gatehold.Flow;

/// <summary>The level-up and Rage buttons the progress rules drive.</summary>
public sealed partial class GameManager
{
    /// <summary>The glow of the ready Rage button.</summary>
    public GameObject? RageModeEffectUI;


    /// <summary>
    /// The experience reached its need: once the tutorial is over, level up and open the level-up panel.
    /// When another panel is up the level-up waits, and the HUD's level-up button takes it later.
    /// </summary>
    public void LevelUpButtonClick()
    {
        var prefs = Preferences;
        if (prefs == null || !Tutorial.MayUseEverything)
        {
            return;
        }

        // Only a full bar levels up: a second call (or press) in the same moment finds it empty.
        if (!(prefs.GetExp() >= prefs.GetExpByLevel()))
        {
            ShowOrHideLevelUpButton(false);
            return;
        }

        // A turret held by the player is not dropped for a panel: the level-up comes at the release.
        if (TurretHeld)
        {
            levelUpDue = true;
            return;
        }

        var paused = gameObject?.Scene?.Pause.Paused ?? false;
        if ((MainState != null && !MainState.Shows(MainScreen.Main)) || paused)
        {
            ShowOrHideLevelUpButton(true);
            return;
        }

        prefs.SetLevel();
        this.Sound(Sfx.LevelUp);
        ShowOrHideLevelUpButton(false);
        PauseGame();
        MainState?.SwitchTo(MainScreen.LevelUp);
    }

    public void ShowOrHideLevelUpButton(bool val) => LevelUpButton?.SetActive(val);

    // Panels that came while the player held a turret, opened once it is let go.
    private bool levelUpDue;
    private bool gameOverDue;

    /// <summary>The player holds a turret: a panel that would open now waits for the release.</summary>
    public bool TurretHeld => GetService<Gatehold.Board.DragAndDrop>() is { Holding: true };

    /// <summary>Opens what waited for a held turret's release, the game over first (it ends everything else);
    /// the rules call it when the board is free (no turret held, no pause, no panel).</summary>
    internal void OpenWhatWaited()
    {
        if (gameOverDue)
        {
            gameOverDue = false;
            levelUpDue = false;
            GameOver();
        }
        else if (levelUpDue)
        {
            levelUpDue = false;
            LevelUpButtonClick();
        }
    }

    /// <summary>The Rage button is interactable and glows only when the charge is full.</summary>
    public void ShowOrHideRageButton(bool val)
    {
        var button = RageButton?.GetComponent<UiButton>();
        if (button != null)
        {
            button.Interactable = val;
        }

        RageModeEffectUI?.SetActive(val);
    }
}
