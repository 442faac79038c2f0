/*
 * Gives each canvas a stretched root with its own ScreenSwitcher, stores both switchers on the
 * GameManager, and passes the roots to Panels.BuildAll as parents for the panels.
 */
using Gatehold.Board;
using Gatehold.Flow;
using Gatehold.Kit;
using Gatehold.Tutorial;

namespace Gatehold.SceneSetup;

/// <summary>The two canvases: the main switcher (HUD and panels) and, above it, the tutorial's steps.</summary>
internal static class Hud
{
    public static void Build(Scene scene, GameManager gm, DragAndDrop board, TutorialManager tutorial)
    {
        var canvas = scene.Create<UiCanvas>("Canvas");
        var main = scene.CreateObject("MainState", canvas.Transform);
        main.AddComponent<UiRect>().Stretch();
        var switcher = main.AddComponent<ScreenSwitcher>();
        // Screens are addressed by the enum's number, and HeroLook compares CurrentIndex with it
        // too, so renumbering MainScreen affects both.
        switcher.StartIndex = (int)MainScreen.Main;
        gm.MainState = switcher;

        var tutCanvas = scene.Create<UiCanvas>("TutorialCanvas");
        tutCanvas.SortOrder = 10;
        var tut = scene.CreateObject("TutorialState", tutCanvas.Transform);
        tut.AddComponent<UiRect>().Stretch();
        var tutSwitcher = tut.AddComponent<ScreenSwitcher>();
        tutSwitcher.StartIndex = (int)TutorialStage.None;
        gm.TutorialState = tutSwitcher;

        // Comes last, so that both switchers are already set on the manager the panels receive.
        Panels.BuildAll(new PanelKit
        {
            Scene = scene,
            Gm = gm,
            Board = board,
            Main = main.Transform,
            Steps = tut.Transform,
        });
    }
}
