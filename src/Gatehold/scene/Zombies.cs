using Gatehold.Combat;
using static Gatehold.SceneSetup.Build;

namespace Gatehold.SceneSetup;

/// <summary>
/// The zombie templates. A zombie's root walks at y = -2 (where the road's far end starts), so its model
/// stands 2 units higher inside it; the root's scale sets where bullets aim (its y scale above the root).
/// </summary>
internal static class Zombies
{
    private sealed record Kind(string Name, float Height, float Width, Vector4 Skin, Vector4 Shirt, Vector4 Pants, float Gait);

    private static readonly Kind[] Kinds =
    [
        new("Walker", 1.7f, 0.55f, Rgb(0.55f, 0.72f, 0.45f), Rgb(0.35f, 0.42f, 0.65f), Rgb(0.3f, 0.25f, 0.2f), 1f),
        new("Brute", 2.3f, 0.85f, Rgb(0.5f, 0.6f, 0.5f), Rgb(0.55f, 0.3f, 0.3f), Rgb(0.25f, 0.25f, 0.3f), 0.7f),
        new("Crawler", 1.3f, 0.5f, Rgb(0.7f, 0.75f, 0.4f), Rgb(0.6f, 0.55f, 0.3f), Rgb(0.35f, 0.3f, 0.25f), 1.5f),
    ];

    public static GameObject[] Templates()
    {
        var list = new GameObject[Kinds.Length];
        for (var i = 0; i < Kinds.Length; i++)
        {
            list[i] = Make(Kinds[i]);
        }

        return list;
    }

    private static GameObject Make(Kind k)
    {
        // Bullets aim at scale.y + [0, 0.3] above the root: at about 40% of the body's height.
        var s = 2f + (0.4f * k.Height) - 0.15f;
        var root = new GameObject($"Zombie {k.Name}") { Tag = "Player" };
        root.Transform.LocalScale = new Vector3(s);
        var inv = 1f / s;
        var model = Node(root.Transform, "Model", new Vector3(0f, 2f * inv, 0f));
        model.Transform.LocalScale = new Vector3(inv);

        var h = k.Height;
        var w = k.Width;
        var legH = h * 0.45f;
        var legL = Node(model.Transform, "LegL", new Vector3(-w * 0.22f, legH, 0f));
        Prim(null, legL.Transform, "Leg", Primitive.Box, new Vector3(0f, -legH * 0.5f, 0f), new Vector3(w * 0.34f, legH, w * 0.34f), k.Pants);
        var legR = Node(model.Transform, "LegR", new Vector3(w * 0.22f, legH, 0f));
        Prim(null, legR.Transform, "Leg", Primitive.Box, new Vector3(0f, -legH * 0.5f, 0f), new Vector3(w * 0.34f, legH, w * 0.34f), k.Pants);
        var torsoH = h * 0.35f;
        Prim(null, model.Transform, "Torso", Primitive.Box, new Vector3(0f, legH + (torsoH * 0.5f), 0f), new Vector3(w, torsoH, w * 0.55f), k.Shirt);
        var headSize = h * 0.2f;
        Prim(null, model.Transform, "Head", Primitive.Box, new Vector3(0f, legH + torsoH + (headSize * 0.5f), 0.02f), new Vector3(headSize, headSize, headSize), k.Skin);
        var shoulder = legH + (torsoH * 0.9f);
        var armL = Node(model.Transform, "ArmL", new Vector3(-w * 0.62f, shoulder, 0f));
        Prim(null, armL.Transform, "Arm", Primitive.Box, new Vector3(0f, -torsoH * 0.45f, 0f), new Vector3(w * 0.24f, torsoH * 0.95f, w * 0.24f), k.Skin);
        var armR = Node(model.Transform, "ArmR", new Vector3(w * 0.62f, shoulder, 0f));
        Prim(null, armR.Transform, "Arm", Primitive.Box, new Vector3(0f, -torsoH * 0.45f, 0f), new Vector3(w * 0.24f, torsoH * 0.95f, w * 0.24f), k.Skin);

        var player = root.AddComponent<Player>();
        player.name = k.Name;
        root.AddComponent<AnimationTriggers>();
        var look = root.AddComponent<ZombieLook>();
        look.Model = model.Transform;
        look.LegL = legL.Transform;
        look.LegR = legR.Transform;
        look.ArmL = armL.Transform;
        look.ArmR = armR.Transform;
        look.Gait = k.Gait;
        var body = root.AddComponent<BoxCollider>();
        body.Center = new Vector3(0f, (2f + (h * 0.5f)) * inv, 0f);
        body.Size = new Vector3(w * 1.3f * inv, h * inv, w * inv);
        return root;
    }
}

/// <summary>Moves a zombie's limbs from its animation state: the walk swings legs and arms, the blow
/// swings both arms down, the death tips the body over. The boss is larger and glows.</summary>
public sealed class ZombieLook : Component
{
    public Transform? Model;
    public Transform? LegL;
    public Transform? LegR;
    public Transform? ArmL;
    public Transform? ArmR;
    public float Gait = 1f;
    private AnimationTriggers? anim;
    private bool bossShown;

    protected override void OnStart() => anim = GetComponent<AnimationTriggers>();

    protected override void OnUpdate()
    {
        if (anim == null || Model == null)
        {
            return;
        }

        if (!bossShown && GetComponent<Player>() is { isBoss: true })
        {
            bossShown = true;
            Model.LocalScale *= 1.35f;
            var list = new List<MeshRenderer>();
            GameObject.GetComponentsInChildren(list);
            foreach (var r in list)
            {
                r.Material.Emission = 0.35f;
                r.Material.Color = Vector4.Lerp(r.Material.Color, new Vector4(0.9f, 0.2f, 0.2f, 1f), 0.35f);
            }
        }

        var t = anim.StateTime;
        float leg = 0f, armPitch = -80f, armSwing = 0f, fall = 0f;
        switch (anim.Current)
        {
            case "walking":
                var phase = MathF.Sin(t * 7f * Gait);
                leg = 28f * phase;
                armSwing = 10f * phase;
                break;
            case "zombieattack1":
                // Raise for a second, strike in the last half second of the swing.
                armPitch = t < 1f ? -80f - (70f * t) : -150f + (190f * MathF.Min(1f, (t - 1f) / 0.5f));
                break;
            case "death":
                fall = 85f * MathF.Min(1f, t / 0.6f);
                armPitch = -60f;
                break;
            default:
                armSwing = 4f * MathF.Sin(t * 2f);
                break;
        }

        Set(LegL, leg, 0f);
        Set(LegR, -leg, 0f);
        Set(ArmL, armPitch + armSwing, 0f);
        Set(ArmR, armPitch - armSwing, 0f);
        Model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -fall * MathF.PI / 180f);
    }

    private static void Set(Transform? limb, float pitch, float roll)
    {
        if (limb != null)
        {
            limb.LocalRotation = Euler.ToQuaternion(pitch, 0f, roll);
        }
    }
}
