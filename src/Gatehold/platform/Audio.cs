namespace Gatehold.Platform;

/// <summary>The game's sound effects. The game raises them as cues; the host decides how (and whether) they sound.</summary>
public enum Sfx
{
    Shot,
    Hit,
    Merge,
    NewLevel,
    Coin,
    LevelUp,
    BossHorn,
    CastleHit,
    Button,
    Drop,
    Victory,
    GameOver,
}

/// <summary>Where sound cues go: the window's audio player, or a silent counter without one.</summary>
public interface ISoundOut
{
    void Play(Sfx cue);
}

/// <summary>The sound of a host without audio: every cue is counted, none is heard.</summary>
public sealed class SilentSoundOut : ISoundOut
{
    private readonly int[] counts = new int[SoundCues.Count];

    public int Total { get; private set; }

    public int Count(Sfx cue) => counts[(int)cue];

    public void Play(Sfx cue)
    {
        if ((uint)cue < (uint)counts.Length)
        {
            counts[(int)cue]++;
            Total++;
        }
    }
}

public static class SoundCues
{
    public static readonly int Count = Enum.GetValues<Sfx>().Length;

    /// <summary>Raises a sound cue through the context's sound service; nothing happens without one, or for a
    /// component that is not in a scene.</summary>
    public static void Sound(this Component component, Sfx cue) => component.gameObject?.Scene?.Context.GetService<ISoundOut>()?.Play(cue);

    /// <summary>The player asked for less motion: no camera shake, no white flashes, calmer particles.</summary>
    public static bool ReducedMotion(this GameContext? context) => context?.GetService<UserSettings>()?.ReducedMotion ?? false;
}

/// <summary>
/// How many copies of each cue may sound at once, and how close together two may start. A burst of
/// events (four turrets firing in one frame, a hail of hits) then plays as a few voices, not a wall of noise.
/// </summary>
public sealed class VoiceLimiter
{
    private readonly double[][] busyUntil;
    private readonly double[] lastStart;
    private readonly float[] lengths;

    /// <param name="lengths">Seconds each cue lasts, by <see cref="Sfx"/>.</param>
    public VoiceLimiter(IReadOnlyList<float> lengths)
    {
        this.lengths = new float[SoundCues.Count];
        busyUntil = new double[SoundCues.Count][];
        lastStart = new double[SoundCues.Count];
        for (var i = 0; i < SoundCues.Count; i++)
        {
            this.lengths[i] = i < lengths.Count ? lengths[i] : 0f;
            busyUntil[i] = new double[VoicesOf((Sfx)i)];
            lastStart[i] = double.NegativeInfinity;
        }
    }

    /// <summary>Two starts of the same cue closer than this are one sound.</summary>
    public const double MinGapSeconds = 0.045;

    /// <summary>At most this many copies of the cue sound at the same time.</summary>
    public static int VoicesOf(Sfx cue) => cue switch
    {
        Sfx.Shot or Sfx.Hit => 4,
        Sfx.Coin or Sfx.Button or Sfx.Drop or Sfx.Merge => 3,
        _ => 1,
    };

    /// <summary>Takes a voice for the cue at <paramref name="now"/> (seconds); false when the cue is to stay silent.</summary>
    public bool TryStart(Sfx cue, double now, out int voice)
    {
        voice = -1;
        var c = (int)cue;
        if ((uint)c >= (uint)busyUntil.Length || now - lastStart[c] < MinGapSeconds)
        {
            return false;
        }

        var voices = busyUntil[c];
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i] <= now)
            {
                voices[i] = now + lengths[c];
                lastStart[c] = now;
                voice = i;
                return true;
            }
        }

        return false;
    }
}
