namespace Gatehold.Desktop;

/// <summary>Draws one frame of a scene into the window: the backdrop around the view, the 3D view, the UI, the post-effects.</summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly TextRenderer text;
    private readonly SceneRenderer world;
    private readonly UiRenderer ui;
    private readonly UiLayer uiLayer;
    private readonly GameLog log;

    public FrameRenderer(string fontPath, GameLog log)
        : this(new TextRenderer(fontPath, log), log)
    {
    }

    /// <summary>With the letters' atlases made ahead, beside the window's opening (<see cref="TextRenderer.MakeAtlasesAhead"/>).</summary>
    public FrameRenderer(Task<TextRenderer.Atlases?> atlases, string fontPath, GameLog log)
        : this(new TextRenderer(atlases, fontPath, log), log)
    {
    }

    private FrameRenderer(TextRenderer text, GameLog log)
    {
        this.log = log;
        this.text = text;
        world = new SceneRenderer(text);
        uiLayer = new UiLayer(text);
        ui = new UiRenderer(text, uiLayer);
        // With one processor the software renderer fills on the calling thread, and parts would only add hand-overs.
        world.HandOverTriangles = GraphicsInfo.IsSoftware(GraphicsInfo.Renderer()) && Environment.ProcessorCount > 1 ? HandOverPart : 0;
    }

    /// <summary>The part, in triangles, that the solids are handed over in on a software renderer (see
    /// <see cref="SceneRenderer.HandOverTriangles"/>): small enough that the filling starts early, large
    /// enough that each hand-over's own cost stays small (parts of 1 500 to 7 000 measured alike).</summary>
    public const int HandOverPart = 3000;

    /// <summary>See <see cref="SceneRenderer.HandOverTriangles"/>; the draw bench switches it to compare.</summary>
    public int HandOverTriangles
    {
        get => world.HandOverTriangles;
        set => world.HandOverTriangles = value;
    }

    public bool DebugMarkers
    {
        get => world.DebugMarkers;
        set => world.DebugMarkers = value;
    }

    public TextRenderer Text => text;

    private TurretThumbnails? thumbnails;

    private int framesBeforePictures = 60;

    /// <summary>Makes the next of the turret levels' pictures (one a call, until all are made, from the
    /// second second of play on, so the first frames are not held up); the window calls it at the start of
    /// its frames, before the frame is drawn.</summary>
    public void MakeTurretPicture()
    {
        if (framesBeforePictures > 0)
        {
            framesBeforePictures--;
            return;
        }

        if (thumbnails == null)
        {
            thumbnails = new TurretThumbnails(text, log);
            TurretThumbnails.Current = thumbnails;
        }

        // The kept UI picture was drawn with the plain icons where the pictures now go (an open store or map):
        // it is drawn again whole, once.
        if (thumbnails.MakeNext())
        {
            uiLayer.Invalidate();
        }
    }

    /// <summary>Puts the next of the letters' pages left for later into a texture (see <see cref="TextRenderer.PlaceLaterPage"/>); false when none is left.</summary>
    public bool PlaceLaterText() => text.PlaceLaterPage();

    public int DrawnPrimitives => world.DrawnPrimitives;

    public int DrawnTriangles => world.DrawnTriangles;

    public SceneLighting Lighting => world.Lighting;

    /// <summary>The kept picture of the UI (see <see cref="UiLayer"/>): whether it is used, and how often it served.</summary>
    public UiLayer UiLayer => uiLayer;

    /// <summary>The same for the labels over the world (badges, hit numbers).</summary>
    public UiLayer LabelLayer => world.LabelLayer;

    /// <summary>Called after each stage of a frame (see <see cref="DrawStage"/>); the draw bench uses it to split the cost.</summary>
    public Action<DrawStage>? StageDone
    {
        get => world.StageDone;
        set => world.StageDone = value;
    }

    /// <summary>Draws between BeginDrawing and EndDrawing.</summary>
    public void Draw(Scene scene, ViewRect view)
    {
        // The view is cleared to its horizon colour, not painted over with a rectangle; when it fills
        // the window that one clear is all (the backdrop would only clear the window once more).
        text.NextFrame();
        var horizon = Paint.ToColor(world.ClearColor(scene) with { W = 1f });
        var fills = view.X <= 0 && view.Y <= 0 && view.Width >= Raylib.GetScreenWidth() && view.Height >= Raylib.GetScreenHeight();
        if (fills)
        {
            Raylib.ClearBackground(horizon);
            Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
        }
        else
        {
            Backdrop.Draw(scene.Background, view);
            Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
            Raylib.ClearBackground(horizon);
        }

        StageDone?.Invoke(DrawStage.Clear);
        world.Draw(scene, view);
        ui.Draw(scene, view);
        StageDone?.Invoke(DrawStage.Ui);
        PostEffectRenderer.Draw(scene.PostEffects, view);
        Raylib.EndScissorMode();
        StageDone?.Invoke(DrawStage.Post);
    }

    public void Dispose()
    {
        if (uiLayer.Hits + uiLayer.Misses > 0)
        {
            log.Info($"drawing: kept layers: {Use("UI", uiLayer)}; {Use("labels", world.LabelLayer)}");
        }

        uiLayer.Dispose();
        world.Dispose();
        if (thumbnails != null)
        {
            if (TurretThumbnails.Current == thumbnails)
            {
                TurretThumbnails.Current = null;
            }

            thumbnails.Dispose();
        }
        text.Dispose();
    }

    private static string Use(string name, UiLayer layer)
    {
        var frames = Math.Max(1L, layer.Hits + layer.Misses);
        return FormattableString.Invariant($"{name} unchanged in {100.0 * layer.Hits / frames:0.0}% of {frames} frames, {100.0 * layer.TilesRedrawn / Math.Max(1L, layer.TilesSeen):0.0}% of the tiles redrawn");
    }
}

/// <summary>The stages of a frame, in the order they are drawn.</summary>
internal enum DrawStage
{
    Clear,
    Sky,
    Solid,
    Blended,
    Particles,
    Labels,
    Ui,
    Post,
}
