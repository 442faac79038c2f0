using Gatehold.Kit;

namespace Gatehold.Combat;

/// <summary>The floating damage number over a zombie that has been hit: it pops in (from 1.3 of its size to
/// its size in 0.15 s), rises 2 units in 1 s of game time, overshooting a little near the top, fades over its
/// last 0.8 s and is gone when the rise ends. Numbers are kept and handed out again.</summary>
public sealed class HitTextItem : Component
{
    /// <summary>How far and how long the number rises.</summary>
    public static readonly Vector3 Rise = new(0f, 2f, 0f);
    public const float RiseSeconds = 1f;
    public const float PopSeconds = 0.15f;
    public const float FadeSeconds = 0.8f;

    /// <summary>The size the letters pop in at, as a part of their size.</summary>
    public const float PopFrom = 1.3f;

    public Label3D? Text;

    private Action? finished;
    private float age;
    private float size;
    private Vector4 color;
    private Vector4 outline;

    /// <summary>Shows these characters for a hit at the number's position: the number starts its rise there, or
    /// at the nearest place where it covers none of the numbers still shown, and low enough that it stays
    /// below the HUD band.</summary>
    public void Show(ReadOnlySpan<char> val)
    {
        // Where a number stands only matters to the picture: a run that draws nothing skips the placing.
        if (Text.Exists() && !Scene.Context.StillLooks)
        {
            Transform.Position = HitNumberSpread.Place(Scene, GameObject, RoadView.Shown(Transform.Position), val, Text.Size);
        }

        Init(val);
    }

    /// <summary>Shows <paramref name="val"/> and starts the rise; the number destroys itself when it ends.</summary>
    public void Init(string val) => Init(val.AsSpan());

    /// <summary>Shows these characters (kept in the label's own buffer) and starts the rise.</summary>
    public void Init(ReadOnlySpan<char> val)
    {
        if (Text.Exists())
        {
            Text.SetText(val);
            size = Text.Size;
            color = Text.Color;
            outline = Text.Outline;
        }

        age = 0f;
        Apply();
        finished ??= Finish;
        Transform.TweenMove(Transform.Position + Rise, RiseSeconds).SetEase(Ease.OutBack).OnComplete(finished);
    }

    // A number makes its end of the rise when it is built (with the scene), not at its first hit.
    protected override void OnPooled() => finished = Finish;

    protected override void OnReused()
    {
        age = 0f;
        size = 0f;
        color = default;
        outline = default;
        appliedPop = float.NaN;
        appliedAlpha = float.NaN;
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

        if (!Text.Exists() || size <= 0f)
        {
            return;
        }

        appliedPop = pop;
        appliedAlpha = alpha;
        Text.Size = size * pop;
        Text.Color = color with { W = color.W * alpha };
        Text.Outline = outline with { W = outline.W * alpha };
    }

    private float appliedPop = float.NaN;
    private float appliedAlpha = float.NaN;

    /// <summary>The letters' size at this age, as a part of their size (as the frame update sets it).</summary>
    public static float PopAt(float age) => age < PopSeconds ? PopFrom - (0.3f * (age / PopSeconds)) : 1f;

    private void Finish() => Destroy(GameObject);
}
