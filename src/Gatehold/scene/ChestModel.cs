/*
 * Builds the chest, closed or open, from coloured meshes made in code. Make stands a box and a lid
 * node under one root and, for the open chest, turns the lid back and adds coins and glow. The
 * four mesh methods run through Cached, under one key per part, so both forms use the same box and
 * lid. The front faces -z and the floor is at y = 0.
 */
using Gatehold.Kit;
using static Gatehold.Kit.Build;
using static Gatehold.SceneSetup.World;

namespace Gatehold.SceneSetup;

/// <summary>The free chest as a model: a rounded wooden chest with iron bands, gold corners and a gold lock;
/// opened, its lid stands back over a heap of gold coins with a warm glow rising from them.</summary>
public static class ChestModel
{
    private static readonly Vector4 Wood = Hex(0xA0642F);
    private static readonly Vector4 DarkWood = Hex(0x7A4A22);
    private static readonly Vector4 Iron = Hex(0x4A4E57);
    private static readonly Vector4 Gold = Hex(0xFFC83D);

    public static GameObject Make(bool open)
    {
        var root = new GameObject(open ? "OpenChest" : "Chest");
        Mesh(null, root.Transform, "Box", Cached("chest/box", BoxMesh), Vector3.Zero);
        // The hinge: the box is 0.5 high and 0.6 deep, so its top back edge lies at y 0.5, z 0.3.
        // Turning this node swings the lid about that edge.
        var lid = Node(root.Transform, "Lid", new Vector3(0f, 0.5f, 0.3f));
        Mesh(null, lid.Transform, "LidMesh", Cached("chest/lid", LidMesh), Vector3.Zero);
        if (open)
        {
            // 15 degrees past upright, so the lid leans back: a point 0.3 in front of the hinge
            // ends about 0.29 above it and 0.08 behind it.
            lid.Transform.LocalRotation = Euler.ToQuaternion(105f, 0f, 0f);
            Mesh(null, root.Transform, "Coins", Cached("chest/coins", CoinsMesh), Vector3.Zero, 0.25f);
            Mesh(null, root.Transform, "Glow", Cached("chest/glow", GlowMesh), Vector3.Zero, 1f);
        }

        return root;
    }

    private static MeshData BoxMesh()
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0f, 0.25f, 0f), new Vector3(0.9f, 0.5f, 0.6f), Wood, 0f, DarkWood);
        for (var i = 0; i < 3; i++)
        {
            // Lines at heights 0.08, 0.25 and 0.42, lying on the front face (z -0.3) and standing
            // 0.01 out from it.
            b.Box(new Vector3(0f, 0.08f + (i * 0.17f), -0.305f), new Vector3(0.92f, 0.02f, 0.01f), Shade(DarkWood, 0.9f));
        }

        foreach (var x in new[] { -0.3f, 0.3f })
        {
            b.Box(new Vector3(x, 0.25f, 0f), new Vector3(0.08f, 0.52f, 0.62f), Iron);
        }

        foreach (var x in new[] { -0.45f, 0.45f })
        {
            foreach (var z in new[] { -0.3f, 0.3f })
            {
                b.Box(new Vector3(x, 0.04f, z), new Vector3(0.08f, 0.08f, 0.08f), Gold);
            }
        }

        // The lock's plate reaches z -0.345 and the dark piece below reaches -0.36, so the dark
        // piece stays visible in front of the gold.
        b.Box(new Vector3(0f, 0.4f, -0.32f), new Vector3(0.16f, 0.2f, 0.05f), Gold);
        b.Box(new Vector3(0f, 0.37f, -0.35f), new Vector3(0.04f, 0.07f, 0.02f), Hex(0x2B2D42));
        return b.Build();
    }

    /// <summary>The rounded lid, hinged at its back edge (the node stands on the hinge).</summary>
    private static MeshData LidMesh()
    {
        var b = new MeshBuilder();
        // Applied left to right: the quarter turn lays the frustum's y axis along x, the scale
        // presses it to 0.6 in z, and the shift comes last so that it is not scaled.
        var m = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateScale(1f, 1f, 0.6f) * Matrix4x4.CreateTranslation(0f, 0f, -0.3f);
        b.Frustum(Matrix4x4.CreateScale(0.9f, 1f, 1f) * m, 0.3f, 0.3f, 12, Wood, DarkWood);
        foreach (var x in new[] { -0.3f, 0.3f })
        {
            b.Frustum(Matrix4x4.CreateScale(0.08f, 1.04f, 1.04f) * m, 0.3f, 0.3f, 12, Iron);
        }

        return b.Build();
    }

    private static MeshData CoinsMesh()
    {
        var b = new MeshBuilder();
        b.Ball(new Vector3(0f, 0.5f, 0f), new Vector3(0.8f, 0.2f, 0.5f), Shade(Gold, 0.9f), 4, 10);
        for (var i = 0; i < 9; i++)
        {
            var a = i * 2.4f;
            // Steps of 2.4 radians scatter the coins around an oval instead of lining them up.
            // Coin 1 lands at about x 0.19, y 0.61, z -0.10; centres stay within 0.28 and 0.14 of
            // the middle, inside the box walls.
            var at = new Vector3(MathF.Sin(a) * 0.28f, 0.58f + (0.03f * (i % 3)), MathF.Cos(a) * 0.14f);
            b.Frustum(Matrix4x4.CreateRotationX(0.3f * (i % 4)) * Matrix4x4.CreateScale(1f, 0.03f, 1f) * Matrix4x4.CreateTranslation(at), 0.08f, 0.08f, 10, Gold);
        }

        return b.Build();
    }

    private static MeshData GlowMesh()
    {
        var b = new MeshBuilder();
        b.Frustum(Matrix4x4.CreateScale(1f, 0.7f, 0.6f) * Matrix4x4.CreateTranslation(0f, 0.95f, 0f), 0.36f, 0.05f, 10, Hex(0xFFF1B0));
        for (var i = 0; i < 5; i++)
        {
            // Five rays from -0.9 to 0.9 radians. A positive turn tips a ray's top towards -x, and
            // the negated sine below moves it the same way (0.9 gives x -0.23), so the rays fan
            // outwards.
            var a = (i - 2) * 0.45f;
            b.Frustum(Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateScale(1f, 0.6f, 1f) * Matrix4x4.CreateTranslation(MathF.Sin(a) * -0.3f, 0.9f, 0f), 0.03f, 0f, 4, Hex(0xFFE680));
        }

        return b.Build();
    }
}
