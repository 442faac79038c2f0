namespace Gatehold.Platform;

/// <summary>
/// Easing curves: how a tween's progress (0 at the start, 1 at the end) is shaped over its time.
/// A tween that sets none uses <see cref="OutQuad"/>, the kit's default ease.
/// </summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,

    /// <summary>The default ease of every tween that sets none.</summary>
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,

    /// <summary>Pulls back below 0 before it goes (overshoot 1.70158).</summary>
    InBack,

    /// <summary>Overshoots above 1 and settles back (overshoot 1.70158).</summary>
    OutBack,
    InOutBack,
    InBounce,

    /// <summary>Falls onto 1 and bounces three times, smaller each time.</summary>
    OutBounce,
    InOutBounce,
}

/// <summary>What a looping tween does when a loop ends.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start values and plays again.</summary>
    Restart,

    /// <summary>Plays backwards to the start, then forwards again, and so on.</summary>
    Yoyo,

    /// <summary>Goes on from where the loop ended, adding the change once more per loop.</summary>
    Incremental,
}

/// <summary>How a rotation tween gets from the present angles to the target angles.</summary>
public enum RotateMode
{
    /// <summary>The default: the shortest way between the two orientations, never beyond a full turn
    /// (at most half a turn). The target is an orientation, not an amount of turning: (0, 360, 0) from
    /// (0, 0, 0) is the same orientation, so such a tween does not move at all.</summary>
    Fast,

    /// <summary>Plain per-axis interpolation of the Euler angles from the present ones to the target:
    /// (0, 360, 0) from (0, 0, 0) is one full turn about the vertical axis.</summary>
    FastBeyond360,
}

/// <summary>The standard easing formulas.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    private const float BounceN = 7.5625f;
    private const float BounceD = 2.75f;

    /// <summary>The eased progress for a linear progress <paramref name="t"/> in [0, 1].</summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - ((1f - t) * (1f - t));
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (Sq((-2f * t) + 2f) * 0.5f);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - Cube(1f - t);
            case Ease.InOutCubic:
                return t < 0.5f ? 4f * t * t * t : 1f - (Cube((-2f * t) + 2f) * 0.5f);
            case Ease.InBack:
                return ((BackOvershoot + 1f) * t * t * t) - (BackOvershoot * t * t);
            case Ease.OutBack:
                return 1f + ((BackOvershoot + 1f) * Cube(t - 1f)) + (BackOvershoot * Sq(t - 1f));
            case Ease.InOutBack:
                return t < 0.5f
                    ? Sq(2f * t) * (((BackOvershootInOut + 1f) * 2f * t) - BackOvershootInOut) * 0.5f
                    : ((Sq((2f * t) - 2f) * (((BackOvershootInOut + 1f) * ((t * 2f) - 2f)) + BackOvershootInOut)) + 2f) * 0.5f;
            case Ease.InBounce:
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - (2f * t))) * 0.5f : (1f + OutBounce((2f * t) - 1f)) * 0.5f;
            default:
                return t;
        }
    }

    private static float OutBounce(float t)
    {
        if (t < 1f / BounceD)
        {
            return BounceN * t * t;
        }

        if (t < 2f / BounceD)
        {
            t -= 1.5f / BounceD;
            return (BounceN * t * t) + 0.75f;
        }

        if (t < 2.5f / BounceD)
        {
            t -= 2.25f / BounceD;
            return (BounceN * t * t) + 0.9375f;
        }

        t -= 2.625f / BounceD;
        return (BounceN * t * t) + 0.984375f;
    }

    private static float Sq(float x) => x * x;

    private static float Cube(float x) => x * x * x;
}
