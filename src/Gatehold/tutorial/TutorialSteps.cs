using Gatehold.Flow;
using Gatehold.Kit;
using static Gatehold.Kit.Build;
using static Gatehold.Kit.Style;

namespace Gatehold.Tutorial;

/// <summary>
/// The tutorial's step screens, one builder per position. A talk step dims the board behind a card with
/// the hero, a few words and its continue control; an action step only shows a banner with the hero at
/// the top, so the board and the buy button stay in reach, and a hand on the hand canvas where the
/// player must act.
/// </summary>
public static class TutorialSteps
{
    private enum Hand
    {
        None,
        OnBuyButton,
        GlidesUp,
        GlidesDown,
    }

    // A quiet step shows no card: the new turret's show, which pauses play, says all there is to say.
    private sealed record Step(TutorialStage Stage, string? Title, string Text, Hand Hand = Hand.None, string? Continue = null, bool Finishes = false, bool Quiet = false);

    private static readonly Step[] Table =
    [
        new(TutorialStage.Welcome, "Defend the gate!", "Zombies march on our\ncastle. Let me show\nyou how to hold it.", Continue: "NEXT"),
        new(TutorialStage.Board, "Your board", "Turrets on the wooden\nfront pads fire. The\ngrey pads store them.", Continue: "NEXT"),
        new(TutorialStage.BuyFirst, null, "Tap BUY for your\nfirst turret.", Hand.OnBuyButton),
        new(TutorialStage.BuySecond, null, "Well done!\nNow buy one more.", Hand.OnBuyButton),
        new(TutorialStage.MergeHint, "Merge", "Two turrets of a level\nmerge into one turret\nof the next level.", Continue: "NEXT"),
        new(TutorialStage.Merge, null, "Drag one turret\nonto the other.", Hand.GlidesUp),
        new(TutorialStage.Merging, null, "A new level!\nCollect your turret.", Quiet: true),
        new(TutorialStage.PlaceHint, "Front row", "Only turrets on the\nfront pads fire. Put\nyour new one there.", Continue: "NEXT"),
        new(TutorialStage.Place, null, "Drag it onto the\nmarked front pad.", Hand.GlidesDown),
        new(TutorialStage.Shoot, "Your shot", "Tap the field and I\nshoot too. Turrets in\nfront make me hit harder.", Continue: "NEXT"),
        new(TutorialStage.Finish, "Ready!", "Buy, merge, place.\nThe gate is yours,\ndefender!", Continue: "PLAY", Finishes: true),
    ];

    /// <summary>One builder per step, in the order of their positions.</summary>
    public static readonly PanelBuilder[] All = Table.Select(static s => (PanelBuilder)(kit => BuildStep(kit, s))).ToArray();

    public static readonly Vector4 HeroBack = Rgb(0.2f, 0.42f, 0.7f);

    /// <summary>How far above the middle a talk step's card sits: its lower edge clears the front pads.</summary>
    public const float TalkRaise = 330f;

    // A step's text in the tables: "tutorial.welcome.title", "tutorial.buyfirst.text".
    private static string Key(Step step, string part) => "tutorial." + step.Stage.ToString().ToLowerInvariant() + "." + part;

    private static void BuildStep(PanelKit kit, Step step)
    {
        var position = (int)step.Stage;
        if (kit.Steps.ChildCount != position)
        {
            throw new InvalidOperationException($"the tutorial step {step.Stage} must be built at position {position}, not {kit.Steps.ChildCount}");
        }

        var root = Ui.Rect(kit.Steps, $"Step{position} {step.Stage}").Stretch();
        var panel = root.GameObject.AddComponent<Panel>();
        panel.Stage = step.Stage;
        var ts = root.GameObject.AddComponent<TutorialStep>();
        ts.StepId = position + 1;

        if (step.Continue != null)
        {
            // Above the board: the pads and turrets a talk is about stay in sight under it, never covered.
            var card = Card(root.Transform, step.Title ?? string.Empty, new Vector2(960f, 640f), raise: TalkRaise, dim: 0.35f);
            Words.Local(card.Title, Key(step, "title"));
            var row = Ui.Row(card.Body.Transform, "Talk", 30f);
            row.GetComponent<UiRect>()!.SizeDelta = new Vector2(880f, 260f);
            ts.Hero = Hero(row.Transform, 230f);
            ts.Message = Words.Local(Ui.Text(row.Transform, "Message", step.Text, 42f, Ink, TextAlign.Left), Key(step, "text"));
            ts.Message.Rect!.SizeDelta = new Vector2(600f, 240f);
            row.Arrange();
            var go = Words.Local(Button(card.Foot.Transform, "ContinueButton", step.Continue, Green, new Vector2(400f, 130f)), step.Finishes ? "tutorial.play" : "tutorial.next");
            card.Arrange();
            // The guide is found when pressed: the scene's services are filled once it is built.
            var finishes = step.Finishes;
            go.OnClick.AddListener(() =>
            {
                if (go.GetService<TutorialManager>() is { } guide)
                {
                    if (finishes)
                    {
                        guide.FinishTutorial();
                    }
                    else
                    {
                        guide.NextStep();
                    }
                }
            });
            panel.MainControl = go;
        }
        else if (!step.Quiet)
        {
            var banner = Ui.Image(root.Transform, "Banner", HudPanel);
            banner.Rect!.Place(Top, new Vector2(-25f, -440f), new Vector2(670f, 200f));
            ts.Hero = Hero(banner.Transform, 170f);
            ts.Hero.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(170f, 170f), new Vector2(0f, 0.5f));
            ts.Message = Words.Local(Ui.Text(banner.Transform, "Message", step.Text, 40f, White, TextAlign.Left), Key(step, "text"));
            ts.Message.Rect!.Place(new Vector2(0f, 0.5f), new Vector2(220f, 0f), new Vector2(440f, 170f), new Vector2(0f, 0.5f));
        }

        ts.Hand = step.Hand == Hand.None ? null : MakeHand(kit, step, position);
    }

    /// <summary>The hero's picture on its round backdrop (the backdrop is what fades).</summary>
    private static UiImage Hero(Transform parent, float size)
    {
        var img = Ui.Image(parent, "Hero", HeroBack, ImageShape.Circle);
        img.Icon = "hero";
        img.Rect!.SizeDelta = new Vector2(size, size);
        return img;
    }

    /// <summary>The step's hand, on the hand canvas above every screen; invisible until its step shows.</summary>
    private static GameObject MakeHand(PanelKit kit, Step step, int position)
    {
        var canvas = kit.Scene.Find(GameManager.HandCanvasName) ?? HandCanvas(kit.Scene);
        var img = Ui.Image(canvas.Transform, $"Hand{position}", White, ImageShape.Invisible);
        img.Icon = step.Hand == Hand.GlidesUp ? "hand.up" : "hand.down";
        img.Alpha = 0f;
        var rect = img.Rect!;
        rect.SizeDelta = new Vector2(150f, 150f);
        if (step.Hand == Hand.OnBuyButton)
        {
            // Points down at the buy button's upper half; the pulse scales it about the fingertip.
            var buy = kit.Main.GetChild((int)MainScreen.Main).GameObject.GetComponent<HudView>()?.BuyButton?.GetComponent<UiRect>();
            var at = buy?.Rect.Center ?? new Vector2(540f, 160f);
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.Pivot = new Vector2(0.5f, 0f);
            rect.AnchoredPosition = at + new Vector2(60f, 30f);
        }

        return img.GameObject;
    }

    private static GameObject HandCanvas(Scene scene)
    {
        var canvas = scene.Create<UiCanvas>(GameManager.HandCanvasName);
        canvas.SortOrder = 20;
        return canvas.GameObject;
    }
}
