namespace Gatehold.Desktop;

/// <summary>A monitor's place and size in screen pixels.</summary>
internal readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Keeps the window on its monitor: a saved place or an asked size that does not fit is moved onto the
/// monitor and, when too large, shrunk to the largest 9:16 window that fits (the game's own shape, so no
/// bars), leaving room for the title bar above it and a task bar below.
/// </summary>
internal static class WindowFit
{
    /// <summary>The title bar above the window's client area.</summary>
    public const int TitleBar = 32;

    /// <summary>A task bar or dock at the monitor's bottom.</summary>
    public const int TaskBar = 48;

    public static WindowPlace Fit(WindowPlace want, MonitorArea monitor)
    {
        if (monitor.Width <= 0 || monitor.Height <= 0)
        {
            return want;
        }

        var maxW = monitor.Width;
        var maxH = Math.Max(160, monitor.Height - TitleBar - TaskBar);
        int w = want.Width, h = want.Height;
        if (w > maxW || h > maxH)
        {
            h = Math.Min(maxH, maxW * 16 / 9);
            w = h * 9 / 16;
        }

        var x = Math.Clamp(want.X, monitor.X, Math.Max(monitor.X, monitor.X + monitor.Width - w));
        var y = Math.Clamp(want.Y, monitor.Y + TitleBar, Math.Max(monitor.Y + TitleBar, monitor.Y + monitor.Height - TaskBar - h));
        return new WindowPlace(x, y, w, h);
    }
}
