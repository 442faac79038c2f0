using Gatehold.Flow;
using Gatehold.Kit;
using static Gatehold.Kit.Build;

namespace Gatehold.SceneSetup;

/// <summary>The supply drop (a crate under a parachute) and the Rage mode's look on the character.</summary>
internal static class RewardLooks
{
    /// <summary>The names of the drop's and the Rage look's factories.</summary>
    public const string DropName = "SupplyDrop";
    public const string RageName = "RageEffect";

    /// <summary>Registers the drop's and the Rage look's factories with the game's scene; call it once the character exists.</summary>
    public static void Build(GameManager gm)
    {
        var scene = gm.Scene;
        scene.Factories.AddPooled(DropName, static () => SupplyDrop().GetComponent<SupplyCrate>()!);
        scene.Factories.AddPooled(RageName, static () => RageEffect().GetComponent<RageAura>()!);
        gm.EmergencyDrop = DropName;
        gm.RageModeEffect = RageName;
        gm.RageModeMaterial = new Material(Rgb(1f, 0.18f, 0.08f, 0.65f), 0.85f);
        var character = gm.Character;
        gm.RageModeMaterialContent = character?.GetComponent<Gatehold.Character.CharacterItemController>()?.ClothesContent
            ?? character?.FindChild("Torso")?.GetComponent<MeshRenderer>()
            ?? character?.GetComponentInChildren<MeshRenderer>();
    }

    /// <summary>
    /// A wooden crate with red straps under a striped canopy. The press test meets a box a little larger
    /// than the whole model, so a tap on the canopy or just beside the crate takes the drop.
    /// </summary>
    public static GameObject SupplyDrop()
    {
        var root = new GameObject(DropName) { Tag = "drop" };
        var spin = Node(root.Transform, GameManager.DropSpinName, Vector3.Zero);
        var s = spin.Transform;
        var wood = Rgb(0.74f, 0.52f, 0.28f);
        var strap = Rgb(0.85f, 0.18f, 0.16f);
        Prim(null, s, "Crate", Primitive.Box, new Vector3(0f, 0f, 0f), new Vector3(0.9f, 0.8f, 0.9f), wood);
        Prim(null, s, "StrapX", Primitive.Box, Vector3.Zero, new Vector3(0.94f, 0.84f, 0.16f), strap);
        Prim(null, s, "StrapZ", Primitive.Box, Vector3.Zero, new Vector3(0.16f, 0.84f, 0.94f), strap);
        Prim(null, s, "Cords", Primitive.Cone, new Vector3(0f, 0.9f, 0f), new Vector3(1.5f, -1f, 1.5f), Rgb(0.95f, 0.95f, 0.9f, 0.55f));
        Prim(null, s, "Canopy", Primitive.Sphere, new Vector3(0f, 1.45f, 0f), new Vector3(1.9f, 0.7f, 1.9f), Rgb(1f, 0.55f, 0.12f), 0.15f);
        Prim(null, s, "CanopyTop", Primitive.Sphere, new Vector3(0f, 1.62f, 0f), new Vector3(1f, 0.42f, 1f), Rgb(1f, 1f, 0.95f), 0.15f);
        var hit = root.AddComponent<BoxCollider>();
        hit.Center = new Vector3(0f, 0.6f, 0f);
        hit.Size = new Vector3(2.2f, 2.6f, 2.2f);
        root.AddComponent<SupplyCrate>();
        return root;
    }

    /// <summary>A red aura around the character with embers rising through it.</summary>
    public static GameObject RageEffect()
    {
        var root = new GameObject(RageName);
        Prim(null, root.Transform, "Aura", Primitive.Sphere, Vector3.Zero, new Vector3(1.2f, 1.9f, 1.2f), Rgb(1f, 0.2f, 0.05f, 0.28f), 0.9f);
        Prim(null, root.Transform, "Ring", Primitive.Cylinder, new Vector3(0f, -0.85f, 0f), new Vector3(1.4f, 0.04f, 1.4f), Rgb(1f, 0.4f, 0.1f, 0.8f), 1f);
        var embers = root.AddComponent<ParticleEmitter>();
        embers.PlayOnShow = true;
        embers.Rate = 26f;
        embers.BurstOnPlay = 20;
        embers.Speed = 1.2f;
        embers.Lifetime = 0.9f;
        embers.Size = 0.09f;
        embers.Gravity = new Vector3(0f, 3f, 0f);
        embers.Color = Rgb(1f, 0.45f, 0.1f);
        root.AddComponent<RageAura>();
        return root;
    }
}
