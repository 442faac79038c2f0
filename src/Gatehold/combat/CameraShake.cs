namespace Gatehold.Combat;

/// <summary>Shakes the camera through the camera rig's animation trigger.</summary>
public sealed class CameraShake : Component
{
    public const string Trigger = "CameraShakeTrigger";

    /// <summary>The camera rig's controller; <see cref="CameraShakeMotion"/> plays the shake behind its trigger.</summary>
    public AnimationTriggers? CamerShakeAnimator;

    public void ShakeCamera()
    {
        if (CamerShakeAnimator.Exists())
        {
            CamerShakeAnimator.SetTrigger(Trigger);
        }
    }
}

/// <summary>
/// The shake behind "CameraShakeTrigger": for <see cref="Duration"/> seconds the target is pushed off its rest
/// place along its own right and up axes by a dying wobble, then put back exactly. Others may move the target
/// meanwhile (a camera tween, also one along a single axis): what they set becomes the rest place on that axis.
/// </summary>
public sealed class CameraShakeMotion : Component
{
    public AnimationTriggers? Animator;

    /// <summary>What is shaken; the object of this component when none.</summary>
    public Transform? Target;

    public float Duration = 0.35f;

    /// <summary>Largest push, in world units.</summary>
    public float Amplitude = 0.12f;

    /// <summary>Wobbles per second.</summary>
    public float Frequency = 22f;

    /// <summary>Shake on real time, so a shake that starts as the game pauses still ends.</summary>
    public bool RealTime = true;

    // Counted from 0, so a trigger set before this component's first frame is not missed.
    private int seenChanges;
    private bool shaking;
    private float elapsed;
    private Vector3 rest;
    private Vector3 written;

    public bool IsShaking => shaking;

    private Transform Shaken => Target.Exists() ? Target : Transform;

    protected override void OnUpdate()
    {
        if (Animator.Exists() && Animator.Changes != seenChanges)
        {
            seenChanges = Animator.Changes;
            if (Animator.Current == CameraShake.Trigger)
            {
                Begin();
            }
        }

        if (!shaking)
        {
            return;
        }

        // An axis that no longer holds what the shake wrote was set by someone else (a camera tween,
        // possibly on one axis only): that value is the new rest on that axis.
        var t = Shaken;
        rest = Settled(t.LocalPosition);

        elapsed += RealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (elapsed >= Duration)
        {
            End();
            return;
        }

        var fade = 1f - (elapsed / Duration);
        var phase = elapsed * Frequency * MathF.Tau;
        var local = new Vector3(MathF.Sin(phase), MathF.Sin((phase * 1.37f) + 1.1f) * 0.8f, 0f) * (Amplitude * fade * fade);
        written = rest + Vector3.Transform(local, t.LocalRotation);
        t.LocalPosition = written;
    }

    protected override void OnHide() => End();

    private Vector3 Settled(Vector3 now) => new Vector3(now.X != written.X ? now.X : rest.X, now.Y != written.Y ? now.Y : rest.Y, now.Z != written.Z ? now.Z : rest.Z);

    private void Begin()
    {
        if (Scene.Context.ReducedMotion())
        {
            return;
        }

        if (!shaking)
        {
            rest = Shaken.LocalPosition;
            written = rest;
        }

        shaking = true;
        elapsed = 0f;
    }

    private void End()
    {
        if (!shaking)
        {
            return;
        }

        shaking = false;
        var t = Shaken;
        if (t.Exists())
        {
            t.LocalPosition = Settled(t.LocalPosition);
        }
    }
}
