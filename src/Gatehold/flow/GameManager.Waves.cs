using Gatehold.Progress;

namespace Gatehold.Flow;

/// <summary>Zombie waves, the castle, game over and the two continues.</summary>
public sealed partial class GameManager
{
    /// <summary>Zombie templates; at least one.</summary>
    /// <summary>The names of the zombies' factories, one per kind.</summary>
    public string[] Zombies = [];

    public static readonly Vector3 ZombieStart = new(0f, -2f, 15f);

    /// <summary>Game overs of this run (for the report).</summary>
    public int GameOvers { get; private set; }

    /// <summary>Zombies killed in this run (for the report).</summary>
    public int Kills { get; internal set; }

    partial void StartWaves()
    {
        // The zombies' kept copies were made with the board's stocks. What a routine of SpawnZombie(0) does (its
        // one step at once, a fault reported), without making one.
        try
        {
            SpawnZombieNow();
        }
        catch (Exception e)
        {
            Scene.Report(e, this);
        }
    }

    /// <summary>Waits <paramref name="delay"/> seconds of game time, then puts a random zombie at the far end of the road.</summary>
    public IEnumerator<Wait> SpawnZombie(float delay)
    {
        if (delay > 0f)
        {
            yield return Wait.Seconds(delay);
        }

        SpawnZombieNow();
    }

    /// <summary>Puts a random zombie at the far end of the road now.</summary>
    public void SpawnZombieNow()
    {
        if (Zombies.Length == 0)
        {
            Log.Error("the scene has no zombie templates");
            return;
        }

        var pick = Zombies[Scene.Random.Range(0, Zombies.Length)];
        var copy = Scene.Factories.Make(pick, ZombieStart, Euler.ToQuaternion(0f, -180f, 0f))!;
        ActiveZombie.Add(copy);
    }

    /// <summary>Counts the restarts of the waves (a continue, the day started again): a zombie asked for before
    /// the last restart no longer comes, the restart brought its own.</summary>
    public int WaveRestarts { get; private set; }

    private int dayStartRestarts;

    /// <summary>Starts the next day's first zombie, one second from now.</summary>
    public void SpawnNextZombie()
    {
        dayStartRestarts = WaveRestarts;
        Scene.Scheduler.After(this, 1f, startDayCall);
    }

    private void StartDay()
    {
        if (dayStartRestarts == WaveRestarts)
        {
            SpawnZombieNow();
        }
    }

    public void HitCastle(float hitValue)
    {
        if (CastleHealth - hitValue <= 0f)
        {
            CastleHealth = 0f;
            GameOver();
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
        WaveRestarts++;
        foreach (var z in ActiveZombie)
        {
            if (z.Exists())
            {
                Destroy(z);
            }
        }

        ActiveZombie.Clear();

        // What a routine of SpawnZombie(0) does (its one step at once, a fault reported), without making one.
        try
        {
            SpawnZombieNow();
        }
        catch (Exception e)
        {
            Scene.Report(e, this);
        }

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
