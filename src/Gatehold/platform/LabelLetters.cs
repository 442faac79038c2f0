namespace Gatehold.Platform;

/// <summary>How the window sizes a world label's letters: their height in pixels from the label's size and
/// depth, the rim drawn around them, and their width from the bundled bold font.</summary>
internal static class LabelLetters
{
    /// <summary>The height of the letters in pixels for a label of <paramref name="size"/> world units at
    /// <paramref name="depth"/>, seen with <paramref name="focal"/> pixels of focal length.</summary>
    public static float Pixels(float size, float focal, float depth) => Math.Clamp(size * focal / depth, 12f, 220f);

    /// <summary>The same for the camera's screen.</summary>
    public static float Pixels(Camera cam, float size, float depth) =>
        Pixels(size, cam.PixelHeight * 0.5f / MathF.Tan(cam.FieldOfView * MathF.PI / 360f), depth);

    /// <summary>The width of the rim around letters of this height, in pixels.</summary>
    public static float Rim(float px) => MathF.Max(1.5f, px * 0.08f);

    /// <summary>Width of the letters per pixel of their height: the bundled bold font's advances (the atlases'
    /// widest rounding), with room for any other character.</summary>
    public static float Width(ReadOnlySpan<char> text)
    {
        var w = 0f;
        foreach (var c in text)
        {
            w += c switch
            {
                >= '0' and <= '9' => 0.61f,
                '.' or ',' => 0.34f,
                'K' => 0.68f,
                'M' => 0.86f,
                'B' => 0.66f,
                'T' => 0.59f,
                '-' => 0.36f,
                ' ' => 0.31f,
                _ => 0.9f,
            };
        }

        return w;
    }
}
