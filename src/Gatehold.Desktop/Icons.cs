/*
 * Draws one named icon into a rectangle, at once and with no state kept between calls, so it
 * belongs inside a frame that is being drawn. Draw turns the rectangle into a centre and a half
 * size, then picks by name: a shape from IconShapes, a few raylib primitives, a glyph, or a ready
 * picture from TurretThumbnails. Where a chest or turret picture is not to be had, a simple
 * drawing takes its place, for turrets through the private Turret method. Names that match no case
 * go on to PictureIcons.
 */
namespace Gatehold.Desktop;

/// <summary>The small pictures a <see cref="UiImage"/> can name in its <c>Icon</c>. Unknown names draw nothing.</summary>
internal static class Icons
{
    /// <summary>
    /// Pictures with colours of their own get just the alpha of c, so a caller can fade them but
    /// not recolour them; the plain marks and a turret's head take the whole colour.
    /// </summary>
    public static void Draw(string name, Rectangle r, Color c, TextRenderer text)
    {
        var center = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
        // Half the short side keeps a shape's proportions in a box that is not square: a box of 40
        // by 20 gives s = 10, so a shape from -s to s is 20 wide and sits in the middle.
        var s = MathF.Min(r.Width, r.Height) * 0.5f;
        switch (name)
        {
            case "flame":
                IconShapes.Flame(center, s, c.A);
                break;
            case "stall":
                IconShapes.Stall(center, s, c.A);
                break;
            case "arrow.up":
                IconShapes.UpArrow(center, s, c.A);
                break;
            case "ad":
                IconShapes.Ad(center, s, c);
                break;
            case "play":
                // Points to the right; the library wants the corners counter-clockwise on screen.
                Raylib.DrawTriangle(center + new Vector2(-0.45f * s, -0.55f * s), center + new Vector2(-0.45f * s, 0.55f * s), center + new Vector2(0.6f * s, 0f), c);
                break;
            case "plus":
                Raylib.DrawRectangleRec(new Rectangle(center.X - (0.6f * s), center.Y - (0.14f * s), 1.2f * s, 0.28f * s), c);
                Raylib.DrawRectangleRec(new Rectangle(center.X - (0.14f * s), center.Y - (0.6f * s), 0.28f * s, 1.2f * s), c);
                break;
            case "close":
                Raylib.DrawLineEx(center + new Vector2(-0.5f * s, -0.5f * s), center + new Vector2(0.5f * s, 0.5f * s), 0.25f * s, c);
                Raylib.DrawLineEx(center + new Vector2(-0.5f * s, 0.5f * s), center + new Vector2(0.5f * s, -0.5f * s), 0.25f * s, c);
                break;
            case "coin":
                IconShapes.Coin(center, s, c.A);
                break;
            case "diamond":
                IconShapes.Diamond(center, s, c.A);
                break;
            case "lock":
                // Angles run clockwise on screen from the right, so 180 to 360 is the upper half
                // ring. Its centre lies on the top edge of the body, both at -0.2s, so the
                // shackle's ends meet the body.
                Raylib.DrawRing(center + new Vector2(0f, -0.2f * s), 0.3f * s, 0.45f * s, 180f, 360f, 16, c);
                Raylib.DrawRectangleRounded(new Rectangle(center.X - (0.6f * s), center.Y - (0.2f * s), 1.2f * s, 0.9f * s), 0.3f, 6, c);
                break;
            case "star":
                IconShapes.GoldStar(center, s, c.A);
                break;
            case "heart":
                text.Draw("\u2665", r, s * 1.6f, TextAlign.Center, c);
                break;
            case "check":
                text.Draw("\u2714", r, s * 1.5f, TextAlign.Center, c);
                break;
            case "crosshair":
                Raylib.DrawRing(center, 0.45f * s, 0.6f * s, 0f, 360f, 32, c);
                Raylib.DrawRectangleRec(new Rectangle(center.X - (0.8f * s), center.Y - (0.08f * s), 1.6f * s, 0.16f * s), c);
                Raylib.DrawRectangleRec(new Rectangle(center.X - (0.08f * s), center.Y - (0.8f * s), 0.16f * s, 1.6f * s), c);
                break;
            case "flag":
                Raylib.DrawRectangleRec(new Rectangle(center.X - (0.5f * s), center.Y - (0.9f * s), 0.12f * s, 1.8f * s), new Color(90, 60, 40, (int)c.A));
                // The cloth starts at -0.38s, the right edge of the pole (-0.5s + 0.12s). The
                // corners go top, bottom, tip, the winding DrawTriangle fills.
                Raylib.DrawTriangle(center + new Vector2(-0.38f * s, -0.9f * s), center + new Vector2(-0.38f * s, -0.1f * s), center + new Vector2(0.7f * s, -0.5f * s), c);
                break;
            case "map.scene":
                TurretThumbnails.Current?.DrawMap(r, c);
                break;
            case "chest.closed" or "chest.open":
                // Comparing with true covers two cases at once: no current thumbnails (the call
                // yields null) and a DrawChest that returns false. Both lead to the plain box with
                // a gold lock, which looks the same for open and closed.
                if (TurretThumbnails.Current?.DrawChest(name, r, c) != true)
                {
                    Raylib.DrawRectangleRounded(new Rectangle(center.X - (0.8f * s), center.Y - (0.5f * s), 1.6f * s, 1.1f * s), 0.25f, 6, new Color(140, 84, 40, (int)c.A));
                    Raylib.DrawRectangleRec(new Rectangle(center.X - (0.12f * s), center.Y - (0.2f * s), 0.24f * s, 0.3f * s), new Color(255, 200, 61, (int)c.A));
                }

                break;
            // This case must stay above the one for single-digit turret names, since cases are
            // tried in order and a name that fits both is meant for the thumbnails.
            case var picture when picture.StartsWith(TurretThumbnails.Prefix, StringComparison.Ordinal):
                // NumberStyles.None takes bare digits, so a sign, a space, an empty rest or a
                // number too large for int fails the parse, and then nothing is drawn, not even
                // the fallback.
                if (int.TryParse(picture.AsSpan(TurretThumbnails.Prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var level)
                    && TurretThumbnails.Current?.Draw(level, r, c) != true)
                {
                    // The clamp keeps the catalog lookups within 1 to Levels, so level 0 is drawn
                    // like level 1. The colour is the catalog's own, with the alpha of c so that
                    // fading still works.
                    var own = Paint.ToColor(Gatehold.Kit.TurretCatalog.Color(Math.Clamp(level, 1, Gatehold.Kit.TurretCatalog.Levels)));
                    Turret(Gatehold.Kit.TurretCatalog.Family(Math.Clamp(level, 1, Gatehold.Kit.TurretCatalog.Levels)), center, s, own with { A = c.A });
                }

                break;
            // Six letters and one character make the length of 7. The last character becomes the
            // family by its distance from '0', so "turret3" gives 3; a character that is no digit
            // gives a number outside 0 to 9 and ends in Turret's default branch.
            case var turret when turret.StartsWith("turret", StringComparison.Ordinal) && turret.Length == 7:
                Turret(turret[6] - '0', center, s, c);
                break;
            default:
                PictureIcons.Draw(name, r, c);
                break;
        }
    }

    /// <summary>A turret seen from the side: a dark base, a head in the turret's colour and its family's barrels.</summary>
    private static void Turret(int family, Vector2 center, float s, Color c)
    {
        // Each channel falls to 45 percent and the cast drops the fraction, so 255 becomes 114.
        // The alpha stays whole, so base and head fade together.
        var dark = new Color((int)(c.R * 0.45f), (int)(c.G * 0.45f), (int)(c.B * 0.45f), (int)c.A);
        var metal = new Color(64, 66, 76, (int)c.A);
        Raylib.DrawRectangleRounded(new Rectangle(center.X - (0.7f * s), center.Y + (0.35f * s), 1.4f * s, 0.45f * s), 0.3f, 6, dark);
        var head = new Rectangle(center.X - (0.5f * s), center.Y - (0.35f * s), 1f * s, 0.75f * s);
        // Family 5 has a round head with a mast and a ball on its tip, so it is finished here,
        // before the boxy head the other families share is drawn.
        if (family == 5)
        {
            Paint.Disc(center + new Vector2(0f, 0.02f * s), 0.45f * s, c);
            Raylib.DrawRectangleRec(new Rectangle(center.X - (0.1f * s), center.Y - (0.85f * s), 0.2f * s, 0.5f * s), metal);
            Paint.Disc(center + new Vector2(0f, -0.85f * s), 0.22f * s, new Color(180, 215, 255, (int)c.A));
            return;
        }

        Raylib.DrawRectangleRounded(head, 0.35f, 6, c);
        switch (family)
        {
            // The barrels start at 0.4s while the head ends at 0.5s; the overlap leaves no gap at
            // the head's rounded corners.
            case 0:
                Raylib.DrawRectangleRec(new Rectangle(center.X + (0.4f * s), center.Y - (0.12f * s), 0.5f * s, 0.2f * s), metal);
                break;
            case 1:
                Raylib.DrawRectangleRec(new Rectangle(center.X + (0.4f * s), center.Y - (0.22f * s), 0.5f * s, 0.14f * s), metal);
                Raylib.DrawRectangleRec(new Rectangle(center.X + (0.4f * s), center.Y + (0.02f * s), 0.5f * s, 0.14f * s), metal);
                break;
            case 2:
                Raylib.DrawRectangleRec(new Rectangle(center.X + (0.4f * s), center.Y - (0.2f * s), 0.5f * s, 0.32f * s), metal);
                // A band near the muzzle in the head's colour, 0.06s taller than the barrel above
                // and below.
                Raylib.DrawRectangleRec(new Rectangle(center.X + (0.72f * s), center.Y - (0.26f * s), 0.08f * s, 0.44f * s), c);
                break;
            case 3:
                Raylib.DrawTriangle(center + new Vector2(0.45f * s, -0.3f * s), center + new Vector2(0.45f * s, -0.05f * s), center + new Vector2(0.95f * s, -0.18f * s), new Color(235, 235, 220, (int)c.A));
                Raylib.DrawTriangle(center + new Vector2(0.45f * s, 0.02f * s), center + new Vector2(0.45f * s, 0.27f * s), center + new Vector2(0.95f * s, 0.15f * s), new Color(235, 235, 220, (int)c.A));
                break;
            // Family 4 and every number without a case land here: a thin barrel in the turret's
            // own colour and a pale disc on the head.
            default:
                Raylib.DrawRectangleRec(new Rectangle(center.X + (0.4f * s), center.Y - (0.06f * s), 0.55f * s, 0.1f * s), c);
                Paint.Disc(center + new Vector2(0.05f * s, 0f), 0.18f * s, new Color(150, 240, 255, (int)c.A));
                break;
        }
    }
}
