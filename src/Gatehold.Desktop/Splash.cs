using System.Diagnostics;
using Gatehold.Platform.Storage;

namespace Gatehold.Desktop;

/// <summary>
/// The loading scene drawn while the game starts beside the window: a scene of its own, in a context that
/// keeps nothing, which is asked to bring up itself and so only shows the name and its bar.
/// </summary>
internal static class Splash
{
    private const double FrameSeconds = 1.0 / 60;

    public static void ShowUntil(Task starting, SceneCatalog scenes, FrameRenderer renderer, GameLog log)
    {
        // The letters' pages left for later go into textures first: the game needs them soon, and each takes
        // less than a frame.
        while (!starting.IsCompleted && renderer.PlaceLaterText())
        {
        }

        if (starting.IsCompleted)
        {
            return;
        }

        var view = ViewRect.Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        using var context = new GameContext(null, new MemoryPreferenceStore(), new GameLog(null, console: false), 1, view.Width, view.Height)
        {
            Headless = false,
            Scenes = scenes,
            StartScene = scenes.FirstScene,
        };
        var loader = new SceneLoader(context);
        try
        {
            loader.LoadNow(scenes.FirstScene);
            while (!starting.IsCompleted && !Raylib.WindowShouldClose())
            {
                view = ViewRect.Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                context.ScreenWidth = view.Width;
                context.ScreenHeight = view.Height;
                var frameStart = Stopwatch.GetTimestamp();
                loader.Frame(Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f));
                Raylib.BeginDrawing();
                renderer.Draw(loader.Current!, view);
                Raylib.EndDrawing();
                WaitOutFrame(starting, frameStart);
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            log.Warning($"the loading scene could not be shown: {e.Message}");
            while (!starting.IsCompleted && !Raylib.WindowShouldClose())
            {
                var frameStart = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                Raylib.EndDrawing();
                WaitOutFrame(starting, frameStart);
            }
        }
        finally
        {
            loader.Current?.End();
        }
    }

    /// <summary>Holds the splash to 60 frames a second by waiting for the game rather than in the window's own
    /// frame limit, so that the game's first frame follows the moment the game is up.</summary>
    private static void WaitOutFrame(Task starting, long frameStart)
    {
        var left = FrameSeconds - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        if (left > 0)
        {
            ((IAsyncResult)starting).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(left));
        }
    }
}
