namespace Gatehold.Desktop;

/// <summary>
/// What the window shows around the game's portrait view when the window is wider (or taller) than 9:16:
/// the scene's sky colour, darkened into a dusk gradient, laid with faint castle-wall masonry, and a soft
/// shadow where it meets the view. Draws nothing when the view fills the window.
/// </summary>
internal static class Backdrop
{
    private const int BrickHeight = 28;
    private const int BrickWidth = 56;
    private const int Shadow = 28;

    public static void Draw(Vector4 sky, ViewRect view)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        Raylib.ClearBackground(Color.Black);
        if (view.X <= 0 && view.Y <= 0)
        {
            return;
        }

        var top = Paint.ToColor(Paint.Darker(sky with { W = 1f }, 0.55f));
        var bottom = Paint.ToColor(Paint.Darker(sky with { W = 1f }, 0.8f));
        Raylib.DrawRectangleGradientV(0, 0, w, h, top, bottom);
        var mortar = new Color(0, 0, 0, 46);
        var light = new Color(255, 255, 255, 14);
        if (view.X > 0)
        {
            Masonry(0, view.X, h, mortar, light);
            Masonry(view.X + view.Width, w - (view.X + view.Width), h, mortar, light);
            Raylib.DrawRectangleGradientH(view.X - Shadow, 0, Shadow, h, new Color(0, 0, 0, 0), new Color(0, 0, 0, 120));
            Raylib.DrawRectangleGradientH(view.X + view.Width, 0, Shadow, h, new Color(0, 0, 0, 120), new Color(0, 0, 0, 0));
        }

        if (view.Y > 0)
        {
            Raylib.DrawRectangleGradientV(0, view.Y - Shadow, w, Shadow, new Color(0, 0, 0, 0), new Color(0, 0, 0, 120));
            Raylib.DrawRectangleGradientV(0, view.Y + view.Height, w, Shadow, new Color(0, 0, 0, 120), new Color(0, 0, 0, 0));
        }
    }

    /// <summary>Courses of bricks over a strip of the window, every other course shifted by half a brick.</summary>
    private static void Masonry(int x, int width, int height, Color mortar, Color light)
    {
        if (width <= 0)
        {
            return;
        }

        for (var row = 0; row * BrickHeight < height; row++)
        {
            var y = row * BrickHeight;
            Raylib.DrawRectangle(x, y, width, 2, mortar);
            Raylib.DrawRectangle(x, y + 2, width, 1, light);
            var shift = row % 2 == 0 ? 0 : BrickWidth / 2;
            for (var bx = x - shift; bx < x + width; bx += BrickWidth)
            {
                if (bx > x)
                {
                    Raylib.DrawRectangle(bx, y, 2, BrickHeight, mortar);
                }
            }
        }
    }
}
