namespace Gatehold.Platform;

/// <summary>
/// A handle on a running tween; its settings chain: <c>t.TweenMove(to, 1f).SetEase(Ease.OutSine).OnComplete(Done)</c>.
/// Set them in the frame the tween is created: it takes its start values and first step in the next frame.
/// A handle kept after its tween ended (completed, killed or dropped) is inert: it reads as not
/// active and its settings and <see cref="Kill"/> do nothing, even once the engine reuses the tween's storage.
/// Without settings a tween plays once, on game time, with no delay and the default ease <see cref="Ease.OutQuad"/>.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenState? state;
    private readonly int version;

    internal Tween(TweenState state)
    {
        this.state = state;
        version = state.Version;
    }

    /// <summary>True while the tween runs (also while it waits for its delay).</summary>
    public bool IsActive => Live != null;

    private TweenState? Live => state != null && state.Version == version && state.Alive ? state : null;

    /// <summary>Waits this many seconds (on the tween's clock) before it takes its start values and starts moving.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } s)
        {
            s.Delay = float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
        }

        return this;
    }

    /// <summary>The easing curve; <see cref="Ease.OutQuad"/> when never set.</summary>
    public Tween SetEase(Ease ease)
    {
        if (Live is { } s)
        {
            s.Ease = ease;
        }

        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (-1: without end; 0 counts as 1).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } s)
        {
            s.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            s.LoopType = type;
        }

        return this;
    }

    /// <summary>Runs on real time (true): it goes on while the time scale is 0. Game time by default.</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        if (Live is { } s)
        {
            s.RealTime = realTime;
        }

        return this;
    }

    /// <summary>Runs once when the last loop ends. Never for endless loops, never for a tween killed without
    /// completing or dropped because its object was destroyed. Replaces an earlier callback.</summary>
    public Tween OnComplete(Action action)
    {
        if (Live is { } s)
        {
            s.Complete = action;
        }

        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end values and runs
    /// its completion first (for endless loops: the end of the present loop, and the completion does run).</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } s)
        {
            s.Engine.Kill(s, complete);
        }
    }

    public bool Equals(Tween other) => ReferenceEquals(state, other.state) && version == other.version;

    public override bool Equals(object? obj) => obj is Tween t && Equals(t);

    public override int GetHashCode() => HashCode.Combine(state, version);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}

internal enum TweenKind : byte
{
    Move,
    LocalMove,
    MoveAxis,
    LocalMoveAxis,
    Rotate,
    LocalRotate,
    Scale,
    PunchScale,
    Fade,
    Fill,
    AnchorPos,
    Intensity,
    Float,
}

/// <summary>The pooled storage of one tween. <see cref="Version"/> grows each time it ends, which makes old handles inert.</summary>
internal sealed class TweenState
{
    internal TweenState(TweenEngine engine) => Engine = engine;

    public TweenEngine Engine { get; }

    public int Version;
    public bool Alive;
    public TweenKind Kind;

    // What is driven: the object KillAll matches, the object whose destruction drops the tween, and typed views.
    public object? Target;
    public GameObject? Owner;
    public Transform? Transform;
    public UiGraphic? Graphic;
    public UiImage? Image;
    public UiRect? Rect;
    public Light? Light;
    public Action<float>? Setter;

    // Settings.
    public float Duration;
    public float Delay;
    public Ease Ease;
    public int Loops;
    public LoopType LoopType;
    public bool RealTime;
    public Action? Complete;

    // Progress.
    public long CreatedFrame;
    public bool Started;
    public float DelayElapsed;
    public float Time;
    public int Loop;

    // Values: the target (End) as given, and what Begin captured. Scalars use X, anchored positions X and Y.
    public Vector3 End;
    public Vector3 Start;
    public Vector3 Change;
    public int Axis;
    public RotateMode RotateMode;
    public int Vibrato;
    public float Elasticity;
    public Quaternion StartRotation;
    public Vector3 TurnAxis;
    public float TurnAngle;

    public void Reset()
    {
        Target = null;
        Owner = null;
        Transform = null;
        Graphic = null;
        Image = null;
        Rect = null;
        Light = null;
        Setter = null;
        Complete = null;
        Duration = 0f;
        Delay = 0f;
        Ease = Ease.OutQuad;
        Loops = 1;
        LoopType = LoopType.Restart;
        RealTime = false;
        Started = false;
        DelayElapsed = 0f;
        Time = 0f;
        Loop = 0;
        End = default;
        Start = default;
        Change = default;
        Axis = 0;
        RotateMode = RotateMode.Fast;
        Vibrato = 0;
        Elasticity = 0f;
        StartRotation = Quaternion.Identity;
        TurnAxis = Vector3.UnitY;
        TurnAngle = 0f;
    }

    /// <summary>True when the object it drives is gone.</summary>
    public bool TargetGone => Owner != null ? Owner.IsDestroyed || (Target is Component c && c.IsDestroyed) : Target is Component d && d.IsDestroyed;
}
