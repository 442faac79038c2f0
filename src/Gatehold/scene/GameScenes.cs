/*
 * Pairs each scene name with the method that builds it, in a fresh catalog per call, so additions
 * by one caller don't reach another. BuildLoading lays out the loading screen here, while the
 * other scenes are built by their own classes. The loading name serves both as the catalog's
 * constructor argument and as a registration key, so both uses share one constant.
 */
using Gatehold.Kit;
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
        var loader = scene.Create<LoadingManager>("Loader");
        var canvas = scene.Create<UiCanvas>("LoadingCanvas");
        var gate = Ui.Image(canvas.Transform, "Emblem", Style.Gold, ImageShape.Circle);
        gate.Rect!.Place(new Vector2(0.5f, 0.66f), Vector2.Zero, new Vector2(220f, 220f));
        // A child of the emblem, so it is placed relative to the circle and moves along with it.
        var arch = Ui.Image(gate.Transform, "Gate", new Vector4(0.35f, 0.22f, 0.12f, 1f));
        arch.Rect!.Place(new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(96f, 120f));
        var title = Ui.Text(canvas.Transform, "Title", "GATEHOLD", 140f, Style.Gold);
        title.Rect!.Place(new Vector2(0.5f, 0.52f), Vector2.Zero, new Vector2(1000f, 180f));
        var tag = Words.Local(Ui.Text(canvas.Transform, "Tagline", "Merge. Defend. Hold the gate.", 44f, new Vector4(0.85f, 0.87f, 0.92f, 1f)), "loading.tagline");
        tag.Rect!.Place(new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(1000f, 70f));
        var back = Ui.Image(canvas.Transform, "ProgressBack", new Vector4(1f, 1f, 1f, 0.12f));
        back.Rect!.Place(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(720f, 44f));
        var bar = Ui.Image(back.Transform, "ProgressBar", Style.Green);
        // The 6-unit margin leaves the backing visible as a frame around the bar.
        bar.Rect!.Stretch(6f);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        // The loader holds the bar itself, which starts empty with a horizontal fill.
        loader.Bar = bar;
        var sub = Words.Local(Ui.Text(canvas.Transform, "Loading", "Loading...", 40f, new Vector4(0.7f, 0.73f, 0.8f, 1f)), "loading.text");
        // Shares the bar's anchor and is shifted by 70: half the bar (22) plus half the text box
        // (30) is 52, so the two stay apart.
        sub.Rect!.Place(new Vector2(0.5f, 0.3f), new Vector2(0f, -70f), new Vector2(900f, 60f));
    }
}
