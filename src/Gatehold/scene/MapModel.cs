using Gatehold.Kit;
using static Gatehold.Kit.Build;
using static Gatehold.SceneSetup.World;

namespace Gatehold.SceneSetup;

/// <summary>
/// The map as a small world seen from above: the meadow (with the castle), the desert and the snowfield in
/// three bands, nearest first, and the road winding up through them, crossing the middle of each band where
/// the map's zone markers stand. Its picture lies under the map panel's markers, labels and path.
/// </summary>
public static class MapModel
{
    /// <summary>Its width and depth, in the proportions of the map panel's marker area (900 x 1200).</summary>
    public const float Width = 6f;
    public const float Depth = 8f;

    public static GameObject Make()
    {
        var root = new GameObject("MapModel");
        Mesh(null, root.Transform, "Land", Cached("map/land", LandMesh), Vector3.Zero);
        return root;
    }

    /// <summary>Where the road is at depth <paramref name="z"/>: in the middle at each band's middle.</summary>
    private static float RoadX(float z) => 1.1f * MathF.Sin((z - (Depth / 6f)) * MathF.PI / (Depth / 3f));

    private static MeshData LandMesh()
    {
        var b = new MeshBuilder();
        Vector4[] grounds = [Hex(0x7BC043), Hex(0xE8C27A), Hex(0xEAF4FB)];
        var band = Depth / 3f;
        for (var i = 0; i < 3; i++)
        {
            // The first and the last band run on past the picture's edges.
            var z0 = i == 0 ? -3f : i * band;
            var z1 = i == 2 ? Depth + 4f : (i + 1) * band;
            b.Box(new Vector3(0f, -0.1f, (z0 + z1) * 0.5f), new Vector3(Width + 4f, 0.2f, z1 - z0), grounds[i], 0f, grounds[i]);
        }

        // The road, in short straight pieces along its curve, with a darker edge.
        const int pieces = 40;
        for (var k = 0; k < pieces; k++)
        {
            var z0 = -0.5f + ((Depth + 1f) * k / pieces);
            var z1 = -0.5f + ((Depth + 1f) * (k + 1) / pieces);
            var a = new Vector3(RoadX(z0), 0.02f, z0);
            var c = new Vector3(RoadX(z1), 0.02f, z1);
            var d = c - a;
            var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            var band2 = (int)Math.Clamp(((z0 + z1) * 0.5f) / band, 0f, 2f);
            Vector4[] roads = [Hex(0xE2C48C), Hex(0xA8764E), Hex(0x8898AA)];
            b.Box((a + c) * 0.5f, new Vector3(0.62f, 0.04f, d.Length() + 0.05f), Shade(roads[band2], 0.85f), yaw);
            b.Box(((a + c) * 0.5f) + new Vector3(0f, 0.02f, 0f), new Vector3(0.48f, 0.04f, d.Length() + 0.05f), roads[band2], yaw);
        }

        // The meadow: the castle at the road's start, pines and flowers.
        b.Box(new Vector3(0f, 0.2f, 0.45f), new Vector3(1.4f, 0.4f, 0.3f), Hex(0x9AA3AD), 0f, Hex(0xB5BDC6));
        foreach (var x in new[] { -0.8f, 0.8f })
        {
            b.Cylinder(new Vector3(x, 0f, 0.45f), 0.25f, 0.65f, 10, Hex(0x9AA3AD));
            b.Cone(new Vector3(x, 0.65f, 0.45f), 0.3f, 0.45f, 10, Hex(0xD9534F));
        }

        foreach (var (x, z, s) in new[] { (-2.2f, 0.8f, 1f), (-1.6f, 2.1f, 0.8f), (2.1f, 1.2f, 1.1f), (2.4f, 2.3f, 0.8f), (-2.6f, 1.9f, 0.9f), (1.5f, 0.5f, 0.7f) })
        {
            b.Cylinder(new Vector3(x, 0f, z), 0.06f * s, 0.2f * s, 6, Hex(0x7A5235));
            b.Cone(new Vector3(x, 0.15f * s, z), 0.32f * s, 0.5f * s, 8, Hex(0x2F7D4F));
            b.Cone(new Vector3(x, 0.4f * s, z), 0.22f * s, 0.4f * s, 8, Shade(Hex(0x2F7D4F), 1.2f));
        }

        // The desert: mesas, cacti and rocks.
        foreach (var (x, z, s) in new[] { (-2.3f, 3.4f, 1f), (2.4f, 4.7f, 1.2f) })
        {
            b.Frustum(Matrix4x4.CreateScale(1f, 0.5f * s, 1f) * Matrix4x4.CreateTranslation(x, 0.25f * s, z), 0.7f * s, 0.5f * s, 9, Hex(0xC98B5A), Hex(0xD9A070));
        }

        foreach (var (x, z) in new[] { (-1.3f, 4.5f), (1.6f, 3.2f), (-2.0f, 4.9f), (2.0f, 3.9f) })
        {
            b.Cylinder(new Vector3(x, 0f, z), 0.08f, 0.5f, 7, Hex(0x5A9E4B));
            b.Cylinder(new Vector3(x + 0.14f, 0.2f, z), 0.05f, 0.22f, 6, Hex(0x5A9E4B));
        }

        // The snowfield: snowy pines, ice and a mountain at the far end.
        foreach (var (x, z, s) in new[] { (-2.2f, 6f, 1f), (-1.5f, 7.1f, 0.8f), (2.2f, 6.4f, 1.1f), (1.7f, 5.6f, 0.8f), (-2.5f, 7.5f, 0.9f) })
        {
            b.Cone(new Vector3(x, 0f, z), 0.32f * s, 0.5f * s, 8, Hex(0x2F6B4F));
            b.Cone(new Vector3(x, 0.3f * s, z), 0.22f * s, 0.4f * s, 8, Hex(0xF7FAFD));
        }

        b.Cone(new Vector3(2.1f, 0f, 7.6f), 0.9f, 1.2f, 10, Hex(0xA9B8C6));
        b.Cone(new Vector3(2.1f, 0.72f, 7.6f), 0.37f, 0.48f, 10, Hex(0xFFFFFF));
        foreach (var (x, z) in new[] { (-0.9f, 6.0f), (1.0f, 7.0f) })
        {
            b.Cone(new Vector3(x, 0f, z), 0.1f, 0.4f, 5, Hex(0xBFE8FF));
        }

        return b.Build();
    }
}
