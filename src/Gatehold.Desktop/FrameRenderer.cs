namespace Gatehold.Desktop;

/// <summary>Draws one frame of a scene into the window: the backdrop around the view, the 3D view, the UI, the post-effects.</summary>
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
        Backdrop.Draw(scene.Background, view);

        // The view is cleared inside the scissor to its horizon colour, not painted over with a rectangle.
        Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
        Raylib.ClearBackground(Paint.ToColor(world.ClearColor(scene) with { W = 1f }));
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
