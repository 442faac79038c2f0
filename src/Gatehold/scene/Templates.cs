using Gatehold.Combat;
using Gatehold.Kit;
using static Gatehold.Kit.Build;
using static Gatehold.SceneSetup.World;

namespace Gatehold.SceneSetup;

/// <summary>
/// The factories of the game's objects: turrets of every level, parachute, padlock, bullet. A turret is a few
/// built meshes (body, head, barrel, glowing parts, shadow): its family gives the silhouette, its rank in
/// the family adds parts, so a level reads without its colour and its number.
/// </summary>
internal static class Templates
{
    /// <summary>The head's rest pose: aimed at the road (+z). Head models carry their barrels along local -y.</summary>
    public static readonly Quaternion HeadRest = Euler.LookRotation(Vector3.Normalize(new Vector3(0f, 90f, 1f)), Vector3.UnitY);

    /// <summary>From a model built with y up and the barrel along +z to the head's own axes (barrel along -y, up along +z).</summary>
    private static readonly Matrix4x4 HeadAxes = new(
        1f, 0f, 0f, 0f,
        0f, 0f, 1f, 0f,
        0f, -1f, 0f, 0f,
        0f, 0f, 0f, 1f);

    private const float HeadY = 0.45f;

    // A turret's object name and its name by level, made once: a turret dressed in play makes nothing.
    private static readonly string[] TurretNames = [.. Enumerable.Range(1, TurretCatalog.Levels).Select(static l => $"Turret{l}")];
    private static readonly string[] KindNames = [.. Enumerable.Range(1, TurretCatalog.Levels).Select(TurretCatalog.Name)];

    private static readonly Vector4 Steel = Hex(0x8C93A0);
    private static readonly Vector4 Ink = Hex(0x2B2D42);
    private static readonly Vector4 Shadow = new(0.05f, 0.08f, 0.05f, 0.42f);

    /// <summary>A turret of that level, outside every scene.</summary>
    public static GameObject Turret(int level)
    {
        var root = new GameObject("Turret");
        var parts = TurretModels.For(level);
        var look = root.AddComponent<TurretLook>();

        Mesh(null, root.Transform, "Shadow", ShadowMesh(), new Vector3(0f, -0.04f, 0f)).Transform.LocalScale = new Vector3(1.15f, 1f, 1.15f);
        var body = Node(root.Transform, "Body", Vector3.Zero);
        look.BodyMesh = Mesh(null, body.Transform, "BodyMesh", parts.Body, Vector3.Zero);
        var head = Node(root.Transform, "Head", new Vector3(0f, HeadY, 0f));
        head.Transform.LocalRotation = HeadRest;
        look.Housing = Mesh(null, head.Transform, "Housing", parts.Head, Vector3.Zero);
        // Every level has the same parts, so that a turret of one level can be dressed as another: a level
        // without glowing parts has its core hidden.
        look.Core = Mesh(null, head.Transform, "Core", parts.Head, Vector3.Zero, 0.85f);

        var barrel = Node(head.Transform, "Barrel", Vector3.Zero);
        look.BarrelMesh = Mesh(null, barrel.Transform, "BarrelMesh", parts.Barrel, Vector3.Zero);
        var flash = Mesh(null, barrel.Transform, "Flash", FlashMesh(), Vector3.Zero, 1f);
        look.Flash = flash.Transform;

        var box = Node(root.Transform, "Box", Vector3.Zero);
        Mesh(null, box.Transform, "Crate", CrateMesh(), Vector3.Zero);
        var mark = Node(box.Transform, "Mark", new Vector3(0f, 0.95f, 0f)).AddComponent<Label3D>();
        mark.Text = "?";
        mark.Size = 0.42f;
        mark.Color = Hex(0xFFC83D);
        mark.Outline = Ink;
        box.SetActive(false);

        var levelText = Node(root.Transform, "LevelText", new Vector3(0f, 1.3f, 0f));
        var text = Node(levelText.Transform, "Text", Vector3.Zero);
        var label = text.AddComponent<Label3D>();
        label.Size = 0.3f;
        label.Color = Rgb(1f, 1f, 1f);
        label.Outline = Ink;
        label.Badge = Ink with { W = 0.92f };
        label.ReserveCharacters(16);
        look.Rank = label;

        var info = root.AddComponent<TurretInfo>();
        info.Box = box;
        info.Head = head;
        info.Body = body;
        info.LevelText = levelText;

        var collider = root.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0f, 0.45f, 0f);
        collider.Size = new Vector3(0.95f, 0.9f, 0.95f);
        var fx = root.AddComponent<ProjectileEffect>();
        fx.Flash = flash.GameObject;
        fx.RecoilPart = barrel.Transform;
        Dress(info, level);
        return root;
    }

    /// <summary>Gives a turret (of any level of its build) the look and the figures of <paramref name="level"/>: its
    /// name, size and meshes, which parts glow, its muzzle, its rank's colour, its level, name and damage.</summary>
    public static void Dress(TurretInfo info, int level)
    {
        var root = info.GameObject;
        var look = root.GetComponent<TurretLook>()!;
        var parts = TurretModels.For(level);
        var glow = TurretCatalog.Emission(level);
        root.Name = TurretNames[level - 1];
        root.Transform.LocalScale = new Vector3(TurretCatalog.Size(level));
        Wear(look.BodyMesh, parts.Body, glow * 0.5f);
        Wear(look.Housing, parts.Head, glow * 0.5f);
        look.Core!.Custom = parts.Glow ?? parts.Head;
        look.Core.GameObject.SetActive(parts.Glow != null);
        look.BarrelMesh!.Custom = parts.Barrel;
        look.Flash!.LocalPosition = Vector3.Transform(parts.Muzzle, HeadAxes);
        look.Flash.LocalScale = new Vector3(parts.FlashSize);
        look.Rank!.BadgeRim = TurretCatalog.RankColor(level);
        info.Level = level;
        info.Name = KindNames[level - 1];
        info.DamagePerSecond = TurretCatalog.DamagePerSecond(level);

        // Back along the barrel (the head's +y).
        root.GetComponent<ProjectileEffect>()!.RecoilKick = new Vector3(0f, parts.Kick, 0f);

        static void Wear(MeshRenderer? r, MeshData mesh, float emission)
        {
            r!.Custom = mesh;
            r.Material.Emission = emission;
        }
    }

    public static MeshData ShadowMesh() => Cached("shadow", static () => new MeshBuilder().ShadowQuad(Matrix4x4.Identity, Shadow).Build(isShadow: true));

    private static MeshData FlashMesh() => Cached("flash", static () =>
    {
        var b = new MeshBuilder();
        var hot = Rgb(1f, 0.97f, 0.75f);
        var fire = Rgb(1f, 0.72f, 0.2f);
        var m = HeadAxes;
        b.Sphere(Matrix4x4.CreateScale(0.5f) * m, 3, 6, hot);
        b.Frustum(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateScale(1f, 1f, 1f) * Matrix4x4.CreateTranslation(0f, 0f, 0.45f) * m, 0.3f, 0f, 6, fire);
        for (var i = 0; i < 4; i++)
        {
            var turn = Matrix4x4.CreateRotationZ(i * MathF.PI / 2f);
            b.Box(Matrix4x4.CreateScale(0.12f, 0.7f, 0.12f) * Matrix4x4.CreateTranslation(0f, 0.35f, 0.1f) * turn * m, fire);
        }

        return b.Build();
    });

    /// <summary>A wooden crate with metal corners; a "?" floats over it.</summary>
    private static MeshData CrateMesh() => Cached("crate", static () =>
    {
        var b = new MeshBuilder();
        var wood = Hex(0xB8824A);
        var dark = Shade(wood, 0.68f);
        b.Box(new Vector3(0f, 0.33f, 0f), new Vector3(0.7f, 0.66f, 0.7f), wood, 0f, Shade(wood, 1.1f));
        foreach (var y in new[] { 0.12f, 0.33f, 0.54f })
        {
            b.Box(new Vector3(0f, y, 0f), new Vector3(0.72f, 0.035f, 0.72f), dark);
        }

        b.Box(new Vector3(0f, 0.665f, 0f), new Vector3(0.08f, 0.01f, 0.72f), dark);
        b.Box(new Vector3(0f, 0.665f, 0f), new Vector3(0.72f, 0.01f, 0.08f), dark);
        foreach (var x in new[] { -0.34f, 0.34f })
        {
            foreach (var z in new[] { -0.34f, 0.34f })
            {
                b.Box(new Vector3(x, 0.33f, z), new Vector3(0.1f, 0.7f, 0.1f), Steel, 0f, Shade(Steel, 1.15f));
            }
        }

        return b.Build();
    });

    /// <summary>The names of the parachute's and the padlock's factories.</summary>
    public const string ParachuteName = FactoryNames.Parachute;
    public const string PadlockName = FactoryNames.Padlock;

    public static GameObject Parachute()
    {
        var root = new GameObject(ParachuteName);
        var mesh = Cached("parachute", static () =>
        {
            var b = new MeshBuilder();
            var red = Hex(0xE84855);
            var white = Hex(0xFFF7E8);
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.Tau / 8f;
                var m = Matrix4x4.CreateScale(0.75f, 0.45f, 0.3f) * Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(MathF.Cos(a) * 0.4f, 1.75f, MathF.Sin(a) * 0.4f);
                b.Sphere(m, 4, 6, i % 2 == 0 ? red : white);
            }

            b.Sphere(new Vector3(0f, 1.85f, 0f), new Vector3(0.9f, 0.45f, 0.9f), red, 4, 8);
            for (var i = 0; i < 4; i++)
            {
                var a = (i * MathF.Tau / 4f) + 0.4f;
                var top = new Vector3(MathF.Cos(a) * 0.75f, 1.6f, MathF.Sin(a) * 0.75f);
                var bottom = new Vector3(0f, 0.75f, 0f);
                var mid = (top + bottom) * 0.5f;
                var dir = Vector3.Normalize(top - bottom);
                var rot = Matrix4x4.CreateFromQuaternion(FromTo(Vector3.UnitY, dir));
                b.Box(Matrix4x4.CreateScale(0.02f, (top - bottom).Length(), 0.02f) * rot * Matrix4x4.CreateTranslation(mid), white);
            }

            return b.Build();
        });
        Mesh(null, root.Transform, "Canopy", mesh, Vector3.Zero);
        return root;
    }

    /// <summary>A locked slot: a dark slate tile over the platform, a big gold padlock on it and chains across.</summary>
    public static GameObject Padlock()
    {
        var root = new GameObject(PadlockName);
        var mesh = Cached("padlock", static () =>
        {
            var b = new MeshBuilder();
            var slate = Hex(0x4A5060);
            var gold = Hex(0xFFC83D);
            var chain = Hex(0x8C93A0);

            // The copy stands 0.26 above the slot: the tile covers the platform just above its top.
            const float floor = -0.26f + 0.075f;
            b.Box(new Vector3(0f, floor, 0f), new Vector3(1.04f, 0.04f, 0.86f), Shade(slate, 0.85f), 0f, slate);
            for (var i = 0; i < 7; i++)
            {
                var t = (i / 6f) - 0.5f;
                b.Box(new Vector3(t * 0.9f, floor + 0.035f, t * 0.7f), new Vector3(0.13f, 0.03f, 0.07f), chain, -38f + (i % 2 * 76f));
                b.Box(new Vector3(t * 0.9f, floor + 0.035f, -t * 0.7f), new Vector3(0.13f, 0.03f, 0.07f), chain, 38f - (i % 2 * 76f));
            }

            // Lock body facing the camera (-z), tilted back so it reads from above.
            var tilt = Matrix4x4.CreateScale(1.3f) * Matrix4x4.CreateRotationX(0.7f) * Matrix4x4.CreateTranslation(0f, floor + 0.04f, -0.05f);
            b.Box(Matrix4x4.CreateScale(0.5f, 0.4f, 0.2f) * Matrix4x4.CreateTranslation(0f, 0.2f, 0f) * tilt, gold);
            b.Box(Matrix4x4.CreateScale(0.52f, 0.05f, 0.22f) * Matrix4x4.CreateTranslation(0f, 0.36f, 0f) * tilt, Shade(gold, 0.8f));
            b.Ring(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.42f, 0f) * tilt, 0.12f, 0.18f, 0.07f, 12, chain);
            b.Box(Matrix4x4.CreateScale(0.06f, 0.16f, 0.06f) * Matrix4x4.CreateTranslation(-0.15f, 0.42f, 0f) * tilt, chain);
            b.Box(Matrix4x4.CreateScale(0.06f, 0.16f, 0.06f) * Matrix4x4.CreateTranslation(0.15f, 0.42f, 0f) * tilt, chain);
            b.Sphere(Matrix4x4.CreateScale(0.09f, 0.09f, 0.04f) * Matrix4x4.CreateTranslation(0f, 0.22f, -0.1f) * tilt, 3, 6, Ink);
            b.Box(Matrix4x4.CreateScale(0.035f, 0.1f, 0.02f) * Matrix4x4.CreateTranslation(0f, 0.15f, -0.1f) * tilt, Ink);
            return b.Build();
        });
        Mesh(null, root.Transform, "Lock", mesh, Vector3.Zero, 0.05f);
        return root;
    }

    /// <summary>The name of the shots' factory.</summary>
    public const string BulletName = FactoryNames.Bullet;

    /// <summary>A shot: a bright streak along its flight (the bullet looks where it flies).</summary>
    public static GameObject Bullet()
    {
        var root = new GameObject(BulletName);
        root.Transform.LocalScale = new Vector3(0.18f);
        var mesh = Cached("tracer", static () =>
        {
            var b = new MeshBuilder();
            b.Frustum(Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateScale(1f, 1f, 3.2f) * Matrix4x4.CreateTranslation(0f, 0f, -1.2f), 0.5f, 0.1f, 6, Rgb(1f, 0.7f, 0.2f));
            b.Sphere(Matrix4x4.CreateScale(1.0f, 1.0f, 1.3f), 3, 6, Rgb(1f, 0.98f, 0.8f));
            return b.Build();
        });
        var tracer = Node(root.Transform, "Tracer", Vector3.Zero);
        var r = tracer.AddComponent<MeshRenderer>();
        r.Custom = mesh;
        r.Material = new Material(Vector4.One, 1f);
        root.AddComponent<ShownOnRoad>().Part = tracer.Transform;
        var c = root.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        c.Radius = 0.6f;
        root.AddComponent<Bullet>();
        return root;
    }

    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        var dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (axis.LengthSquared() < 1e-10f)
        {
            return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    /// <summary>Builds the head parts in a frame with y up and the barrel along +z, then turns them to the head's axes.</summary>
    internal static MeshData ToHead(MeshBuilder natural) => new MeshBuilder().Add(natural.Build(), HeadAxes).Build();
}

/// <summary>The parts of a turret that change with its level, as its factory built them.</summary>
internal sealed class TurretLook : Component
{
    public MeshRenderer? BodyMesh;
    public MeshRenderer? Housing;
    public MeshRenderer? Core;
    public MeshRenderer? BarrelMesh;
    public Transform? Flash;
    public Label3D? Rank;
}
