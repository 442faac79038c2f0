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

    // Set on the scheduler's own routines (see Scheduler.After): handed out again once they have left the list.
    internal DelayedCall? Reusable;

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

/// <summary>The body of a routine that waits once and then calls an action on its component: what an iterator
/// of the form <c>yield return Wait.Seconds(s); action(owner);</c> (or <c>Wait.RealSeconds</c>) does, but reusable.</summary>
internal sealed class DelayedCall : IEnumerator<Wait>
{
    private float seconds;
    private bool realTime;
    private Action<Component>? action;
    private Component? owner;
    private int step;

    public Wait Current { get; private set; }

    object System.Collections.IEnumerator.Current => Current;

    public void Set(float waitSeconds, bool onRealTime, Component target, Action<Component> then)
    {
        seconds = waitSeconds;
        realTime = onRealTime;
        action = then;
        owner = target;
        step = 0;
        Current = default;
    }

    public bool MoveNext()
    {
        switch (step)
        {
            case 0:
                step = 1;
                Current = realTime ? Wait.RealSeconds(seconds) : Wait.Seconds(seconds);
                return true;
            case 1:
                step = 2;
                var (then, target) = (action, owner);
                (action, owner) = (null, null);
                then?.Invoke(target!);
                return false;
            default:
                return false;
        }
    }

    public void Reset() => throw new NotSupportedException();

    public void Dispose()
    {
        step = 2;
        action = null;
        owner = null;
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
    // Made with room for the routines and timers of a busy scene, so that play does not grow them.
    private readonly List<Routine> routines = new(64);
    private readonly List<RepeatingTimer> timers = new(16);
    private readonly Stack<Routine> spare = new(SpareCalls);

    // Delayed calls made with the scheduler: several deaths may wait out their fade at once in a fight, and the
    // first time more wait than ever before should not be in the middle of play.
    private const int SpareCalls = 8;

    internal Scheduler(Clock clock, Scene scene)
    {
        this.clock = clock;
        this.scene = scene;
        for (var i = 0; i < SpareCalls; i++)
        {
            spare.Push(new Routine { Reusable = new DelayedCall() });
        }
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

    /// <summary>
    /// Calls <paramref name="action"/> with <paramref name="owner"/> after <paramref name="seconds"/> of game
    /// time, exactly as a routine of the owner that waits once and then calls it would (the same frame, the
    /// same place among the routines), and stops with its component as a routine does. No handle is given: the
    /// routine is the scheduler's own and is handed out again once it has ended, so with a static lambda a
    /// steady stream of these allocates nothing.
    /// </summary>
    public void After(Component owner, float seconds, Action<Component> action) => After(owner, seconds, false, action);

    /// <summary>As <see cref="After(Component, float, Action{Component})"/>, after <paramref name="seconds"/> of real
    /// time (a wait that runs on while the game is paused).</summary>
    public void AfterRealSeconds(Component owner, float seconds, Action<Component> action) => After(owner, seconds, true, action);

    private void After(Component owner, float seconds, bool realTime, Action<Component> action)
    {
        var r = spare.Count > 0 ? spare.Pop() : new Routine { Reusable = new DelayedCall() };
        r.Reusable!.Set(seconds, realTime, owner, action);
        r.Body = r.Reusable;
        r.Owner = owner;
        r.StartedFrame = clock.FrameCount;
        r.Current = default;
        r.Elapsed = 0f;
        if (Step(r))
        {
            routines.Add(r);
        }
        else
        {
            Recycle(r);
        }
    }

    private void Recycle(Routine r)
    {
        r.Owner = null;
        spare.Push(r);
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

        // Stopped timers leave the list (in order), without a call per timer.
        var kept = 0;
        for (var i = 0; i < timers.Count; i++)
        {
            var t = timers[i];
            if (t.Action != null)
            {
                if (kept != i)
                {
                    timers[kept] = t;
                }

                kept++;
            }
        }

        if (kept < timers.Count)
        {
            timers.RemoveRange(kept, timers.Count - kept);
        }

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

        // Ended routines leave the list (in order); the scheduler's own are kept for reuse.
        var keep = 0;
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.Body != null)
            {
                routines[keep++] = r;
            }
            else if (r.Reusable != null)
            {
                Recycle(r);
            }
        }

        routines.RemoveRange(keep, routines.Count - keep);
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
