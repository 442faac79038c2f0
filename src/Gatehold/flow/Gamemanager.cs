using Gatehold.Progress;

namespace Gatehold.Flow;

/// <summary>
/// The game's spine: screens, board, HUD, waves. This file holds only what the progress store calls
/// into; the start-up, spawning, waves, drops, Rage mode and stores are filled in by the game-scene work
/// in further partial files. Bodies marked "to be completed" are deliberately minimal.
/// </summary>
public sealed partial class Gamemanager : Component
{
    public static Gamemanager? instance;

    /// <summary>The main screens and panels (screen 5 level-up, 6 rate-us, 8 victory, ...).</summary>
    public ScreenSwitcher? MainState;

    /// <summary>True while play runs; the board ignores the pointer while it is false.</summary>
    public bool startGame;

    public float totalCastleHealth = 6f;
    public float castleHealth = 6f;

    public GameObject? levelUpButton;

    /// <summary>The object carrying the button that starts the Rage mode.</summary>
    public GameObject? RageButton;

    /// <summary>The glow of the ready Rage button.</summary>
    public GameObject? rageModeEffectUI;

    public UiImage? ragemodeSlider;

    // HUD widgets; each is optional.
    public UiText? waveText;
    public UiText? coin;
    public UiText? diamond;
    public UiText? spawnTurretText;
    public UiText? spawnTurretLevelText;
    public UiText? levelText;
    public UiImage? expSlider;
    public UiImage? castleHealthSlider;

    /// <summary>The live instance, or none (also when the last one was destroyed with its scene).</summary>
    internal static Gamemanager? Live => instance is { IsDestroyed: false } g ? g : null;

    protected internal override void OnCreate() => instance = this;

    protected internal override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }

        // The scene ends: a quiet moment for the store.
        if (gameObject?.Scene != null)
        {
            Scene.Context.Prefs.Idle();
        }
    }

    /// <summary>
    /// Rewrites the HUD from the stored progress. To be completed by the game-scene work: the current
    /// zombie's bar, name and health, and the step view.
    /// </summary>
    public void UpdateGUI()
    {
        var prefs = PlayerPreferences.instance;
        if (prefs == null)
        {
            return;
        }

        if (waveText != null)
        {
            waveText.Text = "Day " + prefs.GetWave().ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (coin != null)
        {
            coin.Text = AbbrevationUtility.AbbreviateNumber((long)prefs.GetTotalCoin());
        }

        if (diamond != null)
        {
            diamond.Text = prefs.GetTotalDiamond().ToString("G7", System.Globalization.CultureInfo.InvariantCulture);
        }

        if (castleHealthSlider != null)
        {
            castleHealthSlider.FillAmount = castleHealth / totalCastleHealth;
        }

        var maxLevel = prefs.GetMaxTurretLevel();
        if (spawnTurretText != null)
        {
            spawnTurretText.Text = AbbrevationUtility.AbbreviateNumber(prefs.getPriceByTurretLevel(maxLevel));
        }

        if (spawnTurretLevelText != null)
        {
            spawnTurretLevelText.Text = "Level " + Math.Max(maxLevel - 4, 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (levelText != null)
        {
            levelText.Text = "Lv " + prefs.GetLevel().ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (expSlider != null)
        {
            expSlider.FillAmount = prefs.GetExp() / prefs.getExpByLevel();
        }
    }

    /// <summary>The experience reached its need: once the tutorial is over, level up and open the level-up panel.</summary>
    public void LevelUpButton()
    {
        var prefs = PlayerPreferences.instance;
        if (prefs == null || prefs.GetTutorial() != 1)
        {
            return;
        }

        prefs.SetLevel();
        showORhideLevelUpButton(false);
        pauseGame();
        MainState?.SwitchTo(5);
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

    /// <summary>Stops play (time scale 0); a quiet moment in which the store tidies its files.</summary>
    public void pauseGame()
    {
        startGame = false;
        if (gameObject?.Scene != null)
        {
            Time.TimeScale = 0f;
            Scene.Context.Prefs.Idle();
        }
    }

    public void ResumeGame()
    {
        startGame = true;
        if (gameObject?.Scene != null)
        {
            Time.TimeScale = 1f;
        }
    }
}
