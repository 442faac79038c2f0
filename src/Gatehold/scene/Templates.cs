using Gatehold.Combat;
using static Gatehold.SceneSetup.Build;

namespace Gatehold.SceneSetup;

/// <summary>The templates the game copies: turrets of every level, parachute, padlock, bullet.</summary>
internal static class Templates
{
    /// <summary>The head's rest pose: aimed at the road (+z). Head models carry their barrels along local -y.</summary>
    public static readonly Quaternion HeadRest = Euler.LookRotation(Vector3.Normalize(new Vector3(0f, 90f, 1f)), Vector3.UnitY);

    public static GameObject Turret(int level)
    {
        var size = TurretCatalog.Size(level);
        var color = TurretCatalog.Color(level);
        var glow = TurretCatalog.Emission(level);
        var dark = new Vector4(color.X * 0.45f, color.Y * 0.45f, color.Z * 0.45f, 1f);
        var root = new GameObject($"Turret{level}");
        root.Transform.LocalScale = new Vector3(size);

        var body = Node(root.Transform, "Body", Vector3.Zero);
        Prim(null, body.Transform, "Base", Primitive.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(0.8f, 0.3f, 0.8f), dark);
        var head = Node(root.Transform, "Head", new Vector3(0f, 0.45f, 0f));
        head.Transform.LocalRotation = HeadRest;
        Prim(null, head.Transform, "Dome", level > 25 ? Primitive.Sphere : Primitive.Box, Vector3.Zero, new Vector3(0.5f, 0.5f, 0.42f), color, glow);
        var muzzle = HeadModel(head.Transform, level, color, glow);
        var flash = Prim(null, head.Transform, "Flash", Primitive.Sphere, muzzle, new Vector3(0.25f), Rgb(1f, 0.85f, 0.3f), 1f);

        var box = Node(root.Transform, "Box", Vector3.Zero);
        Prim(null, box.Transform, "Crate", Primitive.Box, new Vector3(0f, 0.32f, 0f), new Vector3(0.7f, 0.64f, 0.7f), Rgb(0.72f, 0.5f, 0.28f));
        Prim(null, box.Transform, "Ribbon", Primitive.Box, new Vector3(0f, 0.32f, 0f), new Vector3(0.72f, 0.66f, 0.16f), Rgb(0.9f, 0.2f, 0.2f));
        box.SetActive(false);

        var levelText = Node(root.Transform, "LevelText", new Vector3(0f, 1.05f, 0f));
        var text = Node(levelText.Transform, "Text", Vector3.Zero);
        var label = text.AddComponent<Label3D>();
        label.Size = 0.42f;
        label.Color = Rgb(1f, 1f, 1f);

        var info = root.AddComponent<turretInfo>();
        info.box = box;
        info.head = head;
        info.body = body;
        info.levelText = levelText;
        info.level = level;
        info.name = TurretCatalog.Name(level);
        info.damagePerSecond = TurretCatalog.DamagePerSecond(level);

        var collider = root.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, 0.45f, 0f);
        collider.Size = new Vector3(0.95f, 0.9f, 0.95f);
        var fx = root.AddComponent<ProjectileEffect>();
        fx.Flash = flash.GameObject;
        fx.RecoilPart = head.Transform;
        return root;
    }

    /// <summary>The family's barrels along local -y; returns the muzzle point.</summary>
    private static Vector3 HeadModel(Transform head, int level, Vector4 color, float glow)
    {
        var metal = Rgb(0.25f, 0.26f, 0.3f);
        switch (TurretCatalog.Family(level))
        {
            case 0:
                Prim(null, head, "Barrel", Primitive.Cylinder, new Vector3(0f, -0.45f, 0f), new Vector3(0.2f, 0.6f, 0.2f), metal);
                return new Vector3(0f, -0.8f, 0f);
            case 1:
                Prim(null, head, "BarrelL", Primitive.Cylinder, new Vector3(-0.12f, -0.45f, 0f), new Vector3(0.14f, 0.6f, 0.14f), metal);
                Prim(null, head, "BarrelR", Primitive.Cylinder, new Vector3(0.12f, -0.45f, 0f), new Vector3(0.14f, 0.6f, 0.14f), metal);
                return new Vector3(0f, -0.8f, 0f);
            case 2:
                Prim(null, head, "Drum", Primitive.Cylinder, new Vector3(0f, -0.5f, 0f), new Vector3(0.3f, 0.7f, 0.3f), metal);
                Prim(null, head, "Ring", Primitive.Cylinder, new Vector3(0f, -0.75f, 0f), new Vector3(0.36f, 0.08f, 0.36f), color, glow);
                return new Vector3(0f, -0.9f, 0f);
            case 3:
                Prim(null, head, "Pod", Primitive.Box, new Vector3(0f, -0.3f, 0f), new Vector3(0.55f, 0.3f, 0.3f), metal);
                Prim(null, head, "RocketL", Primitive.Cone, new Vector3(-0.14f, -0.55f, 0f), new Vector3(0.16f, -0.3f, 0.16f), Rgb(0.9f, 0.9f, 0.85f));
                Prim(null, head, "RocketR", Primitive.Cone, new Vector3(0.14f, -0.55f, 0f), new Vector3(0.16f, -0.3f, 0.16f), Rgb(0.9f, 0.9f, 0.85f));
                return new Vector3(0f, -0.75f, 0f);
            case 4:
                Prim(null, head, "Emitter", Primitive.Cylinder, new Vector3(0f, -0.55f, 0f), new Vector3(0.1f, 0.8f, 0.1f), color, 0.6f);
                Prim(null, head, "Lens", Primitive.Sphere, new Vector3(0f, -0.2f, 0f), new Vector3(0.3f), Rgb(0.6f, 0.95f, 1f), 0.5f);
                return new Vector3(0f, -0.95f, 0f);
            default:
                Prim(null, head, "Coil", Primitive.Cylinder, new Vector3(0f, 0f, 0.3f), new Vector3(0.22f, 0.22f, 0.5f), metal);
                Prim(null, head, "Orb", Primitive.Sphere, new Vector3(0f, -0.25f, 0.35f), new Vector3(0.34f), Rgb(0.7f, 0.85f, 1f), 0.8f);
                return new Vector3(0f, -0.45f, 0.35f);
        }
    }

    public static GameObject Parachute()
    {
        var root = new GameObject("Parachute");
        Prim(null, root.Transform, "Canopy", Primitive.Sphere, new Vector3(0f, 1.7f, 0f), new Vector3(1.4f, 0.5f, 1.4f), Rgb(0.95f, 0.35f, 0.3f));
        Prim(null, root.Transform, "Cords", Primitive.Cone, new Vector3(0f, 1.15f, 0f), new Vector3(1.1f, -0.9f, 1.1f), Rgb(0.95f, 0.95f, 0.9f, 0.6f));
        return root;
    }

    public static GameObject Padlock()
    {
        var root = new GameObject("Padlock");
        Prim(null, root.Transform, "Lock", Primitive.Box, new Vector3(0f, 0.12f, 0f), new Vector3(0.42f, 0.34f, 0.18f), Rgb(0.95f, 0.75f, 0.2f), 0.1f);
        Prim(null, root.Transform, "Shackle", Primitive.Cylinder, new Vector3(0f, 0.36f, 0f), new Vector3(0.26f, 0.2f, 0.08f), Rgb(0.75f, 0.75f, 0.8f));
        return root;
    }

    public static GameObject Bullet()
    {
        var root = new GameObject("BulletPlaceHolder");
        root.Transform.LocalScale = new Vector3(0.18f);
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = Primitive.Sphere;
        r.Material = new Material(Rgb(1f, 0.9f, 0.4f), 0.9f);
        var c = root.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = 0.6f;
        root.AddComponent<Bullet>();
        return root;
    }
}
