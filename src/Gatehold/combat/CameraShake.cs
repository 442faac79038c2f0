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
/// The shake behind "CameraShakeTrigger": for <see cref="duration"/> seconds the target is pushed off its rest
/// place along its own right and up axes by a dying wobble, then put back exactly. Others may move the target
/// meanwhile (a camera tween, also one along a single axis): what they set becomes the rest place on that axis.
/// </summary>
public sealed class CameraShakeMotion : Component
{
    public AnimationTriggers? animator;

    /// <summary>What is shaken; the object of this component when none.</summary>
    public Transform? target;

    public float duration = 0.35f;

    /// <summary>Largest push, in world units.</summary>
    public float amplitude = 0.12f;

    /// <summary>Wobbles per second.</summary>
    public float frequency = 22f;

    /// <summary>Shake on real time, so a shake that starts as the game pauses still ends.</summary>
    public bool realTime = true;

    // Counted from 0, so a trigger set before this component's first frame is not missed.
    private int seenChanges;
    private bool shaking;
    private float elapsed;
    private Vector3 rest;
    private Vector3 written;

    public bool IsShaking => shaking;

    private Transform Target => target.Exists() ? target : Transform;

    protected override void OnUpdate()
    {
        if (animator.Exists() && animator.Changes != seenChanges)
        {
            seenChanges = animator.Changes;
            if (animator.Current == CameraShake.Trigger)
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
        var t = Target;
        rest = Settled(t.LocalPosition);

        elapsed += realTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (elapsed >= duration)
        {
            End();
            return;
        }

        var fade = 1f - (elapsed / duration);
        var phase = elapsed * frequency * MathF.Tau;
        var local = new Vector3(MathF.Sin(phase), MathF.Sin((phase * 1.37f) + 1.1f) * 0.8f, 0f) * (amplitude * fade * fade);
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
            rest = Target.LocalPosition;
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
        var t = Target;
        if (t.Exists())
        {
            t.LocalPosition = Settled(t.LocalPosition);
        }
    }
}
