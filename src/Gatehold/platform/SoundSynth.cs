namespace Gatehold.Platform;

public enum Waveform
{
    Square,
    Saw,
    Triangle,
    Sine,
    Noise,
}

/// <summary>
/// One synthesised tone: an oscillator whose pitch can slide, wobble and jump, shaped by an
/// attack-sustain-decay envelope and two one-pole filters. Times in seconds, pitches in Hz.
/// </summary>
public sealed record SynthVoice
{
    public Waveform Wave { get; init; } = Waveform.Square;

    public float Frequency { get; init; } = 440f;

    /// <summary>Pitch change in octaves per second (negative falls).</summary>
    public float Slide { get; init; }

    /// <summary>Change of <see cref="Slide"/> per second.</summary>
    public float SlideAccel { get; init; }

    /// <summary>A falling pitch ends the tone here.</summary>
    public float MinFrequency { get; init; } = 20f;

    /// <summary>Share of a square's period spent high, 0.05 to 0.95.</summary>
    public float Duty { get; init; } = 0.5f;

    /// <summary>Vibrato depth as a share of the pitch.</summary>
    public float VibratoDepth { get; init; }

    public float VibratoRate { get; init; } = 6f;

    /// <summary>After this many seconds the pitch is multiplied by <see cref="ArpeggioRatio"/> (0: never).</summary>
    public float ArpeggioAt { get; init; }

    public float ArpeggioRatio { get; init; } = 1f;

    public float Attack { get; init; } = 0.004f;

    public float Sustain { get; init; } = 0.1f;

    /// <summary>Extra loudness at the start of the sustain, fading over it.</summary>
    public float Punch { get; init; }

    public float Decay { get; init; } = 0.1f;

    /// <summary>Cut-off of the low-pass filter in Hz; 0 leaves the tone open.</summary>
    public float LowPass { get; init; }

    /// <summary>Cut-off of the high-pass filter in Hz; 0 keeps the lows.</summary>
    public float HighPass { get; init; }

    public float Volume { get; init; } = 0.5f;

    public float Length => MathF.Max(0f, Attack) + MathF.Max(0f, Sustain) + MathF.Max(0f, Decay);
}

/// <summary>Renders <see cref="SynthVoice"/>s into mono samples in -1..1. Pure arithmetic: no device, no files.</summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>Frequency of a note given in semitones from A4 (440 Hz).</summary>
    public static float Note(float semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    public static float[] Render(SynthVoice voice, uint seed = 1)
    {
        var output = new float[SamplesFor(voice.Length)];
        MixInto(voice, output, 0, seed, wrap: false);
        return output;
    }

    /// <summary>Notes at their start times (seconds) mixed into one sound as long as the last note's end.</summary>
    public static float[] Sequence(params (float At, SynthVoice Voice)[] notes)
    {
        var end = 0f;
        foreach (var (at, v) in notes)
        {
            end = MathF.Max(end, at + v.Length);
        }

        var output = new float[SamplesFor(end)];
        var seed = 1u;
        foreach (var (at, v) in notes)
        {
            MixInto(v, output, SamplesFor(at), seed++, wrap: false);
        }

        return Limit(output);
    }

    public static int SamplesFor(float seconds) => Math.Max(0, (int)MathF.Ceiling(seconds * SampleRate));

    /// <summary>
    /// Adds the voice to <paramref name="target"/> from <paramref name="offset"/>. With <paramref name="wrap"/>
    /// a tail past the end continues at the start (for loops), else it is cut.
    /// </summary>
    public static void MixInto(SynthVoice v, float[] target, int offset, uint seed, bool wrap)
    {
        if (target.Length == 0)
        {
            return;
        }

        var n = SamplesFor(v.Length);
        var attack = MathF.Max(0f, v.Attack);
        var sustain = MathF.Max(0f, v.Sustain);
        var decay = MathF.Max(0f, v.Decay);
        var duty = Math.Clamp(v.Duty, 0.05f, 0.95f);
        const float dt = 1f / SampleRate;
        var lpA = v.LowPass > 0f ? 1f - MathF.Exp(-MathF.Tau * v.LowPass * dt) : 1f;
        var hpA = v.HighPass > 0f ? 1f - MathF.Exp(-MathF.Tau * v.HighPass * dt) : 0f;
        var rng = seed == 0 ? 0x9E3779B9u : seed * 0x9E3779B9u;
        var noise = 0f;
        var phase = 0.0;
        var lp = 0f;
        var hpLow = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i * dt;
            var octaves = (v.Slide * t) + (0.5f * v.SlideAccel * t * t);
            var f = v.Frequency * MathF.Pow(2f, octaves);
            if (v.ArpeggioAt > 0f && t >= v.ArpeggioAt)
            {
                f *= v.ArpeggioRatio;
            }

            if (v.VibratoDepth != 0f)
            {
                f *= 1f + (v.VibratoDepth * MathF.Sin(MathF.Tau * v.VibratoRate * t));
            }

            if (!(f >= v.MinFrequency) || !float.IsFinite(f))
            {
                break;
            }

            phase += f * dt;
            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
                rng ^= rng << 13;
                rng ^= rng >> 17;
                rng ^= rng << 5;
                noise = ((rng & 0xFFFFFF) / (float)0xFFFFFF * 2f) - 1f;
            }

            var p = (float)phase;
            var x = v.Wave switch
            {
                Waveform.Square => p < duty ? 1f : -1f,
                Waveform.Saw => (2f * p) - 1f,
                Waveform.Triangle => (4f * MathF.Abs(p - 0.5f)) - 1f,
                Waveform.Sine => MathF.Sin(MathF.Tau * p),
                _ => noise,
            };

            lp += lpA * (x - lp);
            x = lp;
            if (hpA > 0f)
            {
                hpLow += hpA * (x - hpLow);
                x -= hpLow;
            }

            float env;
            if (t < attack)
            {
                env = t / attack;
            }
            else if (t < attack + sustain)
            {
                env = 1f + (v.Punch * (1f - ((t - attack) / sustain)));
            }
            else
            {
                env = decay > 0f ? MathF.Max(0f, 1f - ((t - attack - sustain) / decay)) : 0f;
            }

            var at = offset + i;
            if (at >= target.Length)
            {
                if (!wrap)
                {
                    break;
                }

                at %= target.Length;
            }

            target[at] += x * env * v.Volume;
        }
    }

    /// <summary>Scales the sound down so that no sample passes 0.95 (never up).</summary>
    public static float[] Limit(float[] samples, float peak = 0.95f)
    {
        var max = 0f;
        foreach (var s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max > peak)
        {
            var k = peak / max;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= k;
            }
        }

        return samples;
    }

    /// <summary>Samples in -1..1 as signed 16-bit values.</summary>
    public static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        }

        return pcm;
    }
}
