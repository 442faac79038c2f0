using Gatehold.Progress;

namespace Gatehold.Flow;

/// <summary>
/// What follows from the player's progress, told by the progress store's values, in the order the moments
/// come: experience that reaches its need levels up (or waits for the HUD's LV UP button); a growing Rage
/// charge readies the Rage button when it is full; a cleared step heals the castle by 0.1; a cleared day
/// (the day one up) opens the rate-us screen on the first day 6, starts the wait for the victory screen and
/// heals the castle. Lives beside the game manager, which attaches it to the scene's store at start.
/// </summary>
public sealed class ProgressRules : Component
{
    /// <summary>What a cleared step gives back to the castle.</summary>
    public const float StepHeal = 0.1f;

    private PlayerPreferences? prefs;
    private GameManager? gm;
    private Action<float, float>? experienceChanged;
    private Action<float, float>? rageChanged;
    private Action<int, int>? dayChanged;
    private Action<float, float>? stepChanged;

    /// <summary>Follows <paramref name="store"/>'s values from now on, for <paramref name="manager"/>.</summary>
    public void Attach(PlayerPreferences store, GameManager manager)
    {
        Detach();
        prefs = store;
        gm = manager;
        store.Experience.ValueChanged += experienceChanged ??= OnExperience;
        store.RageCharge.ValueChanged += rageChanged ??= OnRageCharge;
        store.Day.ValueChanged += dayChanged ??= OnDay;
        store.Step.ValueChanged += stepChanged ??= OnStep;
    }

    protected override void OnDestroyed() => Detach();

    private void Detach()
    {
        if (prefs != null)
        {
            prefs.Experience.ValueChanged -= experienceChanged;
            prefs.RageCharge.ValueChanged -= rageChanged;
            prefs.Day.ValueChanged -= dayChanged;
            prefs.Step.ValueChanged -= stepChanged;
        }

        prefs = null;
    }

    /// <summary>Readies the Rage button or not by the charge as it stands.</summary>
    public void ShowRageReadiness()
    {
        if (prefs != null && gm != null)
        {
            gm.ShowOrHideRageButton(prefs.GetRageExp() >= prefs.GetRageExpByLevel());
        }
    }

    private void OnExperience(float before, float after)
    {
        // Experience only grows by kills; it empties at a level-up, which is no moment of its own.
        if (!(after > before) || gm == null)
        {
            return;
        }

        if (after >= prefs!.GetExpByLevel())
        {
            gm.LevelUpButtonClick();
        }
        else
        {
            gm.ShowOrHideLevelUpButton(false);
        }
    }

    private void OnRageCharge(float before, float after)
    {
        // A charge spent by the Rage mode leaves the button as the mode set it.
        if (after > before)
        {
            ShowRageReadiness();
        }
    }

    private void OnStep(float before, float after)
    {
        if (after > before)
        {
            HealCastle();
        }
    }

    private void OnDay(int before, int after)
    {
        if (after != before + 1 || gm == null)
        {
            return;
        }

        if (after == 6 && prefs!.GetRateUS() == 0)
        {
            rateUsDue = true;
            prefs.SetRateUs();
        }

        StartVictoryWait();
        HealCastle();
    }

    /// <summary>
    /// The end of a day, in one order whatever else comes: the panels of the last kill (the level-up), then
    /// the rate-us screen, then the victory panel after its wait, and only when the victory panel goes does
    /// the next day begin. The wait counts game time on the board alone: not under a panel, an ad, the
    /// pause menu, nor while the player holds a turret.
    /// </summary>
    public bool VictoryPending => victoryLeft >= 0f || victoryShown;

    private float victoryLeft = -1f;
    private bool victoryShown;
    private bool rateUsDue;

    protected override void OnUpdate()
    {
        if (gm == null)
        {
            return;
        }

        // What waits for the board opens only once the board is free again: a turret let go may have started
        // a new level's show, whose pause only its own COLLECT ends.
        if (Scene.Pause.Paused || gm.TurretHeld || !gm.MainState.Shows(MainScreen.Main) || GetService<Platform.Ads.IAdScreen>() is { AdOnScreen: true })
        {
            return;
        }

        gm.OpenWhatWaited();
        if (!rateUsDue && victoryLeft < 0f)
        {
            return;
        }

        if (rateUsDue)
        {
            rateUsDue = false;
            gm.MainState.SwitchTo(MainScreen.RateUs);
            return;
        }

        victoryLeft -= Time.DeltaTime;
        if (victoryLeft <= 0f)
        {
            victoryLeft = -1f;
            victoryShown = true;
            gm.MainState.SwitchTo(MainScreen.Victory);
        }
    }

    /// <summary>The victory panel went: the next day may begin.</summary>
    public void VictoryHidden() => victoryShown = false;

    /// <summary>The waves start again (a continue): no victory of an earlier moment comes over them.</summary>
    public void WavesRestarted()
    {
        victoryLeft = -1f;
        victoryShown = false;
    }

    private void HealCastle()
    {
        if (gm != null)
        {
            gm.CastleHealth = gm.CastleHealth + StepHeal > gm.TotalCastleHealth ? gm.TotalCastleHealth : gm.CastleHealth + StepHeal;
        }
    }

    // The victory delay of game time on the board, counted in OnUpdate.
    private void StartVictoryWait() => victoryLeft = PlayerPreferences.VictoryDelay;
}
