namespace Gatehold.Combat;

/// <summary>
/// The zombies on the road, one at a time: the first when the waves begin, the next a second after the last
/// of a step died (two after the boss's entrance), and a fresh one when the waves start over (a continue,
/// the day started again). What a kill or a blow means for the day is for the listeners: a cleared step
/// (<see cref="StepCleared"/>, with the coins it pays), the boss's coming (<see cref="BossComing"/>), a blow
/// on the gate (<see cref="GateStruck"/>) and a change to the zombie in front (<see cref="ZombieChanged"/>).
/// One per game scene, registered with its services.
/// </summary>
public sealed class Waves : Component
{
    /// <summary>Where a zombie enters the road.</summary>
    public static readonly Vector3 ZombieStart = new(0f, -2f, 15f);

    /// <summary>The names of the zombies' factories, one per kind.</summary>
    public string[] Zombies = [];

    /// <summary>The zombies on the road, the one in front first.</summary>
    public List<GameObject> ActiveZombie = new(8);

    private Action<Component>? startDayCall;
    private int dayStartRestarts;

    /// <summary>Zombies killed in this run (for the report).</summary>
    public int Kills { get; private set; }

    /// <summary>Counts the restarts of the waves (a continue, the day started again): a zombie asked for before
    /// the last restart no longer comes, the restart brought its own.</summary>
    public int WaveRestarts { get; private set; }

    /// <summary>The last zombie of a step died; the coins the step pays.</summary>
    public event Action<float>? StepCleared;

    /// <summary>The boss's step comes next: its entrance begins.</summary>
    public event Action? BossComing;

    /// <summary>A zombie at the gate struck it, this hard.</summary>
    public event Action<float>? GateStruck;

    /// <summary>The zombie in front came, was hit or went.</summary>
    public event Action? ZombieChanged;

    protected override void OnCreate()
    {
        Scene.Services.Add(this);
        startDayCall = static w => ((Waves)w).StartDay();
    }

    protected override void OnDestroyed() => Scene.Services.Remove(this);

    /// <summary>The first zombie, now (a fault is reported, not thrown).</summary>
    public void Begin()
    {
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

    /// <summary>Starts the next day's first zombie, one second from now.</summary>
    public void SpawnNextZombie()
    {
        dayStartRestarts = WaveRestarts;
        Scene.Scheduler.After(this, 1f, startDayCall ??= static w => ((Waves)w).StartDay());
    }

    private void StartDay()
    {
        if (dayStartRestarts == WaveRestarts)
        {
            SpawnZombieNow();
        }
    }

    /// <summary>The waves start over: every zombie on the road goes and a fresh one comes at once.</summary>
    public void Restart()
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
        Begin();
    }

    /// <summary>A zombie died: it leaves the road, and when it was the step's last the step is cleared.</summary>
    internal bool Killed(Player zombie)
    {
        Kills++;
        ActiveZombie.Remove(zombie.GameObject);
        if (ActiveZombie.Count > 0)
        {
            return false;
        }

        StepCleared?.Invoke(zombie.GivenMoney);
        return true;
    }

    internal void Struck(float blow) => GateStruck?.Invoke(blow);

    internal void Changed() => ZombieChanged?.Invoke();

    internal void AnnounceBoss() => BossComing?.Invoke();
}
