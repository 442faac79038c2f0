namespace Gatehold.Platform;

/// <summary>
/// Runs the scene's tweens in the tween step of each frame (after the components' per-frame work).
/// A tween created during a frame takes its start values and its first step in the next frame's tween
/// step (after its delay, if it has one); leftover time carries over from loop to loop. A tween whose
/// object is destroyed is dropped without its completion; a hidden object's tweens go on running.
/// Tweens are started with the verbs of
/// <see cref="TweenVerbs"/> (<c>transform.TweenMove(to, 1f)</c>) or <see cref="Float"/>; unless set
/// otherwise they play once, on game time, with the default ease <see cref="Ease.OutQuad"/>.
/// Tween storage is pooled and a running frame allocates nothing.
/// </summary>
public sealed class TweenEngine
{
    // A loop counts as over when within this much of its length, so 60 steps of 1/60 s make one second.
    private const float Tolerance = 1e-4f;
    private const int MaxLoopsPerStep = 1000;
    private readonly Scene scene;
    private readonly List<TweenState> active = new();
    private readonly Stack<TweenState> pool = new();
    private int running;
    private bool updating;

    internal TweenEngine(Scene scene) => this.scene = scene;

    /// <summary>Tweens that are running or waiting for their delay.</summary>
    public int RunningCount => running;

    /// <summary>
    /// A tween of a plain number from <paramref name="from"/> to <paramref name="to"/>, handed to
    /// <paramref name="setter"/> at every step. Give a <paramref name="target"/> (a GameObject or a
    /// component) to let <see cref="KillAll"/> find it and to drop it when that object is destroyed.
    /// </summary>
    public Tween Float(float from, float to, float seconds, Action<float> setter, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var s = Create(TweenKind.Float, target, OwnerOf(target), seconds);
        s.Setter = setter;
        s.Start = new Vector3(from, 0f, 0f);
        s.Change = new Vector3(to - from, 0f, 0f);
        s.End = new Vector3(to, 0f, 0f);
        return new Tween(s);
    }

    /// <summary>
    /// Makes the storage of <paramref name="count"/> more tweens now, so a burst of that many started later
    /// (a widget's many pieces at once) finds it ready instead of growing the pool and the running list in its
    /// frame. A tween is in the running list or in the pool, never both: room for all of them is enough.
    /// </summary>
    public void Reserve(int count)
    {
        for (var i = 0; i < count; i++)
        {
            pool.Push(new TweenState(this));
        }

        active.EnsureCapacity(active.Count + pool.Count);
    }

    /// <summary>
    /// Stops every tween of the target: a Transform, a UiGraphic (text or image), a UiImage, a UiRect, a
    /// Light, or the target given to <see cref="Float"/>. A GameObject stands for its transform and all its
    /// components (not its children). Their completions do not run unless <paramref name="complete"/> is
    /// true, in which case each jumps to its end values first and then runs its completion (an endless
    /// tween jumps to the end of its present loop). Returns how many were stopped.
    /// </summary>
    public int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var go = target as GameObject;
        var killed = 0;
        var count = active.Count;
        for (var i = 0; i < count; i++)
        {
            var s = active[i];
            if (s.Alive && (ReferenceEquals(s.Target, target) || (go != null && ReferenceEquals(s.Owner, go))))
            {
                Kill(s, complete);
                killed++;
            }
        }

        return killed;
    }

    // ---- creation (through the verbs) -------------------------------------------------------

    internal Tween Vector(TweenKind kind, Transform transform, Vector3 end, float seconds)
    {
        var s = Create(kind, transform, transform.GameObject, seconds);
        s.Transform = transform;
        s.End = end;
        return new Tween(s);
    }

    internal Tween Axis(TweenKind kind, Transform transform, int axis, float end, float seconds)
    {
        var s = Create(kind, transform, transform.GameObject, seconds);
        s.Transform = transform;
        s.Axis = axis;
        s.End = new Vector3(end, 0f, 0f);
        return new Tween(s);
    }

    internal Tween Rotate(TweenKind kind, Transform transform, Vector3 euler, float seconds, RotateMode mode)
    {
        var s = Create(kind, transform, transform.GameObject, seconds);
        s.Transform = transform;
        s.End = euler;
        s.RotateMode = mode;
        return new Tween(s);
    }

    internal Tween Punch(Transform transform, Vector3 punch, float seconds, int vibrato, float elasticity)
    {
        var s = Create(TweenKind.PunchScale, transform, transform.GameObject, seconds);
        s.Transform = transform;
        s.End = punch;
        s.Vibrato = Math.Max(1, vibrato);
        s.Elasticity = float.IsNaN(elasticity) ? 1f : Math.Clamp(elasticity, 0f, 1f);
        return new Tween(s);
    }

    internal Tween Fade(UiGraphic graphic, float alpha, float seconds)
    {
        var s = Create(TweenKind.Fade, graphic, graphic.GameObject, seconds);
        s.Graphic = graphic;
        s.End = new Vector3(alpha, 0f, 0f);
        return new Tween(s);
    }

    internal Tween Fill(UiImage image, float amount, float seconds)
    {
        var s = Create(TweenKind.Fill, image, image.GameObject, seconds);
        s.Image = image;
        s.End = new Vector3(amount, 0f, 0f);
        return new Tween(s);
    }

    internal Tween AnchorPos(UiRect rect, Vector2 position, float seconds)
    {
        var s = Create(TweenKind.AnchorPos, rect, rect.GameObject, seconds);
        s.Rect = rect;
        s.End = new Vector3(position, 0f);
        return new Tween(s);
    }

    internal Tween Intensity(Light light, float value, float seconds)
    {
        var s = Create(TweenKind.Intensity, light, light.GameObject, seconds);
        s.Light = light;
        s.End = new Vector3(value, 0f, 0f);
        return new Tween(s);
    }

    private TweenState Create(TweenKind kind, object? target, GameObject? owner, float seconds)
    {
        var s = pool.Count > 0 ? pool.Pop() : new TweenState(this);
        s.Reset();
        s.Kind = kind;
        s.Target = target;
        s.Owner = owner;
        s.Duration = float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;
        s.CreatedFrame = scene.Time.FrameCount;
        s.Alive = true;
        active.Add(s);
        running++;
        return s;
    }

    private static GameObject? OwnerOf(object? target) => target switch
    {
        GameObject g => g,
        Component c => c.gameObject,
        Transform t => t.GameObject,
        _ => null,
    };

    // ---- the frame's step -------------------------------------------------------------------

    internal void Update()
    {
        var clock = scene.Time;
        var frame = clock.FrameCount;

        // Tweens started by completions during this step join the list and wait for the next frame.
        var count = active.Count;
        updating = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var s = active[i];
                if (!s.Alive || s.CreatedFrame == frame)
                {
                    continue;
                }

                if (s.TargetGone)
                {
                    End(s);
                    continue;
                }

                try
                {
                    Advance(s, s.RealTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
                }
                catch (Exception e)
                {
                    scene.Report(e, s.Target);
                    if (s.Alive)
                    {
                        End(s);
                    }
                }
            }
        }
        finally
        {
            updating = false;
        }

        Compact();
    }

    private void Advance(TweenState s, float dt)
    {
        if (!s.Started)
        {
            s.DelayElapsed += dt;
            if (s.DelayElapsed + Tolerance < s.Delay)
            {
                return;
            }

            dt = s.DelayElapsed - s.Delay;
            Begin(s);
            s.Started = true;
        }

        s.Time += dt;
        var guard = 0;
        while (s.Time + Tolerance >= s.Duration)
        {
            if (s.Loops >= 0 && s.Loop + 1 >= s.Loops)
            {
                Finish(s);
                return;
            }

            s.Loop++;
            if (s.Duration <= 0f || ++guard >= MaxLoopsPerStep)
            {
                s.Time = 0f;
                break;
            }

            s.Time -= s.Duration;
        }

        Apply(s, s.Loop, s.Duration <= 0f ? 1f : s.Time / s.Duration);
    }

    /// <summary>Takes the start values from the target.</summary>
    private static void Begin(TweenState s)
    {
        switch (s.Kind)
        {
            case TweenKind.Move:
                s.Start = s.Transform!.Position;
                s.Change = s.End - s.Start;
                break;
            case TweenKind.LocalMove:
                s.Start = s.Transform!.LocalPosition;
                s.Change = s.End - s.Start;
                break;
            case TweenKind.MoveAxis:
                Scalar(s, Component(s.Transform!.Position, s.Axis));
                break;
            case TweenKind.LocalMoveAxis:
                Scalar(s, Component(s.Transform!.LocalPosition, s.Axis));
                break;
            case TweenKind.Rotate:
            case TweenKind.LocalRotate:
                var local = s.Kind == TweenKind.LocalRotate;
                if (s.RotateMode == RotateMode.Fast)
                {
                    s.StartRotation = local ? s.Transform!.LocalRotation : s.Transform!.Rotation;
                    ShortestTurn(s.StartRotation, Euler.ToQuaternion(s.End), out s.TurnAxis, out s.TurnAngle);
                }
                else
                {
                    s.Start = local ? s.Transform!.LocalEulerAngles : s.Transform!.EulerAngles;
                    s.Change = s.End - s.Start;
                }

                break;
            case TweenKind.Scale:
                s.Start = s.Transform!.LocalScale;
                s.Change = s.End - s.Start;
                break;
            case TweenKind.PunchScale:
                s.Start = s.Transform!.LocalScale;
                break;
            case TweenKind.Fade:
                Scalar(s, s.Graphic!.Alpha);
                break;
            case TweenKind.Fill:
                Scalar(s, s.Image!.FillAmount);
                break;
            case TweenKind.AnchorPos:
                s.Start = new Vector3(s.Rect!.AnchoredPosition, 0f);
                s.Change = s.End - s.Start;
                break;
            case TweenKind.Intensity:
                Scalar(s, s.Light!.Intensity);
                break;
            case TweenKind.Float:
                break;
        }
    }

    private static void Scalar(TweenState s, float start)
    {
        s.Start = new Vector3(start, 0f, 0f);
        s.Change = new Vector3(s.End.X - start, 0f, 0f);
    }

    /// <summary>Puts the target at linear progress <paramref name="t"/> (0..1) of loop <paramref name="loop"/>.</summary>
    private static void Apply(TweenState s, int loop, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var p = s.LoopType == LoopType.Yoyo && (loop & 1) == 1 ? Easing.Evaluate(s.Ease, 1f - t) : Easing.Evaluate(s.Ease, t);
        var f = s.LoopType == LoopType.Incremental ? loop + p : p;
        switch (s.Kind)
        {
            case TweenKind.Move:
                s.Transform!.Position = s.Start + (s.Change * f);
                break;
            case TweenKind.LocalMove:
                s.Transform!.LocalPosition = s.Start + (s.Change * f);
                break;
            case TweenKind.MoveAxis:
                s.Transform!.Position = WithComponent(s.Transform.Position, s.Axis, s.Start.X + (s.Change.X * f));
                break;
            case TweenKind.LocalMoveAxis:
                s.Transform!.LocalPosition = WithComponent(s.Transform.LocalPosition, s.Axis, s.Start.X + (s.Change.X * f));
                break;
            case TweenKind.Rotate:
            case TweenKind.LocalRotate:
                var q = s.RotateMode == RotateMode.Fast
                    ? Quaternion.CreateFromAxisAngle(s.TurnAxis, s.TurnAngle * f) * s.StartRotation
                    : Euler.ToQuaternion(s.Start + (s.Change * f));
                if (s.Kind == TweenKind.LocalRotate)
                {
                    s.Transform!.LocalRotation = q;
                }
                else
                {
                    s.Transform!.Rotation = q;
                }

                break;
            case TweenKind.Scale:
                s.Transform!.LocalScale = s.Start + (s.Change * f);
                break;
            case TweenKind.PunchScale:
                s.Transform!.LocalScale = s.Start + (s.End * PunchCurve(p, s.Vibrato, s.Elasticity));
                break;
            case TweenKind.Fade:
                s.Graphic!.Alpha = s.Start.X + (s.Change.X * f);
                break;
            case TweenKind.Fill:
                s.Image!.FillAmount = s.Start.X + (s.Change.X * f);
                break;
            case TweenKind.AnchorPos:
                s.Rect!.AnchoredPosition = new Vector2(s.Start.X + (s.Change.X * f), s.Start.Y + (s.Change.Y * f));
                break;
            case TweenKind.Intensity:
                s.Light!.Intensity = s.Start.X + (s.Change.X * f);
                break;
            case TweenKind.Float:
                s.Setter!(s.Start.X + (s.Change.X * f));
                break;
        }
    }

    /// <summary>A swing that decays to nothing: <paramref name="vibrato"/> full oscillations, first toward the
    /// punch; swings away from it are scaled by <paramref name="elasticity"/>. Exactly 0 at p = 1.</summary>
    private static float PunchCurve(float p, int vibrato, float elasticity)
    {
        var swing = MathF.Sin(2f * MathF.PI * vibrato * p);
        if (swing < 0f)
        {
            swing *= elasticity;
        }

        return (1f - p) * swing;
    }

    /// <summary>The turn from one orientation to another the short way, as an axis and an angle in radians (0 to pi).</summary>
    private static void ShortestTurn(Quaternion from, Quaternion to, out Vector3 axis, out float angle)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f)
        {
            d = Quaternion.Negate(d);
        }

        var v = new Vector3(d.X, d.Y, d.Z);
        var sinHalf = v.Length();
        if (sinHalf < 1e-7f)
        {
            axis = Vector3.UnitY;
            angle = 0f;
            return;
        }

        axis = v / sinHalf;
        angle = 2f * MathF.Atan2(sinHalf, d.W);
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 WithComponent(Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0:
                v.X = value;
                break;
            case 1:
                v.Y = value;
                break;
            default:
                v.Z = value;
                break;
        }

        return v;
    }

    // ---- ending -----------------------------------------------------------------------------

    internal void Kill(TweenState s, bool complete)
    {
        if (!s.Alive)
        {
            return;
        }

        if (!complete || s.TargetGone)
        {
            End(s);
            return;
        }

        try
        {
            if (!s.Started)
            {
                Begin(s);
                s.Started = true;
            }
        }
        catch (Exception e)
        {
            scene.Report(e, s.Target);
            End(s);
            return;
        }

        Finish(s);
    }

    /// <summary>Sets the end values of the last loop (the present one for endless loops), ends the tween and runs its completion.</summary>
    private void Finish(TweenState s)
    {
        try
        {
            if (s.Kind == TweenKind.PunchScale)
            {
                s.Transform!.LocalScale = s.Start;
            }
            else
            {
                Apply(s, s.Loops < 0 ? s.Loop : s.Loops - 1, 1f);
            }
        }
        catch (Exception e)
        {
            scene.Report(e, s.Target);
        }

        var complete = s.Complete;
        var where = s.Target;
        End(s);
        if (complete == null)
        {
            return;
        }

        try
        {
            complete();
        }
        catch (Exception e)
        {
            scene.Report(e, where);
        }
    }

    private void End(TweenState s)
    {
        s.Alive = false;
        s.Version++;
        running--;
    }

    /// <summary>Drops the ended tweens from the list and gives their storage back to the pool.</summary>
    private void Compact()
    {
        var w = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var s = active[i];
            if (s.Alive)
            {
                active[w++] = s;
            }
            else
            {
                s.Reset();
                pool.Push(s);
            }
        }

        active.RemoveRange(w, active.Count - w);
    }

    /// <summary>The component (or its whole object) is being destroyed: its tweens end without completion.</summary>
    internal void KillOwnedBy(Component c)
    {
        var gone = c.gameObject is { IsDestroyed: true } g ? g : null;
        for (var i = 0; i < active.Count; i++)
        {
            var s = active[i];
            if (s.Alive && (ReferenceEquals(s.Target, c) || (gone != null && ReferenceEquals(s.Owner, gone))))
            {
                End(s);
            }
        }
    }

    internal void Clear()
    {
        for (var i = 0; i < active.Count; i++)
        {
            if (active[i].Alive)
            {
                End(active[i]);
            }
        }

        // During the tween step the list is compacted when the step ends.
        if (!updating)
        {
            Compact();
        }
    }
}
