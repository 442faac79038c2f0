namespace Gatehold.Desktop;

/// <summary>The small pictures a <see cref="UiImage"/> can name in its <c>Icon</c>. Unknown names draw nothing.</summary>
internal static class Icons
{
    public static void Draw(string name, Rectangle r, Color c, TextRenderer text)
    {
        var center = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
        var s = MathF.Min(r.Width, r.Height) * 0.5f;
        switch (name)
        {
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
        }
    }
}
