using Gatehold.Progress;

namespace Gatehold.Combat;

/// <summary>
/// A zombie on the road: its health and reward from the day and step, the walk to the castle, the
/// blows once it has arrived, the hits it takes and its death, which clears the step and brings the next.
/// Zombies are kept and handed out again: one comes every few seconds. Whoever keeps a zombie beyond its
/// life holds it as an <see cref="ObjectRef"/>.
/// </summary>
public class Player : Component
{
    // The delayed calls of a zombie, made when it is built rather than at their first use in play.
    private readonly Action<Component> blowCall = static z => ((Player)z).Blow();
    private readonly Action<Component> removeCall = static z => z.Destroy(z.GameObject);
    private readonly Action<Component> spawnNextCall = static z => ((Player)z).SpawnNext();

    private const float BlowWait = 2f;
    private const float SwingSeconds = 1.5f;

    public string Name = "Zombie";

    /// <summary>The key of the language tables for the name the HUD shows.</summary>
    public string NameKey = "zombie.walker";
    public float Health = 100f;
    public float GivenMoney;
    public float TotalHealth = 100f;
    public bool IsBoss;
    private float timeLeft;
    public bool Dead;
    private bool hit;

    /// <summary>Every hit taken, for tests and tools.</summary>
    public float DamageTaken { get; private set; }

    public int BlowsDelivered { get; private set; }

    private AnimationTriggers? Anim => GetComponent<AnimationTriggers>();

    protected override void OnStart()
    {
        var prefs = GetService<PlayerPreferences>();
        if (prefs != null)
        {
            TotalHealth = prefs.GetHealthByWave();
            Health = prefs.GetHealthByWave();
            GivenMoney = prefs.GetMoneyByWave();
            IsBoss = prefs.GetStep() == 10f;
        }

        (IsBoss ? this : null)?.Sound(Sfx.BossHorn);
        GetService<Waves>()?.Changed();
        Anim?.SetTrigger("walking");
        MoveZombie();
    }

    public void MoveZombie() => Transform.TweenMoveZ(1f, 7f).OnComplete(arrived ??= Arrived);

    // Made when the zombie is built, so a walk allocates nothing.
    private Action? arrived;

    protected override void OnPooled() => arrived = Arrived;

    protected override void OnReused()
    {
        Health = 100f;
        GivenMoney = 0f;
        TotalHealth = 100f;
        IsBoss = false;
        timeLeft = 0f;
        Dead = false;
        hit = false;
        DamageTaken = 0f;
        BlowsDelivered = 0;
        spawner = null;
        restartsAtDeath = 0;
        number = null;
        numberSum = 0f;
    }

    private void Arrived()
    {
        Anim?.SetTrigger("idle");
        Attack();
    }

    public void Attack()
    {
        hit = true;
        timeLeft = BlowWait;
    }

    protected override void OnUpdate()
    {
        if (Dead)
        {
            return;
        }

        timeLeft -= Time.DeltaTime;
        if (timeLeft < 0f && hit)
        {
            hit = false;
            Log.Detail("hit");
            Anim?.SetTrigger("zombieattack1");
            Scene.Scheduler.After(this, SwingSeconds, blowCall);
        }
    }

    /// <summary>The end of a swing: the castle takes the blow, unless the zombie died during the swing.</summary>
    private void Blow()
    {
        if (Dead)
        {
            return;
        }

        BlowsDelivered++;
        GetService<Waves>()?.Struck(1f);
        hit = true;
        timeLeft = BlowWait;
    }

    public virtual void HitHealth(float val)
    {
        if (Dead)
        {
            return;
        }

        DamageTaken += val;
        if (Health - val <= 0f)
        {
            Health = 0f;
            Kill();
        }
        else
        {
            Health -= val;
        }

        // Hits on this zombie within a moment of its last number add up into that number, so a crowd of
        // turrets reads as one sum and not a cloud of figures.
        var now = Scene.Time.Time;
        if (number != null && number.Showing && number.Owner == this && now - numberAt <= HitTextItem.SumSeconds)
        {
            numberSum += val;
            Span<char> label = stackalloc char[32];
            number.Refresh(Figure(numberSum, label));
        }
        else if (Scene.Factories.Make(Kit.FactoryNames.HitText, Transform.Position + new Vector3(0f, 2f, 0f), Quaternion.Identity) is { } copy)
        {
            // The number keeps clear of the others shown (hits from several turrets land together).
            Span<char> label = stackalloc char[32];
            number = copy.GetComponent<HitTextItem>();
            numberSum = val;
            numberAt = now;
            if (number != null)
            {
                number.Owner = this;
                number.Show(Figure(val, label));
            }
        }

        GetService<Waves>()?.Changed();
    }

    // The number this zombie's last hits are summed in, when it was started and the sum so far.
    private HitTextItem? number;
    private double numberAt;
    private float numberSum;

    private static ReadOnlySpan<char> Figure(float val, Span<char> label) =>
        AbbreviationUtility.TryAbbreviate((long)val, label, out var n) ? label[..n] : AbbreviationUtility.AbbreviateNumber((long)val);

    public void Kill()
    {
        GetService<AnimationManager>()?.AnimStart(Transform.Position + new Vector3(0f, 0.5f, 4f), Vector3.Zero, AnimationManager.AnimType.Coin);
        if (GetService<Waves>() is { } waves && waves.Killed(this))
        {
            ScheduleNextZombie();
        }

        Dead = true;
        Scene.Tweens.KillAll(Transform);
        var body = GetComponent<BoxCollider>();
        if (body != null)
        {
            body.Enabled = false;
        }

        Anim?.SetTrigger("death");
        Scene.Scheduler.After(this, 3f, removeCall);
    }

    // The waves that bring the next zombie, as they were when this one died.
    private Waves? spawner;
    private int restartsAtDeath;

    /// <summary>The last zombie of a step died: the boss's entrance if the boss step comes, and the next zombie
    /// a second (after the entrance two) later.</summary>
    private void ScheduleNextZombie()
    {
        var waves = GetService<Waves>();
        spawner = waves;
        restartsAtDeath = waves?.WaveRestarts ?? 0;
        var wait = 1f;
        if (GetService<PlayerPreferences>()?.GetStep() == 10f)
        {
            GetService<AnimationManager>()?.AnimStart(new Vector3(0f, 3f, 0f), new Vector3(0f, 180f, 0f), AnimationManager.AnimType.Boss);
            waves?.AnnounceBoss();
            wait = 2f;
        }

        Scene.Scheduler.After(this, wait, spawnNextCall);
    }

    private void SpawnNext()
    {
        var waves = spawner;
        spawner = null;
        // A restart of the waves since this death brought its own zombie.
        if (!IsBoss && waves != null && waves.Exists() && waves.WaveRestarts == restartsAtDeath)
        {
            waves.SpawnZombieNow();
        }
    }
}
