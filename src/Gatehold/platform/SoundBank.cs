/*
 * Builds the game's audio as plain sample arrays, with the musical recipes kept here and the
 * oscillator work left to SoundSynth. Build is the way in: it renders an effect for each cue
 * through MakeEffect, then the loop through MakeMusic, and hands both to the private constructor.
 * Afterwards the bank only gives out those arrays. The recipes keep no state between calls and use
 * fixed seeds, so repeated builds give the same samples.
 */
namespace Gatehold.Platform;

/// <summary>
/// Every sound of the game, synthesised at start-up: one short effect per <see cref="Sfx"/> and a light
/// music loop whose end runs into its start. Mono samples in -1..1 at <see cref="SoundSynth.SampleRate"/>.
/// </summary>
public sealed class SoundBank
{
    /// <summary>Beats per minute of the music loop.</summary>
    public const float Tempo = 100f;

    /// <summary>Bars of four beats in the music loop.</summary>
    public const int Bars = 8;

    /// <summary>
    /// Indexed by the numeric value of the cue, the order in which Lengths reports too.
    /// </summary>
    private readonly float[][] effects;

    private SoundBank(float[][] effects, float[] music)
    {
        this.effects = effects;
        Music = music;
    }

    /// <summary>
    /// The bank's own array, not a copy, so writing to it would change the loop for every other
    /// user.
    /// </summary>
    public float[] Music { get; }

    /// <summary>
    /// Returns the stored array itself, so callers must treat it as read-only. A value outside the
    /// table throws.
    /// </summary>
    public float[] Effect(Sfx cue) => effects[(int)cue];

    /// <summary>Seconds each effect lasts, by <see cref="Sfx"/>.</summary>
    public float[] Lengths()
    {
        var lengths = new float[effects.Length];
        for (var i = 0; i < effects.Length; i++)
        {
            // The cast forces a fractional division; with integers, an effect of 11025 samples
            // would give 0 instead of 0.5 seconds.
            lengths[i] = effects[i].Length / (float)SoundSynth.SampleRate;
        }

        return lengths;
    }

    public static SoundBank Build()
    {
        // Slots start as null and are filled by cue value, so every Sfx value must lie in 0 to
        // Count - 1. A slot that no cue fills would make Lengths throw.
        var effects = new float[SoundCues.Count][];
        foreach (var cue in Enum.GetValues<Sfx>())
        {
            // Sequence already limits its mix, but a cue made with Render alone, such as Coin, is
            // first checked against the 0.95 peak here. Limit only scales down, so quieter effects
            // keep their level.
            effects[(int)cue] = SoundSynth.Limit(MakeEffect(cue));
        }

        return new SoundBank(effects, MakeMusic());
    }

    private static float N(float semitones) => SoundSynth.Note(semitones);

    /// <summary>
    /// Each tuple is a start time in seconds and a voice; Sequence sizes the result to the latest
    /// end and seeds voices by position, so reordering them changes the noise. Slide is in octaves
    /// per second: the Shot square lasts 0.105 s at -3.5, falling about 0.37 octave from 900 to
    /// roughly 700 Hz. For a Noise voice, Frequency sets how often a new random value is drawn. A
    /// cue without a case gets an empty, silent array.
    /// </summary>
    public static float[] MakeEffect(Sfx cue) => cue switch
    {
        Sfx.Shot => SoundSynth.Sequence(
            (0f, new SynthVoice { Wave = Waveform.Square, Frequency = 900f, Slide = -3.5f, Duty = 0.3f, Attack = 0f, Sustain = 0.025f, Decay = 0.08f, LowPass = 4500f, Volume = 0.3f }),
            (0f, new SynthVoice { Wave = Waveform.Noise, Frequency = 6000f, Attack = 0f, Sustain = 0.01f, Decay = 0.04f, HighPass = 1500f, Volume = 0.18f })),
        Sfx.Hit => SoundSynth.Sequence(
            (0f, new SynthVoice { Wave = Waveform.Noise, Frequency = 2200f, Slide = -2f, Attack = 0f, Sustain = 0.015f, Decay = 0.07f, LowPass = 2800f, Volume = 0.45f }),
            (0f, new SynthVoice { Wave = Waveform.Sine, Frequency = 190f, Slide = -4f, Attack = 0f, Sustain = 0.02f, Decay = 0.07f, Volume = 0.35f })),
        Sfx.Merge => SoundSynth.Sequence(
            (0f, new SynthVoice { Wave = Waveform.Sine, Frequency = 300f, Slide = 2.5f, Attack = 0.005f, Sustain = 0.07f, Decay = 0.12f, Volume = 0.5f }),
            (0.06f, new SynthVoice { Wave = Waveform.Triangle, Frequency = N(3), ArpeggioAt = 0.05f, ArpeggioRatio = 1.5f, Sustain = 0.06f, Decay = 0.16f, Punch = 0.4f, Volume = 0.3f })),
        Sfx.NewLevel => SoundSynth.Sequence(
            (0f, Chime(N(3), 0.06f)),
            (0.07f, Chime(N(7), 0.06f)),
            (0.14f, Chime(N(10), 0.06f)),
            (0.21f, Chime(N(15), 0.35f) with { VibratoDepth = 0.008f, VibratoRate = 7f }),
            (0.21f, new SynthVoice { Wave = Waveform.Sine, Frequency = N(27), Sustain = 0.2f, Decay = 0.3f, VibratoDepth = 0.004f, VibratoRate = 11f, Volume = 0.15f })),
        Sfx.Coin => SoundSynth.Render(new SynthVoice { Wave = Waveform.Square, Frequency = N(14), ArpeggioAt = 0.065f, ArpeggioRatio = MathF.Pow(2f, 5f / 12f), Attack = 0f, Sustain = 0.07f, Punch = 0.5f, Decay = 0.22f, LowPass = 6000f, Volume = 0.25f }),
        Sfx.LevelUp => SoundSynth.Sequence(
            (0f, Chime(N(-2), 0.05f)),
            (0.06f, Chime(N(3), 0.05f)),
            (0.12f, Chime(N(7), 0.05f)),
            (0.18f, Chime(N(10), 0.05f)),
            (0.24f, Chime(N(15), 0.4f) with { VibratoDepth = 0.01f, VibratoRate = 6f }),
            (0.24f, new SynthVoice { Wave = Waveform.Triangle, Frequency = N(-9), Sustain = 0.3f, Decay = 0.3f, Volume = 0.3f })),
        Sfx.BossHorn => SoundSynth.Sequence(
            (0f, Horn(110f)),
            (0f, Horn(110f * 1.008f) with { Volume = 0.25f }),
            (0.05f, Horn(165f) with { Volume = 0.18f }),
            (0f, new SynthVoice { Wave = Waveform.Sine, Frequency = 55f, Attack = 0.2f, Sustain = 0.6f, Decay = 0.5f, Volume = 0.35f })),
        Sfx.CastleHit => SoundSynth.Sequence(
            (0f, new SynthVoice { Wave = Waveform.Noise, Frequency = 900f, Attack = 0f, Sustain = 0.04f, Decay = 0.28f, LowPass = 900f, Volume = 0.7f }),
            (0f, new SynthVoice { Wave = Waveform.Sine, Frequency = 95f, Slide = -1.5f, Attack = 0f, Sustain = 0.05f, Punch = 0.6f, Decay = 0.3f, Volume = 0.55f })),
        Sfx.Button => SoundSynth.Sequence(
            (0f, new SynthVoice { Wave = Waveform.Square, Frequency = 1150f, Attack = 0f, Sustain = 0.008f, Decay = 0.035f, LowPass = 3500f, Volume = 0.2f }),
            (0f, new SynthVoice { Wave = Waveform.Sine, Frequency = 2300f, Attack = 0f, Sustain = 0.005f, Decay = 0.025f, Volume = 0.12f })),
        Sfx.Drop => SoundSynth.Sequence(
            (0f, new SynthVoice { Wave = Waveform.Sine, Frequency = 170f, Slide = -2f, Attack = 0f, Sustain = 0.03f, Punch = 0.5f, Decay = 0.17f, Volume = 0.6f }),
            (0f, new SynthVoice { Wave = Waveform.Noise, Frequency = 1500f, Attack = 0f, Sustain = 0.01f, Decay = 0.07f, LowPass = 1300f, Volume = 0.35f })),
        Sfx.Victory => SoundSynth.Sequence(
            (0f, Fanfare(N(3), 0.1f)),
            (0.13f, Fanfare(N(7), 0.1f)),
            (0.26f, Fanfare(N(10), 0.1f)),
            (0.42f, Fanfare(N(15), 0.55f) with { VibratoDepth = 0.01f, VibratoRate = 6f }),
            (0.42f, Fanfare(N(7), 0.55f) with { Volume = 0.12f }),
            (0.42f, new SynthVoice { Wave = Waveform.Triangle, Frequency = N(-9), Sustain = 0.5f, Decay = 0.4f, Volume = 0.35f })),
        Sfx.GameOver => SoundSynth.Sequence(
            (0f, Dirge(N(-2), 0.22f)),
            (0.3f, Dirge(N(-6), 0.22f)),
            (0.6f, Dirge(N(-9), 0.22f)),
            (0.9f, Dirge(N(-10), 0.6f) with { VibratoDepth = 0.015f, VibratoRate = 5f, SlideAccel = -0.5f })),
        _ => [],
    };

    /// <summary>
    /// Lasts sustain plus 0.122 s. In NewLevel a 0.06 s sustain gives 0.182 s against starts 0.07 s
    /// apart, so the notes overlap.
    /// </summary>
    private static SynthVoice Chime(float f, float sustain) =>
        new() { Wave = Waveform.Square, Frequency = f, Duty = 0.25f, Attack = 0.002f, Sustain = sustain, Punch = 0.3f, Decay = 0.12f, LowPass = 5000f, Volume = 0.22f };

    /// <summary>
    /// Takes no sustain argument, so stacked horns share one 1.3 s envelope. In BossHorn, 110 Hz
    /// against 110.88 Hz drifts in and out of phase about once a second.
    /// </summary>
    private static SynthVoice Horn(float f) =>
        new() { Wave = Waveform.Saw, Frequency = f, Attack = 0.15f, Sustain = 0.65f, Decay = 0.5f, VibratoDepth = 0.006f, VibratoRate = 5f, LowPass = 1100f, Volume = 0.4f };

    private static SynthVoice Fanfare(float f, float sustain) =>
        new() { Wave = Waveform.Square, Frequency = f, Duty = 0.4f, Attack = 0.005f, Sustain = sustain, Punch = 0.2f, Decay = 0.15f, LowPass = 4000f, Volume = 0.25f };

    /// <summary>
    /// With a sustain of 0.22 a note lasts 0.35 s, so GameOver's starts 0.3 s apart let each decay
    /// run under the next note.
    /// </summary>
    private static SynthVoice Dirge(float f, float sustain) =>
        new() { Wave = Waveform.Saw, Frequency = f, Attack = 0.01f, Sustain = sustain, Decay = 0.12f, LowPass = 1400f, Volume = 0.3f };

    /// <summary>
    /// A quiet loop of eight bars: a triangle bass on the beats, a soft square arpeggio in eighths and a
    /// tick on the off-beats, over A minor, F, C and G. Tails that pass the end ring on at the start.
    /// </summary>
    public static float[] MakeMusic()
    {
        var beat = 60f / Tempo;
        // At 100 beats per minute a beat is 0.6 s, so 32 beats make 19.2 s, about 423,360 samples.
        // The buffer ends on the beat rather than after the last tail, which keeps the repeat in
        // time.
        var loop = new float[SoundSynth.SamplesFor(Bars * 4 * beat)];
        // Roots in semitones from A4, and whether the chord is minor.
        (int Root, bool Minor)[] chords = [(-12, true), (-16, false), (-9, false), (-14, false)];
        // Both patterns hold indexes into tones, one per eighth note, so each needs eight entries
        // in the range 0 to 3.
        int[] up = [0, 1, 2, 3, 2, 1, 0, 1];
        int[] down = [3, 2, 1, 2, 0, 1, 2, 1];
        // Shared with the local Add, which raises it per voice so that successive noise ticks
        // differ.
        var seed = 1u;
        for (var bar = 0; bar < Bars; bar++)
        {
            // Each chord lasts two bars: bars 0 and 1 take the first, bars 6 and 7 the fourth.
            // Eight bars therefore pass through the four chords once.
            var (root, minor) = chords[bar / 2 % chords.Length];
            // Root, third, fifth and octave in semitones; only the third depends on minor.
            int[] tones = [0, minor ? 3 : 4, 7, 12];
            var barStart = bar * 4 * beat;
            for (var b = 0; b < 4; b++)
            {
                var t = barStart + (b * beat);
                // Plays an octave below the root, moving to the fifth on the third beat: for root
                // -12 that is 110 Hz, then about 165 Hz. It lasts 0.545 s, ending before the next
                // beat.
                Add(new SynthVoice { Wave = Waveform.Triangle, Frequency = N(root - 12 + (b == 2 ? 7 : 0)), Attack = 0.005f, Sustain = beat * 0.5f, Decay = beat * 0.4f, Volume = 0.32f }, t);
                // Half a beat late, and louder after the second and fourth beats.
                Add(new SynthVoice { Wave = Waveform.Noise, Frequency = 9000f, Attack = 0f, Sustain = 0.004f, Decay = 0.035f, HighPass = 5000f, Volume = b % 2 == 1 ? 0.07f : 0.045f }, t + (beat * 0.5f));
            }

            var pattern = bar % 2 == 0 ? up : down;
            for (var e = 0; e < 8; e++)
            {
                // An octave above the root: in bar 0 the first two notes are 440 Hz and about 523
                // Hz.
                var f = N(root + 12 + tones[pattern[e]]);
                // Each note lasts 0.304 s but the next starts after 0.3 s, so the last one passes
                // the loop's end by about 4 ms and wraps to the start.
                Add(new SynthVoice { Wave = Waveform.Square, Frequency = f, Duty = 0.25f, Attack = 0.004f, Sustain = beat * 0.15f, Decay = beat * 0.35f, LowPass = 2400f, Volume = e == 0 ? 0.12f : 0.09f }, barStart + (e * beat * 0.5f));
            }
        }

        // Must follow all mixing, since overlapping voices and wrapped tails add up. One factor
        // scales the whole loop, keeping the balance between parts.
        return SoundSynth.Limit(loop, 0.8f);

        void Add(SynthVoice v, float at) => SoundSynth.MixInto(v, loop, SoundSynth.SamplesFor(at), seed++, wrap: true);
    }
}
