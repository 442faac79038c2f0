using System.Globalization;

namespace Gatehold.Platform;

/// <summary>What a curve does outside the time span of its keys.</summary>
public enum WrapMode
{
    /// <summary>Holds the first key's value before it and the last key's value after it.</summary>
    Clamp,

    /// <summary>Repeats the span of the keys.</summary>
    Loop,

    /// <summary>Plays the span of the keys forward, then backward, and so on.</summary>
    PingPong,
}

/// <summary>One key of a <see cref="Curve"/>: the value at a moment.</summary>
public readonly record struct CurveKey(float Time, float Value);

/// <summary>
/// A float over time made of keys joined by straight lines. Evaluation allocates nothing.
/// Without keys it reads 0 everywhere; with one key it reads that key's value everywhere.
/// </summary>
public sealed class Curve
{
    private CurveKey[] keys;

    public Curve(params CurveKey[] keys)
    {
        this.keys = (CurveKey[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public Curve(WrapMode wrap, params CurveKey[] keys)
        : this(keys) => Wrap = wrap;

    /// <summary>Before the first and after the last key.</summary>
    public WrapMode Wrap { get; set; } = WrapMode.Clamp;

    public IReadOnlyList<CurveKey> Keys => keys;

    /// <summary>The same value at every moment.</summary>
    public static Curve Constant(float value) => new(new CurveKey(0f, value), new CurveKey(1f, value));

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1) => new(new CurveKey(t0, v0), new CurveKey(t1, v1));

    /// <summary>Adds a key, keeping them ordered by time.</summary>
    public void AddKey(float time, float value)
    {
        var i = 0;
        while (i < keys.Length && keys[i].Time <= time)
        {
            i++;
        }

        var next = new CurveKey[keys.Length + 1];
        Array.Copy(keys, 0, next, 0, i);
        next[i] = new CurveKey(time, value);
        Array.Copy(keys, i, next, i + 1, keys.Length - i);
        keys = next;
    }

    public float Evaluate(float t)
    {
        var n = keys.Length;
        if (n == 0)
        {
            return 0f;
        }

        var first = keys[0];
        var last = keys[n - 1];
        var span = last.Time - first.Time;
        if (n == 1 || span <= 0f || float.IsNaN(t))
        {
            return float.IsNaN(t) ? first.Value : (t < last.Time ? first.Value : last.Value);
        }

        if (t < first.Time || t > last.Time)
        {
            t = Wrap switch
            {
                WrapMode.Loop => first.Time + Repeat(t - first.Time, span),
                WrapMode.PingPong => first.Time + PingPong(t - first.Time, span),
                _ => Math.Clamp(t, first.Time, last.Time),
            };
        }

        for (var i = 1; i < n; i++)
        {
            var b = keys[i];
            if (t <= b.Time)
            {
                var a = keys[i - 1];
                var len = b.Time - a.Time;
                return len <= 0f ? b.Value : a.Value + ((b.Value - a.Value) * ((t - a.Time) / len));
            }
        }

        return last.Value;
    }


    private static float Repeat(float t, float length) => Math.Clamp(t - (MathF.Floor(t / length) * length), 0f, length);

    private static float PingPong(float t, float length)
    {
        var u = Repeat(t, length * 2f);
        return length - MathF.Abs(u - length);
    }
}

/// <summary>A colour key of a <see cref="Gradient"/>: red, green and blue (0 to 1) at a time (0 to 1).</summary>
public readonly record struct GradientColorKey(Vector3 Color, float Time);

/// <summary>An alpha key of a <see cref="Gradient"/>: opacity (0 to 1) at a time (0 to 1).</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>
/// A colour over time 0 to 1: colour and alpha keys, each blended linearly between its neighbours and
/// held beyond the outer keys. Without colour keys the colour is white; without alpha keys it is opaque.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = [];
    private GradientAlphaKey[] alphaKeys = [];

    public IReadOnlyList<GradientColorKey> ColorKeys => colorKeys;

    public IReadOnlyList<GradientAlphaKey> AlphaKeys => alphaKeys;

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = (GradientColorKey[])colors.Clone();
        alphaKeys = (GradientAlphaKey[])alphas.Clone();
        Array.Sort(colorKeys, static (a, b) => a.Time.CompareTo(b.Time));
        Array.Sort(alphaKeys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The colour with its alpha at <paramref name="time"/>.</summary>
    public Vector4 Evaluate(float time)
    {
        var rgb = Vector3.One;
        if (colorKeys.Length > 0)
        {
            rgb = colorKeys[^1].Color;
            if (time <= colorKeys[0].Time || float.IsNaN(time))
            {
                rgb = colorKeys[0].Color;
            }
            else
            {
                for (var i = 1; i < colorKeys.Length; i++)
                {
                    var b = colorKeys[i];
                    if (time <= b.Time)
                    {
                        var a = colorKeys[i - 1];
                        var len = b.Time - a.Time;
                        rgb = len <= 0f ? b.Color : Vector3.Lerp(a.Color, b.Color, (time - a.Time) / len);
                        break;
                    }
                }
            }
        }

        var alpha = 1f;
        if (alphaKeys.Length > 0)
        {
            alpha = alphaKeys[^1].Alpha;
            if (time <= alphaKeys[0].Time || float.IsNaN(time))
            {
                alpha = alphaKeys[0].Alpha;
            }
            else
            {
                for (var i = 1; i < alphaKeys.Length; i++)
                {
                    var b = alphaKeys[i];
                    if (time <= b.Time)
                    {
                        var a = alphaKeys[i - 1];
                        var len = b.Time - a.Time;
                        alpha = len <= 0f ? b.Alpha : a.Alpha + ((b.Alpha - a.Alpha) * ((time - a.Time) / len));
                        break;
                    }
                }
            }
        }

        return new Vector4(rgb, alpha);
    }

    /// <summary>A colour as the game prints it: "RGBA(0.750, 0.000, 0.250, 0.750)".</summary>
    public static string Format(Vector4 c) =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({c.X:F3}, {c.Y:F3}, {c.Z:F3}, {c.W:F3})");
}
