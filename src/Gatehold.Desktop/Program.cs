using System.Reflection;
using Gatehold.Shell;

namespace Gatehold.Desktop;

/// <summary>The executable: reads the command line and runs the game in a window or headless.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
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

        var scenes = RendererGallery.AddTo(Gatehold.SceneSetup.GameScenes.Catalog());
        if (options.Scene != null && !scenes.TryGet(options.Scene, out _))
        {
            Console.Error.WriteLine($"gatehold: there is no scene named '{options.Scene}'; try --help");
            return ExitCodes.Usage;
        }

        var stop = new StopSignal();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Request();
        };

        try
        {
            var dataDir = options.DataDir ?? CommandLine.DefaultDataDir();
            if (options.Headless)
            {
                return HeadlessRun.Run(options, dataDir, scenes, stop, VersionText());
            }

            if (!HasDisplay(out var why))
            {
                Console.Error.WriteLine($"gatehold: {why}; run under a display server or use --headless");
                return ExitCodes.Environment;
            }

            return GameWindow.Run(options, dataDir, scenes, stop, VersionText());
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"gatehold: {e.Message}");
            return ExitCodes.Environment;
        }
    }

    /// <summary>Opening a window without a display ends the process, so look first.</summary>
    private static bool HasDisplay(out string why)
    {
        why = string.Empty;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return true;
        }

        why = "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set)";
        return false;
    }

    private static string VersionText()
    {
        var asm = typeof(Program).Assembly;
        var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            var plus = info.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? info[..plus] : info;
        }

        return asm.GetName().Version?.ToString(3) ?? "0.0.0";
    }
}
