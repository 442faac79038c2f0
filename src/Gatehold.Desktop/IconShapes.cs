namespace Gatehold.Desktop;

/// <summary>
/// The drawn pictures of the game's money and marks (coin, diamond, star, advertisement, play), each with
/// the dark rim the cards and buttons have, so they read as objects rather than dots. Sizes are parts of
/// <c>s</c>, half the short side of the icon's box.
/// </summary>
internal static class IconShapes
{
    private static readonly Color InkRgb = Paint.ToColor(Paint.Ink);

    /// <summary>A filled triangle whatever the order of its corners (the library fills only one winding).</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0f)
        {
            Raylib.DrawTriangle(a, c, b, color);
        }
        else
        {
            Raylib.DrawTriangle(a, b, c, color);
        }
    }

    public static Color Ink(int alpha) => new(InkRgb.R, InkRgb.G, InkRgb.B, (byte)alpha);

    /// <summary>A gold coin: dark rim, a darker edge, the face with a raised ring and a star stamped in it, a shine.</summary>
    public static void Coin(Vector2 o, float s, int a)
    {
        Paint.Disc(o, 0.9f * s, Ink(a));
        Paint.Disc(o + new Vector2(0f, 0.06f * s), 0.8f * s, new Color(201, 128, 20, a));
        Paint.Disc(o - new Vector2(0f, 0.04f * s), 0.76f * s, new Color(255, 200, 61, a));
        Raylib.DrawRing(o - new Vector2(0f, 0.04f * s), 0.5f * s, 0.6f * s, 0f, 360f, 32, new Color(232, 160, 30, a));
        Star(o - new Vector2(0f, 0.04f * s), 0.34f * s, 0.15f * s, new Color(232, 160, 30, a));
        Raylib.DrawCircleSector(o - new Vector2(0f, 0.04f * s), 0.68f * s, 200f, 250f, 8, new Color(255, 247, 210, (int)(a * 0.7f)));
    }

    /// <summary>A cut gem: a table and crown of light facets over a pavilion of darker ones, with a rim and a glint.</summary>
    public static void Diamond(Vector2 o, float s, int a)
    {
        Vector2 P(float x, float y) => o + new Vector2(x * s, y * s);
        var rim = 0.13f;
        Gem(P(-0.85f - rim, -0.28f), P(-0.45f, -0.72f - rim), P(0.45f, -0.72f - rim), P(0.85f + rim, -0.28f), P(0f, 0.85f + (rim * 1.6f)), Ink(a));
        var light = new Color(191, 243, 255, a);
        var mid = new Color(63, 208, 245, a);
        var deep = new Color(22, 150, 205, a);
        var deepest = new Color(15, 112, 170, a);

        // Crown: the table in the middle, a facet each side.
        Triangle(P(-0.85f, -0.28f), P(-0.45f, -0.72f), P(-0.3f, -0.28f), mid);
        Triangle(P(-0.45f, -0.72f), P(0.45f, -0.72f), P(-0.3f, -0.28f), light);
        Triangle(P(0.45f, -0.72f), P(0.3f, -0.28f), P(-0.3f, -0.28f), light);
        Triangle(P(0.45f, -0.72f), P(0.85f, -0.28f), P(0.3f, -0.28f), mid);

        // Pavilion: three facets down to the point.
        Triangle(P(-0.85f, -0.28f), P(-0.3f, -0.28f), P(0f, 0.85f), deep);
        Triangle(P(-0.3f, -0.28f), P(0.3f, -0.28f), P(0f, 0.85f), mid);
        Triangle(P(0.3f, -0.28f), P(0.85f, -0.28f), P(0f, 0.85f), deepest);
        Triangle(P(-0.28f, -0.62f), P(-0.1f, -0.62f), P(-0.36f, -0.4f), new Color(255, 255, 255, (int)(a * 0.85f)));
    }

    private static void Gem(Vector2 left, Vector2 topLeft, Vector2 topRight, Vector2 right, Vector2 point, Color c)
    {
        Triangle(left, topLeft, point, c);
        Triangle(topLeft, topRight, point, c);
        Triangle(topRight, right, point, c);
    }

    /// <summary>A five-pointed star of the given outer and inner radius, point up.</summary>
    public static void Star(Vector2 o, float outer, float inner, Color c)
    {
        var prev = Vector2.Zero;
        for (var i = 0; i <= 10; i++)
        {
            var k = i % 10;
            var angle = (-MathF.PI / 2f) + (k * MathF.PI / 5f);
            var radius = k % 2 == 0 ? outer : inner;
            var p = o + new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
            if (i > 0)
            {
                Triangle(o, prev, p, c);
            }

            prev = p;
        }
    }

    /// <summary>A gold star with a dark rim and a lighter heart.</summary>
    public static void GoldStar(Vector2 o, float s, int a)
    {
        Star(o + new Vector2(0f, 0.04f * s), 1f * s, 0.5f * s, Ink(a));
        Star(o + new Vector2(0f, 0.06f * s), 0.82f * s, 0.38f * s, new Color(232, 150, 25, a));
        Star(o, 0.8f * s, 0.36f * s, new Color(255, 200, 61, a));
        Star(o + new Vector2(-0.05f * s, -0.06f * s), 0.42f * s, 0.2f * s, new Color(255, 233, 150, a));
    }

    /// <summary>A rounded play triangle in the given colour, with a dark rim.</summary>
    public static void Play(Vector2 o, float s, Color c)
    {
        var rim = 0.16f * s;
        Triangle(o + new Vector2(-0.5f * s - rim, -0.62f * s - (rim * 1.3f)), o + new Vector2(-0.5f * s - rim, 0.62f * s + (rim * 1.3f)), o + new Vector2(0.68f * s + (rim * 1.6f), 0f), Ink(c.A));
        Triangle(o + new Vector2(-0.5f * s, -0.62f * s), o + new Vector2(-0.5f * s, 0.62f * s), o + new Vector2(0.68f * s, 0f), c);
    }

    /// <summary>The mark of a control that shows an advertisement: a little screen with a play triangle.</summary>
    public static void Ad(Vector2 o, float s, Color c)
    {
        var body = new Rectangle(o.X - (0.85f * s), o.Y - (0.62f * s), 1.7f * s, 1.24f * s);
        var rim = 0.12f * s;
        Raylib.DrawRectangleRounded(new Rectangle(body.X - rim, body.Y - rim, body.Width + (2f * rim), body.Height + (2f * rim)), 0.4f, 6, Ink(c.A));
        Raylib.DrawRectangleRounded(body, 0.35f, 6, c);
        var t = new Color(InkRgb.R, InkRgb.G, InkRgb.B, c.A);
        Triangle(o + new Vector2(-0.25f * s, -0.33f * s), o + new Vector2(-0.25f * s, 0.33f * s), o + new Vector2(0.36f * s, 0f), t);
    }

    /// <summary>A flame: a dark rim, a red-orange body with a tongue each side, a yellow heart and a pale core.</summary>
    public static void Flame(Vector2 o, float s, int a)
    {
        FlameLayer(o, s, 1f, 0.14f, Ink(a));
        FlameLayer(o, s, 1f, 0f, new Color(232, 72, 40, a));
        FlameLayer(o + new Vector2(0f, 0.2f * s), s, 0.62f, 0f, new Color(255, 170, 40, a));
        FlameLayer(o + new Vector2(0f, 0.38f * s), s, 0.32f, 0f, new Color(255, 240, 170, a));
    }

    // One layer of the flame, k times the full size, grown by rim (parts of s) for the dark edge.
    private static void FlameLayer(Vector2 o, float s, float k, float rim, Color c)
    {
        Teardrop(o + new Vector2(0f, 0.3f * s * k), (0.52f * k * s) + (rim * s), o + new Vector2(0.04f * s * k, (-0.92f * k * s) - (rim * 1.6f * s)), c);
        if (k < 1f)
        {
            return;
        }

        Teardrop(o + new Vector2(-0.4f * s, 0.32f * s), (0.24f + rim) * s, o + new Vector2(-0.62f * s - (rim * s), -0.3f * s - (rim * 1.6f * s)), c);
        Teardrop(o + new Vector2(0.4f * s, 0.36f * s), (0.2f + rim) * s, o + new Vector2(0.6f * s + (rim * s), -0.14f * s - (rim * 1.6f * s)), c);
    }

    /// <summary>A disc drawn out to a point: the disc and the triangle between the point and the disc's tangents.</summary>
    private static void Teardrop(Vector2 center, float radius, Vector2 tip, Color c)
    {
        Paint.Disc(center, radius, c);
        var toTip = tip - center;
        var d = toTip.Length();
        if (d <= radius)
        {
            return;
        }

        var dir = toTip / d;
        var side = new Vector2(-dir.Y, dir.X);
        var along = radius * radius / d;
        var across = radius * MathF.Sqrt(1f - (radius * radius / (d * d)));
        Triangle(tip, center + (dir * along) + (side * across), center + (dir * along) - (side * across), c);
        Triangle(center + (dir * along) + (side * across), center + (dir * along) - (side * across), center, c);
    }

    /// <summary>A market stall: a striped awning with a scalloped edge over a wooden counter on two posts.</summary>
    public static void Stall(Vector2 o, float s, int a)
    {
        Rectangle R(float x, float y, float w, float h) => new(o.X + (x * s), o.Y + (y * s), w * s, h * s);
        var rim = 0.11f;
        var wood = new Color(160, 100, 50, a);
        var woodDark = new Color(110, 66, 34, a);
        var red = new Color(232, 72, 85, a);
        var cream = new Color(255, 247, 232, a);

        // Rim: the counter, the posts and the awning with its scallops.
        Raylib.DrawRectangleRounded(R(-0.82f - rim, 0.22f - rim, 1.64f + (2f * rim), 0.6f + (2f * rim)), 0.3f, 6, Ink(a));
        Raylib.DrawRectangleRec(R(-0.72f - rim, -0.3f, 0.16f + (2f * rim), 0.6f), Ink(a));
        Raylib.DrawRectangleRec(R(0.56f - rim, -0.3f, 0.16f + (2f * rim), 0.6f), Ink(a));
        Raylib.DrawRectangleRounded(R(-0.95f - rim, -0.85f - rim, 1.9f + (2f * rim), 0.5f + (2f * rim)), 0.3f, 6, Ink(a));
        const int stripes = 5;
        var w = 1.9f / stripes;
        for (var i = 0; i < stripes; i++)
        {
            Paint.Disc(o + new Vector2((-0.95f + ((i + 0.5f) * w)) * s, -0.35f * s), ((w * 0.5f) + rim) * s, Ink(a));
        }

        // Posts and counter: planks with a lighter top.
        Raylib.DrawRectangleRec(R(-0.72f, -0.3f, 0.16f, 0.6f), woodDark);
        Raylib.DrawRectangleRec(R(0.56f, -0.3f, 0.16f, 0.6f), woodDark);
        Raylib.DrawRectangleRounded(R(-0.82f, 0.22f, 1.64f, 0.6f), 0.3f, 6, wood);
        Raylib.DrawRectangleRec(R(-0.82f, 0.22f, 1.64f, 0.14f), new Color(214, 150, 84, a));
        Raylib.DrawRectangleRec(R(-0.3f, 0.46f, 0.6f, 0.06f), woodDark);

        // Awning: stripes, each ending in a scallop of its own colour.
        for (var i = 0; i < stripes; i++)
        {
            var c = i % 2 == 0 ? red : cream;
            var x = -0.95f + (i * w);
            Raylib.DrawRectangleRec(R(x, -0.85f, w, 0.5f), c);
            Raylib.DrawCircleSector(o + new Vector2((x + (w * 0.5f)) * s, -0.35f * s), w * 0.5f * s, 0f, 180f, 10, c);
        }

        Raylib.DrawRectangleRec(R(-0.95f, -0.85f, 1.9f, 0.1f), new Color(255, 255, 255, (int)(a * 0.35f)));
    }

    /// <summary>An upward arrow in gold with a dark rim and a light left side.</summary>
    public static void UpArrow(Vector2 o, float s, int a)
    {
        Vector2 P(float x, float y) => o + new Vector2(x * s, y * s);
        var rim = 0.14f;
        Triangle(P(0f, -0.95f - (rim * 1.6f)), P(-0.85f - (rim * 1.7f), 0.05f + rim), P(0.85f + (rim * 1.7f), 0.05f + rim), Ink(a));
        Raylib.DrawRectangleRounded(new Rectangle(o.X - ((0.36f + rim) * s), o.Y - (0.1f * s), (0.72f + (2f * rim)) * s, (1f + rim) * s), 0.3f, 6, Ink(a));
        var gold = new Color(255, 200, 61, a);
        var shade = new Color(222, 150, 25, a);
        Raylib.DrawRectangleRec(new Rectangle(o.X - (0.36f * s), o.Y - (0.05f * s), 0.72f * s, 0.95f * s), shade);
        Raylib.DrawRectangleRec(new Rectangle(o.X - (0.36f * s), o.Y - (0.05f * s), 0.36f * s, 0.95f * s), gold);
        Triangle(P(0f, -0.95f), P(-0.85f, 0.05f), P(0f, 0.05f), gold);
        Triangle(P(0f, -0.95f), P(0f, 0.05f), P(0.85f, 0.05f), shade);
        Triangle(P(0f, -0.7f), P(-0.5f, -0.12f), P(-0.3f, -0.12f), new Color(255, 238, 160, a));
    }
}
