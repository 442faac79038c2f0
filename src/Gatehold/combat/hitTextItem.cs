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

    /// <summary>Sideways and upward steps (world units) of numbers that follow each other closely, so they do not cover each other.</summary>
    private static readonly Vector2[] Spread =
    [
        new(0f, 0f), new(0.7f, 0.35f), new(-0.7f, 0.2f), new(0.35f, 0.6f), new(-0.35f, 0.75f), new(1f, 0.1f), new(-1f, 0.5f),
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
        var step = Spread[stack % Spread.Length];
        var start = at + new Vector3(step.X, step.Y, 0f);
        var cam = scene.MainCamera;
        if (cam == null)
        {
            return start;
        }

        // The letters reach about half their height over the top of the rise.
        var top = start + Rise + new Vector3(0f, 0.4f, 0f);
        var p = cam.WorldToScreenPoint(top);
        var band = scene.Ui.CanvasToScreen(new Vector2(0f, UiCanvas.ReferenceHeight - World.HudBandBottom)).Y;
        if (p.Z <= 0f || p.Y <= band)
        {
            return start;
        }

        var lowered = cam.ScreenToWorldPoint(new Vector3(p.X, band, p.Z));
        return lowered - Rise - new Vector3(0f, 0.4f, 0f);
    }

    /// <summary>Shows <paramref name="val"/> and starts the rise; the copy destroys itself when it ends.</summary>
    public void Init(string val)
    {
        if (text.Exists())
        {
            text.Text = val;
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
        if (!text.Exists() || size <= 0f)
        {
            return;
        }

        var pop = age < PopSeconds ? 1.3f - (0.3f * (age / PopSeconds)) : 1f;
        text.Size = size * pop;
        var fadeFrom = RiseSeconds - FadeSeconds;
        var alpha = age <= fadeFrom ? 1f : MathF.Max(0f, 1f - ((age - fadeFrom) / FadeSeconds));

        // Most of the way opaque, then quickly gone: a number stays readable while it rises.
        alpha = MathF.Min(1f, alpha * 1.6f);
        text.Color = color with { W = color.W * alpha };
        text.Outline = outline with { W = outline.W * alpha };
    }

    private void Finish() => Destroy(GameObject);
}
