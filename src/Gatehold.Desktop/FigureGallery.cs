using Gatehold.Combat;
using Gatehold.SceneSetup;

namespace Gatehold.Desktop;

/// <summary>
/// The zombies of every kind and the boss close up, in the game's light, all in one pose, to judge the
/// figures and their animation by eye: <c>--scene FigureGallery --screenshot figures.png</c>;
/// <c>GATEHOLD_FIGURE_POSE</c> picks the pose (walking, zombieattack1, idle, death; walking unless set), and
/// <c>--seconds</c> how far into it. The last zombie is the boss (it roars as it appears). Not part of the game.
/// </summary>
internal static class FigureGallery
{
    public const string Name = "FigureGallery";

    public static SceneCatalog AddTo(SceneCatalog catalog) => catalog.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var cam = scene.Create<Camera>("Camera");
        cam.Transform.Position = new Vector3(-0.3f, 3.2f, -7.6f);
        cam.Transform.EulerAngles = new Vector3(16f, 0f, 0f);
        cam.FieldOfView = 50f;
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

        (int Kind, float X, float Z, bool Boss)[] line = [(2, -1.5f, -1.6f, false), (0, -0.4f, -1.2f, false), (1, 0.9f, -0.6f, false), (1, -0.9f, 0.3f, true)];
        var poser = scene.Create<Poser>("Poser");
        poser.Pose = Environment.GetEnvironmentVariable("GATEHOLD_FIGURE_POSE") ?? "walking";
        var hero = scene.CreateObject("Hero");
        hero.Transform.Position = new Vector3(1.9f, 0f, -2.2f);
        hero.Transform.LocalScale = new Vector3(1.2f);
        hero.Transform.LocalRotation = Euler.ToQuaternion(0f, 200f, 0f);
        hero.AddComponent<AnimationTriggers>();
        Hero.Build(scene, hero);
        poser.Figures.Add(hero);
        foreach (var (kind, x, z, boss) in line)
        {
            var copy = scene.Add(Zombies.Zombie(kind), new Vector3(x, -2f, z), Euler.ToQuaternion(0f, 155f + (x * 8f), 0f));
            copy.GetComponent<Player>()!.IsBoss = boss;
            poser.Figures.Add(copy);
        }
    }

    /// <summary>Stops the zombies' walk and starts the chosen pose on each (the screenshot's time sets how far into it).</summary>
    private sealed class Poser : Component
    {
        public readonly List<GameObject> Figures = new();
        public string Pose = "walking";
        private int frames;

        protected override void OnUpdate()
        {
            if (++frames != 2)
            {
                return;
            }

            foreach (var f in Figures)
            {
                if (f.GetComponent<Player>() == null)
                {
                    continue;
                }

                Scene.Tweens.KillAll(f.Transform);
                f.GetComponent<AnimationTriggers>()!.SetTrigger(Pose);
            }
        }
    }
}
