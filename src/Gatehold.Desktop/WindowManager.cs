namespace Gatehold.Desktop;

/// <summary>
/// The window as the player left it: size, place and borderless fullscreen come from the player's settings
/// and go back to them when they change and at exit. F11 and Alt+Enter toggle fullscreen. Also the icon
/// and the frame-rate counter.
/// </summary>
internal sealed class WindowManager
{
    private readonly UserSettings settings;
    private readonly string? configDir;
    private readonly UserSettings loaded;
    private string? savedText;

    /// <summary>Where the window's lines go (the game's log once it is open).</summary>
    public GameLog Log { get; set; }

    public WindowManager(UserSettings settings, string? configDir, GameLog log)
    {
        this.settings = settings;
        this.configDir = configDir;
        Log = log;
        // The text of the settings as loaded is made at the first save: writing it here put the serialiser's
        // first use (60-80 ms) before the window opened.
        loaded = settings.Snapshot();
        settings.Changed += Save;
    }

    /// <summary>The size to open the window at: the command line's, else the last one, else the default.</summary>
    public (int Width, int Height) OpeningSize((int Width, int Height)? asked, (int Width, int Height) fallback) =>
        asked ?? (settings.Window is { } w ? (w.Width, w.Height) : fallback);

    /// <summary>Right after the window opened: icon, last place (kept on a monitor), fullscreen.</summary>
    public void Opened()
    {
        WindowIcon.Apply();

        // The last place when it lies on some monitor, else where the window opened; either is moved and
        // shrunk onto that monitor when it does not fit (a size kept from a larger monitor, an asked size).
        var m = Raylib.GetCurrentMonitor();
        var at = Raylib.GetWindowPosition();
        var want = new WindowPlace((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (settings.Window is { } w && MonitorOf(w) is { } kept)
        {
            m = kept;
            want = want with { X = w.X, Y = w.Y };
        }

        var p = Raylib.GetMonitorPosition(m);
        var fit = WindowFit.Fit(want, new MonitorArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m)));
        if (fit.Width != want.Width || fit.Height != want.Height)
        {
            Log.Info($"window: {want.Width}x{want.Height} does not fit the monitor; {fit.Width}x{fit.Height}");
            Raylib.SetWindowSize(fit.Width, fit.Height);
        }

        if (fit.X != (int)at.X || fit.Y != (int)at.Y)
        {
            Raylib.SetWindowPosition(fit.X, fit.Y);
        }

        if (settings.Fullscreen && !Borderless)
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    private static bool Borderless => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Once a frame, before the game's step: the fullscreen keys and the windowed place.</summary>
    public void Frame(KeyInput gameKeys)
    {
        // The game's F11 comes from the settings menu and from input scripts.
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || gameKeys.WasPressed(GameKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            ToggleFullscreen();
        }

        if (!Borderless && !Raylib.IsWindowMinimized() && !Raylib.IsWindowMaximized())
        {
            // Compared field by field: a place is made only when the window moved or was resized.
            var p = Raylib.GetWindowPosition();
            int x = (int)p.X, y = (int)p.Y, w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            if (settings.Window is not { } kept || kept.X != x || kept.Y != y || kept.Width != w || kept.Height != h)
            {
                settings.Window = new WindowPlace(x, y, w, h);
            }
        }
    }

    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        settings.Fullscreen = Borderless;
        Log.Info(settings.Fullscreen ? "window: fullscreen" : "window: back to its window");
        Save();
    }

    /// <summary>Draws the frame-rate counter when the player asked for it: in the window's top-left corner
    /// when the backdrop has room, else at the view's bottom-left corner, on a dark plate.</summary>
    public void DrawOverlay(ViewRect view)
    {
        if (!settings.ShowFrameRate)
        {
            return;
        }

        var fps = Math.Clamp(Raylib.GetFPS(), 0, FpsTexts.Length - 1);
        var text = FpsTexts[fps] ??= fps.ToString(System.Globalization.CultureInfo.InvariantCulture) + " fps";
        const int size = 16;
        var width = Raylib.MeasureText(text, size);
        var (x, y) = view.X >= width + 24 ? (8, 8) : (view.X + 6, view.Y + view.Height - size - 10);
        Raylib.DrawRectangle(x, y, width + 10, size + 6, new Color(0, 0, 0, 150));
        Raylib.DrawText(text, x + 5, y + 3, size, new Color(130, 240, 130, 255));
    }

    private static readonly string?[] FpsTexts = new string?[1000];

    /// <summary>Writes the settings when they differ from the file.</summary>
    public void Save()
    {
        savedText ??= UserSettingsFile.ToText(loaded);
        var text = UserSettingsFile.ToText(settings);
        if (text != savedText && UserSettingsFile.Save(configDir, settings, Log))
        {
            savedText = text;
        }
    }

    /// <summary>The monitor on which the window's top strip (where it is dragged) would lie, or none.</summary>
    private static int? MonitorOf(WindowPlace w)
    {
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            var mw = Raylib.GetMonitorWidth(m);
            var mh = Raylib.GetMonitorHeight(m);
            if (w.X + w.Width - 40 > at.X && w.X + 40 < at.X + mw && w.Y >= at.Y - 10 && w.Y + 30 < at.Y + mh)
            {
                return m;
            }
        }

        return null;
    }
}
