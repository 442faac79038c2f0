using Gatehold.Platform.Storage;

namespace Gatehold.Desktop;

/// <summary>
/// The loading scene drawn while the game starts beside the window: a scene of its own, in a context that
/// keeps nothing, which is asked to bring up itself and so only shows the name and its bar.
/// </summary>
internal static class Splash
{
    public static void ShowUntil(Task starting, SceneCatalog scenes, FrameRenderer renderer, GameLog log)
    {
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
                loader.Frame(Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f));
                Raylib.BeginDrawing();
                renderer.Draw(loader.Current!, view);
                Raylib.EndDrawing();
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            log.Warning($"the loading scene could not be shown: {e.Message}");
            while (!starting.IsCompleted && !Raylib.WindowShouldClose())
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            loader.Current?.End();
        }
    }
}
