using Gatehold.Combat;
using Gatehold.Kit;
using static Gatehold.Kit.Build;

namespace Gatehold.SceneSetup;

/// <summary>
/// The hit feedback and one-shot effects: the "HitText" template, the object carrying
/// <see cref="AnimationManager"/> with its coin, level-up and boss effects, and the shake on the camera.
/// Every effect ends itself (<see cref="EffectLifetime"/>, in game time).
/// </summary>
public static class Effects
{
    public const float CoinSeconds = 1.4f;
    public const float LevelUpSeconds = 1.6f;
    public const float BossSeconds = 2.1f;

    private static readonly Vector4 Gold = Rgb(1f, 0.78f, 0.16f);

    /// <summary>The names of the effects' factories.</summary>
    public const string HitTextName = FactoryNames.HitText;
    public const string CoinName = "CoinEffect";
    public const string LevelUpName = "LevelUpEffect";
    public const string BossName = "BossEffect";

    /// <summary>Registers the factories of "HitText" and the effects, creates "Effects" (the <see cref="AnimationManager"/>)
    /// and puts the shake on the scene's camera; call it after the camera has been created.</summary>
    public static void Build(Scene scene)
    {
        var factories = scene.Factories;
        factories.AddPooled(HitTextName, static () => HitText().GetComponent<HitTextItem>()!);
        factories.AddPooled(CoinName, static () => Coin().GetComponent<EffectLifetime>()!);
        factories.AddPooled(LevelUpName, static () => LevelUp().GetComponent<EffectLifetime>()!);
        factories.AddPooled(BossName, static () => Boss().GetComponent<EffectLifetime>()!);

        var root = scene.CreateObject("Effects");
        var manager = root.AddComponent<AnimationManager>();
        manager.Anims = [CoinName, LevelUpName, BossName];
        root.AddComponent<GradientComponent>();

        var cam = scene.MainCamera;
        if (cam == null)
        {
            scene.Log.Warning("Effects: the scene has no camera yet; the camera shake is left out");
            return;
        }

        var rig = cam.GameObject;
        var animator = rig.GetComponent<AnimationTriggers>() ?? rig.AddComponent<AnimationTriggers>();
        rig.AddComponent<CameraShake>().CamerShakeAnimator = animator;
        rig.AddComponent<CameraShakeMotion>().Animator = animator;
    }

    /// <summary>The damage number: warm yellow letters with a dark red rim, large enough to read over the far road.</summary>
    private static GameObject HitText()
    {
        var root = new GameObject(HitTextName);
        var label = root.AddComponent<Label3D>();
        label.Size = 0.5f;
        label.Color = Rgb(1f, 0.86f, 0.22f);
        label.Outline = Rgb(0.42f, 0.04f, 0.02f, 1f);
        label.ReserveCharacters(16);
        root.AddComponent<HitTextItem>().Text = label;
        return root;
    }

    /// <summary>A burst of glowing particles when the effect appears (and a steady stream with a rate).</summary>
    private static void Burst(GameObject holder, int count, float speed, float lifetime, float size, float gravity, Vector4 color, float rate = 0f)
    {
        var p = holder.AddComponent<ParticleEmitter>();
        p.PlayOnShow = true;
        p.BurstOnPlay = count;
        p.Rate = rate;
        p.Speed = speed;
        p.Lifetime = lifetime;
        p.Size = size;
        p.Gravity = new Vector3(0f, gravity, 0f);
        p.Color = color;
    }

    /// <summary>Six spinning gold coins thrown up and apart, with a spray of sparks.</summary>
    private static GameObject Coin()
    {
        var root = new GameObject(CoinName);
        root.AddComponent<EffectLifetime>().Lifetime = CoinSeconds;

        // A zombie's origin walks 2 below the road (its model stands inside it), and so does its coin effect's.
        var lift = Node(root.Transform, "Lift", new Vector3(0f, 2f, 0f));
        Burst(lift, 12, 3f, 0.6f, 0.08f, -5f, Rgb(1f, 0.9f, 0.35f));

        var coins = new Transform[6];
        for (var i = 0; i < coins.Length; i++)
        {
            var spin = Node(lift.Transform, $"Coin{i}", Vector3.Zero);
            var rotator = spin.AddComponent<Rotator>();
            rotator.Speed = 14f;
            rotator.Curve = Curve.Linear(0f, 1f, 1.2f, 0.35f);
            spin.Transform.LocalEulerAngles = new Vector3(0f, i * 60f, 0f);
            var face = Prim(null, spin.Transform, "Face", Primitive.Cylinder, Vector3.Zero, new Vector3(0.32f, 0.05f, 0.32f), Gold, 0.35f);
            face.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            coins[i] = spin.Transform;
        }

        lift.AddComponent<CoinBurst>().Coins = coins;
        var shown = root.AddComponent<ShownOnRoad>();
        shown.Part = lift.Transform;
        shown.Rest = lift.Transform.LocalPosition;
        shown.Beyond = 4f;
        return root;
    }

    /// <summary>Three glowing rings rising one after another through a stream of rising stars, and a title.</summary>
    private static GameObject LevelUp()
    {
        var root = new GameObject(LevelUpName);
        root.AddComponent<EffectLifetime>().Lifetime = LevelUpSeconds;
        Burst(root, 6, 1.4f, 0.9f, 0.1f, 2.5f, Rgb(1f, 0.95f, 0.55f), rate: 14f);

        var rings = new MeshRenderer[3];
        for (var i = 0; i < rings.Length; i++)
        {
            rings[i] = Prim(null, root.Transform, $"Ring{i}", Primitive.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.8f, 0.04f, 0.8f), Rgb(0.45f, 0.9f, 1f, 0.85f), 0.8f);
        }

        root.AddComponent<RisingRings>().Rings = rings;

        var title = Node(root.Transform, "Title", new Vector3(0f, 1.8f, 0f));
        var label = title.AddComponent<Label3D>();
        label.Text = "LEVEL UP!";
        label.Size = 0.5f;
        label.Color = Rgb(0.55f, 1f, 0.55f);
        label.Outline = Rgb(0.02f, 0.2f, 0.05f, 1f);
        var pulse = title.AddComponent<EffectPulse>();
        pulse.Label = label;
        pulse.TextKey = "effect.levelup";
        pulse.Duration = LevelUpSeconds - 0.1f;
        return root;
    }

    /// <summary>
    /// A dark banner with a big red "BOSS" that slams in, pulses and shrinks away in about 2 s. Its face is its
    /// local +z, tipped back so that, turned by (0, 180, 0) as the zombie plays it, it faces the play camera
    /// looking down at it from behind the castle.
    /// </summary>
    private static GameObject Boss()
    {
        var root = new GameObject(BossName);
        root.AddComponent<EffectLifetime>().Lifetime = BossSeconds;
        Burst(root, 16, 3.5f, 0.8f, 0.1f, -2f, Rgb(1f, 0.3f, 0.1f));

        var banner = Node(root.Transform, "Banner", Vector3.Zero);
        banner.Transform.LocalEulerAngles = new Vector3(-32f, 0f, 0f);
        Prim(null, banner.Transform, "Plate", Primitive.Box, Vector3.Zero, new Vector3(3f, 0.9f, 0.1f), Rgb(0.14f, 0.02f, 0.03f), 0.15f);
        Prim(null, banner.Transform, "Trim", Primitive.Box, new Vector3(0f, 0f, -0.04f), new Vector3(3.2f, 1.06f, 0.06f), Gold, 0.3f);
        var bone = Rgb(0.95f, 0.9f, 0.8f);
        Prim(null, banner.Transform, "HornLeft", Primitive.Cone, new Vector3(-1.3f, 0.68f, 0f), new Vector3(0.28f, 0.45f, 0.28f), bone);
        Prim(null, banner.Transform, "HornRight", Primitive.Cone, new Vector3(1.3f, 0.68f, 0f), new Vector3(0.28f, 0.45f, 0.28f), bone);

        var text = Node(banner.Transform, "Title", new Vector3(0f, 0f, 0.12f));
        var label = text.AddComponent<Label3D>();
        label.Text = "BOSS";
        label.Size = 0.8f;
        label.Color = Rgb(1f, 0.12f, 0.08f);
        label.Outline = Rgb(0.05f, 0f, 0f, 1f);

        var pulse = banner.AddComponent<EffectPulse>();
        pulse.Label = label;
        pulse.TextKey = "effect.boss";
        pulse.Duration = BossSeconds - 0.1f;
        pulse.ShakeCamera = true;
        return root;
    }
}
