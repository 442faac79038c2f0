/*
 * Fills a scene with a small demo in one pass: a camera and a light, coloured primitives on a
 * ground plane, and a canvas with two screens. A shared helper makes the primitives, and the box
 * among them also gets a component that turns it a little on each update. The two screens sit
 * under one switcher, and a button on each asks it for the other, by index.
 */
using Gatehold.Kit;
namespace Gatehold.SceneSetup;

/// <summary>A small scene that shows the platform at work: lit objects, a tween, a button and a screen switch.</summary>
public static class PlaceholderScene
{
    public static void Build(Scene scene)
    {
        var cam = scene.Create<Camera>("Main Camera");
        cam.Transform.Position = new Vector3(0f, 7.48f, -7.18f);
        cam.Transform.EulerAngles = new Vector3(45f, 0f, 0f);

        var sun = scene.Create<Light>("Directional Light");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);

        Prim(scene, "Ground", Primitive.Plane, new Vector3(0f, 0f, 4f), new Vector3(12f, 1f, 24f), new Vector4(0.35f, 0.6f, 0.3f, 1f));
        // Raised 0.01 above the ground plane, since two surfaces at the same height would flicker
        // through each other.
        Prim(scene, "Road", Primitive.Plane, new Vector3(0f, 0.01f, 8.5f), new Vector3(3f, 1f, 15f), new Vector4(0.55f, 0.5f, 0.42f, 1f));
        var spinner = Prim(scene, "Spinner", Primitive.Box, new Vector3(0f, 1f, 2f), new Vector3(1.2f, 1.2f, 1.2f), new Vector4(0.9f, 0.35f, 0.25f, 1f));
        spinner.AddComponent<Spin>();
        spinner.AddComponent<BoxCollider>();
        Prim(scene, "Tower", Primitive.Cylinder, new Vector3(-2f, 0.75f, 0.5f), new Vector3(0.8f, 1.5f, 0.8f), new Vector4(0.7f, 0.7f, 0.75f, 1f));
        Prim(scene, "Roof", Primitive.Cone, new Vector3(-2f, 1.9f, 0.5f), new Vector3(1f, 0.8f, 1f), new Vector4(0.3f, 0.35f, 0.8f, 1f));
        Prim(scene, "Ball", Primitive.Sphere, new Vector3(2f, 0.5f, 0.5f), new Vector3(0.9f, 0.9f, 0.9f), new Vector4(0.95f, 0.8f, 0.2f, 1f));
        var label = scene.CreateObject("Label", spinner.Transform);
        // The offset is in the spinner's scaled space: 1 × 1.2 puts the label 1.2 above the box's
        // centre, and it turns with the box.
        label.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        label.AddComponent<Label3D>().Text = "Lv 1";

        var canvas = scene.Create<UiCanvas>("Canvas");
        var switcherObj = scene.CreateObject("Screens", canvas.Transform);
        // The screens below stretch to this rect, so it has to fill the canvas first.
        switcherObj.AddComponent<UiRect>().Stretch();
        var switcher = switcherObj.AddComponent<ScreenSwitcher>();

        var first = Ui.Rect(switcherObj.Transform, "Screen0").Stretch();
        var title = Ui.Text(first.Transform, "Title", "Gatehold", 96f);
        // Anchors are fractions with y up: (0.5, 1) is the top centre, so a negative offset moves
        // down from that edge.
        title.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(900f, 120f));
        var go = Ui.Button(first.Transform, "NextButton", "Next screen", new Vector4(0.2f, 0.55f, 0.9f, 1f));
        go.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(560f, 150f));

        var second = Ui.Rect(switcherObj.Transform, "Screen1").Stretch();
        var dim = Ui.Image(second.Transform, "Dim", new Vector4(0f, 0f, 0f, 0.55f), ImageShape.Rectangle);
        dim.Rect!.Stretch();
        // Keeps presses on the dimmed area from reaching what lies behind this screen.
        dim.BlocksPointer = true;
        var card = Ui.Image(second.Transform, "Card", new Vector4(0.98f, 0.95f, 0.88f, 1f));
        card.Rect!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 600f));
        var cardText = Ui.Text(card.Transform, "Text", "Screen two", 72f, new Vector4(0.2f, 0.2f, 0.25f, 1f));
        cardText.Rect!.Place(new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(700f, 100f));
        var back = Ui.Button(card.Transform, "BackButton", "Back", new Vector4(0.3f, 0.7f, 0.35f, 1f));
        back.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0.25f), Vector2.Zero, new Vector2(420f, 140f));

        // The indices follow the order in which the screens were made, so a screen inserted
        // earlier would shift them.
        go.OnClick.AddListener(() => switcher.SwitchTo(1));
        back.OnClick.AddListener(() => switcher.SwitchTo(0));
        switcher.StartIndex = 0;
    }

    /// <summary>
    /// Each call makes its own material, so recolouring one object leaves the others alone.
    /// </summary>
    private static GameObject Prim(Scene scene, string name, Primitive mesh, Vector3 pos, Vector3 scale, Vector4 color)
    {
        var r = scene.Create<MeshRenderer>(name);
        r.Mesh = mesh;
        r.Material = new Material(color);
        r.Transform.Position = pos;
        r.Transform.LocalScale = scale;
        return r.GameObject;
    }

    /// <summary>Turns its object about y, and pulses when pressed on.</summary>
    public sealed class Spin : Component
    {
        /// <summary>
        /// At 45 a full turn takes 8 seconds.
        /// </summary>
        public float DegreesPerSecond { get; set; } = 45f;

        protected override void OnUpdate()
        {
            // Scaling by the frame time keeps the speed independent of frame rate: at 1/60 s the
            // step is 0.75 degrees. The step multiplies from the left, so it turns about the
            // parent's y axis even if the object is tilted.
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * MathF.PI / 180f * Time.DeltaTime) * Transform.LocalRotation;
        }
    }
}
