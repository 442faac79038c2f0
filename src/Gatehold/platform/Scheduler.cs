namespace Gatehold.Platform;

public enum WaitKind
{
    /// <summary>Resume in the next frame.</summary>
    Frame,

    /// <summary>Resume after this many seconds of game time (stands still at time scale 0).</summary>
    GameSeconds,

    /// <summary>Resume after this many seconds of real time.</summary>
    RealSeconds,

    /// <summary>Resume in the frame after another routine has finished.</summary>
    Routine,
}

/// <summary>What a routine waits for before its next step. A value type: yielding one allocates nothing.</summary>
public readonly record struct Wait(WaitKind Kind, float Length, Routine? Other)
{
    public static Wait NextFrame => new(WaitKind.Frame, 0f, null);

    public static Wait Seconds(float seconds) => new(WaitKind.GameSeconds, seconds, null);

    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);

    public static Wait For(Routine other) => new(WaitKind.Routine, 0f, other);
}

/// <summary>A running delayed routine. Its first step runs at once when started; later steps run in
/// the scheduler step of the frame in which its wait is over. It stops when its component's object is
/// hidden or destroyed, or through <see cref="Stop"/>.</summary>
public sealed class Routine
{
    internal IEnumerator<Wait>? Body;
    internal Component? Owner;
    internal Wait Current;
    internal float Elapsed;
    internal long StartedFrame;

    public bool IsRunning => Body != null;

    public void Stop()
    {
        if (Body == null)
        {
            return;
        }

        Body.Dispose();
        Body = null;
    }
}

/// <summary>A repeating call on game time: first after a delay, then every period. Stops with its component.</summary>
public sealed class RepeatingTimer
{
    internal Action? Action;
    internal Component? Owner;
    internal double Next;
    internal float Period;

    public bool IsRunning => Action != null;

    public void Stop() => Action = null;
}

/// <summary>Runs routines and repeating timers on the scene's clocks.</summary>
public sealed class Scheduler
{
    // A wait counts as over when within this much of its length, so 60 steps of 1/60 s make one second.
    private const float Tolerance = 1e-4f;
    private readonly Clock clock;
    private readonly Scene scene;
    private readonly List<Routine> routines = new();
    private readonly List<RepeatingTimer> timers = new();

    internal Scheduler(Clock clock, Scene scene)
    {
        this.clock = clock;
        this.scene = scene;
    }

    public int RoutineCount => routines.Count;

    public Routine Start(Component? owner, IEnumerator<Wait> body)
    {
        var r = new Routine { Body = body, Owner = owner, StartedFrame = clock.FrameCount };
        if (Step(r))
        {
            routines.Add(r);
        }

        return r;
    }

    public RepeatingTimer Repeat(Component? owner, Action action, float delay, float period)
    {
        var t = new RepeatingTimer { Action = action, Owner = owner, Next = clock.Time + delay, Period = MathF.Max(period, 1e-3f) };
        timers.Add(t);
        return t;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }

        foreach (var t in timers)
        {
            if (t.Owner == owner)
            {
                t.Stop();
            }
        }
    }

    internal void Clear()
    {
        foreach (var r in routines)
        {
            r.Stop();
        }

        routines.Clear();
        timers.Clear();
    }

    internal void Tick()
    {
        for (var i = 0; i < timers.Count; i++)
        {
            var t = timers[i];
            if (t.Action == null || (t.Owner != null && t.Owner.IsDestroyed))
            {
                t.Action = null;
                continue;
            }

            var guard = 0;
            while (t.Action != null && clock.Time + Tolerance >= t.Next && guard++ < 8)
            {
                t.Next += t.Period;
                try
                {
                    t.Action();
                }
                catch (Exception e)
                {
                    scene.Report(e, t.Owner);
                }
            }
        }

        timers.RemoveAll(static t => t.Action == null);

        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.Body == null)
            {
                continue;
            }

            if (r.Owner != null && r.Owner.IsDestroyed)
            {
                r.Stop();
                continue;
            }

            if (r.StartedFrame == clock.FrameCount || !WaitOver(r))
            {
                continue;
            }

            if (!Step(r))
            {
                r.Stop();
            }
        }

        routines.RemoveAll(static r => r.Body == null);
    }

    private bool WaitOver(Routine r)
    {
        switch (r.Current.Kind)
        {
            case WaitKind.Frame:
                return true;
            case WaitKind.GameSeconds:
                r.Elapsed += clock.DeltaTime;
                return r.Elapsed + Tolerance >= r.Current.Length;
            case WaitKind.RealSeconds:
                r.Elapsed += clock.UnscaledDeltaTime;
                return r.Elapsed + Tolerance >= r.Current.Length;
            case WaitKind.Routine:
                return r.Current.Other == null || !r.Current.Other.IsRunning;
            default:
                return true;
        }
    }

    /// <summary>Runs the routine to its next wait; false when it has finished.</summary>
    private bool Step(Routine r)
    {
        try
        {
            if (r.Body != null && r.Body.MoveNext())
            {
                r.Current = r.Body.Current;
                r.Elapsed = 0f;
                return true;
            }
        }
        catch (Exception e)
        {
            scene.Report(e, r.Owner);
        }

        r.Body = null;
        return false;
    }
}
