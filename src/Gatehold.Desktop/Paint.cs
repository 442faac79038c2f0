namespace Gatehold.Desktop;

/// <summary>Colour conversions between the game's 0..1 colours and the window's bytes.</summary>
internal static class Paint
{
    /// <summary>The dark ink of outlines and rims.</summary>
    public static readonly Vector4 Ink = new(0.169f, 0.176f, 0.259f, 1f);

    public static readonly Color ShadowColor = new(0, 0, 0, 255);

    public static Color ToColor(Vector4 c) => new(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W));

    public static Color ToColor(Vector4 c, float alphaScale) => new(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W * alphaScale));

    public static Color WithAlpha(Color c, float alpha) => new(c.R, c.G, c.B, ToByte(alpha));

    /// <summary>The look of a control that cannot be used now: mostly grey and a little darker.</summary>
    public static Vector4 Greyed(Vector4 c)
    {
        var lum = (c.X * 0.3f) + (c.Y * 0.59f) + (c.Z * 0.11f);
        var grey = new Vector3(0.62f, 0.64f, 0.69f) * (0.75f + (lum * 0.35f));
        var rgb = Vector3.Lerp(new Vector3(c.X, c.Y, c.Z), grey, 0.88f);
        return new Vector4(rgb, c.W);
    }

    public static Vector4 Darker(Vector4 c, float by) => new(c.X * (1f - by), c.Y * (1f - by), c.Z * (1f - by), c.W);

    public static float Luminance(Vector4 c) => (c.X * 0.3f) + (c.Y * 0.59f) + (c.Z * 0.11f);

    /// <summary>A filled disc with as many sides as its size needs for the sides not to show: a side's
    /// middle lies at most a quarter pixel inside the true circle (small discs need far fewer than 36).</summary>
    public static void Disc(Vector2 center, float radius, Color c) =>
        Raylib.DrawCircleSector(center, radius, 0f, 360f, DiscSides(radius), c);

    /// <summary>An even number of sides, 8 to 36, for a disc of the radius in pixels.</summary>
    public static int DiscSides(float radius)
    {
        if (radius <= 0.5f)
        {
            return 8;
        }

        var step = 2f * MathF.Acos(1f - (0.25f / radius));
        var sides = (int)MathF.Ceiling(2f * MathF.PI / step);
        return Math.Clamp(sides + (sides & 1), 8, 36);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);
}
