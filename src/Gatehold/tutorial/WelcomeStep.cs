/*
 * Builds a one-card welcome step whose PLAY control ends the tutorial at once: FinishTutorial
 * leaves the tutorial state, stores that it is done and starts play. The step carries a Panel but
 * no TutorialStep, so it has no fade and no hand.
 */
using Gatehold.Flow;
using Gatehold.SceneSetup;
using static Gatehold.SceneSetup.Build;
using static Gatehold.SceneSetup.Style;

namespace Gatehold.Tutorial;

/// <summary>The tutorial's first step: a welcome whose continue control finishes the tutorial.</summary>
public static class WelcomeStep
{
    public static void Build(PanelKit kit)
    {
        var step = Ui.Rect(kit.Steps, "Step0 Welcome").Stretch();
        var panel = step.GameObject.AddComponent<Panel>();
        panel.Stage = TutorialStage.Welcome;
        var card = Ui.Image(step.Transform, "Card", Rgb(0.98f, 0.95f, 0.88f, 0.96f));
        card.Rect!.Place(Center, new Vector2(0f, 200f), new Vector2(900f, 620f));
        var column = Ui.Column(card.Transform, "Body", 30f);
        column.GetComponent<UiRect>()!.Stretch();
        column.Padding = 50f;
        Line(column.Transform, "Title", "Defend the gate!", TitleSize, width: 840f);
        // The text has three lines, so its box is set to a height of 200 before the column is
        // arranged.
        Line(column.Transform, "Text", "Buy turrets, drag equal ones\ntogether to merge them, and put\nthe strongest on the front row.", 40f, width: 840f).Rect!.SizeDelta = new Vector2(840f, 200f);
        var go = Button(column.Transform, "ContinueButton", "PLAY", Green, new Vector2(400f, 140f), 56f);
        column.Arrange();
        // The handler is bound to this very TutorialManager, so kit.Tutorial must be set before
        // the step is built.
        go.OnClick.AddListener(kit.Tutorial.FinishTutorial);
        panel.MainControl = go;
    }
}
