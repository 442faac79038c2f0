namespace Gatehold.Desktop;

/// <summary>Draws one frame of a scene into the window: the 3D view, the UI, the post-effects, and black
/// bars where the window is not 9:16.</summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly TextRenderer text;
    private readonly SceneRenderer world;
    private readonly UiRenderer ui;

    public FrameRenderer(string fontPath, GameLog log)
    {
        text = new TextRenderer(fontPath, log);
        world = new SceneRenderer(text);
        ui = new UiRenderer(text);
    }

    public bool DebugMarkers
    {
        get => world.DebugMarkers;
        set => world.DebugMarkers = value;
    }

    public int DrawnPrimitives => world.DrawnPrimitives;

    /// <summary>Draws between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene scene, ViewRect view)
    {
        // The view is cleared straight to its background (no rectangle painted over a cleared frame);
        // the bars, when there are any, are cleared black first and the view is cleared inside the scissor.
        var background = Paint.ToColor(world.ClearColor(scene) with { W = 1f });
        var fills = view.X == 0 && view.Y == 0 && view.Width == Raylib.GetScreenWidth() && view.Height == Raylib.GetScreenHeight();
        if (fills)
        {
            Raylib.ClearBackground(background);
            Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
        }
        else
        {
            Raylib.ClearBackground(Color.Black);
            Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
            Raylib.ClearBackground(background);
        }

        world.Draw(scene, view);
        ui.Draw(scene, view);
        PostEffectRenderer.Draw(scene.PostEffects, view);
        Raylib.EndScissorMode();
    }

    public void Dispose()
    {
        world.Dispose();
        text.Dispose();
    }
}
