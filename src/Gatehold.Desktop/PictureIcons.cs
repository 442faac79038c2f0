/*
 * Builds each picture from a few flat raylib shapes, chosen by name. Draw wraps the target
 * rectangle in a Pen, which turns the icon's own units into window pixels and gives every shape
 * the same alpha, and then either calls a helper such as Hero or Shirt or places the shapes
 * itself. Shapes are painted in the order written, so a later one covers an earlier one and
 * reordering them changes the picture. Nothing is kept between calls.
 */
namespace Gatehold.Desktop;

/// <summary>
/// The larger pictures an image can name: the hero, the tutorial's hands and the icons of the hero's
/// equipment ("item.weapon.2" ...). Each is drawn in its own colours; only the image's alpha is taken.
/// Points are given in units of half the icon's size from its centre, y down.
/// </summary>
internal static class PictureIcons
{
    /// <summary>
    /// Returns false, with nothing drawn, for a name that is not a picture here, so the caller can
    /// tell the two cases apart. Only the alpha of the colour passed in is used.
    /// </summary>
    public static bool Draw(string name, Rectangle r, Color c)
    {
        // The shorter side sets the scale, so a picture keeps its proportions and sits centred in
        // a rectangle that is not square: 64 by 48 pixels at (0, 0) gives the centre (32, 24) and
        // a unit of 24 pixels.
        var p = new Pen(new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f)), MathF.Min(r.Width, r.Height) * 0.5f, c.A);
        switch (name)
        {
            case "hero":
                Hero(p);
                return true;
            case "hand.up":
                Hand(p, 1f);
                return true;
            case "hand.down":
                Hand(p, -1f);
                return true;
        }

        // From here on the name counts as known: whatever starts with this prefix draws something
        // and returns true, if only the grey disc of the default case.
        if (!name.StartsWith("item.", StringComparison.Ordinal))
        {
            return false;
        }

        switch (name)
        {
            // Weapons.
            case "item.weapon.0":
                p.Box(-0.1f, -0.05f, 1.2f, 0.32f, 0x4A4E57);
                p.Box(-0.35f, 0.28f, 0.26f, 0.5f, 0x6B4A2F);
                p.Box(0.55f, -0.05f, 0.22f, 0.18f, 0x2B2D33);
                break;
            case "item.weapon.1":
                p.Line(-0.75f, 0.1f, 0.75f, 0.1f, 0.14f, 0x7A5230);
                p.Line(-0.1f, -0.65f, -0.1f, 0.85f, 0.12f, 0x5C3B20);
                // The two thin lines run from the ends of the upright to one point at (0.55, 0.1),
                // which is the middle of the arrowhead's base; move them together.
                p.Line(-0.1f, -0.65f, 0.55f, 0.1f, 0.04f, 0xE8E2D0);
                p.Line(-0.1f, 0.85f, 0.55f, 0.1f, 0.04f, 0xE8E2D0);
                p.Tri(0.75f, 0.1f, 0.55f, -0.02f, 0.55f, 0.22f, 0xB0B5BE);
                break;
            case "item.weapon.2":
                p.Box(0.05f, -0.16f, 1.4f, 0.14f, 0x3A3D44);
                p.Box(0.05f, 0.02f, 1.4f, 0.14f, 0x3A3D44);
                p.Box(-0.6f, 0.25f, 0.45f, 0.4f, 0x8A5A2B);
                break;
            case "item.weapon.3":
                p.Box(-0.15f, 0f, 0.9f, 0.36f, 0x7B3FA0);
                p.Circle(0.45f, 0f, 0.26f, 0x6FF3FF);
                p.Circle(0.45f, 0f, 0.12f, 0xFFFFFF);
                p.Box(-0.35f, 0.32f, 0.24f, 0.4f, 0x4A2A66);
                break;

            // Head items.
            case "item.head.0":
                p.Circle(0f, 0.15f, 0.55f, 0xF2CFA8);
                p.Box(0f, -0.12f, 1.14f, 0.2f, 0xD8343B);
                p.Tri(0.5f, -0.12f, 0.85f, 0.05f, 0.75f, -0.3f, 0xD8343B);
                break;
            case "item.head.1":
                p.Circle(0f, 0.05f, 0.62f, 0xA9B0BC);
                p.Box(0f, 0.12f, 0.86f, 0.14f, 0x2B2D33);
                p.Box(0f, -0.62f, 0.12f, 0.35f, 0xD8343B);
                break;
            case "item.head.2":
                p.Box(0f, 0.3f, 1.2f, 0.42f, 0xF4C430);
                // The three points stand on y 0.1, while the band's top edge is at 0.3 - 0.21 =
                // 0.09, so they sink slightly into it and leave no gap.
                p.Tri(-0.6f, 0.1f, -0.6f, -0.55f, -0.2f, 0.1f, 0xF4C430);
                p.Tri(-0.3f, 0.1f, 0f, -0.7f, 0.3f, 0.1f, 0xF4C430);
                p.Tri(0.2f, 0.1f, 0.6f, -0.55f, 0.6f, 0.1f, 0xF4C430);
                p.Circle(0f, 0.3f, 0.1f, 0xD8343B);
                break;
            case "item.head.3":
                p.Tri(-0.55f, 0.45f, 0.2f, -0.85f, 0.55f, 0.45f, 0x3A4FB8);
                p.Box(0f, 0.5f, 1.5f, 0.18f, 0x2D3C8C);
                p.Circle(0.05f, -0.05f, 0.1f, 0xF4C430);
                break;

            // Bags.
            case "item.bag.0":
                p.Line(-0.6f, -0.7f, 0.3f, 0.1f, 0.1f, 0x5C3B20);
                p.Rounded(0.2f, 0.3f, 0.8f, 0.6f, 0x9A6A3A);
                p.Box(0.2f, 0.12f, 0.8f, 0.16f, 0x7A5230);
                break;
            case "item.bag.1":
                p.Rounded(0f, 0.1f, 1.1f, 1.3f, 0x3E7D45);
                p.Rounded(0f, 0.35f, 0.8f, 0.55f, 0x2F6236);
                p.Box(0f, -0.4f, 1.1f, 0.12f, 0x2F6236);
                break;
            case "item.bag.2":
                p.Line(-0.45f, 0.75f, 0.35f, -0.55f, 0.42f, 0x7A5230);
                p.Line(-0.05f, -0.35f, 0.15f, -0.85f, 0.05f, 0xE8E2D0);
                p.Line(0.2f, -0.2f, 0.45f, -0.75f, 0.05f, 0xE8E2D0);
                p.Tri(0.05f, -0.95f, 0.25f, -0.85f, 0.1f, -0.7f, 0xD8343B);
                p.Tri(0.4f, -0.85f, 0.58f, -0.72f, 0.4f, -0.62f, 0xD8343B);
                break;
            case "item.bag.3":
                p.Rounded(-0.3f, 0f, 0.5f, 1.1f, 0x9AA3B0);
                p.Rounded(0.3f, 0f, 0.5f, 1.1f, 0x9AA3B0);
                // The flames start at y 0.55, exactly the lower edge of the two tanks (half of
                // their height 1.1), and point down to 0.95.
                p.Tri(-0.5f, 0.55f, -0.1f, 0.55f, -0.3f, 0.95f, 0xFF9A2E);
                p.Tri(0.1f, 0.55f, 0.5f, 0.55f, 0.3f, 0.95f, 0xFF9A2E);
                break;

            // Clothes.
            case "item.clothes.0":
                Shirt(p, 0x3389CC, 0x23679C);
                break;
            case "item.clothes.1":
                // The shirt goes first because it is the ground for the emblem; drawn after it,
                // the shirt's body would cover the emblem.
                Shirt(p, 0xA9B0BC, 0x6F7784);
                p.Circle(0f, 0.05f, 0.16f, 0xF4C430);
                break;
            case "item.clothes.2":
                Shirt(p, 0xC0392B, 0x8E2A1F);
                p.Box(0f, 0.05f, 0.08f, 0.9f, 0xF4C430);
                break;
            case "item.clothes.3":
                Shirt(p, 0x3E7D45, 0x2F6236);
                p.Tri(-0.5f, -0.55f, 0.5f, -0.55f, 0f, -0.15f, 0x2F6236);
                break;
            default:
                // An item name without a case of its own gets a plain grey disc rather than an
                // empty place.
                p.Circle(0f, 0f, 0.4f, 0x888888);
                break;
        }

        return true;
    }

    private static void Shirt(Pen p, int body, int trim)
    {
        // The body spans x from -0.45 to 0.45, and each sleeve is a triangle whose inner edge lies
        // on that side, so a change of the body's width must be carried over to the sleeves.
        p.Box(0f, 0.1f, 0.9f, 1.1f, body);
        p.Tri(-0.45f, -0.45f, -0.95f, 0.05f, -0.45f, 0.2f, body);
        p.Tri(0.45f, -0.45f, 0.45f, 0.2f, 0.95f, 0.05f, body);
        p.Box(0f, -0.45f, 0.4f, 0.12f, trim);
        p.Box(0f, 0.62f, 0.9f, 0.1f, trim);
    }

    private static void Hero(Pen p)
    {
        p.Rounded(0f, 0.72f, 1.3f, 0.7f, 0x3389CC);
        p.Circle(0f, -0.1f, 0.5f, 0xF2CFA8);
        p.Box(0f, -0.48f, 1.04f, 0.2f, 0xD8343B);
        p.Circle(-0.18f, -0.12f, 0.07f, 0x2B2D42);
        p.Circle(0.18f, -0.12f, 0.07f, 0x2B2D42);
        p.Box(0f, 0.15f, 0.3f, 0.06f, 0x8E2A1F);
    }

    /// <summary>A pointing hand; its fingertip at the top (up) or the bottom (down) of the picture.</summary>
    private static void Hand(Pen p, float up)
    {
        var skin = 0xFFFFFF;
        var line = 0x2B2D42;
        // Only y is multiplied by the sign, so the hand is mirrored top to bottom and the thumb
        // stays on the left. Each part is a dark shape with a smaller light one on top, which
        // leaves a rim: (0.86 - 0.72) / 2 = 0.07 around the palm. The finger comes after the palm
        // so that its rim shows across it.
        p.Rounded(0f, 0.45f * up, 0.86f, 0.9f, line);
        p.Rounded(0f, 0.45f * up, 0.72f, 0.76f, skin);
        p.Rounded(-0.12f, -0.35f * up, 0.32f, 0.95f, line);
        p.Rounded(-0.12f, -0.35f * up, 0.2f, 0.85f, skin);
        p.Rounded(-0.5f, 0.3f * up, 0.3f, 0.5f, line);
        p.Rounded(-0.5f, 0.3f * up, 0.18f, 0.38f, skin);
    }

    /// <summary>
    /// Carries the centre in pixels, the pixels per unit and the shared alpha, so the drawing code
    /// above never handles window coordinates.
    /// </summary>
    private readonly struct Pen(Vector2 center, float s, byte alpha)
    {
        private Vector2 At(float x, float y) => center + new Vector2(x * s, y * s);

        /// <summary>
        /// Splits a 0xRRGGBB number into bytes: 0xF4C430 becomes 244, 196, 48.
        /// </summary>
        private Color Of(int rgb) => new((byte)((rgb >> 16) & 0xFF), (byte)((rgb >> 8) & 0xFF), (byte)(rgb & 0xFF), alpha);

        /// <summary>
        /// The position is the middle of the box, not its corner, so half the size is taken off
        /// before scaling.
        /// </summary>
        public void Box(float x, float y, float w, float h, int rgb) =>
            Raylib.DrawRectangleRec(new Rectangle(center.X + ((x - (w * 0.5f)) * s), center.Y + ((y - (h * 0.5f)) * s), w * s, h * s), Of(rgb));

        public void Rounded(float x, float y, float w, float h, int rgb) =>
            Raylib.DrawRectangleRounded(new Rectangle(center.X + ((x - (w * 0.5f)) * s), center.Y + ((y - (h * 0.5f)) * s), w * s, h * s), 0.45f, 8, Of(rgb));

        public void Circle(float x, float y, float radius, int rgb) => Raylib.DrawCircleV(At(x, y), radius * s, Of(rgb));

        public void Line(float x1, float y1, float x2, float y2, float width, int rgb) => Raylib.DrawLineEx(At(x1, y1), At(x2, y2), width * s, Of(rgb));

        /// <summary>A triangle, its corners in any order (the library wants them counter-clockwise on screen).</summary>
        public void Tri(float x1, float y1, float x2, float y2, float x3, float y3, int rgb)
        {
            var a = At(x1, y1);
            var b = At(x2, y2);
            var c = At(x3, y3);
            // With y pointing down, a positive cross product means the corners run clockwise on
            // screen, and raylib would cull the triangle; swapping two corners turns it round. For
            // (-0.6, 0.1), (-0.6, -0.55), (-0.2, 0.1) it is 0 * 0 - (-0.65 * 0.4) = 0.26 in icon
            // units, so they are swapped.
            var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
            if (cross > 0f)
            {
                (b, c) = (c, b);
            }

            Raylib.DrawTriangle(a, b, c, Of(rgb));
        }
    }
}
