using Gatehold.Combat;
using Gatehold.Kit;
using static Gatehold.Kit.Build;
using static Gatehold.SceneSetup.World;

namespace Gatehold.SceneSetup;

/// <summary>
/// The zombie templates. A zombie's root walks at y = -2 (where the road's far end starts), so its model
/// stands 2 units higher inside it; the root's scale sets where bullets aim (its y scale above the root).
/// A model is a rounded low-poly figure on a skeleton: hips, spine, head with a jaw, two arms with elbows
/// and two legs with knees, each part its own mesh on its bone so the walk, the blow, the flinch and the
/// fall can move it. Big heads, hunched backs, arms held forward, torn clothes, glowing eyes; each kind has
/// proportions of its own.
/// </summary>
internal static class Zombies
{
    /// <summary>A kind of zombie: its collider's height and width, colours, pace, how much larger it is
    /// drawn, and its proportions (head, arms, shoulders, the hunch of its back in degrees).</summary>
    private sealed record Kind(string Name, float Height, float Width, Vector4 Skin, Vector4 Shirt, Vector4 Pants, float Gait, float Shown,
        float HeadK, float ArmK, float ShoulderK, float Hunch, Vector4 Hair);

    private static readonly Kind[] Kinds =
    [
        new("Walker", 1.7f, 0.6f, Hex(0x8DBF6A), Hex(0x5B6F8F), Hex(0x5A4636), 1f, 1.2f, 0.31f, 1f, 1f, 16f, Hex(0x3A2A22)),
        new("Brute", 2.3f, 0.9f, Hex(0x5E8C4A), Hex(0x8F4E4A), Hex(0x3E3F4C), 0.7f, 1.05f, 0.25f, 1.12f, 1.35f, 12f, Hex(0x2B2D42)),
        new("Crawler", 1.3f, 0.5f, Hex(0xA3C46A), Hex(0x9A8550), Hex(0x5C4B3B), 1.5f, 1.25f, 0.35f, 1.3f, 0.9f, 30f, Hex(0x4F5A3C)),
    ];

    private static readonly Vector4 Eye = Hex(0xF4FF6A);
    private static readonly Vector4 Mouth = Hex(0x3B1E22);
    private static readonly Vector4 Teeth = Hex(0xEDE6C8);

    /// <summary>How many kinds of zombie there are.</summary>
    public static int KindCount => Kinds.Length;

    /// <summary>A zombie of one kind (an index into the kinds).</summary>
    public static GameObject Zombie(int kind) => Make(Kinds[kind]);

    /// <summary>Registers a pooled factory for each kind with the scene; returns their names, one per kind.</summary>
    public static string[] AddFactories(Scene scene)
    {
        var names = new string[Kinds.Length];
        for (var i = 0; i < Kinds.Length; i++)
        {
            var kind = Kinds[i];
            names[i] = NameOf(kind);
            scene.Factories.AddPooled(names[i], () => Make(kind).GetComponent<Player>()!);
        }

        return names;
    }

    private static string NameOf(Kind k) => $"Zombie {k.Name}";

    /// <summary>The figure's measures in model units (feet on y = 0, face towards +z).</summary>
    private readonly record struct Body(Kind K)
    {
        public float H => K.Height;
        public float W => K.Width;
        public float LegH => H * 0.36f;
        public float FootH => H * 0.06f;
        public float Thigh => (LegH - (FootH * 0.5f)) * 0.5f;
        public float TorsoH => H * 0.33f;
        public float HeadS => H * K.HeadK;
        public float ArmW => W * 0.2f * (0.75f + (0.25f * K.ShoulderK));
        public float UpperArm => TorsoH * 0.52f * K.ArmK;
        public float Chest => W * 0.44f * K.ShoulderK;
        public float HipX => W * 0.2f;
    }

    private static GameObject Make(Kind k)
    {
        var f = new Body(k);
        var h = k.Height;
        var w = k.Width;

        // Bullets aim at scale.y + [0, 0.3] above the root: at about 40% of the body's height.
        var s = 2f + (0.4f * h) - 0.15f;
        var root = new GameObject(NameOf(k)) { Tag = "Player" };
        root.Transform.LocalScale = new Vector3(s);
        var inv = 1f / s;
        var model = Node(root.Transform, "Model", new Vector3(0f, 2f * inv, 0f));

        // Drawn a little larger than its collider, to read at the gate.
        model.Transform.LocalScale = new Vector3(inv * k.Shown);
        var shadow = Mesh(null, model.Transform, "Shadow", SceneSetup.Templates.ShadowMesh(), new Vector3(0f, 0.02f, 0f));
        shadow.Transform.LocalScale = new Vector3(w * 1.9f, 1f, w * 1.6f);

        var hips = Figures.Bone(model.Transform, "Hips", new Vector3(0f, f.LegH, 0f));
        Part(hips, "Pelvis", k, "pelvis", b => b.Ball(Vector3.Zero, new Vector3(w * 0.62f, h * 0.12f, w * 0.46f), k.Pants));
        var legs = new Transform[2];
        var shins = new Transform[2];
        for (var i = 0; i < 2; i++)
        {
            var side = i == 0 ? -1f : 1f;
            legs[i] = Figures.Bone(hips, i == 0 ? "LegL" : "LegR", new Vector3(side * f.HipX, 0f, 0f));
            Part(legs[i], "Leg", k, "thigh", b => b.Limb(Vector3.Zero, new Vector3(0f, -f.Thigh, 0f), w * 0.16f, w * 0.13f, k.Pants)
                .Ball(new Vector3(0f, -f.Thigh, 0f), new Vector3(w * 0.24f), k.Pants, 4, 7));
            shins[i] = Figures.Bone(legs[i], i == 0 ? "ShinL" : "ShinR", new Vector3(0f, -f.Thigh, 0f));
            Part(shins[i], "Shin", k, "shin", b => Shin(b, f));
        }

        var torso = Figures.Bone(hips, "Torso", new Vector3(0f, h * 0.03f, 0f));
        Part(torso, "Body", k, "torso", b => Torso(b, f));
        var head = Figures.Bone(torso, "Head", new Vector3(0f, f.TorsoH * 0.98f, w * 0.14f));
        Part(head, "Skull", k, "head", b => Head(b, f));
        var eyes = Mesh(null, head, "Eyes", Cached($"zeyes/{k.Name}", () => Eyes(f)), Vector3.Zero, 1f);
        var jaw = Figures.Bone(head, "Jaw", new Vector3(0f, f.HeadS * 0.3f, f.HeadS * 0.1f));
        Part(jaw, "JawMesh", k, "jaw", b => Jaw(b, f));
        var horns = Node(head, "Horns", Vector3.Zero);
        Mesh(null, horns.Transform, "HornMesh", Cached($"zhorns/{k.Name}", () => Horns(f)), Vector3.Zero, 0.2f);
        horns.SetActive(false);

        var arms = new Transform[2];
        var forearms = new Transform[2];
        for (var i = 0; i < 2; i++)
        {
            var side = i == 0 ? -1f : 1f;
            arms[i] = Figures.Bone(torso, i == 0 ? "ArmL" : "ArmR", new Vector3(side * (f.Chest + (f.ArmW * 0.25f)), f.TorsoH * 0.8f, 0f));
            Part(arms[i], "Arm", k, "arm", b => UpperArm(b, f));
            forearms[i] = Figures.Bone(arms[i], i == 0 ? "ForearmL" : "ForearmR", new Vector3(0f, -f.UpperArm, 0f));
            Part(forearms[i], "Forearm", k, "forearm", b => Forearm(b, f));
        }

        var player = root.AddComponent<Player>();
        player.Name = k.Name;
        player.NameKey = "zombie." + k.Name.ToLowerInvariant();
        root.AddComponent<AnimationTriggers>();
        var look = root.AddComponent<ZombieLook>();
        look.Model = model.Transform;
        look.Hips = hips;
        look.Torso = torso;
        look.Head = head;
        look.Jaw = jaw;
        look.LegL = legs[0];
        look.LegR = legs[1];
        look.ShinL = shins[0];
        look.ShinR = shins[1];
        look.ArmL = arms[0];
        look.ArmR = arms[1];
        look.ForearmL = forearms[0];
        look.ForearmR = forearms[1];
        look.Horns = horns;
        look.Eyes = eyes;
        look.Gait = k.Gait;
        look.Height = k.Height * k.Shown;
        look.Hunch = k.Hunch;
        var body = root.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, (2f + (h * 0.5f)) * inv, 0f);
        body.Size = new Vector3(w * 1.3f * inv, h * inv, w * inv);
        return root;
    }

    private static void Part(Transform bone, string name, Kind k, string key, Action<MeshBuilder> make) =>
        Mesh(null, bone, name, Cached($"z{key}/{k.Name}", () =>
        {
            var b = new MeshBuilder();
            make(b);
            return b.Build();
        }), Vector3.Zero);

    /// <summary>The shin in torn trousers, a bare ankle and a foot.</summary>
    private static void Shin(MeshBuilder b, Body f)
    {
        var k = f.K;
        var w = f.W;
        var len = f.Thigh;
        b.Limb(Vector3.Zero, new Vector3(0f, -len * 0.62f, 0f), w * 0.13f, w * 0.12f, k.Pants);
        b.Limb(new Vector3(0f, -len * 0.62f, 0f), new Vector3(0f, -len * 0.7f, 0f), w * 0.135f, w * 0.13f, Shade(k.Pants, 0.75f));
        b.Limb(new Vector3(0f, -len * 0.7f, 0f), new Vector3(0f, -len, 0f), w * 0.095f, w * 0.085f, Shade(k.Skin, 0.9f));
        b.Ball(new Vector3(0f, -len - (f.FootH * 0.25f), w * 0.1f), new Vector3(w * 0.24f, f.FootH * 1.1f, w * 0.44f), Shade(k.Skin, 0.78f));
    }

    /// <summary>A tapering, hunched torso in a torn shirt: the chest and the hump over a bare belly, the neck.</summary>
    private static void Torso(MeshBuilder b, Body f)
    {
        var k = f.K;
        var w = f.W;
        var t = f.TorsoH;
        b.Ball(new Vector3(0f, t * 0.28f, w * 0.06f), new Vector3(w * 0.6f, t * 0.52f, w * 0.46f), Shade(k.Skin, 0.95f));
        b.Frustum(Matrix4x4.CreateScale(1f, t * 0.62f, 0.72f) * Matrix4x4.CreateTranslation(0f, t * 0.58f, 0f), w * 0.32f, f.Chest * 0.8f, 9, k.Shirt);
        b.Ball(new Vector3(0f, t * 0.78f, 0f), new Vector3(f.Chest * 1.9f, t * 0.56f, w * 0.66f), k.Shirt, 6, 9);
        b.Ball(new Vector3(0f, t * 0.8f, -w * 0.18f), new Vector3(f.Chest * 1.5f, t * 0.46f, w * 0.5f), Shade(k.Shirt, 0.9f));

        // The torn hem: strips of different length, and a tear showing the skin.
        for (var i = 0; i < 5; i++)
        {
            var a = (i - 2) * 0.5f;
            var len = t * (0.08f + (0.07f * ((i * 7) % 3)));
            var r = w * 0.31f;
            var at = new Vector3(MathF.Sin(a) * r, (t * 0.3f) - (len * 0.5f), MathF.Cos(a) * r * 0.72f);
            b.Box(new Vector3(at.X, at.Y, at.Z), new Vector3(w * 0.15f, len, 0.025f), Shade(k.Shirt, 0.85f), a * 57.3f);
        }

        b.Ball(new Vector3(w * 0.16f, t * 0.66f, w * 0.3f), new Vector3(w * 0.16f, w * 0.14f, 0.04f), k.Skin, 3, 6);
        b.Limb(new Vector3(0f, t * 0.9f, w * 0.04f), new Vector3(0f, t * 1.04f, w * 0.14f), w * 0.12f, w * 0.1f, Shade(k.Skin, 0.85f));
    }

    /// <summary>The big head: a round skull, a heavy brow over dark sockets, a nose, ears and some hair.</summary>
    private static void Head(MeshBuilder b, Body f)
    {
        var k = f.K;
        var hs = f.HeadS;
        var dark = Shade(k.Skin, 0.72f);
        b.Ball(new Vector3(0f, hs * 0.52f, 0f), new Vector3(hs, hs * 0.92f, hs * 0.9f), k.Skin, 6, 10);
        b.Ball(new Vector3(0f, hs * 0.64f, hs * 0.3f), new Vector3(hs * 0.88f, hs * 0.2f, hs * 0.36f), dark);
        foreach (var side in new[] { -1f, 1f })
        {
            b.Ball(new Vector3(side * hs * 0.2f, hs * 0.5f, hs * 0.37f), new Vector3(hs * 0.28f, hs * 0.2f, hs * 0.14f), Hex(0x2A2326), 3, 7);
            b.Ball(new Vector3(side * hs * 0.5f, hs * 0.5f, -hs * 0.02f), new Vector3(hs * 0.1f, hs * 0.22f, hs * 0.16f), dark, 3, 6);
        }

        b.Ball(new Vector3(0f, hs * 0.43f, hs * 0.45f), new Vector3(hs * 0.14f, hs * 0.18f, hs * 0.14f), Shade(k.Skin, 0.86f), 3, 6);

        // Hair: wisps over the crown, or a scar across a bald one.
        if (k.Name == "Brute")
        {
            b.Box(new Vector3(hs * 0.12f, hs * 0.93f, hs * 0.1f), new Vector3(hs * 0.06f, 0.02f, hs * 0.5f), Hex(0x3B1E22), 20f);
            return;
        }

        for (var i = 0; i < 6; i++)
        {
            var a = i * 1.1f;
            var at = new Vector3(MathF.Sin(a) * hs * 0.26f, hs * 0.9f, (MathF.Cos(a) * hs * 0.22f) - (hs * 0.08f));
            b.Limb(at, at + new Vector3(MathF.Sin(a) * hs * 0.12f, hs * 0.07f, -hs * 0.08f), hs * 0.08f, 0f, k.Hair, 4);
        }
    }

    /// <summary>Glowing eyes in the sockets.</summary>
    private static MeshData Eyes(Body f)
    {
        var b = new MeshBuilder();
        var hs = f.HeadS;
        foreach (var side in new[] { -1f, 1f })
        {
            b.Ball(new Vector3(side * hs * 0.2f, hs * 0.5f, hs * 0.42f), new Vector3(hs * 0.17f, hs * 0.13f, hs * 0.08f), Eye, 3, 6);
        }

        return b.Build();
    }

    /// <summary>The hanging jaw with a dark mouth and a few crooked teeth.</summary>
    private static void Jaw(MeshBuilder b, Body f)
    {
        var k = f.K;
        var hs = f.HeadS;
        b.Ball(new Vector3(0f, -hs * 0.06f, hs * 0.12f), new Vector3(hs * 0.72f, hs * 0.3f, hs * 0.64f), Shade(k.Skin, 0.82f));
        b.Box(new Vector3(0f, hs * 0.04f, hs * 0.4f), new Vector3(hs * 0.44f, hs * 0.08f, hs * 0.05f), Mouth);
        for (var i = 0; i < 4; i++)
        {
            var x = (-0.15f + (i * 0.1f)) * hs;
            b.Box(new Vector3(x, hs * (0.07f + (0.02f * (i % 2))), hs * 0.42f), new Vector3(hs * 0.06f, hs * 0.07f, hs * 0.04f), Teeth);
        }
    }

    private static MeshData Horns(Body f)
    {
        var b = new MeshBuilder();
        var hs = f.HeadS;
        foreach (var side in new[] { -1f, 1f })
        {
            var from = new Vector3(side * hs * 0.36f, hs * 0.82f, 0f);
            b.Limb(from, from + new Vector3(side * hs * 0.34f, hs * 0.4f, -hs * 0.1f), hs * 0.13f, 0f, Hex(0xE8DCC0), 6);
        }

        // A crown of gold points round the crown of the head.
        for (var i = 0; i < 5; i++)
        {
            var a = (i - 2) * 0.38f;
            var at = new Vector3(MathF.Sin(a) * hs * 0.3f, hs * 0.9f, (MathF.Cos(a) * hs * 0.26f) - (hs * 0.08f));
            b.Cone(at, hs * 0.07f, hs * 0.22f, 4, Hex(0xFFC83D));
        }

        return b.Build();
    }

    /// <summary>An upper arm hanging from the shoulder (along -y) in a torn sleeve; the pose turns it forward.</summary>
    private static void UpperArm(MeshBuilder b, Body f)
    {
        var k = f.K;
        var aw = f.ArmW;
        var len = f.UpperArm;
        b.Ball(Vector3.Zero, new Vector3(aw * 1.35f), k.Shirt, 4, 7);
        b.Limb(Vector3.Zero, new Vector3(0f, -len * 0.5f, 0f), aw * 0.62f, aw * 0.56f, k.Shirt);
        b.Limb(new Vector3(0f, -len * 0.45f, 0f), new Vector3(0f, -len, 0f), aw * 0.44f, aw * 0.38f, k.Skin);
        b.Ball(new Vector3(0f, -len, 0f), new Vector3(aw * 0.78f), k.Skin, 3, 6);
    }

    /// <summary>The forearm and a clawed hand.</summary>
    private static void Forearm(MeshBuilder b, Body f)
    {
        var k = f.K;
        var aw = f.ArmW;
        var len = f.UpperArm * 0.95f;
        b.Limb(Vector3.Zero, new Vector3(0f, -len, 0f), aw * 0.4f, aw * 0.33f, k.Skin);
        var palm = new Vector3(0f, -len - (aw * 0.3f), aw * 0.05f);
        b.Ball(palm, new Vector3(aw * 0.8f, aw * 0.85f, aw * 0.55f), Shade(k.Skin, 0.9f));
        for (var i = 0; i < 3; i++)
        {
            var x = (i - 1) * aw * 0.24f;
            var from = palm + new Vector3(x, -aw * 0.3f, aw * 0.1f);
            b.Limb(from, from + new Vector3(x * 0.3f, -aw * 0.4f, aw * 0.22f), aw * 0.11f, 0f, Shade(k.Skin, 0.8f), 4);
        }
    }
}

/// <summary>Moves a zombie's bones from its animation state: the walk shifts its weight from leg to leg
/// (the hips sway and bob, the shoulders turn against them) and swings the arms; the blow winds up with
/// both arms over the head and the jaw open, then slams them down on the gate; a hit makes it flinch and
/// flash white; the death buckles the knees and throws the body backwards, then fades it. The boss is
/// larger, darker, horned and glows red, walks heavier and roars as it appears.</summary>
[OnlyLooks]
public sealed class ZombieLook : Component
{
    private const float FlashSeconds = 0.12f;
    private const float FlinchSeconds = 0.28f;
    private const float RoarSeconds = 1.6f;
    private const float FadeInSeconds = 0.9f;
    private const float BossHeight = 2.4f;

    public Transform? Model;
    public Transform? Hips;
    public Transform? Torso;
    public Transform? Head;
    public Transform? Jaw;
    public Transform? LegL;
    public Transform? LegR;
    public Transform? ShinL;
    public Transform? ShinR;
    public Transform? ArmL;
    public Transform? ArmR;
    public Transform? ForearmL;
    public Transform? ForearmR;
    public GameObject? Horns;
    public MeshRenderer? Eyes;
    public float Gait = 1f;

    /// <summary>The model's height as drawn.</summary>
    public float Height = 1.7f;

    /// <summary>How far its back leans forward at rest, in degrees.</summary>
    public float Hunch = 16f;
    private AnimationTriggers? anim;
    private Player? zombie;
    private readonly List<MeshRenderer> renderers = new();
    private bool bossShown;
    private float seenDamage;
    private float flashLeft;
    private float flinchLeft;
    private float roarLeft;
    private float shownFor;
    private float fade = 1f;
    private Vector3 modelRest;
    private Vector3 hipsRest;

    // The list grows to its parts here, as the zombie is built, so its first walk allocates nothing.
    protected override void OnPooled()
    {
        renderers.Clear();
        GameObject.GetComponentsInChildren(renderers);
    }

    protected override void OnReused()
    {
        anim = null;
        zombie = null;
        bossShown = false;
        seenDamage = 0f;
        flashLeft = 0f;
        flinchLeft = 0f;
        roarLeft = 0f;
        shownFor = 0f;
        fade = 1f;
        modelRest = Vector3.Zero;
        hipsRest = Vector3.Zero;
    }

    protected override void OnStart()
    {
        anim = GetComponent<AnimationTriggers>();
        zombie = GetComponent<Player>();
        renderers.Clear();
        GameObject.GetComponentsInChildren(renderers);
        modelRest = Model?.LocalPosition ?? Vector3.Zero;
        hipsRest = Hips?.LocalPosition ?? Vector3.Zero;
    }

    protected override void OnUpdate()
    {
        if (anim == null || Model == null)
        {
            return;
        }

        if (!bossShown && zombie is { IsBoss: true })
        {
            ShowBoss();
        }

        UpdateFlash();
        var t = anim.StateTime;
        var dt = Time.DeltaTime;

        // It walks out of the haze: faded in over its first steps.
        if (shownFor < FadeInSeconds && anim.Current != "death")
        {
            shownFor += dt;
            SetFade(MathF.Min(1f, shownFor / FadeInSeconds));
        }

        var heavy = bossShown ? 1.5f : 1f;
        float thighL = 0f, thighR = 0f, kneeL = 6f, kneeR = 6f, armL = -72f, armR = -72f, elbowL = -20f, elbowR = -20f;
        float rollL = 0f, rollR = 0f, hunch = Hunch, torsoYaw = 0f, torsoRoll = 0f, hipsRoll = 0f, sideways = 0f, bob = 0f;
        float nod = 0f, tilt = 0f, jaw = 6f, fall = 0f, sink = 0f;
        switch (anim.Current)
        {
            case "walking":
                {
                    var p = t * 7f * Gait / heavy;
                    var sp = MathF.Sin(p);
                    var cp = MathF.Cos(p);
                    thighL = -28f * sp;
                    thighR = 28f * sp;
                    kneeL = 6f + (40f * MathF.Max(0f, cp));
                    kneeR = 6f + (40f * MathF.Max(0f, -cp));

                    // The weight goes onto the leg under it: the hips lean and move over it, the shoulders turn the other way.
                    hipsRoll = 5f * sp * heavy;
                    sideways = 0.03f * Height * sp * heavy;
                    bob = 0.03f * Height * MathF.Abs(cp);
                    torsoRoll = -7f * sp * heavy;
                    torsoYaw = 9f * sp;
                    armL = -72f + (16f * sp);
                    armR = -72f - (16f * sp);
                    elbowL = -22f - (12f * MathF.Max(0f, sp));
                    elbowR = -22f - (12f * MathF.Max(0f, -sp));
                    nod = 4f * MathF.Sin(2f * p);
                    tilt = -4f * sp;
                    jaw = 8f + (4f * MathF.Sin(p * 0.5f));
                    break;
                }

            case "zombieattack1":
                {
                    // Both arms go up over a second with the jaw open, slam down on the gate at the end of the swing, then come back.
                    var wind = Smooth(t / 1f);
                    var slam = Smooth((t - 1.05f) / 0.35f);
                    var back = Smooth((t - 1.7f) / 0.5f);
                    armL = armR = -72f - (103f * wind) + (140f * slam) - (37f * back);
                    elbowL = elbowR = -20f - (30f * wind) + (40f * slam) - (10f * back);
                    hunch = Hunch - (24f * wind) + (46f * slam) - (22f * back);
                    nod = (-14f * wind) + (20f * slam) - (6f * back);
                    jaw = 6f + (26f * wind) - (22f * slam) - (4f * back);
                    kneeL = kneeR = 6f + (14f * slam) - (14f * back);
                    break;
                }

            case "death":
                {
                    var k = Smooth(t / 0.5f);
                    fall = 90f * k;
                    thighL = -35f * k;
                    thighR = -25f * k;
                    kneeL = 6f + (55f * k);
                    kneeR = 6f + (45f * k);
                    armL = -72f - (80f * k);
                    armR = -72f - (60f * k);
                    rollL = -25f * k;
                    rollR = 25f * k;
                    hunch = Hunch - (26f * k);
                    nod = -20f * k;
                    jaw = 6f + (22f * k);
                    sink = MathF.Max(0f, t - 1.4f) * 0.5f;
                    SetFade(1f - Math.Clamp((t - 1.2f) / 1.2f, 0f, 1f));
                    break;
                }

            default:
                {
                    var breathe = MathF.Sin(t * 2f);
                    armL = -70f + (4f * breathe);
                    armR = -70f - (4f * breathe);
                    hunch = Hunch + (2f * breathe);
                    tilt = 5f * MathF.Sin(t * 0.9f);
                    jaw = 8f + (6f * MathF.Max(0f, MathF.Sin(t * 1.3f)));
                    break;
                }
        }

        // A hit snaps the head and shoulders back for a moment.
        if (flinchLeft > 0f)
        {
            flinchLeft = MathF.Max(0f, flinchLeft - dt);
            var k = flinchLeft / FlinchSeconds;
            hunch -= 16f * k;
            nod -= 20f * k;
            armL -= 22f * k;
            armR -= 22f * k;
            jaw += 10f * k;
        }

        // The boss's roar as it appears: leaning back, arms spread, the jaw wide, trembling.
        if (roarLeft > 0f)
        {
            roarLeft = MathF.Max(0f, roarLeft - dt);
            var r = MathF.Sin(MathF.PI * MathF.Min(1f, (RoarSeconds - roarLeft) / RoarSeconds));
            var shake = 3f * MathF.Sin(t * 45f) * r;
            hunch += (-14f - hunch) * r;
            nod += (-26f - nod) * r;
            jaw += (34f - jaw) * r;
            armL += (-85f - armL) * r;
            armR += (-85f - armR) * r;
            rollL = -45f * r;
            rollR = 45f * r;
            torsoRoll += shake;
        }

        Figures.Turn(LegL, thighL);
        Figures.Turn(LegR, thighR);
        Figures.Turn(ShinL, kneeL);
        Figures.Turn(ShinR, kneeR);
        Figures.Turn(ArmL, armL, 0f, rollL);
        Figures.Turn(ArmR, armR, 0f, rollR);
        Figures.Turn(ForearmL, elbowL);
        Figures.Turn(ForearmR, elbowR);
        Figures.Turn(Hips, 0f, 0f, hipsRoll);
        Figures.Turn(Torso, hunch, torsoYaw, torsoRoll);

        // The head keeps looking ahead over the hunched back.
        Figures.Turn(Head, nod - (hunch * 0.6f), 0f, tilt);
        Figures.Turn(Jaw, jaw);
        if (Hips != null)
        {
            Hips.LocalPosition = hipsRest + new Vector3(sideways, bob, 0f);
        }

        RoadView.Place(Transform, Model, modelRest, new Vector3(0f, -sink, 0f));
        Model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -fall * MathF.PI / 180f);
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - (2f * x));
    }

    private void ShowBoss()
    {
        bossShown = true;
        roarLeft = RoarSeconds;

        // Larger, but never so tall that its head starts under the HUD band.
        Model!.LocalScale *= MathF.Min(1.35f, BossHeight / Height);
        Horns?.SetActive(true);
        foreach (var r in renderers)
        {
            if (r == Eyes)
            {
                r.Material.Color = new Vector4(1f, 0.25f, 0.2f, 1f);
                continue;
            }

            r.Material.Emission = 0.12f;
            r.Material.Color = Vector4.Lerp(r.Material.Color, new Vector4(0.7f, 0.25f, 0.3f, 1f), 0.3f);
        }
    }

    private void UpdateFlash()
    {
        var taken = zombie?.DamageTaken ?? 0f;
        if (taken > seenDamage)
        {
            seenDamage = taken;
            flashLeft = FlashSeconds;
            flinchLeft = FlinchSeconds;
        }

        var was = flashLeft > 0f;
        flashLeft = MathF.Max(0f, flashLeft - Time.DeltaTime);
        if (!was && flashLeft <= 0f)
        {
            return;
        }

        var k = flashLeft / FlashSeconds * 0.85f;
        for (var i = 0; i < renderers.Count; i++)
        {
            renderers[i].Material.Flash = k;
        }
    }

    /// <summary>The dying zombie fades out (see-through materials are drawn after the solid world).</summary>
    private void SetFade(float a)
    {
        // Small steps are skipped, never the last one to solid or to gone.
        if (a == fade || (MathF.Abs(a - fade) < 0.01f && a > 0f && a < 1f))
        {
            return;
        }

        fade = a;
        for (var i = 0; i < renderers.Count; i++)
        {
            var m = renderers[i].Material;
            m.Color = m.Color with { W = renderers[i].Custom is { IsShadow: true } || a >= 1f ? a : a * 0.998f };
        }
    }
}
