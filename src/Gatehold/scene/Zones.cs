using Gatehold.Kit;
using Gatehold.Map;
using static Gatehold.SceneSetup.World;

namespace Gatehold.SceneSetup;

/// <summary>
/// The three zone environments the battlefield stands in: the green meadow the world is built as, a
/// desert and a snowfield. The desert and the snowfield bring their own ground (with the road and the
/// yard) and props, their air and a tint of sunlight; the castle and the board stay as they are.
/// </summary>
public static class Zones
{
    /// <summary>The keys of the zones' names in the language tables.</summary>
    public static readonly string[] Names = ["zone.meadow", "zone.desert", "zone.snowfield"];

    /// <summary>Registers a pooled factory for each zone with the map manager's scene and gives the manager their
    /// names and the zones' names. Each zone is built once here, with its ground and props, so that placing a zone
    /// in play builds nothing: the zone left goes back to its pool.</summary>
    public static void Fill(MapManager map)
    {
        Func<GameObject>[] builds = [Meadow, Desert, Snowfield];
        var factories = map.Scene.Factories;
        map.Zones = new string[builds.Length];
        for (var i = 0; i < builds.Length; i++)
        {
            var build = builds[i];
            var name = $"Zone{i}";
            factories.AddPooled(name, () => build().GetComponent<ZoneLook>()!);
            factories.Prepare(name, 1);
            map.Zones[i] = name;
        }

        map.ZoneNames = (string[])Names.Clone();
    }

    private static GameObject Meadow()
    {
        var root = new GameObject($"Zone0 {Texts.InEnglish(Names[0])}");
        root.AddComponent<ZoneLook>().KeepsWorld = true;
        return root;
    }

    // The desert in a clear, warm light: pale sky and haze, sand lighter than the packed earth of the road.
    private static GameObject Desert() => Environment(
        1,
        new AirColors(Hex(0xFFB870), Hex(0xFFF1D6), new Vector3(0.5f, 0.5f, 0.52f), new Vector3(0.34f, 0.3f, 0.26f), 12f, 24f),
        sun: new Vector3(1f, 0.94f, 0.82f),
        () => Ground(Hex(0xE8C27A), Hex(0xD9AE62), Hex(0xA8764E), Hex(0xC9BBA2), 1.4f),
        DesertProps);

    // The snowfield under a light blue sky: white drifts either side of a trodden grey-blue road.
    private static GameObject Snowfield() => Environment(
        2,
        new AirColors(Hex(0x9EC9F5), Hex(0xE6F3FF), new Vector3(0.55f, 0.58f, 0.65f), new Vector3(0.4f, 0.42f, 0.47f), 10f, 21f),
        sun: new Vector3(0.95f, 0.97f, 1f),
        () => Ground(Hex(0xEAF4FB), Hex(0xD3E4F0), Hex(0x8898AA), Hex(0xB8BEC8), 0.9f),
        SnowProps);

    /// <summary>A zone that brings its own ground and props (built once and kept), its air and its sunlight.</summary>
    private static GameObject Environment(int index, AirColors air, Vector3 sun, Func<MeshData> ground, Func<MeshData> props)
    {
        var root = new GameObject($"Zone{index} {Texts.InEnglish(Names[index])}");
        var look = root.AddComponent<ZoneLook>();
        look.Air = air;
        look.SunColor = sun;
        Mesh(null, root.Transform, "ZoneGround", Cached($"zone{index}-ground", ground), Vector3.Zero);
        Mesh(null, root.Transform, "ZoneProps", Cached($"zone{index}-props", props), Vector3.Zero);
        return root;
    }

    /// <summary>The ground of a zone, laid out as the plain battlefield's: the yard's flagstones, the road with
    /// its ruts, and the land either side rising away from the road up to <paramref name="rise"/>.</summary>
    private static MeshData Ground(Vector4 land, Vector4 patch, Vector4 road, Vector4 yard, float rise)
    {
        var b = new MeshBuilder();
        // The function gives each grid point a colour and a height. The tests run in order, yard,
        // road, then land; yard and road return a height of 0, which keeps the path flat.
        b.Grid(-9f, 9f, -7f, GroundEnd, 0.5f, (x, z) =>
        {
            var n = Noise(x * 0.45f, z * 0.45f);
            var fine = Noise((x * 1.7f) + 40f, (z * 1.7f) + 11f);
            var ax = MathF.Abs(x);
            if (ax <= 2.75f && z >= -5.5f && z <= 0.3f)
            {
                // Rounding down gives all points of a square 1 / 1.6 = 0.625 units wide the same
                // noise, so each flagstone has one even shade. A noise of 0.5 gives 0.93 + 0.06 =
                // 0.99.
                var k = 0.93f + (0.12f * Noise(MathF.Floor(x * 1.6f) * 3.1f, MathF.Floor(z * 1.6f) * 2.3f));
                return (Shade(yard, k), 0f);
            }

            if (ax <= RoadHalfWidth && z > 0.3f)
            {
                // Two strips, from 0.45 to 0.95 either side of the middle, are 7% darker: the
                // wheel ruts.
                var rut = ax > 0.45f && ax < 0.95f ? 0.93f : 1f;
                return (Shade(road, (0.92f + (0.14f * fine)) * rut), 0f);
            }

            // Noise of 0.35 or less is pure land colour, 0.75 or more pure patch colour, and 0.55
            // an even mix.
            var c = Vector4.Lerp(land, patch, MathF.Min(1f, MathF.Max(0f, (n - 0.35f) * 2.5f)));
            c = Shade(c, 0.95f + (0.1f * fine));
            // The land stays level up to 3.2 from the middle, then climbs 0.2 per unit until rise
            // caps it, and noise then scales the result. In the snowfield (rise 0.9) at x = 8.2
            // the slope gives 1.0, is capped to 0.9, and with n = 0.5 becomes 0.81.
            var away = MathF.Max(0f, ax - 3.2f);
            return (c, MathF.Min(rise, away * 0.2f) * (0.4f + n));
        });
        return b.Build();
    }

    private static MeshData DesertProps()
    {
        var b = new MeshBuilder();
        var cactus = Hex(0x4E9A4A);
        (float X, float Z, float S)[] cacti = [(-2.5f, 7.2f, 0.8f), (2.6f, 8.6f, 0.9f), (-3.6f, 3.5f, 1f), (-5.2f, 7f, 1.2f), (-3.9f, 11f, 1.1f), (4f, 5f, 1.15f), (5.4f, 9.5f, 1f), (3.8f, 13.5f, 1.25f), (-4.6f, 15f, 0.9f)];
        foreach (var (x, z, s) in cacti)
        {
            b.Cylinder(new Vector3(x, 0f, z), 0.16f * s, 1.5f * s, 8, cactus, Shade(cactus, 1.2f));
            b.Cylinder(new Vector3(x - (0.32f * s), 0.6f * s, z), 0.09f * s, 0.55f * s, 6, Shade(cactus, 0.95f), Shade(cactus, 1.2f));
            b.Box(new Vector3(x - (0.2f * s), 0.62f * s, z), new Vector3(0.28f, 0.12f, 0.12f) * s, Shade(cactus, 0.95f));
            b.Cylinder(new Vector3(x + (0.3f * s), 0.85f * s, z), 0.08f * s, 0.45f * s, 6, Shade(cactus, 1.05f), Shade(cactus, 1.2f));
            b.Box(new Vector3(x + (0.18f * s), 0.87f * s, z), new Vector3(0.26f, 0.11f, 0.11f) * s, Shade(cactus, 1.05f));
        }

        var rock = Hex(0xB5653F);
        (float X, float Z, float S)[] rocks = [(-2.4f, 2.2f, 0.5f), (2.3f, 6.5f, 0.45f), (-2.7f, 9.5f, 0.7f), (2.6f, 12.5f, 0.55f), (-6f, 4.5f, 1.2f), (6.2f, 12f, 1.4f), (3.3f, -1.2f, 0.4f)];
        foreach (var (x, z, s) in rocks)
        {
            b.Sphere(new Vector3(x, s * 0.25f, z), new Vector3(s, s * 0.9f, s * 0.8f), rock, 4, 7);
            b.Sphere(new Vector3(x, s * 0.62f, z), new Vector3(s * 0.8f, s * 0.3f, s * 0.65f), Shade(rock, 1.15f), 3, 7);
        }

        // A bleached skull and bones by the road.
        var bone = Hex(0xF1E9D6);
        foreach (var (x, z) in new[] { (2.25f, 2.3f), (-2.3f, 6.6f) })
        {
            b.Sphere(new Vector3(x, 0.1f, z), new Vector3(0.24f, 0.2f, 0.26f), bone, 4, 7);
            b.Box(new Vector3(x - 0.05f, 0.11f, z - 0.12f), new Vector3(0.05f, 0.05f, 0.02f), Hex(0x5A4636));
            b.Box(new Vector3(x + 0.05f, 0.11f, z - 0.12f), new Vector3(0.05f, 0.05f, 0.02f), Hex(0x5A4636));
            b.Box(new Vector3(x + 0.3f, 0.03f, z + 0.1f), new Vector3(0.34f, 0.05f, 0.06f), bone, 35f);
            b.Box(new Vector3(x - 0.28f, 0.03f, z + 0.18f), new Vector3(0.3f, 0.05f, 0.06f), bone, -20f);
        }

        // Dry tufts and bleached stones scattered over the sand.
        var tuft = Hex(0xA8934F);
        for (var i = 0; i < 40; i++)
        {
            var x = -8.5f + (17f * Noise(i * 3.7f, 1.3f));
            var z = -6f + (24f * Noise(5.1f, i * 2.9f));
            if (MathF.Abs(x) < 2.9f)
            {
                x += x < 0f ? -3f : 3f;
            }

            b.Cone(new Vector3(x, 0f, z), 0.12f, 0.22f, 5, i % 3 == 0 ? Hex(0xEDE3CF) : tuft);
        }

        return b.Build();
    }

    private static MeshData SnowProps()
    {
        var b = new MeshBuilder();
        var pine = Hex(0x24584A);
        var snow = Hex(0xF7FAFD);
        var trunk = Hex(0x6B4A33);
        (float X, float Z, float S)[] pines =
        [
            (-4.2f, 3.5f, 1.1f), (-5.6f, 6f, 1.3f), (-4.1f, 8.5f, 1f), (-5.2f, 11.5f, 1.4f), (-3.9f, 14f, 1.1f), (-6.5f, 1.5f, 1.2f),
            (4.3f, 4.5f, 1.2f), (5.5f, 7.2f, 1f), (4.0f, 10f, 1.3f), (5.6f, 13f, 1.2f), (4.4f, 16f, 1f), (6.4f, 2.2f, 1.3f),
            (-3.4f, -2.2f, 0.8f), (3.5f, -3.4f, 0.85f), (-2.6f, 7.8f, 0.75f), (2.7f, 9.2f, 0.85f),
        ];
        foreach (var (x, z, s) in pines)
        {
            b.Cylinder(new Vector3(x, -0.05f, z), 0.12f * s, 0.45f * s, 6, trunk);
            b.Cone(new Vector3(x, 0.35f * s, z), 0.66f * s, 0.9f * s, 8, pine);
            b.Cone(new Vector3(x, 0.62f * s, z), 0.5f * s, 0.42f * s, 8, snow);
            b.Cone(new Vector3(x, 0.8f * s, z), 0.5f * s, 0.8f * s, 8, Shade(pine, 1.1f));
            b.Cone(new Vector3(x, 1.05f * s, z), 0.38f * s, 0.4f * s, 8, snow);
            b.Cone(new Vector3(x, 1.2f * s, z), 0.34f * s, 0.65f * s, 8, Shade(pine, 1.2f));
            b.Cone(new Vector3(x, 1.5f * s, z), 0.2f * s, 0.36f * s, 8, snow);
        }

        (float X, float Z, float S)[] drifts = [(-2.5f, 2.8f, 0.7f), (2.4f, 6f, 0.8f), (-2.7f, 10.5f, 0.9f), (2.6f, 13.5f, 0.7f), (-3.2f, 0.9f, 0.5f)];
        foreach (var (x, z, s) in drifts)
        {
            b.Sphere(new Vector3(x, 0f, z), new Vector3(s * 1.6f, s * 0.55f, s * 1.1f), snow, 4, 9);
        }

        var ice = Hex(0x9FDDF5);
        (float X, float Z)[] crystals = [(-2.3f, 5.5f), (2.3f, 9f), (-2.4f, 13f), (3f, -1.3f)];
        foreach (var (x, z) in crystals)
        {
            b.Cone(new Vector3(x, 0f, z), 0.16f, 0.7f, 5, ice);
            b.Cone(new Vector3(x + 0.18f, 0f, z + 0.1f), 0.1f, 0.42f, 5, Shade(ice, 1.1f));
            b.Cone(new Vector3(x - 0.15f, 0f, z - 0.08f), 0.09f, 0.36f, 5, Shade(ice, 0.95f));
        }

        return b.Build();
    }
}
