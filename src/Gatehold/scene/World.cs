using System.Collections.Concurrent;
using Gatehold.Kit;
using static Gatehold.Kit.Build;

namespace Gatehold.SceneSetup;

/// <summary>
/// The world under the board: the sky and its haze, one ground mesh (grass with patches, the road, the
/// castle yard, no planes over each other), the castle, the slot platforms and the props, each a single
/// mesh so the static world costs a handful of draws.
/// </summary>
internal static class World
{
    public const float HudBandBottom = Style.HudBandBottom;

    public const float RoadHalfWidth = 1.5f;
    /// <summary>
    /// Used both for the atmosphere and for the last row of the ground mesh, so the two keep
    /// agreeing when it changes.
    /// </summary>
    public const float GroundEnd = 20f;

    public static readonly Vector4 SkyTop = Hex(0x6EC6FF);
    public static readonly Vector4 Horizon = Hex(0xCDEBFF);
    private static readonly Vector4 Grass = Hex(0x7BC043);
    private static readonly Vector4 GrassPatch = Hex(0x6AAE38);
    // Lighter than the palette's #C9A66B, which is as bright as the grass: the road reads by more than its hue.
    private static readonly Vector4 Road = Hex(0xE2C48C);
    private static readonly Vector4 Yard = Hex(0xB9B4A8);
    private static readonly Vector4 Stone = Hex(0x9AA3AD);
    private static readonly Vector4 Course = Hex(0x7D8690);
    private static readonly Vector4 Roof = Hex(0xD9534F);
    private static readonly Vector4 GateWood = Hex(0x8A5A3B);
    private static readonly Vector4 Pine = Hex(0x2F7D4F);
    private static readonly Vector4 Iron = Hex(0x3A3D46);

    /// <summary>
    /// Static, so the meshes outlive a scene and a second Build reuses them.
    /// </summary>
    private static readonly ConcurrentDictionary<string, MeshData> Cache = new(StringComparer.Ordinal);

    public static void Build(Scene scene)
    {
        var air = scene.Create<Atmosphere>("Atmosphere");
        air.SkyTop = SkyTop;
        air.Horizon = Horizon;
        air.SkyAmbient = new Vector3(0.46f, 0.5f, 0.58f);
        air.GroundAmbient = new Vector3(0.3f, 0.27f, 0.22f);
        air.FogStart = 8f;
        air.FogEnd = 19f;
        air.GroundEnd = GroundEnd;
        // A fraction of the canvas height: 340 / 1920 is about 0.177.
        air.HazeBottom = HudBandBottom / 1920f;
        // The same colour as the horizon, so a spot that nothing covers does not stand out against
        // the haze.
        scene.Background = Horizon;

        Mesh(scene, "Ground", Cached("ground", GroundMesh));
        Mesh(scene, "Castle", Cached("castle", CastleMesh));
        Mesh(scene, "Props", Cached("props", PropsMesh));
        Mesh(scene, "Platforms", Cached("platforms", PlatformsMesh));
    }

    /// <summary>
    /// The key alone decides: a second caller with the same key gets the first mesh, whatever its
    /// own function would make. The function may run twice when threads race, so it should have no
    /// side effects.
    /// </summary>
    public static MeshData Cached(string key, Func<MeshData> make) => Cache.GetOrAdd(key, _ => make());

    public static MeshRenderer Mesh(Scene? scene, Transform? parent, string name, MeshData mesh, Vector3 at, float emission = 0f)
    {
        // The box is only a carrier whose shape is replaced on the next line. Unit scale and white
        // leave the sizes and colours that are built into the mesh as they are.
        var r = Prim(scene, parent, name, Primitive.Box, at, Vector3.One, Vector4.One, emission);
        r.Custom = mesh;
        return r;
    }

    private static void Mesh(Scene scene, string name, MeshData mesh) => Mesh(scene, null, name, mesh, Vector3.Zero);

    /// <summary>
    /// Reads red, green and blue from the high to the low byte, with alpha 1. For example 0x7BC043
    /// gives about 0.48, 0.75, 0.26.
    /// </summary>
    public static Vector4 Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    /// <summary>
    /// Factors above 1 brighten and are capped per channel: 0.94 times 1.1 would be 1.034 and
    /// becomes 1. Alpha is kept.
    /// </summary>
    public static Vector4 Shade(Vector4 c, float k) => new(MathF.Min(1f, c.X * k), MathF.Min(1f, c.Y * k), MathF.Min(1f, c.Z * k), c.W);

    /// <summary>Smooth value noise in 0..1.</summary>
    public static float Noise(float x, float z)
    {
        // Floor and not a cast, which would round toward zero: x = -0.3 must fall in cell -1 with
        // a fraction of 0.7, or the pattern would break at the axes.
        var ix = MathF.Floor(x);
        var iz = MathF.Floor(z);
        var fx = x - ix;
        var fz = z - iz;
        // Eases the fraction so its slope is 0 at both ends, which hides the cell borders; 0.25
        // becomes about 0.156.
        fx = fx * fx * (3f - (2f * fx));
        fz = fz * fz * (3f - (2f * fz));
        var a = Hash(ix, iz);
        var b = Hash(ix + 1f, iz);
        var c = Hash(ix, iz + 1f);
        var d = Hash(ix + 1f, iz + 1f);
        // Blends along x on both edges of the cell, then along z between them. Corners and weights
        // are within 0 to 1, so the result is too.
        return (a + ((b - a) * fx)) + (((c + ((d - c) * fx)) - (a + ((b - a) * fx))) * fz);
    }

    private static float Hash(float x, float z)
    {
        // The same lattice point gives the same value in neighbouring cells, which keeps the noise
        // continuous. The products rely on integer overflow wrapping round.
        var h = (uint)((int)x * 73856093) ^ (uint)((int)z * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        // The low 16 bits scaled to 0..1, both ends included.
        return (h & 0xFFFF) / 65535f;
    }

    /// <summary>
    /// The yard's end at z 0.3 is repeated in the road test of GroundMesh, and its half width of
    /// 2.75 is where the castle walls end; change them together.
    /// </summary>
    private static bool InYard(float x, float z) => MathF.Abs(x) <= 2.75f && z >= -5.5f && z <= 0.3f;

    /// <summary>Where the ground's rows stop being fine. From the play camera the HUD band's lower edge
    /// meets the ground at about z = 10.8, and the haze is full from there on: the ground beyond it shows
    /// only the horizon colour, so its rows are long (they only hold the hills' outline and the depth).
    /// The margin covers the camera's shake.</summary>
    internal const float FineRowsEnd = 12.5f;

    private const float FineCell = 0.5f;
    private const float HazedCell = 2.5f;

    /// <summary>The ground's row lines: every half metre up to <see cref="FineRowsEnd"/>, then long rows to the end.</summary>
    internal static float[] GroundRows()
    {
        const float start = -7f;
        // 19.5 / 0.5 gives 39 fine steps. The cast drops a remainder, so FineRowsEnd should stay a
        // whole number of cells from the start.
        var fine = (int)((FineRowsEnd - start) / FineCell);
        var hazed = (int)MathF.Ceiling((GroundEnd - FineRowsEnd) / HazedCell);
        // One more line than there are cells: 39 + 3 + 1 = 43.
        var rows = new float[fine + hazed + 1];
        for (var j = 0; j <= fine; j++)
        {
            rows[j] = start + (FineCell * j);
        }

        for (var j = 1; j <= hazed; j++)
        {
            // The last row is set to GroundEnd itself, so the ground ends there even when the span
            // is no multiple of the long cell. Now the rows after 12.5 are 15, 17.5 and 20.
            rows[fine + j] = j == hazed ? GroundEnd : FineRowsEnd + (HazedCell * j);
        }

        return rows;
    }

    private static MeshData GroundMesh()
    {
        var b = new MeshBuilder();
        // The callback gives the colour and height at a point. Yard and road are flat at 0;
        // whatever is neither is grass.
        b.Grid(-9f, 9f, FineCell, GroundRows(), static (x, z) =>
        {
            var n = Noise(x * 0.45f, z * 0.45f);
            // A finer layer, shifted so that its cells do not line up with those of n.
            var fine = Noise((x * 1.7f) + 40f, (z * 1.7f) + 11f);
            // Rounding down inside the noise gives one shade to a whole stone of 1 / 1.6 = 0.625
            // units.
            if (InYard(x, z))
            {
                // Flagstones: a little lighter and darker from one stone to the next.
                var k = 0.93f + (0.12f * Noise(MathF.Floor(x * 1.6f) * 3.1f, MathF.Floor(z * 1.6f) * 2.3f));
                return (Shade(Yard, k), 0f);
            }

            var ax = MathF.Abs(x);
            if (ax <= RoadHalfWidth && z > 0.3f)
            {
                // Two slightly darker wheel tracks, one on either side of the middle.
                var rut = ax > 0.45f && ax < 0.95f ? 0.94f : 1f;
                return (Shade(Road, (0.92f + (0.14f * fine)) * rut), 0f);
            }

            // No patch colour up to n = 0.35, full patch colour from 0.75, and half at 0.55.
            var grass = Vector4.Lerp(Grass, GrassPatch, MathF.Min(1f, MathF.Max(0f, (n - 0.35f) * 2.5f)));
            grass = Shade(grass, 0.95f + (0.1f * fine));

            // Gentle rises away from the road and the yard.
            var away = MathF.Max(0f, ax - 3.2f);
            // The slope starts at 3.2 from the middle and stops growing at 8.2. The noise scales
            // it by 0.5 to 1.5, so the highest rise is 0.9.
            var h = MathF.Min(0.6f, away * 0.12f) * (0.5f + n);
            return (grass, h);
        });
        return b.Build();
    }

    private static MeshData CastleMesh()
    {
        var b = new MeshBuilder();
        const float z = 0.5f;
        const float depth = 0.5f;
        const float height = 0.8f;

        // Wall sections either side of the gatehouse, with darker courses and merlons.
        foreach (var side in new[] { -1f, 1f })
        {
            var x0 = side * 1.55f;
            var x1 = side * 2.75f;
            var cx = (x0 + x1) * 0.5f;
            var w = MathF.Abs(x1 - x0);
            b.Box(new Vector3(cx, height * 0.5f, z), new Vector3(w, height, depth), Stone, 0f, Shade(Stone, 1.08f));
            b.Box(new Vector3(cx, 0.26f, z - 0.005f), new Vector3(w + 0.01f, 0.05f, depth + 0.02f), Course);
            b.Box(new Vector3(cx, 0.56f, z - 0.005f), new Vector3(w + 0.01f, 0.05f, depth + 0.02f), Course);
            for (var i = 0; i < 4; i++)
            {
                var mx = x0 + (side * (0.15f + (i * 0.31f)));
                b.Box(new Vector3(mx, height + 0.1f, z + 0.12f), new Vector3(0.18f, 0.2f, 0.22f), Stone, 0f, Shade(Stone, 1.1f));
            }
        }

        // Corner towers with red roofs.
        foreach (var side in new[] { -1f, 1f })
        {
            var tx = side * 3.1f;
            b.Cylinder(new Vector3(tx, 0f, z), 0.48f, 1.45f, 12, Stone, Shade(Stone, 1.1f));
            b.Frustum(Matrix4x4.CreateScale(1f, 0.06f, 1f) * Matrix4x4.CreateTranslation(tx, 0.5f, z), 0.5f, 0.5f, 12, Course);
            b.Frustum(Matrix4x4.CreateScale(1f, 0.06f, 1f) * Matrix4x4.CreateTranslation(tx, 1.0f, z), 0.5f, 0.5f, 12, Course);
            b.Frustum(Matrix4x4.CreateScale(1f, 0.12f, 1f) * Matrix4x4.CreateTranslation(tx, 1.5f, z), 0.58f, 0.58f, 12, Shade(Stone, 1.05f));
            b.Cone(new Vector3(tx, 1.56f, z), 0.62f, 0.85f, 12, Roof);
            b.Box(new Vector3(tx, 2.55f, z), new Vector3(0.03f, 0.3f, 0.03f), Iron);
            b.Box(new Vector3(tx + (side * 0.12f), 2.62f, z), new Vector3(0.22f, 0.14f, 0.02f), Hex(0xFFC83D));
            b.Box(new Vector3(tx - (side * 0.16f), 1.05f, z - 0.46f), new Vector3(0.1f, 0.2f, 0.04f), Hex(0x2B2D42));
        }

        // The gatehouse: two pillars with pointed caps and low wooden doors with iron bands.
        foreach (var side in new[] { -1f, 1f })
        {
            var px = side * 1.38f;
            b.Box(new Vector3(px, 0.6f, z), new Vector3(0.36f, 1.2f, 0.62f), Stone, 0f, Shade(Stone, 1.1f));
            b.Box(new Vector3(px, 1.28f, z), new Vector3(0.44f, 0.16f, 0.7f), Course);
            b.Cone(new Vector3(px, 1.36f, z), 0.28f, 0.42f, 4, Roof);
        }

        // No lintel over the doors: the zombie striking them stands in full view over their top.
        const float door = 0.52f;
        b.Box(new Vector3(0f, door * 0.5f, z + 0.05f), new Vector3(2.4f, door, 0.2f), GateWood, 0f, Shade(GateWood, 0.8f));
        for (var i = 0; i < 6; i++)
        {
            b.Box(new Vector3(-1.0f + (i * 0.4f), door * 0.5f, z + 0.155f), new Vector3(0.035f, door, 0.02f), Shade(GateWood, 0.7f));
        }

        // Pointed plank tops along the doors' upper edge.
        for (var i = 0; i < 12; i++)
        {
            b.Cone(new Vector3(-1.1f + (i * 0.2f), door, z + 0.05f), 0.1f, 0.08f, 4, Shade(GateWood, 1.08f));
        }

        b.Box(new Vector3(0f, 0.15f, z + 0.16f), new Vector3(2.42f, 0.06f, 0.03f), Iron);
        b.Box(new Vector3(0f, door - 0.14f, z + 0.16f), new Vector3(2.42f, 0.06f, 0.03f), Iron);
        b.Box(new Vector3(0f, door * 0.5f, z + 0.16f), new Vector3(0.05f, door, 0.03f), Iron);
        return b.Build();
    }

    private static MeshData PropsMesh()
    {
        var b = new MeshBuilder();
        var rock = Hex(0x9AA3AD);
        var trunk = Hex(0x7A5235);
        (float X, float Z, float S)[] pines =
        [
            (-4.2f, 3.5f, 1.1f), (-5.6f, 6f, 1.3f), (-4.1f, 8.5f, 1f), (-5.2f, 11.5f, 1.4f), (-3.9f, 14f, 1.1f), (-6.5f, 1.5f, 1.2f),
            (4.3f, 4.5f, 1.2f), (5.5f, 7.2f, 1f), (4.0f, 10f, 1.3f), (5.6f, 13f, 1.2f), (4.4f, 16f, 1f), (6.4f, 2.2f, 1.3f),
            (-3.4f, -2.2f, 0.8f), (3.5f, -3.4f, 0.85f), (-3.6f, -5.6f, 0.9f), (3.7f, -6.2f, 0.8f),
        ];
        foreach (var (x, z, s) in pines)
        {
            var y = 0f;
            // All measures grow with s. Each cone starts below the tip of the one under it, and
            // the trunk begins a little under the ground.
            b.Cylinder(new Vector3(x, y - 0.05f, z), 0.12f * s, 0.45f * s, 6, trunk);
            b.Cone(new Vector3(x, y + (0.35f * s), z), 0.62f * s, 0.9f * s, 8, Pine);
            b.Cone(new Vector3(x, y + (0.8f * s), z), 0.48f * s, 0.8f * s, 8, Shade(Pine, 1.12f));
            b.Cone(new Vector3(x, y + (1.2f * s), z), 0.32f * s, 0.65f * s, 8, Shade(Pine, 1.25f));
        }

        (float X, float Z, float S)[] rocks = [(-2.3f, 2.5f, 0.5f), (2.2f, 5.5f, 0.4f), (-2.6f, 9f, 0.6f), (2.5f, 12f, 0.5f), (-3.3f, 0.9f, 0.35f), (3.2f, -1.5f, 0.4f)];
        foreach (var (x, z, s) in rocks)
        {
            b.Sphere(new Vector3(x, s * 0.15f, z), new Vector3(s, s * 0.6f, s * 0.8f), rock, 4, 7);
            b.Sphere(new Vector3(x + (s * 0.35f), s * 0.08f, z - (s * 0.2f)), new Vector3(s * 0.5f, s * 0.35f, s * 0.45f), Shade(rock, 0.9f), 3, 6);
        }

        Vector4[] flowers = [Hex(0xFFFFFF), Hex(0xFFC83D), Hex(0xE84855), Hex(0xB07CFF)];
        for (var i = 0; i < 70; i++)
        {
            // Noise of the index stands in for random numbers, so the flowers are in the same
            // places every time.
            var x = -8.5f + (17f * Noise(i * 3.7f, 1.3f));
            var z = -6f + (24f * Noise(5.1f, i * 2.9f));
            // Keeps the road and yard clear: a flower nearer than 2.9 is pushed out by 3 on its
            // own side, so x = 1 becomes 4 and -0.5 becomes -3.5.
            if (MathF.Abs(x) < 2.9f)
            {
                x += x < 0f ? -3f : 3f;
            }

            b.Box(new Vector3(x, 0.06f, z), new Vector3(0.09f, 0.09f, 0.09f), flowers[i % flowers.Length], i * 37f);
        }

        return b.Build();
    }

    /// <summary>Storage slots: light stone tiles with a bevel; front slots: wooden platforms on the wall.</summary>
    private static MeshData PlatformsMesh()
    {
        var b = new MeshBuilder();
        var tile = Hex(0xD9D4C7);
        var plank = Hex(0xB07A46);
        // Positions come from GameScene, so the platforms follow the slots. The mesh is cached, so
        // these values are read only when it is built.
        foreach (var x in GameScene.SlotX)
        {
            foreach (var z in GameScene.StorageZ)
            {
                b.Box(new Vector3(x, 0.02f, z), new Vector3(1f, 0.04f, 0.8f), Shade(tile, 0.78f));
                // Smaller than the slab below by 0.06 on each side, which leaves the darker edge
                // that reads as a bevel.
                b.Box(new Vector3(x, 0.045f, z), new Vector3(0.88f, 0.03f, 0.68f), tile, 0f, Shade(tile, 1.06f));
            }

            var fz = GameScene.FrontZ;
            b.Box(new Vector3(x, 0.02f, fz), new Vector3(1.02f, 0.04f, 0.84f), Shade(plank, 0.6f));
            for (var i = 0; i < 4; i++)
            {
                var k = 0.92f + (0.12f * Noise((x * 7f) + i, fz));
                // Planks 0.23 wide at steps of 0.25 leave gaps of 0.02, through which the dark
                // base shows as joints.
                b.Box(new Vector3(x - 0.375f + (i * 0.25f), 0.05f, fz), new Vector3(0.23f, 0.03f, 0.8f), Shade(plank, k), 0f, Shade(plank, k * 1.08f));
            }
        }

        return b.Build();
    }
}
