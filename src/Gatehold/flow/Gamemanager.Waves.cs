using Gatehold.Progress;

namespace Gatehold.Flow;

/// <summary>Zombie waves, the castle, game over and the two continues.</summary>
public sealed partial class Gamemanager
{
    /// <summary>Zombie templates; at least one.</summary>
    public GameObject[] zombies = [];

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
        if (zombies.Length == 0)
        {
            Log.Error("the scene has no zombie templates");
            return;
        }

        var pick = zombies[Scene.Random.Range(0, zombies.Length)];
        var copy = Instantiate(pick, ZombieStart, Euler.ToQuaternion(0f, -180f, 0f));
        activeZombie.Add(copy);
    }

    /// <summary>Counts the restarts of the waves (a continue, the day started again): a zombie asked for before
    /// the last restart no longer comes, the restart brought its own.</summary>
    public int WaveRestarts { get; private set; }

    private int dayStartRestarts;

    /// <summary>Starts the next day's first zombie, one second from now.</summary>
    public void spawnzombiee()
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

    public void hitCastle(float hitValue)
    {
        if (castleHealth - hitValue <= 0f)
        {
            castleHealth = 0f;
            GameOver();
        }
        else
        {
            castleHealth -= hitValue;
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
        pauseGame();
    }

    /// <summary>The free continue: back three days, step 1.</summary>
    public void ContinueGame()
    {
        MainState?.SwitchTo(MainScreen.Main);
        ResumeGame();
        Prefs.resetStep();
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
        foreach (var z in activeZombie)
        {
            if (z.Exists())
            {
                Destroy(z);
            }
        }

        activeZombie.Clear();

        // What a routine of SpawnZombie(0) does (its one step at once, a fault reported), without making one.
        try
        {
            SpawnZombieNow();
        }
        catch (Exception e)
        {
            Scene.Report(e, this);
        }

        totalCastleHealth = 6f;
        castleHealth = 6f;
        UpdateGUI();
    }

    /// <summary>Undoes the boss's dimming: the light back to full over 2 s of game time.</summary>
    public void OpenLight()
    {
        if (directinalLight == null)
        {
            return;
        }

        Scene.Tweens.KillAll(directinalLight.GameObject);
        directinalLight.TweenIntensity(1f, 2f);
    }
}
