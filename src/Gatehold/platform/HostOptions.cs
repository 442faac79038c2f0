namespace Gatehold.Platform;

/// <summary>How a host starts the game.</summary>
public sealed record HostOptions
{
    /// <summary>Folder of the preference store and the log; null keeps everything in memory.</summary>
    public string? DataDir { get; init; }

    public int Seed { get; init; } = 1;

    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    /// <summary>The scenes the host can load; the host starts in its first scene.</summary>
    public required SceneCatalog Scenes { get; init; }

    /// <summary>The scene the first scene brings up.</summary>
    public string Scene { get; init; } = "SampleScene";

    /// <summary>Write log lines to the console as well.</summary>
    public bool LogToConsole { get; init; }

    /// <summary>The least level of the lines the console shows (the log file keeps every line).</summary>
    public LogLevel ConsoleLevel { get; init; } = LogLevel.Info;

    /// <summary>The player's settings (the window loads them); headless runs get the defaults, kept in memory.</summary>
    public UserSettings? UserSettings { get; init; }

    /// <summary>The system's language (a code of <see cref="Texts.Codes"/>) when the settings choose none; null reads it from the system.</summary>
    public string? SystemLanguage { get; init; }

    /// <summary>A window draws the game (set by the desktop executable).</summary>
    public bool Windowed { get; init; }

    /// <summary>Nothing will ever draw this run (a headless run of the executable): what only moves what
    /// is drawn stays still. Ignored by a windowed run.</summary>
    public bool StillLooks { get; init; }

    /// <summary>A session after the tutorial opens paused under a start card (the day, the castle, PLAY).</summary>
    public bool StartCard { get; init; }

    /// <summary>Which advertising the game gets.</summary>
    public AdsMode Ads { get; init; } = AdsMode.Local;

    /// <summary>Which store the diamond packs are bought in.</summary>
    public PurchasesMode Purchases { get; init; } = PurchasesMode.Local;
}

/// <summary>The store a run registers for the diamond packs.</summary>
public enum PurchasesMode
{
    /// <summary>Our own test store: a confirmation sheet, nothing charged.</summary>
    Local,

    /// <summary>No store: the packs read "Unavailable".</summary>
    None,
}

/// <summary>The advertising a run registers.</summary>
public enum AdsMode
{
    /// <summary>The local ads, timed by the settings file.</summary>
    Local,

    /// <summary>Every ad loads at once and a shown ad is watched to its end in the same frame (scripts, tests).</summary>
    Instant,

    /// <summary>No ad ever loads (a player offline or without ads).</summary>
    None,
}

/// <summary>The data folder cannot be used; the message says why and what to do.</summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
