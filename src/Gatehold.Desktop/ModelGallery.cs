using Gatehold.Kit;
using Gatehold.SceneSetup;

namespace Gatehold.Desktop;

/// <summary>
/// Every turret level in rows of a family, with a crate, a locked slot's padlock and the zombies, in the
/// game's light, to judge the models by eye: <c>--scene ModelGallery --screenshot models.png</c>. Not part of the game.
/// </summary>
internal static class ModelGallery
{
    public const string Name = "ModelGallery";

    public static SceneCatalog AddTo(SceneCatalog catalog) => catalog.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var cam = scene.Create<Camera>("Camera");
        cam.Transform.Position = new Vector3(0.4f, 5.2f, -5.6f);
        cam.Transform.EulerAngles = new Vector3(42f, 0f, 0f);
        cam.FieldOfView = 65f;
        var sun = scene.Create<Light>("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 35f, 0f);
        sun.Color = new Vector3(1f, 0.93f, 0.8f);
        sun.Intensity = 0.8f;
        var air = scene.Create<Atmosphere>("Atmosphere");
        air.SkyTop = World.SkyTop;
        air.Horizon = World.Horizon;
        air.SkyAmbient = new Vector3(0.46f, 0.5f, 0.58f);
        air.GroundAmbient = new Vector3(0.3f, 0.27f, 0.22f);
        air.FogStart = 30f;
        air.FogEnd = 60f;
        air.GroundEnd = 60f;
        var ground = scene.Create<MeshRenderer>("Ground");
        ground.Mesh = Primitive.Plane;
        ground.Transform.LocalScale = new Vector3(40f, 1f, 40f);
        ground.Material = new Gatehold.Platform.Material(World.Hex(0x7BC043));

        for (var level = 1; level <= TurretCatalog.Levels; level++)
        {
            var family = TurretCatalog.Family(level);
            var rank = TurretCatalog.Rank(level);
            var at = new Vector3(-2.0f + (rank * 1.1f), 0.1f, -2.2f + (family * 1.2f));
            scene.Add(Templates.Turret(level), at, Quaternion.Identity);
        }

        var crate = scene.Add(Templates.Turret(1), new Vector3(3.3f, 0.1f, -1.6f), Quaternion.Identity);
        var info = crate.GetComponent<Gatehold.Combat.TurretInfo>();
        if (info != null)
        {
            info.BoxActive = true;
        }

        scene.Add(Templates.Padlock(), new Vector3(3.3f, 0.26f, -0.2f), Quaternion.Identity);
        for (var i = 0; i < Zombies.KindCount; i++)
        {
            scene.Add(Zombies.Zombie(i), new Vector3(3.4f, -2f, 1.4f + (i * 1.5f)), Euler.ToQuaternion(0f, -200f, 0f));
        }

        if (Environment.GetEnvironmentVariable("GATEHOLD_GALLERY_BADGES") != "1")
        {
            scene.Create<HideBadges>("HideBadges");
        }
    }

    /// <summary>Hides the level badges once the turrets have shown them, so the models can be seen whole.</summary>
    private sealed class HideBadges : Component
    {
        protected override void OnUpdate()
        {
            foreach (var t in Scene.FindAll<Gatehold.Combat.TurretInfo>())
            {
                t.HideOrShowLevel(false);
            }
        }
    }
}
