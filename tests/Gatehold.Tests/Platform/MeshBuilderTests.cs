/*
 * Checks the geometry that MeshBuilder produces: the winding of its solids, the flat shadow square
 * and the height grid. Shapes are added by chained calls and Build turns them into a mesh whose
 * index list holds three entries per triangle. The tests recompute facts from those positions,
 * normals and indices instead of comparing with stored meshes, so a shape may change its
 * tessellation as long as its faces stay turned the right way.
 */
using System.Numerics;
using Gatehold.Platform;

namespace Gatehold.Tests.Platform;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// Each entry is a name for failure messages and a function that adds one solid to the builder
    /// it is given. A new shape needs only a line here to go through the winding check.
    /// </summary>
    public static TheoryData<string, Func<MeshBuilder, MeshBuilder>> Solids => new()
    {
        { "box", b => b.Box(new Vector3(1f, 2f, 3f), new Vector3(0.5f, 1f, 2f), Vector4.One, 30f) },
        { "cylinder", b => b.Cylinder(new Vector3(0f, 0.2f, 0f), 0.4f, 1.2f, 12, Vector4.One) },
        { "cone", b => b.Cone(Vector3.Zero, 0.6f, 0.9f, 8, Vector4.One) },
        { "tilted frustum", b => b.Frustum(Matrix4x4.CreateRotationX(1.1f) * Matrix4x4.CreateTranslation(2f, 1f, 0f), 0.5f, 0.2f, 6, Vector4.One, smooth: false) },
        { "sphere", b => b.Sphere(new Vector3(0f, 1f, 0f), new Vector3(1f, 0.6f, 1f), Vector4.One) },
        { "ring", b => b.Ring(Matrix4x4.CreateRotationX(MathF.PI / 2f), 0.2f, 0.3f, 0.05f, 10, Vector4.One) },
    };

    // Faces turned inside out are culled by the window and vanish; the lighting reads the normals.
    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_wind_their_triangles_the_way_their_normals_face(string name, Func<MeshBuilder, MeshBuilder> make)
    {
        var mesh = make(new MeshBuilder()).Build();
        Assert.True(mesh.TriangleCount > 0, name);
        var checkedFaces = 0;
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            var (a, b, c) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            // The cross product of two edges points to the side from which the winding counts as
            // the front. Swapping any two indices would flip its sign.
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            // Triangles with almost no area, as may occur where points run together, have no
            // usable direction and are passed over.
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }

            // The sum of the corner normals stands for the face's direction; only the sign of the
            // dot product matters, so it needs no normalising.
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{name}: triangle {t / 3} faces away from its normals");
            checkedFaces++;
        }

        // Guards against a test that passes by skipping: more than half of the triangles must have
        // had a real area.
        Assert.True(checkedFaces > mesh.TriangleCount / 2, name);
        Assert.False(mesh.Translucent, name);
    }

    [Fact]
    public void A_soft_shadow_is_translucent_and_marked_as_a_shadow_and_a_grid_follows_its_heights()
    {
        // The window fades the square from its own x-z position: it must reach the unit disc's rim all round,
        // face up like the ground, and carry the centre's colour everywhere.
        var color = new Vector4(0f, 0f, 0f, 0.4f);
        var shadow = new MeshBuilder().ShadowQuad(Matrix4x4.Identity, color).Build(isShadow: true);
        Assert.True(shadow.IsShadow);
        Assert.True(shadow.Translucent);
        Assert.Equal(2, shadow.TriangleCount);
        Assert.All(shadow.Colors, c => Assert.Equal(color, c));
        // Exact comparison works because the identity matrix leaves the corners at plus or minus
        // 0.5 unrounded.
        Assert.All(shadow.Positions, p => Assert.True(MathF.Abs(p.X) == 0.5f && MathF.Abs(p.Z) == 0.5f && p.Y == 0f));
        for (var t = 0; t < shadow.Indices.Count; t += 3)
        {
            var a = shadow.Positions[shadow.Indices[t]];
            // For a flat square the cross product is vertical, so a positive Y means that the
            // triangle faces up.
            var up = Vector3.Cross(shadow.Positions[shadow.Indices[t + 1]] - a, shadow.Positions[shadow.Indices[t + 2]] - a);
            Assert.True(up.Y > 0f, $"triangle {t / 3} faces down");
        }

        var grid = new MeshBuilder().Grid(0f, 2f, 0f, 1f, 0.5f, (x, z) => (Vector4.One, x * 0.5f)).Build();
        // A 2 by 1 area in steps of 0.5 has 4 by 2 cells, hence 5 by 3 corner points and two
        // triangles per cell, 16 in all.
        Assert.Equal(5 * 3, grid.VertexCount);
        Assert.Equal(4 * 2 * 2, grid.TriangleCount);
        // The callback gives a height of half of x, so a vertex at x = 2 must lie at y = 1.
        Assert.All(Enumerable.Range(0, grid.VertexCount), i => Assert.Equal(grid.Positions[i].X * 0.5f, grid.Positions[i].Y, 5));
    }
}
