using Gatehold.Combat;
using Gatehold.Progress;

namespace Gatehold.Flow;

/// <summary>What the waves mean for the day: a cleared step's pay, the boss's dimming, the castle, game over
/// and the two continues. The zombies themselves are the waves' (<see cref="Combat.Waves"/>).</summary>
public sealed partial class GameManager
{
    private Waves? waves;
    private Action<float>? stepCleared;
    private Action? bossComing;
    private Action<float>? gateStruck;
    private Action? zombieChanged;

    /// <summary>The scene's waves; a scene without them gets them on the game manager's object.</summary>
    public Waves Waves => waves ??= GetService<Waves>() ?? GameObject.AddComponent<Waves>();

    /// <summary>Game overs of this run (for the report).</summary>
    public int GameOvers { get; private set; }

    /// <summary>Listens to the waves: made with the game manager.</summary>
    private void FollowWaves()
    {
        var w = Waves;
        w.StepCleared += stepCleared ??= StepCleared;
        w.BossComing += bossComing ??= BossComing;
        w.GateStruck += gateStruck ??= HitCastle;
        w.ZombieChanged += zombieChanged ??= UpdateGUI;
    }

    partial void StartWaves() => Waves.Begin();

    /// <summary>The step's last zombie died: the step is cleared, its coins, a point of experience and, while
    /// Rage is not on, of Rage charge are paid.</summary>
    private void StepCleared(float coins)
    {
        if (Preferences is not { } prefs)
        {
            return;
        }

        prefs.SetStep();
        prefs.SetTotalCoin(coins);
        prefs.SetExp(1);
        if (!RageMode)
        {
            prefs.SetRageExp(1);
        }
    }

    /// <summary>The boss comes: the light dims to a fifth over its entrance.</summary>
    private void BossComing() => DirectionalLight?.TweenIntensity(0.2f, 2f);

    public void HitCastle(float hitValue)
    {
        if (CastleHealth - hitValue <= 0f)
        {
            CastleHealth = 0f;
            if (TurretHeld)
            {
                gameOverDue = true;
            }
            else
            {
                GameOver();
            }
        }
        else
        {
            CastleHealth -= hitValue;
            Scene.PostEffects.HitFlash();
            this.Sound(Sfx.CastleHit);
        }

        UpdateGUI();
    }

    public void GameOver()
    {
        GameOvers++;
        this.Sound(Sfx.GameOver);
        MainState?.SwitchTo(MainScreen.GameOver);
        PauseGame();
    }

    /// <summary>The free continue: back three days, step 1.</summary>
    public void ContinueGame()
    {
        MainState?.SwitchTo(MainScreen.Main);
        ResumeGame();
        Prefs.ResetStep();
        Prefs.SetWave(3);
        ResetGame();
    }

    /// <summary>The continue paid by an advertisement: same day and step.</summary>
    public void ContinueGameAds()
    {
        MainState?.SwitchTo(MainScreen.Main);
        ResumeGame();
        ResetGame();
    }

    public void ResetGame()
    {
        gameOverDue = false;
        Rules.WavesRestarted();
        Waves.Restart();
        TotalCastleHealth = 6f;
        CastleHealth = 6f;

        // A game over on the boss step left the light dimmed; the day played again is played in full light.
        OpenLight();
        UpdateGUI();
    }

    /// <summary>Undoes the boss's dimming: the light back to full over 2 s of game time.</summary>
    public void OpenLight()
    {
        if (DirectionalLight == null)
        {
            return;
        }

        Scene.Tweens.KillAll(DirectionalLight.GameObject);
        DirectionalLight.TweenIntensity(1f, 2f);
    }
}
