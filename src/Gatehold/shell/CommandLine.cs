using System.Globalization;

namespace Gatehold.Shell;

/// <summary>Process exit codes of the executable.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>Something failed while running (a file could not be written).</summary>
    public const int Failure = 1;

    /// <summary>The command line is wrong.</summary>
    public const int Usage = 2;

    /// <summary>The machine cannot run the game as asked: no display, an unwritable data folder.</summary>
    public const int Environment = 3;
}

/// <summary>What the command line asked for. Null members were not given.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    /// <summary>No window: fixed steps of 1/60 s as fast as the machine runs them.</summary>
    public bool Headless { get; init; }

    /// <summary>Seconds of game time after which the run stops.</summary>
    public float? Seconds { get; init; }

    public string? ReportPath { get; init; }

    /// <summary>A PNG of the last drawn frame is written here, then the game exits (windowed only).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Size of the window in pixels, when given.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>The scene the loading scene brings up, when not the game's own.</summary>
    public string? Scene { get; init; }

    /// <summary>Folder of the player's settings, instead of the per-user config folder.</summary>
    public string? ConfigDir { get; init; }

    /// <summary>INFO and DEBUG lines go to the console too, not only to the log file.</summary>
    public bool Verbose { get; init; }

    /// <summary>The host's options for this command line.</summary>
    public HostOptions ToHostOptions(string dataDir, bool windowed, SceneCatalog scenes)
    {
        var defaults = new HostOptions { Scenes = scenes };
        return defaults with
        {
            DataDir = dataDir,
            Seed = Seed ?? defaults.Seed,
            Scene = Scene ?? defaults.Scene,
            LogToConsole = true,
            ConsoleLevel = Verbose ? LogLevel.Debug : LogLevel.Warning,
            Windowed = windowed,
            StillLooks = !windowed,
            Ads = Ads ?? defaults.Ads,
            Purchases = Purchases ?? defaults.Purchases,

            // A player's window opens on a start card; runs that play by themselves start at once.
            StartCard = StartCard || (windowed && ScriptPath == null && !Autoplay),
        };
    }

    /// <summary>The autoplay bot plays through the pointer.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Multisampled edges in the window: on, off, or null for the default of the machine.</summary>
    public bool? Msaa { get; init; }

    /// <summary>Frames are not held to 60 a second (to measure the drawing).</summary>
    public bool NoVsync { get; init; }

    /// <summary>A script of timed pointer actions to play.</summary>
    public string? InputPath { get; init; }

    /// <summary>Every pointer event of the run is written here as a script.</summary>
    public string? RecordPath { get; init; }

    /// <summary>A recording to play back (its header's seed unless <c>--seed</c> is given).</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Which advertising the run has (local when not given).</summary>
    public AdsMode? Ads { get; init; }

    /// <summary>The start card is shown even where a run would start at once (headless, scripted).</summary>
    public bool StartCard { get; init; }

    /// <summary>Which store sells the diamond packs (local when not given).</summary>
    public PurchasesMode? Purchases { get; init; }

    /// <summary>The script or recording the run plays, if any.</summary>
    public string? ScriptPath => InputPath ?? ReplayPath;

    public bool Help { get; init; }

    public bool Version { get; init; }

    /// <summary>Headless runs stop here when no <c>--seconds</c> is given.</summary>
    public const float DefaultHeadlessSeconds = 60f;

    /// <summary>A screenshot is taken after this much game time when no <c>--seconds</c> is given.</summary>
    public const float DefaultScreenshotSeconds = 2f;

    /// <summary>When the run ends by itself, or null when it runs until the window is closed or its script ends.
    /// A scripted run without <c>--seconds</c> stops when its script is played out.</summary>
    public float? StopAfterSeconds =>
        Seconds ?? (ScriptPath != null ? null : Headless ? DefaultHeadlessSeconds : ScreenshotPath != null ? DefaultScreenshotSeconds : null);
}

/// <summary>
/// Reads the executable's arguments. Every flag is one entry of <see cref="Flags"/>: its name, whether it
/// takes a value, and how the value goes into <see cref="LaunchOptions"/>. Values follow the flag as the
/// next argument or after '=' (<c>--seed=4</c>).
/// </summary>
public static class CommandLine
{
    private delegate LaunchOptions Apply(LaunchOptions options, string value);

    private sealed record Flag(string Name, string? ValueName, string Help, Apply Set);

    private static readonly Flag[] Flags =
    [
        new("--data-dir", "DIR", "folder of the saved game and the log (default: the per-user data folder)", static (o, v) => o with { DataDir = v }),
        new("--seed", "N", "seed of the game's random numbers (0 to 2147483647)", static (o, v) => o with { Seed = ParseSeed(v) }),
        new("--headless", null, "run without a window at a fixed 1/60 s step (60 s of game time unless --seconds)", static (o, _) => o with { Headless = true }),
        new("--seconds", "N", "stop after N seconds of game time", static (o, v) => o with { Seconds = ParseSeconds(v) }),
        new("--report", "FILE", "write the run's figures as JSON to FILE at exit", static (o, v) => o with { ReportPath = v }),
        new("--screenshot", "FILE", "save a PNG of the last frame and exit (after 2 s unless --seconds)", static (o, v) => o with { ScreenshotPath = ParsePng(v) }),
        new("--window", "WxH", "size of the window in pixels, 90x160 to 16384x16384 (default 540x960)", static (o, v) => o with { WindowSize = ParseSize(v) }),
        new("--scene", "NAME", "bring up another registered scene instead of the game (for development)", static (o, v) => o with { Scene = v }),
        new("--config-dir", "DIR", "folder of the player's settings (default: the per-user config folder)", static (o, v) => o with { ConfigDir = v }),
        new("--verbose", null, "print INFO and DEBUG lines on the console too (they always go to the log file)", static (o, _) => o with { Verbose = true }),
        new("--msaa", "on|off", "smooth edges by multisampling (default: on unless the OpenGL is a software one)", static (o, v) => o with { Msaa = ParseOnOff("--msaa", v) }),
        new("--no-vsync", null, "draw as many frames as the machine can (to measure the drawing)", static (o, _) => o with { NoVsync = true }),
        new("--autoplay", null, "a bot plays the game through the pointer (in the window or with --headless)", static (o, _) => o with { Autoplay = true }),
        new("--input", "FILE", "play a script of timed taps, drags and presses (see README)", static (o, v) => o with { InputPath = v }),
        new("--record", "FILE", "write every pointer event of the run to FILE as a script", static (o, v) => o with { RecordPath = v }),
        new("--replay", "FILE", "play a recording back (with its seed unless --seed is given)", static (o, v) => o with { ReplayPath = v }),
        new("--ads", "local|instant|none", "local ads (default), ads watched at once, or no ads", static (o, v) => o with { Ads = ParseAds(v) }),
        new("--purchases", "local|none", "a test store that asks to confirm and charges nothing (default), or no purchases", static (o, v) => o with { Purchases = ParsePurchases(v) }),
        new("--start-card", null, "open on the start card even headless or scripted (a window run shows it after the tutorial)", static (o, _) => o with { StartCard = true }),
        new("--help", null, "show this help and exit", static (o, _) => o with { Help = true }),
        new("--version", null, "show the version and exit", static (o, _) => o with { Version = true }),
    ];

    /// <summary>Reads the arguments. On a mistake returns false with a one-line message in <paramref name="error"/>.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out LaunchOptions options, out string? error)
    {
        options = new LaunchOptions();
        error = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            for (var i = 0; i < args.Count; i++)
            {
                var arg = args[i];
                string name = arg;
                string? inline = null;
                var eq = arg.IndexOf('=', StringComparison.Ordinal);
                if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
                {
                    name = arg[..eq];
                    inline = arg[(eq + 1)..];
                }

                var flag = Find(name) ?? throw new UsageException(
                    arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'");
                if (!seen.Add(flag.Name))
                {
                    throw new UsageException($"{flag.Name} is given more than once");
                }

                string value;
                if (flag.ValueName == null)
                {
                    if (inline != null)
                    {
                        throw new UsageException($"{flag.Name} takes no value");
                    }

                    value = string.Empty;
                }
                else if (inline != null)
                {
                    value = inline;
                }
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    value = args[++i];
                }
                else
                {
                    throw new UsageException($"{flag.Name} needs a value ({flag.ValueName})");
                }

                if (flag.ValueName != null && string.IsNullOrWhiteSpace(value))
                {
                    throw new UsageException($"{flag.Name} needs a value ({flag.ValueName})");
                }

                options = flag.Set(options, value);
            }

            if (options.Headless && options.ScreenshotPath != null)
            {
                throw new UsageException("--screenshot needs a window and cannot be used with --headless");
            }

            if (options.InputPath != null && options.ReplayPath != null)
            {
                throw new UsageException("--input and --replay cannot be used together");
            }

            if (options.Autoplay && options.ScriptPath != null)
            {
                throw new UsageException($"--autoplay cannot be used with {(options.InputPath != null ? "--input" : "--replay")}");
            }

            if (options.Headless && options.WindowSize != null)
            {
                throw new UsageException("--window cannot be used with --headless");
            }
        }
        catch (UsageException e)
        {
            options = new LaunchOptions();
            error = e.Message;
            return false;
        }

        return true;
    }

    /// <summary>The per-user data folder of the game on this system (created by the game when it starts).</summary>
    public static string DefaultDataDir()
    {
        var root = System.Environment.GetFolderPath(System.Environment.SpecialFolder.LocalApplicationData, System.Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            throw new DataFolderException("there is no per-user data folder on this system (is HOME set?); choose one with --data-dir");
        }

        return Path.Combine(root, "gatehold");
    }

    public static string HelpText
    {
        get
        {
            var lines = new List<string>
            {
                "usage: gatehold [options]",
                string.Empty,
                "options:",
            };
            foreach (var f in Flags)
            {
                var left = f.ValueName == null ? f.Name : $"{f.Name} {f.ValueName}";
                lines.Add($"  {left,-20} {f.Help}");
            }

            lines.Add(string.Empty);
            lines.Add("exit codes: 0 done, 1 failed, 2 wrong command line or unplayable script, 3 no display or unusable data folder");
            return string.Join('\n', lines);
        }
    }

    private static Flag? Find(string name)
    {
        foreach (var f in Flags)
        {
            if (f.Name == name)
            {
                return f;
            }
        }

        return null;
    }

    private static int ParseSeed(string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new UsageException($"--seed takes an integer from 0 to {int.MaxValue.ToString(CultureInfo.InvariantCulture)}, not '{v}'");

    private static float ParseSeconds(string v)
    {
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s))
        {
            throw new UsageException($"--seconds needs a number, not '{v}'");
        }

        return s > 0f ? s : throw new UsageException($"--seconds needs a number above 0, not '{v}'");
    }

    /// <summary>"on" or "off" (any case).</summary>
    private static bool ParseOnOff(string flag, string v) =>
        v.Equals("on", StringComparison.OrdinalIgnoreCase) ? true
        : v.Equals("off", StringComparison.OrdinalIgnoreCase) ? false
        : throw new UsageException($"{flag} needs on or off, not '{v}'");

    private static string ParsePng(string v) =>
        v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            ? v
            : throw new UsageException($"--screenshot needs a file name ending in .png, not '{v}'");

    private static PurchasesMode ParsePurchases(string v) => v switch
    {
        "local" => PurchasesMode.Local,
        "none" => PurchasesMode.None,
        _ => throw new UsageException($"--purchases needs local or none, not '{v}'"),
    };

    private static AdsMode ParseAds(string v) => v switch
    {
        "local" => AdsMode.Local,
        "instant" => AdsMode.Instant,
        "none" => AdsMode.None,
        _ => throw new UsageException($"--ads needs local, instant or none, not '{v}'"),
    };

    private static (int, int) ParseSize(string v)
    {
        var x = v.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(v.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(v.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 90 and <= 16384 && h is >= 160 and <= 16384)
        {
            return (w, h);
        }

        throw new UsageException($"--window needs a size like 540x960, from 90x160 to 16384x16384 pixels, not '{v}'");
    }

    private sealed class UsageException(string message) : Exception(message);
}
