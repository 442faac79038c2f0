using Gatehold.Platform.Storage;

namespace Gatehold.Platform;

/// <summary>What outlives a scene: the data folder, the store, the log, the random, the resources,
/// the size of the screen and the services the game drives. The host owns it.</summary>
public sealed class GameContext : IDisposable
{
    public GameContext(string? dataDir, IPreferenceStore prefs, GameLog log, int seed, int screenWidth, int screenHeight)
    {
        DataDir = dataDir;
        Prefs = prefs;
        Log = log;
        Texts = new Texts("en", log);
        Random = new GameRandom(seed);
        Seed = seed;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public string? DataDir { get; }

    public IPreferenceStore Prefs { get; }

    public GameLog Log { get; }

    /// <summary>The texts a player reads, in the language in use.</summary>
    public Texts Texts { get; }

    public GameRandom Random { get; }

    public int Seed { get; }

    /// <summary>The scene the loading scene brings up.</summary>
    public string StartScene { get; set; } = "SampleScene";

    /// <summary>The scenes this run can load (the host's catalog; empty in bare test contexts).</summary>
    public SceneCatalog Scenes { get; init; } = new(string.Empty);

    /// <summary>The player's settings, as the host registered them.</summary>
    public UserSettings? UserSettings => userSettings ??= GetService<UserSettings>();

    private UserSettings? userSettings;

    /// <summary>The player asked to quit; the host's loop ends after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;


    public ILinkOpener Links { get; set; } = new RecordingLinkOpener();

    /// <summary>The local date and time (only calendar rules read it; tests set their own).</summary>
    public IWallClock WallClock { get; set; } = SystemWallClock.Instance;

    /// <summary>Size of the game's view in pixels (the letterboxed portrait area of the window).</summary>
    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>True when no window draws the game (tests, tools, --headless).</summary>
    public bool Headless { get; set; } = true;

    /// <summary>
    /// No frame of this run is ever drawn, so what only changes what is drawn stays as it is: components
    /// marked <see cref="OnlyLooksAttribute"/> (the turrets' aiming rigs and shot flashes, the coins' spin,
    /// the zombies' limbs, flashes and fades, the buy control's greyed look) are not updated, and a turret's
    /// head does not swing. Nothing the game's rules read may hang on it: a run plays the same with it on
    /// or off.
    /// </summary>
    public bool StillLooks { get; set; }

    /// <summary>A session after the tutorial opens paused under a start card (a player's window run).</summary>
    public bool StartCard { get; set; }

    /// <summary>The services that outlive a scene; each scene's <see cref="Scene.Services"/> falls back on these.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Registers a service the game drives (advertising, push messages, rewards).</summary>
    public void AddService<T>(T service)
        where T : class => Services.Add(service);

    public T? GetService<T>()
        where T : class => Services.Get<T>();

    public void Dispose()
    {
        Prefs.Dispose();
        Log.Dispose();
    }
}
