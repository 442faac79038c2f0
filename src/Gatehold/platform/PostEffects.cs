using System.Numerics;

namespace Gatehold.Platform;

/// <summary>One shock-wave ring spreading from a point of the view.</summary>
public struct ShockWave
{
    /// <summary>Where it starts, as fractions of the view's width and height from the bottom-left (0 to 1).</summary>
    public Vector2 ViewPoint;
    public float Elapsed;
    public float Duration;
    public float Size;

    /// <summary>0 at the start, 1 at the end.</summary>
    public readonly float Progress => Duration <= 0f ? 1f : MathF.Min(1f, Elapsed / Duration);
}

/// <summary>
/// Full-screen effects over the camera's picture: fade to black, white flash, red hit flash,
/// shock-waves at screen points and widescreen bars. They run on real time, so they also play while
/// the game is paused. The window draws them from the values here.
/// </summary>
public sealed class PostEffects
{
    private const int MaxWaves = 8;
    private readonly Clock clock;
    private readonly GameContext? context;
    private readonly ShockWave[] waves = new ShockWave[MaxWaves];
    private float fadeTarget;
    private float fadeSpeed = 1f;
    private float barsTarget;
    private float barsSpeed = 1f;

    internal PostEffects(Clock clock, GameContext? context = null)
    {
        this.clock = clock;
        this.context = context;
    }

    /// <summary>Opacity of the black fade, 0 to 1.</summary>
    public float Fade { get; private set; }

    /// <summary>Opacity of the white flash, 0 to 1.</summary>
    public float WhiteFlash { get; private set; }

    /// <summary>Opacity of the red hit flash, 0 to 1.</summary>
    public float RedFlash { get; private set; }

    /// <summary>How far the widescreen bars are in, 0 to 1.</summary>
    public float Bars { get; private set; }

    public int WaveCount { get; private set; }

    public ShockWave GetWave(int i) => waves[i];

    /// <summary>How many effects were started, by kind; tests and reports read these.</summary>
    public int FlashCount { get; private set; }

    public int HitFlashCount { get; private set; }

    public int ShockWaveCount { get; private set; }

    /// <summary>Colour of the full-screen fade (black unless a fade asks for another).</summary>
    public Vector3 FadeColor { get; private set; }

    public void FadeOn(float seconds = 0.5f) => FadeOn(seconds, Vector3.Zero);

    /// <summary>Fades the view to <paramref name="color"/> (white for a bright change of scene).</summary>
    public void FadeOn(float seconds, Vector3 color)
    {
        FadeColor = color;
        fadeTarget = 1f;
        fadeSpeed = seconds <= 0f ? float.MaxValue : 1f / seconds;
    }

    public void FadeOff(float seconds = 0.5f)
    {
        fadeTarget = 0f;
        fadeSpeed = seconds <= 0f ? float.MaxValue : 1f / seconds;
    }

    /// <summary>A white flash that fades out over <paramref name="seconds"/> of real time; left out when the
    /// player asked for reduced motion (it is still counted).</summary>
    public void Flash(float seconds = 1f / 3f)
    {
        WhiteFlash = context.ReducedMotion() ? 0f : 1f;
        flashSpeed = seconds <= 0f ? float.MaxValue : 1f / seconds;
        FlashCount++;
    }

    private float flashSpeed = 3f;

    /// <summary>How long the red hit flash takes to fade out.</summary>
    public const float HitFlashSeconds = 0.5f;

    private const float HitFlashOpacity = 0.6f;

    public void HitFlash()
    {
        RedFlash = HitFlashOpacity;
        HitFlashCount++;
    }

    /// <summary>A ring that spreads from <paramref name="viewPoint"/> (fractions of the view's width and height,
    /// from the bottom-left) to <paramref name="size"/> (a fraction of the view's height) in <paramref name="seconds"/>.</summary>
    public void Shock(Vector2 viewPoint, float seconds = 0.6f, float size = 0.3f)
    {
        ShockWaveCount++;
        if (WaveCount == MaxWaves)
        {
            Array.Copy(waves, 1, waves, 0, MaxWaves - 1);
            WaveCount--;
        }

        waves[WaveCount++] = new ShockWave { ViewPoint = viewPoint, Duration = seconds, Size = size };
    }

    public void WidescreenOn(float seconds = 0.4f)
    {
        barsTarget = 1f;
        barsSpeed = seconds <= 0f ? float.MaxValue : 1f / seconds;
    }

    public void WidescreenOff(float seconds = 0.4f)
    {
        barsTarget = 0f;
        barsSpeed = seconds <= 0f ? float.MaxValue : 1f / seconds;
    }

    internal void Update()
    {
        var dt = clock.UnscaledDeltaTime;
        Fade = Toward(Fade, fadeTarget, fadeSpeed * dt);
        Bars = Toward(Bars, barsTarget, barsSpeed * dt);
        WhiteFlash = MathF.Max(0f, WhiteFlash - (dt * flashSpeed));
        RedFlash = MathF.Max(0f, RedFlash - (dt * (HitFlashOpacity / HitFlashSeconds)));
        var w = 0;
        for (var i = 0; i < WaveCount; i++)
        {
            var wave = waves[i];
            wave.Elapsed += dt;
            if (wave.Elapsed < wave.Duration)
            {
                waves[w++] = wave;
            }
        }

        WaveCount = w;
    }

    private static float Toward(float v, float target, float step) =>
        v < target ? MathF.Min(target, v + step) : MathF.Max(target, v - step);
}
