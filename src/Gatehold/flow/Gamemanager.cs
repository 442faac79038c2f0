using Gatehold.Progress;

namespace Gatehold.Flow;

/// <summary>The level-up and Rage buttons the progress setters drive.</summary>
public sealed partial class Gamemanager
{
    /// <summary>The glow of the ready Rage button.</summary>
    public GameObject? rageModeEffectUI;

    public UiImage? ragemodeSlider;

    /// <summary>The live instance, or none (also when the last one was destroyed with its scene).</summary>
    internal static Gamemanager? Live => instance is { IsDestroyed: false } g ? g : null;

    /// <summary>
    /// The experience reached its need: once the tutorial is over, level up and open the level-up panel.
    /// When another panel is up the level-up waits, and the HUD's level-up button takes it later.
    /// </summary>
    public void LevelUpButton()
    {
        var prefs = PlayerPreferences.instance;
        if (prefs == null || prefs.GetTutorial() != 1)
        {
            return;
        }

        // Only a full bar levels up: a second call (or press) in the same moment finds it empty.
        if (!(prefs.GetExp() >= prefs.getExpByLevel()))
        {
            showORhideLevelUpButton(false);
            return;
        }

        var paused = gameObject?.Scene?.Pause.Paused ?? false;
        if ((MainState != null && !MainState.Shows(MainScreen.Main)) || paused)
        {
            showORhideLevelUpButton(true);
            return;
        }

        prefs.SetLevel();
        this.Sound(Sfx.LevelUp);
        showORhideLevelUpButton(false);
        pauseGame();
        MainState?.SwitchTo(MainScreen.LevelUp);
    }

    public void showORhideLevelUpButton(bool val) => levelUpButton?.SetActive(val);

    /// <summary>The Rage button is interactable and glows only when the charge is full.</summary>
    public void showORhideRageButton(bool val)
    {
        var button = RageButton?.GetComponent<UiButton>();
        if (button != null)
        {
            button.Interactable = val;
        }

        rageModeEffectUI?.SetActive(val);
    }
}
