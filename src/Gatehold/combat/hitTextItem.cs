using Gatehold.SceneSetup;

namespace Gatehold.Combat;

/// <summary>The floating damage number over a zombie that has been hit: it pops in (from 1.3 of its size to
/// its size in 0.15 s), rises 2 units in 1 s of game time, overshooting a little near the top, fades over its
/// last 0.8 s and is gone when the rise ends. Its copies are kept and reused.</summary>
[ReusedCopies]
public sealed class hitTextItem : Component
{
    /// <summary>How far and how long the number rises.</summary>
    public static readonly Vector3 Rise = new(0f, 2f, 0f);
    public const float RiseSeconds = 1f;
    public const float PopSeconds = 0.15f;
    public const float FadeSeconds = 0.8f;

    /// <summary>Sideways and upward steps (canvas units, on the screen) of numbers that follow each other closely,
    /// so they do not cover each other however far up the road the zombie is.</summary>
    private static readonly Vector2[] Spread =
    [
        new(0f, 0f), new(120f, 50f), new(-120f, 30f), new(60f, 100f), new(-60f, 120f), new(170f, 10f), new(-170f, 80f),
    ];

    public Label3D? text;

    private Action? finished;
    private float age;
    private float size;
    private Vector4 color;
    private Vector4 outline;

    /// <summary>
    /// Where the <paramref name="stack"/>-th of a run of close hits is shown for a hit at <paramref name="at"/>:
    /// spread out from the others, and low enough that the top of its rise stays below the HUD band.
    /// </summary>
    public static Vector3 PlaceFor(Scene scene, Vector3 at, int stack)
    {
        var cam = scene.MainCamera;
        if (cam == null)
        {
            return at;
        }

        var p = cam.WorldToScreenPoint(at);
        if (p.Z <= 0f)
        {
            return at;
        }

        // The rise on the screen at this depth, and the letters' half height over its top.
        var rise = cam.WorldToScreenPoint(at + Rise + new Vector3(0f, 0.4f, 0f)).Y - p.Y;
        var step = Spread[stack % Spread.Length] * scene.Ui.Scale;
        var x = p.X + step.X;
        var y = p.Y + step.Y;
        var band = scene.Ui.CanvasToScreen(new Vector2(0f, UiCanvas.ReferenceHeight - World.HudBandBottom)).Y;
        y = MathF.Min(y, band - rise);
        return cam.ScreenToWorldPoint(new Vector3(x, y, p.Z));
    }

    /// <summary>Shows <paramref name="val"/> and starts the rise; the copy destroys itself when it ends.</summary>
    public void Init(string val) => Init(val.AsSpan());

    /// <summary>Shows these characters (kept in the label's own buffer) and starts the rise.</summary>
    public void Init(ReadOnlySpan<char> val)
    {
        if (text.Exists())
        {
            text.SetText(val);
            size = text.Size;
            color = text.Color;
            outline = text.Outline;
        }

        age = 0f;
        Apply();
        finished ??= Finish;
        Transform.TweenMove(Transform.Position + Rise, RiseSeconds).SetEase(Ease.OutBack).OnComplete(finished);
    }

    protected override void OnUpdate()
    {
        if (age < RiseSeconds)
        {
            age += Time.DeltaTime;
            Apply();
        }
    }

    private void Apply()
    {
        var pop = age < PopSeconds ? 1.3f - (0.3f * (age / PopSeconds)) : 1f;
        var fadeFrom = RiseSeconds - FadeSeconds;
        var alpha = age <= fadeFrom ? 1f : MathF.Max(0f, 1f - ((age - fadeFrom) / FadeSeconds));

        // Most of the way opaque, then quickly gone: a number stays readable while it rises.
        alpha = MathF.Min(1f, alpha * 1.6f);

        // Between the pop and the fade the label already shows these (a fresh rise always writes).
        if (age > 0f && pop == appliedPop && alpha == appliedAlpha)
        {
            return;
        }

        if (!text.Exists() || size <= 0f)
        {
            return;
        }

        appliedPop = pop;
        appliedAlpha = alpha;
        text.Size = size * pop;
        text.Color = color with { W = color.W * alpha };
        text.Outline = outline with { W = outline.W * alpha };
    }

    private float appliedPop = float.NaN;
    private float appliedAlpha = float.NaN;

    private void Finish() => Destroy(GameObject);
}
