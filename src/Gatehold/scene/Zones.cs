using Gatehold.Map;
using static Gatehold.SceneSetup.Build;

namespace Gatehold.SceneSetup;

/// <summary>
/// The three zone environments the battlefield stands in: a green meadow, a desert and a snowfield. Each
/// brings its own ground, road, ramp and props, a sky and a tint of sunlight; the castle, the yard and the
/// board stay as they are.
/// </summary>
public static class Zones
{
    public static readonly string[] Names = ["Green Meadow", "Sun Desert", "Snowfield"];

    /// <summary>The plain battlefield's pieces a zone replaces.</summary>
    private static readonly string[] Replaced = ["Ground", "Road", "Ramp", "Tree"];

    /// <summary>Gives the map manager its zones and their names.</summary>
    public static void Fill(MapManager map)
    {
        map.zones = [Meadow(), Desert(), Snowfield()];
        map.zoneNames = (string[])Names.Clone();
    }

    private static (GameObject Root, Transform T) Zone(int index, Vector4 ground, Vector4 road, Vector4 sky, Vector3 sun)
    {
        var root = new GameObject($"Zone{index} {Names[index]}");
        var look = root.AddComponent<ZoneLook>();
        look.Sky = sky;
        look.SunColor = sun;
        look.Replaces = Replaced;
        var t = root.Transform;
        Prim(null, t, "ZoneGround", Primitive.Plane, new Vector3(0f, 0f, 6f), new Vector3(30f, 1f, 34f), ground);
        Prim(null, t, "ZoneRoad", Primitive.Plane, new Vector3(0f, 0.01f, 8.5f), new Vector3(3f, 1f, 15f), road);
        var edge = Shade(road, 0.8f);
        Prim(null, t, "RoadEdgeL", Primitive.Box, new Vector3(-1.58f, 0.02f, 8.5f), new Vector3(0.16f, 0.04f, 15f), edge);
        Prim(null, t, "RoadEdgeR", Primitive.Box, new Vector3(1.58f, 0.02f, 8.5f), new Vector3(0.16f, 0.04f, 15f), edge);
        Prim(null, t, "ZoneRamp", Primitive.Box, new Vector3(0f, -0.9f, 16f), new Vector3(3f, 2f, 2f), Shade(road, 0.75f));
        return (root, t);
    }

    private static GameObject Meadow()
    {
        var (root, t) = Zone(0, Rgb(0.42f, 0.66f, 0.33f), Rgb(0.66f, 0.58f, 0.44f), Rgb(0.56f, 0.76f, 0.94f), new Vector3(1f, 0.98f, 0.92f));
        var leaf = Rgb(0.25f, 0.55f, 0.25f);
        foreach (var (x, z, s) in new[] { (-4.2f, 5f, 1f), (4.3f, 7.5f, 1.1f), (-4.6f, 11f, 1.2f), (4f, 13f, 1f), (-6.5f, 8f, 1.3f), (6.4f, 3.5f, 1.2f) })
        {
            Prim(null, t, "Trunk", Primitive.Cylinder, new Vector3(x, 0.45f * s, z), new Vector3(0.25f, 0.9f, 0.25f) * s, Rgb(0.45f, 0.3f, 0.18f));
            Prim(null, t, "Crown", Primitive.Sphere, new Vector3(x, 1.35f * s, z), new Vector3(1.5f, 1.3f, 1.5f) * s, leaf);
        }

        foreach (var (x, z) in new[] { (-2.6f, 3f), (2.7f, 4.5f), (-3f, 8.5f), (2.9f, 10f), (-2.8f, 13.5f), (3.2f, 15f) })
        {
            Prim(null, t, "Bush", Primitive.Sphere, new Vector3(x, 0.25f, z), new Vector3(0.8f, 0.5f, 0.7f), Rgb(0.3f, 0.6f, 0.28f));
        }

        var petals = new[] { Rgb(1f, 0.9f, 0.3f), Rgb(0.95f, 0.45f, 0.6f), Rgb(1f, 1f, 1f) };
        for (var i = 0; i < 18; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var x = side * (2.2f + (0.9f * (i % 5)));
            var z = 2f + (0.8f * i);
            Prim(null, t, "Flower", Primitive.Sphere, new Vector3(x, 0.08f, z), new Vector3(0.16f), petals[i % petals.Length]);
        }

        return root;
    }

    private static GameObject Desert()
    {
        var sand = Rgb(0.87f, 0.74f, 0.5f);
        var (root, t) = Zone(1, sand, Rgb(0.7f, 0.52f, 0.33f), Rgb(0.97f, 0.82f, 0.58f), new Vector3(1f, 0.88f, 0.7f));
        foreach (var (x, z, s) in new[] { (-5f, 6f, 1.6f), (5.5f, 9f, 2f), (-6f, 13f, 2.2f), (6.2f, 3f, 1.4f), (-3.6f, 16f, 1.5f) })
        {
            Prim(null, t, "Dune", Primitive.Sphere, new Vector3(x, 0f, z), new Vector3(3.2f, 1f, 2.2f) * s, Shade(sand, 1.06f));
        }

        var cactus = Rgb(0.3f, 0.55f, 0.3f);
        foreach (var (x, z, s) in new[] { (-3.2f, 4.5f, 1f), (3.4f, 6.5f, 1.15f), (-3.6f, 10f, 1.25f), (3.1f, 12.5f, 1f), (-2.7f, 14.5f, 0.9f) })
        {
            Prim(null, t, "Cactus", Primitive.Cylinder, new Vector3(x, 0.8f * s, z), new Vector3(0.32f, 1.6f, 0.32f) * s, cactus);
            Prim(null, t, "ArmL", Primitive.Cylinder, new Vector3(x - (0.3f * s), 0.95f * s, z), new Vector3(0.2f, 0.6f, 0.2f) * s, cactus);
            Prim(null, t, "ArmR", Primitive.Cylinder, new Vector3(x + (0.3f * s), 1.2f * s, z), new Vector3(0.2f, 0.5f, 0.2f) * s, cactus);
        }

        var rock = Rgb(0.7f, 0.42f, 0.3f);
        foreach (var (x, z, s) in new[] { (-2.5f, 2.5f, 0.6f), (2.6f, 9.5f, 0.8f), (-4.5f, 8f, 1.1f), (4.6f, 14f, 1.3f), (2.4f, 3.5f, 0.5f) })
        {
            Prim(null, t, "Rock", Primitive.Box, new Vector3(x, 0.3f * s, z), new Vector3(1f, 0.7f, 0.8f) * s, rock);
        }

        // Heat haze over the far end of the road.
        Prim(null, t, "Haze", Primitive.Box, new Vector3(0f, 2f, 17.5f), new Vector3(40f, 6f, 0.02f), Rgb(0.98f, 0.86f, 0.62f, 0.35f), 1f);
        return root;
    }

    private static GameObject Snowfield()
    {
        var snow = Rgb(0.93f, 0.95f, 0.98f);
        var (root, t) = Zone(2, snow, Rgb(0.6f, 0.68f, 0.78f), Rgb(0.74f, 0.8f, 0.88f), new Vector3(0.82f, 0.9f, 1f));
        var pine = Rgb(0.16f, 0.36f, 0.3f);
        foreach (var (x, z, s) in new[] { (-4.2f, 5f, 1f), (4.3f, 7.5f, 1.15f), (-4.8f, 11f, 1.3f), (4.2f, 13f, 1.1f), (-6.6f, 7.5f, 1.4f), (6.5f, 4f, 1.25f), (-3f, 15f, 1f) })
        {
            Prim(null, t, "Pine", Primitive.Cone, new Vector3(x, 0.9f * s, z), new Vector3(1.4f, 1.8f, 1.4f) * s, pine);
            Prim(null, t, "PineTop", Primitive.Cone, new Vector3(x, 1.75f * s, z), new Vector3(0.9f, 1.1f, 0.9f) * s, pine);
            Prim(null, t, "SnowCap", Primitive.Cone, new Vector3(x, 2.15f * s, z), new Vector3(0.5f, 0.45f, 0.5f) * s, snow);
        }

        foreach (var (x, z, s) in new[] { (-2.6f, 3f, 0.8f), (2.8f, 5.5f, 1f), (-3.1f, 9f, 1.1f), (3f, 11f, 0.9f), (2.7f, 15.5f, 1.2f) })
        {
            Prim(null, t, "Drift", Primitive.Sphere, new Vector3(x, 0f, z), new Vector3(1.6f, 0.7f, 1.2f) * s, Rgb(0.98f, 0.99f, 1f));
        }

        foreach (var (x, z) in new[] { (-2.4f, 6.5f), (2.5f, 12.5f), (-2.5f, 12f) })
        {
            Prim(null, t, "Ice", Primitive.Cone, new Vector3(x, 0.35f, z), new Vector3(0.35f, 0.7f, 0.35f), Rgb(0.65f, 0.88f, 1f), 0.35f);
        }

        // Fog rolls in from the far end of the road.
        Prim(null, t, "Fog", Primitive.Box, new Vector3(0f, 2f, 13.5f), new Vector3(40f, 6f, 0.02f), Rgb(0.86f, 0.9f, 0.95f, 0.25f), 1f);
        Prim(null, t, "Fog", Primitive.Box, new Vector3(0f, 2f, 16.5f), new Vector3(40f, 6f, 0.02f), Rgb(0.86f, 0.9f, 0.95f, 0.45f), 1f);
        return root;
    }

    private static Vector4 Shade(Vector4 c, float f) => new(MathF.Min(1f, c.X * f), MathF.Min(1f, c.Y * f), MathF.Min(1f, c.Z * f), c.W);
}
