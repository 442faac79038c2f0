/*
 * Tests sound as plain arrays of samples, so no audio device is needed. The bank tests look at
 * finished effects and music for loudness, clean ends, loop seam and repeatability; the
 * synthesiser tests render single voices and measure them with Peak and Pitch. The last test feeds
 * VoiceLimiter made-up times in seconds and checks which starts it lets through.
 */
namespace Gatehold.Tests.Platform;

/// <summary>The synthesiser and the sound bank, built without any audio device; the voice limit.</summary>
public sealed class SoundTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test; Lazy then builds the
    /// bank once, on first use.
    /// </summary>
    private static readonly Lazy<SoundBank> Bank = new(SoundBank.Build);

    /// <summary>
    /// Loudness is the largest distance from zero on either side; an empty span gives 0.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> s)
    {
        var max = 0f;
        foreach (var x in s)
        {
            max = MathF.Max(max, MathF.Abs(x));
        }

        return max;
    }

    /// <summary>Upward zero crossings per second over a stretch: the pitch of a plain tone.</summary>
    private static float Pitch(float[] s, float from, float to)
    {
        // Counting starts one sample in, so that the sample before it is still inside the stretch.
        // 400 Hz over 0.1 s gives about 40 crossings, and one missed at the edge shifts the result
        // by 10 Hz, well within the 10 % the callers allow.
        int a = SoundSynth.SamplesFor(from), b = SoundSynth.SamplesFor(to), n = 0;
        for (var i = a + 1; i < b; i++)
        {
            if (s[i - 1] < 0f && s[i] >= 0f)
            {
                n++;
            }
        }

        return n / (to - from);
    }

    [Fact]
    public void Every_effect_is_built_audible_in_range_and_ends_quietly()
    {
        // Walks the enum itself, so a newly added cue is checked without a change here.
        foreach (var cue in Enum.GetValues<Sfx>())
        {
            var s = Bank.Value.Effect(cue);
            var seconds = s.Length / (float)SoundSynth.SampleRate;
            Assert.InRange(seconds, 0.03f, 2.5f);
            Assert.All(s, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 0.95f, $"{cue}: sample {x}"));
            Assert.True(Peak(s) > 0.1f, $"{cue} is all but silent");
            // A wave cut off while still loud is heard as a click, so the last 20 samples must be
            // near zero.
            Assert.True(Peak(s.AsSpan(s.Length - 20)) < 0.05f, $"{cue} ends with a click");
        }

        Assert.Equal(SoundCues.Count, Bank.Value.Lengths().Length);
    }

    [Fact]
    public void The_music_is_a_whole_number_of_bars_and_joins_its_start_without_a_jump()
    {
        var m = Bank.Value.Music;
        // Four beats to a bar and 60 / tempo seconds to a beat: 8 bars at a tempo of 120 would
        // last 8 * 4 * 60 / 120 = 16 s.
        var seconds = SoundBank.Bars * 4 * 60f / SoundBank.Tempo;
        Assert.Equal(SoundSynth.SamplesFor(seconds), m.Length);
        Assert.InRange(Peak(m), 0.2f, 0.8f);

        // The largest step between neighbours is the yardstick for the step from the last sample
        // back to the first.
        var largestStep = 0f;
        for (var i = 1; i < m.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(m[i] - m[i - 1]));
        }

        Assert.True(MathF.Abs(m[0] - m[^1]) <= largestStep, "the loop's seam is no harsher than the music itself");
    }

    [Fact]
    public void Building_twice_gives_the_same_samples()
    {
        // Bypasses the shared bank for a fresh build; any unseeded randomness in the synthesis
        // would show up as differing samples.
        var again = SoundBank.Build();
        foreach (var cue in Enum.GetValues<Sfx>())
        {
            Assert.Equal(Bank.Value.Effect(cue), again.Effect(cue));
        }

        Assert.Equal(Bank.Value.Music, again.Music);
    }

    /// <summary>
    /// A slide is in octaves per second, and the pitch measured over a window is close to that at
    /// its middle. For -2 the first window is centred on 0.05 s, giving 2^-0.1 (about 746 Hz), the
    /// last on 0.45 s, giving 2^-0.9 (about 429 Hz). The arpeggio doubles 300 Hz once 0.2 s have
    /// passed.
    /// </summary>
    public static TheoryData<SynthVoice, float, float> PitchCases => new()
    {
        // voice, pitch over the first 0.1 s, pitch over the last 0.1 s of a 0.5 s tone
        { new SynthVoice { Wave = Waveform.Sine, Frequency = 400f, Attack = 0f, Sustain = 0.5f, Decay = 0f }, 400f, 400f },
        { new SynthVoice { Wave = Waveform.Sine, Frequency = 800f, Slide = -2f, Attack = 0f, Sustain = 0.5f, Decay = 0f }, 800f * MathF.Pow(2f, -0.1f), 800f * MathF.Pow(2f, -0.9f) },
        { new SynthVoice { Wave = Waveform.Square, Frequency = 300f, ArpeggioAt = 0.2f, ArpeggioRatio = 2f, Attack = 0f, Sustain = 0.5f, Decay = 0f }, 300f, 600f },
    };

    [Theory]
    [MemberData(nameof(PitchCases))]
    public void Pitch_follows_slide_and_arpeggio(SynthVoice voice, float first, float last)
    {
        var s = SoundSynth.Render(voice);
        Assert.Equal(SoundSynth.SamplesFor(0.5f), s.Length);
        Assert.InRange(Pitch(s, 0f, 0.1f), first * 0.9f, first * 1.1f);
        Assert.InRange(Pitch(s, 0.4f, 0.5f), last * 0.9f, last * 1.1f);
    }

    [Fact]
    public void A_falling_tone_stops_at_its_floor_and_the_envelope_shapes_the_loudness()
    {
        var falling = SoundSynth.Render(new SynthVoice { Wave = Waveform.Saw, Frequency = 400f, Slide = -8f, MinFrequency = 100f, Attack = 0f, Sustain = 1f, Decay = 0f });
        // 400 Hz falls to 100 Hz after 2 octaves, a quarter of a second.
        Assert.True(Peak(falling.AsSpan(0, SoundSynth.SamplesFor(0.24f))) > 0.3f);
        // Below the floor the tone is silent, not held at 100 Hz. The two windows leave 0.01 s on
        // either side of the turning point at 0.25 s.
        Assert.Equal(0f, Peak(falling.AsSpan(SoundSynth.SamplesFor(0.26f))));

        var shaped = SoundSynth.Render(new SynthVoice { Wave = Waveform.Square, Frequency = 200f, Attack = 0.1f, Sustain = 0.1f, Decay = 0.1f, Volume = 0.5f });
        // After 0.02 s the attack is a fifth of the way up: 0.5 * 0.2 = 0.1, just under the limit.
        Assert.True(Peak(shaped.AsSpan(0, SoundSynth.SamplesFor(0.02f))) < 0.11f, "the attack rises from silence");
        Assert.Equal(0.5f, Peak(shaped.AsSpan(SoundSynth.SamplesFor(0.1f), SoundSynth.SamplesFor(0.1f))), 3);
        // At 0.29 s a tenth of the decay is left, so the peak is about 0.5 * 0.1 = 0.05.
        Assert.True(Peak(shaped.AsSpan(SoundSynth.SamplesFor(0.29f))) < 0.06f, "the decay fades out");
    }

    [Fact]
    public void Samples_become_16_bit_values_clamped_at_full_scale()
    {
        // Both signs scale by 32767, so -1 gives -32767 and not -32768. Half scale is 16383.5 and
        // rounds to 16384; infinity is clamped like any other value out of range.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, -32767, 16384 }, SoundSynth.ToPcm16([0f, 1f, -1f, 3f, float.NegativeInfinity, 0.5f]));
    }

    [Fact]
    public void A_burst_of_cues_plays_as_a_few_voices()
    {
        // Giving each cue a length of 0.2 s makes the end times easy to follow: a voice started at
        // 10.0 is free again at 10.2.
        var lengths = Enumerable.Repeat(0.2f, SoundCues.Count).ToArray();
        var limiter = new VoiceLimiter(lengths);

        // Four turrets firing in one frame: one sound.
        Assert.True(limiter.TryStart(Sfx.Shot, 10.0, out var first));
        Assert.False(limiter.TryStart(Sfx.Shot, 10.0, out _));
        Assert.False(limiter.TryStart(Sfx.Shot, 10.0 + (VoiceLimiter.MinGapSeconds / 2), out _));

        // Spaced out: up to the cue's voices at once, then silence until the first one has ended.
        var started = 1;
        // Tries at 10.05, 10.10 and 10.15, all before the first voice ends; the start at 10.0 is
        // already counted.
        for (var t = 10.05; t < 10.19; t += 0.05)
        {
            started += limiter.TryStart(Sfx.Shot, t, out _) ? 1 : 0;
        }

        Assert.Equal(VoiceLimiter.VoicesOf(Sfx.Shot), started);
        Assert.False(limiter.TryStart(Sfx.Shot, 10.19, out _));
        Assert.True(limiter.TryStart(Sfx.Shot, 10.21, out var reused));
        Assert.Equal(first, reused);

        // Other cues have their own voices; a single-voice cue waits for its end.
        Assert.True(limiter.TryStart(Sfx.BossHorn, 10.21, out _));
        Assert.False(limiter.TryStart(Sfx.BossHorn, 10.3, out _));
        // The horn started at 10.21 ends at 10.41, so 10.42 is just late enough.
        Assert.True(limiter.TryStart(Sfx.BossHorn, 10.42, out _));
    }
}
