using Gatehold.Shell;

namespace Gatehold.SceneSetup;

/// <summary>The scenes of the game: the loading scene first, then "SampleScene" and a platform demo.</summary>
public static class GameScenes
{
    public const string Loading = "Loading";

    /// <summary>A new catalog of the game's scenes; callers may add their own to it.</summary>
    public static SceneCatalog Catalog() => new SceneCatalog(Loading)
        .Register(Loading, BuildLoading)
        .Register("SampleScene", GameScene.Build)
        .Register("PlatformDemo", PlaceholderScene.Build);

    private static void BuildLoading(Scene scene)
    {
        scene.Background = new Vector4(0.08f, 0.09f, 0.12f, 1f);
        var cam = scene.Create<Camera>("Main Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        scene.Create<loadingmanager>("Loader");
        var canvas = scene.Create<UiCanvas>("LoadingCanvas");
        var title = Ui.Text(canvas.Transform, "Title", "Gatehold", 120f);
        title.Rect!.Place(new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(900f, 160f));
        var sub = Ui.Text(canvas.Transform, "Loading", "Loading...", 56f);
        sub.Rect!.Place(new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(900f, 90f));
    }
}
