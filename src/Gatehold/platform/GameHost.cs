using System.Diagnostics;
using System.Text.Json.Nodes;
using Gatehold.Platform.Ads;
using Gatehold.Platform.Purchases;
using Gatehold.Platform.Push;
using Gatehold.Platform.Rewards;
using Gatehold.Platform.Storage;

namespace Gatehold.Platform;

/// <summary>Something in the scene that adds fields to the run report.</summary>
public interface IReportContributor
{
    void Contribute(JsonObject report);
}

/// <summary>
/// Runs the game's frame loop: the window drives it once a frame (and adds drawing and the mouse), the
/// headless runs, tests and tools step it at a fixed rate. It starts in the catalog's first scene, which
/// brings up the requested one; the scenes come from the caller, so the platform knows no game.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>The log file in the data folder.</summary>
    public const string LogName = "gatehold.log";

    /// <summary>The file made and deleted at the start to see that the data folder can be written.</summary>
    public const string WriteTestName = ".write-test";

    private readonly SceneLoader loader;
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private long allocatedBytes;
    private long updateTicks;
    private long timedFrames;
    private int exceptionsOfEndedScenes;
    private bool disposed;
    private DataFolderLock? folderLock;

    private GameHost(HostOptions options, GameContext context)
    {
        Options = options;
        Context = context;
        loader = new SceneLoader(context);
    }

    public HostOptions Options { get; }

    public GameContext Context { get; }

    /// <summary>The scene now running.</summary>
    public Scene Scene => loader.Current ?? throw new InvalidOperationException("No scene is loaded.");

    /// <summary>The <typeparamref name="T"/> registered with the scene now running (or the context), or none.</summary>
    public T? GetService<T>()
        where T : class => loader.Current?.Services.Get<T>() ?? Context.GetService<T>();

    public long Frames { get; private set; }

    public double GameSeconds { get; private set; }

    public int Exceptions => exceptionsOfEndedScenes + (loader.Current?.ExceptionCount ?? 0);

    public double WallSeconds => wall.Elapsed.TotalSeconds;

    public double AllocatedBytesPerFrame => Frames == 0 ? 0 : (double)allocatedBytes / Frames;

    /// <summary>Average cost of a frame's update (the frames that loaded a scene included).</summary>
    public double UpdateMicrosecondsPerFrame => timedFrames == 0 ? 0 : updateTicks * 1e6 / Stopwatch.Frequency / timedFrames;

    /// <summary>The steady figures: frames after the first two seconds, and the run's collections.</summary>
    public FrameFigures Figures { get; } = new();

    /// <summary>Starts the game; a data folder is held for the host's life (<see cref="DataFolderLock"/>).</summary>
    public static GameHost Start(HostOptions options)
    {
        var folderLock = options.DataDir == null ? null : DataFolderLock.Acquire(options.DataDir);
        try
        {
            var host = Open(options);
            host.folderLock = folderLock;
            return host;
        }
        catch
        {
            folderLock?.Dispose();
            throw;
        }
    }

    private static GameHost Open(HostOptions options)
    {
        var log = OpenLog(options);
        log.Info($"gatehold {GameVersion.Text} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription} ({System.Runtime.InteropServices.RuntimeInformation.OSArchitecture}), .NET {Environment.Version}");
        // The build's settings are read beside the store's opening (most of their time is the JSON reader's
        // first use), off the path to the first frame.
        var reading = Task.Run(() => GameSettings.LoadBesideExecutable(log));
        var prefs = PreferenceStores.Open(options.DataDir, log);
        var context = new GameContext(options.DataDir, prefs, log, options.Seed, options.ScreenWidth, options.ScreenHeight)
        {
            Headless = !options.Windowed,
            StillLooks = options.StillLooks && !options.Windowed,
            StartCard = options.StartCard,
            Scenes = options.Scenes,
        };
        var settings = reading.GetAwaiter().GetResult();
        context.AddService(settings);
        context.AddService<IAdvertising>(options.Ads switch
        {
            AdsMode.Instant => new InstantAdvertising(log),
            AdsMode.None => new NoAdvertising(log),
            _ => new LocalAdvertising(settings.Ads, context.Random, log),
        });
        context.AddService<IPurchases>(options.Purchases == PurchasesMode.None ? new NoPurchases(log) : new LocalPurchases(log));
        context.AddService<ISoundOut>(new SilentSoundOut());
        var inbox = options.DataDir == null ? null : Path.Combine(options.DataDir, LocalPushClient.InboxFolder);
        var push = new LocalPushClient(prefs, inbox, log);
        context.AddService<IPushClient>(push);
        context.AddService(push);
        context.AddService(new RewardService(prefs, () => context.WallClock, log));
        var user = options.UserSettings ?? new UserSettings();
        context.AddService(user);
        context.Texts.Use(LanguageOf(user, options.SystemLanguage));
        log.Info($"language {context.Texts.Language}");
        var host = new GameHost(options, context);
        context.StartScene = options.Scene;
        host.loader.LoadNow(options.Scenes.FirstScene);

        // The loading scene asks for the game scene in its first frame; it replaces it after that frame.
        var first = options.Scenes.FirstScene;
        // Asked for itself (a look at the loading scene), it stays up.
        for (var i = 0; i < 10 && host.Scene.Name == first && options.Scene != first; i++)
        {
            host.Step();
        }

        if (host.Scene.Name == first && options.Scene != first)
        {
            host.Dispose();
            throw new SceneStartException($"the scene '{options.Scene}' cannot be started");
        }

        return host;
    }

    private static GameLog OpenLog(HostOptions options)
    {
        if (options.DataDir == null)
        {
            return new GameLog(null, options.LogToConsole) { ConsoleLevel = options.ConsoleLevel };
        }

        // The write test and the log are the game's own files: a link in their place is refused, never
        // written through (it could point at any file of the player's).
        var probe = Path.Combine(options.DataDir, WriteTestName);
        var logPath = Path.Combine(options.DataDir, LogName);
        try
        {
            Directory.CreateDirectory(options.DataDir);
            if (PlainFile.IsLink(probe))
            {
                throw new LinkRefusedException(probe);
            }

            // A test left by a killed run goes first; made new, it cannot be anything but the game's.
            File.Delete(probe);
            using (var test = PlainFile.OpenWrite(probe, FileMode.CreateNew))
            {
                test.Write("ok"u8);
            }

            File.Delete(probe);
        }
        catch (LinkRefusedException e)
        {
            throw new DataFolderException(DataFolderLock.LinkInPlaceOf(options.DataDir, WriteTestName), e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DataFolderException($"the data folder '{options.DataDir}' cannot be written ({e.Message}); choose another with --data-dir", e);
        }

        if (PlainFile.IsLink(logPath))
        {
            throw new DataFolderException(DataFolderLock.LinkInPlaceOf(options.DataDir, LogName));
        }

        return new GameLog(logPath, options.LogToConsole) { ConsoleLevel = options.ConsoleLevel };
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds of real time each.</summary>
    public void Step(int frames = 1, float dt = 1f / 60)
    {
        for (var i = 0; i < frames; i++)
        {
            var before = loader.Current;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            loader.Frame(dt);
            var ticks = Stopwatch.GetTimestamp() - t0;
            updateTicks += ticks;
            timedFrames++;

            var frameBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            allocatedBytes += frameBytes;
            Figures.Record(dt, ticks, frameBytes);
            if (before != null && before != loader.Current)
            {
                exceptionsOfEndedScenes += before.ExceptionCount;
            }

            Frames++;
            GameSeconds += (loader.Current ?? before)?.Time.DeltaTime ?? dt;
        }
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds, float dt = 1f / 60)
    {
        var frames = (int)MathF.Round(seconds / dt);
        Step(frames, dt);
    }

    /// <summary>Every pointer event as it is queued, from whichever source (a recorder listens).</summary>
    public event Action<PointerEventKind, Vector2>? PointerQueued;

    public void PointerDown(Vector2 screen) => Queue(PointerEventKind.Down, screen);

    public void PointerMove(Vector2 screen) => Queue(PointerEventKind.Move, screen);

    public void PointerUp(Vector2 screen) => Queue(PointerEventKind.Up, screen);

    private void Queue(PointerEventKind kind, Vector2 screen)
    {
        Scene.Input.Queue(kind, screen);
        PointerQueued?.Invoke(kind, screen);
    }

    /// <summary>A key pressed and released before the next frame.</summary>
    public void KeyPress(GameKey key)
    {
        Scene.Keys.Queue(key);
        KeyQueued?.Invoke(key);
    }

    /// <summary>The player's language, or the system's when the player chose none.</summary>
    public static string LanguageOf(UserSettings settings, string? system) =>
        settings.Language.Length > 0 ? settings.Language
        : system ?? Texts.FromSystem(Environment.GetEnvironmentVariable, System.Globalization.CultureInfo.CurrentUICulture, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    /// <summary>A key is held down or let go (the shot repeats while its key is held).</summary>
    public void KeyHeld(GameKey key, bool down) => Scene.Keys.SetHeld(key, down);

    /// <summary>The window lost the keyboard's focus: the scene's pause, if it has one, opens (unless the
    /// player turned that off).</summary>
    public void FocusLost()
    {
        if (Context.UserSettings?.PauseOnFocusLoss != false)
        {
            Scene.Services.Get<IFocusLossPause>()?.FocusLost();
        }
    }

    /// <summary>Every key press as it is queued (a recorder listens).</summary>
    public event Action<GameKey>? KeyQueued;

    /// <summary>The mouse wheel turned by <paramref name="notches"/> (positive away from the player) over the screen point.</summary>
    public void PointerWheel(Vector2 screen, float notches) => Scene.Input.QueueWheel(screen, notches);

    /// <summary>Presses and releases at a screen point, one frame each.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp(screen);
        Step();
    }

    /// <summary>The screen point of a world position as the main camera sees it.</summary>
    public Vector2 ScreenPointOf(Vector3 world)
    {
        var cam = Scene.MainCamera ?? throw new InvalidOperationException("The scene has no camera.");
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The screen point at the centre of a UI element.</summary>
    public Vector2 ScreenPointOf(UiRect rect) => Scene.Ui.ScreenCenterOf(rect);

    /// <summary>Changes the size of the game's view (the window was resized).</summary>
    public void Resize(int width, int height)
    {
        Context.ScreenWidth = Math.Max(1, width);
        Context.ScreenHeight = Math.Max(1, height);
    }

    /// <summary>The run's figures, with the fields the scene's components add.</summary>
    public JsonObject BuildReport()
    {
        var report = new JsonObject
        {
            ["frames"] = Frames,
            ["gameSeconds"] = Math.Round(GameSeconds, 3),
            ["wallSeconds"] = Math.Round(WallSeconds, 3),
            ["exceptions"] = Exceptions,
            ["allocatedBytesPerFrame"] = Math.Round(AllocatedBytesPerFrame, 1),
            ["updateMicrosecondsPerFrame"] = Math.Round(UpdateMicrosecondsPerFrame, 2),
            ["language"] = Context.Texts.Language,
        };
        Figures.AddTo(report);
        if (loader.Current != null)
        {
            AddScreen(report, loader.Current);
            foreach (var c in loader.Current.FindAll<IReportContributor>())
            {
                try
                {
                    c.Contribute(report);
                }
                catch (Exception e)
                {
                    Context.Log.Error($"report field failed: {e}");
                }
            }
        }

        return report;
    }

    /// <summary>The texts and the controls on screen, in reading order.</summary>
    private void AddScreen(JsonObject report, Scene scene)
    {
        try
        {
            var shown = ScreenReader.Read(scene);
            var texts = new JsonArray();
            foreach (var t in shown.Texts)
            {
                texts.Add(t.Text);
            }

            var controls = new JsonArray();
            foreach (var c in shown.Controls)
            {
                controls.Add(c.Name);
            }

            report["texts"] = texts;
            report["controls"] = controls;
        }
        catch (Exception e)
        {
            Context.Log.Error($"report: reading the screen failed: {e}");
        }
    }

    /// <summary>Ends the scene and closes the store and the log.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        try
        {
            loader.Current?.End();
            Context.GetService<LocalPushClient>()?.Dispose();
            Context.Prefs.Idle();
        }
        finally
        {
            Context.Dispose();
            folderLock?.Dispose();
        }
    }
}

/// <summary>The scene asked for cannot be brought up (it is the loading scene itself, or it never loads).</summary>
public sealed class SceneStartException(string message) : ArgumentException(message);
