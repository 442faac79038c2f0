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

    /// <summary>Hits on one zombie within this many game seconds of its number's first add up in it.</summary>
    public const float SumSeconds = 0.25f;

    /// <summary>The most numbers shown at once; a new one past it makes the oldest fade at once.</summary>
    public const int MaxShown = 12;

    /// <summary>The zombie whose hits this number sums, while it shows.</summary>
    public object? Owner { get; set; }

    /// <summary>The number is rising (shown and not yet at its end).</summary>
    public bool Showing => !GameObject.IsDestroyed && GameObject.ActiveInHierarchy && age < RiseSeconds;

    /// <summary>The figure as it stands.</summary>
    public string Figure => Text?.Text ?? string.Empty;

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
        HitNumbers.Of(Scene).Add(this);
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

    /// <summary>A sum grown by another hit: the new figure, where the number already is, with a fresh pop.</summary>
    public void Refresh(ReadOnlySpan<char> val)
    {
        if (Text.Exists())
        {
            Text.SetText(val);
        }

        if (age > PopSeconds)
        {
            age = Math.Min(age, RiseSeconds - FadeSeconds);
        }

        appliedPop = float.NaN;
        Apply();
    }

    /// <summary>Past the most shown at once: the number goes to its fade now.</summary>
    internal void FadeNow() => age = Math.Max(age, RiseSeconds - 0.2f);

    // A number makes its end of the rise when it is built (with the scene), not at its first hit.
    protected override void OnPooled() => finished = Finish;

    protected override void OnReused()
    {
        age = 0f;
        Owner = null;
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

        // Never over a panel or the new turret's show: the numbers are the board's and wait under them unseen.
        if (Text.Exists())
        {
            var board = HitNumbers.Of(Scene).BoardShown;
            if (Text.Enabled != board)
            {
                Text.Enabled = board;
            }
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

    private void Finish()
    {
        HitNumbers.Of(Scene).Remove(this);
        Destroy(GameObject);
    }
}

/// <summary>The hit numbers shown in a scene, oldest first: at most <see cref="HitTextItem.MaxShown"/> at once.</summary>
internal sealed class HitNumbers
{
    private readonly List<HitTextItem> shown = new(HitTextItem.MaxShown + 4);
    private readonly Scene scene;
    private long checkedFrame = -1;
    private bool boardShown = true;

    private HitNumbers(Scene scene) => this.scene = scene;

    public static HitNumbers Of(Scene scene)
    {
        if (scene.Services.Get<HitNumbers>() is { } known)
        {
            return known;
        }

        var made = new HitNumbers(scene);
        scene.Services.Add(made);
        return made;
    }

    /// <summary>Only the board is up: play runs, so no panel is over it and no new turret before the camera.</summary>
    public bool BoardShown
    {
        get
        {
            if (checkedFrame != scene.Time.FrameCount)
            {
                checkedFrame = scene.Time.FrameCount;
                // Every panel over the board, the new turret's show and the pause menu stop play.
                boardShown = !scene.Pause.Paused;
            }

            return boardShown;
        }
    }

    public int Count => shown.Count;

    public void Add(HitTextItem number)
    {
        shown.Remove(number);
        for (var i = 0; i < shown.Count; i++)
        {
            if (!shown[i].Showing)
            {
                shown.RemoveAt(i--);
            }
        }

        if (shown.Count >= HitTextItem.MaxShown)
        {
            shown[0].FadeNow();
            shown.RemoveAt(0);
        }

        shown.Add(number);
    }

    public void Remove(HitTextItem number) => shown.Remove(number);
}
