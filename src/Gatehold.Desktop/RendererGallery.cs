/*
 * Registers and builds a test scene with solids, a label, particles, UI shapes, text, buttons and
 * post-effects side by side. AddTo puts Build into the catalog under Name, and Build fills the
 * scene it is given, with Prim placing the 3D objects and Box the UI shapes. Both helpers return
 * what they made, so that Build can go on to set fills, outlines or overlays. After that
 * EffectsDemo keeps the post-effects running from its own updates.
 */
using Gatehold.Kit;
using Gatehold.SceneSetup;
using GameMaterial = Gatehold.Platform.Material;
using Transform = Gatehold.Platform.Transform;

namespace Gatehold.Desktop;

/// <summary>
/// A scene that shows everything the window can draw, to check the drawing by eye:
/// <c>--scene RendererGallery --screenshot gallery.png</c>. Not part of the game.
/// </summary>
internal static class RendererGallery
{
    public const string Name = "RendererGallery";

    /// <summary>
    /// Returns the catalog that Register gives back, so that calls can be nested, as Program does
    /// with the other galleries.
    /// </summary>
    public static SceneCatalog AddTo(SceneCatalog catalog) => catalog.Register(Name, Build);

    private static void Build(Scene scene)
    {
        scene.Background = new Vector4(0.2f, 0.22f, 0.3f, 1f);
        var cam = scene.Create<Camera>("Camera");
        // From 4 up and 6 back, a 30 degree downward look meets the ground at z = -6 + 4 / tan 30,
        // about 0.93, close to the front row at z = 1.
        cam.Transform.Position = new Vector3(0f, 4f, -6f);
        cam.Transform.EulerAngles = new Vector3(30f, 0f, 0f);
        var sun = scene.Create<Light>("Sun");
        // SceneRenderer lights along the sun's Forward, so the angles matter here and no position
        // is set.
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);

        // The unit plane scaled by 10 reaches from -5 to 5 in x and from -3 to 7 in z. Primitives
        // are centred on their origin, so those of height 1 stand on it at y = 0.5.
        Prim(scene, Primitive.Plane, new Vector3(0f, 0f, 2f), new Vector3(10f, 1f, 10f), new GameMaterial(0.4f, 0.45f, 0.4f));
        Prim(scene, Primitive.Box, new Vector3(-2f, 0.5f, 1f), Vector3.One, new GameMaterial(0.9f, 0.2f, 0.2f));
        Prim(scene, Primitive.Cylinder, new Vector3(-0.7f, 0.5f, 1f), Vector3.One, new GameMaterial(0.2f, 0.8f, 0.3f));
        Prim(scene, Primitive.Sphere, new Vector3(0.7f, 0.5f, 1f), Vector3.One, new GameMaterial(0.2f, 0.4f, 0.95f));
        Prim(scene, Primitive.Cone, new Vector3(2f, 0.5f, 1f), Vector3.One, new GameMaterial(0.95f, 0.85f, 0.2f));
        Prim(scene, Primitive.Box, new Vector3(-1.4f, 0.5f, 3f), Vector3.One, new GameMaterial(new Vector4(0.3f, 0.9f, 1f, 1f), 1f));
        // An alpha of 0.4 is under the renderer's 0.999 limit, which sends this ball to the
        // blended pass after the solids. Its radius is 0.5 * 1.2 = 0.6, hence the height of 0.6.
        Prim(scene, Primitive.Sphere, new Vector3(0f, 0.6f, 3f), new Vector3(1.2f), new GameMaterial(new Vector4(1f, 1f, 1f, 0.4f)));
        var glowing = Prim(scene, Primitive.Box, new Vector3(1.4f, 0.5f, 3f), Vector3.One, new GameMaterial(0.5f, 0.3f, 0.2f));
        // The empty slot checks that the renderer passes over a null overlay. The last material is
        // drawn over the same mesh with its alpha halved, from 1 to 0.5.
        glowing.SharedMaterials = [glowing.Material, null, new GameMaterial(new Vector4(1f, 0.9f, 0.1f, 1f), 1f)];
        // The negative x scale makes the world matrix's determinant negative, so the renderer must
        // swap the culled face; otherwise the cone would show its inside.
        var mirrored = Prim(scene, Primitive.Cone, new Vector3(-2.6f, 0.5f, 3f), new Vector3(-1f, 1f, 1f), new GameMaterial(0.8f, 0.4f, 0.9f));
        _ = mirrored;

        var label = scene.Create<Label3D>("Label");
        label.Transform.Position = new Vector3(-2f, 1.4f, 1f);
        label.Text = "Lv 12";
        label.Color = new Vector4(1f, 0.9f, 0.3f, 1f);

        var sparks = scene.Create<ParticleEmitter>("Sparks");
        sparks.Transform.Position = new Vector3(0.7f, 1.2f, 1f);
        sparks.Rate = 40f;
        sparks.PlayOnShow = true;

        var canvas = scene.Create<UiCanvas>("Canvas");
        var t = canvas.Transform;
        // Columns are 240 units apart for boxes 200 wide, and the two rows 180 apart for boxes 160
        // high, so neighbours do not touch.
        Box(t, ImageShape.Rectangle, new Vector2(160f, 1580f), new Vector4(0.9f, 0.3f, 0.3f, 1f));
        Box(t, ImageShape.Rounded, new Vector2(400f, 1580f), new Vector4(0.3f, 0.9f, 0.3f, 0.6f)).Outline = new Vector4(1f, 1f, 1f, 1f);
        Box(t, ImageShape.Circle, new Vector2(640f, 1580f), new Vector4(0.3f, 0.5f, 1f, 1f)).Outline = new Vector4(0f, 0f, 0f, 1f);
        var radial = Box(t, ImageShape.Circle, new Vector2(880f, 1580f), new Vector4(1f, 0.6f, 0.1f, 1f));
        radial.FillMethod = FillMethod.Radial360;
        radial.FillAmount = 0.3f;

        var h0 = Box(t, ImageShape.Rounded, new Vector2(160f, 1400f), new Vector4(1f, 1f, 1f, 1f));
        h0.FillMethod = FillMethod.Horizontal;
        h0.FillAmount = 0.5f;
        // The same half fill as h0 but with FillOrigin 1, so that the two origins can be compared.
        var h1 = Box(t, ImageShape.Rectangle, new Vector2(400f, 1400f), new Vector4(1f, 1f, 1f, 1f));
        h1.FillMethod = FillMethod.Horizontal;
        h1.FillOrigin = 1;
        h1.FillAmount = 0.5f;
        var v0 = Box(t, ImageShape.Rounded, new Vector2(640f, 1400f), new Vector4(0.8f, 0.2f, 0.9f, 1f));
        v0.FillMethod = FillMethod.Vertical;
        v0.FillAmount = 0.25f;
        var r1 = Box(t, ImageShape.Rounded, new Vector2(880f, 1400f), new Vector4(0.2f, 0.9f, 0.9f, 1f));
        r1.FillMethod = FillMethod.Radial360;
        r1.FillAmount = 0.75f;

        var icons = new[] { "play", "plus", "close", "coin", "diamond", "lock", "star", "heart", "check" };
        // Icons 100 wide at steps of 115 leave gaps of 15; the ninth is placed at 80 + 8 * 115 =
        // 1000.
        for (var i = 0; i < icons.Length; i++)
        {
            var icon = Ui.Image(t, "Icon", new Vector4(0.15f, 0.15f, 0.2f, 1f));
            icon.Rect!.Place(Vector2.Zero, new Vector2(80f + (i * 115f), 1250f), new Vector2(100f, 100f));
            icon.Icon = icons[i];
        }

        var left = Ui.Text(t, "Left", "Left aligned\nsecond line", 48f, Vector4.One, TextAlign.Left);
        left.Rect!.Place(Vector2.Zero, new Vector2(540f, 1110f), new Vector2(960f, 130f));
        var right = Ui.Text(t, "Right", "Right, half alpha", 40f, new Vector4(1f, 0.8f, 0.2f, 0.5f), TextAlign.Right);
        right.Rect!.Place(Vector2.Zero, new Vector2(540f, 1030f), new Vector2(960f, 60f));
        // The escaped characters lie outside ASCII, which checks that the font has their glyphs at
        // this size too.
        var small = Ui.Text(t, "Small", "Smallest HUD text: 32 units  0123456789 \u00a9 \u2605 \u2665 \u25b6", 32f, new Vector4(0.1f, 0.1f, 0.1f, 1f));
        small.Rect!.Place(Vector2.Zero, new Vector2(540f, 980f), new Vector2(1000f, 50f));

        var on = Ui.Button(t, "On", "Enabled", new Vector4(0.2f, 0.55f, 0.9f, 1f));
        on.GetComponent<UiRect>()!.Place(Vector2.Zero, new Vector2(300f, 360f), new Vector2(400f, 130f));
        // Same colour and size as the enabled button, so a visible difference comes from
        // Interactable.
        var off = Ui.Button(t, "Off", "Disabled", new Vector4(0.2f, 0.55f, 0.9f, 1f));
        off.GetComponent<UiRect>()!.Place(Vector2.Zero, new Vector2(780f, 360f), new Vector2(400f, 130f));
        off.Interactable = false;

        scene.Create<EffectsDemo>("Effects");
    }

    private static MeshRenderer Prim(Scene scene, Primitive mesh, Vector3 position, Vector3 scale, GameMaterial material)
    {
        var r = scene.Create<MeshRenderer>(mesh.ToString());
        r.Mesh = mesh;
        r.Material = material;
        r.Transform.Position = position;
        r.Transform.LocalScale = scale;
        return r;
    }

    private static UiImage Box(Transform parent, ImageShape shape, Vector2 at, Vector4 color)
    {
        var img = Ui.Image(parent, shape.ToString(), color, shape);
        img.Rect!.Place(Vector2.Zero, at, new Vector2(200f, 160f));
        return img;
    }

    /// <summary>Keeps the post-effects going: widescreen bars, a red flash and shock-waves.</summary>
    private sealed class EffectsDemo : Component
    {
        /// <summary>
        /// The unscaled time before which no new burst starts; at its initial 0 the first update
        /// does not wait.
        /// </summary>
        private double next;

        protected override void OnStart() => Scene.PostEffects.WidescreenOn(0.5f);

        protected override void OnUpdate()
        {
            if (Time.UnscaledTime < next)
            {
                return;
            }

            // Counted from now and not from the old value, so a long frame delays the next burst
            // instead of causing several in a row.
            next = Time.UnscaledTime + 0.95f;
            Scene.PostEffects.Shock(new Vector2(0.5f, 700f / 1920f), 1.2f, 0.3f);
            Scene.PostEffects.HitFlash();
        }
    }
}
