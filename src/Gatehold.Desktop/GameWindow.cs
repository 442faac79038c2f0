using System.Runtime.CompilerServices;
using Gatehold.Platform.Storage;
using Gatehold.Shell;

namespace Gatehold.Desktop;

/// <summary>
/// The game in a native window. Each frame: the mouse becomes pointer events of the host, the host
/// steps one frame of the window's frame time (at most 0.1 s), and the current scene is drawn. The
/// game's view is always 9:16, centred in the window over a decorated backdrop.
/// </summary>
internal static class GameWindow
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    private const float MaxFrameSeconds = 0.1f;
    private const int MaxSlowFrameLines = 20;

    // Frames whose drawing is left out of the allocation figure (fonts and text layouts being cached).
    private const int WarmUpFrames = 30;

    // Run once, before the window opens: compiled without optimisation even where the quick first tier is
    // off (8-10 ms of compiling instead of 20).
    [MethodImpl(MethodImplOptions.NoOptimization)]
    public static int Run(LaunchOptions options, string dataDir, SceneCatalog scenes, StopSignal stop, string version)
    {
        // The store's library is loaded and readied from here on, before the game's start opens the store.
        PreferenceStores.WarmUpAhead();

        // The letters' atlases are made on the processor from here on, beside the window's opening and the
        // game's start; only their textures wait for the window.
        var fontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf");
        var atlases = TextRenderer.MakeAtlasesAhead(fontPath);

        // The game's code compiles on three spare cores once the game's first frame is shown, instead of on the
        // frame thread the first time play reaches it; the settings' serialiser is made ready for the first save.
        // Started here, beside the window's opening and the game's start, those threads held both up, and the
        // first frame's filling, spread over every processor, waited for them: the first frame came 15 ms later
        // (medians of ten runs), while the first frames of play run what that frame has already compiled.
        Task<string>? compiling = null;
        void CompileAhead() => compiling = AheadCompiler.Start(
            [typeof(GameHost).Assembly, typeof(GameWindow).Assembly],
            () => UserSettingsFile.ToText(new UserSettings()));
        var (width, height) = options.WindowSize ?? (DefaultWidth, DefaultHeight);
        var view = ViewRect.Letterbox(width, height);

        // The player's settings come first: the window's size and place, and the game's number format.
        // Until the game's log is open, what they and the window report goes to the console only.
        var early = new GameLog(null, console: true) { ConsoleLevel = options.Verbose ? LogLevel.Debug : LogLevel.Warning };
        var configDir = options.ConfigDir ?? UserSettingsFile.DefaultDir();
        var settings = UserSettingsFile.Load(configDir, early);
        var window = new WindowManager(settings, configDir, early);

        // A script is read and checked before the game starts, against the view the window opens with.
        var (openWidth, openHeight) = window.OpeningSize(options.WindowSize, (width, height));
        var opening = ViewRect.Letterbox(openWidth, openHeight);
        if (!ScriptSupport.Prepare(ref options, version, opening.Width, opening.Height, windowed: true, dataDir, out var script, out var prepared))
        {
            return prepared;
        }

        var played = options;

        // The game starts beside the window: both take about a third of a second, neither needs the other.
        var starting = Task.Run(() => GameHost.Start(played.ToHostOptions(dataDir, windowed: true, scenes) with
        {
            ScreenWidth = view.Width,
            ScreenHeight = view.Height,
            UserSettings = settings,
        }));
        (width, height) = window.OpeningSize(options.WindowSize, (width, height));

        NativeLogs.RouteRaylib(early);
        var audioOpening = AudioPlayer.OpenAhead(settings);
        var msaa = GraphicsInfo.ChooseMsaa(options.Msaa, early);
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "Gatehold");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("gatehold: the window could not be opened (no usable display or OpenGL 3.3); try --headless");
            starting.GetAwaiter().GetResult().Dispose();
            audioOpening.GetAwaiter().GetResult().Dispose();
            return ExitCodes.Environment;
        }

        var exit = ExitCodes.Ok;
        AudioPlayer? audio = null;
        GameHost? host = null;
        var stats = new DrawStats();
        try
        {
            Raylib.SetWindowMinSize(90, 160);
            window.Opened();
            Raylib.SetExitKey(KeyboardKey.Null);

            // The first frame does not wait for the game: it shows the bars' black, then the loading
            // scene's splash (the name and a bar) until the host is up.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            var firstFrame = ColdStart.SinceProcessStart();

            // Held to the frame rate from the game's second frame on (the splash holds itself to it): with the
            // limit set, the game's first frame waited out the rest of a sixtieth of a second counted from the
            // frame before.
            using var renderer = new FrameRenderer(atlases, fontPath, early);
            Splash.ShowUntil(starting, scenes, renderer, early);

            host = starting.GetAwaiter().GetResult();

            // The store is open: its native functions are bound off the frame thread once the first frame is
            // shown, with the compiling ahead.
            Task<int>? linking = null;
            host.Figures.StartMilliseconds = firstFrame;
            var log = host.Context.Log;
            host.Context.Links = new DesktopLinkOpener(log);
            NativeLogs.RouteRaylib(log);
            window.Log = log;
            var glName = GraphicsInfo.Renderer();
            log.Info($"drawing: OpenGL {glName ?? "(renderer unknown)"}, multisampling {(msaa ? "on" : "off")}, {(options.NoVsync ? "frames not held to 60 a second" : "60 frames a second")}");
            if (msaa && options.Msaa == null && GraphicsInfo.IsSoftware(glName))
            {
                log.Info("drawing: a software OpenGL with multisampling on costs about a third of each frame; --msaa off (or GATEHOLD_MSAA=off) saves it");
            }

            audio = audioOpening.GetAwaiter().GetResult();
            audio.WriteNotes(log);
            host.Context.AddService<ISoundOut>(audio);
            renderer.DebugMarkers = Environment.GetEnvironmentVariable("GATEHOLD_DEBUG_MARKERS") == "1";
            var runner = script != null ? new ScriptRunner(host, script) : null;

            // The data folder is held from here on: only now may the recording's file be opened.
            using var recorder = options.RecordPath != null ? PointerRecorder.Open(options.RecordPath, version) : null;
            exit = Loop(host, renderer, options, stop, window, audio, runner, recorder, stats, () =>
            {
                CompileAhead();
                linking = AheadCompiler.PrelinkNatives(typeof(SQLitePCL.SQLite3Provider_e_sqlite3).Assembly);
            });
            recorder?.Dispose();
            exit = ScriptSupport.RecordingExit(recorder, exit);
            log.Info(compiling != null ? AheadCompiler.Outcome(compiling) : "code: the game ended before its first frame; nothing was compiled ahead");
            log.Info(linking?.Status == TaskStatus.RanToCompletion ? $"code: {linking.Result} native functions of the store bound ahead" : "code: the store's native functions were not bound ahead; each is bound at its first call");

            if (runner?.State == ScriptState.Failed)
            {
                Console.Error.WriteLine($"gatehold: {runner.Failure}");
                return exit;
            }
        }
        catch
        {
            host?.Dispose();
            throw;
        }
        finally
        {
            window.Save();
            audio ??= audioOpening.IsCompletedSuccessfully ? audioOpening.Result : null;
            audio?.Dispose();
            Raylib.CloseWindow();
            if (host == null)
            {
                TryResult(starting)?.Dispose();
            }
        }

        using (host)
        {
            return RunReport.WriteIfAsked(host, options, exit, stats.AddTo);
        }
    }

    // The host of a start that ended while the window was failing, if it started at all.
    private static GameHost? TryResult(Task<GameHost> starting)
    {
        try
        {
            return starting.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is DataFolderException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The frame loop. A scripted or recorded run steps 1/60 s a frame, as a headless run does, so the
    /// two agree; while a script plays, the mouse and the keyboard are not read.</summary>
    private static int Loop(GameHost host, FrameRenderer renderer, LaunchOptions options, StopSignal stop, WindowManager window, AudioPlayer audio,
        ScriptRunner? runner, PointerRecorder? recorder, DrawStats stats, Action firstFrameShown)
    {
        var stopAfter = options.StopAfterSeconds;
        var view = ViewRect.Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        host.Resize(view.Width, view.Height);
        recorder?.Attach(host);
        var fixedStep = runner != null || recorder != null;
        var scriptFailure = ExitCodes.Ok;
        var pointer = new MousePointer();
        var bot = options.Autoplay ? new AutoplayBot(host) : null;
        var gameSeconds = 0.0;
        var slowLogged = 0;
        var drawFaults = 0;
        long drawn = 0;
        long drawBytes = 0;
        var hadFocus = Raylib.IsWindowFocused();
        while (!Raylib.WindowShouldClose() && !stop.Requested && !host.Context.QuitRequested)
        {
            // A window's frame is its update and all around it (input, audio, drawing): the bytes the host
            // did not count in the update (nor a screenshot's) are added to the frame's figures.
            var frameBytes = GC.GetAllocatedBytesForCurrentThread();
            long uncounted = 0;
            var stepped = false;
            window.Frame(host.Scene.Keys);

            // A player's window that goes to the back opens the pause menu; scripted and bot runs play on.
            var focused = Raylib.IsWindowFocused();
            if (hadFocus && !focused && runner == null && recorder == null && bot == null)
            {
                host.FocusLost();
            }

            hadFocus = focused;
            audio.Update();
            var now = ViewRect.Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (now != view)
            {
                if (now.Width != view.Width || now.Height != view.Height)
                {
                    host.Resize(now.Width, now.Height);
                }

                view = now;
            }

            var scripted = runner?.Tick();
            if (scripted == ScriptState.Failed)
            {
                return runner!.FailureExitCode;
            }

            // The script's end stops the run before this frame: it is only drawn again.
            var ended = scripted == ScriptState.Ended;
            if (runner == null)
            {
                pointer.Feed(host, view);
                KeyboardFeed.Feed(host);
            }

            if (!ended)
            {
                bot?.Tick();
                var dt = fixedStep ? 1f / InputScript.FramesPerSecond : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameSeconds);
                var probe = UpdateProbe.Take();
                var stepBytes = GC.GetAllocatedBytesForCurrentThread();
                host.Step(1, dt);
                uncounted = GC.GetAllocatedBytesForCurrentThread() - stepBytes;
                stepped = true;
                gameSeconds += dt;
                if (host.Figures.LastSlowMilliseconds is { } slow)
                {
                    var measured = probe.Finish(gameSeconds, slow);
                    if (measured is { } u)
                    {
                        host.Figures.NoteSlowUpdate(u);
                    }

                    // The first few slow frames are named in the log (the report counts them all).
                    if (++slowLogged <= MaxSlowFrameLines)
                    {
                        host.Context.Log.Info(measured is { } m
                            ? $"slow frame: the update at {gameSeconds:0.00} s of game time took {slow:0.0} ms, {m.ProcessorMilliseconds:0.0} ms of it on the processor ({m.Waits} waits, {m.Preemptions} preemptions, {m.Compiles} methods compiled, {m.Collections} collections)"
                            : $"slow frame: the update at {gameSeconds:0.00} s of game time took {slow:0.0} ms");
                    }
                }
            }

            var last = ended
                || (stopAfter.HasValue && gameSeconds >= stopAfter.Value - 1e-6)
                || (stopAfter == null && scripted == ScriptState.Done);

            var drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();

            // The start's remaining making (letters' pages, the pictures of the turrets, the chest and the map)
            // is not drawing: its bytes and time stay out of the drawing's and the frame's figures.
            long makingBytes = 0;
            long makingTicks = 0;
            try
            {
                var makingStart = System.Diagnostics.Stopwatch.GetTimestamp();
                if (drawn > 0)
                {
                    renderer.PlaceLaterText();
                }

                renderer.MakeTurretPicture();
                makingTicks = System.Diagnostics.Stopwatch.GetTimestamp() - makingStart;
                makingBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                renderer.Draw(host.Scene, view);
                window.DrawOverlay(view);
                if (options.NoVsync)
                {
                    // Without a frame limit the measured drawing includes the filling of the pixels.
                    Rlgl.DrawRenderBatchActive();
                    GraphicsInfo.Finish();
                }
            }
            catch (Exception e)
            {
                // Drawing faults are counted like the game's own (the first few); the game goes on.
                if (++drawFaults <= 10)
                {
                    host.Scene.Report(e, "drawing");
                }
            }

            drawn++;
            if (drawn > WarmUpFrames)
            {
                drawBytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore - makingBytes;
                stats.Add(System.Diagnostics.Stopwatch.GetElapsedTime(drawStart, System.Diagnostics.Stopwatch.GetTimestamp() - makingTicks).TotalMicroseconds, renderer.DrawnPrimitives);
            }

            uncounted += makingBytes;

            // A screenshot asked for is not play: its bytes stay out of the figures.
            var shotBytes = GC.GetAllocatedBytesForCurrentThread();
            var shot = ExitCodes.Ok;
            if (runner?.ScreenshotDue is { } scriptShot)
            {
                runner.ScreenshotDue = null;
                if (Screenshot.Save(scriptShot, host.Context.Log) != ExitCodes.Ok)
                {
                    scriptFailure = ExitCodes.Failure;
                }
            }

            if (last && options.ScreenshotPath != null)
            {
                shot = Screenshot.Save(options.ScreenshotPath, host.Context.Log);
            }

            uncounted += GC.GetAllocatedBytesForCurrentThread() - shotBytes;

            Raylib.EndDrawing();
            if (drawn == 1)
            {
                Raylib.SetTargetFPS(options.NoVsync ? 0 : 60);
                host.Context.Log.Info($"start: the game's first frame {ColdStart.SinceProcessStart():0} ms after the process started, the window's {host.Figures.StartMilliseconds:0} ms");
                firstFrameShown();
            }

            if (stepped)
            {
                host.Figures.AddToLastFrame(GC.GetAllocatedBytesForCurrentThread() - frameBytes - uncounted);
            }

            if (last)
            {
                LogDrawing(host.Context.Log, renderer, drawn, drawBytes);
                return shot != ExitCodes.Ok ? shot : scriptFailure;
            }
        }

        LogDrawing(host.Context.Log, renderer, drawn, drawBytes);
        if (options.ScreenshotPath != null)
        {
            Console.Error.WriteLine("gatehold: the window closed before the screenshot was taken");
            return ExitCodes.Failure;
        }

        return ExitCodes.Ok;
    }

    private static void LogDrawing(GameLog log, FrameRenderer renderer, long frames, long bytes)
    {
        var measured = frames - WarmUpFrames;
        var perFrame = measured > 0 ? (double)bytes / measured : 0;
        log.Info($"drawing: {frames} frames, {renderer.DrawnPrimitives} primitives in the last, {perFrame:0.#} bytes allocated per frame after the first {WarmUpFrames}");
    }

    /// <summary>The drawing's figures for the report: time from the start of a frame's drawing until it is
    /// handed over (until it is fully drawn with --no-vsync), and meshes drawn.</summary>
    private sealed class DrawStats
    {
        private long frames;
        private double micros;
        private long primitives;

        public void Add(double us, int prims)
        {
            frames++;
            micros += us;
            primitives += prims;
        }

        public void AddTo(System.Text.Json.Nodes.JsonObject report)
        {
            report["drawMicrosecondsPerFrame"] = frames > 0 ? Math.Round(micros / frames, 1) : 0;
            report["primitivesPerFrame"] = frames > 0 ? Math.Round((double)primitives / frames, 1) : 0;
        }
    }

    /// <summary>Turns the left mouse button into the host's pointer events, in pixels of the view from its bottom-left.</summary>
    private sealed class MousePointer
    {
        private bool held;
        private Vector2 lastWindow = new(float.NaN);

        public void Feed(GameHost host, ViewRect view)
        {
            var mouse = Raylib.GetMousePosition();
            var game = view.WindowToGame(mouse);
            if (Raylib.IsMouseButtonPressed(MouseButton.Left) && view.Contains(mouse))
            {
                held = true;
                host.PointerDown(game);
            }
            else if (mouse != lastWindow)
            {
                host.PointerMove(game);
            }

            var wheel = Raylib.GetMouseWheelMove();
            if (wheel != 0f && view.Contains(mouse))
            {
                host.PointerWheel(game, wheel);
            }

            if (held && (Raylib.IsMouseButtonReleased(MouseButton.Left) || !Raylib.IsMouseButtonDown(MouseButton.Left)))
            {
                held = false;
                host.PointerUp(game);
            }

            lastWindow = mouse;
        }
    }
}
