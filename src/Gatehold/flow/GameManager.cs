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
