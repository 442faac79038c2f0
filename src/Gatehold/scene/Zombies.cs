using Gatehold.Combat;
using static Gatehold.SceneSetup.Build;
using static Gatehold.SceneSetup.World;

namespace Gatehold.SceneSetup;

/// <summary>
/// The zombie templates. A zombie's root walks at y = -2 (where the road's far end starts), so its model
/// stands 2 units higher inside it; the root's scale sets where bullets aim (its y scale above the root).
/// A model: big head, hunched back, arms held forward, torn clothes, glowing eyes; legs and arms are
/// their own meshes so the walk, the blow and the fall can move them.
/// </summary>
internal static class Zombies
{
    private sealed record Kind(string Name, float Height, float Width, Vector4 Skin, Vector4 Shirt, Vector4 Pants, float Gait, float Shown);

    private static readonly Kind[] Kinds =
    [
        new("Walker", 1.7f, 0.6f, Hex(0x8DBF6A), Hex(0x5B6F8F), Hex(0x5A4636), 1f, 1.2f),
        new("Brute", 2.3f, 0.9f, Hex(0x5E8C4A), Hex(0x8F4E4A), Hex(0x3E3F4C), 0.7f, 1.05f),
        new("Crawler", 1.3f, 0.5f, Hex(0xA3C46A), Hex(0x9A8550), Hex(0x5C4B3B), 1.5f, 1.25f),
    ];

    private static readonly Vector4 Eye = Hex(0xF4FF6A);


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

    private static GameObject Make(Kind k)
    {
        // Bullets aim at scale.y + [0, 0.3] above the root: at about 40% of the body's height.
        var s = 2f + (0.4f * k.Height) - 0.15f;
        var root = new GameObject(NameOf(k)) { Tag = "Player" };
        root.Transform.LocalScale = new Vector3(s);
        var inv = 1f / s;
        var model = Node(root.Transform, "Model", new Vector3(0f, 2f * inv, 0f));
        // Drawn a little larger than its collider, to read at the gate.
        model.Transform.LocalScale = new Vector3(inv * k.Shown);

        var h = k.Height;
        var w = k.Width;
        var legH = h * 0.36f;
        var torsoH = h * 0.34f;
        var headS = h * 0.3f;
        var shadow = Mesh(null, model.Transform, "Shadow", SceneSetup.Templates.ShadowMesh(), new Vector3(0f, 0.02f, 0f));
        shadow.Transform.LocalScale = new Vector3(w * 1.9f, 1f, w * 1.6f);

        var legL = Node(model.Transform, "LegL", new Vector3(-w * 0.22f, legH, 0f));
        Mesh(null, legL.Transform, "Leg", Cached($"zleg/{k.Name}", () => Leg(k, legH)), Vector3.Zero);
        var legR = Node(model.Transform, "LegR", new Vector3(w * 0.22f, legH, 0f));
        Mesh(null, legR.Transform, "Leg", Cached($"zleg/{k.Name}", () => Leg(k, legH)), Vector3.Zero);

        var torso = Node(model.Transform, "Torso", new Vector3(0f, legH, 0f));
        Mesh(null, torso.Transform, "Body", Cached($"zbody/{k.Name}", () => Body(k, torsoH, headS)), Vector3.Zero);
        var eyes = Mesh(null, torso.Transform, "Eyes", Cached($"zeyes/{k.Name}", () => Eyes(k, torsoH, headS)), Vector3.Zero, 1f);
        var horns = Node(torso.Transform, "Horns", Vector3.Zero);
        Mesh(null, horns.Transform, "HornMesh", Cached($"zhorns/{k.Name}", () => Horns(k, torsoH, headS)), Vector3.Zero, 0.2f);
        horns.SetActive(false);

        var shoulder = torsoH * 0.86f;
        var armL = Node(torso.Transform, "ArmL", new Vector3(-(w * 0.5f) - (w * 0.1f), shoulder, 0f));
        Mesh(null, armL.Transform, "Arm", Cached($"zarm/{k.Name}", () => Arm(k, torsoH)), Vector3.Zero);
        var armR = Node(torso.Transform, "ArmR", new Vector3((w * 0.5f) + (w * 0.1f), shoulder, 0f));
        Mesh(null, armR.Transform, "Arm", Cached($"zarm/{k.Name}", () => Arm(k, torsoH)), Vector3.Zero);

        var player = root.AddComponent<Player>();
        player.Name = k.Name;
        root.AddComponent<AnimationTriggers>();
        var look = root.AddComponent<ZombieLook>();
        look.Model = model.Transform;
        look.Torso = torso.Transform;
        look.LegL = legL.Transform;
        look.LegR = legR.Transform;
        look.ArmL = armL.Transform;
        look.ArmR = armR.Transform;
        look.Horns = horns;
        look.Eyes = eyes;
        look.Gait = k.Gait;
        look.Height = k.Height * k.Shown;
        var body = root.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, (2f + (h * 0.5f)) * inv, 0f);
        body.Size = new Vector3(w * 1.3f * inv, h * inv, w * inv);
        return root;
    }

    private static MeshData Leg(Kind k, float legH)
    {
        var b = new MeshBuilder();
        var lw = k.Width * 0.3f;
        b.Box(new Vector3(0f, -legH * 0.42f, 0f), new Vector3(lw, legH * 0.84f, lw), k.Pants, 0f, Shade(k.Pants, 1.1f));
        b.Box(new Vector3(0f, -legH * 0.8f, lw * 0.05f), new Vector3(lw * 1.06f, legH * 0.12f, lw * 1.06f), Shade(k.Pants, 0.75f));
        b.Box(new Vector3(0f, -legH * 0.94f, lw * 0.25f), new Vector3(lw * 0.95f, legH * 0.12f, lw * 1.5f), Shade(k.Skin, 0.8f));
        return b.Build();
    }

    /// <summary>Torso (leaning forward from the hips), torn shirt, neck and the big head.</summary>
    private static MeshData Body(Kind k, float torsoH, float headS)
    {
        var b = new MeshBuilder();
        var w = k.Width;
        b.Box(new Vector3(0f, torsoH * 0.5f, 0f), new Vector3(w * 0.92f, torsoH, w * 0.56f), k.Skin);
        b.Box(new Vector3(0f, torsoH * 0.62f, 0f), new Vector3(w, torsoH * 0.76f, w * 0.6f), k.Shirt, 0f, Shade(k.Shirt, 1.1f));

        // The shirt's torn hem: strips of different length.
        for (var i = 0; i < 5; i++)
        {
            var x = (-0.4f + (i * 0.2f)) * w;
            var len = torsoH * (0.08f + (0.07f * ((i * 7) % 3)));
            b.Box(new Vector3(x, (torsoH * 0.24f) - (len * 0.5f), w * 0.3f), new Vector3(w * 0.19f, len, 0.02f), Shade(k.Shirt, 0.9f));
        }

        b.Box(new Vector3(w * 0.22f, torsoH * 0.7f, w * 0.305f), new Vector3(w * 0.16f, w * 0.16f, 0.015f), k.Skin);
        b.Box(new Vector3(0f, torsoH * 0.98f, w * 0.1f), new Vector3(w * 0.3f, torsoH * 0.2f, w * 0.3f), Shade(k.Skin, 0.85f));

        // Head: forward of the shoulders, a brow, a hanging jaw.
        var hc = new Vector3(0f, torsoH + (headS * 0.42f), w * 0.2f);
        b.Box(hc, new Vector3(headS, headS * 0.9f, headS * 0.9f), k.Skin, 0f, Shade(k.Skin, 1.08f));
        b.Box(hc + new Vector3(0f, headS * 0.2f, headS * 0.44f), new Vector3(headS * 1.02f, headS * 0.12f, headS * 0.1f), Shade(k.Skin, 0.7f));
        b.Box(hc + new Vector3(0f, -headS * 0.4f, headS * 0.08f), new Vector3(headS * 0.8f, headS * 0.2f, headS * 0.75f), Shade(k.Skin, 0.78f));
        b.Box(hc + new Vector3(0f, -headS * 0.27f, headS * 0.45f), new Vector3(headS * 0.5f, headS * 0.08f, 0.02f), Hex(0x3B1E22));
        b.Box(hc + new Vector3(-headS * 0.3f, headS * 0.42f, -headS * 0.1f), new Vector3(headS * 0.25f, headS * 0.1f, headS * 0.4f), Shade(k.Skin, 0.7f));
        return b.Build();
    }

    private static MeshData Eyes(Kind k, float torsoH, float headS)
    {
        var b = new MeshBuilder();
        var hc = new Vector3(0f, torsoH + (headS * 0.42f), k.Width * 0.2f);
        foreach (var x in new[] { -0.22f, 0.22f })
        {
            b.Box(hc + new Vector3(x * headS, headS * 0.06f, headS * 0.455f), new Vector3(headS * 0.2f, headS * 0.14f, 0.02f), Eye);
        }

        return b.Build();
    }

    private static MeshData Horns(Kind k, float torsoH, float headS)
    {
        var b = new MeshBuilder();
        var hc = new Vector3(0f, torsoH + (headS * 0.42f), k.Width * 0.2f);
        foreach (var side in new[] { -1f, 1f })
        {
            var from = hc + new Vector3(side * headS * 0.42f, headS * 0.36f, 0f);
            var to = from + new Vector3(side * headS * 0.35f, headS * 0.6f, -headS * 0.1f);
            var d = to - from;
            var rot = Matrix4x4.CreateFromQuaternion(SceneSetup.Templates.FromTo(Vector3.UnitY, Vector3.Normalize(d)));
            b.Frustum(Matrix4x4.CreateScale(1f, d.Length(), 1f) * rot * Matrix4x4.CreateTranslation((from + to) * 0.5f), headS * 0.14f, 0f, 6, Hex(0xE8DCC0));
        }

        for (var i = 0; i < 5; i++)
        {
            var a = (i - 2) * 0.38f;
            var at = hc + new Vector3(MathF.Sin(a) * headS * 0.35f, headS * 0.45f, (MathF.Cos(a) * headS * 0.3f) - (headS * 0.1f));
            b.Cone(at, headS * 0.07f, headS * 0.28f, 4, Hex(0xFFC83D));
        }

        return b.Build();
    }

    /// <summary>An arm hanging from the shoulder (along -y); the pose turns it forward.</summary>
    private static MeshData Arm(Kind k, float torsoH)
    {
        var b = new MeshBuilder();
        var aw = k.Width * 0.22f;
        var len = torsoH * 1.05f;
        b.Box(new Vector3(0f, -len * 0.45f, 0f), new Vector3(aw, len * 0.9f, aw), k.Skin);
        b.Box(new Vector3(0f, -len * 0.16f, 0f), new Vector3(aw * 1.18f, len * 0.34f, aw * 1.18f), k.Shirt);
        b.Box(new Vector3(0f, -len * 0.95f, aw * 0.1f), new Vector3(aw * 1.15f, len * 0.16f, aw * 1.2f), Shade(k.Skin, 0.85f));
        return b.Build();
    }
}

/// <summary>Moves a zombie's limbs from its animation state: the walk swings legs and arms and sways the
/// body, the blow raises both arms and brings them down, the death throws the body backwards and sinks it.
/// A hit flashes it white. The boss is larger, darker, horned and glows red.</summary>
[OnlyLooks]
public sealed class ZombieLook : Component
{
    private const float FlashSeconds = 0.12f;
    private const float FadeInSeconds = 0.9f;
    private const float BossHeight = 2.6f;

    public Transform? Model;
    public Transform? Torso;
    public Transform? LegL;
    public Transform? LegR;
    public Transform? ArmL;
    public Transform? ArmR;
    public GameObject? Horns;
    public MeshRenderer? Eyes;
    public float Gait = 1f;

    /// <summary>The model's height as drawn.</summary>
    public float Height = 1.7f;
    private AnimationTriggers? anim;
    private Player? zombie;
    private readonly List<MeshRenderer> renderers = new();
    private bool bossShown;
    private float seenDamage;
    private float flashLeft;
    private float fade = 1f;
    private Vector3 modelRest;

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
        fade = 1f;
        modelRest = Vector3.Zero;
    }

    protected override void OnStart()
    {
        anim = GetComponent<AnimationTriggers>();
        zombie = GetComponent<Player>();
        renderers.Clear();
        GameObject.GetComponentsInChildren(renderers);
        modelRest = Model?.LocalPosition ?? Vector3.Zero;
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
        float leg = 0f, armPitch = -75f, armSwing = 0f, fall = 0f, sway = 0f, bob = 0f, hunch = 18f, sink = 0f;
        switch (anim.Current)
        {
            case "walking":
                var phase = MathF.Sin(t * 7f * Gait);
                leg = 30f * phase;
                armSwing = 12f * phase;
                sway = 6f * phase;
                bob = 0.04f * MathF.Abs(phase);

                // It walks out of the haze: faded in over its first steps.
                SetFade(MathF.Min(1f, t / FadeInSeconds));
                break;
            case "zombieattack1":
                // Raise for a second, strike in the last half second of the swing.
                armPitch = t < 1f ? -75f - (95f * t) : -170f + (200f * MathF.Min(1f, (t - 1f) / 0.4f));
                hunch = t < 1f ? 18f - (14f * t) : 4f + (30f * MathF.Min(1f, (t - 1f) / 0.4f));
                break;
            case "death":
                fall = 90f * MathF.Min(1f, t / 0.5f);
                armPitch = -120f;
                hunch = -10f;
                leg = 15f;
                sink = MathF.Max(0f, t - 1.4f) * 0.5f;
                SetFade(1f - Math.Clamp((t - 1.2f) / 1.2f, 0f, 1f));
                break;
            default:
                armSwing = 4f * MathF.Sin(t * 2f);
                break;
        }

        Set(LegL, leg, 0f);
        Set(LegR, -leg, 0f);
        Set(ArmL, armPitch + armSwing, 0f);
        Set(ArmR, armPitch - armSwing, 0f);
        Set(Torso, hunch, sway);
        RoadView.Place(Transform, Model, modelRest, new Vector3(0f, bob - sink, 0f));
        Model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -fall * MathF.PI / 180f);
    }

    private void ShowBoss()
    {
        bossShown = true;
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

    private static void Set(Transform? limb, float pitch, float roll)
    {
        if (limb != null)
        {
            limb.LocalRotation = Euler.ToQuaternion(pitch, 0f, roll);
        }
    }
}
