namespace Gatehold.Desktop;

/// <summary>The game's portrait view inside the window, in window pixels (origin top-left, y down).</summary>
internal readonly record struct ViewRect(int X, int Y, int Width, int Height)
{
    /// <summary>The largest 9:16 rectangle centred in a window of the given size; the rest is black bars.</summary>
    public static ViewRect Letterbox(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w, h;
        if ((long)windowWidth * 16 > (long)windowHeight * 9)
        {
            h = windowHeight;
            w = Math.Max(1, (int)MathF.Round(windowHeight * 9f / 16f));
        }
        else
        {
            w = windowWidth;
            h = Math.Max(1, (int)MathF.Round(windowWidth * 16f / 9f));
        }

        return new ViewRect((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window position as a game screen point (pixels of the view from its bottom-left).</summary>
    public Vector2 WindowToGame(Vector2 window) => new(window.X - X, Y + Height - window.Y);

    /// <summary>A game screen point (from the view's bottom-left) as a window position.</summary>
    public Vector2 GameToWindow(float x, float y) => new(X + x, Y + Height - y);

    public bool Contains(Vector2 window) => window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
