using Gatehold.Platform.Storage;
using Gatehold.Shell;

namespace Gatehold.Desktop;

/// <summary>The executable: reads the command line and runs the game in a window or headless.</summary>
public static class Program
{
    // Where a crash report goes (the run's data folder, once known) and whether the player is at a window.
    private static string? crashDir;
    private static bool windowed;

    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();

        // An error on another thread ends the process; it leaves its report first.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception error)
            {
                Crashed(error, showWindow: false);
            }
        };

        try
        {
            var exit = Run(args, ref crashDir);

            // Progress the store could not write before it closed is lost: the run did not succeed.
            if (PreferenceStores.ChangesLost is var lost and > 0)
            {
                Console.Error.WriteLine($"gatehold: {lost} changes to the player's progress could not be saved and are lost (see the log)");
                return exit == ExitCodes.Ok ? ExitCodes.Failure : exit;
            }

            return exit;
        }
        catch (Exception e)
        {
            // The last handler: nothing leaves the process unhandled.
            Crashed(e, showWindow: windowed);
            return ExitCodes.Failure;
        }
    }

    /// <summary>One line on the console, the whole error in the log, the crash report beside it, and where it is.</summary>
    private static void Crashed(Exception e, bool showWindow)
    {
        var line = $"gatehold: failed with an unexpected error: {e.GetType().Name}: {e.Message}".ReplaceLineEndings(" ");
        Console.Error.WriteLine(line);
        LogFailure(crashDir, e);
        var report = crashDir == null ? null : CrashReport.TryWrite(crashDir, e, VersionText(), DateTime.Now);
        if (report == null)
        {
            return;
        }

        Console.Error.WriteLine($"gatehold: a crash report is in {report}");
        if (showWindow && HasDisplay(out _))
        {
            try
            {
                NoticeWindow.Show($"Gatehold stopped on an unexpected error. A report is in {report} - please send it with a note of what happened.", seconds: 30f);
            }
            catch (Exception)
            {
                // The console line says it.
            }
        }
    }

    private static int Run(string[] args, ref string? dataDir)
    {
        // A step of the release build (tools/release.sh), not a player's option: the icon files, exported
        // from the drawing the window sets.
        if (args is ["--export-icons", var iconDir])
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            foreach (var file in WindowIcon.Export(iconDir))
            {
                Console.WriteLine(file);
            }

            return ExitCodes.Ok;
        }

        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"gatehold: {error}; try --help");
            return ExitCodes.Usage;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.HelpText);
            return ExitCodes.Ok;
        }

        if (options.Version)
        {
            Console.WriteLine("gatehold " + VersionText());
            return ExitCodes.Ok;
        }

        var scenes = FigureGallery.AddTo(ModelGallery.AddTo(RendererGallery.AddTo(Gatehold.SceneSetup.GameScenes.Catalog())));
        if (options.Scene != null && !scenes.TryGet(options.Scene, out _))
        {
            Console.Error.WriteLine($"gatehold: there is no scene named '{options.Scene}'; try --help");
            return ExitCodes.Usage;
        }

        // --scene Loading shows the loading scene and stays there (it brings up nothing but itself).
        var stop = new StopSignal();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Request();
        };

        try
        {
            dataDir = options.DataDir ?? CommandLine.DefaultDataDir();
            if (!ScriptSupport.CheckOutputs(options, dataDir))
            {
                return ExitCodes.Usage;
            }

            if (options.Headless)
            {
                return HeadlessRun.Run(options, dataDir, scenes, stop, VersionText());
            }

            if (!HasDisplay(out var noDisplay))
            {
                Console.Error.WriteLine($"gatehold: {noDisplay}; run under a display server or use --headless");
                return ExitCodes.Environment;
            }

            windowed = true;
            return GameWindow.Run(options, dataDir, scenes, stop, VersionText());
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"gatehold: {e.Message}");
            return ExitCodes.Environment;
        }
        catch (DataFolderInUseException e)
        {
            Console.Error.WriteLine($"gatehold: {e.Message}");
            if (!options.Headless && HasDisplay(out _))
            {
                NoticeWindow.Show("Gatehold is already running on this data folder. Close the other copy first.");
            }

            return ExitCodes.Environment;
        }
        catch (SceneStartException e)
        {
            Console.Error.WriteLine($"gatehold: {e.Message}; try --help");
            return ExitCodes.Usage;
        }
    }

    /// <summary>The whole failure goes to the log file of the data folder, when there is one.</summary>
    private static void LogFailure(string? dataDir, Exception e)
    {
        if (dataDir == null)
        {
            return;
        }

        try
        {
            using var log = new GameLog(Path.Combine(dataDir, "gatehold.log"), console: false);
            // Formats the whole exception with its stack trace, where the console line has just
            // its type and message.
            log.Error($"unexpected error, the game stops: {e}");
        }
        catch (Exception)
        {
            // The console line is all there is.
        }
    }

    /// <summary>Opening a window without a display ends the process, so look first.</summary>
    private static bool HasDisplay(out string why)
    {
        why = string.Empty;
        // The environment variables below matter on these two systems; elsewhere a display is
        // taken as given.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        // One of the two is enough, and a variable set to an empty string counts as not set.
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return true;
        }

        why = "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set)";
        return false;
    }

    // The game library and the executable are built with the same version; the executable's is the one shown.
    private static string VersionText() => GameVersion.Of(typeof(Program).Assembly);
}
